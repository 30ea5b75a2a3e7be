using System.Numerics;

namespace Pellmora.Engine;

/// <summary>
/// Builds the frame's draw list from the scene. Order, back to front: world renderers (sprites,
/// world text, playing effect clips, and world canvases as one block each) by sorting layer, then
/// sorting order, then depth-first hierarchy order; then overlay canvases by their sorting order,
/// each with its elements in hierarchy order (parents before children). Layout groups and scroll
/// views are brought up to date first. Colours carry the alpha of every canvas group above them.
/// Renderers of the world placed under a canvas draw in the canvas's hierarchy order, one world
/// unit being 100 canvas pixels there. Fully transparent items are left out, except those that
/// take presses: a clear backdrop still has to swallow the clicks meant for what lies beneath.
/// </summary>
public static class DrawListBuilder
{
    private const float PixelsPerWorldUnit = 100f;

    [ThreadStatic] private static Builder? _builder;

    /// <summary>A new draw list of the scene as it stands.</summary>
    public static DrawList Build(Scene scene)
    {
        var list = new DrawList();
        Build(scene, list);
        return list;
    }

    /// <summary>Refills <paramref name="into"/> with the scene as it stands (its storage is reused).</summary>
    public static void Build(Scene scene, DrawList into)
    {
        if (into is null) { Log.Error("DrawListBuilder.Build needs a list to fill"); return; }
        into.Clear();
        if (scene is null) { Log.Error("DrawListBuilder.Build was given no scene"); return; }
        var b = _builder ??= new Builder();
        try
        {
            b.Run(scene, into);
        }
        catch (Exception e)
        {
            b.ReportOnce(e);
        }
        finally
        {
            b.Reset();
        }
    }

    /// <summary>
    /// The same list built by visiting every active object, without passing over the subtrees
    /// known to draw nothing: what the summary kept on the objects must not change the list.
    /// </summary>
    internal static void BuildVisitingAll(Scene scene, DrawList into)
    {
        var b = _builder ??= new Builder();
        b.VisitAll = true;
        try { Build(scene, into); }
        finally { b.VisitAll = false; }
    }

    private const int GroupWorld = 0, GroupOverlay = 1;

    /// <summary>A run of items that sorts as one: a world renderer's item, or a canvas's items.</summary>
    private struct Segment : IComparable<Segment>
    {
        public int Group, Layer, Order, Seq, Head, Tail;

        public readonly int CompareTo(Segment o)
        {
            if (Group != o.Group) return Group < o.Group ? -1 : 1;
            if (Layer != o.Layer) return Layer < o.Layer ? -1 : 1;
            if (Order != o.Order) return Order < o.Order ? -1 : 1;
            if (Seq != o.Seq) return Seq < o.Seq ? -1 : 1;
            return Head.CompareTo(o.Head);
        }
    }

    /// <summary>Whether a component of a leaf can add anything to the list: a renderer, a caret or a canvas's segment.</summary>
    internal static bool MayAddToList(Component c) =>
        c is SpriteRenderer or WorldText or EffectClipPlayer or Image or Label or InputField or Canvas;

    /// <summary>Whether the walk reads a component: one that may add to the list, or that shapes what lies below it (a rect, a group's fade, a mask).</summary>
    internal static bool ReadsComponent(Component c) => MayAddToList(c) || c is UIRect or CanvasGroup or RectMask;

    /// <summary>What a subtree inherits from above.</summary>
    private struct Context
    {
        public Matrix4x4 M;        // world matrix, or the matrix relative to the canvas inside one
        public Matrix4x4 Post;     // world canvas: canvas pixels to world
        public bool HasPost;
        public Matrix3x2 Screen;   // from M's (or Post's) space to canvas pixels
        public int Segment;        // the canvas block being filled; -1 in the world
        public bool Overlay;
        public float Alpha;
        public bool Blocked;
        public bool HasClip;
        public CanvasRect Clip;

        public readonly bool InCanvas => Segment >= 0;
    }

    private sealed class Builder
    {
        private DrawItem[] _items = new DrawItem[256];
        private GameObject?[] _sources = new GameObject?[256];
        private byte[] _flags = new byte[256];
        private int[] _next = new int[256];
        private int _count;
        private Segment[] _segments = new Segment[128];
        private int _segmentCount;
        private int _seq;
        private Camera.View _view;
        private Scene? _scene;
        // Tests: visit every active object, as if no subtree were known to draw nothing.
        internal bool VisitAll;
        private readonly HashSet<Component> _warned = new(ReferenceEqualityComparer.Instance);
        private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

        public void Run(Scene scene, DrawList into)
        {
            if (!ReferenceEquals(scene, _scene))
            {
                _scene = scene;
                _warned.Clear();
            }
            PrePasses(scene);
            _view = Camera.View.ForScene(scene);
            var camera = Camera.MainOf(scene);
            if (camera is not null) into.Background = camera.BackgroundColor;

            var ctx = new Context
            {
                M = Matrix4x4.Identity,
                Post = Matrix4x4.Identity,
                Screen = _view.Matrix,
                Segment = -1,
                Alpha = 1f,
            };
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++) Visit(roots[i], in ctx);

            Array.Sort(_segments, 0, _segmentCount);
            if (into.Items.Capacity < _count) into.Items.Capacity = _count;
            if (into.Sources.Capacity < _count) into.Sources.Capacity = _count;
            for (int s = 0; s < _segmentCount; s++)
                for (int i = _segments[s].Head; i >= 0; i = _next[i])
                    into.Add(in _items[i], _sources[i]!, _flags[i]);
        }

        public void Reset()
        {
            Array.Clear(_sources, 0, _count);
            _count = 0;
            _segmentCount = 0;
            _seq = 0;
        }

        public void ReportOnce(Exception e)
        {
            if (_reported.Add(e.GetType().FullName + ": " + e.Message))
                Log.Error($"Building the draw list failed; the frame is drawn as far as it got: {e}");
        }

        private static void PrePasses(Scene scene)
        {
            var reg = scene.Registry;
            var groups = reg.LayoutGroups;
            for (int i = 0; i < groups.Count; i++)
                if (groups[i].IsActiveAndEnabled) groups[i].LayoutNow();
            var scrolls = reg.ScrollRects;
            for (int i = 0; i < scrolls.Count; i++)
                if (scrolls[i].IsActiveAndEnabled) scrolls[i].Clamp();
        }

        private void Visit(Transform t, in Context parent)
        {
            var go = t.GameObject;
            if (!go.ActiveSelf || go.IsDestroyed) return;
            // Most objects of a scene draw nothing and hold nothing that does (holders, colliders,
            // empty places, closed panels): their subtree adds nothing to the list, so it is not
            // visited (its children are not among the draw children of the object above). Only
            // the order of the sequence numbers counts, not their values.
            if (t.DrawCount == 0 && !VisitAll) return;
            int seq = _seq++;
            var ctx = parent;
            ctx.M = t.LocalMatrix * parent.M;

            // The components the walk reads, in order (for the tests' full walk, all of them but
            // the transform).
            var comps = VisitAll ? go.ComponentList.ToArray()[1..] : go.DrawParts;
            UIRect? rect = null;
            RectMask? mask = null;
            InputField? field = null;
            bool hasRenderer = false;
            for (int i = 0; i < comps.Length; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                switch (c)
                {
                    case UIRect r: rect = r; break;
                    case CanvasGroup g:
                        if (g.Enabled)
                        {
                            ctx.Alpha *= g.Alpha;
                            if (!g.BlocksRaycasts) ctx.Blocked = true;
                        }
                        break;
                    case Canvas canvas:
                        if (!canvas.Enabled) return;
                        EnterCanvas(canvas, ref ctx, seq);
                        break;
                    case RectMask m: if (m.Enabled) mask = m; break;
                    case InputField f: field = f; break;
                    // The sealed kinds first: each is one comparison, the open one a walk up its type.
                    case SpriteRenderer or WorldText or Image or Label or EffectClipPlayer: hasRenderer = true; break;
                }
            }

            Matrix3x2 a = default;
            bool haveMap = false;
            if (hasRenderer)
            {
                a = ScreenMap(in ctx);
                haveMap = true;
                for (int i = 0; i < comps.Length; i++)
                {
                    var c = comps[i];
                    if (c.IsDestroyed) continue;
                    // A switched-off renderer draws nothing (an effect clip player is not a behaviour: it has no switch).
                    switch (c)
                    {
                        case SpriteRenderer sr: if (sr.Enabled) DrawSprite(sr, in ctx, in a, seq); break;
                        case WorldText wt: if (wt.Enabled) DrawWorldText(wt, in ctx, in a, seq); break;
                        case Image img: if (img.Enabled) DrawImage(img, rect, in ctx, in a); break;
                        case Label lb: if (lb.Enabled) DrawLabel(lb, rect, in ctx, in a); break;
                        case EffectClipPlayer ep: DrawEffect(ep, in ctx, in a, seq); break;
                    }
                }
            }

            // The children worth visiting: those that may add to the list (or, for the tests'
            // full walk, all of them).
            Transform[]? children = null;
            int childCount = VisitAll ? t.ChildCount : 0;
            if (!VisitAll) children = t.DrawChildren(out childCount);
            if (childCount > 0)
            {
                if (mask is not null && rect is not null && ctx.InCanvas)
                {
                    if (!haveMap) { a = ScreenMap(in ctx); haveMap = true; }
                    var min = rect.LocalMin;
                    ScreenSpace.Quad(a, min.X, min.Y + rect.Size.Y, rect.Size.X, rect.Size.Y, out var o, out var ax, out var ay);
                    var bounds = ScreenSpace.BoundsOf(o, ax, ay);
                    ctx.Clip = ctx.HasClip ? ctx.Clip.Intersect(bounds) : bounds;
                    ctx.HasClip = true;
                }
                for (int i = 0; i < childCount; i++) Visit(children is null ? t.GetChild(i) : children[i], in ctx);
            }

            if (field is not null && ctx.InCanvas && field.IsActiveAndEnabled && field.IsFocused)
                DrawCaret(field, t, in ctx, seq);
        }

        private void EnterCanvas(Canvas canvas, ref Context ctx, int seq)
        {
            if (!ctx.InCanvas)
            {
                if (canvas.RenderMode == CanvasRenderMode.Overlay)
                {
                    // An overlay canvas is the screen itself: its own transform does not move it.
                    ctx.M = Matrix4x4.Identity;
                    ctx.HasPost = false;
                    ctx.Screen = ScreenSpace.OverlayMap;
                    ctx.Overlay = true;
                    ctx.Segment = NewSegment(GroupOverlay, 0, canvas.SortingOrder, seq);
                }
                else
                {
                    ctx.Post = Matrix4x4.CreateScale(1f / canvas.ReferencePixelsPerUnit) * ctx.M;
                    ctx.HasPost = true;
                    ctx.M = Matrix4x4.Identity;
                    ctx.Screen = _view.Matrix;
                    ctx.Overlay = false;
                    ctx.Segment = NewSegment(GroupWorld, SortingLayers.IndexOf(canvas.SortingLayerName), canvas.SortingOrder, seq);
                }
                ctx.HasClip = false;
            }
            else if (canvas.OverrideSorting)
            {
                ctx.Segment = ctx.Overlay
                    ? NewSegment(GroupOverlay, 0, canvas.SortingOrder, seq)
                    : NewSegment(GroupWorld, SortingLayers.IndexOf(canvas.SortingLayerName), canvas.SortingOrder, seq);
                // A layer of its own (a drop-down list) is not cut by the scroll view it opened from.
                ctx.HasClip = false;
            }
        }

        private static Matrix3x2 ScreenMap(in Context ctx)
        {
            var m = ctx.HasPost ? ctx.M * ctx.Post : ctx.M;
            return ScreenSpace.Flatten(m) * ctx.Screen;
        }

        /// <summary>Canvas pixels per reference pixel (a canvas pixel, or a hundredth of a world unit).</summary>
        private static float ReferenceScale(in Matrix3x2 a, in Context ctx)
        {
            float s = MathF.Sqrt(a.M21 * a.M21 + a.M22 * a.M22);
            return ctx.InCanvas ? s : s / PixelsPerWorldUnit;
        }

        private static byte Flags(bool raycastTarget, in Context ctx) =>
            (byte)(DrawList.HitKnown | (raycastTarget ? DrawList.HitTarget : 0) | (ctx.Blocked ? DrawList.HitBlocked : 0));

        // ---- renderers ----

        private void DrawSprite(SpriteRenderer sr, in Context ctx, in Matrix3x2 a, int seq)
        {
            var sprite = sr.Sprite;
            if (sprite is null) return;
            var color = sr.Color;
            color = color with { A = color.A * ctx.Alpha };
            if (color.A <= 0 && !sr.RaycastTarget) return;
            var size = sr.Size ?? sprite.WorldSize;
            if (ctx.InCanvas) size *= PixelsPerWorldUnit;
            ScreenSpace.Quad(a, -size.X / 2f, size.Y / 2f, size.X, size.Y, out var o, out var ax, out var ay);
            if (sr.FlipX) { o += ax; ax = -ax; }
            var item = new DrawItem
            {
                Kind = DrawKind.Sprite,
                Name = sprite.Name,
                Origin = o,
                AxisX = ax,
                AxisY = ay,
                Color = color,
                FillAmount = 1f,
                SliceBorder = sprite.SliceBorder * (PixelsPerWorldUnit / sprite.PixelsPerUnit) * ReferenceScale(a, ctx),
                Clip = ctx.HasClip ? ctx.Clip : null,
            };
            Add(in ctx, in item, sr.GameObject, Flags(sr.RaycastTarget, ctx), sr.SortingLayerIndex, sr.SortingOrder, seq);
        }

        /// <summary>
        /// The tint after the fades above, and the quad of a box of <paramref name="size"/> world
        /// units centred on the object; false when nothing would show.
        /// </summary>
        private static bool CentredBox(Color tint, Vector2 size, in Context ctx, in Matrix3x2 a, out Color color, out Vector2 o, out Vector2 ax, out Vector2 ay)
        {
            color = tint with { A = tint.A * ctx.Alpha };
            o = ax = ay = default;
            if (color.A <= 0) return false;
            if (ctx.InCanvas) size *= PixelsPerWorldUnit;
            ScreenSpace.Quad(a, -size.X / 2f, size.Y / 2f, size.X, size.Y, out o, out ax, out ay);
            return true;
        }

        private void DrawWorldText(WorldText wt, in Context ctx, in Matrix3x2 a, int seq)
        {
            var text = wt.Text;
            if (string.IsNullOrEmpty(text)) return;
            if (!CentredBox(wt.Color, wt.Size, in ctx, in a, out var color, out var o, out var ax, out var ay)) return;
            var item = new DrawItem
            {
                Kind = DrawKind.Text,
                Text = text,
                Origin = o,
                AxisX = ax,
                AxisY = ay,
                Color = color,
                // World text sizes its font in its object's own units, like its box.
                FontSize = wt.FontSize * MathF.Sqrt(a.M21 * a.M21 + a.M22 * a.M22) * (ctx.InCanvas ? PixelsPerWorldUnit : 1f),
                Align = wt.Align,
                Wrap = wt.Wrap,
                Clip = ctx.HasClip ? ctx.Clip : null,
            };
            Add(in ctx, in item, wt.GameObject, Flags(false, ctx), wt.SortingLayerIndex, wt.SortingOrder, seq);
        }

        private void DrawEffect(EffectClipPlayer ep, in Context ctx, in Matrix3x2 a, int seq)
        {
            var clip = ep.CurrentClipName;
            if (clip is null) return;
            if (!CentredBox(ep.Color, ep.Size, in ctx, in a, out var color, out var o, out var ax, out var ay)) return;
            var item = new DrawItem
            {
                Kind = DrawKind.Effect,
                Name = clip,
                Origin = o,
                AxisX = ax,
                AxisY = ay,
                Color = color,
                EffectTime = ep.CurrentTime,
                EffectDuration = ep.CurrentDuration,
                Clip = ctx.HasClip ? ctx.Clip : null,
            };
            int layer = ctx.InCanvas ? 0 : SortingLayers.IndexOf(ep.SortingLayerName);
            Add(in ctx, in item, ep.GameObject, Flags(false, ctx), layer, ep.SortingOrder, seq);
        }

        private void DrawImage(Image img, UIRect? rect, in Context ctx, in Matrix3x2 a)
        {
            if (!ctx.InCanvas) { WarnOutsideCanvas(img); return; }
            if (rect is null) return;
            var color = img.Color;
            color = color with { A = color.A * ctx.Alpha };
            if (color.A <= 0 && !img.RaycastTarget) return;
            var sprite = img.Sprite;
            var min = rect.LocalMin;
            float l = min.X, b = min.Y, w = rect.Size.X, h = rect.Size.Y;
            if (img.PreserveAspect && sprite is not null && w > 0 && h > 0)
            {
                // Shrink along one side to the sprite's proportions, keeping the pivot's place.
                float spriteAspect = sprite.Width / (float)sprite.Height;
                if (spriteAspect > w / h)
                {
                    float nh = w / spriteAspect;
                    b += (h - nh) * rect.Pivot.Y;
                    h = nh;
                }
                else
                {
                    float nw = h * spriteAspect;
                    l += (w - nw) * rect.Pivot.X;
                    w = nw;
                }
            }
            ScreenSpace.Quad(a, l, b + h, w, h, out var o, out var ax, out var ay);
            var item = new DrawItem
            {
                Kind = DrawKind.Sprite,
                Name = sprite?.Name,
                Origin = o,
                AxisX = ax,
                AxisY = ay,
                Color = color,
                Fill = img.Fill,
                FillAmount = img.FillAmount,
                FillOrigin = img.FillOrigin,
                SliceBorder = sprite is null ? 0 : sprite.SliceBorder * (PixelsPerWorldUnit / sprite.PixelsPerUnit) * ReferenceScale(a, ctx),
                Clip = ctx.HasClip ? ctx.Clip : null,
            };
            Append(ctx.Segment, in item, img.GameObject, Flags(img.RaycastTarget, ctx));
        }

        private void DrawLabel(Label lb, UIRect? rect, in Context ctx, in Matrix3x2 a)
        {
            if (!ctx.InCanvas) { WarnOutsideCanvas(lb); return; }
            if (rect is null) return;
            var text = lb.Text;
            var color = lb.Color;
            color = color with { A = color.A * ctx.Alpha };
            if ((text.Length == 0 || color.A <= 0) && !lb.RaycastTarget) return;
            var min = rect.LocalMin;
            ScreenSpace.Quad(a, min.X, min.Y + rect.Size.Y, rect.Size.X, rect.Size.Y, out var o, out var ax, out var ay);
            var item = new DrawItem
            {
                Kind = DrawKind.Text,
                Text = text,
                Origin = o,
                AxisX = ax,
                AxisY = ay,
                Color = color,
                FontSize = lb.FontSize * ReferenceScale(a, ctx),
                Align = lb.Align,
                Wrap = lb.Wrap,
                Clip = ctx.HasClip ? ctx.Clip : null,
            };
            Append(ctx.Segment, in item, lb.GameObject, Flags(lb.RaycastTarget, ctx));
        }

        private void DrawCaret(InputField field, Transform fieldTransform, in Context ctx, int seq)
        {
            if (!field.TryGetCaret(out var space, out var bottom, out var height) || height <= 0) return;
            var color = field.CaretColor;
            color = color with { A = color.A * ctx.Alpha };
            if (color.A <= 0) return;
            var a = ReferenceEquals(space, fieldTransform) ? ScreenMap(in ctx) : ScreenSpace.LocalToScreen(space);
            float w = MathF.Max(1, field.CaretWidth);
            ScreenSpace.Quad(a, bottom.X - w / 2f, bottom.Y + height, w, height, out var o, out var ax, out var ay);
            var item = new DrawItem
            {
                Kind = DrawKind.Sprite,
                Origin = o,
                AxisX = ax,
                AxisY = ay,
                Color = color,
                FillAmount = 1f,
                Clip = ctx.HasClip ? ctx.Clip : null,
            };
            Append(ctx.Segment, in item, field.GameObject, Flags(false, ctx));
        }

        private void WarnOutsideCanvas(Component c)
        {
            if (_warned.Add(c))
                Log.Warning($"{c.GetType().Name} on '{c.Name}' is not under a Canvas and is not drawn");
        }

        // ---- storage ----

        private void Add(in Context ctx, in DrawItem item, GameObject source, byte flags, int layer, int order, int seq)
        {
            int segment = ctx.InCanvas ? ctx.Segment : NewSegment(GroupWorld, layer, order, seq);
            Append(segment, in item, source, flags);
        }

        private int NewSegment(int group, int layer, int order, int seq)
        {
            if (_segmentCount == _segments.Length) Array.Resize(ref _segments, _segments.Length * 2);
            _segments[_segmentCount] = new Segment { Group = group, Layer = layer, Order = order, Seq = seq, Head = -1, Tail = -1 };
            return _segmentCount++;
        }

        private void Append(int segment, in DrawItem item, GameObject source, byte flags)
        {
            if (_count == _items.Length)
            {
                int n = _items.Length * 2;
                Array.Resize(ref _items, n);
                Array.Resize(ref _sources, n);
                Array.Resize(ref _flags, n);
                Array.Resize(ref _next, n);
            }
            int i = _count++;
            _items[i] = item;
            _sources[i] = source;
            _flags[i] = flags;
            _next[i] = -1;
            ref var s = ref _segments[segment];
            if (s.Head < 0) s.Head = i;
            else _next[s.Tail] = i;
            s.Tail = i;
        }
    }
}
