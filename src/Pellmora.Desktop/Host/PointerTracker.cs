using System.Numerics;

namespace Pellmora.Desktop.Host;

public enum PointerEventKind { Move, Down, Up }

public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);

/// <summary>
/// Turns the mouse as sampled once a frame (its canvas position and whether the left button went
/// down or up since the last frame) into pointer events: a move when the position changed, then
/// the press, then the release, so that a click shorter than a frame still arrives whole.
/// </summary>
public sealed class PointerTracker
{
    private Vector2? _last;
    private bool _held;

    public List<PointerEvent> Update(Vector2 canvasPosition, bool pressed, bool released)
    {
        var events = new List<PointerEvent>(2);
        if (!float.IsFinite(canvasPosition.X) || !float.IsFinite(canvasPosition.Y)) return events;
        if (_last is not { } last || Vector2.DistanceSquared(last, canvasPosition) > 1e-4f)
        {
            if (_last is not null) events.Add(new PointerEvent(PointerEventKind.Move, canvasPosition));
            _last = canvasPosition;
        }
        if (pressed)
        {
            events.Add(new PointerEvent(PointerEventKind.Down, canvasPosition));
            _held = true;
        }
        if (released && _held)
        {
            events.Add(new PointerEvent(PointerEventKind.Up, canvasPosition));
            _held = false;
        }
        return events;
    }
}
