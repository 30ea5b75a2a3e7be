/*
 * Runs the store calls through a backend's door, once for each entry of Ways and on both SQLite
 * and PostgreSQL through the nested classes at the end. Each test opens a backend with a database
 * of its own, so accounts and receipts never carry over between tests. The receipt tests share one
 * path: a device login gives a ticket, Buy turns the ticket into a receipt id, and that id is then
 * validated, listed or consumed. The title data test reads the login answer instead and runs on
 * the core way alone.
 */
using System.Text.Json.Nodes;

namespace Pellmora.Backend.Tests;

/// <summary>The store's calls: products, receipts and their one consume, and the event table.</summary>
public abstract class StoreBackendTests(TestStore store) : StoreTests(store)
{
    public static TheoryData<string> Ways => new(Backends.Ways);

    private static JsonObject Receipt(string id) => new() { ["ReceiptId"] = id };

    /// <summary>
    /// Asserts the purchase itself, so a failed setup shows the backend's answer here rather than
    /// as a puzzling receipt result later. The default product serves tests that need just any
    /// receipt.
    /// </summary>
    private static string Buy(Door door, string ticket, string product = "gold1")
    {
        var a = door.Call("RecordPurchase", ticket, new JsonObject { ["ProductId"] = product });
        Assert.True(a.Ok, a.ToString());
        return (string)a.Data["ReceiptId"]!;
    }

    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void The_store_serves_its_fourteen_products_with_decimal_prices_seeded_from_content(string way)
    {
        using var b = Open(way);
        var a = b.Door.Call("GetStoreProducts", null, "{}");
        Assert.True(a.Ok, a.ToString());
        // The string casts are part of the check: a price sent as a JSON number would throw here.
        var products = ((JsonArray)a.Data["Products"]!).Select(p => ((string)p!["ProductId"]!, (string)p["Price"]!, (string)p["Currency"]!)).ToList();
        Assert.Equal(14, products.Count);
        Assert.Contains(("special_offer1", "9.99", "USD"), products);
        Assert.Contains(("special_offer2", "4.99", "USD"), products);
        // Prices use a decimal point, so they are parsed with the invariant culture; a machine set
        // to decimal commas could misread "9.99".
        var gold = products.Where(p => p.Item1.StartsWith("gold", StringComparison.Ordinal)).Select(p => decimal.Parse(p.Item2, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(gold.OrderBy(x => x), gold); // rising
    }

    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void A_paid_receipt_is_valid_for_its_buyer_alone_and_consumed_once(string way)
    {
        using var b = Open(way);
        var buyer = Door.Ticket(b.Door.LoginDevice("buyer"));
        var other = Door.Ticket(b.Door.LoginDevice("other"));
        var receipt = Buy(b.Door, buyer, "itempack4");
        Assert.Matches("^[0-9a-f]{32}$", receipt);

        // Folds an answer into one word to compare: the product id when valid, else "refused". A
        // refused receipt is still a successful call with Valid false, so Ok is asserted either
        // way.
        string Validate(string ticket, string id)
        {
            var v = b.Door.Call("ValidateReceipt", ticket, Receipt(id));
            Assert.True(v.Ok, v.ToString());
            return (bool)v.Data["Valid"]! ? (string)v.Data["ProductId"]! : "refused";
        }
        string Consume(string ticket, string id) => (string)b.Door.Call("ConsumeReceipt", ticket, Receipt(id)).Data["Result"]!;
        IEnumerable<string> Listed(string ticket) => ((JsonArray)b.Door.Call("GetUnconsumedReceipts", ticket, "{}").Data["Receipts"]!).Select(r => (string)r!["ReceiptId"]!);

        Assert.Equal("itempack4", Validate(buyer, receipt));
        // Still listed after the validation above: validating does not consume.
        Assert.Equal(new[] { receipt }, Listed(buyer));
        // Foreign, unknown and malformed receipts are refused; a foreign consume changes nothing.
        Assert.Equal("refused", Validate(other, receipt));
        Assert.Equal("invalid", Consume(other, receipt));
        Assert.Empty(Listed(other));
        // Thirty-two zeros fit the id pattern asserted above, so the shape of the id is not what
        // gets it refused.
        Assert.Equal("refused", Validate(buyer, new string('0', 32)));
        Assert.Equal("refused", Validate(buyer, "'; DROP TABLE receipts; --"));
        Assert.Equal("invalid", Consume(buyer, "'; DROP TABLE receipts; --"));

        // The buyer's "ok" after the other player's "invalid" shows that the foreign attempt did
        // not use up the receipt, and that the SQL text sent as an id left the table in place.
        Assert.Equal("ok", Consume(buyer, receipt));
        Assert.Equal("already", Consume(buyer, receipt));
        Assert.Equal("refused", Validate(buyer, receipt));
        Assert.Empty(Listed(buyer));
    }

    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void Two_concurrent_consumes_give_exactly_one_ok(string way)
    {
        using var b = Open(way);
        var ticket = Door.Ticket(b.Door.LoginDevice("buyer"));
        // Each round buys a new receipt, because a consumed one would answer "already" to all
        // eight calls and leave nothing to race for.
        for (int round = 0; round < 5; round++)
        {
            var receipt = Buy(b.Door, ticket);
            var results = new string[8];
            // Each call writes only its own slot, so the array needs no lock, and Parallel.For
            // returns only when all calls have ended.
            Parallel.For(0, results.Length, i => results[i] = (string)b.Door.Call("ConsumeReceipt", ticket, Receipt(receipt)).Data["Result"]!);
            Assert.Equal(1, results.Count(r => r == "ok"));
            // One "ok" and seven "already" account for all eight answers, so none was "invalid".
            Assert.Equal(results.Length - 1, results.Count(r => r == "already"));
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void Store_calls_need_a_sign_in_and_a_known_product(string way)
    {
        using var b = Open(way);
        // The product is a known one, leaving the missing ticket as the only reason to refuse.
        Assert.Equal("NotAuthenticated", b.Door.Call("RecordPurchase", null, new JsonObject { ["ProductId"] = "gold1" }).Error);
        Assert.Equal("NotAuthenticated", b.Door.Call("GetUnconsumedReceipts", null, "{}").Error);
        var ticket = Door.Ticket(b.Door.LoginDevice("buyer"));
        Assert.Equal("InvalidParams", b.Door.Call("RecordPurchase", ticket, new JsonObject { ["ProductId"] = "gold99" }).Error);
        Assert.Equal("InvalidParams", b.Door.Call("RecordPurchase", ticket, "{}").Error);
        // A number where a string is expected is answered with an error, unlike a malformed string
        // id, which validates as false.
        Assert.Equal("InvalidParams", b.Door.Call("ValidateReceipt", ticket, new JsonObject { ["ReceiptId"] = 5 }).Error);
    }

    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void Events_are_kept_as_json_lines_of_their_player(string way)
    {
        using var b = Open(way);
        var ticket = Door.Ticket(b.Door.LoginDevice("player"));
        // An event travels as a string that holds JSON text, not as a nested object.
        var line = "{\"time\":\"2026-12-29T20:00:00Z\",\"source\":\"attribution\",\"name\":\"ADJUST_LOGIN_EVENT\",\"token\":\"log7q2\",\"amount\":0,\"currency\":\"TRY\",\"environment\":\"sandbox\"}";
        var ok = b.Door.Call("WriteEvents", ticket, new JsonObject { ["Events"] = new JsonArray(line) });
        Assert.True(ok.Ok, ok.ToString());
        Assert.Equal(1, (int)ok.Data["Written"]!);
        Assert.Equal("InvalidParams", b.Door.Call("WriteEvents", ticket, new JsonObject { ["Events"] = new JsonArray("not json") }).Error);
        // An empty list is an error, not a success with Written 0.
        Assert.Equal("InvalidParams", b.Door.Call("WriteEvents", ticket, new JsonObject { ["Events"] = new JsonArray() }).Error);
    }

    [SkippableFact]
    public void The_title_data_holds_the_store_and_ad_records()
    {
        using var b = Open("core");
        var title = (JsonObject)b.Door.LoginDevice("d")["InfoResultPayload"]!["TitleData"]!;
        // Title data values are strings holding JSON, so each needs a second parse.
        var packs = (JsonArray)JsonNode.Parse((string)title["MARKET_PACKS"]!)!["marketpacks"]!;
        Assert.Equal(14, packs.Count);
        Assert.Equal(new[] { 1, 2, 3, 6, 12, 24 }, packs.Take(6).Select(p => (int)p!["LIFE"]!));
        // The powerUp_4 key must be present with the value 0; casting a missing node to int would
        // throw.
        Assert.Equal((24, 0), ((int)packs[5]!["LIFE"]!, (int)packs[5]!["powerUp_4"]!));
        Assert.Equal(2, (int)packs[3]!["boost_1"]!);
        Assert.True((bool)JsonNode.Parse((string)title["ADMOST_PROPERTIES"]!)!["IS_ADMOST_ACTIVE"]!);
        var adjust = JsonNode.Parse((string)title["ADJUST_PROPERTIES"]!)!;
        Assert.True((bool)adjust["IS_ADJUST_ACTIVE"]! && (bool)adjust["IS_ADJUST_TEST_MODE"]!);
    }

    public sealed class OnSqlite() : StoreBackendTests(new SqliteTestStore());

    /// <summary>
    /// The fixture is shared by the class's tests, so the PostgreSQL database is made once and each
    /// backend gets its own schema in it.
    /// </summary>
    public sealed class OnPostgres(PostgresTestStore store) : StoreBackendTests(store), IClassFixture<PostgresTestStore>;
}
