using System.Collections;
using System.Globalization;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>The level's top bar texts (level and coins) and the board built at once for tools that need one now.</summary>
public partial class ButtonManager
{
    protected override void Start()
    {
        RestoreSwitches();
        var data = PlayfabManager.instance?.playerData;
        if (data is not null)
        {
            data.CoinsChanged += ShowCoins;
            ShowCoins(data.playerVirtualCurrency);
        }
        ShowLobbyLives();
    }

    private void ShowCoins(int coins)
    {
        var text = coins.ToString(CultureInfo.InvariantCulture);
        SetWithShadow(coinText, coinTextBG, text);
        SetWithShadow(mapCoinText, mapCoinTextBG, text);
    }

    /// <summary>
    /// Builds level <paramref name="levelNumber"/> at once, without the map, the level panel or the
    /// loading wait (the board tests and tools that need a board now); the cover lifts once the
    /// board stands. False when the level cannot be built.
    /// </summary>
    public bool BuildLevelNow(int levelNumber)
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
        if (MapManager.instance) MapManager.instance.isInGame = true;
        if (mapView) mapView!.SetActive(false);
        if (gameLobby) gameLobby!.SetActive(false);
        ShowLevelNumber(levelNumber);
        StartCoroutine(LiftLoadingCover(gm.levelGeneration));
        return true;
    }

    /// <summary>The level's top bar: "Level" in the active language, a blank and the number.</summary>
    public void ShowLevelNumber(int levelNumber) =>
        SetWithShadow(inGameLevelText, inGameLevelTextBG, Localized("Bölüm") + " " + levelNumber.ToString(CultureInfo.InvariantCulture));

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
}
