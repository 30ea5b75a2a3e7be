namespace Pellmora.Desktop.Fonts;

/// <summary>The fonts chosen for the game's text: a regular face and, when one matches, a bold face.</summary>
public sealed record FontChoice(TrueTypeFile Regular, TrueTypeFile? Bold);

/// <summary>
/// Looks for a system TrueType font that has every glyph the game's languages need. Coverage is
/// read from each file's own character map, never guessed from its name; known good families are
/// tried first, then any other font found.
/// </summary>
public static class FontFinder
{
    /// <summary>Preferred families, best first: (regular file name, bold file name).</summary>
    public static readonly IReadOnlyList<(string Regular, string Bold)> Preferred = new[]
    {
        ("DejaVuSans.ttf", "DejaVuSans-Bold.ttf"),
        ("NotoSans-Regular.ttf", "NotoSans-Bold.ttf"),
        ("LiberationSans-Regular.ttf", "LiberationSans-Bold.ttf"),
        ("FreeSans.ttf", "FreeSansBold.ttf"),
    };

    /// <summary>The usual font folders of a Linux desktop, system-wide and per user.</summary>
    public static IEnumerable<string> DefaultFolders()
    {
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
        }
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome)) yield return Path.Combine(dataHome, "fonts");
    }

    /// <summary>Every .ttf file under the folders (missing or unreadable folders are skipped).</summary>
    public static List<string> ListFontFiles(IEnumerable<string> folders)
    {
        var files = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive };
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                foreach (var f in Directory.EnumerateFiles(folder, "*.ttf", options))
                    if (seen.Add(Path.GetFullPath(f))) files.Add(f);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    /// <summary>The path of the first file called <paramref name="fileName"/> in the list, if any.</summary>
    public static string? FindFile(IEnumerable<string> files, string fileName) =>
        files.FirstOrDefault(f => string.Equals(Path.GetFileName(f), fileName, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Picks the first font that covers <paramref name="required"/>: the preferred families in order,
    /// then every other font file. Each font that was looked at and fell short is described in
    /// <paramref name="rejected"/> so that the host can say why no font was chosen.
    /// </summary>
    public static FontChoice? Choose(IReadOnlyList<string> files, IReadOnlyCollection<int> required, List<string> rejected)
    {
        var tried = new HashSet<string>(StringComparer.Ordinal);

        TrueTypeFile? Check(string path)
        {
            if (!tried.Add(path)) return null;
            var font = TrueTypeFile.TryLoad(path, out var error);
            if (font is null)
            {
                rejected.Add($"{path}: {error}");
                return null;
            }
            var missing = font.Missing(required);
            if (missing.Count == 0) return font;
            rejected.Add(FormattableString.Invariant($"{path}: lacks {missing.Count} glyphs ({Describe(missing)})"));
            return null;
        }

        foreach (var (regularName, boldName) in Preferred)
        {
            var regularPath = FindFile(files, regularName);
            if (regularPath is null) continue;
            var regular = Check(regularPath);
            if (regular is null) continue;
            TrueTypeFile? bold = null;
            var boldPath = FindFile(files, boldName);
            if (boldPath is not null)
            {
                bold = TrueTypeFile.TryLoad(boldPath, out _);
                if (bold is not null && bold.Missing(required).Count > 0) bold = null;
            }
            return new FontChoice(regular, bold);
        }

        foreach (var path in files)
        {
            var name = Path.GetFileNameWithoutExtension(path);
            // Italic and symbol-only faces make poor body text even when they cover the letters.
            if (name.Contains("Italic", StringComparison.OrdinalIgnoreCase) || name.Contains("Oblique", StringComparison.OrdinalIgnoreCase)) continue;
            var font = Check(path);
            if (font is not null) return new FontChoice(font, null);
        }
        return null;
    }

    /// <summary>A short list of codepoints for a log line: "U+0130 İ, U+221E ∞, ...".</summary>
    public static string Describe(IReadOnlyList<int> codepoints, int max = 8)
    {
        var parts = codepoints.Take(max).Select(c => FormattableString.Invariant($"U+{c:X4} {char.ConvertFromUtf32(c)}"));
        var text = string.Join(", ", parts);
        return codepoints.Count > max ? text + ", ..." : text;
    }
}
