using Pellmora.Desktop.Host;
using Pellmora.Engine;

namespace Pellmora.Desktop.Rendering;

/// <summary>
/// What the window looks like to the back layer: a snapshot holds good only for the same
/// letterbox, canvas background and target size in pixels.
/// </summary>
public readonly record struct LayerKey(Letterbox View, Color Background, int Width, int Height);

/// <summary>
/// What one frame does with the back layer. Counts are items of the draw list from its first
/// visible one (see <see cref="CanvasCover"/>).
/// </summary>
/// <param name="Restore">How many items the snapshot shows: it is copied into the window in their stead (0: the frame is cleared and drawn from its first item).</param>
/// <param name="Snapshot">After how many items the window is copied into the snapshot (-1: not in this frame).</param>
public readonly record struct LayerStep(int Restore, int Snapshot)
{
    public static readonly LayerStep None = new(0, -1);
}

/// <summary>
/// Decides when the back of a frame is put back from a snapshot instead of being drawn again.
/// While a card flies, most of the draw list is item for item the one before: the table, the
/// cards lying still, the piles. Drawn first, those items make the same pixels every frame, so
/// once they are drawn the window is copied aside, and a later frame whose list starts with the
/// very same items copies that snapshot back and draws only the items after them: the pixels are
/// the ones drawing them would have made, because they are the ones they made. A snapshot is
/// taken at the longest run of items a frame shares with the frame before (those are the ones
/// that lie still), kept while frames keep starting with it, and taken again further on once
/// at least <see cref="GrowBy"/> more items have stayed still behind it.
/// </summary>
/// <remarks>
/// Copying the window back costs about what drawing one opaque picture over the whole window
/// costs, so a snapshot is taken only where the pictures it holds cover at least the whole
/// canvas (the table alone does; a few small pictures do not, nor does a plain colour, which
/// has no texture to sample and costs less to draw than the copy). A screen that never gets
/// there never makes the snapshot's texture nor the driver's shaders for the copies.
/// </remarks>
public sealed class BackLayerPlan
{
    /// <summary>How many more unchanged items make a snapshot worth taking again further on.</summary>
    public const int GrowBy = 4;

    private readonly List<DrawItem> _held = new();
    private readonly List<DrawItem> _previous = new();
    private LayerKey _heldKey, _previousKey;
    private bool _holding, _hasPrevious;

    /// <summary>How many items the snapshot holds (0: none is held).</summary>
    public int Held => _holding ? _held.Count : 0;

    /// <summary>
    /// The step for a frame about to be drawn with <paramref name="items"/> from
    /// <paramref name="first"/> on. When the step asks for a snapshot, the plan counts on it being
    /// taken in this frame.
    /// </summary>
    public LayerStep Plan(IReadOnlyList<DrawItem> items, int first, LayerKey key)
    {
        int count = items.Count - first;
        int restore = 0;
        if (_holding && key == _heldKey && count >= _held.Count && StartsWith(items, first, _held)) restore = _held.Count;
        else _holding = false;

        int still = _hasPrevious && key == _previousKey ? SharedStart(items, first, _previous) : 0;
        int snapshot = -1;
        if (still >= (restore > 0 ? restore + GrowBy : 1) && Coverage(items, first, still) >= 1f)
        {
            snapshot = still;
            _held.Clear();
            for (int i = 0; i < still; i++) _held.Add(items[first + i]);
            _heldKey = key;
            _holding = true;
        }

        _previous.Clear();
        for (int i = first; i < items.Count; i++) _previous.Add(items[i]);
        _previousKey = key;
        _hasPrevious = true;
        return new LayerStep(restore, snapshot);
    }

    /// <summary>Drops the snapshot (its pixels are gone or no longer wanted); the next frames start over.</summary>
    public void Forget()
    {
        _holding = false;
        _hasPrevious = false;
        _held.Clear();
        _previous.Clear();
    }

    /// <summary>Whether the items from <paramref name="first"/> on would be worth a snapshot, were they all to lie still.</summary>
    public static bool WorthASnapshot(IReadOnlyList<DrawItem> items, int first) => Coverage(items, first, items.Count - first) >= 1f;

    /// <summary>
    /// How much of the canvas the pictures and text among the items from <paramref name="first"/>
    /// on, <paramref name="count"/> of them, cover together, in canvases (overlaps count twice:
    /// each is drawn). Plain colours do not count.
    /// </summary>
    public static float Coverage(IReadOnlyList<DrawItem> items, int first, int count)
    {
        var canvas = new CanvasRect(0, 0, DrawList.CanvasWidth, DrawList.CanvasHeight);
        double area = 0;
        for (int i = first; i < first + count; i++)
        {
            var item = items[i];
            if (item.Color.A <= 0.001f || (item.Kind == DrawKind.Sprite && item.Name is null)) continue;
            var b = item.Bounds.Intersect(item.Clip is { } clip ? clip.Intersect(canvas) : canvas);
            area += b.Width * b.Height;
        }
        return (float)(area / (canvas.Width * canvas.Height));
    }

    private static bool StartsWith(IReadOnlyList<DrawItem> items, int first, List<DrawItem> start)
    {
        for (int i = 0; i < start.Count; i++)
            if (!items[first + i].Equals(start[i])) return false;
        return true;
    }

    private static int SharedStart(IReadOnlyList<DrawItem> items, int first, List<DrawItem> other)
    {
        int n = Math.Min(items.Count - first, other.Count), k = 0;
        while (k < n && items[first + k].Equals(other[k])) k++;
        return k;
    }
}
