using System.Collections;
using System.Globalization;
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The shell's side of the map and of the way into and out of a level: the level panel, the loading
/// screen and the building routines, every way back to the map (continue after a win, closing a
/// finished or failed level, home and exit in the pause menu, no lives), the pause cover, the
/// coming-soon notice, the more-lives panel and the map avatar.
/// </summary>
public partial class ButtonManager
{
    public GameObject? mapView, gameLobby;
    public GameObject? levelPanel, levelFailedPanel, exitLevelPanel, comingsoonPanel, inGameSettingsCover, moreLivesPanel;
    /// <summary>The level panel's title (front and shadow).</summary>
    public Label? levelText, levelTextBG;
    /// <summary>The level's own top bar: "Level N".</summary>
    public Label? inGameLevelText, inGameLevelTextBG;
    public Label? hintText;
    /// <summary>The pause menu's exit and the level-failed panel's retry labels, written when they show.</summary>
    public Label? leaveLevelLabel, retryLabel;
    public Label? levelFailedTitle, levelFailedTitleBG, levelFailedBoostCaption;
    public Label? moreLivesCountText, moreLivesCountTextBG;
    public Image? leftMapArrow, rightMapArrow;
    /// <summary>The lobby's lives and coins.</summary>
    public Label? mapLifeText, mapLifeTextBG, mapCoinText, mapCoinTextBG;
    public GameObject? tutorialArrowGameobject;

    // Panels of the back-key order that later work brings; while absent their rows are skipped.
    public GameObject? panelLeaderboard, paymentInfoPanel, dailyBonusPanel, inboxPanelNotification, chestPanel,
        powerUpAndBoostPurchasePanel, inboxPanel, settingsPanel, supportPanel, storePanel, buyMoreUnlimitedLifePopup,
        noInternetConnectionPopup, chestPanelNotification;

    /// <summary>Raised with the level's number when a level could not be built and the map came back.</summary>
    public event Action<int>? LevelBuildFailed;

    /// <summary>Raised when the player continues from the win panel.</summary>
    public event Action<int>? ContinueRequested;

    private static MapManager Map => MapManager.instance;

    // ---- the level panel ----

    private static Transform? Content(GameObject? panel) =>
        panel && panel!.Transform.ChildCount > 0 && panel.Transform.GetChild(0).ChildCount > 0 ? panel.Transform.GetChild(0).GetChild(0) : null;

    /// <summary>Opens the level panel (unless it is open) and resets it: title, goals, the star row, "Play".</summary>
    public void OnClick_PlayLevel()
    {
        if (!IsShown(levelPanel)) SlidePanelWithoutDelay(levelPanel);
        var content = Content(levelPanel);
        if (content is null || content.ChildCount < 7) return;
        content.GetChild(0).GameObject.SetActive(true);
        content.GetChild(1).GameObject.SetActive(true);
        if (content.GetChild(3).ChildCount > 0) content.GetChild(3).GetChild(0).GameObject.SetActive(false);
        var row = content.GetChild(6);
        row.GetChild(0).GameObject.SetActive(true);
        var play = row.GetChild(1);
        var text = Localized("OYNA");
        for (int i = 0; i < 2 && i < play.ChildCount; i++)
            if (play.GetChild(i).GetComponent<Label>() is { } label) label.Text = text;
    }

    /// <summary>The level panel's star row: the first <paramref name="stars"/> of three shown.</summary>
    public void ShowLevelPanelStars(int stars)
    {
        var content = Content(levelPanel);
        if (content is null || content.ChildCount < 7) return;
        var row = content.GetChild(6).GetChild(0);
        for (int i = 0; i < row.ChildCount; i++) row.GetChild(i).GameObject.SetActive(false);
        for (int i = 0; i < row.ChildCount && i < stars; i++) row.GetChild(i).GameObject.SetActive(true);
    }

    public void OpenLevelPanel() => SlidePanel(levelPanel, 0);

    public void CloseLevelPanel() => SlideOutPanelWithoutAfterSlide(levelPanel);

    public void CloseComingSoonPanel() => SlideOutPanelWithoutAfterSlide(comingsoonPanel);

    // ---- loading and building ----

    /// <summary>The loading screen with a hint drawn after its icon.</summary>
    public void LoadingPanel()
    {
        if (!loadingPanel) return;
        loadingPanel!.SetActive(true);
        var gm = GameManager.instance;
        gm.BlackToFade(loadingPanel, 0.2f);
        if (hintText && gm.hints.Count > 0) hintText!.Text = "<sprite=0>" + gm.hints[GameRandom.Range(0, gm.hints.Count)];
        // The start-up's loading screen hid the hint's icon.
        if (loadingPanel.Transform.Find("hintIcon") is { } hintIcon) hintIcon.GameObject.SetActive(true);
    }

    /// <summary>One second after Play: the level is built from the level panel's choice and the loading screen lifts once it stands.</summary>
    public IEnumerator CheckLoadingFinished()
    {
        yield return new WaitForSeconds(1);
        var gm = GameManager.instance;
        PrepareBuild();
        int level = Map.selectedLevelIndex != -1 ? Map.selectedLevelIndex : gm.levelNumber;
        gm.BringNextLevel(level);
        Map.selectedLevelIndex = -1;
        AfterBuild(level);
    }

    /// <summary>As <see cref="CheckLoadingFinished"/> for a level the developer named: a shipped level by number, or a level file.</summary>
    public IEnumerator CheckLoadingTestFinished(int level, (string Path, string Text)? file)
    {
        yield return new WaitForSeconds(1);
        var gm = GameManager.instance;
        PrepareBuild();
        if (file is { } f)
        {
            // The later parts come from the picked file's folder, by the number text of its name.
            var files = FileLoad.instance;
            bool picked = files && files.sublevelPath.Length > 0 && files.mainLevel.Length > 0;
            gm.BringLoadedTestLevel(level, f.Path, f.Text, picked ? files.sublevelPath : Path.GetDirectoryName(Path.GetFullPath(f.Path))!, picked ? files.mainLevel : null);
        }
        else gm.BringNextLevel(level);
        Map.selectedLevelIndex = -1;
        AfterBuild(level);
    }

    private void PrepareBuild()
    {
        GameManager.instance.CleanAllGame();
        // The teardown stops a claim's routines: the map must not stay blocked.
        if (_claimRunning) EndClaim();
        if (IsShown(inGameSettingsCover)) OpenCloseInGameSetttings();
        HidePanelAtOnce(winPanel);
        HidePanelAtOnce(levelFailedPanel);
        CloseBuyCardsPopup();
    }

    private void AfterBuild(int level)
    {
        var gm = GameManager.instance;
        if (gm.levelLoadFailed)
        {
            // A level that cannot be built goes back to the map at once; it took no life.
            Log.Warning($"Level {level.ToString(CultureInfo.InvariantCulture)} could not be built; back to the map");
            if (loadingPanel) loadingPanel!.SetActive(false);
            BackToMainMenuIfNoLife("failed");
            LevelBuildFailed?.Invoke(level);
            return;
        }
        ShowLevelNumber(level);
        GameManager.Trace?.Enter(level, gm.lifeTakenForLevel);
        if (gm.isLevelLoaded) LiftLoadingPanel();
        else StartCoroutine(CheckLoadingNotFinished());
    }

    /// <summary>Waits until the board stands, then lifts the loading screen.</summary>
    public IEnumerator CheckLoadingNotFinished()
    {
        var gm = GameManager.instance;
        yield return new WaitUntil(() => gm.isLevelLoaded);
        LiftLoadingPanel();
    }

    private void LiftLoadingPanel()
    {
        if (!loadingPanel) return;
        GameManager.instance.FadeToBlack(loadingPanel!, durationOfFading);
        StartCoroutine(LateOpenClose(loadingPanel, false, durationOfFading));
    }

    /// <summary>After <paramref name="delay"/> s the level after the last one is built.</summary>
    public IEnumerator LoadingLevelWithDelay(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (SpineAnimations.instance) SpineAnimations.instance.starsDestroyed = false;
        var gm = GameManager.instance;
        gm.levelNumber++;
        gm.BringNextLevel(gm.levelNumber);
    }

    // ---- back to the map ----

    private void ResetTutorial()
    {
        var t = TutorialManager.instance;
        if (t) t.LeaveLevel();
    }

    private void ShowMapAgain(string via)
    {
        if (mapView) mapView!.SetActive(true);
        ShowLobbyLives();
        GameManager.Trace?.Exit(GameManager.instance.levelNumber, via);
    }

    private bool IsLastOpenLevel(int levelNumber)
    {
        int last = (PlayfabManager.instance?.LAST_OPEN_MAP_NUM ?? 6) * MapManager.LevelsPerMap;
        return (levelNumber + 1) / MapManager.LevelsPerMap >= last / MapManager.LevelsPerMap && levelNumber == last;
    }

    /// <summary>Back to the map from a finished, failed or abandoned level; <paramref name="popup"/> slides away.</summary>
    public void GameEndPopupCloseButton(GameObject? popup)
    {
        if (!Map.isInGame) return;
        ResetTutorial();
        var gm = GameManager.instance;
        if (IsLastOpenLevel(gm.levelNumber))
        {
            Log.Info("Coming Soon Panel");
            if (!IsShown(comingsoonPanel)) SlidePanel(comingsoonPanel, 0.35f);
        }
        AdManager.instance?.ShowInterstitial();
        gm.CleanAllGame();
        Map.isInGame = false;
        AudioPlayer.instance?.SwapToMenuMusic();
        RateUs.instance?.CompareTimes();
        // The pause cover belongs to the level: a level left from its exit must not leave it over the map.
        HidePanelAtOnce(inGameSettingsCover);
        Map.FindTotalPassedLevels(true);
        Map.LoadMyLastMap();
        SetPagingInteractable();
        ShowMapAgain("close");
        StartCoroutine(LateOpenClose(gameLobby, true, 0));
        if (popup) SlideOutPanel(popup, null);
        var pm = PlayfabManager.instance;
        if (pm && pm.isDiscountTimerActive) pm.CalculateDiscountTimer();
        if (FileLoad.instance && FileLoad.instance.fileLoadingDebug) FileLoad.instance.ShowLoadButton(true);
    }

    private static void SetPagingInteractable()
    {
        if (Map.moveForwardBtn) Map.moveForwardBtn!.Interactable = true;
        if (Map.moveBackwardBtn) Map.moveBackwardBtn!.Interactable = true;
    }

    /// <summary>The win panel's continue: back to the map, where the avatar hops and the next level's panel opens.</summary>
    public void NextLevel()
    {
        if (!Map.isInGame) return;
        AdManager.instance?.ShowInterstitial();
        SlideOutPanel(winPanel, null);
        Map.FindTotalPassedLevels(false);
        Map.isInGame = false;
        Log.Info("phase 1");
        var pm = PlayfabManager.instance;
        if (!pm || !pm.isPlayfabLoggedIn) Map.LoadActiveMap(false);
        ShowMapAgain("continue");
        StartCoroutine(LateOpenClose(gameLobby, true, 0));
        FoxNextLevelAnimation();
        AudioPlayer.instance?.SwapToMenuMusic();
        ContinueRequested?.Invoke(GameManager.instance.levelNumber);
    }

    /// <summary>Home in the pause menu: the level is torn down (its life stays spent) and the map shows.</summary>
    public void OnBackToMap()
    {
        if (!Map.isInGame) return;
        ResetTutorial();
        var gm = GameManager.instance;
        gm.CleanAllGame();
        if (PowerUps.instance) PowerUps.instance.canClickPowerUp = true;
        Map.isInGame = false;
        AudioPlayer.instance?.SwapToMenuMusic();
        Map.FindTotalPassedLevels(true);
        Map.LoadMyLastMap();
        ShowMapAgain("home");
        OpenCloseInGameSetttings();
        if (tutorialArrowGameobject) tutorialArrowGameobject!.SetActive(false);
        StartCoroutine(LateOpenClose(gameLobby, true, 0));
        var pm = PlayfabManager.instance;
        if (pm && pm.isDiscountTimerActive) pm.CalculateDiscountTimer();
    }

    /// <summary>Exit in the pause menu: asks first (a life is lost), except in a tutorial or with unlimited life.</summary>
    public void OnClick_InGameExit()
    {
        var data = PlayfabManager.instance?.playerData;
        if (data is null || !data.isUnlimitedLifeActive)
        {
            if (TutorialManager.instance && TutorialManager.instance.anyActiveTutorials) OnBackToMap();
            else SlidePanel(exitLevelPanel, 0);
            return;
        }
        ShowLevelFailedPanel();
    }

    /// <summary>Stays in the level: the exit question slides away.</summary>
    public void CloseExitLevelPanel() => SlideOutPanelWithoutAfterSlide(exitLevelPanel);

    /// <summary>Gives the level up (the buy-cards popup's give-up, the exit question's yes): the level-failed panel comes.</summary>
    public void OnClick_EndGame()
    {
        var pm = PlayfabManager.instance;
        if (pm)
        {
            pm.playerData.selectedBoostIndexesForLevel = new List<int>();
            pm.UpdateBoostsView();
            pm.DisableBoostIfSelectedLevelIsTutorial(GameManager.instance.levelNumber);
        }
        GameManager.instance.GiveUpLevel();
        CloseBuyCardsPopup();
        ShowLevelFailedPanel();
        if (IsShown(exitLevelPanel)) SlideOutPanelWithoutAfterSlide(exitLevelPanel);
    }

    private void ShowLevelFailedPanel()
    {
        SlidePanel(levelFailedPanel, 0);
        SetWithShadow(levelFailedTitle, levelFailedTitleBG, Localized("Bölüm") + " " + GameManager.instance.levelNumber.ToString(CultureInfo.InvariantCulture));
        if (levelFailedBoostCaption) levelFailedBoostCaption!.Text = Localized("textList_2");
        if (retryLabel) retryLabel!.Text = Localized("TEKRAR DENE");
    }

    /// <summary>The level-failed panel's retry: the panel slides away and the level is played again.</summary>
    public void RetryLevel()
    {
        SlideOutPanel(levelFailedPanel, null);
        if (Map.selectedLevelIndex == -1) Map.selectedLevelIndex = GameManager.instance.levelNumber;
        Map.PlayLevel();
    }

    public void CloseLevelFailedPanel() => GameEndPopupCloseButton(levelFailedPanel);

    /// <summary>Back to the map without tearing the level down (no lives to go on, a level that could not be built).</summary>
    public void BackToMainMenuIfNoLife() => BackToMainMenuIfNoLife("nolife");

    private void BackToMainMenuIfNoLife(string via)
    {
        if (!Map.isInGame) return;
        Map.isInGame = false;
        Map.FindTotalPassedLevels(true);
        Map.LoadActiveMap(false);
        ShowMapAgain(via);
        StartCoroutine(LateOpenClose(gameLobby, true, 0));
    }

    /// <summary>Reloads the game's one scene (not offered on the desktop; logged).</summary>
    public void RestartScene() => Log.Info("RestartScene: the desktop game does not reload its scene");

    // ---- the pause cover ----

    public const float PauseBackdropAlpha = 194f / 255f;

    /// <summary>The pause menu's exit button.</summary>
    public const string LeaveLevelKey = "Bölümden Çık";

    /// <summary>Opens or closes the pause cover while input is open; the backdrop fades and the window grows or shrinks in height.</summary>
    public void OpenCloseInGameSetttings()
    {
        var gm = GameManager.instance;
        var cover = inGameSettingsCover;
        if (gm.generalClick && cover && cover!.Transform.ChildCount > 0)
        {
            var window = cover.Transform.GetChild(0);
            var backdrop = cover.GetComponent<Image>();
            Tweens.Kill(window);
            if (backdrop is not null) Tweens.Kill(backdrop);
            if (cover.ActiveSelf)
            {
                window.DOScale(new Vector3(1, 0, 1), 0.2f).OnComplete(() => cover.SetActive(false));
                gm.FadeToBlack(cover, 0.2f);
                GameManager.Trace?.Pause(false);
            }
            else
            {
                cover.SetActive(true);
                if (leaveLevelLabel) leaveLevelLabel!.Text = Localized(LeaveLevelKey);
                if (backdrop is not null)
                {
                    backdrop.Color = new Color(0, 0, 0, 0);
                    backdrop.DOFade(PauseBackdropAlpha, 0.2f);
                }
                window.LocalScale = new Vector3(1, 0, 1);
                window.DOScale(Vector3.One, 0.2f);
                gm.BlackToFade(window.GameObject, 0.2f);
                GameManager.Trace?.Pause(true);
            }
        }
        if (gm.levelNumber != -1 && TutorialManager.instance) TutorialManager.instance.ShowClickableCardToBeginner(gm.levelNumber);
    }

    // ---- the more-lives panel ----

    /// <summary>The more-lives panel with the life count (its refill and free-life buttons come with the lives).</summary>
    public void InitializeMoreLivesPanel()
    {
        CloseRewardedButton();
        SlidePanel(moreLivesPanel, 0);
        OpenRefillButton();
        var data = PlayfabManager.instance?.playerData;
        if (data is null) return;
        if (data.isUnlimitedLifeActive)
        {
            SetWithShadow(moreLivesCountText, moreLivesCountTextBG, "");
            CloseRefillButton();
            CloseRewardedButton();
            return;
        }
        if (data.playerLife >= PlayfabPlayerData.MaxLives)
        {
            CloseRefillButton();
            CloseRewardedButton();
        }
        else if (AdManager.instance && AdManager.instance.isRewardedLoaded) OpenRewardedButton();
        SetWithShadow(moreLivesCountText, moreLivesCountTextBG, data.playerLife.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Closes the more-lives panel; inside a level this leaves the level for the map.</summary>
    public void CheckMoreLivesPanel()
    {
        if (Map.isInGame) GameEndPopupCloseButton(moreLivesPanel);
        else SlideOutPanelWithoutAfterSlide(moreLivesPanel);
        var audio = AudioPlayer.instance;
        if (audio) audio.PlayAttachedSound(audio.panelClosingSound);
    }
}
