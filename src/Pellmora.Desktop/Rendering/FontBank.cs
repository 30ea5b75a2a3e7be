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

    /// <summary>Loads the chosen fonts (after the window exists); the built-in font when <paramref name="choice"/> is null.</summary>
    public static FontBank Load(FontChoice? choice)
    {
        if (choice is null)
        {
            var builtIn = new LoadedFont(Raylib.GetFontDefault(), builtIn: true);
            return new FontBank(builtIn, builtIn, null, Array.Empty<int>(), 0.8f);
        }
        var regularFile = choice.Regular;
        var codepoints = GlyphSet.ForLoading(regularFile.HasCodepoint).Where(regularFile.HasCodepoint).ToArray();
        var regular = LoadFace(regularFile.Path, codepoints);
        var bold = regular;
        if (choice.Bold is { } boldFile)
        {
            var boldCodes = codepoints.Where(boldFile.HasCodepoint).ToArray();
            bold = LoadFace(boldFile.Path, boldCodes) ?? regular;
        }
        if (regular is null)
        {
            Log.Error($"Could not load the font '{regularFile.Path}'; using Raylib's built-in font");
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

    private static LoadedFont? LoadFace(string path, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (font.GlyphCount <= 0 || font.Texture.Id == 0) return null;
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
