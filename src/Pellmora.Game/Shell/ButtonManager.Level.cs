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
        if (loadingPanel) loadingPanel!.SetActive(true);
        if (winPanel) winPanel!.SetActive(false);
        CloseBuyCardsPopup();
        gm.CleanAllGame();
        if (!gm.BringNextLevel(levelNumber))
        {
            if (loadingPanel) loadingPanel!.SetActive(false);
            return false;
        }
        SetWithShadow(levelText, levelTextBG, "Level " + levelNumber.ToString(CultureInfo.InvariantCulture));
        StartCoroutine(LiftLoadingCover(gm.levelGeneration));
        return true;
    }

    private IEnumerator LiftLoadingCover(int generation)
    {
        var gm = GameManager.instance;
        yield return new WaitUntil(() => gm.isLevelLoaded || !gm.IsCurrentLevel(generation));
        if (loadingPanel) loadingPanel!.SetActive(false);
    }

    public void ContinueAfterWin()
    {
        if (winPanel) winPanel!.SetActive(false);
        ContinueRequested?.Invoke(GameManager.instance.levelNumber);
    }

}
