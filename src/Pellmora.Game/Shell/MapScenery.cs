using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The scenery under the map screens: one ground, one set of hills and trees and one road, shared by
/// every map and dressed in the colours of the map shown (and its own tree: the desert's cactus).
/// </summary>
public sealed class MapScenery : Behaviour
{
    public Image? ground;
    public List<Image> hills = new(), trees = new(), stones = new();

    /// <summary>Per map: ground, hill, tree and road colours, and the tree picture.</summary>
    public List<(Color Ground, Color Hill, Color Tree, Color Road, Sprite? TreeSprite)> looks = new();

    public int shownMap = -1;

    /// <summary>Dresses the scenery for map <paramref name="map"/>; nothing changes when it already shows it.</summary>
    public void Show(int map)
    {
        if (map == shownMap || map < 0 || map >= looks.Count) return;
        shownMap = map;
        var look = looks[map];
        if (ground) ground!.Color = look.Ground;
        for (int i = 0; i < hills.Count; i++)
        {
            var c = look.Hill;
            // The front row of hills is a little lighter than the far one.
            hills[i].Color = i % 2 == 0 ? c : new Color(c.R + (1 - c.R) * 0.1f, c.G + (1 - c.G) * 0.1f, c.B + (1 - c.B) * 0.1f, 1);
        }
        foreach (var tree in trees)
        {
            tree.Color = look.Tree;
            if (look.TreeSprite is not null) tree.Sprite = look.TreeSprite;
        }
        foreach (var stone in stones) stone.Color = look.Road;
    }
}
