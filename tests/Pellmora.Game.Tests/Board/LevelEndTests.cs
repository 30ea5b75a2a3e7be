/*
 * Plays levels to their end by each way out: a loss with a continue for coins, giving up, a win,
 * and a level in several parts. A loss is noticed by an end check that runs a short while after a
 * take or a draw, and the popup follows later still, so the tests run the scene between the move
 * and their checks. Lose brings a board to that popup for the tests that begin there. What an end
 * hands on is read from the trace, the session's results and the player's coins and lives.
 */
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Board;

/// <summary>The end of a level: the loss and its continue for coins, giving up, the win and its hand-over, parts.</summary>
[Collection("Scene")]
public sealed class LevelEndTests : IDisposable
{
    private readonly Board _b = new();

    public void Dispose() => _b.Dispose();

    private static int F(int value, int suit) => LevelText.Fixed(value, suit);

    /// <summary>Pile 7, no deck: the 8 may be taken, after it the Queen is stuck.</summary>
    private static LevelText Dead() => new LevelText(deckCount: -1, openedCard: 7)
        .Card("eight", F(8, 3), -300, 0, true)
        .Card("queen", F(12, 2), 300, 0, true);

    /// <summary>Plays <see cref="Dead"/> into its loss and waits for the popup.</summary>
    private void Lose()
    {
        // The pile shows 8 after the tap, the Queen does not follow it and there is no deck to
        // draw from.
        _b.Register(950, 1, Dead());
        _b.PlayAndDeal(950);
        _b.Tap("eight");
        Assert.True(_b.Scene.RunUntil(() => _b.PopupShown, 2), "the loss was not offered a continue");
    }

    [Fact]
    public void With_the_deck_empty_and_no_move_left_the_buy_cards_popup_opens_0_2_s_after_the_end_check()
    {
        _b.Register(950, 1, Dead());
        _b.PlayAndDeal(950);
        _b.Tap("eight");

        _b.Run(0.35f);                      // the end check ran at 0.2 s; the popup waits 0.2 s more
        Assert.False(_b.PopupShown);
        // This is already true although the popup is not yet to be seen: the end check has decided
        // on it and its delay is running.
        Assert.True(_b.Shell.IsBuyCardsPopupShown);
        _b.Run(0.1f);
        Assert.True(_b.PopupShown);
        Assert.Equal("100", _b.Shell.buyCardsPriceText!.Text);
        Assert.Equal("+5 Cards", _b.Shell.buyCardsCountText!.Text);
        Assert.Equal("Buy 5 cards to continue the level", _b.Shell.buyMoreCardsDescriptionText!.Text);
        // The level stays open while the offer stands; it ends with a result only when the player
        // gives up.
        Assert.False(_b.Game.General_LevelFinished);
        Assert.Empty(_b.Events("result"));
    }

    [Fact]
    public void A_draw_that_leaves_no_move_is_checked_after_0_5_s()
    {
        // Neither the 8 nor the Queen goes on a 3, so the one deck card is the only move left.
        _b.Register(950, 1, Dead().Set("deckCount", 1).Set("openedCard", 3));
        _b.PlayAndDeal(950);
        var last = _b.Game.deckHolder.GetChild(0).GetComponent<Card>()!;
        last._cardnumber = 4;                // nothing on the field is next to a 4
        // Marks the value as settled, so that the draw keeps the 4 and does not deal a card of its
        // own choosing.
        last.isAssigned = true;
        _b.Draw();

        _b.Run(0.45f);
        Assert.False(_b.Shell.IsBuyCardsPopupShown);
        // 0.55 s after the draw: the check has run, and the popup is due at 0.7 s.
        _b.Run(0.1f);                        // the end check of a draw runs at 0.5 s
        Assert.True(_b.Shell.IsBuyCardsPopupShown);
        Assert.False(_b.PopupShown);
        _b.Run(0.2f);
        Assert.True(_b.PopupShown);
    }

    [Theory]
    [InlineData(2, false)]   // the Queen is stuck, but the deck still has cards
    [InlineData(-1, true)]   // no deck, but a 9 may follow the 8
    public void A_field_with_a_move_left_or_cards_in_the_deck_is_no_loss(int deckCount, bool nine)
    {
        var text = Dead().Set("deckCount", deckCount);
        // The extra 9 gives the second row its move: 8 on the 7, then 9 on the 8.
        if (nine) text.Card("nine", F(9, 1), 0, 300, true);
        _b.Register(950, 1, text);
        _b.PlayAndDeal(950);
        _b.Tap("eight");
        // Far longer than the 0.4 s in which a real loss would have brought up the popup.
        _b.Run(1.5f);
        Assert.False(_b.Shell.IsBuyCardsPopupShown);
        Assert.False(_b.Game.IsGameFailed());
    }

    [Fact]
    public void The_continue_charges_the_price_deals_the_cards_and_doubles_the_next_price()
    {
        Lose();
        var gm = _b.Game;
        // Enough for the first continue at 100 but not for the second at 200, so both outcomes
        // show in one test.
        _b.Player.playerVirtualCurrency = 250;

        gm.BuyExtraCard();
        Assert.Equal(150, _b.Player.playerVirtualCurrency);
        Assert.Equal(_b.Settings.RESUME_GAME_GAINED_CARD_COUNT, gm.deckHolder.ChildCount);
        Assert.False(_b.PopupShown);
        // Deck draws are held back while the bought cards are on their way.
        Assert.False(gm.semiClick);
        Assert.Equal(2, gm.REQUIRED_COIN_FOR_RESUME_MULTIPLIER);

        Assert.True(_b.Scene.RunUntil(() => gm.semiClick, 2), "deck draws never reopened");
        var deck = gm.deckHolder;
        // The bought cards lie in the same fan as a dealt deck, with the top card at the holder's
        // place.
        for (int depth = 0; depth < deck.ChildCount; depth++)
            Assert.Equal(deck.Position.X - 0.2f * depth, deck.GetChild(deck.ChildCount - 1 - depth).Position.X, 3);

        // Play on into the next loss: the next continue costs twice as much.
        while (deck.ChildCount > 0)
        {
            var top = deck.GetChild(deck.ChildCount - 1).GetComponent<Card>()!;
            // A 5 does not sit next to the Queen, the only field card left, so no draw opens a
            // move and the deck runs out into the next loss.
            top._cardnumber = 5;
            top.isAssigned = true;
            _b.Draw();
            _b.Settle();
        }
        Assert.True(_b.Scene.RunUntil(() => _b.PopupShown, 2));
        // The base price of 100 times the multiplier, which the first continue raised to 2.
        Assert.Equal("200", _b.Shell.buyCardsPriceText!.Text);
        gm.BuyExtraCard();
        Assert.Equal(150, _b.Player.playerVirtualCurrency);          // 150 is short of 200
        // The refused purchase adds no cards either.
        Assert.Empty(deck.Children);
    }

    [Fact]
    public void Too_few_coins_open_the_store_and_charge_nothing()
    {
        Lose();
        int asked = 0;
        InAppPurchaseManager.instance.StoreRequested += () => asked++;
        // One coin short of the price, the closest case that must still be refused.
        _b.Player.playerVirtualCurrency = 99;

        _b.Game.BuyExtraCard();

        Assert.Equal(1, asked);
        Assert.Equal(99, _b.Player.playerVirtualCurrency);
        Assert.Empty(_b.Game.deckHolder.Children);
        // The offer stays open, so the player can still continue after a visit to the store, at
        // the same price because the multiplier has not moved.
        Assert.True(_b.PopupShown);
        Assert.Equal(1, _b.Game.REQUIRED_COIN_FOR_RESUME_MULTIPLIER);
    }

    [Fact]
    public void Giving_up_ends_the_level_without_a_win()
    {
        Lose();
        _b.Shell.GiveUpFromBuyCards();

        var result = Assert.Single(_b.Events("result"));
        Assert.False((bool)result["won"]!);
        Assert.Equal(950, (int)result["level"]!);
        Assert.Equal(new[] { (950, false) }, _b.Session.Results);
        Assert.False(_b.PopupShown);
        Assert.True(_b.Game.General_LevelFinished);

        // The level is already finished at this point, so the call must not write a second result.
        _b.Shell.GiveUpFromBuyCards();                           // a second give-up changes nothing
        Assert.Single(_b.Events("result"));
    }

    [Theory]
    [InlineData(5, false, 4, 5)]    // the level took a life; the win gives it back
    [InlineData(3, true, 3, 3)]     // unlimited lives: none taken, none given
    [InlineData(0, false, 0, 0)]
    public void A_win_hands_on_stars_and_coins_and_gives_the_life_back_only_when_one_was_taken(int lives, bool unlimited, int during, int after)
    {
        // Lives and the unlimited flag are set before the level is played, because the life is
        // taken at its start. With 0 lives there is none to take, and so none to give back.
        _b.Player.playerLife = lives;
        _b.Player.isUnlimitedLifeActive = unlimited;
        _b.Player.playerVirtualCurrency = 40;
        _b.Register(951, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("a", F(8, 3), -300, 0, true)
            .Card("b", F(9, 3), 300, 0, true));
        _b.PlayAndDeal(951);
        Assert.Equal(during, _b.Player.playerLife);

        _b.Tap("a");
        _b.Settle();
        _b.Tap("b");
        _b.Run(1f);

        var result = Assert.Single(_b.Events("result"));
        Assert.True((bool)result["won"]!);
        Assert.Equal(2000, (int)result["score"]!);
        Assert.Equal(2, (int)result["stars"]!);                   // thresholds 1000, 2000, 3000
        Assert.Equal(30, (int)result["coins"]!);                  // three deck cards left, 10 each
        Assert.Equal(3, (int)result["deck"]!);
        // The 40 coins from before plus the 30 for the deck.
        Assert.Equal(70, _b.Player.playerVirtualCurrency);
        Assert.Empty(_b.Events("mapinfo"));                       // level 951 lies beyond the maps: not recorded
        Assert.Equal(after, _b.Player.playerLife);
        Assert.True(_b.Shell.IsShown(_b.Shell.winPanel));
        _b.Run(0.5f);                                             // the stars land 0.2 and 0.7 s after the result
        Assert.Equal(new[] { "star1Animation(Clone)", "star2Animation(Clone)" },
            _b.Shell.starParent!.Transform.Children.Select(t => t.Name));
        Assert.Equal(new[] { 1, 2 }, _b.Events("star").Select(e => (int)e["star"]!));
        Assert.Equal(new[] { (951, true) }, _b.Session.Results);
    }

    [Theory]
    [InlineData(1500, 1, 1)]    // the first star (half the second) reached: one star lands
    [InlineData(4000, 0, 0)]    // below the first star: the holder is shown with no star in it
    public void A_win_below_the_first_star_shows_the_star_row_empty(int star2, int stars, int shown)
    {
        // One card scores 1000 and the first star needs half of star2: 750 is reached in the first
        // row, 2000 is missed in the second.
        _b.Register(952, 1, new LevelText(deckCount: 2, openedCard: 7).Set("star2", star2).Set("star3", 9000)
            .Card("a", F(8, 3), 0, 0, true));
        _b.PlayAndDeal(952);
        _b.Tap("a");
        _b.Run(1f);

        Assert.True(_b.Shell.IsShown(_b.Shell.winPanel));
        // The row is shown in both cases; only the number of stars in it differs.
        Assert.True(_b.Shell.IsShown(_b.Shell.starParent));
        Assert.Equal(stars, (int)_b.Events("result")[0]["stars"]!);
        _b.Run(1f);
        Assert.Equal(shown, _b.Shell.starParent!.Transform.ChildCount);
        Assert.Equal(shown, _b.Events("star").Count);
    }

    [Fact]
    public void The_result_is_handed_on_once()
    {
        _b.Register(951, 1, new LevelText(deckCount: 2, openedCard: 7).Card("a", F(8, 3), 0, 0, true));
        _b.PlayAndDeal(951);
        _b.Tap("a");
        _b.Run(1f);
        Assert.Single(_b.Events("result"));
        // Taken after the first hand-over, so that coins paid or a life returned a second time
        // would show as a difference.
        int coins = _b.Player.playerVirtualCurrency, lives = _b.Player.playerLife;

        // Both calls lead into the end of a level again; with the result already handed on,
        // neither may repeat it.
        _b.Game.NextLevel();
        _b.Game.IsGameFinished();
        _b.Run(1f);

        Assert.Single(_b.Events("result"));
        Assert.Single(_b.Session.Results);
        Assert.Equal(coins, _b.Player.playerVirtualCurrency);
        Assert.Equal(lives, _b.Player.playerLife);
    }

    [Fact]
    public void A_three_part_level_is_played_to_its_result_with_each_part_arriving_from_its_container()
    {
        // The values run on through the parts, 7 on the pile and then 8 to 13, so each part's
        // first card fits on the last card of the part before.
        _b.Register(952, 1, new LevelText(deckCount: 2, openedCard: 7).Set("cardPointMulti", "1.1")
            .Card("a1", F(8, 3), -300, 0, true).Card("a2", F(9, 3), 300, 0, true));
        _b.Register(952, 2, new LevelText(deckCount: 2).Set("cardPointMulti", "1.1")
            .Card("b1", F(10, 2), -300, 0, true).Card("b2", F(11, 2), 300, 0, true));
        _b.Register(952, 3, new LevelText(deckCount: 2).Set("cardPointMulti", "1.1")
            .Card("c1", F(12, 1), -300, 0, true).Card("c2", F(13, 1), 300, 0, true));
        _b.PlayAndDeal(952);
        var gm = _b.Game;

        // Only the waiting parts have containers; the first part's cards are already on the field.
        Assert.Equal(2, gm.sublevelParent.ChildCount);
        Assert.Equal(new[] { "sublevel-2", "sublevel-3" }, gm.sublevelParent.Children.Select(t => t.Name));
        // Two cards a part put the third star at 3000, and three parts make 9000.
        Assert.Equal(9000f, gm.star3_editor_points);               // star points add up over the parts
        Assert.Equal(1, gm.sublevelWebParent.ChildCount);

        var scores = new List<int>();
        string[][] parts = { new[] { "a1", "a2" }, new[] { "b1", "b2" }, new[] { "c1", "c2" } };
        for (int p = 0; p < 3; p++)
        {
            Assert.Equal(p + 1, gm.subLevelNumber);
            if (p > 0)
            {
                var arrived = _b.Card(parts[p][0]);
                Assert.Same(gm.fieldCardsParent, arrived.Transform.Parent);
                Assert.Equal("1", arrived.isOpen);
                Assert.Equal(GameArt.FaceName(arrived._cardnumber, arrived.cardTypeNumber), GameManager.FaceImage(arrived).Sprite!.Name);
            }
            if (p < 2)
            {
                // The second card of the next part is looked at while it waits in its container;
                // with p = 0 that is b2 in "sublevel-2".
                var waiting = _b.Card(parts[p + 1][1]);
                Assert.Equal("sublevel-" + (p + 2), waiting.Transform.Parent!.Name);
                Assert.Equal("cardBG", GameManager.Image(waiting).Sprite!.Name);       // waiting parts show their backs
            }
            foreach (var uid in parts[p])
            {
                _b.Tap(uid);
                Assert.Same(gm.collectedCardHolder, _b.Card(uid).Transform.Parent);
                _b.Settle(0.45f);
            }
            // Noted after each part, to show further down that the score only grows from one part
            // to the next.
            scores.Add(gm.currentScore);
            if (p < 2)
            {
                var next = _b.Card(parts[p + 1][0]);
                // The next part counts as arrived only when its card is on the field, face up and
                // no longer rotating, with input open and the level not marked finished. A tap
                // before that could be refused.
                Assert.True(_b.Scene.RunUntil(() => next.Transform.Parent == gm.fieldCardsParent && gm.generalClick && !gm.General_LevelFinished
                                                    && next.isOpen == "1" && !next.isRotating, 4), $"part {p + 2} did not come in");
            }
        }
        _b.Run(1f);

        // 1000 points a card, more with the combo; a part does not reset the score.
        Assert.True(scores[0] > 2000 && scores[1] > scores[0] + 2000 && scores[2] > scores[1] + 2000, string.Join(",", scores));
        var result = Assert.Single(_b.Events("result"));
        Assert.True((bool)result["won"]!);
        Assert.Equal(3, (int)result["parts"]!);
        Assert.Equal(scores[2], (int)result["score"]!);
        Assert.Equal(2, (int)result["deck"]!);                      // the deck carries across parts
        // One deal event for each part, although the deck itself is carried on.
        Assert.Equal(3, _b.Events("deal").Count);
        Assert.Empty(gm.sublevelParent.Children);
        Assert.Empty(_b.Errors);
    }
}
