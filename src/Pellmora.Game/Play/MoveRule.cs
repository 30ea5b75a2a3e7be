using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Which field card may be taken onto the pile's open card. <c>selected</c> is the tapped field card,
/// <c>collected</c> the pile's open card. A card may be taken when it is uncovered, face up, a normal
/// card or a joker, and its value is one above or below the open card's (the Ace sits next to both
/// the King and the 2), or either card is a joker. Double cards try both their values, in the order
/// (collected first, selected first), (collected first, selected second), (collected second, selected
/// second), (collected second, selected first). The board's input gate <c>generalClick</c> is passed in.
/// </summary>
public static class MoveRule
{
    /// <summary>The move rule of a field tap.</summary>
    public static bool OnClickable(Card? selected, Card? collected, bool generalClick)
    {
        if (!generalClick || !Present(selected, collected)) return false;
        if (!IsUncovered(selected!) || !IsFaceUp(selected!) || !NormalOrJoker(selected!)) return false;
        return AnyPairMatches(selected!, collected!);
    }

    /// <summary>The hint's rule: as <see cref="OnClickable"/> without the face-up test.</summary>
    public static bool OnClickableHint(Card? selected, Card? collected, bool generalClick)
    {
        if (!generalClick || !Present(selected, collected)) return false;
        if (!IsUncovered(selected!) || !NormalOrJoker(selected!)) return false;
        return AnyPairMatches(selected!, collected!);
    }

    /// <summary>The loss test's rule: no gate, and only the first values of the two cards.</summary>
    public static bool OnClickableWithoutGetClick(Card? selected, Card? collected)
    {
        if (!Present(selected, collected)) return false;
        if (!IsUncovered(selected!) || !IsFaceUp(selected!) || !NormalOrJoker(selected!)) return false;
        return PairMatches(collected!._cardnumber, selected!._cardnumber, selected, collected);
    }

    /// <summary>
    /// The card lock's rule: the selected card must be a card lock; cover, face and kind are not
    /// tested, jokers do not match, only the first values count, and the Ace wraps only onto a 2
    /// (an Ace on a 2 matches, a 2 on an Ace does not).
    /// </summary>
    public static bool OnClickableLock(Card? selected, Card? collected)
    {
        if (!Present(selected, collected) || selected!.lockCard != "1") return false;
        int c = collected!._cardnumber, s = selected._cardnumber;
        if (c <= 0 || s <= 0) return false;
        return s == c + 1 || c == s + 1 || (s == 14 && c == 2);
    }

    /// <summary>
    /// A normal card is none of: an extra card, a joker, a vertical, horizontal or field cleaner, a
    /// refresh card. Gold, counter, changing, locked and double cards are normal. A missing card counts
    /// as normal.
    /// </summary>
    public static bool IsNormalCard(Card? card)
    {
        if (!card) return true;
        return card!.extraCardRange == "0" && card.isJoker != "1" && card.verticalCleanerCard != "1"
               && card.horizontalCleanerCard != "1" && card.fieldCleanerCard != "1" && card.isRefresh != "1";
    }

    /// <summary>As <see cref="IsNormalCard(Card)"/> for an object; one without a card counts as normal.</summary>
    public static bool IsNormalCard(GameObject? cardObject) =>
        !cardObject || IsNormalCard(cardObject!.GetComponent<Card>());

    /// <summary>Two values side by side: one above the other, or the Ace (14) next to the 2.</summary>
    public static bool AreNeighbours(int c, int s) =>
        s == c + 1 || c == s + 1 || (c == 2 && s == 14) || (c == 14 && s == 2);

    public static bool IsJoker(Card? card) => card && card!.isJoker == "1";

    private static bool Present(Card? selected, Card? collected) => selected && collected;

    private static bool IsUncovered(Card card) => card.isclickable.Count == 0;

    private static bool IsFaceUp(Card card) => card.isOpen == "1";

    private static bool NormalOrJoker(Card card) => IsNormalCard(card) || IsJoker(card);

    private static bool AnyPairMatches(Card selected, Card collected) =>
        PairMatches(collected._cardnumber, selected._cardnumber, selected, collected)
        || PairMatches(collected._cardnumber, selected._secondCardnumber, selected, collected)
        || PairMatches(collected._secondCardnumber, selected._secondCardnumber, selected, collected)
        || PairMatches(collected._secondCardnumber, selected._cardnumber, selected, collected);

    // A value of 0 is no value (an ordinary card's missing second value), so it neighbours nothing;
    // a joker on either side matches any pair.
    private static bool PairMatches(int c, int s, Card selected, Card collected) =>
        IsJoker(selected) || IsJoker(collected) || (c > 0 && s > 0 && AreNeighbours(c, s));
}
