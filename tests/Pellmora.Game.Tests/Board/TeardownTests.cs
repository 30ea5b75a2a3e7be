/*
 * Plays small levels on a Board, leaves them at awkward moments and checks that neither the
 * objects nor the delayed work of the old level reach the next one. The tests register levels
 * through LevelText, start them with Play or PlayAndDeal and move game time on with Run. They then
 * read the game's lists, the children of its holders and the logged events. The first test calls
 * CleanAllGame itself; the others get their teardown by starting a level over the one in play.
 * Since no time passes without Run, the moment of leaving is exact.
 */
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Board;

/// <summary>The board's teardown: every holder and card list emptied, and nothing of the old level acting afterwards.</summary>
[Collection("Scene")]
public sealed class TeardownTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test case, so no case inherits another's board.
    /// The "Scene" collection also keeps its classes from running side by side, which matters
    /// because managers such as LockManager.instance are reached statically.
    /// </summary>
    private readonly Board _b = new();

    public void Dispose() => _b.Dispose();

    private static int F(int value, int suit) => LevelText.Fixed(value, suit);

    /// <summary>A two-part level with a lock, a balloon field, a counter card, a changing card and a suit goal.</summary>
    private void RegisterBusyLevel()
    {
        // The cards are chosen so that the lists have something to lose: "cnt" ends up in
        // counterCards, "chg" in changingCards, and "key" and "held" belong to the balloon field.
        _b.Register(960, 1, new LevelText(deckCount: 4, openedCard: 7)
            .Goal("clearHearts", 2)
            .Card("a", F(8, 3), -700, 0, true)
            .Card("b", -3, -500, 0, true)
            .Card("low", -1, -100, 0, false)
            .Card("cnt", F(12, 2), -100, -112, true, ("counterNumber", "3"))
            .Card("chg", -1, 300, 0, true, ("isShifting", "1"))
            .Card("key", F(9, 4), 600, 0, true)
            .Card("held", -1, 600, 300, false)
            .Lock("L", "3-3", 900, 0)
            .Balloon("B", 600, 300)
            .Field("bf", "1", willOpen: "key", lockedCards: "held"));
        // The second part lets the test demand that sublevelParent is filled before the teardown
        // and empty after it.
        _b.Register(960, 2, new LevelText(deckCount: 4)
            .Card("p2", F(5, 1), 0, 0, true)
            .Lock("L2", "1", 900, 0)
            .Balloon("B2", 0, 300));
    }

    [Fact]
    public void After_a_teardown_every_holder_and_card_list_is_empty()
    {
        RegisterBusyLevel();
        _b.PlayAndDeal(960);
        var gm = _b.Game;
        // The 8 fits on the opened 7, and 0.1 s is too short for its flight to end, so the
        // teardown meets a card with its tweens still running.
        _b.Tap("a");
        _b.Run(0.1f);
        // Moves the key card under garbageParent, where it would live for two more seconds.
        gm.DefaultDropCardWithGarbage(_b.Card("key"));
        // These two lists are filled by hand, so that finding them empty later proves a clearing
        // and not merely that nothing was ever added.
        gm.willBeBoom.Add(_b.Card("b").Transform);
        gm.tmp_WillBeBoom.Add(_b.Card("b").Transform);
        // ToList takes a snapshot; comparing animationList with itself after the teardown would
        // prove nothing.
        var templates = gm.animationList.ToList();
        var sweep = EngineObject.Instantiate(templates[0].GameObject, gm.effects);
        gm.effectedListProperties.Add(new EffectListProperties());
        gm.GetConstantSuitsFromField();
        // These checks guard the ones after the teardown: a list that was empty from the start
        // would pass those without being cleared.
        Assert.NotEmpty(gm.constantSuits);
        Assert.NotEmpty(gm.changingCards);
        Assert.NotEmpty(gm.counterCards);
        Assert.NotEmpty(gm.list_B);
        Assert.NotEmpty(gm.sublevelParent.Children);
        Assert.NotEmpty(gm.garbageParent.Children);

        gm.CleanAllGame();

        var holders = new[] { gm.fieldCardsParent, gm.garbageParent, gm.collectedCardHolder, gm.deckHolder, _b.Goals.goalsBar!,
            gm.sublevelWebParent, gm.obstacles, gm.sublevelParent, gm.lockParent };
        foreach (var holder in holders) Assert.True(holder.ChildCount == 0, $"{holder.Name} keeps {holder.ChildCount}");
        Assert.Empty(gm.list_B);
        Assert.Empty(gm.list_C);
        Assert.Empty(gm.changingCards);
        Assert.Empty(gm.counterCards);
        Assert.Empty(gm.willBeBoom);
        Assert.Empty(gm.tmp_WillBeBoom);
        Assert.Equal(templates, gm.animationList);               // the scene's cleaner templates stay
        // An engine object converts to true while it exists and to false once destroyed, so this
        // checks that the templates are alive, not just listed.
        Assert.All(templates, t => Assert.True(t));
        Assert.False(sweep);                                     // the effects made from them go
        Assert.Empty(gm.effects.Children);
        Assert.Empty(gm.effectedListProperties);
        Assert.Empty(gm.constantSuits);
        Assert.Empty(_b.Level.lockedCards);
        Assert.Empty(_b.Level.willOpenCards);
        Assert.Empty(_b.Level.tempKeyCards);
        Assert.Null(_b.Level.shiftingFields);
        Assert.Equal(-1, _b.Level.activeFieldNumber);
        Assert.Empty(_b.Level.waitingParts);
        Assert.False(LockManager.instance.lockOpened);
        Assert.Equal(0, StrikeManager.instance.streakNumber);
        // The reset values are not all false or zero: onStart goes back to true and the part
        // number to 1.
        Assert.Equal((false, true, false, 1), (gm.isLevelLoaded, gm.onStart, gm.subLevelStart, gm.subLevelNumber));
        Assert.Equal((0f, 0f, 0f), (gm.star1_editor_points, gm.star2_editor_points, gm.star3_editor_points));
        Assert.Equal(0, gm.currentScore);
        Assert.Equal(1, gm.REQUIRED_COIN_FOR_RESUME_MULTIPLIER);
        Assert.Equal(0, _b.Goals.loc_clearHearts);

        // Three seconds outlast the flight of "a" and the two-second life of the dropped "key", so
        // a callback left behind would show as an error or as a new child.
        _b.Run(3f);                                              // and nothing of it comes back
        Assert.Empty(_b.Errors);
        foreach (var holder in holders) Assert.Equal(0, holder.ChildCount);
    }

    [Fact]
    public void A_level_torn_down_at_once_leaves_no_stray_deal_for_the_next()
    {
        // The two levels differ in deck size and opened card (5 and a 7 against 2 and a 9), so a
        // stray card of the first shows in the counts or on the pile.
        _b.Register(961, 1, new LevelText(deckCount: 5, openedCard: 7).Card("a", F(8, 3), 0, 0, true));
        _b.Register(962, 1, new LevelText(deckCount: 2, openedCard: 9).Card("b", F(10, 3), 0, 0, true).Card("c", F(3, 2), 400, 0, true));
        Assert.True(_b.Play(961));
        // No time runs between the two starts, so the first level is torn down before its deal has
        // logged anything.
        Assert.True(_b.Play(962));
        _b.WaitForDeal();
        _b.Run(2f);

        Assert.Equal(2, _b.Game.deckHolder.ChildCount);
        Assert.Equal(1, _b.Game.collectedCardHolder.ChildCount);
        Assert.Equal(9, _b.Pile!._cardnumber);
        var deal = Assert.Single(_b.Events("deal"));
        Assert.Equal(962, (int)deal["level"]!);
        Assert.Empty(_b.Events("draw"));
        Assert.False(_b.Shell.IsBuyCardsPopupShown);
        Assert.Empty(_b.Events("result"));
        Assert.Empty(_b.Errors);
    }

    [Fact]
    public void A_level_torn_down_in_the_middle_of_its_deal_leaves_the_next_deal_alone()
    {
        // Twelve deck cards make the deal long enough to be still under way after half a second.
        _b.Register(961, 1, new LevelText(deckCount: 12, openedCard: 7).Card("a", F(8, 3), 0, 0, true));
        _b.Register(962, 1, new LevelText(deckCount: 2, openedCard: 9).Card("b", F(10, 3), 0, 0, true).Card("c", F(3, 2), 400, 0, true));
        Assert.True(_b.Play(961));
        _b.Run(0.5f);                                            // the old deal's cards are in the air
        Assert.True(_b.Play(962));
        _b.WaitForDeal();
        _b.Run(2f);

        var deck = _b.Game.deckHolder;
        Assert.Equal(2, deck.ChildCount);
        // Depth 0 is the last child, the top of the deck, and lies at the holder's own X; each
        // deeper card lies 0.2 further left. With two cards, child 1 is at X and child 0 at X -
        // 0.2.
        for (int depth = 0; depth < deck.ChildCount; depth++)
            Assert.Equal(deck.Position.X - 0.2f * depth, deck.GetChild(deck.ChildCount - 1 - depth).Position.X, 3);
        Assert.Equal(9, _b.Pile!._cardnumber);
        Assert.Equal(_b.Game.collectedCardHolder.Position.X, _b.Pile.Transform.Position.X, 3);
        // Here the old level did log its deal, because it ran for 0.5 s before it was left; the
        // new one must follow it exactly once.
        Assert.Equal(new[] { 961, 962 }, _b.Events("deal").Select(d => (int)d["level"]!));
    }

    [Theory]
    [InlineData(0.0f)]     // left while the end check waits
    [InlineData(0.3f)]     // left while the popup waits to slide in
    public void A_loss_pending_when_the_level_is_left_opens_no_popup_on_the_next(float leaveAfter)
    {
        // One take brings on the loss: the 8 goes onto the 7, and the Queen left on the field does
        // not fit on an 8.
        _b.Register(963, 1, new LevelText(deckCount: -1, openedCard: 7).Card("a", F(8, 3), -300, 0, true).Card("q", F(12, 2), 300, 0, true));
        _b.Register(962, 1, new LevelText(deckCount: 2, openedCard: 9).Card("b", F(10, 3), 0, 0, true).Card("c", F(3, 2), 400, 0, true));
        _b.PlayAndDeal(963);
        _b.Tap("a");
        _b.Run(leaveAfter);
        // At 0.3 s the end check has run and the popup counts as shown, though it has not slid in;
        // at 0 s there is nothing to see yet.
        if (leaveAfter > 0) Assert.True(_b.Shell.IsBuyCardsPopupShown);

        _b.PlayAndDeal(962);
        _b.Run(1.5f);

        Assert.False(_b.PopupShown);
        Assert.False(_b.Shell.IsBuyCardsPopupShown);
        Assert.Empty(_b.Events("result"));
        _b.Tap("b");                                              // the new level plays on
        Assert.Equal(1, _b.Events("take").Count(t => (int)t["value"]! == 10));
    }

    [Fact]
    public void A_win_pending_when_the_level_is_left_hands_on_no_result()
    {
        _b.Register(964, 1, new LevelText(deckCount: 3, openedCard: 7).Card("a", F(8, 3), 0, 0, true));
        _b.Register(962, 1, new LevelText(deckCount: 2, openedCard: 9).Card("b", F(10, 3), 0, 0, true).Card("c", F(3, 2), 400, 0, true));
        _b.PlayAndDeal(964);
        // Read before the winning tap, so a reward paid by the abandoned win would show as a
        // difference.
        int coins = _b.Player.playerVirtualCurrency;
        _b.Tap("a");                                              // the field is clear; the end check is due in 0.2 s
        Assert.True(_b.Play(962));
        _b.WaitForDeal();
        _b.Run(2f);

        Assert.Empty(_b.Events("result"));
        Assert.Empty(_b.Session.Results);
        Assert.False(_b.Shell.IsShown(_b.Shell.winPanel));
        Assert.Equal(coins, _b.Player.playerVirtualCurrency);
        Assert.False(_b.Game.General_LevelFinished);
    }

    [Fact]
    public void The_win_panel_keeps_its_stars_across_levels()
    {
        _b.Register(964, 1, new LevelText(deckCount: 3, openedCard: 7).Card("a", F(8, 3), 0, 0, true));
        for (int round = 0; round < 2; round++)
        {
            _b.PlayAndDeal(964);
            _b.Tap("a");
            _b.Run(1f);
            // Stops the test at the round that failed, before the stars are counted.
            Assert.True(_b.Shell.IsShown(_b.Shell.winPanel));
            // 1000 of 1000, 2000, 3000: one star lands, at each win (the second start's teardown
            // cleared the first win's star, and that must not stop the second win's).
            Assert.Equal(new[] { "star1Animation(Clone)" }, _b.Shell.starParent!.Transform.Children.Select(t => t.Name));
        }
        // Events add up over both rounds, so two means one result per win.
        Assert.Equal(2, _b.Events("result").Count);
        Assert.Equal(2, _b.Events("star").Count);
    }
}
