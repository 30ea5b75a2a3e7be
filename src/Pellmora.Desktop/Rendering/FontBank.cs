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
            Texture = Raylib.LoadTextureFromImage(face.Atlas),
            Recs = face.Recs,
            Glyphs = face.Glyphs,
        };
        Raylib.UnloadImage(face.Atlas);
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return null;
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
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
        return new RasterisedFace { Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = codepoints.Length };
    }
}
