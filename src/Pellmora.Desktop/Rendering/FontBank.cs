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
        if (face.Mips is not null && face.CoverageOnly && CoverageTexture.Load(face.Mips, face.Atlas.Width, face.Atlas.Height, face.MipLevels) is { } coverage)
        {
            // Raylib's atlases are white everywhere, their glyphs in the alpha channel alone: the
            // coverage goes to the GPU as one byte a pixel (half the memory of gray and alpha), read
            // back by the sampler as white with that alpha, so the text samples the same values.
            font.Texture = coverage;
            NativeMemory.Free(face.Mips);
            face.Mips = null;
        }
        else if (face.Mips is not null)
        {
            if (face.CoverageOnly) face.WidenToGrayAlpha();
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
    /// <summary>Whether <see cref="Mips"/> holds the coverage alone, one byte a pixel (the atlas being white everywhere), rather than gray and alpha.</summary>
    public bool CoverageOnly;

    /// <summary>Turns a coverage chain into the gray-and-alpha chain it stands for (white, the coverage as alpha).</summary>
    public void WidenToGrayAlpha()
    {
        if (!CoverageOnly || Mips is null) return;
        long count = Art.MipChain.PixelCount(Atlas.Width, Atlas.Height, MipLevels);
        var wide = (byte*)NativeMemory.Alloc((nuint)(count * 2));
        AtlasMips.Widen(new ReadOnlySpan<byte>(Mips, checked((int)count)), new Span<byte>(wide, checked((int)count * 2)));
        NativeMemory.Free(Mips);
        Mips = wide;
        CoverageOnly = false;
    }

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
        {
            long pixels = (long)atlas.Width * atlas.Height;
            var gray = new ReadOnlySpan<byte>(atlas.Data, checked((int)(pixels * 2)));
            face.CoverageOnly = AtlasMips.IsWhite(gray);
            face.MipLevels = Art.MipChain.LevelCount(atlas.Width, atlas.Height);
            int channels = face.CoverageOnly ? 1 : 2;
            long total = Art.MipChain.PixelCount(atlas.Width, atlas.Height, face.MipLevels) * channels;
            face.Mips = (byte*)NativeMemory.Alloc((nuint)total);
            var chain = new Span<byte>(face.Mips, checked((int)total));
            if (face.CoverageOnly) AtlasMips.Coverage(gray, chain[..checked((int)pixels)]);
            else gray.CopyTo(chain);
            AtlasMips.Build(chain, atlas.Width, atlas.Height, face.MipLevels, channels);
        }
        return face;
    }
}
