using System.Collections;
using System.Globalization;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The road into and out of a level: the loading cover while the board is torn down and built, the
/// win panel's continue, and the level and coin texts of the level's top bar.
/// </summary>
public partial class ButtonManager
{
    /// <summary>Raised when the player leaves a won level with the win panel's continue.</summary>
    public event Action<int>? ContinueRequested;

    protected override void Start()
    {
        var data = PlayfabManager.instance?.playerData;
        if (data is not null)
        {
            data.CoinsChanged += ShowCoins;
            ShowCoins(data.playerVirtualCurrency);
        }
    }

    private void ShowCoins(int coins) => SetWithShadow(coinText, coinTextBG, coins.ToString(CultureInfo.InvariantCulture));

    /// <summary>Starts a level: loading cover, teardown, build; the cover lifts once the board stands.</summary>
    public bool PlayLevel(int levelNumber)
    {
        var gm = GameManager.instance;
        ShowLoadingCover();
        HidePanelAtOnce(winPanel);
        CloseBuyCardsPopup();
        gm.CleanAllGame();
        if (!gm.BringNextLevel(levelNumber))
        {
            if (loadingPanel) loadingPanel!.SetActive(false);
            return false;
        }
        ShowLevelNumber(levelNumber);
        StartCoroutine(LiftLoadingCover(gm.levelGeneration));
        return true;
    }

    /// <summary>The top bar's level text: "Level" in the active language, a blank and the number.</summary>
    public void ShowLevelNumber(int levelNumber) =>
        SetWithShadow(levelText, levelTextBG, Localized("Bölüm") + " " + levelNumber.ToString(CultureInfo.InvariantCulture));

    /// <summary>The loading cover comes up over everything and fades in.</summary>
    public void ShowLoadingCover()
    {
        if (!loadingPanel) return;
        loadingPanel!.SetActive(true);
        GameManager.instance.BlackToFade(loadingPanel, 0.2f);
    }

    private IEnumerator LiftLoadingCover(int generation)
    {
        var gm = GameManager.instance;
        yield return new WaitUntil(() => gm.isLevelLoaded || !gm.IsCurrentLevel(generation));
        if (!loadingPanel) yield break;
        // The cover fades away and is hidden when its fade is over.
        gm.FadeToBlack(loadingPanel!, durationOfFading);
        StartCoroutine(LateOpenClose(loadingPanel, false, durationOfFading));
    }

    /// <summary>The win panel's continue: it slides away and the next level starts.</summary>
    public void ContinueAfterWin()
    {
        SlideOutPanel(winPanel, null);
        ContinueRequested?.Invoke(GameManager.instance.levelNumber);
    }

}
