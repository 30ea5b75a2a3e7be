using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pellmora.Backend;

/// <summary>
/// One account of the social network's stand-in: a numeric id, names, an e-mail address when it has
/// one, and the file name of its picture when it has one (a PNG the game looks for in its own data
/// folder's "avatars"; without one the game paints the picture from the id).
/// </summary>
public sealed record SocialProfile(string Id, string FirstName, string LastName, string? Email, string? Picture = null)
{
    /// <summary>The name a board or friend list shows: first and last name.</summary>
    public string FullName => (FirstName + " " + LastName).Trim();
}

/// <summary>
/// One of the other players the backend's world starts with: its backend player id, its social account
/// (null for a guest), its "LB_LEVEL_STAR" value (null: it has none) and the player ids of its friends.
/// </summary>
public sealed record FixturePlayer(string PlayerId, SocialProfile? Social, long? LeaderboardPoint, IReadOnlyList<string> Friends);

/// <summary>
/// The social network's stand-in: its fixture accounts, read from "social-accounts.json" in the
/// backend's content folder ({"accounts":[{"id"?,"first_name","last_name","email"?,"picture"?,"player"?,
/// "LB_LEVEL_STAR"?,"friends"?}]}). An entry with "id" is a social account a player may sign in as; an
/// entry with "player" is also one of the other players the backend starts with (see
/// <see cref="FixturePlayer"/>); an entry without "id" is such a player without a social account.
/// Friendship goes both ways, whichever side lists it. The backend issues the access tokens itself
/// (<see cref="BackendCore"/> keeps their hashes) and answers the graph request "/me?fields=..." for
/// the account behind a token, and "/{id}/picture?..." for any numeric id without one (pictures are
/// public): {"data":{"url":"avatar:ID" or "avatar:ID?png=FILE",...}}.
/// </summary>
public sealed class SocialNetwork
{
    public const string FileName = "social-accounts.json";

    /// <summary>The fields "/me" can answer; "id" is always part of the answer.</summary>
    private static readonly string[] Fields = { "id", "first_name", "last_name", "name", "email" };

    public IReadOnlyList<SocialProfile> Accounts { get; }

    /// <summary>The other players of the fixture, in the file's order.</summary>
    public IReadOnlyList<FixturePlayer> Players { get; }

    public SocialNetwork(IReadOnlyList<SocialProfile> accounts, IReadOnlyList<FixturePlayer>? players = null)
    {
        Accounts = accounts;
        Players = players ?? Array.Empty<FixturePlayer>();
    }

    /// <summary>The fixture accounts of <paramref name="contentFolder"/>; none (logged) when the file is missing or malformed.</summary>
    public static SocialNetwork Load(string contentFolder, Action<string> log)
    {
        var path = Path.Combine(contentFolder, FileName);
        var list = new List<SocialProfile>();
        var players = new List<(string Id, SocialProfile? Social, long? Point, List<string> Friends)>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var a in doc.RootElement.GetProperty("accounts").EnumerateArray())
            {
                SocialProfile? profile = null;
                if (a.TryGetProperty("id", out var idNode))
                {
                    string id = idNode.GetString() ?? "";
                    if (id.Length == 0 || !id.All(char.IsAsciiDigit)) throw new JsonException($"the social id '{id}' is not numeric");
                    profile = new SocialProfile(id, a.GetProperty("first_name").GetString() ?? "", a.GetProperty("last_name").GetString() ?? "",
                        a.TryGetProperty("email", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null,
                        a.TryGetProperty("picture", out var pic) && pic.ValueKind == JsonValueKind.String ? pic.GetString() : null);
                    list.Add(profile);
                }
                if (!a.TryGetProperty("player", out var playerNode))
                {
                    if (profile is null) throw new JsonException("an entry has neither a social id nor a player id");
                    continue;
                }
                string player = playerNode.GetString() ?? "";
                if (player.Length != 16 || !player.All(char.IsAsciiHexDigitUpper)) throw new JsonException($"the player id '{player}' is not 16 upper-case hexadecimal digits");
                long? point = a.TryGetProperty("LB_LEVEL_STAR", out var p) ? p.GetInt64() : null;
                if (point is { } v && UserDataRules.CheckStatistic(UserDataRules.LeaderboardStatistic, v) is { } why) throw new JsonException($"the LB_LEVEL_STAR of {player} {why}");
                if (point is { } w && UserDataRules.ClampLeaderboardPoint(w) != w) throw new JsonException($"the LB_LEVEL_STAR of {player} has more than three stars a level");
                var friends = a.TryGetProperty("friends", out var f) ? f.EnumerateArray().Select(x => x.GetString() ?? "").ToList() : new List<string>();
                if (players.Any(q => q.Id == player)) throw new JsonException($"the player id '{player}' is given twice");
                players.Add((player, profile, point, friends));
            }
            var ids = players.Select(q => q.Id).ToHashSet(StringComparer.Ordinal);
            foreach (var q in players)
                foreach (var friend in q.Friends)
                    if (!ids.Contains(friend) || friend == q.Id) throw new JsonException($"the friend '{friend}' of {q.Id} is not another player of the file");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            log($"Social network: {path} cannot be read ({e.Message.ReplaceLineEndings(" ")}); it has no accounts");
            return new SocialNetwork(new List<SocialProfile>());
        }
        // Friendship goes both ways: each player's friends are those it lists and those that list it.
        var fixtures = players.Select(q => new FixturePlayer(q.Id, q.Social, q.Point,
            players.Where(o => o.Id == q.Id || o.Friends.Contains(q.Id)).SelectMany(o => o.Id == q.Id ? o.Friends : new List<string> { o.Id })
                .Distinct(StringComparer.Ordinal).ToList())).ToList();
        return new SocialNetwork(list, fixtures);
    }

    /// <summary>The fixture player whose social account is <paramref name="socialId"/>, or null.</summary>
    public FixturePlayer? PlayerOfSocial(string socialId) => Players.FirstOrDefault(p => p.Social?.Id == socialId);

    /// <summary>The social account whose id has the SHA-256 hash <paramref name="hash"/>, or null.</summary>
    public SocialProfile? FindByHash(byte[] hash) => Accounts.FirstOrDefault(a => Secrets.Hash(a.Id).AsSpan().SequenceEqual(hash));

    public SocialProfile? Find(string socialId) => Accounts.FirstOrDefault(a => a.Id == socialId);

    /// <summary>
    /// The account id of a picture path "/{id}/picture" or "/{id}/picture?...", or null when the path
    /// is not one. The id must be all digits; anything else is not a picture path.
    /// </summary>
    public static string? PictureId(string path)
    {
        int q = path.IndexOf('?');
        var node = (q >= 0 ? path[..q] : path).Split('/');
        return node.Length == 3 && node[0].Length == 0 && node[2] == "picture" && node[1].Length is > 0 and <= 32 && node[1].All(char.IsAsciiDigit) ? node[1] : null;
    }

    /// <summary>
    /// The graph's picture answer for the account <paramref name="id"/>: its address for the game
    /// ("avatar:ID", with "?png=FILE" when the account names a picture file), 128 x 128. An id the
    /// network does not know still gets an address, marked as a silhouette.
    /// </summary>
    public JsonObject Picture(string id)
    {
        var account = Find(id);
        string url = "avatar:" + id + (account?.Picture is { Length: > 0 } file ? "?png=" + Uri.EscapeDataString(file) : "");
        return new JsonObject
        {
            ["data"] = new JsonObject { ["height"] = 128, ["width"] = 128, ["is_silhouette"] = account is null, ["url"] = url },
        };
    }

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
