/*
 * Follows a level from its start to the moment the player may act: how many cards the deck gets,
 * how they fly in and lie, which card opens the pile, and when input is let through. Most tests
 * build a field with Loose, register it and call PlayAndDeal, which returns with the deal done.
 * Tests about the deal's own course call Play instead and step the scene themselves, so that they
 * can look at states in between. Level 1 is played without registering, as its deck is fixed.
 */
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Board;

/// <summary>The deal at level start: the deck's size and fan, the first pile card, level 1's fixed deck, and the input gate.</summary>
[Collection("Scene")]
public sealed class DealTests : IDisposable
{
    private readonly Board _b = new();

    public void Dispose() => _b.Dispose();

    private static int F(int value, int suit) => LevelText.Fixed(value, suit);

    /// <summary>A level with <paramref name="fieldCards"/> loose face-up cards.</summary>
    private static LevelText Loose(int deckCount, int fieldCards, int openedCard = 7)
    {
        var text = new LevelText(deckCount, openedCard);
        // Ten cards make a row, values run from 2 to 6 and the suit changes after five cards. For
        // i = 7 that gives value 4, suit 2 at (500, 300), and i = 10 starts the next row at (-900,
        // 0).
        for (int i = 0; i < fieldCards; i++) text.Card("c" + i, F(2 + i % 5, 1 + i / 5 % 4), -900 + 200 * (i % 10), 300 - 300 * (i / 10), true);
        return text;
    }

    [Theory]
    [InlineData(3, 4, 3)]
    [InlineData(1, 4, 1)]
    [InlineData(13, 4, 13)]
    [InlineData(0, 5, 2)]    // half the field's objects, rounded down
    [InlineData(0, 8, 4)]
    [InlineData(-1, 4, 0)]   // no deck
    public void The_deck_gets_its_size_from_the_file(int deckCount, int fieldCards, int dealt)
    {
        _b.Register(920, 1, Loose(deckCount, fieldCards));
        _b.PlayAndDeal(920);

        // The pile's first card is counted apart: a deckCount of 3 leaves three cards in the deck
        // besides the one on the pile.
        Assert.Equal(dealt, _b.Game.deckHolder.ChildCount);
        Assert.Equal(1, _b.Game.collectedCardHolder.ChildCount);
        Assert.Equal("1", _b.Pile!.isOpen);
        Assert.True(_b.Game.generalClick);
        var deal = Assert.Single(_b.Events("deal"));
        Assert.Equal(dealt, (int)deal["deck"]!);
    }

    [Fact]
    public void Deck_cards_lie_in_a_fan_of_ten_steps_and_the_pile_card_lands_on_the_pile()
    {
        _b.Register(920, 1, Loose(13, 2));
        _b.PlayAndDeal(920);
        _b.Run(0.3f);

        var deck = _b.Game.deckHolder;
        float x0 = deck.Position.X;
        for (int depth = 0; depth < deck.ChildCount; depth++)
        {
            // The last child is the top card, so depth 0 lies at the holder's own place and each
            // deeper card 0.2 further left. From depth 10 on the offset stays at 2, so the cards
            // at depths 10, 11 and 12 share one place.
            var card = deck.GetChild(deck.ChildCount - 1 - depth);
            Assert.Equal(x0 - 0.2f * Math.Min(depth, 10), card.Position.X, 3);
            Assert.Equal(deck.Position.Y, card.Position.Y, 3);
            Assert.Equal(0f, card.LocalEulerAngles.Z, 2);
            Assert.False(GameManager.FaceShown(card.GetComponent<Card>()!));
            Assert.Equal("-1", card.GetComponent<Card>()!.cardID);
        }
        var pile = _b.Game.collectedCardHolder;
        Assert.Equal(pile.Position.X, _b.Pile!.Transform.Position.X, 3);
        Assert.Equal(pile.Position.Y, _b.Pile.Transform.Position.Y, 3);
        Assert.True(GameManager.FaceShown(_b.Pile));
    }

    [Fact]
    public void The_bottom_card_flies_first_and_the_top_card_last()
    {
        _b.Register(920, 1, Loose(5, 2));
        Assert.True(_b.Play(920));
        // Stops as soon as the five cards exist, before the flights that the test wants to watch.
        Assert.True(_b.Scene.RunUntil(() => _b.Game.deckHolder.ChildCount == 5, 1));
        var deck = _b.Game.deckHolder;
        var bottom = deck.GetChild(0);
        var top = deck.GetChild(4);
        var start = top.Position;

        _b.Run(0.2f);
        Assert.NotEqual(start, bottom.Position);        // the bottom card is on its way at once
        Assert.Equal(start, top.Position);              // the top card waits 0.4 s
        // 0.6 s in all by now, which is past the top card's wait.
        _b.Run(0.4f);
        Assert.NotEqual(start, top.Position);
    }

    [Theory]
    [InlineData(7, 7)]
    [InlineData(14, 14)]
    [InlineData(2, 2)]
    [InlineData(1, 14)]    // 1 is the Ace
    [InlineData(15, 2)]    // and 15 the 2
    public void The_first_pile_card_takes_the_files_opened_card(int openedCard, int value)
    {
        _b.Register(921, 1, Loose(3, 3, openedCard));
        _b.PlayAndDeal(921);
        Assert.Equal(value, _b.Pile!._cardnumber);
        // The file gives only the value; the suit is read from the card itself to build the
        // expected picture name.
        Assert.Equal(GameArt.FaceName(value, _b.Pile.cardTypeNumber), GameManager.FaceImage(_b.Pile).Sprite!.Name);
        Assert.Equal(value, (int)_b.Events("deal")[0]["pile"]!);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Without_an_opened_card_the_deal_generator_makes_the_pile_card_playable_first(int seed)
    {
        // Seeding has to come before the deal, which draws from this generator; the check must
        // hold for each of the four seeds.
        GameRandom.Seed(seed);
        // startNo 1: the pile's first card is the first card the generator makes playable.
        _b.Register(921, 1, new LevelText(deckCount: 3, openedCard: 0)
            .Card("a", F(5, 1), -300, 0, true)
            .Card("b", F(10, 2), 300, 0, true));
        _b.PlayAndDeal(921);
        // The neighbours of the two field cards: 4 and 6 for the 5, 9 and 11 for the 10.
        Assert.Contains(_b.Pile!._cardnumber, new[] { 4, 6, 9, 11 });
    }

    [Fact]
    public void Level_1_deals_its_fixed_deck_and_builds_no_deal_paths()
    {
        _b.PlayAndDeal(1);
        var gm = _b.Game;
        var faces = gm.level1Deck;
        Assert.Equal(6, gm.deckHolder.ChildCount);
        for (int i = 0; i < gm.deckHolder.ChildCount; i++)
        {
            var card = gm.deckHolder.GetChild(i).GetComponent<Card>()!;
            // Child i shows face i, so the deck is dealt in the order of the array; the last face
            // goes to the pile.
            Assert.Same(faces[i], card.cardSprite);
            Assert.True(card.isAssigned);
        }
        Assert.Same(faces[^1], _b.Pile!.cardSprite);
        Assert.Equal((9, 3), (_b.Pile._cardnumber, _b.Pile.cardTypeNumber)); // kupa_8: the 9 of hearts

        var deal = gm.diffController;
        // With the faces given in advance the deal generator plans nothing, and its paths stay
        // null.
        Assert.Null(deal.playCardsPath);
        Assert.Null(deal.deckCardsPath);
        Assert.Null(deal.cardsBPath);
        Assert.Null(deal.firstTimePlayPath);
        Assert.Equal((3000, 6000, 9000), (gm.star1Score, gm.star2Score, gm.star3Score)); // the score is still set up

        _b.Draw();
        _b.Settle();
        Assert.Equal((13, 2), (_b.Pile._cardnumber, _b.Pile.cardTypeNumber)); // the top card, sinek_K: the King of clubs
        Assert.Equal(13, (int)Assert.Single(_b.Events("draw"))["value"]!);
    }

    [Fact]
    public void Input_stays_closed_until_the_first_pile_card_has_turned()
    {
        _b.Register(922, 1, Loose(3, 0).Card("eight", F(8, 3), 0, 0, true));
        Assert.True(_b.Play(922));
        var gm = _b.Game;
        var pile = gm.collectedCardHolder.GetChild(0).GetComponent<Card>()!;
        var eight = _b.Card("eight");

        int frames = 0;
        // The frame limit ends the loop if the pile card never turns; the test then fails further
        // down instead of hanging.
        while (pile.isOpen != "1" && frames++ < 300)
        {
            Assert.False(gm.generalClick, $"input open at frame {frames} before the pile card turned");
            // A take and a draw are tried in each frame, and both must be refused while the gate
            // is closed.
            gm.TapCard(eight);
            gm.onDeckCardClick(true);
            _b.Scene.Step();
        }
        Assert.Same(gm.fieldCardsParent, eight.Transform.Parent);  // the early taps took nothing
        Assert.Empty(_b.Events("draw"));
        Assert.True(_b.Scene.RunUntil(() => gm.generalClick, 0.5f));
        Assert.Equal(3, gm.deckHolder.ChildCount);

        // The same 8 is accepted on the 7 now, which shows that the early taps failed because of
        // the gate and not because of the move.
        _b.Tap("eight");
        Assert.Same(gm.collectedCardHolder, eight.Transform.Parent);
    }
}
