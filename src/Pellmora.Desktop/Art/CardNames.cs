namespace Pellmora.Desktop.Art;

/// <summary>The four suits as the game names them.</summary>
public enum Suit { Karo, Sinek, Kupa, Maca }

/// <summary>
/// How the game names card faces: the suit word ("karo" diamonds, "sinek" clubs, "kupa" hearts,
/// "maca" spades), an underscore and a rank token ("1" to "9" for the two to the ten, then
/// "J", "Q", "K", "A"), with "_gold" for the gold version: "kupa_Q", "karo_1", "maca_9_gold".
/// </summary>
public static class CardNames
{
    public static readonly IReadOnlyList<string> SuitWords = new[] { "karo", "sinek", "kupa", "maca" };
    public static readonly IReadOnlyList<string> RankTokens = new[] { "1", "2", "3", "4", "5", "6", "7", "8", "9", "J", "Q", "K", "A" };
    public const string GoldSuffix = "_gold";

    public static string SuitWord(Suit suit) => SuitWords[(int)suit];

    public static bool IsRed(Suit suit) => suit is Suit.Karo or Suit.Kupa;

    public static string FaceName(Suit suit, string rankToken, bool gold = false) =>
        SuitWord(suit) + "_" + rankToken + (gold ? GoldSuffix : "");

    /// <summary>The 52 face names in suit order, then rank order.</summary>
    public static IEnumerable<string> AllFaces(bool gold = false)
    {
        foreach (Suit s in Enum.GetValues<Suit>())
            foreach (var r in RankTokens)
                yield return FaceName(s, r, gold);
    }

    /// <summary>What a rank token prints in the card's corner: "1" is the two, "9" the ten, letters stay.</summary>
    public static string RankLabel(string rankToken)
    {
        if (rankToken.Length == 1 && rankToken[0] is >= '1' and <= '9') return ((rankToken[0] - '0') + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return rankToken;
    }

    /// <summary>The number of pips a number card shows (2 to 10), 1 for the ace, 0 for court cards.</summary>
    public static int PipCount(string rankToken) => rankToken switch
    {
        "A" => 1,
        "J" or "Q" or "K" => 0,
        _ => rankToken[0] - '0' + 1,
    };

    /// <summary>Splits a face name back into its suit and rank token; false for anything that is not a face name.</summary>
    public static bool TryDecode(string? name, out Suit suit, out string rankToken, out bool gold)
    {
        suit = default;
        rankToken = "";
        gold = false;
        if (string.IsNullOrEmpty(name)) return false;
        var core = name;
        if (core.EndsWith(GoldSuffix, StringComparison.Ordinal))
        {
            gold = true;
            core = core[..^GoldSuffix.Length];
        }
        int cut = core.IndexOf('_');
        if (cut <= 0 || cut == core.Length - 1) return false;
        int s = IndexOf(SuitWords, core[..cut]);
        int r = IndexOf(RankTokens, core[(cut + 1)..]);
        if (s < 0 || r < 0) return false;
        suit = (Suit)s;
        rankToken = RankTokens[r];
        return true;
    }

    private static int IndexOf(IReadOnlyList<string> list, string value)
    {
        for (int i = 0; i < list.Count; i++) if (string.Equals(list[i], value, StringComparison.Ordinal)) return i;
        return -1;
    }
}
