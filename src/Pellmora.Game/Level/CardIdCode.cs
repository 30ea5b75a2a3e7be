namespace Pellmora.Game;

/// <summary>What a level file's <c>cardID</c> asks for.</summary>
public enum CardIdKind
{
    /// <summary>No face exists for it: 0, 53 to 1110, and four-digit codes whose digits leave 1 to 4.</summary>
    Invalid,
    /// <summary>"-1": value and suit are both dealt in play.</summary>
    Random,
    /// <summary>Any other negative code: the value is dealt, the suit is fixed by the code.</summary>
    RandomOfSuit,
    /// <summary>1 to 52: one face of the face list.</summary>
    Fixed,
    /// <summary>1111 to 4444 with every digit 1 to 4: a card with two values and two suits.</summary>
    Double,
}

/// <summary>
/// The card id of a level file. Negative ids are random cards; 1 to 52 name a face of the face list,
/// which holds 13 faces per suit (diamonds, clubs, hearts, spades), each suit running from the 2 to
/// the Ace; four-digit ids d1 d2 d3 d4 are double cards: values 15 - d1 and 15 - d2 (1 Ace, 2 King,
/// 3 Queen, 4 Jack), suits d3 and d4.
/// </summary>
public static class CardIdCode
{
    public const int RandomCard = -1;
    public const int FirstFixed = 1;
    public const int LastFixed = 52;
    public const int FirstDouble = 1111;
    public const int LastDouble = 4444;

    public static CardIdKind KindOf(int code)
    {
        if (code == RandomCard) return CardIdKind.Random;
        if (code < 0) return CardIdKind.RandomOfSuit;
        if (code >= FirstFixed && code <= LastFixed) return CardIdKind.Fixed;
        if (code >= FirstDouble && code <= LastDouble && DigitsInRange(code)) return CardIdKind.Double;
        return CardIdKind.Invalid;
    }

    /// <summary>The kind of a code as the file writes it; text that is not a whole number is invalid.</summary>
    public static CardIdKind KindOf(string? code) =>
        LevelFileReader.TryReadStrictInt(code, out var n) ? KindOf(n) : CardIdKind.Invalid;

    public static bool IsRandom(int code) => code < 0;

    /// <summary>Position of a fixed card's face in the face list (counted from 0); -1 for other codes.</summary>
    public static int FaceIndex(int code) => KindOf(code) == CardIdKind.Fixed ? code - 1 : -1;

    /// <summary>Suit 1 to 4 of a fixed card; 0 for other codes.</summary>
    public static int FixedSuit(int code) => KindOf(code) == CardIdKind.Fixed ? (code - 1) / 13 + 1 : 0;

    /// <summary>Value 2 to 14 (Ace 14) of a fixed card; 0 for other codes.</summary>
    public static int FixedValue(int code) => KindOf(code) == CardIdKind.Fixed ? (code - 1) % 13 + 2 : 0;

    /// <summary>The fixed code of a face: 13 x (suit - 1) + value - 1; 0 when value or suit is out of range.</summary>
    public static int FixedCode(int value, int suit) =>
        value is >= 2 and <= 14 && suit is >= 1 and <= 4 ? 13 * (suit - 1) + value - 1 : 0;

    /// <summary>The two values and two suits of a double card; all 0 for other codes.</summary>
    public static (int FirstValue, int SecondValue, int FirstSuit, int SecondSuit) DoubleCard(int code)
    {
        if (KindOf(code) != CardIdKind.Double) return (0, 0, 0, 0);
        return (15 - code / 1000, 15 - code / 100 % 10, code / 10 % 10, code % 10);
    }

    /// <summary>
    /// The suit a random card of this code shows: "-2" diamonds, "-5" clubs, "-3" hearts, "-4" spades,
    /// any other code below -1 diamonds. "-1" (suit left free) and non-negative codes give 0.
    /// </summary>
    public static int RandomSuit(int code) => code switch
    {
        -2 => (int)Card._Color.Diamonds,
        -5 => (int)Card._Color.Clubs,
        -3 => (int)Card._Color.Hearts,
        -4 => (int)Card._Color.Spades,
        < -1 => (int)Card._Color.Diamonds,
        _ => 0,
    };

    private static bool DigitsInRange(int code)
    {
        for (int i = 0; i < 4; i++, code /= 10)
            if (code % 10 is < 1 or > 4) return false;
        return true;
    }
}
