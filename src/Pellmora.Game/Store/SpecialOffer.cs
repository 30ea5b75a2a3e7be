using System.Globalization;

namespace Pellmora.Game;

/// <summary>
/// The two discounted offers' records and their plain rules: whether a special-offer record can be
/// switched on, the end time, the countdown text and the price before the discount. Every number,
/// date and price here is read and written in the invariant culture, so a Turkish or German device
/// reads "9.99" as nine ninety-nine and shows "USD19.98".
/// </summary>
public static class SpecialOffer
{
    /// <summary>The store products of the two special offers, by <c>activeOfferIndex</c>; the welcome pack is the second.</summary>
    public const string Offer1Product = "special_offer1", Offer2Product = "special_offer2";

    /// <summary>The catalogue places the two products grant.</summary>
    public const int Offer1Pack = 12, Offer2Pack = 13;

    /// <summary>The store product of an <c>activeOfferIndex</c>, or null for any other index.</summary>
    public static string? ProductOf(int activeOfferIndex) => activeOfferIndex switch
    {
        0 => Offer1Product,
        1 => Offer2Product,
        _ => null,
    };

    /// <summary>
    /// Whether the record's chosen offer can be switched on. False for an empty end time, an empty
    /// discount, an inactive record, no coins or no <c>itemPrize</c>; a chosen index past the list, a
    /// prize whose characters 4 to 7 do not read as a number or an unreadable discount throw: that
    /// is the offer's error path.
    /// </summary>
    public static bool IsSwitchedOn(PlayfabManager.JsonSpecialOffer record)
    {
        if (string.IsNullOrEmpty(record.endTime)) return false;
        var packs = record.OfferPacks ?? throw new FormatException("the offer has no OfferPacks");
        if (record.activeOfferIndex < 0 || record.activeOfferIndex >= packs.Count)
            throw new FormatException($"activeOfferIndex {record.activeOfferIndex.ToString(CultureInfo.InvariantCulture)} is past the {packs.Count.ToString(CultureInfo.InvariantCulture)} offers");
        var pack = packs[record.activeOfferIndex] ?? throw new FormatException("the chosen offer is empty");
        if (string.IsNullOrEmpty(pack.discountRate) || !record.isOfferActive) return false;
        if (pack.coins == 0) return false;
        if (string.IsNullOrEmpty(pack.itemPrize)) return false;
        if (pack.itemPrize.Length < 7) throw new FormatException($"itemPrize '{pack.itemPrize}' is shorter than seven characters");
        if (!decimal.TryParse(pack.itemPrize.Substring(3, 4), NumberStyles.Number, CultureInfo.InvariantCulture, out _))
            throw new FormatException($"itemPrize '{pack.itemPrize}' holds no price in characters 4 to 7");
        if (!int.TryParse(pack.discountRate, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            throw new FormatException($"discountRate '{pack.discountRate}' is not a whole number");
        return true;
    }

    /// <summary>Reads an end time in the backend's clock: ISO 8601, a text without a zone being UTC.</summary>
    public static bool TryReadEndTime(string? text, out DateTimeOffset end)
    {
        end = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        return DateTimeOffset.TryParse(text.Trim(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out end);
    }

    /// <summary>
    /// The countdown text "HH:MM:SS": the whole hours of the total (50 hours show as 50), then minutes
    /// and seconds of 0 to 59, each at least two digits. A negative time shows as 00:00:00.
    /// </summary>
    public static string TimerText(double totalSeconds)
    {
        long s = totalSeconds <= 0 ? 0 : (long)Math.Truncate(totalSeconds);
        long hours = s / 3600, minutes = s / 60 % 60, seconds = s % 60;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", hours, minutes, seconds);
    }

    /// <summary>
    /// The price before the discount, "USD19.98" for 9.99 at 50 %, or null when the rate is not a
    /// whole number of 0 to 99 (100 would divide by nothing, 120 would give a negative price).
    /// </summary>
    public static string? BeforeDiscount(StoreProduct product, string? discountRate)
    {
        if (!int.TryParse(discountRate, NumberStyles.Integer, CultureInfo.InvariantCulture, out var rate) || rate < 0 || rate > 99) return null;
        var before = product.Price * 100m / (100 - rate);
        return product.Currency + before.ToString("0.00", CultureInfo.InvariantCulture);
    }

    /// <summary>The discounted price as the offer panels show it: the currency code and the price, no blank between.</summary>
    public static string Discounted(StoreProduct product) =>
        product.Currency + product.Price.ToString("0.00", CultureInfo.InvariantCulture);
}

public partial class PlayfabManager
{
    /// <summary>Title data "SPECIAL_OFFER".</summary>
    public sealed class JsonSpecialOffer
    {
        public bool isDebugMode;
        public bool isOfferActive;
        public string endTime = "";
        public string endTime_iOS = "";
        public int activeOfferIndex;
        public int offerSpriteIndex;
        public List<OfferPacks> OfferPacks = new();
    }

    /// <summary>One offer of "SPECIAL_OFFER".</summary>
    public sealed class OfferPacks
    {
        public int offerID;
        public int coins;
        public string discountRate = "";
        public string itemPrize = "";
    }

    /// <summary>Title data "WELCOME_PACK".</summary>
    public sealed class JsonWelcomePack
    {
        public bool isDebugMode;
        public bool isOfferActive;
        public int Coins;
        public int PowerUpAndBoostsMultiplier;
        public string discountRate = "";
        public string Lives = "";
        public string itemPrize = "";
    }
}
