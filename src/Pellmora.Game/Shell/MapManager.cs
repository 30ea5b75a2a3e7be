using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>The map and its progress record. For now: the level backgrounds and the hand-over of a won level's stars.</summary>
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

    public void UpdateMapInfo(int stars) => lastStars = stars;

    public void FindOurCurrentLeaderboardPointFromMapAndSaveIt() { }

    /// <summary>Finds the highest chest the map progress has earned (the map record arrives later; for now the call is logged).</summary>
    public void FindMaxEarnedChestIndex(bool value) => Log.Info($"FindMaxEarnedChestIndex({(value ? "true" : "false")})");
}
