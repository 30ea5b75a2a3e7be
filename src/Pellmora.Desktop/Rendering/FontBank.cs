using System.Runtime.InteropServices;
using System.Globalization;
using Pellmora.Desktop.Fonts;
using Pellmora.Desktop.Text;
using Pellmora.Engine;
using Raylib_cs;

namespace Pellmora.Desktop.Rendering;

/// <summary>One loaded face: the Raylib font with a codepoint-to-glyph table for fast lookups.</summary>
public sealed class LoadedFont
{
    private readonly Dictionary<int, int> _index = new();
    private readonly int _fallback;

    public Font Font { get; }
    public bool IsBuiltIn { get; }
    public float BaseSize => Font.BaseSize;

    public unsafe LoadedFont(Font font, bool builtIn)
    {
        Font = font;
        IsBuiltIn = builtIn;
        for (int i = 0; i < font.GlyphCount; i++) _index[font.Glyphs[i].Value] = i;
        _fallback = _index.TryGetValue('?', out var q) ? q : 0;
    }

    public bool Has(int codepoint) => _index.ContainsKey(codepoint);

    public int GlyphIndex(int codepoint) => _index.TryGetValue(codepoint, out var i) ? i : _fallback;

    /// <summary>Advance at <paramref name="size"/> pixels.</summary>
    public unsafe float Advance(int codepoint, float size)
    {
        int i = GlyphIndex(codepoint);
        var g = Font.Glyphs[i];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width;
        // The built-in font is tiny and spaced by one pixel per glyph at its base size.
        if (IsBuiltIn) adv += 1;
        return adv * size / Font.BaseSize;
    }
}

/// <summary>
/// The fonts the text is drawn with: a system TrueType face that covers every language the game
/// ships (and its bold face for titles), baked at a large size with only the needed codepoints;
/// Raylib's small built-in font when no system font will do.
/// </summary>
public sealed class FontBank : IGlyphMetrics, IDisposable
{
    public const int BaseSize = 96;

    public LoadedFont Regular { get; }
    public LoadedFont Bold { get; }
    public FontChoice? Choice { get; }
    public IReadOnlyList<int> LoadedCodepoints { get; }
    public float AscentRatio { get; }

    private FontBank(LoadedFont regular, LoadedFont bold, FontChoice? choice, IReadOnlyList<int> codepoints, float ascentRatio)
    {
        Regular = regular;
        Bold = bold;
        Choice = choice;
        LoadedCodepoints = codepoints;
        AscentRatio = ascentRatio;
    }

    public float Advance(int codepoint, bool bold, float size) => (bold ? Bold : Regular).Advance(codepoint, size);

    /// <summary>Glyph padding in the atlas, as Raylib gives its own TrueType fonts.</summary>
    internal const int Padding = 4;

    /// <summary>Loads the chosen fonts (after the window exists); the built-in font when <paramref name="choice"/> is null.</summary>
    public static FontBank Load(FontChoice? choice) => Load(StartLoading(choice));

    /// <summary>
    /// Begins the part of loading that needs no window: rasterising the glyphs into their atlas,
    /// on worker threads, while the window opens. <see cref="Load(FontWork)"/> finishes it.
    /// </summary>
    public static FontWork StartLoading(FontChoice? choice)
    {
        if (choice is null) return new FontWork(null, Array.Empty<int>(), null, null);
        var regularFile = choice.Regular;
        var codepoints = GlyphSet.ForLoading(regularFile.HasCodepoint).Where(regularFile.HasCodepoint).ToArray();
        var regular = Task.Run(() => RasterisedFace.Make(regularFile.Path, codepoints));
        Task<RasterisedFace?>? bold = null;
        if (choice.Bold is { } boldFile)
        {
            var boldCodes = codepoints.Where(boldFile.HasCodepoint).ToArray();
            bold = Task.Run(() => RasterisedFace.Make(boldFile.Path, boldCodes));
        }
        return new FontWork(choice, codepoints, regular, bold);
    }

    /// <summary>Puts the rasterised faces on the GPU (after the window exists).</summary>
    public static FontBank Load(FontWork work)
    {
        if (work.Choice is not { } choice || work.Regular is null)
        {
            var builtIn = new LoadedFont(Raylib.GetFontDefault(), builtIn: true);
            return new FontBank(builtIn, builtIn, null, Array.Empty<int>(), 0.8f);
        }
        var regularFile = choice.Regular;
        var codepoints = work.Codepoints;
        var regular = Upload(work.Regular.Result);
        var bold = regular;
        if (work.Bold is not null) bold = Upload(work.Bold.Result) ?? regular;
        if (regular is null)
        {
            Log.Error($"Could not load the font '{regularFile.Path}'; using Raylib's built-in font");
            if (bold is not null && !ReferenceEquals(bold, regular)) Raylib.UnloadFont(bold.Font);
            var builtIn = new LoadedFont(Raylib.GetFontDefault(), builtIn: true);
            return new FontBank(builtIn, builtIn, null, Array.Empty<int>(), 0.8f);
        }
        float ascent = regularFile.Ascender - regularFile.Descender > 0
            ? regularFile.Ascender / (float)(regularFile.Ascender - regularFile.Descender)
            : 0.8f;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Fonts: {Path.GetFileName(regularFile.Path)}{(choice.Bold is null ? "" : " and " + Path.GetFileName(choice.Bold.Path))}, {codepoints.Length} glyphs at {BaseSize} px"));
        return new FontBank(regular, bold!, choice, codepoints, ascent);
    }

    private static unsafe LoadedFont? Upload(RasterisedFace? face)
    {
        if (face is null) return null;
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = face.Count,
            GlyphPadding = Padding,
            Recs = face.Recs,
            Glyphs = face.Glyphs,
        };
        if (face.Mips is not null)
        {
            // The atlas with its mipmaps made on the CPU: uploading them as they are spares the
            // GPU driver a mipmap pass (on a software driver, a shader compiled at start-up).
            uint id = Rlgl.LoadTexture(face.Mips, face.Atlas.Width, face.Atlas.Height, PixelFormat.UncompressedGrayAlpha, face.MipLevels);
            font.Texture = new Texture2D { Id = id, Width = face.Atlas.Width, Height = face.Atlas.Height, Mipmaps = face.MipLevels, Format = PixelFormat.UncompressedGrayAlpha };
            NativeMemory.Free(face.Mips);
            face.Mips = null;
        }
        else
        {
            font.Texture = Raylib.LoadTextureFromImage(face.Atlas);
        }
        Raylib.UnloadImage(face.Atlas);
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return null;
        }
        if (font.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new LoadedFont(font, builtIn: false);
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!Regular.IsBuiltIn) Raylib.UnloadFont(Regular.Font);
        if (!ReferenceEquals(Bold, Regular) && !Bold.IsBuiltIn) Raylib.UnloadFont(Bold.Font);
    }
}


/// <summary>Fonts on their way: the choice, the codepoints to load, and the faces being rasterised.</summary>
public sealed class FontWork
{
    internal FontWork(FontChoice? choice, int[] codepoints, Task<RasterisedFace?>? regular, Task<RasterisedFace?>? bold)
    {
        Choice = choice;
        Codepoints = codepoints;
        Regular = regular;
        Bold = bold;
    }

    internal FontChoice? Choice { get; }
    internal int[] Codepoints { get; }
    internal Task<RasterisedFace?>? Regular { get; }
    internal Task<RasterisedFace?>? Bold { get; }
}

/// <summary>One face's glyphs rasterised at <see cref="FontBank.BaseSize"/> and packed into an atlas image, in Raylib's memory.</summary>
internal sealed unsafe class RasterisedFace
{
    public GlyphInfo* Glyphs;
    public Rectangle* Recs;
    public Raylib_cs.Image Atlas;
    public int Count;
    /// <summary>The atlas's mipmap chain, made on the worker thread (null: let the GPU make it).</summary>
    public byte* Mips;
    public int MipLevels;

    /// <summary>Rasterises a face on the CPU (any thread); null when the file cannot be read as a font.</summary>
    public static RasterisedFace? Make(string path, int[] codepoints)
    {
        if (codepoints.Length == 0) return null;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot read the font '{path}': {e.Message}");
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, FontBank.BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, FontBank.BaseSize, FontBank.Padding, 0);
        // The text is drawn from the atlas alone: the glyphs' own bitmaps need not stay in memory.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        var face = new RasterisedFace { Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = codepoints.Length };
        if (atlas.Format == PixelFormat.UncompressedGrayAlpha && atlas.Data is not null)
            face.Mips = GrayAlphaMips((byte*)atlas.Data, atlas.Width, atlas.Height, out face.MipLevels);
        return face;
    }

    /// <summary>The atlas and its mipmap levels, each a box-filtered half of the one before, in one native buffer.</summary>
    private static byte* GrayAlphaMips(byte* level0, int width, int height, out int levels)
    {
        levels = Art.MipChain.LevelCount(width, height);
        long total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * 2;
        var all = (byte*)NativeMemory.Alloc((nuint)total);
        Buffer.MemoryCopy(level0, all, total, (long)width * height * 2);
        byte* src = all;
        int sw = width, sh = height;
        for (int l = 1; l < levels; l++)
        {
            byte* dst = src + (long)sw * sh * 2;
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(sh - 1, 2 * y), y1 = Math.Min(sh - 1, 2 * y + 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(sw - 1, 2 * x), x1 = Math.Min(sw - 1, 2 * x + 1);
                    for (int c = 0; c < 2; c++)
                    {
                        int sum = src[(y0 * sw + x0) * 2 + c] + src[(y0 * sw + x1) * 2 + c] + src[(y1 * sw + x0) * 2 + c] + src[(y1 * sw + x1) * 2 + c];
                        dst[(y * dw + x) * 2 + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
            src = dst;
            sw = dw;
            sh = dh;
        }
        return all;
    }
}
