using System.Text.Json.Nodes;
using System.Data.Common;

namespace Pellmora.Backend;

/// <summary>
/// Push messages: only an operator adds them (the "push" command), addressed to one player, with a type
/// text, a sender and whether the player opened the notice. The player's game fetches its waiting ones
/// with "GetPushMessages" after signing in; each is handed out once and marked delivered.
/// </summary>
public sealed partial class BackendCore
{
    public const int MaxPushType = 64;
    public const int MaxPushSender = 128;

    /// <summary>One push message as the game receives it.</summary>
    public sealed record PushMessage(string Id, string Type, string Sender, bool Opened);

    /// <summary>
    /// Addresses a push message to <paramref name="playFabId"/>; its new id, or null when there is no
    /// such player. Throws <see cref="ArgumentException"/> for an empty or over-long type or sender.
    /// </summary>
    public string? AddPushMessage(string playFabId, string type, string sender, bool opened)
    {
        if (type.Length is 0 or > MaxPushType) throw new ArgumentException($"the type must be 1 to {MaxPushType} characters");
        if (sender.Length is 0 or > MaxPushSender) throw new ArgumentException($"the sender must be 1 to {MaxPushSender} characters");
        using var c = Open();
        if (Scalar<string>(c, null, "SELECT id FROM accounts WHERE id = @id", ("@id", playFabId)) is null) return null;
        string id = Secrets.NewSecret()[..24];
        Execute(c, null, "INSERT INTO push_messages (id, account_id, type, sender, opened, created) VALUES (@m, @id, @type, @sender, @o, @t)",
            ("@m", id), ("@id", playFabId), ("@type", type), ("@sender", sender), ("@o", opened ? 1 : 0), ("@t", WireTime(Now)));
        return id;
    }

    /// <summary>The player's messages not handed out yet, oldest first; the same transaction marks them delivered.</summary>
    private BackendReply GetPushMessages(DbConnection c, string player)
    {
        // One statement marks and answers them, so that two fetches at once never hand out one message twice.
        var taken = new List<(string Created, long Row, JsonObject Message)>();
        using (var cmd = Command(c, null, "UPDATE push_messages SET delivered = @t WHERE account_id = @id AND delivered IS NULL RETURNING id, type, sender, opened, created, rowid",
                   ("@t", WireTime(Now)), ("@id", player)))
        using (var r = cmd.ExecuteReader())
            while (r.Read())
                taken.Add((r.GetString(4), r.GetInt64(5),
                    new JsonObject { ["Id"] = r.GetString(0), ["Type"] = r.GetString(1), ["Sender"] = r.GetString(2), ["Opened"] = r.GetInt64(3) == 1 }));
        var list = new JsonArray();
        foreach (var m in taken.OrderBy(m => m.Created, StringComparer.Ordinal).ThenBy(m => m.Row)) list.Add(m.Message);
        return BackendReply.Success(new JsonObject { ["Messages"] = list });
    }

    /// <summary>A player's push messages, delivered or not (operator and tests).</summary>
    public IReadOnlyList<(PushMessage Message, bool Delivered)> PushMessages(string playFabId)
    {
        using var c = Open();
        using var cmd = Command(c, null, "SELECT id, type, sender, opened, delivered FROM push_messages WHERE account_id = @id ORDER BY created, rowid", ("@id", playFabId));
        using var r = cmd.ExecuteReader();
        var list = new List<(PushMessage, bool)>();
        while (r.Read()) list.Add((new PushMessage(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3) == 1), !r.IsDBNull(4)));
        return list;
    }
}
