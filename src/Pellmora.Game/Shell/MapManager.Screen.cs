using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Painting the map screens: each level button from its record entry, the chests, the counter of
/// the next level, the scroll to the next level, the paging arrows and the paging itself.
/// A level button's child 0 is its star holder (children 1 to 3 the stars), child 1 its number.
/// </summary>
public partial class MapManager
{
    /// <summary>The map view's scroll position that paging and the arrows read.</summary>
    private ScrollRect? MapScroll => ButtonManager.instance ? ButtonManager.instance.mapViewScroll : null;

    private static Transform? Buttons(GameObject screen) => screen.Transform.ChildCount > 0 ? screen.Transform.GetChild(0) : null;

    /// <summary>Replaces the model and paints every open map.</summary>
    public void LoadAllMaps(List<string> mapLevelInfos, bool isOffline, bool useFoxAnimation)
    {
        LoadMapsTemp(mapLevelInfos);
        FindPlayersCurrentMap();
        for (int m = 0; m < maps.Count && m <= LastOpenMap - 1; m++)
        {
            var buttons = Buttons(maps[m]);
            if (buttons is null) continue;
            for (int j = 0; j < buttons.ChildCount; j++)
            {
                var number = NumberLabel(buttons.GetChild(j));
                if (number is not null) number.Text = Dec(LevelsPerMap * m + j + 1);
            }
            PaintMap(m, log: false);
        }
        FindPlayerChestInfo(useFoxAnimation);
        // The arrows follow the scroll to the next level, so they are decided after it.
        FindNormalizedMapPosition(false);
        FindMapContentNormalizedPosition();
        TraceMap();
    }

    /// <summary>Repaints the buttons of the active map, its chests and its scroll position.</summary>
    public void LoadActiveMap(bool useFoxAnimation)
    {
        PaintMap(activeMapIndex, log: debugOnOff);
        FindMaxEarnedChestIndex(useFoxAnimation);
        UpdateChestSprites();
        FindNormalizedMapPosition(false);
        FindMapContentNormalizedPosition();
        TraceMap();
    }

    private void TraceMap() => GameManager.Trace?.Map(activeMapIndex, currentMapIndex, totalPassedLevels, CounterText());

    /// <summary>
    /// Paints map <paramref name="m"/>'s buttons from its record. A record that is short or holds an
    /// entry that is not a number stops the painting at that entry, with one line naming its key;
    /// the record itself is left as it is.
    /// </summary>
    private void PaintMap(int m, bool log)
    {
        if (m < 0 || m >= maps.Count) return;
        var buttons = Buttons(maps[m]);
        if (buttons is null) return;
        var entries = m < map.Count ? map[m] : Array.Empty<string>();
        for (int j = 0; j < buttons.ChildCount; j++)
        {
            if (j >= entries.Length || !TryEntry(entries[j], out var stars))
            {
                Log.Warning($"{PlayfabManager.MapKey(m + 1)}: entry {Dec(j)} is {(j >= entries.Length ? "missing" : "not a number")}; the map is painted up to it");
                return;
            }
            var button = buttons.GetChild(j);
            PaintButton(m, button, stars);
            if (log && stars >= 0)
            {
                Log.Info("map[" + Dec(m) + "][" + Dec(j) + "]" + entries[j]);
                Log.Info("stars->" + button.GetChild(0).Name);
            }
        }
    }

    private static Label? NumberLabel(Transform button) => button.ChildCount > 1 ? button.GetChild(1).GetComponent<Label>() : null;

    /// <summary>The button rule: a locked button shows no star; an open one its map's open picture and k stars.</summary>
    private void PaintButton(int m, Transform button, int stars)
    {
        var image = button.GetComponent<Image>();
        var holder = button.ChildCount > 0 ? button.GetChild(0) : null;
        var number = NumberLabel(button);
        bool locked = stars == -1;
        if (holder is not null)
        {
            if (!locked) holder.GameObject.SetActive(true);
            for (int i = 1; i < holder.ChildCount; i++) holder.GetChild(i).GameObject.SetActive(!locked && i <= stars);
        }
        var sprites = locked ? levelLockedSprites : levelActiveSprites;
        if (image is not null && m < sprites.Count)
        {
            image.Sprite = sprites[m];
            image.SetNativeSize();
        }
        var colours = locked ? LevelLockedFontMeshs : LevelActiveFontMeshs;
        if (number is not null)
        {
            if (m < colours.Count) number.Color = colours[m];
            if (!locked) number.GameObject.SetActive(true);
        }
    }

    /// <summary>The passed-level count; sets the map of the next level as the current and active map and shows only it.</summary>
    public int FindPlayersCurrentMap()
    {
        currentMapIndex = 0;
        int walked = 0;
        bool found = false;
        for (int i = 0; i < map.Count && !found; i++)
            foreach (var entry in map[i])
            {
                if (entry is "-1" or "0")
                {
                    currentMapIndex = activeMapIndex = i;
                    if (debugOnOff) Log.Info("CURRENT OUR MAP IS :" + Dec(i));
                    found = true;
                    break;
                }
                walked++;
            }
        if (walked == LastOpenMap * LevelsPerMap) currentMapIndex = activeMapIndex = LastOpenMap - 1;
        activeMapIndex = Math.Clamp(activeMapIndex, 0, Math.Max(0, maps.Count - 1));
        ShowOnly(currentMapIndex);
        return walked;
    }

    private void ShowOnly(int index)
    {
        for (int i = 0; i < maps.Count; i++) maps[i].SetActive(i == index);
        if (scenery) scenery!.Show(index);
    }

    /// <summary>Hides every map screen and shows the active one.</summary>
    public void LoadMyLastMap() => ShowOnly(activeMapIndex);

    // ---- counter and chests ----

    /// <summary>The counter: the next level to play, or the last level once every level is passed.</summary>
    public string CounterText() => Dec(totalPassedLevels < LastOpenMap * LevelsPerMap ? totalPassedLevels + 1 : totalPassedLevels);

    private void ShowCounter()
    {
        var text = CounterText();
        foreach (var label in new[] { lastLevelTextBG, lastLevelTextBGBG, lastLevelTextFront })
            if (label) label!.Text = text;
    }

    public void FindPlayerChestInfo(bool useFoxAnimation)
    {
        totalPassedLevels = FindPlayersCurrentMap();
        ShowCounter();
        FindMaxEarnedChestIndex(useFoxAnimation);
        UpdateChestSprites();
    }

    /// <summary>Recounts the passed levels, shows the counter and, with <paramref name="useFoxAnimation"/>, pops the avatar in on the next level.</summary>
    public void FindTotalPassedLevels(bool useFoxAnimation)
    {
        totalPassedLevels = PassedLevels(map);
        ShowCounter();
        if (useFoxAnimation && ButtonManager.instance) ButtonManager.instance.CurrentFoxCharacterPosition(totalPassedLevels, true);
    }

    /// <summary>Recounts and sets the number of earned chests: one for every 10 passed levels.</summary>
    public void FindMaxEarnedChestIndex(bool useFoxAnimation)
    {
        FindTotalPassedLevels(useFoxAnimation);
        if (Data is { } data) data.maxEarnedChestIndex = totalPassedLevels / ButtonManager.LevelsPerChest;
    }

    /// <summary>Chests not yet earned are grey, earned ones closed in the map's colours, taken ones open.</summary>
    public void UpdateChestSprites()
    {
        int earned = Data?.maxEarnedChestIndex ?? 0;
        var closed = activeMapIndex < lockedChestSprites.Count ? lockedChestSprites[activeMapIndex] : null;
        for (int i = 0; i < chests.Count; i++)
        {
            if (!chests[i]) continue;
            chests[i].Sprite = i < earned ? closed : lockedChestSpriteGray;
            chests[i].SetNativeSize();
        }
        var taken = (Data?.takenChestIndexes ?? "").Split(',');
        for (int i = 0; i < earned && i < chests.Count; i++)
        {
            if (!taken.Contains(Dec(i)) || i / ChestsPerMap >= activeChestSprites.Count) continue;
            chests[i].Sprite = activeChestSprites[i / ChestsPerMap];
            chests[i].SetNativeSize();
        }
    }

    // ---- scrolling and paging ----

    /// <summary>Scrolls the active map to its next level: the first open or locked entry, else the last.</summary>
    public void FindNormalizedMapPosition(bool isBackButton)
    {
        var scroll = MapScroll;
        if (scroll is null || activeMapIndex >= maps.Count) return;
        var buttons = Buttons(maps[activeMapIndex]);
        if (buttons is null || buttons.ChildCount == 0) return;
        var entries = activeMapIndex < map.Count ? map[activeMapIndex] : Array.Empty<string>();
        int target = Array.FindIndex(entries, e => e is "0" or "-1");
        if (target < 0 || target >= buttons.ChildCount) target = buttons.ChildCount - 1;
        scroll.NormalizedPosition = new Vector2(SnappedPosition(buttons.GetChild(target).LocalPosition.X), scroll.NormalizedPosition.Y);
    }

    /// <summary>The scroll position that shows a button at <paramref name="localX"/>; near either end it goes all the way.</summary>
    public static float SnappedPosition(float localX)
    {
        float p = (localX + DrawList.CanvasWidth) / MapWidth;
        if (p > 0.85f) return 1;
        if (p <= 0.15f) return 0;
        return p;
    }

    private bool? _rightArrowShown, _leftArrowShown;

    /// <summary>
    /// The paging arrows: the right one at the right end of any map but the last open one, the
    /// left one at the left end of any map but the first; each fades in or out in 0.3 s.
    /// </summary>
    public void FindMapContentNormalizedPosition()
    {
        var bm = ButtonManager.instance;
        if (!bm) return;
        float p = MapScroll?.NormalizedPosition.X ?? 0;
        bool right = p >= 0.9f && activeMapIndex + 1 != LastOpenMap;
        bool left = p < 0.1f && activeMapIndex != 0;
        FadeArrow(bm.rightMapArrow, right);
        FadeArrow(bm.leftMapArrow, left);
        _rightArrowShown = right;
        _leftArrowShown = left;
    }

    private static void FadeArrow(Image? arrow, bool show)
    {
        if (!arrow) return;
        Tweens.Kill(arrow!);
        if (show)
        {
            arrow!.GameObject.SetActive(true);
            arrow.DOFade(1, 0.3f);
        }
        else if (arrow!.GameObject.ActiveSelf) arrow.DOFade(0, 0.3f).OnComplete(() => arrow.GameObject.SetActive(false));
    }

    protected override void Update()
    {
        // While the player drags the map, the arrows follow once the position crosses their edges.
        var scroll = MapScroll;
        if (scroll is null || isInGame || !scroll.IsDragging) return;
        float p = scroll.NormalizedPosition.X;
        bool right = p >= 0.9f && activeMapIndex + 1 != LastOpenMap;
        bool left = p < 0.1f && activeMapIndex != 0;
        if (right != _rightArrowShown || left != _leftArrowShown) FindMapContentNormalizedPosition();
    }

    /// <summary>Pages to the next map (after the last open one, the first).</summary>
    public void MoveForward()
    {
        if (ButtonManager.instance) ButtonManager.instance.StopLoadNextMapAutomatically();
        activeMapIndex++;
        if (activeMapIndex > LastOpenMap - 1) activeMapIndex = 0;
        Page(moveForwardBtn, -DrawList.CanvasWidth);
    }

    /// <summary>Pages to the previous map (before the first, the last map screen).</summary>
    public void MoveBackward()
    {
        activeMapIndex--;
        if (activeMapIndex < 0) activeMapIndex = maps.Count - 1;
        Page(moveBackwardBtn, 0);
    }

    /// <summary>The three stages of paging: the content slides (0.4 s), the cover comes (0.25 s), the new map shows as it goes (0.25 s).</summary>
    private void Page(Button? pressed, float contentX)
    {
        if (pressed) pressed!.Interactable = false;
        if (!mapContent) { ChangeMap(); return; }
        Tweens.Kill(mapContent!);
        mapContent!.DOLocalMoveX(contentX, 0.4f).OnComplete(ChangeMap);
    }

    private void ChangeMap()
    {
        if (!fadeInOutPanel) { OnFadeInComplete(); return; }
        Tweens.Kill(fadeInOutPanel!);
        fadeInOutPanel!.GameObject.SetActive(true);
        fadeInOutPanel.DOFade(1, 0.25f).OnComplete(OnFadeInComplete);
    }

    private void OnFadeInComplete()
    {
        if (moveForwardBtn) moveForwardBtn!.Interactable = true;
        if (moveBackwardBtn) moveBackwardBtn!.Interactable = true;
        ShowOnly(activeMapIndex);
        if (fadeInOutPanel)
        {
            var cover = fadeInOutPanel!;
            cover.DOFade(0, 0.25f).OnComplete(() => cover.GameObject.SetActive(false));
        }
        LoadActiveMap(false);
        // The avatar stands on the map of the next level; with every level passed, on the last open map.
        var bm = ButtonManager.instance;
        if (bm && bm.foxCharacterParent)
            bm.foxCharacterParent!.SetActive(activeMapIndex == AvatarMap());
        FindMapContentNormalizedPosition();
    }

    /// <summary>The map the avatar stands on.</summary>
    public int AvatarMap() => Math.Min(totalPassedLevels / LevelsPerMap, LastOpenMap - 1);
}
