using System.Globalization;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The map and its progress records. A map holds 40 levels; its record ("MAP_n_LEVEL_INFO") is 40
/// entries joined by ",": "-1" locked, "0" open and not passed, "1" to "3" passed with that many
/// stars. This component keeps the records in memory (<see cref="map"/>), counts the passed levels,
/// computes the leaderboard point, stores a won level's stars, and paints the map screens: level
/// buttons, stars, chests, the current-level counter, paging between maps, and the level panel.
/// Entering and leaving a level is in MapManager.Level.cs.
/// </summary>
public partial class MapManager : Behaviour
{
    public static MapManager instance = null!;

    public const int LevelsPerMap = PlayfabManager.LevelsPerMap;
    public const int ChestsPerMap = 4;
    /// <summary>The width of one map screen; the view shows half of it.</summary>
    public const float MapWidth = 2 * DrawList.CanvasWidth;

    public SpriteRenderer? gameBG;
    public List<Sprite> gameBackgrounds = new();

    /// <summary>The model: one array of 40 entry texts per map, from the maps' progress records.</summary>
    public List<string[]> map = new();
    /// <summary>The map screens in map order; child 0 of each holds its 40 level buttons in entry order.</summary>
    public List<GameObject> maps = new();
    /// <summary>The ground, hills, trees and road under the map screens, dressed for the map shown.</summary>
    public MapScenery? scenery;
    public int activeMapIndex;
    public int currentMapIndex;
    public int totalPassedLevels;
    /// <summary>The level chosen on the level panel; -1 when none.</summary>
    public int selectedLevelIndex = -1;
    public bool isInGame;
    /// <summary>1-based numbers of maps whose device record differs from the backend's.</summary>
    public List<int> changedMapIndexesOffline = new();
    public bool debugOnOff;

    public Image? fadeInOutPanel;
    public Transform? mapContent;
    public Button? moveForwardBtn, moveBackwardBtn;
    public List<Sprite> levelLockedSprites = new(), levelActiveSprites = new();
    /// <summary>The number colours of locked and open buttons, one per map.</summary>
    public List<Color> LevelLockedFontMeshs = new(), LevelActiveFontMeshs = new();
    /// <summary>Every chest picture of every map, in chest order (4 a map).</summary>
    public List<Image> chests = new();
    public List<Sprite> lockedChestSprites = new(), activeChestSprites = new();
    public Sprite? lockedChestSpriteGray;
    public Label? lastLevelTextBG, lastLevelTextBGBG, lastLevelTextFront;

    protected override void Awake() => instance = this;

    // The map's tune starts with the music switch's restore when the scene starts (ButtonManager).

    private static PlayfabManager? Pm => PlayfabManager.instance ? PlayfabManager.instance : null;
    private static PlayfabPlayerData? Data => Pm?.playerData;
    private int LastOpenMap => Pm?.LAST_OPEN_MAP_NUM ?? 6;

    /// <summary>Background entry of a level: levels 1 to 40 use 0, 41 to 80 use 1, and so on.</summary>
    public static int BackgroundIndex(int lvlNum) => lvlNum / 40 - (lvlNum % 40 == 0 ? 1 : 0);

    /// <summary>The map (from 0) and entry (from 0) of level <paramref name="n"/> (from 1).</summary>
    public static (int Map, int Entry) Locate(int n)
    {
        int m = BackgroundIndex(n);
        return (m, n - LevelsPerMap * m - 1);
    }

    /// <summary>Whether level <paramref name="n"/> has an entry in the records (a test level 300 has none).</summary>
    public bool IsOnRecords(int n)
    {
        if (n < 1) return false;
        var (m, e) = Locate(n);
        return m < map.Count && e < map[m].Length;
    }

    public static bool TryEntry(string? text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);

    // ---- model and counts ----

    /// <summary>Replaces the model with the given progress records; paints nothing.</summary>
    public void LoadMapsTemp(List<string> mapLevelInfos) => map = mapLevelInfos.Select(r => (r ?? "").Split(',')).ToList();

    public int FindTotalPassedLevelsOnline() => PassedLevels(map);

    /// <summary>The passed-level count of the model (called on the device's records).</summary>
    public int FindTotalPassedLevelsOffline() => PassedLevels(map);

    /// <summary>
    /// Passed levels: the entries, across the maps in order, before the first one that is "-1" (locked)
    /// or "0" (open, not passed). A won level without a star is stored as "0", so it stops the count.
    /// </summary>
    public static int PassedLevels(IEnumerable<string[]> maps)
    {
        int passed = 0;
        foreach (var entries in maps)
            foreach (var entry in entries)
            {
                if (entry is "-1" or "0") return passed;
                passed++;
            }
        return passed;
    }

    /// <summary>Passed levels of progress records given as their texts.</summary>
    public static int PassedLevels(IEnumerable<string> mapLevelInfos) => PassedLevels(mapLevelInfos.Select(r => r.Split(',')));

    /// <summary>
    /// The leaderboard point of the records: the passed-level count followed by the stars of the
    /// passed levels padded to five digits (45 passed with 120 stars: "4500120"; none: "000000").
    /// </summary>
    public static string LeaderboardPoint(IEnumerable<string[]> maps)
    {
        int passed = 0, stars = 0;
        foreach (var entries in maps)
        {
            foreach (var entry in entries)
            {
                if (entry is "-1" or "0") goto done;
                passed++;
                if (TryEntry(entry, out var s)) stars += s;
            }
        }
        done:
        return Dec(passed) + Dec(stars).PadLeft(5, '0');
    }

    /// <summary>For each map whose device record differs from the backend's, its number (from 1) is added to <see cref="changedMapIndexesOffline"/>.</summary>
    public void FindChangedLevelsAndMaps()
    {
        var data = Data;
        if (data is null) return;
        int n = LastOpenMap;
        if (data.mapLevelInfosOffline.Count < n || data.mapLevelInfos.Count < n) return;
        for (int a = 0; a < n; a++)
            if (data.mapLevelInfosOffline[a] != data.mapLevelInfos[a]) changedMapIndexesOffline.Add(a + 1);
    }

    /// <summary>The level number of entry <paramref name="index"/> of the active map; -1 when it is locked or off the map.</summary>
    public int MapIndex(int index) => MapIndexAuto(index, activeMapIndex);

    /// <summary>The level number of entry <paramref name="index"/> of map <paramref name="tmpMapIndex"/>; -1 when it is locked or off the map.</summary>
    public int MapIndexAuto(int index, int tmpMapIndex)
    {
        if (tmpMapIndex < 0 || tmpMapIndex >= map.Count || index < 0 || index >= map[tmpMapIndex].Length) return -1;
        if (map[tmpMapIndex][index] == "-1") return -1;
        int level = index + 1;
        for (int m = 0; m < tmpMapIndex; m++) level += map[m].Length;
        return level;
    }

    // ---- the progress update after a win ----

    /// <summary>
    /// Stores the stars of the won level <c>GameManager.levelNumber</c>: never fewer than it had;
    /// the next level opens; after the 40th level of a map at the frontier, the next map's first
    /// level opens. The records are stored on the device and, online, sent in one update.
    /// </summary>
    public void UpdateMapInfo(int earnedStar)
    {
        int n = GameManager.instance ? GameManager.instance.levelNumber : 0;
        if (!IsOnRecords(n))
        {
            Log.Info($"Level {Dec(n)} is not on the map's records; its stars are not stored");
            return;
        }
        var (m, e) = Locate(n);
        activeMapIndex = m;
        if (debugOnOff) Log.Warning("ActiveMapIndex:" + Dec(activeMapIndex));
        var entries = map[m];
        if (!TryEntry(entries[e], out var old))
        {
            Log.Warning($"{PlayfabManager.MapKey(m + 1)}: entry {Dec(e)} is not a number; the record is left as it is");
            return;
        }
        if (earnedStar < old) return;

        entries[e] = Dec(earnedStar);
        if (e + 1 < entries.Length && entries[e + 1] == "-1") entries[e + 1] = "0";
        if (debugOnOff) foreach (var entry in entries) Log.Info("Map Level Values :" + entry);
        var update = new Dictionary<string, string>();
        Store(m, update);

        if (n >= totalPassedLevels && n % LevelsPerMap == 0 && m + 1 < LastOpenMap && m + 1 < map.Count)
        {
            var next = map[m + 1];
            // Only a locked first level opens: a next map already played keeps its stars.
            if (next.Length > 0 && next[0] == "-1")
            {
                Log.Info("NEW MAP OPENED!!");
                next[0] = "0";
                Store(m + 1, update);
            }
        }

        var pm = Pm;
        bool send = pm is not null && pm.IsOnlineOrOffline() && pm.cloudScript.canUpdatePlayfabVariables
            && update.Values.All(MapRecordRules.IsValidRecord);
        foreach (var (key, value) in update) GameManager.Trace?.MapInfo(key, value, send);
        if (send)
        {
            pm!.backend!.UpdateUserData(update,
                () => { if (debugOnOff) Log.Info("Map data updated."); LoadActiveMap(true); },
                _ => { if (debugOnOff) Log.Info("Error while updating map data, update offline"); LoadActiveMap(true); });
        }
        else LoadActiveMap(true);
    }

    /// <summary>Stores map <paramref name="m"/>'s record on the device and adds it to the update.</summary>
    private void Store(int m, Dictionary<string, string> update)
    {
        var key = PlayfabManager.MapKey(m + 1);
        var text = string.Join(",", map[m]);
        Prefs.SetString(key, text);
        update[key] = text;
        var data = Data;
        if (data is not null)
        {
            while (data.mapLevelInfosOffline.Count <= m) data.mapLevelInfosOffline.Add(PlayfabManager.NewMapRecord(false));
            data.mapLevelInfosOffline[m] = text;
        }
    }

    /// <summary>Computes the leaderboard point of the records and stores it when it is higher than the stored one.</summary>
    public void FindOurCurrentLeaderboardPointFromMapAndSaveIt()
    {
        var text = LeaderboardPoint(map);
        var data = Data;
        if (data is null) return;
        long.TryParse(data.playerLeaderboardInfo, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var stored);
        if (text != data.playerLeaderboardInfo && long.Parse(text, CultureInfo.InvariantCulture) > stored)
            data.SaveOurCurrentLeaderboardPointToStats(text);
    }

    /// <summary>Sends the map records to the backend (the progress upload does it; nothing here).</summary>
    public void UpdateAllPlayfabMapData() { }
}
