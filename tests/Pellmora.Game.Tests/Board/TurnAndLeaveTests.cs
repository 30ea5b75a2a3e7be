/*
 * Checks how single cards turn over, receive a random value, fall out of play and survive being
 * destroyed in mid-movement. The tests deal a small level, call GameManager's DoFlip or
 * DefaultDropCardWithGarbage directly or tap a card, and step the clock with Run to look at the
 * card between the stages of its tween. The waits follow the game's own durations, 0.3 s for a
 * turn and 2 s for a fall, so changing either of those means changing the waits here.
 */
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Board;

/// <summary>Cards turning face up and face down, and cards leaving play.</summary>
[Collection("Scene")]
public sealed class TurnAndLeaveTests : IDisposable
{
    private readonly Board _b = new();

    public void Dispose() => _b.Dispose();

    private static int F(int value, int suit) => LevelText.Fixed(value, suit);

    /// <summary>Loose cards (none covers another) on a level with a deck, dealt and ready.</summary>
    private void Deal(params (string Uid, int Id, bool Open)[] cards)
    {
        // The cards stand 300 apart from -600 on, so the first lies at -600, the second at -300
        // and the third at 0.
        var text = new LevelText(deckCount: 3, openedCard: 7);
        for (int i = 0; i < cards.Length; i++) text.Card(cards[i].Uid, cards[i].Id, -600 + 300 * i, 0, cards[i].Open);
        _b.Register(910, 1, text);
        _b.PlayAndDeal(910);
    }

    [Fact]
    public void A_face_down_card_turns_up_in_two_stages_with_its_face_and_shapes_on_at_the_end()
    {
        Deal(("d", F(5, 4), false));
        var card = _b.Card("d");
        var gm = _b.Game;
        // Switched off beforehand, so that finding the colliders on at the end shows that the turn
        // itself enables them.
        foreach (var c in card.colliders) c.Enabled = false;

        gm.DoFlip(card);
        Assert.True(card.isRotating);
        _b.Run(0.1f);                                    // first stage: it grows
        Assert.Equal(1.2f, card.Transform.LocalScale.X, 2);
        Assert.Equal("0", card.isOpen);
        _b.Run(0.1f);                                    // then it turns edge-on and swaps to its face
        Assert.Equal("1", card.isOpen);
        Assert.True(GameManager.FaceShown(card));
        Assert.Equal(GameArt.FaceName(5, 4), GameManager.FaceImage(card).Sprite!.Name);
        Assert.Equal("cardBG_Open", GameManager.Image(card).Sprite!.Name);
        Assert.True(card.isRotating);
        Assert.All(card.colliders, c => Assert.False(c.Enabled));

        // Two frames of slack are added because the tween ends on a frame and not exactly at 0.3
        // s.
        _b.Run(0.1f + 2 * Clock.FrameStep);              // second stage: back to upright, 0.3 s in all
        Assert.False(card.isRotating);
        Assert.Equal(Vector3.One, card.Transform.LocalScale);
        Assert.Equal(0f, card.Transform.LocalEulerAngles.Y, 2);
        Assert.All(card.colliders, c => Assert.True(c.Enabled));
        Assert.Equal(card.Transform.Parent!.ChildCount - 1, card.Transform.GetSiblingIndex()); // drawn on top
    }

    [Fact]
    public void A_face_up_card_turns_face_down_and_ends_the_turn_with_its_shapes_on()
    {
        Deal(("u", F(11, 1), true), ("g", F(3, 2), true));
        var card = _b.Card("u");
        _b.Game.DoFlip(card);
        // Just past the 0.3 s of a whole turn.
        _b.Run(0.35f);

        Assert.Equal("0", card.isOpen);
        Assert.False(GameManager.FaceShown(card));
        Assert.Equal("cardBG", GameManager.Image(card).Sprite!.Name);
        Assert.False(card.isRotating);
        Assert.All(card.colliders, c => Assert.True(c.Enabled));
        Assert.Equal((11, 1), (card._cardnumber, card.cardTypeNumber)); // it keeps its face for the next turn
    }

    /// <summary>
    /// In the suit column 0 is the test's own mark for a card whose suit is free. The other ids fix
    /// the suit, and not in numeric order: -5 gives suit 2, while -2 gives suit 1.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 3)]
    [InlineData(-1, 0, 4)]
    [InlineData(-2, 1, 5)]
    [InlineData(-5, 2, 6)]
    [InlineData(-3, 3, 7)]
    [InlineData(-4, 4, 8)]
    public void A_random_card_turned_before_it_has_a_value_gets_a_random_rank_and_keeps_a_fixed_suit(int id, int suit, int seed)
    {
        // Seeded before the deal, so the random choices of the deal and of the turn repeat from
        // run to run.
        GameRandom.Seed(seed);
        Deal(("r", id, false));
        var card = _b.Card("r");
        // Rank 0 means the card has no value yet; the turn has to assign one before it can show a
        // face.
        Assert.Equal(0, card._cardnumber);

        _b.Game.DoFlip(card);
        _b.Run(0.35f);

        Assert.InRange(card._cardnumber, 2, 14);
        Assert.InRange(card.cardTypeNumber, 1, 4);
        if (suit != 0) Assert.Equal(suit, card.cardTypeNumber);
        Assert.True(card.isAssigned);
        Assert.Equal(GameArt.FaceName(card._cardnumber, card.cardTypeNumber), GameManager.FaceImage(card).Sprite!.Name);
        Assert.True(GameManager.FaceShown(card));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_random_field_card_takes_the_suit_a_lock_wants_and_deck_cards_never_use_it_up(int seed)
    {
        GameRandom.Seed(seed);
        _b.Register(913, 1, new LevelText(deckCount: 6, openedCard: 7)
            .Card("r", -1, 0, 0, false)
            .Lock("L", "3", 900, 0));
        _b.PlayAndDeal(913);

        // The whole deck is drawn before the field card turns. If a deck card could use up the
        // wanted suit, six draws would give it the chance, and "r" might then come up in another
        // suit.
        for (int i = 0; i < 6; i++)                      // the deck's cards take random suits
        {
            _b.Draw();
            _b.Settle(0.3f);
        }
        Assert.Empty(_b.Game.deckHolder.Children);

        var card = _b.Card("r");
        _b.Game.DoFlip(card);
        _b.Run(0.35f);
        Assert.Equal(3, card.cardTypeNumber);            // the hearts the lock wants were kept for the field
        Assert.Equal(GameArt.FaceName(card._cardnumber, 3), GameManager.FaceImage(card).Sprite!.Name);
    }

    [Fact]
    public void A_dropped_card_falls_and_is_destroyed_after_two_seconds()
    {
        // The counter puts the card into counterCards, so the test can also see the drop take it
        // out of that list.
        var text = new LevelText(deckCount: 3, openedCard: 7).Card("c", F(9, 1), 0, 0, true, ("counterNumber", "3"));
        _b.Register(911, 1, text);
        _b.PlayAndDeal(911);
        var card = _b.Card("c");
        Assert.Contains(card.Transform, _b.Game.counterCards);
        float y = card.Transform.Position.Y;

        _b.Game.DefaultDropCardWithGarbage(card);
        // No time has run since the drop, so the new parent, the inactive flag, the list and the
        // colliders must all change within the call itself.
        Assert.Same(_b.Game.garbageParent, card.Transform.Parent);
        Assert.False(card.isActive);
        Assert.DoesNotContain(card.Transform, _b.Game.counterCards);
        Assert.All(card.colliders, c => Assert.False(c.Enabled));

        _b.Run(1f);
        Assert.True(card.Transform.Position.Y < y - 1, "the card falls under gravity");
        // The card is checked at 1.9 s, when it must still exist, and at 2.1 s, when it must be
        // gone, which brackets the two seconds.
        _b.Run(0.9f);
        Assert.True(card);
        _b.Run(0.2f);
        Assert.False(card);
        Assert.Empty(_b.Game.garbageParent.Children);
        Assert.Empty(_b.Errors);
    }

    /// <summary>
    /// Names the cases of the switch below; "drop" is the one that lands in its default branch.
    /// </summary>
    public static TheoryData<string> Interruptions => new() { "turn", "take", "wobble", "drop" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_card_destroyed_while_its_tweens_run_fires_no_callback_and_play_goes_on(string what)
    {
        var text = new LevelText(deckCount: 3, openedCard: 7)
            .Card("t", F(8, 3), -400, 0, true)
            .Card("d", -1, 0, 0, false)
            .Card("j", -1, 400, 0, true, ("isJoker", "1"));
        _b.Register(912, 1, text);
        _b.PlayAndDeal(912);
        var gm = _b.Game;

        Card victim;
        // Each branch stops while a movement is still running: 0.15 s into a 0.3 s turn, 0.1 s
        // into a flight, or 0.5 s into a two-second fall. The joker needs no action, as it wobbles
        // by itself.
        switch (what)
        {
            case "turn":
                victim = _b.Card("d");
                gm.DoFlip(victim);
                _b.Run(0.15f);
                break;
            case "take":
                victim = _b.Card("t");
                _b.Tap("t");
                _b.Run(0.1f);
                Assert.True(victim.isMoving);
                break;
            case "wobble":
                victim = _b.Card("j");
                _b.Run(0.3f);
                Assert.True(Tweens.IsTweening(victim.Transform.GetChild(GameManager.JokerHeadChild)));
                break;
            default:
                victim = _b.Card("d");
                gm.DefaultDropCardWithGarbage(victim);
                _b.Run(0.5f);
                break;
        }
        // Destroyed directly, without the game's own removal, so the tweens get no notice. The
        // three seconds that follow outlast every duration used above.
        EngineObject.Destroy(victim.GameObject);
        _b.Run(3f);

        Assert.Empty(_b.Errors);
        // The C# object can still be read after its engine object is destroyed. The flag is
        // cleared when a turn ends, so finding it still set proves that the callback did not run.
        if (what == "turn") Assert.True(victim.isRotating);   // the end of the turn never ran on it
        if (what == "take") Assert.True(victim.isMoving);     // nor the end of the flight

        // The board carries on: the deck still turns onto the pile.
        int deck = gm.deckHolder.ChildCount;
        _b.Draw();
        _b.Settle();
        Assert.Equal(deck - 1, gm.deckHolder.ChildCount);
        Assert.Equal("1", _b.Pile!.isOpen);
        Assert.Empty(_b.Errors);
    }
}
