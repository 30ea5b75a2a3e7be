using Pellmora.Engine;
using Pellmora.Game.Tests.Board;

namespace Pellmora.Game.Tests.Shell;

/// <summary>
/// The game on its map with progress records written by the test. Levels of the tests lie on map 2
/// (41 to 80), which ships no level files, so each test registers the few it plays.
/// </summary>
internal sealed class MapBoard : IDisposable
{
    public readonly Board.Board B = new();

    public MapManager Map => MapManager.instance;
    public ButtonManager Shell => ButtonManager.instance;
    public PlayfabPlayerData Player => B.Player;

    /// <summary>A record of 40 entries: the given ones, then <paramref name="rest"/>.</summary>
    public static string Record(string start, string rest = "-1")
    {
        var entries = start.Length == 0 ? new List<string>() : start.Split(',').ToList();
        while (entries.Count < 40) entries.Add(rest);
        return string.Join(",", entries);
    }

    public static string Passed(int count, string stars = "3")
    {
        var e = Enumerable.Repeat(stars, count).ToList();
        return string.Join(",", e);
    }

    /// <summary>Stores the records of maps 1, 2, ... (the others locked) and paints the map from them.</summary>
    public MapBoard Records(params string[] records)
    {
        int maps = PlayfabManager.instance.LAST_OPEN_MAP_NUM;
        var all = new List<string>();
        for (int i = 0; i < maps; i++) all.Add(i < records.Length ? records[i] : Record(""));
        for (int i = 0; i < all.Count; i++) Prefs.SetString(PlayfabManager.MapKey(i + 1), all[i]);
        Player.mapLevelInfosOffline = all.ToList();
        Map.LoadAllMaps(all, true, false);
        B.TraceLines.Clear();
        return this;
    }

    /// <summary>A small level file: one card to take, so that a tap wins it.</summary>
    public MapBoard Level(int level)
    {
        B.Register(level, 1, new LevelText(deckCount: 3, openedCard: 4).Card("a", LevelText.Fixed(5, 1), 0, 0, true));
        return this;
    }

    public Transform Button(int level)
    {
        var (m, e) = MapManager.Locate(level);
        return Map.maps[m].Transform.GetChild(0).GetChild(e);
    }

    /// <summary>Clicks a level button on the active map, as the player does.</summary>
    public void ClickLevel(int level) => Button(level).GetComponent<Button>()!.Click();

    /// <summary>From the level button to a dealt board: the panel, Play, the loading second, the deal.</summary>
    public void PlayFromMap(int level)
    {
        ClickLevel(level);
        B.Run(0.4f);
        Map.PlayLevel();
        Assert.True(B.Scene.RunUntil(() => B.Events("enter").Count > 0, 3), "the level was not built");
        B.WaitForDeal();
    }

    public void Win()
    {
        B.Tap("a");
        Assert.True(B.Scene.RunUntil(() => Shell.IsShown(Shell.winPanel), 3));
        B.Run(0.5f);
    }

    public void PressBack() => B.PressBack();

    public List<System.Text.Json.Nodes.JsonObject> Events(string kind) => B.Events(kind);

    public void Dispose() => B.Dispose();
}
