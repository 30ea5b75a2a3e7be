/*
 * Plays small hand-made levels through Board and checks what a press of the undo button leaves
 * behind. A test registers a level text, deals it, taps cards by name or draws, lets the move
 * settle and presses undo. The outcome is read from the coins, the score, the streak, the parents
 * of the cards, the journal in generalUndoList and the traced "undo" events. Scene time is stepped
 * by the tests, so what they see of the cooldown and of a card in flight depends on the seconds
 * they pass to Run.
 */
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Board;

/// <summary>
/// The undo button: its price and looks, paying, the store when coins are short, the cooldown,
/// and what a replay gives back of the score, the combo and the streak.
/// </summary>
[Collection("Scene")]
public sealed class UndoTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case plays on the board
    /// of another.
    /// </summary>
    private readonly Board _b = new();

    public void Dispose() => _b.Dispose();

    private static int F(int value, int suit) => LevelText.Fixed(value, suit);

    private GameManager Gm => _b.Game;
    private ButtonManager Bm => _b.Shell;

    /// <summary>Pile 7; an 8, 9 and 10 lying open side by side; a Queen out of reach.</summary>
    private void PlayRun(int level = 960, string mult = "1", int deck = 3, int ratioType = 0)
    {
        // The values rise by one from the pile card: the 7 takes the 8, then the 9, then the 10.
        // The Queen is two above the 10, so a card stays on the field after all three takes.
        _b.Register(level, 1, new LevelText(deckCount: deck, openedCard: 7).Set("cardPointMulti", mult)
            .Card("a", F(8, 3), -600, 0, true)
            .Card("b", F(9, 2), -200, 0, true)
            .Card("c", F(10, 1), 200, 0, true)
            .Card("q", F(12, 4), 600, 0, true));
        // Set before the deal, so that the level is dealt and drawn from under this ratio.
        Gm.ratioType = ratioType;
        _b.PlayAndDeal(level);
    }

    /// <summary>Presses undo and lets the card get back and the cooldown run out.</summary>
    private void Undo()
    {
        Bm.UndoButton();
        // 0.6 seconds outlast the half-second cooldown, so a caller may press again straight away.
        _b.Run(0.6f);
    }

    /// <summary>
    /// Gives the deck's last child, the card drawn next, a chosen face. The value reaches the card
    /// only through its sprite, so the sprite has to be in place before TileGetValue runs.
    /// </summary>
    private void FixTopDeckCard(int value, int suit = 3)
    {
        var deck = Gm.deckHolder;
        var top = deck.GetChild(deck.ChildCount - 1).GetComponent<Card>()!;
        top.cardSprite = GameArt.Get(GameArt.FaceName(value, suit));
        top.TileGetValue();
        top.isAssigned = true;
    }

    private string PriceText => Bm.requiredCoinForUndoText!.Text;

    /// <summary>
    /// After the free undo the price is the base plus the rate for each paid undo of the level:
    /// with 50 and 25 that is 50, 75, 100. The free one sets the FirstTimeWrongMove preference but
    /// leaves undoUsageCounter at 0, so the first paid undo still costs the base price.
    /// </summary>
    [Theory]
    [InlineData(25, new[] { 50, 75, 100 })]
    [InlineData(10, new[] { 50, 60, 70 })]      // the device defaults
    public void The_first_undo_is_free_and_then_each_undo_of_the_level_costs_more(int rate, int[] prices)
    {
        _b.Settings.REQUIRED_COIN_FOR_UNDO = 50;
        _b.Settings.UNDO_INCREASE_RATE = rate;
        PlayRun();
        Assert.Equal("Free", PriceText);
        int coins = _b.Player.playerVirtualCurrency;

        _b.Tap("a");
        _b.Settle();
        Undo();
        Assert.Equal(coins, _b.Player.playerVirtualCurrency);
        Assert.Equal(1, Prefs.GetInt("FirstTimeWrongMove"));
        Assert.Equal("50", PriceText);
        Assert.Equal(0, Bm.undoUsageCounter);

        var paid = new List<int>();
        // The array only sets the number of rounds. Retaking the same card keeps the move equal,
        // so the counter alone changes the price.
        foreach (var _ in prices)
        {
            _b.Tap("a");
            _b.Settle();
            int before = _b.Player.playerVirtualCurrency;
            Undo();
            paid.Add(before - _b.Player.playerVirtualCurrency);
        }
        Assert.Equal(prices, paid);
        // The label already shows the undo after the last one paid: 100 + 25 = 125, or 70 + 10 =
        // 80.
        Assert.Equal((prices[^1] + rate).ToString(System.Globalization.CultureInfo.InvariantCulture), PriceText);
        // The free undo is traced as well, with 0 paid, so the events hold one entry more than the
        // price list.
        Assert.Equal(new[] { 0 }.Concat(prices), _b.Events("undo").Select(e => (int)e["paid"]!));
        Assert.Equal(_b.Player.playerVirtualCurrency, (int)_b.Events("undo")[^1]["coins"]!);

        // The next level starts at the base price again; the device keeps its free undo used.
        _b.Register(961, 1, new LevelText(deckCount: 2, openedCard: 7).Card("x", F(8, 3), 0, 0, true));
        _b.PlayAndDeal(961);
        Assert.Equal("50", PriceText);
    }

    /// <summary>
    /// 55 coins would cover the base price of 50 but not the 60 due after one paid undo, so the
    /// check has to use the raised price. A refused press keeps the journal entry and leaves the
    /// taken card with the collected ones.
    /// </summary>
    [Fact]
    public void Too_few_coins_open_the_store_and_leave_coins_and_journal_alone()
    {
        // Marks the free undo as used; otherwise the press would cost nothing and the coins would
        // not matter.
        Prefs.SetInt("FirstTimeWrongMove", 1);
        PlayRun();
        Bm.undoUsageCounter = 1;                                  // the next undo costs 60
        _b.Player.playerVirtualCurrency = 55;
        int asked = 0;
        InAppPurchaseManager.instance.StoreRequested += () => asked++;
        _b.Tap("a");
        _b.Settle();

        Bm.UndoButton();
        _b.Run(0.6f);

        Assert.Equal(1, asked);
        Assert.Equal(55, _b.Player.playerVirtualCurrency);
        Assert.Single(Gm.generalUndoList);
        Assert.Equal(Gm.collectedCardHolder, _b.Card("a").Transform.Parent);
        Assert.Empty(_b.Events("undo"));
    }

    /// <summary>
    /// The presses come at 0, 0.3 and 0.6 seconds. At 0.3 the click gates are open again, so
    /// nothing but the cooldown can hold the second press back. The first press returns b and the
    /// third returns a, which empties the journal and disables the button.
    /// </summary>
    [Fact]
    public void A_second_press_within_half_a_second_does_nothing()
    {
        PlayRun();
        _b.Tap("a");
        _b.Settle();
        _b.Tap("b");
        _b.Settle();

        Bm.UndoButton();
        _b.Run(0.3f);                                             // the card is back, the gates are open
        Assert.True(Gm.generalClick && Gm.semiClick);
        Bm.UndoButton();
        _b.Run(0.1f);
        Assert.Single(_b.Events("undo"));
        Assert.Equal(Gm.collectedCardHolder, _b.Card("a").Transform.Parent);

        _b.Run(0.2f);
        Bm.UndoButton();
        _b.Run(0.3f);
        Assert.Equal(2, _b.Events("undo").Count);
        Assert.Equal(Gm.fieldCardsParent, _b.Card("a").Transform.Parent);
        Assert.Empty(Gm.generalUndoList);
        Assert.False(Bm.undoBtn!.Interactable);
    }

    /// <summary>
    /// The button, its coin icon and the colour of its price have to change together.
    /// </summary>
    private void AssertLooks(bool usable)
    {
        Assert.Equal(usable, Bm.undoBtn!.Interactable);
        Assert.Equal(usable ? "icon_coin" : "icon_coin_grey", Bm.requiredCoinForUndoCoinImg!.Sprite!.Name);
        Assert.Equal(usable ? ButtonManager.UndoTextActiveColor : ButtonManager.UndoTextDisabledColor, Bm.requiredCoinForUndoText!.Color);
    }

    /// <summary>
    /// The pile is an 8 once a is taken, so the locked 9 is a fitting card and its tap goes to the
    /// lock. The Queen does not fit, so its tap has an effect through the dart alone.
    /// </summary>
    [Theory]
    [InlineData("special")]    // an uncovered extra card set off
    [InlineData("lock")]       // a card lock broken
    [InlineData("powerup")]    // the dart used on a card
    public void The_button_is_disabled_with_an_empty_journal_and_after_a_move_that_cannot_be_taken_back(string move)
    {
        _b.Register(962, 1, new LevelText(deckCount: 4, openedCard: 7)
            .Card("a", F(8, 3), -600, 0, true)
            .Card("x", -1, -200, 0, true, ("extraCardRange", "2"))
            .Card("l", F(9, 2), 200, 0, true, ("lockCard", "1"))
            .Card("q", F(12, 4), 600, 0, true));
        _b.PlayAndDeal(962);
        Assert.Same(Bm.undoBtn, ActionScript.Find(_b.Scene, "Canvas/hud/undoBtn")!.GetComponent<Button>());
        AssertLooks(usable: false);
        Assert.Empty(Gm.generalUndoList);

        // A plain take comes first, so that the journal has an entry for the next move to clear.
        _b.Tap("a");
        _b.Settle();
        AssertLooks(usable: true);
        Assert.Single(Gm.generalUndoList);

        switch (move)
        {
            case "special": _b.Tap("x"); break;
            case "lock": _b.Tap("l"); break;
            case "powerup":
                PowerUps.instance.SelectPowerUp(1);
                _b.Tap("q");
                break;
        }
        // There is no Settle before these checks: the journal must be empty and the button grey as
        // soon as the tap returns.
        Assert.Empty(Gm.generalUndoList);
        AssertLooks(usable: false);
    }

    [Fact]
    public void Undo_gives_back_the_score_and_the_bar_and_a_retake_scores_the_same_again()
    {
        PlayRun(mult: "1.1");
        // The drawn card must be a 7, or the 8, 9 and 10 would not follow on it.
        FixTopDeckCard(7);
        _b.Draw();                                                // a fresh combo: 1000, 1210, 1331
        _b.Settle();
        var scores = new List<int>();
        foreach (var u in new[] { "a", "b", "c" })
        {
            _b.Tap(u);
            _b.Settle();
            scores.Add(Gm.currentScore);
        }
        Assert.Equal(new[] { 1000, 2210, 3541 }, scores);
        Undo();
        Assert.Equal(2210, Gm.currentScore);
        Assert.Equal(Gm.StarBarFill(2210), Gm.starProgressBar!.FillAmount, 4);
        Assert.Equal(2210, Gm.scoreController.currentPoints);

        // The undo took off 1331 (3541 - 1331 = 2210). The retake adds 1331 again, so the combo
        // went back one step too; left standing, it would have paid more.
        _b.Tap("c");
        _b.Settle();
        Assert.Equal(3541, Gm.currentScore);
    }

    [Fact]
    public void A_draw_taken_back_restores_the_streak_but_not_the_combo()
    {
        PlayRun(level: 963, mult: "1.1");
        _b.Tap("a");
        _b.Settle();
        Assert.Equal(1, StrikeManager.instance.streakNumber);
        int deck = Gm.deckHolder.ChildCount;
        // The card is held from before the draw, so that the checks below can tell that the very
        // same object returns to the top of the deck.
        var drawn = Gm.deckHolder.GetChild(deck - 1).GetComponent<Card>()!;
        _b.Draw();
        _b.Settle();
        // Read after the draw has settled, since a deck card may get its number only when it is
        // drawn.
        int value = drawn._cardnumber;
        Assert.Equal(0, StrikeManager.instance.streakNumber);

        Undo();
        Assert.Equal(1, StrikeManager.instance.streakNumber);
        Assert.Equal(deck, Gm.deckHolder.ChildCount);
        Assert.Same(drawn.Transform, Gm.deckHolder.GetChild(deck - 1));
        Assert.Equal("0", drawn.isOpen);
        Assert.Equal(value, drawn._cardnumber);
        var line = Assert.Single(_b.Events("undo"));
        Assert.Equal("draw", (string)line["kind"]!);
        Assert.Equal(value, (int)line["value"]!);
        // The pile shows the 8 taken before the draw, so the event reports the state after the
        // undo.
        Assert.Equal(8, (int)line["pile"]!);
        Assert.Equal(deck, (int)line["deck"]!);

        int before = Gm.currentScore;
        _b.Tap("b");
        _b.Settle();
        // A running combo would have paid 1210 for this second take. The plain 1000 shows a new
        // combo, although the streak is back at 1.
        Assert.Equal(1000, Gm.currentScore - before);             // the combo the draw ended stays ended

        // Drawing it again shows the same card.
        _b.Draw();
        _b.Settle();
        Assert.Same(drawn, _b.Pile);
        Assert.Equal(value, drawn._cardnumber);
        Assert.Equal("1", drawn.isOpen);
    }

    [Fact]
    public void A_drawn_card_goes_back_to_the_deck_fanned_with_the_draws_own_step()
    {
        PlayRun(level: 964, deck: 5, ratioType: 2);               // a narrow screen: the step is 0.16
        _b.Draw();
        _b.Settle();
        Undo();
        var deckX = Gm.deckHolder.Position.X;
        // Read from the last child, the top card, downwards and relative to the holder: the top
        // lies at 0 and the fifth card at 4 x 0.16 = 0.64 to the left. Rounding hides float error.
        var xs = Enumerable.Range(0, Gm.deckHolder.ChildCount).Select(i => Gm.deckHolder.GetChild(Gm.deckHolder.ChildCount - 1 - i).Position.X - deckX).ToList();
        Assert.Equal(new[] { 0f, -0.16f, -0.32f, -0.48f, -0.64f }, xs.Select(x => MathF.Round(x, 3)));
    }

    [Fact]
    public void Undoing_the_eighth_take_in_a_row_takes_the_streaks_card_back_to_its_icon()
    {
        var text = new LevelText(deckCount: 3, openedCard: 2);
        // From the opened 2, the values 3 to 10 make eight takes in a row. They lie 300 apart,
        // from -1050 to 1050.
        for (int v = 3; v <= 10; v++) text.Card("c" + v, F(v, 1 + v % 4), -1050 + (v - 3) * 300, 0, true);
        _b.Register(965, 1, text);
        _b.PlayAndDeal(965);
        int deck = Gm.deckHolder.ChildCount;
        for (int v = 3; v <= 10; v++)
        {
            _b.Tap("c" + v);
            _b.Settle();
        }
        _b.Run(1.5f);                                             // the streak's card has reached the deck
        Assert.Equal(deck + 1, Gm.deckHolder.ChildCount);
        Assert.True(Gm.semiClick);

        // Pressed directly instead of through Undo, so that the streak's card can be seen in
        // flight. The deck count and the streak drop at once; the card itself is destroyed within
        // the next quarter second.
        Bm.UndoButton();
        Assert.Equal(deck, Gm.deckHolder.ChildCount);
        var flying = Gm.garbageParent.Children.Single(t => t.Name == "DeckCard");
        Assert.Equal(7, StrikeManager.instance.streakNumber);
        Assert.Equal(Enumerable.Repeat("streak_on", 7).Append("streak_off"),
            StrikeManager.instance.streakBar!.Children.Select(t => t.GetComponent<SpriteRenderer>()!.Sprite!.Name));
        _b.Run(0.25f);
        Assert.False(EngineObject.IsAlive(flying));
        Assert.Equal(Gm.fieldCardsParent, _b.Card("c10").Transform.Parent);
    }
}
