using Pellmora.Engine;

namespace Pellmora.Desktop.Host;

/// <summary>What happened in a frame besides its draw list, as far as redrawing goes.</summary>
/// <param name="SoundStarted">A sound began playing this frame.</param>
/// <param name="PointerPressed">The mouse button went down or up this frame.</param>
/// <param name="WindowChanged">The window's size, placement or visibility changed, so what is on screen may be wrong or gone.</param>
public readonly record struct FrameEvents(bool SoundStarted = false, bool PointerPressed = false, bool WindowChanged = false);

/// <summary>
/// Decides whether a frame has to be drawn. A card game sits still most of the time: a frame
/// whose draw list is item for item the one already on screen, with no sound starting, no press
/// or release of the mouse and no change to the window, would put the very same pixels up
/// again, so the host leaves the screen as it is (and still steps the game and reads input, so
/// timers keep their time and a click is answered on the next frame). Anything that moves or
/// changes colour, an effect clip playing, a caret blinking, changes the list and is drawn.
/// </summary>
public sealed class RedrawGate
{
    private readonly List<DrawItem> _shown = new();
    private readonly Func<DrawList, int> _firstVisible;

    /// <param name="firstVisible">
    /// The index of the first item that can show (the renderer's: what lies under an opaque cover
    /// of the whole canvas is not drawn); a change below it leaves the picture as it is. Without
    /// it every item counts.
    /// </param>
    public RedrawGate(Func<DrawList, int>? firstVisible = null) => _firstVisible = firstVisible ?? (_ => 0);
    private Color _shownBackground;
    private bool _hasShown;

    /// <summary>How many frames were drawn and how many left as they were.</summary>
    public int Drawn { get; private set; }
    public int Skipped { get; private set; }

    /// <summary>True when the frame must be drawn; the list is then remembered as the one on screen.</summary>
    public bool ShouldDraw(DrawList list, FrameEvents events)
    {
        int first = list.Items.Count == 0 ? 0 : _firstVisible(list);
        bool draw = !_hasShown || events.SoundStarted || events.PointerPressed || events.WindowChanged || !SameAsShown(list, first);
        if (draw)
        {
            _shown.Clear();
            for (int i = first; i < list.Items.Count; i++) _shown.Add(list.Items[i]);
            _shownBackground = list.Background;
            _hasShown = true;
            Drawn++;
        }
        else
        {
            Skipped++;
        }
        return draw;
    }

    /// <summary>Forgets what is on screen, so that the next frame is drawn whatever it holds.</summary>
    public void Invalidate() => _hasShown = false;

    private bool SameAsShown(DrawList list, int first)
    {
        if (list.Background != _shownBackground) return false;
        var items = list.Items;
        if (items.Count - first != _shown.Count) return false;
        for (int i = first; i < items.Count; i++)
            if (!items[i].Equals(_shown[i - first])) return false;
        return true;
    }
}
