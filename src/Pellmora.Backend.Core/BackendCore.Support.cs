using System.Text.Json.Nodes;
using System.Data.Common;

namespace Pellmora.Backend;

/// <summary>
/// Support messages: the game's form sends the address to answer to, a subject and a body; the backend
/// stores them as they are, with the signed-in player's own id and its own time, never anything the
/// request claims about who or when.
/// </summary>
public sealed partial class BackendCore
{
    /// <summary>The longest address an answer can go to (the longest a mail address can be).</summary>
    public const int MaxSupportFrom = 254;
    public const int MaxSupportSubject = 512;
    public const int MaxSupportBody = 2000;

    private BackendReply SendSupportMessage(DbConnection c, string player, JsonObject request)
    {
        if (!TryText(request, "From", 1, MaxSupportFrom, out var from) || from.Contains('\n') || from.Contains('\r'))
            return Invalid($"From must be one line of 1 to {MaxSupportFrom} characters");
        if (!TryText(request, "Subject", 1, MaxSupportSubject, out var subject))
            return Invalid($"Subject must be a text of 1 to {MaxSupportSubject} characters");
        if (!TryText(request, "Body", 1, MaxSupportBody, out var body))
            return Invalid($"Body must be a text of 1 to {MaxSupportBody} characters");
        Execute(c, null, "INSERT INTO support_messages (account_id, sender, subject, body, received) VALUES (@id, @from, @subject, @body, @at)",
            ("@id", player), ("@from", from), ("@subject", subject), ("@body", body), ("@at", WireTime(Now)));
        return BackendReply.Success(new JsonObject());
    }

    /// <summary>One stored support message.</summary>
    public sealed record SupportMessage(string PlayFabId, string From, string Subject, string Body, string Received);

    /// <summary>The support messages received, oldest first.</summary>
    public IReadOnlyList<SupportMessage> SupportMessages()
    {
        using var c = Open();
        using var cmd = Command(c, null, "SELECT account_id, sender, subject, body, received FROM support_messages ORDER BY id");
        using var r = cmd.ExecuteReader();
        var list = new List<SupportMessage>();
        while (r.Read()) list.Add(new SupportMessage(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4)));
        return list;
    }
}
