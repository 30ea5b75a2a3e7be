/*
 * Pins down when a field card may go onto the open pile card. Field and Pile build face-up cards,
 * the tests alter single properties, and the MoveRule variants must give the expected answers.
 * Four variants are covered: the tap, the hint, the loss test and the lock rule, which differ in
 * the gate, cover, face, joker and second-value tests they apply. Card flags are strings, where
 * "1" means set.
 */
using Pellmora.Engine;
using Pellmora.Game.Tests.Level;

namespace Pellmora.Game.Tests.Play;

[Collection("Scene")]
public sealed class MoveRuleTests
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each one starts with a new Scene before any
    /// card is built.
    /// </summary>
    public MoveRuleTests() => _ = new Scene();

    /// <summary>An uncovered, face-up, ordinary field card of a value.</summary>
    private static Card Field(int value, int second = 0)
    {
        var card = TestCards.Make(value, "field");
        card._secondCardnumber = second;
        card.isOpen = "1";
        return card;
    }

    /// <summary>
    /// A face-up card for the open pile. A second value of 0 means the card has only one value.
    /// </summary>
    private static Card Pile(int value, int second = 0)
    {
        var card = TestCards.Make(value, "pile");
        card._secondCardnumber = second;
        card.isOpen = "1";
        return card;
    }

    // Each scenario changes one thing about a legal take of a 9 onto an 8 and gives what the three
    // gated variants answer: the tap, the hint (no face-up test), the loss test (no gate, first values only).
    [Theory]
    [InlineData("legal", true, true, true)]
    [InlineData("gate closed", false, false, true)]
    [InlineData("covered", false, false, false)]
    [InlineData("face down", false, true, false)]
    [InlineData("not neighbours", false, false, false)]
    [InlineData("same value", false, false, false)]
    [InlineData("selected double, second value neighbours", true, true, false)]
    [InlineData("pile double, second value neighbours", true, true, false)]
    [InlineData("both double, second values neighbour", true, true, false)]
    [InlineData("selected joker, any value", true, true, true)]
    [InlineData("pile joker, any value", true, true, true)]
    [InlineData("covered joker", false, false, false)]
    [InlineData("extra card", false, false, false)]
    [InlineData("empty extra count", false, false, false)]
    [InlineData("field cleaner", false, false, false)]
    [InlineData("vertical cleaner", false, false, false)]
    [InlineData("horizontal cleaner", false, false, false)]
    [InlineData("refresh card", false, false, false)]
    [InlineData("gold, counter, changing and lock card", true, true, true)]
    public void Variants_follow_the_table(string scenario, bool tap, bool hint, bool lossTest)
    {
        // The starting point is legal, 9 onto 8 with the gate open, so a changed answer comes from
        // the scenario's own change.
        var selected = Field(9);
        var pile = Pile(8);
        bool gate = true;
        switch (scenario)
        {
            case "legal": break;
            case "gate closed": gate = false; break;
            // One entry in isclickable is enough to make the card count as covered.
            case "covered": selected.isclickable.Add(Field(5)); break;
            case "face down": selected.isOpen = "0"; break;
            case "not neighbours": selected._cardnumber = 11; break;
            case "same value": selected._cardnumber = 8; break;
            // 12 is not next to 8, but the second value 7 is. The loss test compares only 12 with
            // 8 and says no.
            case "selected double, second value neighbours": selected._cardnumber = 12; selected._secondCardnumber = 7; break;
            // The 9 fits the pile's second value 10 but not its first value 4, so the loss test
            // says no here too.
            case "pile double, second value neighbours": pile._cardnumber = 4; pile._secondCardnumber = 10; break;
            // Of the four pairs from 12/5 and 3/6, only 5 and 6 are neighbours, so this case
            // passes only if both second values are compared with each other.
            case "both double, second values neighbour": selected._cardnumber = 12; selected._secondCardnumber = 5; pile._cardnumber = 3; pile._secondCardnumber = 6; break;
            // A value of 0 neighbours nothing, so the joker flag alone must make this take legal.
            case "selected joker, any value": selected.isJoker = "1"; selected._cardnumber = 0; break;
            // 3 and 8 are far apart, so the yes can come only from the pile's joker flag.
            case "pile joker, any value": pile.isJoker = "1"; selected._cardnumber = 3; break;
            case "covered joker": selected.isJoker = "1"; selected.isclickable.Add(Field(5)); break;
            case "extra card": selected.extraCardRange = "3"; break;
            // An empty string still differs from an ordinary card's setting and is refused by all
            // three variants, just like the count of "3" above.
            case "empty extra count": selected.extraCardRange = ""; break;
            case "field cleaner": selected.fieldCleanerCard = "1"; break;
            case "vertical cleaner": selected.verticalCleanerCard = "1"; break;
            case "horizontal cleaner": selected.horizontalCleanerCard = "1"; break;
            case "refresh card": selected.isRefresh = "1"; break;
            case "gold, counter, changing and lock card":
                selected.isGold = "1"; selected.counterNumber = "4"; selected.isChanging = "1"; selected.lockCard = "1"; break;
            // A misspelt scenario name fails here instead of quietly running as the legal case.
            default: throw new ArgumentException(scenario);
        }

        Assert.Equal(tap, MoveRule.OnClickable(selected, pile, gate));
        Assert.Equal(hint, MoveRule.OnClickableHint(selected, pile, gate));
        Assert.Equal(lossTest, MoveRule.OnClickableWithoutGetClick(selected, pile));
    }

    /// <summary>
    /// Values run from 2 to 14 with the Ace as 14. Neighbours differ by one, and 14 with 2 is the
    /// one extra pair: 13 with 2 and 14 with 3 stay false.
    /// </summary>
    [Theory]
    [InlineData(14, 2, true)]
    [InlineData(14, 13, true)]
    [InlineData(2, 14, true)]
    [InlineData(2, 3, true)]
    [InlineData(13, 12, true)]
    [InlineData(13, 14, true)]
    [InlineData(7, 6, true)]
    [InlineData(7, 7, false)]
    [InlineData(7, 9, false)]
    [InlineData(14, 3, false)]
    [InlineData(2, 13, false)]
    [InlineData(13, 2, false)]
    public void Ace_sits_next_to_King_and_2(int pileValue, int fieldValue, bool expected)
    {
        // The same pair goes through the bare value test and two full rules, so the rules cannot
        // drift away from AreNeighbours.
        Assert.Equal(expected, MoveRule.AreNeighbours(pileValue, fieldValue));
        Assert.Equal(expected, MoveRule.OnClickable(Field(fieldValue), Pile(pileValue), generalClick: true));
        Assert.Equal(expected, MoveRule.OnClickableWithoutGetClick(Field(fieldValue), Pile(pileValue)));
    }

    [Fact]
    public void A_value_of_zero_neighbours_nothing()
    {
        // A random card without a value yet (0) and the missing second value of an ordinary card (0)
        // must not make a pair with a 1 or with each other.
        Assert.False(MoveRule.OnClickable(Field(0), Pile(0), true));
        // The field card holds 0 and 1 and the pile 7 and 0. The 1 and the pile's missing second
        // value differ by one, yet must not count as a pair.
        Assert.False(MoveRule.OnClickable(Field(0, 1), Pile(7), true));
    }

    /// <summary>
    /// A difference of one works in both directions, but the wrap works in one only: 14 goes onto
    /// 2, while 2 onto 14 is refused. The lock flag must be "1" for any match.
    /// </summary>
    [Theory]
    [InlineData(2, 14, "1", true)]   // an Ace on a 2
    [InlineData(14, 2, "1", false)]  // not a 2 on an Ace
    [InlineData(7, 8, "1", true)]
    [InlineData(8, 7, "1", true)]
    [InlineData(13, 14, "1", true)]
    [InlineData(7, 9, "1", false)]
    [InlineData(7, 8, "0", false)]   // only a card lock
    [InlineData(7, 8, "", false)]
    public void Lock_rule_wraps_only_an_Ace_onto_a_2(int pileValue, int fieldValue, string lockCard, bool expected)
    {
        var selected = Field(fieldValue);
        selected.lockCard = lockCard;
        Assert.Equal(expected, MoveRule.OnClickableLock(selected, Pile(pileValue)));
    }

    [Fact]
    public void Lock_rule_skips_cover_and_face_tests_and_does_not_match_jokers()
    {
        // This card is face down and covered, which a tap would refuse; 8 next to 7 is all the
        // lock rule needs besides the flag.
        var covered = Field(8);
        covered.lockCard = "1";
        covered.isOpen = "0";
        covered.isclickable.Add(Field(3));
        Assert.True(MoveRule.OnClickableLock(covered, Pile(7)));

        // 11 and 7 are four apart, so only a joker match could make this true.
        var joker = Field(11);
        joker.lockCard = "1";
        joker.isJoker = "1";
        Assert.False(MoveRule.OnClickableLock(joker, Pile(7)));

        var lockCard = Field(11);
        lockCard.lockCard = "1";
        var pileJoker = Pile(7);
        pileJoker.isJoker = "1";
        Assert.False(MoveRule.OnClickableLock(lockCard, pileJoker));
    }

    [Fact]
    public void Loss_test_tries_first_values_only()
    {
        // The same two values swapped: with 12 first the 7 is not tried and the answer is no, with
        // 7 first it is next to 8.
        Assert.False(MoveRule.OnClickableWithoutGetClick(Field(12, 7), Pile(8)));
        Assert.True(MoveRule.OnClickableWithoutGetClick(Field(7, 12), Pile(8)));
    }

    [Fact]
    public void Missing_cards_are_normal_and_never_taken()
    {
        // The casts choose between the Card and GameObject overloads, since a bare null would fit
        // both.
        Assert.True(MoveRule.IsNormalCard((Card?)null));
        Assert.True(MoveRule.IsNormalCard((GameObject?)null));
        Assert.True(MoveRule.IsNormalCard(new GameObject("no card")));

        // The joker flag would make a live card not normal, so the answer after Destroy shows that
        // a destroyed card counts as missing.
        var gone = Field(9);
        gone.isJoker = "1";
        EngineObject.Destroy(gone.GameObject);
        Assert.True(MoveRule.IsNormalCard(gone));

        Assert.False(MoveRule.OnClickable(null, Pile(8), true));
        Assert.False(MoveRule.OnClickableHint(Field(9), null, true));
        // A 9 onto an 8 would be legal, and this one is a joker as well, so the refusal comes from
        // the card being destroyed.
        Assert.False(MoveRule.OnClickableWithoutGetClick(gone, Pile(8)));
        Assert.False(MoveRule.OnClickableLock(null, null));
    }

    [Fact]
    public void Normal_cards_are_those_without_a_special_kind()
    {
        var card = Field(5);
        Assert.True(MoveRule.IsNormalCard(card));
        // The GameObject overload must give the same answer as the Card one, both before and after
        // the flag is set.
        Assert.True(MoveRule.IsNormalCard(card.GameObject));

        card.isJoker = "1";
        Assert.False(MoveRule.IsNormalCard(card));
        Assert.False(MoveRule.IsNormalCard(card.GameObject));
    }
}
