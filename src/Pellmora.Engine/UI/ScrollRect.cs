using System.Numerics;

namespace Pellmora.Engine;

/// <summary>
/// A scroll view: dragging inside its viewport moves <see cref="Content"/>, kept inside bounds so
/// that the content's rectangle never leaves a gap in the viewport. Everything below the viewport
/// is clipped to it, and presses outside it do not reach the content.
/// <see cref="NormalizedPosition"/> is 0..1 per axis: x 0 shows the left edge, y 1 the top edge.
/// Content smaller than the viewport stays with its left and top edges at the viewport's.
/// </summary>
public sealed class ScrollRect : Behaviour
{
    private UIRect? _viewport;

    /// <summary>The moving content; its <see cref="UIRect"/> gives the bounds.</summary>
    public Transform? Content { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;

    /// <summary>The clipping window; the scroll view's own rectangle when not set.</summary>
    public UIRect? Viewport
    {
        get => _viewport is not null && EngineObject.IsAlive(_viewport) ? _viewport : GameObject.GetComponent<UIRect>();
        set
        {
            _viewport = value;
            if (value is not null && EngineObject.IsAlive(value) && value.GameObject.GetComponent<RectMask>() is null)
                value.GameObject.AddComponent<RectMask>();
        }
    }

    protected internal override void OnAttached()
    {
        UIRect.Ensure(GameObject);
        if (GameObject.GetComponent<RectMask>() is null) GameObject.AddComponent<RectMask>();
        GameObject.Scene.Registry.ScrollRects.Add(this);
    }

    protected internal override void OnDetached() => GameObject.Scene.Registry.ScrollRects.Remove(this);

    /// <summary>Scroll position per axis, 0..1 (x: 0 left edge shown; y: 1 top edge shown).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!TryGetBounds(out var view, out var content)) return new Vector2(0, 1);
            float excessX = content.W - view.W, excessY = content.H - view.H;
            float x = excessX > 0 ? MathEx.Clamp01((view.L - content.L) / excessX) : 0;
            float y = excessY > 0 ? MathEx.Clamp01(1 - (content.T - view.T) / excessY) : 1;
            return new Vector2(x, y);
        }
        set
        {
            if (float.IsNaN(value.X) || float.IsNaN(value.Y)) { Log.Warning($"ScrollRect '{Name}': scroll position is not a number"); return; }
            if (!TryGetBounds(out var view, out var content)) return;
            var p = Content!.LocalPosition;
            float excessX = content.W - view.W, excessY = content.H - view.H;
            if (Horizontal) p.X += view.L - MathEx.Clamp01(value.X) * MathF.Max(0, excessX) - content.L;
            if (Vertical) p.Y += view.T + (1 - MathEx.Clamp01(value.Y)) * MathF.Max(0, excessY) - content.T;
            Content.LocalPosition = p;
        }
    }

    [NotCloned] private bool _dragging;
    [NotCloned] private Vector2 _dragStartPointer;
    [NotCloned] private Vector3 _dragStartContent;

    /// <summary>Whether a pointer drag is moving the content now.</summary>
    public bool IsDragging => _dragging;

    internal void BeginDrag(Vector2 pointer)
    {
        if (Content is null || !EngineObject.IsAlive(Content)) return;
        _dragging = true;
        _dragStartPointer = pointer;
        _dragStartContent = Content.LocalPosition;
    }

    /// <summary>Follows the pointer: the content moves by the pointer's travel since the press.</summary>
    internal void Drag(Vector2 pointer)
    {
        if (!_dragging || IsDestroyed || Content is null || !EngineObject.IsAlive(Content)) return;
        var delta = pointer - _dragStartPointer;
        Vector2 local;
        bool ok = Content.Parent is { } parent
            ? ScreenSpace.TryScreenDeltaToLocal(parent, delta, out local)
            : TryRootDelta(delta, out local);
        if (!ok) return;
        var p = Content.LocalPosition;
        if (Horizontal) p.X = _dragStartContent.X + local.X;
        if (Vertical) p.Y = _dragStartContent.Y + local.Y;
        Content.LocalPosition = p;
        Clamp();
    }

    internal void EndDrag() => _dragging = false;

    private bool TryRootDelta(Vector2 delta, out Vector2 local)
    {
        // Content at the scene root is a world object: canvas pixels to world units.
        var ppu = Camera.View.ForScene(GameObject.Scene).Ppu;
        local = new Vector2(delta.X / ppu, -delta.Y / ppu);
        return true;
    }

    protected override void OnDisable() => _dragging = false;

    /// <summary>Brings the content back inside bounds on the scrolling axes.</summary>
    public void Clamp()
    {
        if (!TryGetBounds(out var view, out var content)) return;
        var p = Content!.LocalPosition;
        if (Horizontal)
        {
            // Left edge between view.L - excess and view.L (or pinned at view.L when the content is narrower).
            float lo = view.L - MathF.Max(0, content.W - view.W);
            float l = content.L < lo ? lo : content.L > view.L ? view.L : content.L;
            if (content.W <= view.W) l = view.L;
            p.X += l - content.L;
        }
        if (Vertical)
        {
            float hi = view.T + MathF.Max(0, content.H - view.H);
            float t = content.T > hi ? hi : content.T < view.T ? view.T : content.T;
            if (content.H <= view.H) t = view.T;
            p.Y += t - content.T;
        }
        if (p != Content.LocalPosition) Content.LocalPosition = p;
    }

    /// <summary>Left, top edges and size of a rectangle, in the content's parent space (y up).</summary>
    private readonly record struct Box(float L, float T, float W, float H);

    private bool TryGetBounds(out Box view, out Box content)
    {
        view = content = default;
        if (Content is null || !EngineObject.IsAlive(Content)) return false;
        var viewport = Viewport;
        var contentRect = Content.GameObject.GetComponent<UIRect>();
        if (viewport is null || contentRect is null) return false;

        // Content rectangle in its parent's space (scale applied, rotation ignored).
        var s = Content.LocalScale;
        var pos = Content.LocalPosition;
        var cmin = contentRect.LocalMin;
        var cmax = contentRect.LocalMax;
        float cl = pos.X + cmin.X * s.X, cr = pos.X + cmax.X * s.X;
        float cb = pos.Y + cmin.Y * s.Y, ct = pos.Y + cmax.Y * s.Y;
        content = new Box(MathF.Min(cl, cr), MathF.Max(cb, ct), MathF.Abs(cr - cl), MathF.Abs(ct - cb));

        // Viewport rectangle carried into the same space.
        var vmin = viewport.LocalMin;
        var vmax = viewport.LocalMax;
        var parent = Content.Parent;
        if (parent is not null && ReferenceEquals(parent, viewport.Transform))
        {
            view = new Box(vmin.X, vmax.Y, vmax.X - vmin.X, vmax.Y - vmin.Y);
            return true;
        }
        var toWorld = viewport.Transform.LocalToWorld;
        var fromWorld = Matrix4x4.Identity;
        if (parent is not null && !Matrix4x4.Invert(parent.LocalToWorld, out fromWorld)) return false;
        var m = toWorld * fromWorld;
        var a = Vector3.Transform(new Vector3(vmin.X, vmin.Y, 0), m);
        var b = Vector3.Transform(new Vector3(vmax.X, vmax.Y, 0), m);
        view = new Box(MathF.Min(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        return true;
    }
}
