using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The map and its progress records. For now: the map model and its passed-level count, the level
/// backgrounds and the hand-over of a won level's stars.
/// </summary>
public class MapManager : Behaviour
{
    public static MapManager instance = null!;

    public SpriteRenderer? gameBG;
    public List<Sprite> gameBackgrounds = new();
    public int totalPassedLevels;
    public bool isInGame;

    /// <summary>The stars of the last won level (kept until the map record arrives).</summary>
    public int lastStars = -1;

    protected override void Awake() => instance = this;

    /// <summary>Background entry of a level: levels 1 to 40 use 0, 41 to 80 use 1, and so on.</summary>
    public static int BackgroundIndex(int lvlNum) => lvlNum / 40 - (lvlNum % 40 == 0 ? 1 : 0);

    /// <summary>The map model: one array of entry texts per map, from the maps' progress records.</summary>
    public List<string[]> map = new();

    /// <summary>Replaces the model with the given progress records; paints nothing.</summary>
    public void LoadMapsTemp(List<string> mapLevelInfos) => map = mapLevelInfos.Select(r => r.Split(',')).ToList();

    /// <summary>The passed-level count of the model (called on the device's records).</summary>
    public int FindTotalPassedLevelsOffline() => PassedLevels(map);

    /// <summary>
    /// Takes the progress records for the map and sets the passed-level count; painting the map screen
    /// arrives with the map.
    /// </summary>
    public void LoadAllMaps(List<string> mapLevelInfos, bool isOffline, bool useFoxAnimation)
    {
        LoadMapsTemp(mapLevelInfos);
        totalPassedLevels = FindTotalPassedLevelsOffline();
    }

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

    public void UpdateMapInfo(int stars) => lastStars = stars;

    public void FindOurCurrentLeaderboardPointFromMapAndSaveIt() { }

    /// <summary>Finds the highest chest the map progress has earned (the map record arrives later; for now the call is logged).</summary>
    public void FindMaxEarnedChestIndex(bool value) => Log.Info($"FindMaxEarnedChestIndex({(value ? "true" : "false")})");
}
