using System.Collections;
using System.Globalization;
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The map avatar and what follows a win on the map. The avatar stands on the next level's
/// button; after a win it shrinks away on the level just passed, pops up on the next one, and a
/// second later that level's panel opens by itself. After a tenth level the chest comes instead:
/// its claim flies coins from the chest to the coin counter, turns to the next map after a map's
/// fourth chest, and then opens the next level's panel (or the coming-soon notice). A claim runs on
/// a fixed timeline and a blocker keeps the map from taps until it is over.
/// </summary>
public partial class ButtonManager
{
    /// <summary>The avatar: child 0 stands above a level button, child 1 hangs below it.</summary>
    public GameObject? foxCharacterParent;
    /// <summary>The map's top bar: the avatar must not reach into it.</summary>
    public GameObject? mapTopBar;
    /// <summary>The coin pictures that fly at a claim; their number limits how many fly.</summary>
    public GameObject? coinsParent;
    /// <summary>The top bar's coin icon, where the flying coins land; its parent is the coin bar that pulses.</summary>
    public Image? coinBarIcon;

    /// <summary>Seconds from a claim to the next level's panel; after a map's fourth chest, the map turns first.</summary>
    public const float ClaimSeconds = 3.2f, FourthChestClaimSeconds = 4.34f, MapTurnAfterClaimSeconds = 2.75f;

    private bool canLoadNextMap = true;
    private bool _claimRunning;

    /// <summary>Whether a pending automatic turn to the next map may still happen.</summary>
    public bool CanLoadNextMap => canLoadNextMap;

    /// <summary>Whether a chest claim runs (from the press until the next level's panel).</summary>
    public bool IsClaimRunning => _claimRunning;

    private static int Frame => Clock.FrameCount;

    /// <summary>
    /// Places the avatar on the level with the 0-based index <paramref name="levelNum"/> (over all
    /// maps; with every level passed, on the last level of the last open map), above the level's
    /// button or, where the top bar would cover it, below it; with a pop-in when <paramref name="animate"/>.
    /// A level without a button leaves the avatar where it is.
    /// </summary>
    public void CurrentFoxCharacterPosition(int levelNum, bool animate)
    {
        var fox = foxCharacterParent;
        if (!fox || Map is null) return;
        int last = PlayfabManager.instance?.LAST_OPEN_MAP_NUM ?? 6;
        int m = levelNum / MapManager.LevelsPerMap, j = levelNum % MapManager.LevelsPerMap;
        if (m >= last) { j += MapManager.LevelsPerMap - 1; m -= 1; }
        Log.Info("Index::" + j.ToString(CultureInfo.InvariantCulture));
        var button = LevelButton(m, j);
        var anchor = button is not null && button.ChildCount > 0 && button.GetChild(0).ChildCount > 0 && button.GetChild(0).GetChild(0).ChildCount > 1
            ? button.GetChild(0).GetChild(0).GetChild(1) : null;
        if (button is null || anchor is null)
        {
            Log.Info("The avatar has no level button " + levelNum.ToString(CultureInfo.InvariantCulture) + " to stand on; it stays");
            return;
        }
        Log.Info("level name:" + button.Name);
        var screen = Map.maps[m].Transform;
        // The avatar lives on the button's map screen (after its buttons) so it pages and scrolls with it.
        if (fox!.Transform.Parent != screen) fox.Transform.SetParent(screen, false);
        fox.Transform.SetAsLastSibling();
        float h = Height(fox);
        var at = anchor.Position;
        fox.Transform.Position = new Vector3(at.X, at.Y + h / 2, at.Z);

        var stand = fox.Transform.ChildCount > 0 ? fox.Transform.GetChild(0).GameObject : null;
        var hang = fox.Transform.ChildCount > 1 ? fox.Transform.GetChild(1).GameObject : null;
        int pose = 0;
        if (stand && mapTopBar && stand!.Transform.Position.Y + Height(stand) / 2 > mapTopBar!.Transform.Position.Y - Height(mapTopBar) / 2)
        {
            pose = 1;
            stand.SetActive(false);
            ShowPose(hang);
            Log.Info("level name:" + button.Name);
            var b = button.Position;
            fox.Transform.Position = new Vector3(b.X, b.Y + (-10 - h) / 2, b.Z);
        }
        else
        {
            ShowPose(stand);
            if (hang) hang!.SetActive(false);
        }
        if (animate)
        {
            Tweens.Kill(fox.Transform);
            fox.Transform.LocalScale = Vector3.Zero;
            fox.Transform.DOScale(Vector3.One, 0.5f).SetDelay(0.2f).SetEase(Ease.OutBack);
        }
        GameManager.Trace?.Avatar(m * MapManager.LevelsPerMap + j + 1, pose, animate, Frame);
    }

    private static Transform? LevelButton(int m, int j)
    {
        if (m < 0 || j < 0 || m >= Map.maps.Count || !Map.maps[m] || Map.maps[m].Transform.ChildCount == 0) return null;
        var buttons = Map.maps[m].Transform.GetChild(0);
        return j < buttons.ChildCount ? buttons.GetChild(j) : null;
    }

    private static float Height(GameObject? go) => go && go!.GetComponent<UIRect>() is { } rect ? rect.Size.Y : 0;

    private static void ShowPose(GameObject? pose)
    {
        if (!pose) return;
        pose!.SetActive(true);
        if (pose.GetComponent<Image>() is { } image) image.DOFade(1, 0.3f);
    }

    /// <summary>The hop after a win's continue (the passed levels already count the win): shrink on the level passed, pop up on the next.</summary>
    public void FoxNextLevelAnimation()
    {
        var fox = foxCharacterParent;
        int passed = Map.totalPassedLevels;
        CurrentFoxCharacterPosition(passed - 1, false);
        if (!fox)
        {
            FoxSubAnimation_1();
            return;
        }
        Tweens.Kill(fox!.Transform);
        fox.Transform.LocalScale = Vector3.One;
        fox.Transform.DOScale(Vector3.Zero, 0.5f).SetDelay(0.5f).SetEase(Ease.OutBack).OnComplete(FoxSubAnimation_1);
    }

    /// <summary>The hop's second half: the avatar pops up on the next level, whose panel opens a second later (after a tenth level the chest comes instead).</summary>
    public void FoxSubAnimation_1()
    {
        CurrentFoxCharacterPosition(Map.totalPassedLevels, true);
        int level = GameManager.instance.levelNumber;
        if (level != 0 && level % LevelsPerChest == 0)
        {
            Log.Info("pg");
            return;
        }
        StartCoroutine(DelaySelectLevelAuto(1));
    }

    public IEnumerator DelaySelectLevelAuto(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (!Map.isInGame) OpenNextLevelPanel();
    }

    /// <summary>Opens the next level's panel by itself and says so in the trace (0 when the coming-soon notice came instead).</summary>
    private void OpenNextLevelPanel()
    {
        Map.SelectLevelAuto();
        int level = IsShown(levelPanel) && Map.selectedLevelIndex > 0 ? Map.selectedLevelIndex : 0;
        GameManager.Trace?.AutoPanel(level, Frame);
    }

    /// <summary>Waiting routines of the hop that do nothing else.</summary>
    public IEnumerator DelayFoxNextLevelAnimation() { yield return new WaitForSeconds(0.5f); }

    public IEnumerator FoxNextLevelAnimation2() { yield return new WaitForSeconds(0.75f); }

    // ---- the chest claim ----

    /// <summary>
    /// The chest panel's claim (its button and the back key): the coins fly from the chest to the
    /// counter, the map turns after a map's fourth chest, and the next level's panel opens. Nothing
    /// happens while a claim runs, so a second press cannot fly the coins twice.
    /// </summary>
    public void TakeChestReward()
    {
        if (_claimRunning || !IsShown(chestPanel)) return;
        _claimRunning = true;
        SlideOutPanelWithoutAfterSlide(chestPanel);
        var data = PlayfabManager.instance?.playerData;
        int c = data?.lastOpenedChestIndex ?? 0, amount = data?.addCoin ?? 0;
        int pictures = coinsParent ? coinsParent!.Transform.ChildCount : 0;
        int n = amount <= pictures ? Math.Max(0, amount) : pictures;
        int step = amount <= pictures ? 1 : pictures == 0 ? 0 : amount / pictures;
        var from = c >= 0 && c < Map.chests.Count && Map.chests[c] ? Map.chests[c].Transform.Position : Vector3.Zero;
        var to = coinBarIcon ? coinBarIcon!.Transform.Position : Vector3.Zero;
        var audio = AudioPlayer.instance;
        for (int i = 0; i < n; i++)
        {
            var coin = coinsParent!.Transform.GetChild(i);
            coin.GameObject.SetActive(true);
            coin.Position = from;
            coin.LocalScale = new Vector3(0.3f, 0.3f, 1);
            if (audio) audio.PlayAttachedSound(audio.collectingCoinSound);
            bool final = i == n - 1;
            coin.DOMove(to, 0.5f).SetDelay(0.1f * i).OnComplete(() => coinEffect(coin, step, final));
            coin.DOScale(Vector3.One, 0.5f).SetDelay(0.1f * i);
        }
        canLoadNextMap = true;
        if (mapViewScroll) mapViewScroll!.Horizontal = false;
        if (panelWhileCoinAnimation) panelWhileCoinAnimation!.SetActive(true);
        GameManager.Trace?.ChestClaim(c, n, step, Frame);
        StartCoroutine(LoadNextMapAfterLastLevelofCurrentMap());
        StartCoroutine(ShowNextLevelAfterCoinEffect((c + 1) % MapManager.ChestsPerMap == 0 ? FourthChestClaimSeconds : ClaimSeconds));
    }

    /// <summary>One flying coin arrives: the coin bar pulses and the counter grows; the last coin shows the true balance.</summary>
    public void coinEffect(Transform coin, int amount, bool final_)
    {
        coin.GameObject.SetActive(false);
        var bar = coinBarIcon ? coinBarIcon!.Transform.Parent : null;
        if (bar is not null)
        {
            Tweens.Kill(bar);
            Tweens.Sequence()
                .Append(bar.DOScale(new Vector3(0.8f, 0.8f, 1), 0.15f))
                .Append(bar.DOScale(Vector3.One, 0.15f));
        }
        var data = PlayfabManager.instance?.playerData;
        if (!final_)
        {
            int shown = mapCoinText && int.TryParse(mapCoinText!.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : 0;
            SetWithShadow(mapCoinText, mapCoinTextBG, (shown + amount).ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (data is not null) ShowCoins(data.playerVirtualCurrency);
        AudioPlayer.instance?.StopMusic(AudioPlayer.instance.collectingCoinSound);
    }

    /// <summary>After a map's fourth chest the map turns to the next one, unless the player paged already.</summary>
    public IEnumerator LoadNextMapAfterLastLevelofCurrentMap()
    {
        yield return new WaitForSeconds(MapTurnAfterClaimSeconds);
        int c = PlayfabManager.instance?.playerData.lastOpenedChestIndex ?? 0;
        int last = PlayfabManager.instance?.LAST_OPEN_MAP_NUM ?? 6;
        if (canLoadNextMap && c % MapManager.ChestsPerMap == MapManager.ChestsPerMap - 1 && Map.activeMapIndex < last - 1) Map.MoveForward();
    }

    /// <summary>The end of a claim: the next level's panel (or the coming-soon notice after the last open level), then the map is released.</summary>
    public IEnumerator ShowNextLevelAfterCoinEffect(float delay)
    {
        yield return new WaitForSeconds(delay);
        int last = PlayfabManager.instance?.LAST_OPEN_MAP_NUM ?? 6;
        if (Map.activeMapIndex <= last - 1 && !Map.isInGame)
        {
            if (GameManager.instance.levelNumber == last * MapManager.LevelsPerMap)
            {
                Log.Info("Coming Soon Panel");
                if (!IsShown(comingsoonPanel)) SlidePanel(comingsoonPanel, 0.35f);
                GameManager.Trace?.AutoPanel(0, Frame);
            }
            else OpenNextLevelPanel();
        }
        EndClaim();
    }

    /// <summary>Releases the map after a claim: scrolling back on, the blocker gone.</summary>
    private void EndClaim()
    {
        if (mapViewScroll) mapViewScroll!.Horizontal = true;
        if (panelWhileCoinAnimation) panelWhileCoinAnimation!.SetActive(false);
        _claimRunning = false;
    }

    public void StopLoadNextMapAutomatically() => canLoadNextMap = false;

    /// <summary>Has no effect on a claim in progress: its wait always runs to the end, where it releases the blocker.</summary>
    public void StopNextLevelAfterCoinEffect() { }
}
