using System.Text.Json;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The pack catalogue, title data "MARKET_PACKS": 14 packs in catalogue order. Packs 0 to 5 are
/// the item packs of the big cards, 6 to 11 the coin packs of the small cards, 12 and 13 the two
/// offer packs.
/// </summary>
public sealed class InAppPurchasePacks
{
    public List<InAppPurchasePacksContent>? marketpacks;

    public const int PackCount = 14;
    public const int BigPackCount = 6;
    public const int SmallPackCount = 6;

    /// <summary>The store product of each catalogue place.</summary>
    public static readonly IReadOnlyList<string> Products = new[]
    {
        "itempack1", "itempack2", "itempack3", "itempack4", "itempack5", "itempack6",
        "gold1", "gold2", "gold3", "gold4", "gold5", "gold6",
        "special_offer1", "special_offer2",
    };

    /// <summary>The catalogue place of a product, or -1.</summary>
    public static int IndexOf(string? productId) => productId is null ? -1 : Products.ToList().IndexOf(productId);

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Reads the catalogue entry by entry: a place whose entry is missing or cannot be read (a field
    /// of the wrong kind, a text of the card left out) is null, and is logged. Null for a text that
    /// holds no list at all.
    /// </summary>
    public static InAppPurchasePacksContent?[]? ReadCatalogue(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.Warning("Title data 'MARKET_PACKS' is empty");
            return null;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            Log.Warning($"Title data 'MARKET_PACKS' cannot be read: {e.Message}");
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("marketpacks", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Log.Warning("Title data 'MARKET_PACKS' holds no pack list");
                return null;
            }
            var packs = new InAppPurchasePacksContent?[PackCount];
            int i = 0;
            foreach (var entry in list.EnumerateArray())
            {
                if (i >= PackCount) { Log.Warning("Title data 'MARKET_PACKS' holds more than 14 packs; the rest is not used"); break; }
                packs[i] = ReadPack(entry, i);
                i++;
            }
            for (int k = 0; k < PackCount; k++)
                if (packs[k] is null && k >= i) Log.Warning($"Title data 'MARKET_PACKS' has no pack {k}; its card is hidden and it cannot be bought");
            return packs;
        }
    }

    private static InAppPurchasePacksContent? ReadPack(JsonElement entry, int index)
    {
        try
        {
            var pack = entry.Deserialize<InAppPurchasePacksContent>(Options);
            if (pack is not null && pack.COIN_STRING is not null && pack.DELETED_COIN is not null && pack.extraPercentage is not null
                && pack.LIFE >= 0 && pack.COIN >= 0 && pack.Amounts().All(a => a >= 0))
                return pack;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException) { }
        Log.Warning($"Title data 'MARKET_PACKS': pack {index} cannot be read; its card is hidden and it cannot be bought");
        return null;
    }
}

/// <summary>One pack of the catalogue: what it grants and how its card shows it.</summary>
public sealed class InAppPurchasePacksContent
{
    /// <summary>The pack's name; not shown.</summary>
    public string? PACK_NAME;
    /// <summary>Hours of unlimited lives; 0 none.</summary>
    public int LIFE;
    /// <summary>Coins granted; 0 none.</summary>
    public int COIN;
    /// <summary>The coin amount as the card shows it.</summary>
    public string? COIN_STRING;
    /// <summary>The former amount shown struck through beside it; "0" none.</summary>
    public string? DELETED_COIN;
    /// <summary>Boosters granted, by BoosterIndex.</summary>
    public int boost_1, boost_2, boost_3;
    /// <summary>Power-ups granted, by PowerUpIndex.</summary>
    public int powerUp_1, powerUp_2, powerUp_3, powerUp_4;
    /// <summary>Carried, not used.</summary>
    public bool isAdsRemovedFromThisPurchase;
    /// <summary>The bonus badge's percentage; "0" no badge.</summary>
    public string? extraPercentage;
    /// <summary>Carried, not used.</summary>
    public int bundleOpenLevel;

    public int[] Boosts() => new[] { boost_1, boost_2, boost_3 };
    public int[] PowerUps() => new[] { powerUp_1, powerUp_2, powerUp_3, powerUp_4 };

    /// <summary>The eight slots of a big card in order: boosters, power-ups, life hours.</summary>
    public int[] Amounts() => Boosts().Concat(PowerUps()).Append(LIFE).ToArray();
}

/// <summary>The store's cards, as the scene fills them in.</summary>
public sealed class Packs
{
    /// <summary>An item pack's card.</summary>
    public sealed class BigPack
    {
        public GameObject? parentObject;
        public string? packageName;
        /// <summary>8 slots: boosters 0 to 2, power-ups 0 to 3, life hours; each slot's child 1 is its count text.</summary>
        public List<GameObject> packContainsList = new();
        public Label? packNameText, coinsFromPackText, coinsFromPackTextBG;
        /// <summary>Its child 0 is the strike image.</summary>
        public Label? deletedCoinFromPackText;
        /// <summary>Its parent is the badge.</summary>
        public Label? discountText;
        public Label? priceText;
        public int coinFromPack, deletedCoinFromPack;
        public string? discountPercent;
    }

    /// <summary>A coin pack's card.</summary>
    public sealed class SmallPack
    {
        public GameObject? parentObject;
        public int coinFromPack, deletedCoinFromPack;
        public string? discountPercent;
        public Label? coinsFromPackText, coinsFromPackTextBG, deletedCoinFromPackText, discountText;
        public Label? priceText;
    }
}
