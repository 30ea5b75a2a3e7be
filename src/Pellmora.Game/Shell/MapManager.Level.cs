using System.Collections;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// From the map into a level: the level panel a level button opens (or the coming-soon notice for a
/// level that is not shipped yet), and Play. The routines that hide the map run here, on this
/// component, because a level's teardown stops every routine of the shell's ButtonManager.
/// </summary>
public partial class MapManager
{
    /// <summary>Whether level <paramref name="level"/>'s first part ships with the game.</summary>
    public static bool LevelExists(int level) => level >= 1 && ResourceStore.Exists(CreateLevel.ResourceName(Dec(level) + "_1"));

    /// <summary>The level buttons' handler: the clicked button's place on the active map is its entry.</summary>
    public void SelectLevel()
    {
        var selected = EventSystem.CurrentSelectedGameObject;
        if (!selected) return;
        int index = selected!.Transform.GetSiblingIndex();
        if (activeMapIndex >= map.Count || index >= map[activeMapIndex].Length || map[activeMapIndex][index] == "-1") return;
        OpenLevelPanel(MapIndex(index), map[activeMapIndex][index], MapIndex(index), MapIndex(index));
    }

    /// <summary>Opens the panel of the next level to play (the last level when every level is passed).</summary>
    public void SelectLevelAuto()
    {
        int p = totalPassedLevels;
        int m = p / LevelsPerMap, entry;
        bool all = m >= LastOpenMap;
        if (all) { m = LastOpenMap - 1; entry = LevelsPerMap - 1; }
        else entry = p - LevelsPerMap * m;
        if (m >= map.Count || entry >= map[m].Length || map[m][entry] == "-1") return;
        int level = MapIndexAuto(entry, m);
        Log.Info("indexe ne oldu:" + Dec(entry));
        int title = all ? totalPassedLevels : totalPassedLevels + 1;
        OpenLevelPanel(level, map[m][entry], title, totalPassedLevels + 1);
    }

    /// <summary>Opens the panel of the level after the one last played; after the last open level, the way back to the map.</summary>
    public void SelectNextLevelPopup()
    {
        var gm = GameManager.instance;
        int L = gm.levelNumber + 1;
        if (L / LevelsPerMap >= LastOpenMap && gm.levelNumber == LastOpenMap * LevelsPerMap)
        {
            Log.Info("Coming Soon...");
            ButtonManager.instance.GameEndPopupCloseButton(null);
            return;
        }
        if (!IsOnRecords(L)) return;
        var (m, e) = Locate(L);
        OpenLevelPanel(L, map[m][e], L, L);
    }

    /// <summary>
    /// Fills and opens the level panel for level <paramref name="level"/> with entry text
    /// <paramref name="entry"/>; a level that does not ship opens the coming-soon notice instead.
    /// </summary>
    private void OpenLevelPanel(int level, string entry, int titleNumber, int tutorialLevel)
    {
        var bm = ButtonManager.instance;
        if (!LevelExists(level))
        {
            Log.Info($"Level {Dec(level)} is not available yet");
            if (!bm.IsShown(bm.comingsoonPanel)) bm.SlidePanelWithoutDelay(bm.comingsoonPanel);
            return;
        }
        if (!TryEntry(entry, out var stars))
        {
            Log.Warning($"Level {Dec(level)}: its record entry is not a number; the level panel stays closed");
            return;
        }
        bm.OnClick_PlayLevel();
        var goals = GoalsManager.instance;
        if (goals)
        {
            goals.ClearGoalsParent();
            goals.InitiateGoals(level);
        }
        ButtonManager.SetWithShadow(bm.levelText, bm.levelTextBG, ButtonManager.Localized("Bölüm") + " " + Dec(titleNumber));
        bm.ShowLevelPanelStars(stars);
        selectedLevelIndex = level;
        var pm = Pm;
        if (pm is not null)
        {
            pm.playerData.selectedBoostIndexesForLevel = new List<int>();
            pm.UpdateBoostsView();
            pm.DisableBoostIfSelectedLevelIsTutorial(tutorialLevel);
            pm.UpdatePowerUpsView();
        }
        GameManager.Trace?.LevelPanel(level, Math.Max(0, stars));
    }

    // ---- Play ----

    /// <summary>The level panel's Play: without a life the more-lives panel opens instead.</summary>
    public void PlayLevel()
    {
        var data = Data;
        if (data is not null && data.playerLife <= 0 && !data.isUnlimitedLifeActive)
        {
            ButtonManager.instance.InitializeMoreLivesPanel();
            return;
        }
        EnterLevel(() => ButtonManager.instance.CheckLoadingFinished());
    }

    /// <summary>A new guest's first level: level 1 without the level panel or the life check, once the privacy notice is accepted.</summary>
    public IEnumerator PlayTutorialLevel()
    {
        yield return new WaitUntil(() => (Pm?.privacy_policy ?? 1) == 1);
        if (Data is { } data) data.selectedBoostIndexesForLevel = new List<int>();
        selectedLevelIndex = 1;
        EnterLevel(() => ButtonManager.instance.CheckLoadingFinished(), showLoading: false);
    }

    /// <summary>
    /// A level started by the developer (the command line's level, or a level file): as Play, without
    /// the level panel or the life check. <paramref name="file"/> holds a level file's path and text.
    /// </summary>
    public void PlayLoadedTestLevel(int level, (string Path, string Text)? file = null)
    {
        if (Data is { } data) data.selectedBoostIndexesForLevel = new List<int>();
        EnterLevel(() => ButtonManager.instance.CheckLoadingTestFinished(level, file));
    }

    private void EnterLevel(Func<IEnumerator> building, bool showLoading = true)
    {
        var bm = ButtonManager.instance;
        var audio = AudioPlayer.instance;
        if (audio)
        {
            audio.StopMusic(audio.menuMusic);
            audio.PlayAttachedMusic(audio.inGameBackgroundSound);
        }
        isInGame = true;
        bm.InitBuyCardsPanel();
        StartCoroutine(bm.LateOpenClose(bm.gameLobby, false, 0));
        StartCoroutine(bm.LateOpenClose(bm.mapView, false, 0));
        GameManager.instance.CleanAllGame();
        if (bm.IsShown(bm.levelPanel)) bm.SlideOutPanel(bm.levelPanel, null);
        if (showLoading) bm.LoadingPanel();
        bm.StartCoroutine(building());
    }
}
