/*
 * Checks what the boosters chosen before a level do during its deal: which cards they turn, what
 * they become, and how the stock goes down in memory, in the preferences and in the trace. A test
 * sets stock and choice through Stock and Choose, then registers a level and plays it; that order
 * matters, because the boosters are applied while PlayAndDeal runs. The outcome is read back from
 * trace events, card fields and player data. Each test works on its own Board, which Dispose ends.
 */
using System.Globalization;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Board;

/// <summary>
/// Boosters at level start: which cards they turn, what each kind becomes, and what is spent and
/// stored ("PLAYER_BOOSTS" through the cipher, and the items trace line).
/// </summary>
[Collection("Scene")]
public sealed class BoosterTests : IDisposable
{
    private readonly Board _b = new();

    public void Dispose() => _b.Dispose();

    private static int F(int value, int suit) => LevelText.Fixed(value, suit);

    /// <summary>
    /// The position in the text becomes the booster's index, so "3,2,3" means three of index 0, two
    /// of index 1 and three of index 2. Parsing with the invariant culture keeps the result the
    /// same on every machine.
    /// </summary>
    private void Stock(string counts) =>
        _b.Player.playerBoosts = counts.Split(',').Select((c, i) => (i, float.Parse(c, CultureInfo.InvariantCulture))).ToList();

    private void Choose(params int[] boosters) => _b.Player.selectedBoostIndexesForLevel = boosters.ToList();

    private string Boosts => PlayfabPlayerData.ItemCountList(_b.Player.playerBoosts);

    /// <summary>
    /// Reads the preference itself and not the player's list, so a test can tell a stock that was
    /// written from one that only changed in memory.
    /// </summary>
    private static string Stored => PlayfabManager.Decrypt(Prefs.GetString("PLAYER_BOOSTS"));

    private List<string> Turned => _b.Events("booster").Select(e => (string)e["card"]!).ToList();

    /// <summary>Two open normal cards, one face-down card under them, a gold card.</summary>
    private void PlayTwoOpen(int level = 960)
    {
        _b.Register(level, 1, new LevelText(deckCount: 4, openedCard: 7)
            .Card("down", F(3, 1), 0, 150, false)
            .Card("a", F(9, 2), -120, 0, true)
            .Card("b", F(4, 3), 120, 0, true)
            .Card("gold", F(6, 1), 700, 0, true, ("isGold", "1")));
        _b.PlayAndDeal(level);
    }

    private static bool IsSpecial(Card c) => !MoveRule.IsNormalCard(c);

    [Fact]
    public void Three_boosters_on_two_open_cards_turn_the_third_onto_a_face_down_card_which_turns_up()
    {
        Stock("3,3,3");
        Choose(0, 1, 2);
        PlayTwoOpen();

        // Sorted by name because the test does not fix which of the three cards a given booster
        // lands on.
        Assert.Equal(new[] { "a", "b", "down" }, Turned.OrderBy(u => u));
        var down = _b.Card("down");
        Assert.Equal("1", down.isOpen);
        Assert.True(IsSpecial(down));
        Assert.True(IsSpecial(_b.Card("a")) && IsSpecial(_b.Card("b")));
        // Index 0 is left out here because its kind may be either of two, which the next check
        // allows for.
        Assert.Equal(new[] { "fieldCleaner", "joker" }, _b.Events("booster").Where(e => (int)e["index"]! > 0).OrderBy(e => (int)e["index"]!).Select(e => (string)e["kind"]!));
        Assert.Contains((string)_b.Events("booster").Single(e => (int)e["index"]! == 0)["kind"]!, new[] { "horizontal", "vertical" });
        Assert.Equal("2,2,2", Boosts);
        Assert.Equal("2,2,2", Stored);
        // Three boosters lead to a single items line, which carries the counts left after all
        // three.
        Assert.Equal(new[] { 2, 2, 2 }, Board.Ints(Assert.Single(_b.Events("items"))["boosts"]));
        Assert.Equal(new[] { 0, 1, 2 }, _b.Player.selectedBoostIndexesForLevel);   // the choice stays
        Assert.False(IsSpecial(_b.Card("gold")));                                   // gold is never chosen
    }

    [Fact]
    public void With_no_open_eligible_card_nothing_is_applied_or_spent_and_the_choice_stays()
    {
        Stock("3,3,3");
        Choose(1);
        // None of the three cards qualifies: one is face down, one is gold and one is already a
        // joker.
        _b.Register(961, 1, new LevelText(deckCount: 4, openedCard: 7)
            .Card("down", F(3, 1), 0, 150, false)
            .Card("gold", F(6, 1), 0, 0, true, ("isGold", "1"))
            .Card("j", -1, 500, 0, true, ("isJoker", "1")));
        _b.PlayAndDeal(961);
        Assert.Empty(_b.Events("booster"));
        Assert.Empty(_b.Events("items"));
        Assert.Equal("3,3,3", Boosts);
        Assert.Equal(new[] { 1 }, _b.Player.selectedBoostIndexesForLevel);
        // A booster turned a face-down card in the test above, where open cards were eligible too;
        // here there are none, so it stays down.
        Assert.Equal("0", _b.Card("down").isOpen);
    }

    [Theory]
    [InlineData("3,3,3", new[] { 0, 0 }, 2, "2,3,3")]        // an index twice spends one
    [InlineData("-1,3,3", new[] { 0 }, 1, "-1,3,3")]         // a stock that use does not consume stays
    [InlineData("0,3,3", new[] { 0 }, 1, "0,3,3")]           // none left is never lowered (not to -1, unlimited)
    [InlineData("3,3,3", new[] { 2, 1, 0 }, 1, "3,3,2")]     // one card only: the first is applied and spent, the rest skipped
    public void Each_applied_kind_is_spent_once_and_stored(string stock, int[] chosen, int applied, string after)
    {
        Stock(stock);
        Choose(chosen);
        var level = new LevelText(deckCount: 4, openedCard: 7).Card("a", F(9, 2), -120, 0, true);
        // The second card exists only where two boosters are expected to land; with one card the
        // rest of the choice finds nothing to turn.
        if (applied == 2) level.Card("b", F(4, 3), 300, 0, true);
        _b.Register(962, 1, level);
        _b.PlayAndDeal(962);

        Assert.Equal(after, Boosts);
        Assert.Equal(after, Stored);
        Assert.Equal(applied, _b.Events("booster").Count);
        Assert.Empty(_b.Errors);
    }

    [Fact]
    public void A_booster_passes_over_double_cards_and_a_changing_card_it_turns_stops_changing()
    {
        Stock("3,3,3");
        // The order counts: index 2, the joker, is applied first and takes the one eligible card,
        // leaving none for index 1.
        Choose(2, 1);
        _b.Register(963, 1, new LevelText(deckCount: 4, openedCard: 7)
            .Card("dbl", 1414, -300, 0, true)
            .Card("chg", F(9, 2), 300, 0, true, ("isShifting", "1")));
        _b.PlayAndDeal(963);

        Assert.Equal(new[] { "chg" }, Turned);               // the bomb finds no card left: it is skipped
        // MoveRule counts a double card as normal, so that rule alone does not tell which cards a
        // booster may take.
        Assert.True(MoveRule.IsNormalCard(_b.Card("dbl")));
        Assert.Equal("3,3,2", Boosts);
        var chg = _b.Card("chg");
        Assert.Equal("1", chg.isJoker);
        Assert.Equal("0", chg.isChanging);
        Assert.DoesNotContain(chg.Transform, _b.Game.changingCards);
        Assert.False(chg.Transform.GetChild(GameManager.ChangingOverlayChild).GameObject.ActiveSelf);
        // A draw is a move that re-deals the changing cards, so a card still treated as changing
        // would show up in the revalue events below.
        _b.Draw();
        _b.Settle();
        // A joker shows its own face, never numbers re-dealt by the changing cards.
        Assert.DoesNotContain(_b.Events("revalue"), e => (string)e["card"]! == "chg");
        Assert.Same(_b.Game.jokerCs, GameManager.FaceImage(chg).Sprite);
    }

    [Fact]
    public void The_command_lines_boosters_are_the_first_levels_choice()
    {
        Stock("3,3,3");
        _b.Register(965, 1, new LevelText(deckCount: 4, openedCard: 7)
            .Card("a", F(9, 2), -120, 0, true)
            .Card("b", F(4, 3), 120, 0, true));
        // The choice has to be handed over before Start, which deals the level and applies it.
        _b.Session.ChooseBoostersForFirstLevel(new[] { 1 });
        Assert.True(_b.Session.Start(965, 965, autoplay: false, GameManager.Trace));
        _b.WaitForDeal();
        var booster = Assert.Single(_b.Events("booster"));
        Assert.Equal("fieldCleaner", (string)booster["kind"]!);
        Assert.Equal("3,2,3", Boosts);
    }
}
