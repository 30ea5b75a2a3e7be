using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pellmora.Backend;

/// <summary>One account of the social network's stand-in: a numeric id, names, and an e-mail address when it has one.</summary>
public sealed record SocialProfile(string Id, string FirstName, string LastName, string? Email);

/// <summary>
/// The social network's stand-in: its fixture accounts, read from "social-accounts.json" in the
/// backend's content folder ({"accounts":[{"id","first_name","last_name","email"?}]}). The backend
/// issues the access tokens itself (<see cref="BackendCore"/> keeps their hashes) and answers the graph
/// request "/me?fields=..." for the account behind a token.
/// </summary>
public sealed class SocialNetwork
{
    public const string FileName = "social-accounts.json";

    /// <summary>The fields "/me" can answer; "id" is always part of the answer.</summary>
    private static readonly string[] Fields = { "id", "first_name", "last_name", "name", "email" };

    public IReadOnlyList<SocialProfile> Accounts { get; }

    public SocialNetwork(IReadOnlyList<SocialProfile> accounts) => Accounts = accounts;

    /// <summary>The fixture accounts of <paramref name="contentFolder"/>; none (logged) when the file is missing or malformed.</summary>
    public static SocialNetwork Load(string contentFolder, Action<string> log)
    {
        var path = Path.Combine(contentFolder, FileName);
        var list = new List<SocialProfile>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var a in doc.RootElement.GetProperty("accounts").EnumerateArray())
            {
                string id = a.GetProperty("id").GetString() ?? "";
                if (id.Length == 0 || !id.All(char.IsAsciiDigit)) throw new JsonException($"the social id '{id}' is not numeric");
                list.Add(new SocialProfile(id, a.GetProperty("first_name").GetString() ?? "", a.GetProperty("last_name").GetString() ?? "",
                    a.TryGetProperty("email", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null));
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or KeyNotFoundException or InvalidOperationException)
        {
            log($"Social network: {path} cannot be read ({e.Message.ReplaceLineEndings(" ")}); it has no accounts");
        }
        return new SocialNetwork(list);
    }

    public SocialProfile? Find(string socialId) => Accounts.FirstOrDefault(a => a.Id == socialId);

    /// <summary>
    /// The graph's answer to <paramref name="path"/> for <paramref name="profile"/>, or null with the reason
    /// when the path is not one it serves. Only "/me" exists; "fields" picks the answer's fields (default
    /// id and name); an e-mail address is part of the answer only when the account has one.
    /// </summary>
    public static JsonObject? Graph(SocialProfile profile, string path, out string? reason)
    {
        reason = null;
        string node = path, query = "";
        int q = path.IndexOf('?');
        if (q >= 0) { node = path[..q]; query = path[(q + 1)..]; }
        if (node.TrimEnd('/') != "/me")
        {
            reason = "only /me is served";
            return null;
        }
        var wanted = new List<string> { "id" };
        bool fieldsGiven = false;
        foreach (var pair in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=', 2);
            if (kv[0] != "fields") continue;
            fieldsGiven = true;
            foreach (var f in Uri.UnescapeDataString(kv.Length > 1 ? kv[1] : "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (!Fields.Contains(f))
                {
                    reason = $"the field '{f}' does not exist";
                    return null;
                }
                if (!wanted.Contains(f)) wanted.Add(f);
            }
        }
        if (!fieldsGiven) wanted.Add("name");
        var answer = new JsonObject();
        foreach (var f in wanted)
        {
            string? value = f switch
            {
                "id" => profile.Id,
                "first_name" => profile.FirstName,
                "last_name" => profile.LastName,
                "name" => (profile.FirstName + " " + profile.LastName).Trim(),
                "email" => profile.Email,
                _ => null,
            };
            if (value is not null) answer[f] = value;
        }
        return answer;
    }
}
