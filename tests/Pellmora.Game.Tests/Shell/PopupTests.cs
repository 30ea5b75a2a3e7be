/*
 * Opens the goal explanation, the tutorial note, the buy-cards popup and the win panel on a real
 * Board and checks their texts, sounds and closing. A test registers a small level under its own
 * number, deals it with PlayAndDeal, and then triggers the popup by a click, a draw or a tap.
 * Language and stored preferences decide what appears, so they are set before the step that reads
 * them.
 */
using Pellmora.Engine;
using Pellmora.Game.Tests.Board;

namespace Pellmora.Game.Tests.Shell;

/// <summary>The goal explanation and the tutorial popup as a plain note.</summary>
[Collection("Scene")]
public sealed class PopupTests : IDisposable
{
    private readonly Board.Board _b = new();

    public void Dispose() => _b.Dispose();


    [Fact]
    public void A_goal_icon_opens_its_explanation_in_the_active_language_and_close_or_the_back_key_closes_it()
    {
        _b.Register(985, 1, new LevelText().Goal("clearAllCards", "0").Goal("clearHearts", "2")
            .Card("a", LevelText.Fixed(5, 3), 0, 0, true).Card("b", LevelText.Fixed(9, 3), 300, 0, true));
        _b.PlayAndDeal(985);
        // The level lists clearAllCards first, yet the first icon on the bar is the hearts goal,
        // as the text and picture below show.
        var icon = _b.Goals.goalsBar!.GetChild(0).GetComponent<Button>()!;
        icon.Click();
        var bm = _b.Shell;
        Assert.True(bm.IsShown(bm.goalInfoPanel));
        Assert.True(AudioPlayer.instance.panelOpeningSound!.IsPlaying);
        Assert.Equal("You must collect all hearts!", bm.goalInfoPanelText!.Text);
        Assert.Equal("You must collect all hearts!", bm.goalInfoPanelTextBG!.Text);
        Assert.Same(GameArt.Get("suit_kupa"), bm.goalInfoPanelImage!.Sprite);

        _b.Run(0.5f);
        _b.PressBack();                                   // the back key closes it, and asks nothing
        _b.Run(0.4f);
        Assert.False(bm.IsShown(bm.goalInfoPanel));
        Assert.False(bm.IsShown(bm.exitGamePanel));

        // The explanation is looked up when the icon is clicked, so the language has to change
        // before the second click.
        LocalizationManager.instance.SelectLanguage(); // en to de
        icon.Click();
        Assert.Equal("Du musst alle Herzen einsammeln!", bm.goalInfoPanelText.Text);
        _b.Run(0.5f);
        Assert.Equal("Schließen", bm.goalInfoPanel!.Transform.Find("window/closeButton/label")!.GetComponent<Label>()!.Text);
        bm.goalInfoPanel.Transform.Find("window/closeButton")!.GetComponent<Button>()!.Click();
        Assert.True(AudioPlayer.instance.panelClosingSound!.IsPlaying);
        _b.Run(0.4f);
        Assert.False(bm.IsShown(bm.goalInfoPanel));
    }

    [Fact]
    public void The_shake_of_missed_cards_opens_the_note_until_the_first_undo_and_its_OK_closes_it()
    {
        _b.Register(986, 1, new LevelText(deckCount: 3, openedCard: 7).Card("a", LevelText.Fixed(8, 1), 0, 0, true));
        _b.PlayAndDeal(986);
        var tm = TutorialManager.instance;
        // The top of the deck is the last child of its holder.
        var top = _b.Game.deckHolder.GetChild(_b.Game.deckHolder.ChildCount - 1).GetComponent<Card>()!;
        // The drawn card is forced to 7, so the 8 on the field is playable both before and after
        // the draw. Drawing then counts as missing a move.
        top._cardnumber = 7; top.isAssigned = true;         // the 8 stays a move
        // The note depends on this key: without it the note appears, and with the value 1 set
        // further down it stays away.
        Prefs.DeleteKey("FirstTimeWrongMove");
        _b.Draw();
        Assert.True(tm.tutorialPanel!.ActiveSelf);
        Assert.Equal("When you miss playable cards, they will shake. Tap Undo. Your first Undo is free.", tm.tutorialText!.Text);
        // Exactly one listener means the OK button has a single handler for this opening.
        Assert.Equal(1, tm.tutorialPanelOkButton!.OnClick.ListenerCount);
        _b.Run(0.5f);
        Assert.Equal(0f, tm.tutorialPanel.Transform.GetChild(0).LocalPosition.Y, 3);
        Assert.Equal("OK", tm.tutorialPanel.Transform.Find("window/okButton/label")!.GetComponent<Label>()!.Text);

        tm.tutorialPanelOkButton.Click();
        _b.Run(0.4f);
        Assert.False(tm.tutorialPanel.ActiveSelf);

        Prefs.SetInt("FirstTimeWrongMove", 1);              // the first undo was made
        // The first draw has to finish before the next top card is picked and changed.
        _b.Settle();
        var next = _b.Game.deckHolder.GetChild(_b.Game.deckHolder.ChildCount - 1).GetComponent<Card>()!;
        next._cardnumber = 7; next.isAssigned = true;
        _b.Draw();
        Assert.False(tm.tutorialPanel.ActiveSelf);
        // The key is removed so that this test leaves no stored value behind.
        Prefs.DeleteKey("FirstTimeWrongMove");
    }

    [Fact]
    public void The_buy_cards_and_win_panels_speak_the_active_language()
    {
        // The language is chosen before the level is dealt, because the level title is written
        // during that step.
        LocalizationManager.instance.UseLanguageForThisRun("fr");
        // After the 10 is taken onto the 9, the remaining 2 does not follow it and no deck card is
        // left, so the tap ends in the offer to buy cards.
        _b.Register(987, 1, new LevelText(deckCount: -1, openedCard: 9)
            .Card("a", LevelText.Fixed(10, 1), 0, 0, true)
            .Card("b", LevelText.Fixed(2, 2), 400, 0, true));
        _b.PlayAndDeal(987);
        Assert.Equal("Niveau 987", _b.Shell.inGameLevelText!.Text);
        _b.Tap("a");
        Assert.True(_b.Scene.RunUntil(() => _b.PopupShown, 2));
        // The trace writes a panel's texts at the end of a frame, so one more step is needed.
        _b.Scene.Step();
        var texts = _b.Events("texts").Last(e => (string?)e["panel"] == "buyCardsPopup")["texts"]!.AsArray().Select(n => (string)n!).ToList();
        Assert.Equal(new[] { "Plus de coups !", "Achète 5 cartes pour continuer le niveau", "+5 cartes", "100", "Abandonner" }, texts);

        _b.Shell.ShowWinPanel(987, 2, 1234);
        _b.Scene.Step();
        Assert.Equal("Niveau 987", _b.Shell.winTitle!.Text);
        Assert.Equal("Continuer", _b.Shell.winPanel!.Transform.Find("window/continueButton/label")!.GetComponent<Label>()!.Text);
    }
}
