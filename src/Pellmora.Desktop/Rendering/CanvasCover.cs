using Pellmora.Engine;

namespace Pellmora.Desktop.Rendering;

/// <summary>
/// Finds what of a draw list can show: everything drawn before the last item that hides the
/// whole canvas (a loading screen, the table under a level) is covered and need not be drawn,
/// nor its pictures loaded.
/// </summary>
public static class CanvasCover
{
    /// <summary>
    /// The index of the last item that hides everything drawn before it, or 0.
    /// <paramref name="isOpaque"/> says whether a picture, by name, has no transparent pixel.
    /// </summary>
    public static int FirstVisible(DrawList list, Func<string, bool> isOpaque)
    {
        var items = list.Items;
        for (int i = items.Count - 1; i > 0; i--)
            if (Covers(items[i], isOpaque)) return i;
        return 0;
    }

    /// <summary>
    /// Whether an item is an unrotated, unclipped, fully opaque picture or plain colour over the
    /// whole canvas.
    /// </summary>
    public static bool Covers(in DrawItem item, Func<string, bool> isOpaque)
    {
        if (item.Kind != DrawKind.Sprite || item.Clip is not null || item.Color.A < 0.999f
            || item.Fill != FillMethod.None || item.SliceBorder > 0 || item.AxisX.Y != 0 || item.AxisY.X != 0) return false;
        var b = item.Bounds;
        if (b.X > 0 || b.Y > 0 || b.X + b.Width < DrawList.CanvasWidth || b.Y + b.Height < DrawList.CanvasHeight) return false;
        // A plain colour (no picture) is as opaque as its alpha.
        return item.Name is null || isOpaque(item.Name);
    }
}
