/*
 * Sets off blasts, sweeps and other special cards in small levels and checks that each card is
 * affected once, or not at all. The effects run over many frames, so a test taps, steps the scene
 * until they end, and then reads the recorded events and the cards. The "hit" events are the main
 * evidence, as they keep order and repeats. The flag for running effects is static, so the class
 * belongs to the "Scene" collection.
 */
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Board;

/// <summary>Faults of special cards, blasts and sweeps that were found and fixed; one test each.</summary>
[Collection("Scene")]
public sealed class SpecialCardRegressionTests : IDisposable
{
    private readonly Board _b = new();

    public void Dispose() => _b.Dispose();

    private static int F(int value, int suit) => LevelText.Fixed(value, suit);

    private GameManager Gm => _b.Game;

    /// <summary>
    /// Duplicates are kept on purpose: a card hit twice appears twice, which is what the tests look
    /// for.
    /// </summary>
    private List<string> Hits() => _b.Events("hit").Select(e => (string)e["card"]!).ToList();

    /// <summary>
    /// Waits for the running effects to end, failing after a limit of 5, then runs a little longer
    /// so that what follows the last effect is done too. Call it once an effect has started; before
    /// that the wait ends at once.
    /// </summary>
    private void RunOutEffects()
    {
        Assert.True(_b.Scene.RunUntil(() => !GameManager.EffectsRunning, 5), "an effect never ended");
        _b.Run(0.3f);
    }

    /// <summary>
    /// A card that is taken or thrown gets another parent, so the parent tells whether it is still
    /// in play.
    /// </summary>
    private bool OnField(string uid) => _b.Card(uid).Transform.Parent == Gm.fieldCardsParent;

    /// <summary>
    /// "a" and "b" lie 1200 apart, so each blast reaches just one of them, and "keep" stays out of
    /// both so that the field is never empty.
    /// </summary>
    [Fact]
    public void A_blast_that_goes_off_while_another_waits_leaves_the_waiting_blasts_set_alone()
    {
        _b.Register(970, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("a", F(9, 2), -600, 0, true)
            .Card("b", F(10, 2), 600, 0, true)
            .Card("keep", F(3, 1), 0, 500, true));
        _b.PlayAndDeal(970);
        var score0 = Gm.currentScore;

        Gm.FieldBoomEndOfPowerUp(_b.Card("a").Transform.Position, true, false); // collected, waiting (as the dynamite's)
        // Holds on to the collected set itself. The second blast must build a new one; if it
        // refilled this one, "a" would be lost from the waiting blast.
        var waiting = Gm.willBeBoom;
        Gm.FieldBoomEndOfPowerUp(_b.Card("b").Transform.Position, true, true);  // another blast goes off meanwhile
        Assert.Equal(new[] { "b" }, Hits());
        Assert.Equal(new[] { _b.Card("a").Transform }, waiting);

        // The waiting set is passed in explicitly, since without an argument the latest set is
        // used, which by now is that of "b".
        Gm.DetonateCards(false, waiting);
        Assert.Equal(new[] { "b", "a" }, Hits());                // each thrown card counted once
        Gm.DetonateCards(false);                                 // the latest set again: b has left the field
        Assert.Equal(new[] { "b", "a" }, Hits());
        Assert.True(Gm.currentScore > score0);
    }

    /// <summary>
    /// "v" lies in the row swept by "h" and is set off by it. "x" is near enough to that row and to
    /// the column of "v" to be reached by both sweeps, so it could be counted twice.
    /// </summary>
    [Fact]
    public void A_card_in_a_sweeps_row_and_in_the_column_of_a_cleaner_the_sweep_sets_off_is_hit_once()
    {
        _b.Register(971, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("h", -1, 0, 0, true, ("horizontalCleanerCard", "1"))
            .Card("v", -1, 400, 0, true, ("verticalCleanerCard", "1"))
            .Card("x", F(9, 2), 470, 214, true)
            .Card("keep", F(3, 1), -800, 500, true));
        _b.PlayAndDeal(971);
        var x = _b.Card("x").Transform;

        _b.Tap("h");
        bool xInVerticalList = false;
        // The lists are inspected in the very frame in which the vertical sweep is first reported,
        // before its pieces have moved on.
        Assert.True(_b.Scene.RunUntil(() =>
        {
            if (!_b.Events("special").Any(e => (string)e["kind"]! == "vertical")) return false;
            foreach (var piece in Gm.effects.GetComponentsInChildren<BoostEffect>())
                if (piece.Name is "TopPiece" or "BottomPiece" && piece.willBeEffected.Contains(x)) xInVerticalList = true;
            return true;
        }, 2));
        Assert.False(xInVerticalList, "the vertical sweep's list holds a card the first sweep still hits");
        RunOutEffects();

        Assert.Equal(1, Hits().Count(u => u == "x"));
        Assert.Equal(1, Hits().Count(u => u == "v"));
    }

    /// <summary>
    /// "lk" stands in the swept row with a lock on it and also carries "hid". The sweep may spend
    /// itself on the lock only, so the card stays, unscored, and "hid" stays hidden.
    /// </summary>
    [Fact]
    public void A_swept_card_lock_only_loses_its_lock_and_is_neither_scored_nor_releases_what_it_carries()
    {
        _b.Register(972, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("hid", F(6, 4), 600, 500, false)
            .Card("h", -1, 0, 0, true, ("horizontalCleanerCard", "1"))
            .Card("lk", F(9, 2), 400, 0, true, ("lockCard", "1"))
            .Card("keep", F(3, 1), -800, 500, true)
            .Field("hf", "5", willOpen: "lk", lockedCards: "hid"));
        _b.PlayAndDeal(972);
        _b.Tap("h");
        _b.Scene.Step();
        // Read one frame after the tap, so that points for setting off "h" are already included
        // and the later comparison sees only what the sweep adds.
        int score = Gm.currentScore;

        RunOutEffects();

        Assert.True(OnField("lk"));
        Assert.Equal("0", _b.Card("lk").lockCard);
        Assert.Equal("lk", (string)Assert.Single(_b.Events("unlock"))["card"]!);
        Assert.Empty(Hits());
        Assert.Equal(score, Gm.currentScore);
        Assert.False(_b.Card("hid").GameObject.ActiveSelf);      // still hidden under the lock
    }

    /// <summary>
    /// The lock wants three hearts and the sweep removes two, so a double report would empty the
    /// third icon. "rf" is also the balloon's key, which lets the same test count the pops.
    /// </summary>
    [Fact]
    public void A_leaving_card_is_reported_once_to_the_lock_and_the_balloons_and_a_set_off_special_card_only_by_its_late_destruction()
    {
        _b.Register(973, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("held", -1, 600, 500, false)
            .Card("h", -1, 0, 0, true, ("horizontalCleanerCard", "1"))
            .Card("heart", F(9, 3), 400, 0, true)
            .Card("rf", F(5, 3), -400, 0, true, ("isRefresh", "1"))   // a refresh card drawn over a heart's face
            .Card("keep", F(3, 1), -800, 500, true)
            .Lock("L", "3-3-3", 900, 0)
            .Balloon("B", 600, 500)
            .Field("bf", "1", willOpen: "rf", lockedCards: "held"));
        _b.PlayAndDeal(973);
        var pops = new HashSet<Transform>();
        // One pop animation lives for many frames, so its objects are gathered in a set; a second
        // pop would add a second object.
        void CountPops() => pops.UnionWith(Gm.effects.Children.Where(t => t.Name == "balloonAnimation(Clone)"));

        _b.Tap("h");
        // The first 30 frames run in any case, because effects may not have begun yet; 240 is the
        // upper bound.
        for (int i = 0; i < 240 && (GameManager.EffectsRunning || i < 30); i++)
        {
            _b.Scene.Step();
            CountPops();
        }
        RunOutEffects();

        var icons = Gm.lockParent.GetChild(0).GetChild(1);
        // Two hearts left the field, the plain one and the refresh card: two of the three icons are collected.
        Assert.Equal(new[] { "suit_kupa_empty", "suit_kupa_empty", "suit_kupa" }, icons.Children.Select(t => t.GetComponent<SpriteRenderer>()!.Sprite!.Name));
        Assert.Single(pops);                                   // the set-off refresh card popped its balloon once
        Assert.Empty(_b.Level.tempKeyCards);
        Assert.Contains("rf", Hits());
    }

    /// <summary>
    /// With its count at 1, "c2" would run out on the first move if it were counted, and "g2" could
    /// get a new value. "b" stays on the field throughout, so part 2 is not brought in.
    /// </summary>
    [Fact]
    public void Count_downs_and_re_deals_leave_a_later_parts_cards_in_their_container_alone()
    {
        _b.Register(974, 1, new LevelText(deckCount: 4, openedCard: 7)
            .Card("a", F(8, 3), -400, 0, true)
            .Card("b", F(12, 2), 400, 0, true));
        _b.Register(974, 2, new LevelText(deckCount: 4)
            .Card("c2", F(5, 1), -300, 0, true, ("counterNumber", "1"))
            .Card("g2", F(6, 1), 300, 0, true, ("isShifting", "1")));
        _b.PlayAndDeal(974);
        var c2 = _b.Card("c2");
        var g2 = _b.Card("g2");
        // The waiting cards are already in these lists, so being listed cannot be what decides;
        // the moves below must pass over them for another reason.
        Assert.Contains(c2.Transform, Gm.counterCards);
        Assert.Contains(g2.Transform, Gm.changingCards);

        _b.Tap("a");
        _b.Settle();
        _b.Draw();
        _b.Settle();

        Assert.Equal("1", c2.counterNumber);
        Assert.True(c2.isActive);
        Assert.NotSame(Gm.garbageParent, c2.Transform.Parent);
        Assert.Equal(6, g2._cardnumber);
        Assert.DoesNotContain(g2, Gm.list_B);
        Assert.Empty(_b.Events("counter"));
        Assert.Empty(_b.Events("revalue"));
    }

    /// <summary>
    /// Taking the card must remove it from the list completely. With two entries, one could survive
    /// the take and a later draw would change the 8 already on the pile.
    /// </summary>
    [Fact]
    public void A_changing_card_drawn_twice_is_listed_once_so_the_pile_keeps_the_taken_cards_value()
    {
        _b.Register(975, 1, new LevelText(deckCount: 4, openedCard: 7)
            .Card("take", F(8, 3), -400, 0, true, ("isShifting", "1"))
            .Card("b", F(12, 2), 400, 0, true));
        _b.PlayAndDeal(975);
        var take = _b.Card("take");
        Gm.CardSpriteChanger(take);                              // drawn face up a second time
        Assert.Equal(1, Gm.changingCards.Count(t => t == take.Transform));

        _b.Tap("take");
        _b.Settle();
        _b.Draw();
        _b.Settle();
        _b.Draw();
        _b.Settle();

        Assert.Equal(8, take._cardnumber);
        Assert.DoesNotContain(take.Transform, Gm.changingCards);
        Assert.DoesNotContain(_b.Events("revalue"), e => (string)e["card"]! == "take");
    }

    /// <summary>
    /// "hid1" stands in the swept row and "hid2" exactly where the blast goes off, so both are
    /// within reach and only their hidden state spares them.
    /// </summary>
    [Fact]
    public void Hidden_cards_not_yet_released_enter_no_blast_or_sweep()
    {
        _b.Register(976, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("hid1", F(6, 4), 400, 0, true)
            .Card("hid2", F(7, 4), -200, -300, true)
            .Card("h", -1, 0, 0, true, ("horizontalCleanerCard", "1"))
            .Card("carrier", F(3, 1), -800, 500, true)
            .Field("hf", "5", willOpen: "carrier", lockedCards: "hid1-hid2"));
        _b.PlayAndDeal(976);

        _b.Tap("h");
        RunOutEffects();
        Gm.FieldBoomEndOfPowerUp(_b.Card("hid2").Transform.Position, true, true);

        Assert.Empty(Hits());
        Assert.All(new[] { "hid1", "hid2" }, u => Assert.False(_b.Card(u).GameObject.ActiveSelf));
    }

    /// <summary>
    /// "n" is the control: its new value proves that the refresh ran, so the unchanged double card
    /// was passed over and not merely missed.
    /// </summary>
    [Fact]
    public void A_refresh_leaves_double_cards_with_the_values_their_glyphs_show()
    {
        _b.Register(977, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("dbl", 1234, -400, 0, true)
            .Card("n", F(9, 2), 400, 0, true)
            .Card("rf", -1, 0, 300, true, ("isRefresh", "1")));
        _b.PlayAndDeal(977);
        var dbl = _b.Card("dbl");
        var before = (dbl._cardnumber, dbl._secondCardnumber, dbl.cardTypeNumber, dbl.secondCardTypeNumber);

        _b.Tap("rf");
        RunOutEffects();

        Assert.Equal(before, (dbl._cardnumber, dbl._secondCardnumber, dbl.cardTypeNumber, dbl.secondCardTypeNumber));
        Assert.Equal(new[] { "n" }, _b.Events("revalue").Select(e => (string)e["card"]!));
        Assert.Null(dbl.cardSprite);
    }

    /// <summary>
    /// The sweep takes "l" and "r" and leaves "stuck", a 3 that does not fit on the 7. With no deck
    /// the level is lost, but this must not be announced while cards are still being cleared.
    /// </summary>
    [Fact]
    public void With_an_empty_deck_a_sweep_still_clearing_opens_no_buy_cards_popup_until_it_ends()
    {
        _b.Register(978, 1, new LevelText(deckCount: -1, openedCard: 7)
            .Card("l", F(12, 2), -400, 0, true)
            .Card("h", -1, 0, 0, true, ("horizontalCleanerCard", "1"))
            .Card("r", F(13, 2), 400, 0, true)
            .Card("stuck", F(3, 1), 0, -500, true));
        _b.PlayAndDeal(978);
        Assert.Equal(0, Gm.deckHolder.ChildCount);

        _b.Tap("h");
        Assert.True(_b.Scene.RunUntil(() => Hits().Count > 0, 1));
        _b.Run(0.5f);                                            // the first hit's end check has come and gone
        Assert.True(GameManager.EffectsRunning);
        Assert.False(_b.Shell.IsBuyCardsPopupShown);

        Assert.True(_b.Scene.RunUntil(() => !GameManager.EffectsRunning, 3));
        // Gives the check for a lost level time to run after the sweep before the popup is looked
        // for.
        _b.Run(0.6f);
        Assert.True(_b.Shell.IsBuyCardsPopupShown);              // the loss comes once the sweep has ended
        // Just "l" and "r" count as hits; the cleaner itself and the card outside its row do not.
        Assert.Equal(2, Hits().Count);
    }
}
