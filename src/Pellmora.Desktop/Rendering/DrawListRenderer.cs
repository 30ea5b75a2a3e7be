using System.Numerics;
using Pellmora.Desktop.Art;
using Pellmora.Desktop.Host;
using Pellmora.Desktop.Text;
using Pellmora.Engine;
using Raylib_cs;
using Color = Pellmora.Engine.Color;

namespace Pellmora.Desktop.Rendering;

/// <summary>
/// Turns the engine's draw list into pixels on the current render target: the window, where a
/// camera scales the canvas to its letterboxed place, or a canvas-sized texture for a screenshot.
/// Every item is drawn as textured quads through Rlgl with its four real
/// corners, so rotations, the squeeze of a card turning about its y axis and mirrored axes all
/// come out right. Sprites get nine-slicing, fills and, for cards, a soft shadow; text is laid
/// out with rich-text colours; effects are painted from soft shapes.
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;
    private const int Quads = 7;

    /// <summary>How far the card shadow falls, down and to the right, in canvas pixels.</summary>
    public static readonly Vector2 ShadowOffset = new(5, 8);
    public const float ShadowAlpha = 0.38f;
    /// <summary>Text at this size or larger is a title and uses the bold face when there is one.</summary>
    public const float TitleSize = 60f;

    private readonly TextureBank _textures;
    private readonly FontBank _fonts;
    private readonly List<GeoQuad> _geo = new();
    private readonly List<Particle> _particles = new();
    private readonly Dictionary<LayoutKey, List<PlacedGlyph>> _layoutCache = new();
    private readonly uint _white;
    private readonly Func<string, bool> _isOpaque;
    private CanvasRect? _scissor;
    private Letterbox _view = new(1, 0, 0, DrawList.CanvasWidth, DrawList.CanvasHeight);
    private bool _additive;
    private (Vector2 O, Vector2 X, Vector2 Y)? _lastShadow;
    private readonly BackLayerPlan _layerPlan = new();
    private readonly WindowSnapshot _snapshot = new();
    private int _framesNotDrawn;

    /// <summary>Frames in a row without drawing after which the back layer's snapshot is given back.</summary>
    public const int StillFramesBeforeRelease = 60;

    private readonly record struct LayoutKey(string Text, float Size, float Width, float Height, TextAlign Align, bool Wrap);

    public DrawListRenderer(TextureBank textures, FontBank fonts)
    {
        _textures = textures;
        _fonts = fonts;
        _white = Rlgl.GetTextureIdDefault();
        _isOpaque = textures.IsOpaque;
    }

    /// <summary>
    /// Draws the whole list into the canvas's place on the current render target:
    /// <paramref name="view"/> says where that is and how large (the window's letterbox, or the
    /// whole of a canvas-sized texture at scale 1). The caller has begun drawing on the target,
    /// with a camera that maps canvas pixels to the view (see <see cref="Camera"/>). Nothing is
    /// drawn outside the view: cards sliding in from beyond the canvas stay off the bars.
    /// </summary>
    public void Render(DrawList list, Letterbox view) => Render(list, view, FirstVisible(list), LayerStep.None, 0, 0);

    /// <summary>
    /// Draws the whole list into the window's back buffer, <paramref name="width"/> x
    /// <paramref name="height"/> pixels, cleared to <paramref name="bars"/> around the canvas;
    /// the caller has begun drawing with the camera of <paramref name="view"/>. The items at the
    /// back that are the same as in the frames before are put back from a snapshot of the window
    /// instead of being drawn again (see <see cref="BackLayerPlan"/>): the same pixels, for a copy.
    /// </summary>
    public void RenderToWindow(DrawList list, Letterbox view, Raylib_cs.Color bars, int width, int height)
    {
        _framesNotDrawn = 0;
        int first = FirstVisible(list);
        var step = _layerPlan.Plan(list.Items, first, new LayerKey(view, list.Background, width, height));
        if (step.Restore > 0 && _snapshot.Holds(width, height))
        {
            // The snapshot covers the whole window, bars included: no clear needed.
            _snapshot.PutBack(width, height);
        }
        else
        {
            step = step with { Restore = 0 };
            Raylib.ClearBackground(bars);
        }
        Render(list, view, first, step, width, height);
    }

    /// <summary>
    /// Says that a frame was not drawn (nothing changed); after <see cref="StillFramesBeforeRelease"/>
    /// of them in a row the snapshot's texture is given back: a still screen needs none.
    /// </summary>
    public void FrameNotDrawn()
    {
        if (++_framesNotDrawn != StillFramesBeforeRelease) return;
        _snapshot.Release();
        _layerPlan.Forget();
    }

    /// <summary>
    /// Copies the back buffer into the snapshot and back, unchanged, so that the driver makes the
    /// shaders of those copies now (without its shader cache that held the first copy up by
    /// about 120 ms) rather than in the middle of the first card's flight. What the snapshot held
    /// is gone: the plan starts over.
    /// </summary>
    public void PrepareSnapshots(int width, int height)
    {
        _layerPlan.Forget();
        _snapshot.Take(width, height);
        if (_snapshot.Holds(width, height)) _snapshot.PutBack(width, height);
    }

    public void Dispose() => _snapshot.Dispose();

    private void Render(DrawList list, Letterbox view, int first, LayerStep step, int width, int height)
    {
        _view = view;
        _scissor = null;
        _lastShadow = null;
        Rlgl.DisableBackfaceCulling();
        ApplyClip(null, force: true);
        var items = list.Items;
        int resume = first + step.Restore, snapshotAt = step.Snapshot < 0 ? -1 : first + step.Snapshot;
        if (step.Restore > 0)
        {
            // The snapshot shows the items up to `resume`; drawing goes on as it would have after them.
            for (int i = first; i < resume; i++) SkipDrawn(items[i]);
        }
        else if (!(items.Count > 0 && CoversCanvasOpaquely(items[first])))
        {
            // Whatever lies under the last opaque cover of the whole canvas (a loading screen, the
            // table) cannot show: drawing starts there. The canvas's own background is drawn unless
            // such a cover hides it too.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawRectangleV(Vector2.Zero, new Vector2(DrawList.CanvasWidth, DrawList.CanvasHeight), ToRaylib(list.Background with { A = 1 }));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        SetBlend(additive: false, force: true);
        for (int i = resume; i < items.Count; i++)
        {
            if (i == snapshotAt) TakeSnapshot(width, height);
            var item = items[i];
            if (item.Color.A <= 0.001f) continue;
            ApplyClip(item.Clip);
            try
            {
                switch (item.Kind)
                {
                    case DrawKind.Sprite: DrawSprite(in item); break;
                    case DrawKind.Text: DrawText(in item); break;
                    case DrawKind.Effect: DrawEffect(in item); break;
                }
            }
            catch (Exception e)
            {
                // A broken item must not take the frame down; say so once per kind of fault.
                ReportOnce($"{item.Kind}:{e.GetType().Name}", $"Drawing a {item.Kind} item ('{item.Name}') failed: {e.Message}");
            }
        }
        if (snapshotAt == items.Count) TakeSnapshot(width, height);
        SetBlend(additive: false);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
        if (_layoutCache.Count > 4000) _layoutCache.Clear();
    }

    /// <summary>Copies the window as drawn so far into the snapshot, then carries on with the clip as it was.</summary>
    private void TakeSnapshot(int width, int height)
    {
        _snapshot.Take(width, height);
        ApplyClip(_scissor, force: true);
    }

    /// <summary>
    /// Keeps the state an item that the snapshot shows would have left, had it been drawn: which
    /// card's shadow was drawn last (a card face over its base shares the base's shadow).
    /// </summary>
    private void SkipDrawn(in DrawItem item)
    {
        if (item.Color.A <= 0.001f || item.Kind != DrawKind.Sprite || item.Name is null) return;
        if (item.AxisX.Length() < 0.01f || item.AxisY.Length() < 0.01f) return;
        if (_textures.Get(item.Name).Entry.CastsShadow) _lastShadow = NextShadow(_lastShadow, in item);
    }

    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>
    /// The index of the last item that hides everything drawn before it (see
    /// <see cref="CanvasCover"/>), or 0: nothing before it can show on screen.
    /// </summary>
    public int FirstVisible(DrawList list) => CanvasCover.FirstVisible(list, _isOpaque);

    private bool CoversCanvasOpaquely(in DrawItem item) => CanvasCover.Covers(item, _isOpaque);

    private void ReportOnce(string key, string message)
    {
        if (_reported.Add(key)) Log.Error(message);
    }

    // ---- state ----

    /// <summary>The camera that draws canvas pixels into <paramref name="view"/>.</summary>
    public static Camera2D Camera(Letterbox view) => new(new Vector2(view.OffsetX, view.OffsetY), Vector2.Zero, 0, view.Scale);

    /// <summary>Clips to the item's rectangle within the canvas, or to the whole canvas; in target pixels.</summary>
    private void ApplyClip(CanvasRect? clip, bool force = false)
    {
        if (!force && clip == _scissor) return;
        Rlgl.DrawRenderBatchActive();
        var canvas = new CanvasRect(0, 0, DrawList.CanvasWidth, DrawList.CanvasHeight);
        var c = clip is { } r ? r.Intersect(canvas) : canvas;
        var v = _view;
        float x0 = c.X * v.Scale + v.OffsetX, y0 = c.Y * v.Scale + v.OffsetY;
        float x1 = (c.X + c.Width) * v.Scale + v.OffsetX, y1 = (c.Y + c.Height) * v.Scale + v.OffsetY;
        int x = (int)MathF.Floor(x0), y = (int)MathF.Floor(y0);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(x1) - x), Math.Max(0, (int)MathF.Ceiling(y1) - y));
        _scissor = clip;
    }

    private void SetBlend(bool additive, bool force = false)
    {
        if (!force && additive == _additive) return;
        _additive = additive;
        Rlgl.DrawRenderBatchActive();
        if (additive)
        {
            // Colour adds up; the canvas's alpha stays opaque.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOne, 0, GlOne, GlFuncAdd, GlFuncAdd);
        }
        else
        {
            // Ordinary blending for colour; alpha accumulates so the canvas stays opaque where it is covered.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        }
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    // ---- sprites ----

    private void DrawSprite(in DrawItem item)
    {
        float w = item.AxisX.Length(), h = item.AxisY.Length();
        if (w < 0.01f || h < 0.01f)
        {
            // A card turned exactly edge-on has no width; nothing to see.
            return;
        }
        uint texId;
        float borderU = 0, borderV = 0;
        LoadedTexture? tex = null;
        if (item.Name is null)
        {
            texId = _white;
        }
        else
        {
            tex = _textures.Get(item.Name);
            texId = tex.Texture.Id;
            if (item.SliceBorder > 0)
            {
                float px = tex.SliceBorderPixels > 0 ? tex.SliceBorderPixels : item.SliceBorder * tex.Scale;
                borderU = px / tex.Texture.Width;
                borderV = px / tex.Texture.Height;
            }
            if (tex.Entry.CastsShadow) DrawCardShadow(in item);
        }
        SpriteGeometry.Build(_geo, w, h, item.SliceBorder, borderU, borderV, item.Fill, item.FillAmount, item.FillOrigin);
        if (_geo.Count == 0) return;
        SetBlend(false);
        // A large opaque picture (the table) needs no blending, which saves reading the canvas back.
        bool solid = tex is { Opaque: true } && item.Color.A >= 0.999f && w * h > DrawList.CanvasWidth * DrawList.CanvasHeight / 4;
        if (solid)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        EmitQuads(texId, item.Origin, item.AxisX, item.AxisY, item.Color);
        if (solid)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    /// <summary>A blurred dark card under the card, offset down-right, following the card's corners.</summary>
    private void DrawCardShadow(in DrawItem item)
    {
        var next = NextShadow(_lastShadow, in item);
        if (next == _lastShadow) return;
        _lastShadow = next;
        var shadow = _textures.Helper(ArtCatalog.CardShadowName);
        // The shadow texture has a margin around the card for the blur: grow the quad by it.
        float mx = TableArt.ShadowMargin, my = TableArt.ShadowMargin * ArtCatalog.CardWidth / ArtCatalog.CardHeight;
        var origin = item.Origin - item.AxisX * mx - item.AxisY * my + ShadowOffset * MathF.Min(1, item.AxisY.Length() / ArtCatalog.CardHeight);
        var ax = item.AxisX * (1 + 2 * mx);
        var ay = item.AxisY * (1 + 2 * my);
        _geo.Clear();
        SpriteGeometry.Build(_geo, 1, 1, 0, 0, 0, FillMethod.None, 1, 0);
        SetBlend(false);
        EmitQuads(shadow.Texture.Id, origin, ax, ay, new Color(0, 0, 0, ShadowAlpha * item.Color.A));
    }

    /// <summary>
    /// The shadow that drawing <paramref name="item"/> leaves as the last one drawn: the one before
    /// when the item lies where that one's card lay (its shadow is already there), else its own.
    /// </summary>
    public static (Vector2 O, Vector2 X, Vector2 Y)? NextShadow((Vector2 O, Vector2 X, Vector2 Y)? last, in DrawItem item)
    {
        if (last is { } l && Near(l.O, item.Origin) && Near(l.X, item.AxisX) && Near(l.Y, item.AxisY)) return last;
        return (item.Origin, item.AxisX, item.AxisY);
    }

    private static bool Near(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) < 0.5f && MathF.Abs(a.Y - b.Y) < 0.5f;

    private void EmitQuads(uint texId, Vector2 origin, Vector2 ax, Vector2 ay, Color color)
    {
        var c = ToRaylib(color);
        foreach (var q in _geo)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(texId);
            Rlgl.Begin(Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Normal3f(0, 0, 1);
            Vertex(q.A, origin, ax, ay);
            Vertex(q.B, origin, ax, ay);
            Vertex(q.C, origin, ax, ay);
            Vertex(q.D, origin, ax, ay);
            Rlgl.End();
        }
    }

    private static void Vertex(in GeoVertex v, Vector2 origin, Vector2 ax, Vector2 ay)
    {
        var p = origin + ax * v.P.X + ay * v.P.Y;
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // ---- text ----

    private unsafe void DrawText(in DrawItem item)
    {
        if (string.IsNullOrEmpty(item.Text) || !(item.FontSize > 0.5f)) return;
        float w = item.AxisX.Length(), h = item.AxisY.Length();
        if (w < 0.01f || h < 0.01f) return;
        var key = new LayoutKey(item.Text, item.FontSize, MathF.Round(w, 1), MathF.Round(h, 1), item.Align, item.Wrap);
        if (!_layoutCache.TryGetValue(key, out var glyphs))
        {
            var runs = RichTextParser.Parse(item.Text, item.FontSize);
            if (item.FontSize >= TitleSize)
                for (int i = 0; i < runs.Count; i++) runs[i] = runs[i] with { Bold = true };
            glyphs = TextLayout.Layout(runs, item.FontSize, key.Width, key.Height, item.Align, item.Wrap, _fonts);
            _layoutCache[key] = glyphs;
        }
        if (glyphs.Count == 0) return;
        var ux = item.AxisX / w;
        var uy = item.AxisY / h;
        SetBlend(false);
        foreach (var g in glyphs)
        {
            var face = g.Bold ? _fonts.Bold : _fonts.Regular;
            var font = face.Font;
            int gi = face.GlyphIndex(g.Codepoint);
            var rec = font.Recs[gi];
            var info = font.Glyphs[gi];
            float scale = g.Size / font.BaseSize;
            float pad = font.GlyphPadding;
            float x0 = g.X + (info.OffsetX - pad) * scale;
            float y0 = g.Y + (info.OffsetY - pad) * scale;
            float gw = (rec.Width + 2 * pad) * scale, gh = (rec.Height + 2 * pad) * scale;
            float tw = font.Texture.Width, th = font.Texture.Height;
            float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th;
            float u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
            var color = g.Color is { } rc ? rc with { A = rc.A * item.Color.A } : item.Color;
            var c = ToRaylib(color);
            var o = item.Origin + ux * x0 + uy * y0;
            var ex = ux * gw;
            var ey = uy * gh;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(font.Texture.Id);
            Rlgl.Begin(Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Normal3f(0, 0, 1);
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(o.X, o.Y);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(o.X + ey.X, o.Y + ey.Y);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(o.X + ex.X + ey.X, o.Y + ex.Y + ey.Y);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(o.X + ex.X, o.Y + ex.Y);
            Rlgl.End();
        }
    }

    // ---- effects ----

    /// <summary>The picture a star particle shows: the game's own gold star.</summary>
    private const string StarPicture = "icon_star";

    private void DrawEffect(in DrawItem item)
    {
        float w = item.AxisX.Length(), h = item.AxisY.Length();
        if (w < 0.01f || h < 0.01f) return;
        float p = EffectPainter.Progress(item.EffectTime, item.EffectDuration);
        var tint = new Rgba(item.Color.R, item.Color.G, item.Color.B, item.Color.A);
        EffectPainter.Particles(_particles, item.Name, p, tint);
        var ux = item.AxisX / w;
        var uy = item.AxisY / h;
        foreach (var part in _particles)
        {
            if (part.Color.A <= 0.002f || part.Size <= 0) continue;
            var tex = part.Shape switch
            {
                ParticleShape.Sparkle => _textures.Helper(ArtCatalog.SparkleName).Texture.Id,
                ParticleShape.Ring => _textures.Helper(ArtCatalog.RingName).Texture.Id,
                ParticleShape.Dot => _textures.Helper(ArtCatalog.SoftDotName).Texture.Id,
                ParticleShape.Star => _textures.Get(StarPicture).Texture.Id,
                _ => _white,
            };
            var center = item.Origin + item.AxisX * part.Center.X + item.AxisY * part.Center.Y;
            float size = part.Size * w;
            float aspect = part.Shape == ParticleShape.Chip ? 0.55f : 1f;
            float cos = MathF.Cos(part.Rotation), sin = MathF.Sin(part.Rotation);
            var ex = (ux * cos + uy * sin) * size;
            var ey = (uy * cos - ux * sin) * size * aspect;
            _geo.Clear();
            SpriteGeometry.Build(_geo, 1, 1, 0, 0, 0, FillMethod.None, 1, 0);
            SetBlend(part.Additive);
            EmitQuads(tex, center - ex / 2 - ey / 2, ex, ey, new Color(part.Color.R, part.Color.G, part.Color.B, part.Color.A));
        }
        SetBlend(false);
    }

    /// <summary>
    /// Draws a few one-pixel quads into the window's back buffer, before a frame is drawn over
    /// them, with the kinds of texture and blending frames use. A software OpenGL driver compiles
    /// a shader for each such combination the first time it is drawn (55 to 155 ms each without
    /// its shader cache; reading them from that cache took the first frame some 100 ms).
    /// With <paramref name="flat"/> false these are the kinds nearly every screen draws with:
    /// mipmapped pictures, the fonts' atlases and plain colours, blended; the host has them made
    /// while the first frame is stepped and its pictures are read or painted on another thread.
    /// With <paramref name="flat"/> true they are the rest: pictures without mipmaps (the table),
    /// blended and opaque as the table is drawn, and the opaque canvas background; made before the
    /// first frame that shows the canvas or the table, or on the first frame with nothing new to
    /// draw.
    /// </summary>
    public unsafe void CompileShadersAhead(bool flat)
    {
        var pixels = stackalloc byte[4 * 4 * 4 * 2];
        for (int i = 0; i < 4 * 4 * 4 * 2; i++) pixels[i] = 255;
        var made = new List<Texture2D>();
        uint Make(int size, int levels, TextureFilter filter)
        {
            uint id = Rlgl.LoadTexture(pixels, size, size, PixelFormat.UncompressedR8G8B8A8, levels);
            var t = new Texture2D { Id = id, Width = size, Height = size, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTextureFilter(t, filter);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            made.Add(t);
            return id;
        }
        // As TextureBank uploads them: one level and bilinear, or mipmapped and trilinear; sizes
        // that are powers of two and sizes that are not are different shaders to the driver.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        SetBlend(additive: false, force: true);
        if (flat)
        {
            uint one = Make(3, 1, TextureFilter.Bilinear);
            Dot(one);
            Rlgl.DisableColorBlend();
            Dot(one);
            Dot(_white);
            Rlgl.EnableColorBlend();
        }
        else
        {
            var blended = new[] { Make(3, 2, TextureFilter.Trilinear), Make(4, 3, TextureFilter.Trilinear), _fonts.Regular.Font.Texture.Id, _fonts.Bold.Font.Texture.Id, _white };
            foreach (var id in blended.Distinct()) Dot(id);
        }
        Rlgl.EnableBackfaceCulling();
        foreach (var t in made) Raylib.UnloadTexture(t);

        static void Dot(uint texture)
        {
            Rlgl.SetTexture(texture);
            Rlgl.Begin(Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, 0);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, 1);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(1, 1);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(1, 0);
            Rlgl.End();
            // Drawn now, one at a time: each is its own draw, and so its own shader.
            Rlgl.DrawRenderBatchActive();
        }
    }

    public static Raylib_cs.Color ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255));
}
