/*
 * Checks that undoing a take restores the whole board and not just the card, and that a retake
 * then behaves like the first take. The usual path is to register a level, deal it, tap a card,
 * let it settle, press undo and compare flags, parents, lists and logged events with the state
 * before the take; several tests then tap the card again. Some tests press undo or retake while
 * movements or the end check are still pending, and these depend on exact waits. The opened card
 * is a 7 throughout, so an 8 is the usual first take.
 */
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Board;

/// <summary>
/// What a replayed take puts back on the board: covered cards, lock icons and open locks, balloons
/// and the cards they hold back, hidden cards, shifting groups, jokers and changing cards; and the
/// moments at which nothing can be taken back any more.
/// </summary>
[Collection("Scene")]
public sealed class UndoReplayTests : IDisposable
{
    private readonly Board _b = new();

    public void Dispose() => _b.Dispose();

    private static int F(int value, int suit) => LevelText.Fixed(value, suit);

    private GameManager Gm => _b.Game;
    private ButtonManager Bm => _b.Shell;

    private void Undo()
    {
        // Input comes back within 0.25 s of an undo, so 0.6 s is enough for the card to be home
        // and for the next tap to count. Tests that look at the moments in between call UndoButton
        // themselves.
        Bm.UndoButton();
        _b.Run(0.6f);
    }

    [Fact]
    public void The_cards_a_take_turned_up_turn_down_and_are_covered_again_and_a_retake_turns_them_up_unchanged()
    {
        // "top" lies on two face-down cards and on a face-up Queen.
        _b.Register(970, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("d1", F(5, 1), -90, 0, false)
            .Card("d2", -1, 90, 0, false)
            .Card("u", F(12, 4), 0, 300, true)
            .Card("top", F(8, 3), 0, 120, true));
        _b.PlayAndDeal(970);
        var d1 = _b.Card("d1");
        var d2 = _b.Card("d2");
        var u = _b.Card("u");
        var top = _b.Card("top");

        _b.Tap("top");
        _b.Settle();
        Assert.Equal(("1", "1"), (d1.isOpen, d2.isOpen));
        // "d2" is a random card that gets its value when it first turns up. The value is kept here
        // because a retake must show the same card and not draw a new one.
        int dealt = d2._cardnumber;
        var firstTake = _b.Events("take")[0];

        Undo();
        Assert.Equal(("0", "0", "1"), (d1.isOpen, d2.isOpen, u.isOpen));   // the Queen was face up before: it stays up
        // Both cover lists must name "top" again; a card missing from them would count as free
        // while it still lies underneath.
        foreach (var c in new[] { d1, d2, u })
        {
            Assert.Contains(top, c.isclickable);
            Assert.Contains(top, c.aboveTemp);
        }
        Assert.Equal(Gm.fieldCardsParent, top.Transform.Parent);
        // The last child is drawn on top, so the returned card must come last to cover the others
        // again.
        Assert.Same(top.Transform, Gm.fieldCardsParent.GetChild(Gm.fieldCardsParent.ChildCount - 1));
        var line = Assert.Single(_b.Events("undo"));
        // The event names the card that went back, the 8 of suit 3, and the pile's value after the
        // undo, 7.
        Assert.Equal(("take", 8, 3, 7), ((string)line["kind"]!, (int)line["value"]!, (int)line["suit"]!, (int)line["pile"]!));
        // Only the 8 is open to play: "d1" and "d2" are face down again and the Queen is covered.
        Assert.Equal(new[] { 8 }, Board.Ints(line["open"]));

        _b.Tap("top");
        _b.Settle();
        Assert.Equal(("1", "1"), (d1.isOpen, d2.isOpen));
        Assert.Equal(dealt, d2._cardnumber);
        // Comparing the whole JSON text covers every logged field of the take, not just the card's
        // value.
        Assert.Equal(firstTake.ToJsonString(), _b.Events("take")[1].ToJsonString());
    }

    [Fact]
    public void An_undo_right_after_a_take_lands_the_card_on_the_field_and_holds_input_until_it_is_there()
    {
        _b.Register(971, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("a", F(8, 3), -300, 100, true)
            .Card("q", F(12, 4), 300, 0, true));
        _b.PlayAndDeal(971);
        var a = _b.Card("a");
        var start = a.Transform.Position;

        _b.Tap("a");
        _b.Run(0.1f);
        // Pressed 0.1 s into the flight, so the undo has to break off the take's own tweens before
        // it sends the card back.
        Bm.UndoButton();
        Assert.False(a.isMoving);
        Assert.False(Gm.generalClick);
        Assert.False(Gm.semiClick);
        _b.Run(0.1f);
        // Input is still held 0.1 s after the undo and must be free at 0.25 s; in between the card
        // lands.
        Assert.False(Gm.generalClick || Gm.semiClick);
        _b.Run(0.15f);
        Assert.True(Gm.generalClick && Gm.semiClick);
        // The extra half second would let a leftover tween of the broken-off take pull the card
        // away again.
        _b.Run(0.5f);
        Assert.Equal(Gm.fieldCardsParent, a.Transform.Parent);
        Assert.Equal(start.X, a.Transform.Position.X, 3);
        Assert.Equal(start.Y, a.Transform.Position.Y, 3);
        Assert.Equal(7, _b.Pile!._cardnumber);
    }

    [Theory]
    [InlineData(false)]   // undo within the 0.2 s before the end check
    [InlineData(true)]    // undo, then a draw and its end check
    public void Taking_back_the_take_that_opened_the_lock_closes_it_again_and_wins_nothing(bool drawAfter)
    {
        // The chain 8, 9, 10, 11 plays on the opened 7 and also supplies what the lock wants: two
        // cards of suit 2 and one of suit 4. "g" meets the gold goal, so the lock is the last
        // thing between the player and a win, while "q" keeps the field from being empty.
        _b.Register(972, 1, new LevelText(deckCount: 4, openedCard: 7).Goal("clearAllCards", "0").Goal("clearGolds", "1")
            .Card("g", F(8, 3), -750, 0, true, ("isGold", "1"))
            .Card("c1", F(9, 2), -450, 0, true)
            .Card("c2", F(10, 2), -150, 0, true)
            .Card("s", F(11, 4), 150, 0, true)
            .Card("q", F(5, 1), 450, 0, true)
            .Lock("L", "2-2-4", -800, 300));
        _b.PlayAndDeal(972);
        foreach (var u in new[] { "g", "c1", "c2" })
        {
            _b.Tap(u);
            _b.Settle();
        }
        Assert.Empty(_b.Events("result"));
        var lockObject = Gm.lockParent.GetChild(0);
        // The third icon of the lock, index 2, belongs to the last entry of "2-2-4", the suit that
        // "s" supplies.
        var spade = lockObject.GetChild(1).GetChild(2).GetComponent<SpriteRenderer>()!;

        _b.Tap("s");
        Assert.True(LockManager.instance.lockOpened);
        // No time runs between the tap and the undo, so the end check that the opening set off is
        // still waiting when the lock closes again.
        Bm.UndoButton();
        Assert.False(LockManager.instance.lockOpened);
        Assert.Equal("suit_maca", spade.Sprite!.Name);
        _b.Run(0.6f);
        // Full opacity after 0.6 s shows that no fade-out of the opened lock is still working on
        // it.
        Assert.Equal(1f, lockObject.GetComponent<SpriteRenderer>()!.Color.A, 2);
        if (drawAfter)
        {
            // The draw starts an end check of its own, which must find the lock closed and the
            // level unfinished.
            _b.Draw();
            _b.Run(1f);
        }
        Assert.Empty(_b.Events("result"));
        Assert.False(Gm.General_LevelFinished);
        Assert.Equal(1, Gm.lockParent.ChildCount);
    }

    [Fact]
    public void Taking_back_the_last_balloons_pop_holds_its_cards_back_and_a_retake_during_the_fade_in_pops_it_again()
    {
        _b.Register(973, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("k", F(8, 3), -600, 0, true)
            .Card("held", F(5, 2), 600, 300, false)
            .Card("q", F(12, 4), 0, -300, true)
            .Balloon("B", 600, 300)
            .Field("bf", "1", willOpen: "k", lockedCards: "held"));
        _b.PlayAndDeal(973);
        var held = _b.Card("held");
        var balloon = Gm.obstacles.GetChild(0);

        _b.Tap("k");
        _b.Settle(1f);
        Assert.True(held.isActive);
        Assert.Equal("1", held.isOpen);
        // The popped balloon is only switched off, not destroyed, which is what lets the undo
        // bring the same object back.
        Assert.False(balloon.GameObject.ActiveSelf);

        // Called without the helper, because the next checks are about what changes at once,
        // before any time runs.
        Bm.UndoButton();
        Assert.True(balloon.GameObject.ActiveSelf);
        Assert.False(held.isActive);
        // "k" must be listed as a key card again, or taking it a second time would not pop the
        // balloon.
        Assert.Equal(new[] { "k" }, _b.Level.tempKeyCards.Select(c => c.Name.Replace("CardBG-", "")));
        Assert.True(_b.Card("k").Transform.GetChild(GameManager.NeedleChild).GameObject.ActiveSelf);
        _b.Run(0.3f);                                             // the card is back; the balloon still fading in
        // A half-transparent balloon proves that the retake below really falls within the fade-in.
        Assert.InRange(balloon.GetComponent<SpriteRenderer>()!.Color.A, 0.1f, 0.9f);
        Assert.Equal("0", held.isOpen);

        _b.Tap("k");
        Assert.Equal(2, _b.Events("balloon").Count);
        // The pop has to win over the fade-in: a fade that ran on could leave the balloon visible
        // and the card held back.
        _b.Settle(1f);
        Assert.False(balloon.GameObject.ActiveSelf);
        Assert.True(held.isActive);
        Assert.Equal("1", held.isOpen);
    }

    [Fact]
    public void A_balloon_field_without_held_cards_takes_a_pop_back_without_fault()
    {
        _b.Register(974, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("k", F(8, 3), -600, 0, true)
            .Card("q", F(12, 4), 0, -300, true)
            .Balloon("B", 600, 300)
            .Field("bf", "1", willOpen: "k", lockedCards: ""));
        _b.PlayAndDeal(974);
        _b.Tap("k");
        _b.Settle(1f);
        // The field holds no cards back, so the undo finds nothing to lock again and must still
        // restore the balloon and its key card.
        Undo();
        Assert.Empty(_b.Errors);
        Assert.True(Gm.obstacles.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(Gm.fieldCardsParent, _b.Card("k").Transform.Parent);
    }

    [Fact]
    public void Hidden_cards_a_take_released_hide_again_and_come_out_once_on_the_retake()
    {
        _b.Register(975, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("hid", F(6, 4), 400, 0, true)
            .Card("carrier", F(8, 1), -400, 300, true)
            .Card("q", F(12, 4), -400, -300, true)
            .Field("hf", "5", willOpen: "carrier", lockedCards: "hid"));
        _b.PlayAndDeal(975);
        var hid = _b.Card("hid");
        // "hid" leaves its place for the release, so its position is kept here to check that both
        // the undo and the retake end exactly there.
        var home = hid.Transform.Position;

        _b.Tap("carrier");
        _b.Settle(1f);
        Assert.True(hid.GameObject.ActiveSelf);
        Assert.Equal("1", hid.isOpen);

        Undo();
        Assert.False(hid.GameObject.ActiveSelf);
        Assert.False(hid.isActive);
        // The card is registered face up, yet hiding it again also turns it down; the retake has
        // to open it anew.
        Assert.Equal("0", hid.isOpen);
        Assert.Equal(home, hid.Transform.Position);

        _b.Tap("carrier");
        // A card released twice would be listed as 6, 6 here.
        Assert.Equal(new[] { 6 }, Board.Ints(_b.Events("take")[1]["turned"]));
        _b.Settle(1f);
        Assert.True(hid.isActive);
        Assert.Equal("1", hid.isOpen);
        Assert.Equal(home, hid.Transform.Position);
    }

    [Fact]
    public void The_shifting_groups_go_back_to_the_group_before_the_take()
    {
        // The groups are "a" alone and "b" with "c". Taking "a" empties group 0 and moves play on
        // to group 1, which is the step the undo must reverse.
        _b.Register(976, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("a", F(8, 3), -600, 0, true)
            .Card("b", F(9, 2), 0, 0, true)
            .Card("c", F(12, 4), 600, 0, true)
            .Field("sf", "6", groups: new[] { "a", "b-c" }));
        _b.PlayAndDeal(976);
        Assert.Equal(0, _b.Level.activeFieldNumber);
        _b.Tap("a");
        _b.Settle();
        Assert.Equal(1, _b.Level.activeFieldNumber);
        Assert.True(_b.Card("b").isActive);

        Undo();
        Assert.Equal(0, _b.Level.activeFieldNumber);
        Assert.True(_b.Card("a").isActive);
        Assert.False(_b.Card("b").isActive);
        // The card must be back in its group's list as well as on the board, or group 0 would
        // count as empty while it is in play.
        Assert.Contains(_b.Card("a"), _b.Level.shiftingFields![0]);

        _b.Tap("a");
        _b.Settle();
        Assert.Equal(1, _b.Level.activeFieldNumber);
        Assert.True(_b.Card("b").isActive);
    }

    [Fact]
    public void A_joker_taken_back_wobbles_again_and_a_changing_card_shows_its_overlay_and_is_listed_once()
    {
        _b.Register(977, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("j", F(2, 1), -600, 0, true, ("isJoker", "1"))
            .Card("ch", F(9, 2), 0, 0, true, ("isShifting", "1"))
            .Card("q", F(12, 4), 600, 0, true));
        _b.PlayAndDeal(977);
        var j = _b.Card("j");
        var ch = _b.Card("ch");

        // A 2 does not follow a 7, so this take works through the joker flag alone.
        _b.Tap("j");
        _b.Settle();
        Undo();
        Assert.True(j.isActive);
        var head = j.Transform.GetChild(GameManager.JokerHeadChild);
        Assert.True(head.GameObject.ActiveSelf);
        Assert.True(Tweens.IsTweening(head));

        // The pile is the 7 again; the changing card may have a new value now: make it playable.
        ch._cardnumber = 8;
        _b.Tap("ch");
        _b.Settle();
        // The take removes the card from changingCards, so the undo has to add it again; the count
        // further down catches a double entry.
        Assert.DoesNotContain(ch.Transform, Gm.changingCards);
        Undo();
        var overlay = ch.Transform.GetChild(GameManager.ChangingOverlayChild);
        Assert.True(overlay.GameObject.ActiveSelf);
        Assert.Equal(1f, overlay.GetComponent<SpriteRenderer>()!.Color.A, 2);
        Assert.Equal(1, Gm.changingCards.Count(t => t == ch.Transform));
        Assert.True(ch.isActive);
    }

    [Fact]
    public void Nothing_of_a_won_part_can_be_taken_back_once_the_next_part_comes()
    {
        _b.Register(978, 1, new LevelText(deckCount: 3, openedCard: 7).Card("a", F(8, 3), 0, 0, true));
        _b.Register(978, 2, new LevelText(deckCount: 3, openedCard: 7).Card("b", F(9, 3), 0, 0, true).Card("c", F(4, 1), 400, 0, true));
        _b.PlayAndDeal(978);
        _b.Tap("a");
        // Two seconds cover the end check, the win of part 1 and the arrival of part 2.
        _b.Run(2f);
        Assert.Equal(2, Gm.subLevelNumber);
        Assert.Empty(Gm.generalUndoList);
        Assert.False(Bm.undoBtn!.Interactable);
        // Calling the method goes round the disabled button, so UndoButton itself must do nothing
        // when the undo list is empty.
        Bm.UndoButton();
        _b.Run(0.5f);
        Assert.Empty(_b.Events("undo"));
    }
}
