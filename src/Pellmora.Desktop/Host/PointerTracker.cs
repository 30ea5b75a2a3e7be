using System.Numerics;

namespace Pellmora.Desktop.Host;

public enum PointerEventKind { Move, Down, Up }

public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);

/// <summary>One press or release of the left button as the window system reported it, where it happened.</summary>
public readonly record struct ButtonEdge(bool Down, Vector2 Position);

/// <summary>
/// Turns the mouse of one frame into pointer events in the order they happened: each press and
/// release the window system reported (with a move to its place first when the pointer got there
/// since), then a move to where the pointer is now. A click shorter than a frame, press and release
/// both inside it, so arrives whole. A release without a press (a button pressed outside the window)
/// is dropped.
/// </summary>
public sealed class PointerTracker
{
    private Vector2? _last;
    private bool _held;

    /// <summary>The frame as Raylib samples it: at most one press and one release, both at the current position.</summary>
    public List<PointerEvent> Update(Vector2 canvasPosition, bool pressed, bool released)
    {
        var edges = new List<ButtonEdge>(2);
        if (pressed) edges.Add(new ButtonEdge(true, canvasPosition));
        if (released) edges.Add(new ButtonEdge(false, canvasPosition));
        return Update(canvasPosition, edges);
    }

    /// <summary>The frame with every press and release of it, in order.</summary>
    public List<PointerEvent> Update(Vector2 canvasPosition, IReadOnlyList<ButtonEdge> edges)
    {
        var events = new List<PointerEvent>(2 + edges.Count * 2);
        foreach (var edge in edges)
        {
            if (!Finite(edge.Position)) continue;
            if (edge.Down)
            {
                MoveTo(edge.Position, events);
                events.Add(new PointerEvent(PointerEventKind.Down, edge.Position));
                _held = true;
            }
            else if (_held)
            {
                MoveTo(edge.Position, events);
                events.Add(new PointerEvent(PointerEventKind.Up, edge.Position));
                _held = false;
            }
        }
        if (Finite(canvasPosition)) MoveTo(canvasPosition, events);
        return events;
    }

    private void MoveTo(Vector2 position, List<PointerEvent> events)
    {
        if (_last is { } last && Vector2.DistanceSquared(last, position) <= 1e-4f) return;
        // The very first position is where the pointer starts, not a move.
        if (_last is not null) events.Add(new PointerEvent(PointerEventKind.Move, position));
        _last = position;
    }

    private static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
