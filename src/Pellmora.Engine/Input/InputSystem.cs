using System.Collections.Concurrent;
using System.Numerics;

namespace Pellmora.Engine;

/// <summary>
/// Pointer, back-key and text events fed in from outside (the desktop host or a test) and delivered
/// in order at the start of the next frame. A press goes to the topmost press target under the
/// pointer in the draw list: the first item, from the top, whose object is a raycast target (an
/// image, a text or a sprite that takes presses) outside any group that lets presses through. That
/// item takes the press even without a button on it, so a panel's backdrop swallows what lies
/// beneath. The nearest button above the hit object (the first one found) is pressed when it is
/// interactable; it clicks on release over the same button, unless the pointer travelled more than
/// <see cref="TapSlop"/> pixels (then the press was a scroll). A press inside a scroll view's
/// viewport also drags it.
/// </summary>
public sealed class InputSystem
{
    /// <summary>Pointer travel in canvas pixels beyond which a press is a drag, not a tap.</summary>
    public const float TapSlop = 20f;

    private enum Kind : byte { PointerDown, PointerMove, PointerUp, BackDown, BackUp, Type, Backspace, Enter }

    private readonly record struct InputEvent(Kind Kind, Vector2 Position, string? Text);

    private readonly Scene _scene;
    private readonly ConcurrentQueue<InputEvent> _queue = new();
    private readonly DrawList _hitList = new();

    private IPressTarget? _pressed;
    private bool _pressCancelled;
    private Vector2 _pressPosition;
    private float _pressTravel;
    private ScrollRect? _dragging;
    private InputField? _focused;
    private Dropdown? _openDropdown;

    internal InputSystem(Scene scene)
    {
        _scene = scene;
        EventSystem.CurrentSelectedGameObject = null;
    }

    // ---- state of the current frame ----

    public bool BackKeyPressedThisFrame { get; private set; }
    public bool BackKeyReleasedThisFrame { get; private set; }
    public bool BackKeyHeld { get; private set; }
    /// <summary>Last known pointer position in canvas pixels (origin top-left, y down).</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>The object that took the current press (null when none or no press).</summary>
    public GameObject? PressedObject { get; private set; }

    /// <summary>The text field being edited, if any.</summary>
    public InputField? FocusedField => EngineObject.IsAlive(_focused) ? _focused : null;

    /// <summary>The drop-down whose list is open, if any.</summary>
    public Dropdown? OpenDropdown
    {
        get => EngineObject.IsAlive(_openDropdown) && _openDropdown!.IsExpanded ? _openDropdown : null;
        internal set => _openDropdown = value;
    }

    // ---- feeding events ----

    public void PointerDown(Vector2 canvasPos) => EnqueuePointer(Kind.PointerDown, canvasPos);
    public void PointerMove(Vector2 canvasPos) => EnqueuePointer(Kind.PointerMove, canvasPos);
    public void PointerUp(Vector2 canvasPos) => EnqueuePointer(Kind.PointerUp, canvasPos);
    public void BackKeyDown() => _queue.Enqueue(new InputEvent(Kind.BackDown, default, null));
    public void BackKeyUp() => _queue.Enqueue(new InputEvent(Kind.BackUp, default, null));
    public void Backspace() => _queue.Enqueue(new InputEvent(Kind.Backspace, default, null));
    public void Enter() => _queue.Enqueue(new InputEvent(Kind.Enter, default, null));

    public void TypeText(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        _queue.Enqueue(new InputEvent(Kind.Type, default, text));
    }

    private void EnqueuePointer(Kind kind, Vector2 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
        {
            Log.Warning($"Input: pointer {kind} at a position that is not a number is dropped");
            return;
        }
        _queue.Enqueue(new InputEvent(kind, p, null));
    }

    // ---- delivery ----

    /// <summary>Delivers the events queued since the last frame, in order.</summary>
    internal void Dispatch()
    {
        BackKeyPressedThisFrame = BackKeyReleasedThisFrame = false;
        PointerPressedThisFrame = PointerReleasedThisFrame = false;
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var e); i++)
        {
            try { Deliver(e); }
            catch (Exception ex) { Log.Error($"Input: {e.Kind} failed: {ex}"); }
        }
    }

    private void Deliver(InputEvent e)
    {
        switch (e.Kind)
        {
            case Kind.PointerDown: OnPointerDown(e.Position); break;
            case Kind.PointerMove: OnPointerMove(e.Position); break;
            case Kind.PointerUp: OnPointerUp(e.Position); break;
            case Kind.BackDown:
                BackKeyPressedThisFrame = true;
                BackKeyHeld = true;
                break;
            case Kind.BackUp:
                if (!BackKeyHeld && !BackKeyPressedThisFrame) break; // a release without a press
                BackKeyReleasedThisFrame = true;
                BackKeyHeld = false;
                break;
            case Kind.Type: FocusedLive()?.Type(e.Text!); break;
            case Kind.Backspace: FocusedLive()?.DeleteBack(); break;
            case Kind.Enter:
                if (FocusedLive() is not null) SetFocus(null);
                break;
        }
    }

    private void OnPointerDown(Vector2 p)
    {
        // A press while one is still held means the release got lost: end the old one without a click.
        if (PointerHeld) EndPress(p, allowTap: false);
        PointerPosition = p;
        PointerPressedThisFrame = true;
        PointerHeld = true;
        _pressPosition = p;
        _pressTravel = 0;
        _pressCancelled = false;

        var hit = HitTest(p);
        PressedObject = hit;

        // An open list closes on any press outside it, and that press goes no further.
        if (OpenDropdown is { } open && (hit is null || open.List is not { } list || !hit.Transform.IsChildOf(list.Transform)))
        {
            open.Hide();
            _pressCancelled = true;
            return;
        }

        var field = hit is null ? null : NearestUp<InputField>(hit);
        if (field is not null && !field.CanFocus) field = null;
        if (!ReferenceEquals(field, FocusedField)) SetFocus(field);

        if (hit is null) return;
        var target = NearestPressTarget(hit);
        if (target is not null && target.CanPress)
        {
            _pressed = target;
            target.PressStarted();
        }

        var scroll = NearestUp<ScrollRect>(hit);
        if (scroll is not null && scroll.IsActiveAndEnabled && scroll.Viewport is { } vp && vp.ContainsCanvasPoint(p))
        {
            _dragging = scroll;
            scroll.BeginDrag(p);
        }
    }

    private void OnPointerMove(Vector2 p)
    {
        PointerPosition = p;
        if (!PointerHeld) return;
        Travel(p);
        if (EngineObject.IsAlive(_dragging)) _dragging!.Drag(p);
    }

    private void OnPointerUp(Vector2 p)
    {
        PointerPosition = p;
        if (!PointerHeld) return;
        PointerReleasedThisFrame = true;
        Travel(p);
        if (EngineObject.IsAlive(_dragging)) _dragging!.Drag(p);
        EndPress(p, allowTap: true);
    }

    private void Travel(Vector2 p)
    {
        _pressTravel = MathF.Max(_pressTravel, Vector2.Distance(p, _pressPosition));
        if (_pressTravel > TapSlop && _pressed is not null && !_pressCancelled)
        {
            _pressCancelled = true;
            if (IsAlive(_pressed)) _pressed.PressEnded();
        }
    }

    private void EndPress(Vector2 p, bool allowTap)
    {
        PointerHeld = false;
        var pressed = _pressed;
        bool tap = allowTap && !_pressCancelled && _pressTravel <= TapSlop;
        _pressed = null;
        if (EngineObject.IsAlive(_dragging)) _dragging!.EndDrag();
        _dragging = null;
        PressedObject = null;
        if (pressed is null || !IsAlive(pressed)) return;
        // Undo the press feedback first, so the shrunk button does not miss a release near its edge.
        if (!_pressCancelled) pressed.PressEnded();
        if (!tap || !pressed.CanPress) return;
        var hit = HitTest(p);
        if (hit is not null && ReferenceEquals(NearestPressTarget(hit), pressed)) pressed.Tapped();
    }

    private InputField? FocusedLive()
    {
        var f = FocusedField;
        if (f is null) return null;
        if (!f.CanFocus) { SetFocus(null); return null; }
        return f;
    }

    /// <summary>Moves the edit focus; the field that loses it ends its edit.</summary>
    internal void SetFocus(InputField? field)
    {
        var old = FocusedField;
        if (ReferenceEquals(old, field)) return;
        _focused = field;
        old?.EndEdit();
    }

    // ---- hit testing ----

    /// <summary>The object that a press at this canvas point would land on (null: nothing there).</summary>
    public GameObject? HitTest(Vector2 canvasPos)
    {
        DrawListBuilder.Build(_scene, _hitList);
        return HitTest(_hitList, canvasPos);
    }

    /// <summary>The object of the topmost press target of a draw list at this canvas point.</summary>
    public static GameObject? HitTest(DrawList list, Vector2 canvasPos)
    {
        var items = list.Items;
        var sources = list.Sources;
        for (int i = Math.Min(items.Count, sources.Count) - 1; i >= 0; i--)
        {
            if (!list.IsRaycastTarget(i)) continue;
            var item = items[i];
            if (item.Clip is { } clip && !clip.Contains(canvasPos)) continue;
            if (!item.Contains(canvasPos)) continue;
            var source = sources[i];
            if (EngineObject.IsAlive(source)) return source;
        }
        return null;
    }

    private static T? NearestUp<T>(GameObject go) where T : class
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    private static IPressTarget? NearestPressTarget(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IPressTarget target && !comps[i].IsDestroyed) return target;
        }
        return null;
    }

    private static bool IsAlive(IPressTarget target) => target is EngineObject eo && EngineObject.IsAlive(eo);
}
