using Pellmora.Engine;

namespace Pellmora.Game.Tests.Board;

/// <summary>Eight takes in a row give a face-down card to the top of the deck, except on level 1.</summary>
[Collection("Scene")]
public sealed class StreakTests : IDisposable
{
    private readonly Board _b = new();

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// Nine loose cards in one chain up from the pile's card (from a 6: the 7 to the Ace and then
    /// the 2), and a deck of three.
    /// </summary>
    private static LevelText Chain(int pile = 6)
    {
        var text = new LevelText(deckCount: 3, openedCard: pile);
        for (int i = 0; i < 9; i++)
        {
            int value = pile + 1 + i;
            if (value > 14) value -= 13;                            // past the Ace comes the 2
            text.Card("v" + i, LevelText.Fixed(value, 1 + i % 4), -800 + 200 * i, 0, true);
        }
        return text;
    }

    private void Take(int count, int from = 0)
    {
        for (int i = from; i < from + count; i++)
        {
            _b.Tap("v" + i);
            Assert.Same(_b.Game.collectedCardHolder, _b.Card("v" + i).Transform.Parent);
            _b.Settle(0.45f);
        }
    }

    private Sprite?[] Bar() =>
        StrikeManager.instance.streakBar!.Children.Select(t => t.GetComponent<SpriteRenderer>()!.Sprite).ToArray();

    [Fact]
    public void The_eighth_take_in_a_row_flies_a_face_down_card_onto_the_top_of_the_deck()
    {
        _b.Register(940, 1, Chain());
        _b.PlayAndDeal(940);
        var gm = _b.Game;
        var strike = StrikeManager.instance;
        var deck = gm.deckHolder;

        Take(7);
        Assert.Equal(7, strike.streakNumber);
        Assert.Equal(Enumerable.Repeat(strike.strikeRed, 7).Append(strike.strikeOff), Bar());
        Assert.Equal(3, deck.ChildCount);

        _b.Tap("v7");
        Assert.Equal(0, strike.streakNumber);
        Assert.All(Bar(), s => Assert.Same(strike.strikeOff, s));
        Assert.Equal(4, deck.ChildCount);
        var gift = deck.GetChild(3).GetComponent<Card>()!;          // the next card to turn
        Assert.Equal("-1", gift.cardID);
        Assert.False(GameManager.FaceShown(gift));
        Assert.False(gift.isAssigned);
        Assert.False(gm.semiClick);

        _b.Draw();                                                  // deck draws wait for its arrival
        Assert.Equal(4, deck.ChildCount);
        Assert.Empty(_b.Events("draw"));

        // In flight it passes in front of the lamps and never leaves the screen.
        float bottom = -Camera.DefaultOrthographicSize, half = GameArt.CardHeight / 2f * gift.Transform.LossyScale.Y;
        var renderer = gift.GetComponent<SpriteRenderer>()!;
        int lampOrder = strike.streakBar!.GetChild(0).GetComponent<SpriteRenderer>()!.SortingOrder;
        for (int frame = 0; frame < 30; frame++)
        {
            Assert.True(gift.Transform.Position.Y - half >= bottom, $"frame {frame}: the card's bottom edge is off the screen");
            Assert.True(gm.semiClick || renderer.SortingOrder > lampOrder, $"frame {frame}: the card flies behind the lamps");
            _b.Scene.Step(Clock.FrameStep);
        }

        Assert.True(_b.Scene.RunUntil(() => gm.semiClick, 2), "deck draws never reopened");
        Assert.Equal(deck.Position.X, gift.Transform.Position.X, 3);
        Assert.Equal(deck.Position.Y, gift.Transform.Position.Y, 3);
        Assert.Equal(0, renderer.SortingOrder);                     // on the deck, ordered as the deck's cards
        for (int depth = 1; depth < deck.ChildCount; depth++)
            Assert.Equal(deck.Position.X - 0.2f * depth, deck.GetChild(deck.ChildCount - 1 - depth).Position.X, 3);

        _b.Draw();
        Assert.Same(gift, _b.Pile);
        Assert.InRange(gift._cardnumber, 2, 14);                    // dealt when drawn, like every deck card
        Assert.Equal(3, deck.ChildCount);
    }

    [Fact]
    public void A_draw_ends_the_streak_so_eight_takes_across_it_give_nothing()
    {
        _b.Register(940, 1, Chain().Set("deckCount", 4));
        _b.PlayAndDeal(940);
        Take(5);
        var deck = _b.Game.deckHolder;
        var top = deck.GetChild(deck.ChildCount - 1).GetComponent<Card>()!;
        top._cardnumber = 11;                                       // the next chain value, so the run can go on
        top.isAssigned = true;
        _b.Draw();
        _b.Settle();
        Assert.Equal(0, StrikeManager.instance.streakNumber);
        Take(3, from: 5);
        Assert.Equal(3, StrikeManager.instance.streakNumber);
        Assert.Equal(3, deck.ChildCount);
    }

    [Fact]
    public void Level_1_never_has_a_streak()
    {
        // Level 1's pile card is the 9 of its fixed deck; the chain runs up from it all the same.
        _b.Register(1, 1, Chain(9));
        _b.PlayAndDeal(1);
        Assert.Equal(9, _b.Pile!._cardnumber);
        var strike = StrikeManager.instance;

        Take(9);
        Assert.Equal(0, strike.streakNumber);
        Assert.All(Bar(), s => Assert.Same(strike.strikeOff, s));
        Assert.Equal(3, _b.Game.deckHolder.ChildCount);
        Assert.True(_b.Game.semiClick);
    }
}
