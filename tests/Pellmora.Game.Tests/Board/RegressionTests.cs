/*
 * Plays small levels from start to finish and checks what the game is left with. Each test writes
 * a level as text, registers it under an id and a part number, deals it, then taps or draws, and
 * reads cards, managers, events and logs. Taps only start things: turning, flying and popups need
 * scene time, so checks on them follow a Settle, Run or RunUntil. The levels are built so that the
 * pile's value decides which cards are moves, a neighbour of that value being takeable. Managers
 * are reached through static instances, which is why the class belongs to the "Scene" collection.
 */
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Board;

/// <summary>Faults found and mended in play, each pinned by the game situation that showed it.</summary>
[Collection("Scene")]
public sealed class RegressionTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, inline data rows included, so no case sees
    /// the board of another and level ids need only be distinct within a test.
    /// </summary>
    private readonly Board _b = new();

    public void Dispose() => _b.Dispose();

    private static int F(int value, int suit) => LevelText.Fixed(value, suit);

    /// <summary>
    /// Makes the next draw predictable by writing a value into the last child of the deck holder,
    /// which is the top card, and marking it as assigned. Call it after the deal and before the
    /// draw, with at least one card in the deck, or there is no child to fetch.
    /// </summary>
    private void FixTopDeckCard(int value)
    {
        var deck = _b.Game.deckHolder;
        var top = deck.GetChild(deck.ChildCount - 1).GetComponent<Card>()!;
        top._cardnumber = value;
        top.isAssigned = true;
    }

    // ---- a deck count below -1 ----

    [Theory]
    [InlineData(-2)]
    [InlineData(-40)]
    public void A_deck_count_below_minus_one_deals_no_deck_and_still_opens_play(int deckCount)
    {
        // The only field card is an 8 beside the opened 7, so the tap at the end succeeds only if
        // play really opened.
        _b.Register(970, 1, new LevelText(deckCount, openedCard: 7).Card("a", F(8, 3), 0, 0, true));
        _b.PlayAndDeal(970);

        Assert.Empty(_b.Game.deckHolder.Children);
        // Both inputs, -2 and -40, must end as -1, the value other tests here pass for a level
        // without a deck.
        Assert.Equal(-1, _b.Game.deckCount);
        Assert.Equal("1", _b.Pile!.isOpen);
        Assert.Contains(_b.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("deckCount"));
        _b.Tap("a");
        Assert.Same(_b.Pile, _b.Card("a"));
    }

    // ---- a special card set off without a value of its own ----

    [Theory]
    [InlineData("extraCardRange", "2", 1)]
    [InlineData("extraCardRange", "2", 2)]
    [InlineData("extraCardRange", "1", 3)]
    [InlineData("isfieldCleanerCard", "1", 4)]
    [InlineData("verticalCleanerCard", "1", 5)]
    public void A_special_card_set_off_deals_the_card_it_uncovers_against_the_pile_card(string kind, string value, int seed)
    {
        // The uncovered card's value is drawn at random, so each row fixes its own seed to make a
        // failure repeatable.
        GameRandom.Seed(seed);
        // Every value a chain, nothing else open: the uncovered card must be next to the pile's 7.
        _b.Register(971, 1, new LevelText(deckCount: 2, openedCard: 7).Set("pcDif", 5)
            .Card("low", -1, 0, 0, false)
            .Card("sp", -1, 0, -112, true, (kind, value)));
        _b.PlayAndDeal(971);
        var low = _b.Card("low");
        // Guards the setup: with no valued card open on the field, the pile's 7 is the only thing
        // the new value can be matched to, which leaves 6 or 8.
        Assert.Empty(_b.Game.list_B);

        _b.Tap("sp");

        // The value is read before Settle because the tap itself must deal it; only the turning of
        // the face takes scene time.
        Assert.Contains(low._cardnumber, new[] { 6, 8 });
        Assert.DoesNotContain(_b.Logs, l => l.Message.Contains("out of range"));
        _b.Settle();
        Assert.Equal("1", low.isOpen);
        Assert.Equal(GameArt.FaceName(low._cardnumber, low.cardTypeNumber), GameManager.FaceImage(low).Sprite!.Name);
    }

    // ---- face down is the card's state, not its back image ----

    [Fact]
    public void A_special_card_set_off_turns_uncovered_face_down_cards_whatever_back_they_show()
    {
        // "sup" and "gold" sit 80 to either side of "x" and 112 above it, so both are covered by
        // it and one tap uncovers the two together.
        _b.Register(972, 1, new LevelText(deckCount: 2, openedCard: 7)
            .Card("sup", -1, -80, 0, false, ("isSupport", "1"))
            .Card("gold", -1, 80, 0, false, ("isGold", "1"))
            .Card("x", -1, 0, -112, true, ("extraCardRange", "1")));
        _b.PlayAndDeal(972);
        var sup = _b.Card("sup");
        var gold = _b.Card("gold");
        // Pins the precondition that the two backs differ from each other. If they matched, the
        // test could pass even where turning depended on the back image.
        Assert.Equal("supportSprite", GameManager.Image(sup).Sprite!.Name);
        Assert.Equal("goldBG", GameManager.Image(gold).Sprite!.Name);

        _b.Tap("x");
        // Both cards were written with -1, meaning no value yet, so a number from 2 to 14 shows
        // that one was dealt on uncovering.
        Assert.InRange(sup._cardnumber, 2, 14);
        Assert.InRange(gold._cardnumber, 2, 14);
        _b.Settle();

        Assert.Equal("1", sup.isOpen);
        Assert.Equal(GameArt.FaceName(sup._cardnumber, sup.cardTypeNumber), GameManager.FaceImage(sup).Sprite!.Name);
        Assert.Equal("1", gold.isOpen);
        Assert.Equal(GameArt.GoldFaceName(gold._cardnumber, gold.cardTypeNumber), GameManager.FaceImage(gold).Sprite!.Name);
        Assert.Equal("goldSpriteBG", GameManager.Image(gold).Sprite!.Name);
    }

    // ---- the continue ----

    private void Lose()
    {
        // Taking the 8 leaves a Queen (12), which is no neighbour of 8, and a deck count of -1
        // leaves nothing to draw. The level is therefore lost after a single tap, and the popup
        // offering the continue follows.
        _b.Register(973, 1, new LevelText(deckCount: -1, openedCard: 7).Card("a", F(8, 3), -300, 0, true).Card("q", F(12, 2), 300, 0, true));
        _b.PlayAndDeal(973);
        _b.Tap("a");
        Assert.True(_b.Scene.RunUntil(() => _b.PopupShown, 2));
    }

    /// <summary>
    /// The refusal must leave everything as the loss left it: coins at 500, price multiplier at 1,
    /// clicks still accepted and the popup still up, so that the player is not stuck.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_continue_that_would_give_no_cards_is_refused_without_charging(int gained)
    {
        Lose();
        _b.Player.playerVirtualCurrency = 500;
        _b.Settings.RESUME_GAME_GAINED_CARD_COUNT = gained;

        _b.Game.BuyExtraCard();

        Assert.Equal(500, _b.Player.playerVirtualCurrency);
        Assert.Empty(_b.Game.deckHolder.Children);
        Assert.Equal(1, _b.Game.REQUIRED_COIN_FOR_RESUME_MULTIPLIER);
        Assert.True(_b.Game.semiClick);
        Assert.True(_b.PopupShown);
        Assert.Contains(_b.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("continue"));
    }

    /// <summary>
    /// One purchase at multiplier 1 costs 100, so 500 becomes 400 and the multiplier 2. If the
    /// second click counted, the coins would fall further and the multiplier would rise again, so
    /// all three checks together show that one purchase went through.
    /// </summary>
    [Fact]
    public void A_second_click_while_the_bought_cards_fly_is_ignored()
    {
        Lose();
        _b.Player.playerVirtualCurrency = 500;

        _b.Game.BuyExtraCard();
        // Advances just far enough that the first purchase is under way but its cards are still in
        // flight when the second click comes.
        _b.Run(0.3f);
        _b.Game.BuyExtraCard();

        Assert.Equal(400, _b.Player.playerVirtualCurrency);
        Assert.Equal(5, _b.Game.deckHolder.ChildCount);
        Assert.Equal(2, _b.Game.REQUIRED_COIN_FOR_RESUME_MULTIPLIER);
    }

    // ---- cards held back by a field item ----

    [Theory]
    [InlineData("shifting", false)]   // "held" waits in the second group
    [InlineData("balloon", false)]    // "held" waits behind a balloon
    [InlineData("none", true)]        // the same card in play: it shakes and it is a move
    public void Only_cards_in_play_shake_as_missed_moves_and_count_as_moves_left(string heldBy, bool inPlay)
    {
        // Against a 7 only "held" (8) can be a move; 12 and 3 cannot. The deck has one card, so
        // once it is drawn the outcome rests on whether "held" counts.
        var text = new LevelText(deckCount: 1, openedCard: 7)
            .Card("q", F(12, 2), -300, 0, true)
            .Card("held", F(8, 3), 300, 0, true)
            .Card("key", F(3, 1), -600, 0, true);
        // A dash joins the cards of one group, so "q" and "key" form the first group, which is
        // lit, and "held" alone forms the second.
        if (heldBy == "shifting") text.Field("sf", "6", groups: new[] { "q-key", "held" });
        if (heldBy == "balloon") text.Balloon("B", 300, 0).Field("bf", "1", willOpen: "key", lockedCards: "held");
        _b.Register(974, 1, text);
        _b.PlayAndDeal(974);
        var held = _b.Card("held");
        Assert.Equal(inPlay, held.isActive);
        // Notes are counted rather than flagged, so that a note shown twice for one missed move
        // would fail too.
        int notes = 0;
        TutorialManager.instance.NoteShown += _ => notes++;

        FixTopDeckCard(7);                // the pile stays a 7: an 8 would still be a move
        _b.Draw();

        // Checked straight after the draw, while the shake and the sound are still running; the
        // later Run would let them finish.
        Assert.Equal(inPlay, Tweens.IsTweening(held.Transform));
        Assert.Equal(inPlay ? 1 : 0, notes);
        Assert.Equal(inPlay, AudioPlayer.instance.wrongMoveSound!.IsPlaying);
        _b.Run(1f);
        // The opposite of the checks above: a held back 8 is no move, so with the deck empty the
        // game is lost, whereas an 8 in play keeps it going.
        Assert.Equal(!inPlay, _b.PopupShown);
        Assert.Equal(!inPlay, _b.Game.IsGameFailed());
    }

    // ---- the lock's open state ----

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_lock_opened_in_one_level_opens_nothing_in_the_next(bool firstWon, bool nextHasLock)
    {
        // The first level: taking the heart opens its lock. With a hearts goal of 2 it is not won yet.
        var first = new LevelText(deckCount: 2, openedCard: 7)
            .Card("h", F(8, 3), -300, 0, true)
            .Card("c", F(12, 2), 300, 0, true)
            .Lock("L", "3", 900, 0);
        // Without these goals, opening the lock wins the level even though "c" is still on the
        // field. Switching off the clear-all goal and asking for two hearts, where the level has
        // just one, keeps it unfinished with the lock open.
        if (!firstWon) first.Goal("clearAllCards", "0").Goal("clearHearts", 2);
        _b.Register(975, 1, first);
        var next = new LevelText(deckCount: 2, openedCard: 9)
            .Card("a", F(10, 3), -300, 0, true)
            .Card("b", F(3, 2), 300, 0, true);
        if (nextHasLock) next.Lock("L", "1", 900, 0);
        _b.Register(976, 1, next);

        _b.PlayAndDeal(975);
        _b.Tap("h");
        Assert.True(LockManager.instance.lockOpened);
        _b.Run(1f);
        Assert.Equal(firstWon ? 1 : 0, _b.Events("result").Count);
        Assert.Equal(!firstWon, LockManager.instance.lockOpened);  // a won level's lock is gone, and with it its open state

        // The second level is dealt on the same board, so a leftover open state would be seen
        // here. It must be closed whether the first level was won or abandoned.
        _b.PlayAndDeal(976);
        Assert.False(LockManager.instance.lockOpened);
        if (nextHasLock)
        {
            FixTopDeckCard(5);           // a draw collects no suit
            _b.Draw();
        }
        else _b.Tap("a");
        _b.Run(1.5f);

        // Events of both levels add up in one list, so a count of 1 is the first level's win and 0
        // means neither ended. The second level must add nothing.
        Assert.Equal(firstWon ? 1 : 0, _b.Events("result").Count);
        Assert.False(_b.Game.General_LevelFinished);
        Assert.False(_b.Shell.IsShown(_b.Shell.winPanel));
    }

    // ---- goals met while the lock stays closed ----

    [Theory]
    [InlineData(false)]   // clear every card: the field is empty
    [InlineData(true)]    // a hearts goal of 1, met, with a Queen stuck on the field
    public void Goals_met_with_the_lock_still_closed_and_no_move_left_are_offered_the_continue(bool countedGoal)
    {
        // The lock asks for suit 4 and the one takeable card is of suit 3, so it cannot open.
        // Afterwards the field is empty, or holds a Queen that does not fit on the 8, and there is
        // no deck.
        var text = new LevelText(deckCount: -1, openedCard: 7)
            .Card("h", F(8, 3), -300, 0, true)
            .Lock("L", "4", 900, 0);
        if (countedGoal) text.Goal("clearAllCards", "0").Goal("clearHearts", 1).Card("q", F(12, 2), 300, 0, true);
        _b.Register(977, 1, text);
        _b.PlayAndDeal(977);

        _b.Tap("h");
        Assert.True(_b.Goals.GoalsAchieved());
        Assert.False(LockManager.instance.lockOpened);
        Assert.True(_b.Scene.RunUntil(() => _b.PopupShown, 2), "the player was left waiting");
        Assert.Empty(_b.Events("result"));
        Assert.False(_b.Game.General_LevelFinished);
    }

    // ---- a later part's own lock, balloons and field items ----

    [Fact]
    public void A_later_parts_lock_balloon_and_field_items_wait_in_its_container_and_come_in_with_it()
    {
        // Both parts use the id "k" on purpose, to show that the key of part 2 is not confused
        // with the card of part 1. The values run 8, 9, 10 from the opened 7, so each tap is a
        // legal take.
        _b.Register(978, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("k", F(8, 3), -300, 0, true)
            .Card("m", F(9, 3), 300, 0, true));
        _b.Register(978, 2, new LevelText(deckCount: 3)
            .Card("k", F(10, 2), -300, 0, true)
            .Card("z", -1, 300, 0, false)
            .Lock("L2", "4", 900, 0)
            .Balloon("B2", 300, 0)
            .Field("bf", "1", willOpen: "k", lockedCards: "z"));
        _b.PlayAndDeal(978);
        var gm = _b.Game;
        var container = gm.sublevelParent.GetChild(0);
        // Looks only inside the waiting container, because a search by id alone would find the "k"
        // of part 1 while both exist.
        Card Part2(string uid) => container.Children.Select(t => t.GetComponent<Card>()).OfType<Card>().Single(c => c.Name == "CardBG-" + uid);
        var key2 = Part2("k");
        var z = Part2("z");
        var lock2 = container.Children.Single(t => t.GetComponent<Lock>() is not null);
        var balloon2 = container.Children.Single(t => t.Name == "obRef");

        // While part 2 waits, its lock, balloon and key lists must not be entered in the live
        // field, or the moves of part 1 would act on them.
        Assert.Empty(gm.lockParent.Children);
        Assert.Empty(gm.obstacles.Children);
        Assert.Empty(_b.Level.willOpenCards);
        Assert.Empty(_b.Level.lockedCards);
        Assert.False(z.isActive);
        Assert.True(key2.Transform.GetChild(GameManager.NeedleChild).GameObject.ActiveSelf);
        Assert.False(_b.Card("k").Transform.GetChild(GameManager.NeedleChild).GameObject.ActiveSelf);

        _b.Tap("k");                                   // part 1's "k" is not part 2's key
        _b.Settle();
        Assert.True(balloon2.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0.75f, 0.75f, 0.75f), balloon2.LocalScale);
        _b.Tap("m");
        // Waits for the whole handover and not just the new parent: clicks must be accepted again
        // and the key must have finished turning, or the tap below could come too early.
        Assert.True(_b.Scene.RunUntil(() => key2.Transform.Parent == gm.fieldCardsParent && gm.generalClick && key2.isOpen == "1" && !key2.isRotating, 4));

        // Same object, not merely an equal one: the waiting lock and balloon are moved into the
        // field rather than built again.
        Assert.Same(lock2, gm.lockParent.GetChild(0));
        Assert.Same(balloon2, gm.obstacles.GetChild(0));
        Assert.Equal(new[] { key2 }, _b.Level.willOpenCards);
        Assert.Equal(new[] { z }, _b.Level.lockedCards);
        Assert.False(z.isActive);

        gm.TapCard(key2);                              // part 2's key pops part 2's balloon
        _b.Settle(1f);
        Assert.False(balloon2.GameObject.ActiveSelf);
        Assert.True(z.isActive);
        Assert.Equal("1", z.isOpen);
        Assert.InRange(z._cardnumber, 2, 14);
        Assert.Empty(_b.Errors);
    }

    [Fact]
    public void A_later_parts_shifting_field_leaves_the_field_alone_until_the_part_comes_in_and_then_shows_every_group()
    {
        // Part 1 is cleared by taking 8 and then 9, which brings in part 2, whose 10 and 11 carry
        // the chain on through both groups.
        _b.Register(979, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("k", F(8, 3), -300, 0, true)
            .Card("m", F(9, 3), 300, 0, true));
        _b.Register(979, 2, new LevelText(deckCount: 3)
            .Card("a", F(10, 2), -300, 0, true)
            .Card("b", F(11, 2), 300, 0, true)
            .Field("sf", "6", groups: new[] { "a", "b" }));
        _b.PlayAndDeal(979);
        var gm = _b.Game;

        Assert.Null(_b.Level.shiftingFields);                     // part 1 has no groups, and part 2's wait
        Assert.True(_b.Card("k").isActive && _b.Card("m").isActive);
        // A white tint means undimmed. Had the groups of part 2 been applied early, the cards of
        // part 1 would belong to none of them.
        Assert.Equal(Color.White, GameManager.Image(_b.Card("m")).Color);

        _b.Tap("k");
        _b.Settle();
        _b.Tap("m");
        var a = _b.Card("a");
        var b = _b.Card("b");
        Assert.True(_b.Scene.RunUntil(() => a.Transform.Parent == gm.fieldCardsParent && gm.generalClick && !a.isRotating && !b.isRotating, 4));

        Assert.NotNull(_b.Level.shiftingFields);
        Assert.Equal(0, _b.Level.activeFieldNumber);
        Assert.True(a.isActive);
        Assert.False(b.isActive);
        // Taking "a" (10 on 9) empties the first group, which lights the second and makes "b"
        // active and turned.
        _b.Tap("a");
        _b.Settle();
        Assert.True(b.isActive);
        Assert.Equal("1", b.isOpen);
        Assert.True(GameManager.FaceShown(b));
        Assert.Equal(GameArt.FaceName(11, 2), GameManager.FaceImage(b).Sprite!.Name);  // its face, not the waiting back
        Assert.Equal("cardBG_Open", GameManager.Image(b).Sprite!.Name);
        // The 11 goes on the 10 and clears the last card of the last part, so exactly one result
        // is reported, as a win.
        _b.Tap("b");
        _b.Run(1.5f);
        Assert.True((bool)Assert.Single(_b.Events("result"))["won"]!);
    }

    [Fact]
    public void A_card_lock_broken_on_a_shifting_field_turns_the_uncovered_cards_of_the_group_it_lights()
    {
        // "d" lies under "top" and waits in the third group; taking "top" uncovers it while it is dimmed,
        // and breaking the lock (a draw, no take) is the move that lights it.
        _b.Register(980, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("d", -1, 0, 100, false)
            .Card("top", F(8, 3), 0, 0, true)
            .Card("lk", F(9, 2), 600, 0, true, ("lockCard", "1"))
            .Card("q", F(13, 1), -600, 0, true)
            .Field("sf", "6", groups: new[] { "top", "lk", "d-q" }));
        _b.PlayAndDeal(980);
        var d = _b.Card("d");

        _b.Tap("top");
        _b.Settle();
        // An empty list means that no card covers "d" any longer. Being uncovered is not enough to
        // turn it; its group must be lit as well.
        Assert.Empty(d.isclickable);
        Assert.False(d.isActive);
        Assert.Equal("0", d.isOpen);                 // dimmed: it waits for its group

        // "lk" belongs to the second group, lit by taking "top". The tap only removes its lock,
        // yet that is enough to light the third group.
        _b.Tap("lk");
        _b.Settle();

        Assert.Equal("0", _b.Card("lk").lockCard);
        Assert.True(d.isActive);
        Assert.Equal("1", d.isOpen);                 // lit and uncovered: it turns as the lock breaks
        Assert.InRange(d._cardnumber, 2, 14);
        Assert.True(GameManager.FaceShown(d));
    }
}
