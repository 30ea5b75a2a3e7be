/*
 * Keeps the product list, purchase receipts and client event lines in the database. SeedProducts
 * refills the product table while the core is being constructed, before any call can be handled. A
 * receipt then moves one way: RecordPurchase inserts it as 'paid', ValidateReceipt and
 * GetUnconsumedReceipts read it without changing it, and ConsumeReceipt turns it to 'consumed'.
 * Handle dispatches the calls here, and those that act for a player arrive through AsPlayer, which
 * has already resolved the ticket to the player id and opened the connection.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using System.Data.Common;

namespace Pellmora.Backend;

/// <summary>
/// The in-app store and the event table. The products and their prices are seeded from the shipped
/// "store-products.json" at start; a purchase records a receipt with a random 128-bit id, the buyer,
/// the product, the backend's own price, the time and "paid". A receipt is only ever seen or
/// changed by its buyer (the ticket's player; no request names one), and consuming it is one
/// conditional update, so of two consumes exactly one answers "ok".
/// </summary>
public sealed partial class BackendCore
{
    public const string ProductsFileName = "store-products.json";

    /// <summary>The most event lines one call may carry, and the longest line.</summary>
    public const int MaxEventsPerCall = 50, MaxEventLength = 2000;

    /// <summary>Reads the shipped products into the products table (replacing what it held).</summary>
    private void SeedProducts(DbConnection c, string contentFolder)
    {
        var path = Path.Combine(contentFolder, ProductsFileName);
        var products = new List<(string Id, decimal Price, string Currency)>();
        try
        {
            // A missing file does not stop the start: the list stays empty and the code below
            // still clears the table.
            if (!File.Exists(path)) _log($"Backend: the shipped {ProductsFileName} is missing; the store has no products");
            else
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                foreach (var p in doc.RootElement.GetProperty("products").EnumerateArray())
                {
                    var id = p.GetProperty("ProductId").GetString();
                    // AllowDecimalPoint alone takes digits and one point, so "4.99" parses, while
                    // "4,99", "-1", " 4.99" or an absent text raises FormatException, which ends
                    // the reading of the file rather than skipping one product.
                    var price = decimal.Parse(p.GetProperty("Price").GetString() ?? "", NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture);
                    var currency = p.GetProperty("Currency").GetString();
                    // Values that parse but break a rule drop just this product, and the loop goes
                    // on: a price of 0 or a currency such as "EU" is left out.
                    if (id is null || currency is null || currency.Length != 3 || price <= 0) { _log("Backend: a product of the store cannot be read; it is left out"); continue; }
                    products.Add((id, price, currency));
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or FormatException or KeyNotFoundException or InvalidOperationException or OverflowException)
        {
            // The exceptions listed are those of malformed content or a failed read. Others, such
            // as UnauthorizedAccessException, pass on to the constructor, which disposes the store
            // and rethrows.
            _log($"Backend: {ProductsFileName} cannot be read ({e.GetType().Name}); the store has no products");
        }
        // Clearing and refilling commit together, so a failed insert leaves the previous products
        // in place.
        using var tx = Begin(c);
        Execute(c, tx, "DELETE FROM products");
        foreach (var (id, price, currency) in products)
            Execute(c, tx, "INSERT INTO products (product_id, price, currency) VALUES (@id, @p, @c)",
                ("@id", id), ("@p", price.ToString(CultureInfo.InvariantCulture)), ("@c", currency));
        tx.Commit();
    }

    /// <summary>
    /// Needs no ticket, so it opens its own connection. Rows come in rowid order, which follows the
    /// order SeedProducts inserted them, and the price goes out as the stored text, not as a JSON
    /// number.
    /// </summary>
    private BackendReply GetStoreProducts()
    {
        using var c = Open();
        var list = new JsonArray();
        using (var cmd = Command(c, null, "SELECT product_id, price, currency FROM products ORDER BY rowid"))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) list.Add(new JsonObject { ["ProductId"] = r.GetString(0), ["Price"] = r.GetString(1), ["Currency"] = r.GetString(2) });
        return BackendReply.Success(new JsonObject { ["Products"] = list });
    }

    private BackendReply RecordPurchase(DbConnection c, string player, JsonObject request)
    {
        if (!TryText(request, "ProductId", 1, 64, out var product)) return Invalid("ProductId must be given");
        using var tx = Begin(c);
        // The price comes from the table, and no price in the request is read. An unknown product
        // returns here, and disposing the uncommitted transaction ends it with nothing written.
        string? price = Scalar<string>(c, tx, "SELECT price FROM products WHERE product_id = @id", ("@id", product));
        if (price is null) return Invalid("there is no such product");
        string currency = Scalar<string>(c, tx, "SELECT currency FROM products WHERE product_id = @id", ("@id", product))!;
        // 16 random bytes give 32 lowercase hex digits, the form ReceiptForm checks; change the
        // two together, or new receipts will be answered as invalid.
        string receipt = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        // Price and currency are copied into the receipt, so a later reseed with another price
        // leaves past purchases as they were.
        Execute(c, tx, "INSERT INTO receipts (id, account_id, product_id, price, currency, at, state) VALUES (@r, @id, @p, @price, @c, @t, 'paid')",
            ("@r", receipt), ("@id", player), ("@p", product), ("@price", price), ("@c", currency), ("@t", WireTime(Now)));
        tx.Commit();
        _log($"Backend: player {player} paid for {SafeName(product)}");
        return BackendReply.Success(new JsonObject { ["ReceiptId"] = receipt, ["ProductId"] = product, ["Price"] = price, ["Currency"] = currency });
    }

    /// <summary>Valid for the caller only: the caller's own receipt, of a product of the store, paid and not consumed.</summary>
    private BackendReply ValidateReceipt(DbConnection c, string player, JsonObject request)
    {
        if (!TryText(request, "ReceiptId", 1, 64, out var receipt)) return Invalid("ReceiptId must be given");
        string? product = null;
        // An id of the wrong form skips the query and gets the same answer as an unknown one: a
        // successful reply with Valid false and a null ProductId. The join also makes a paid
        // receipt invalid once its product is no longer seeded.
        if (ReceiptForm().IsMatch(receipt))
            product = Scalar<string>(c, null,
                "SELECT r.product_id FROM receipts r JOIN products p ON p.product_id = r.product_id WHERE r.id = @r AND r.account_id = @id AND r.state = 'paid'",
                ("@r", receipt), ("@id", player));
        return BackendReply.Success(new JsonObject { ["Valid"] = product is not null, ["ProductId"] = product });
    }

    /// <summary>One conditional update consumes: "ok" for the call that did, "already" after, "invalid" for any other receipt.</summary>
    private BackendReply ConsumeReceipt(DbConnection c, string player, JsonObject request)
    {
        if (!TryText(request, "ReceiptId", 1, 64, out var receipt)) return Invalid("ReceiptId must be given");
        string result = "invalid";
        if (ReceiptForm().IsMatch(receipt))
        {
            // The state test and the change must stay in one statement; a separate read first
            // would let two calls both see 'paid' and both answer "ok".
            int changed = Execute(c, null, "UPDATE receipts SET state = 'consumed', consumed = @t WHERE id = @r AND account_id = @id AND state = 'paid'",
                ("@t", WireTime(Now)), ("@r", receipt), ("@id", player));
            // With no row changed, the count only tells a repeat from a stranger: the buyer's
            // second call finds the consumed row and answers "already", while another player's
            // call finds none and stays "invalid".
            if (changed == 1) result = "ok";
            else if (Scalar<long>(c, null, "SELECT COUNT(*) FROM receipts WHERE id = @r AND account_id = @id AND state = 'consumed'", ("@r", receipt), ("@id", player)) == 1)
                result = "already";
        }
        return BackendReply.Success(new JsonObject { ["Result"] = result });
    }

    private BackendReply GetUnconsumedReceipts(DbConnection c, string player)
    {
        var list = new JsonArray();
        // WireTime texts have a fixed width, so sorting them as text is sorting by time; rowid
        // settles receipts of the same millisecond.
        using (var cmd = Command(c, null, "SELECT id, product_id FROM receipts WHERE account_id = @id AND state = 'paid' ORDER BY at, rowid", ("@id", player)))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) list.Add(new JsonObject { ["ReceiptId"] = r.GetString(0), ["ProductId"] = r.GetString(1) });
        return BackendReply.Success(new JsonObject { ["Receipts"] = list });
    }

    /// <summary>Keeps event lines, each one JSON object, for the caller.</summary>
    private BackendReply WriteEvents(DbConnection c, string player, JsonObject request)
    {
        if (request["Events"] is not JsonArray events || events.Count == 0 || events.Count > MaxEventsPerCall)
            return Invalid($"Events must be a list of 1 to {MaxEventsPerCall} lines");
        // Lines are gathered and checked before anything is written, so one bad line refuses the
        // whole call and stores none of it.
        var lines = new List<string>();
        foreach (var e in events)
        {
            if (e is not JsonValue v || v.GetValueKind() != JsonValueKind.String) return Invalid("each event must be a text");
            var line = v.GetValue<string>();
            if (line.Length > MaxEventLength) return Invalid($"an event is longer than {MaxEventLength} characters");
            try
            {
                // Parsing only checks the form: arrays, numbers and the text "null" are refused,
                // and the line is stored as it was sent, not written out again from the parsed
                // node.
                if (JsonNode.Parse(line) is not JsonObject) return Invalid("an event must be one JSON object");
            }
            catch (JsonException) { return Invalid("an event must be one JSON object"); }
            lines.Add(line);
        }
        using var tx = Begin(c);
        foreach (var line in lines)
            Execute(c, tx, "INSERT INTO events (account_id, at, line) VALUES (@id, @t, @l)", ("@id", player), ("@t", WireTime(Now)), ("@l", line));
        tx.Commit();
        return BackendReply.Success(new JsonObject { ["Written"] = lines.Count });
    }

    [GeneratedRegex("^[0-9a-f]{32}$", RegexOptions.CultureInvariant)]
    private static partial Regex ReceiptForm();
}
