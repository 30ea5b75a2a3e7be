namespace Pellmora.Desktop.Fonts;

/// <summary>
/// The characters the game's text needs. A font is usable only when it has every
/// <see cref="Required"/> codepoint; the loaded set adds ASCII, Latin-1 and a few typographic
/// extras that the font happens to have.
/// </summary>
public static class GlyphSet
{
    /// <summary>One line of sample text per shipped language, as the demo scene shows them.</summary>
    public static readonly IReadOnlyList<(string Code, string Text)> LanguageSamples = new[]
    {
        ("tr", "Türkçe: Bölüm 1 — Şimdi oyna! İyi şanslar, ğüşiöç"),
        ("en", "English: Level 1 — Play now!"),
        ("de", "Deutsch: Stufe 1 — Jetzt spielen! Größe, Übung"),
        ("fr", "Français: Niveau 1 — Jouer maintenant ! Élève, garçon, « très »"),
        ("es", "Español: Nivel 1 — ¡Juega ahora! ¿Listo? Año, niño"),
    };

    /// <summary>The card suits as text (spade, heart, diamond, club) and the infinity sign.</summary>
    public const string Symbols = "♠ ♥ ♦ ♣ ∞";

    /// <summary>Letters of the five languages beyond plain ASCII, plus the symbols the game prints.</summary>
    public const string LanguageLetters =
        "İıŞşĞğÇçÖöÜüß" +          // Turkish and German
        "éèàâêôûëïçùîœŒÉÈÀÂÊÔÛËÏÎÙ" + // French
        "ñÑáíóúÁÍÓÚ¿¡«»" +           // Spanish and French quotes
        "€∞♠♥♦♣—–" +
        "‘’“”";                       // typographic quotes and apostrophes of the language tables

    /// <summary>Nice to have when the font has them: typographic quotes, ellipsis, bullet and friends.</summary>
    public const string Extras = "„…•·×÷±°♡♢♤♧★☆✓✔→←↑↓";

    /// <summary>Every codepoint a font must have for the game's text to come out whole.</summary>
    public static IReadOnlyList<int> Required { get; } = BuildRequired();

    private static int[] BuildRequired()
    {
        var set = new SortedSet<int>();
        foreach (var (_, text) in LanguageSamples) AddText(set, text);
        AddText(set, Symbols);
        AddText(set, LanguageLetters);
        for (int c = 0x21; c <= 0x7E; c++) set.Add(c);
        set.Remove(' ');
        return set.ToArray();
    }

    /// <summary>
    /// The codepoints to bake into the font atlas: printable ASCII, Latin-1, the required letters
    /// and whichever extras <paramref name="has"/> says the font covers.
    /// </summary>
    public static int[] ForLoading(Func<int, bool> has)
    {
        var set = new SortedSet<int>();
        for (int c = 0x20; c <= 0x7E; c++) set.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) set.Add(c);
        foreach (var c in Required) set.Add(c);
        foreach (var c in Codepoints(Extras)) if (has(c)) set.Add(c);
        return set.ToArray();
    }

    /// <summary>The codepoints of a string, surrogate pairs joined and whitespace left out.</summary>
    public static IEnumerable<int> Codepoints(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text, i++) : text[i];
            if (cp > 0xFFFF || !char.IsWhiteSpace((char)cp)) yield return cp;
        }
    }

    private static void AddText(SortedSet<int> set, string text)
    {
        foreach (var c in Codepoints(text)) set.Add(c);
    }
}
