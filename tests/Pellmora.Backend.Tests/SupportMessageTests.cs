/*
 * Sends support messages through a backend's door, for each entry of Ways and on both database
 * engines, then reads what was stored straight from the core. One test checks that a good message
 * is kept unchanged under the caller's identity and the backend's clock. The other checks that
 * refused messages leave no row, with the longest accepted sender and body as the counterpart.
 */
using System.Text.Json.Nodes;

namespace Pellmora.Backend.Tests;

/// <summary>Support messages: stored as sent, with the caller's own id and the backend's time; over-long or multi-line senders refused.</summary>
public abstract class SupportMessageTests(TestStore store) : StoreTests(store)
{
    public static TheoryData<string> Ways => new(Backends.Ways);

    private static JsonObject Message(string from, string subject, string body) => new() { ["From"] = from, ["Subject"] = subject, ["Body"] = body };

    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void A_message_is_stored_as_sent_with_the_callers_own_id_and_the_backends_time(string way)
    {
        using var b = Open(way);
        var login = b.Door.LoginDevice("device-support");
        // Moved after the login, so Received must come from the clock at sending time: Start is
        // 20:00 and seven minutes more give the 20:07 expected below.
        b.Clock.Now = BackendTests.Start.AddMinutes(7);
        // Quotes, an ampersand, line breaks and SQL must all come back unchanged; line breaks are
        // refused only in the sender.
        var body = "Cards & deck = \"stuck\"\nafter level 3\n'; DROP TABLE accounts; --";
        // Whatever the request claims about who and when is not what is stored.
        var request = Message("a.b+c@x-y.co", "Pellmora Other - X", body);
        request["PlayFabId"] = "0000000000000000";
        request["Received"] = "1999-01-01T00:00:00.000Z";
        var a = b.Door.Call("SendSupportMessage", Door.Ticket(login), request);
        Assert.True(a.Ok, a.ToString());

        var stored = Assert.Single(b.Door.Core.SupportMessages());
        Assert.Equal(Door.Player(login), stored.PlayFabId);
        Assert.Equal(("a.b+c@x-y.co", "Pellmora Other - X", body), (stored.From, stored.Subject, stored.Body));
        Assert.Equal("2026-12-29T20:07:00.000Z", stored.Received);
        // The account is still found, so the DROP TABLE text in the body was stored and not run.
        Assert.NotNull(b.Door.Core.PlayerOfDevice("device-support"));
    }

    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void Refused_without_a_sign_in_or_with_a_bad_sender_or_body(string way)
    {
        using var b = Open(way);
        var ticket = Door.Ticket(b.Door.LoginDevice("device-support"));
        Assert.Equal("NotAuthenticated", b.Door.Call("SendSupportMessage", null, Message("a@b.co", "s", "body text")).Error);
        // Each entry breaks one rule and is otherwise acceptable, so a failure points to that
        // rule.
        foreach (var bad in new[]
        {
            Message(new string('a', 250) + "@b.co", "s", "body text"),   // 255 characters
            Message("a@b.co\nBcc: c@d.co", "s", "body text"),
            Message("a@b.co\r", "s", "body text"),
            Message("", "s", "body text"),
            Message("a@b.co", "s", new string('m', 2001)),
            Message("a@b.co", "", "body text"),
            new JsonObject { ["From"] = 5, ["Subject"] = "s", ["Body"] = "b" },
        })
            Assert.Equal("InvalidParams", b.Door.Call("SendSupportMessage", ticket, bad).Error);
        // Both limits at once: 249 + 5 = 254 characters of sender and 2000 of body are accepted,
        // one less than the refused lengths above.
        Assert.True(b.Door.Call("SendSupportMessage", ticket, Message(new string('a', 249) + "@b.co", "s", new string('m', 2000))).Ok);
        // Only the accepted message is there, so no refused one was stored.
        Assert.Single(b.Door.Core.SupportMessages());
    }

    public sealed class OnSqlite() : SupportMessageTests(new SqliteTestStore());

    public sealed class OnPostgres(PostgresTestStore store) : SupportMessageTests(store), IClassFixture<PostgresTestStore>;
}
