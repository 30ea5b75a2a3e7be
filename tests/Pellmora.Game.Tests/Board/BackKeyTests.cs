/*
 * Checks what the back key does on the map and under an open popup. Both tests deal a small level,
 * press back through the board and read from the shell which panels are shown. Panels slide and
 * popups appear with a delay, so a test runs the scene for a moment before it checks them.
 */
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Board;

[Collection("Scene")]
public sealed class BackKeyTests : IDisposable
{
    private readonly Board _b = new();

    public void Dispose() => _b.Dispose();


    [Fact]
    public void The_back_key_asks_to_quit_closes_the_question_again_and_quit_quits()
    {
        _b.Register(960, 1, new LevelText().Card("a", LevelText.Fixed(5, 1), 0, 0, true));
        _b.PlayAndDeal(960);
        MapManager.instance.isInGame = false; // as on the map: the back key asks to quit

        _b.PressBack();
        Assert.True(_b.Shell.IsShown(_b.Shell.exitGamePanel));
        Assert.Equal("Are you sure you want to quit?", _b.Shell.exitGameText!.Text);
        _b.PressBack();
        _b.Run(0.35f); // the question slides away, then it is hidden
        Assert.False(_b.Shell.IsShown(_b.Shell.exitGamePanel));

        // This press opens the question again. Asking must not request a quit by itself; only
        // AppQuit does.
        _b.PressBack();
        Assert.False(Application.QuitRequested);
        _b.Game.AppQuit();
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void The_back_key_does_nothing_while_the_buy_cards_popup_is_open()
    {
        // The 10 goes on the opened 9, the 2 that remains does not go on the 10, and the deck is
        // empty, which brings up the offer to buy cards.
        _b.Register(961, 1, new LevelText(deckCount: -1, openedCard: 9)
            .Card("a", LevelText.Fixed(10, 1), 0, 0, true)
            .Card("b", LevelText.Fixed(2, 2), 400, 0, true));
        _b.PlayAndDeal(961);
        _b.Game.TapCard(_b.Card("a")); // the last move: nothing is left to play on the 10
        _b.Run(1f);
        Assert.True(_b.Shell.IsShown(_b.Shell.buyCardsPanel));
        _b.PressBack();
        Assert.True(_b.Shell.IsShown(_b.Shell.buyCardsPanel));
        Assert.False(_b.Shell.IsShown(_b.Shell.exitGamePanel));
    }
}
