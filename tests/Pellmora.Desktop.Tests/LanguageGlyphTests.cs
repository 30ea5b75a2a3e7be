/*
 * Compares the characters in the language tables, the support topics and the game's name with the
 * set that is loaded from a font. Missing does the comparison, and each test expects it to return
 * nothing.
 */
using System.Text.Json;
using Pellmora.Desktop.Fonts;
using Pellmora.Game;

namespace Pellmora.Desktop.Tests;

/// <summary>Every character of every text the game shows is one the font must have, so no text comes out with holes.</summary>
public sealed class LanguageGlyphTests
{
    public static TheoryData<string> Codes() => new() { "tr", "en", "de", "fr", "es" };

    /// <summary>
    /// Answering no for every extra leaves the smallest set, so a text passes only if it can do
    /// without characters that some fonts lack.
    /// </summary>
    private static readonly HashSet<int> Loaded = GlyphSet.ForLoading(_ => false).ToHashSet();

    private static IEnumerable<string> Missing(string text) =>
        GlyphSet.Codepoints(text).Where(cp => !Loaded.Contains(cp)).Select(cp => char.ConvertFromUtf32(cp)).Distinct();

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_character_of_a_language_table_is_in_the_glyph_set(string code)
    {
        // The tables are read from the test's output folder, so a language listed in Codes without
        // a file there fails by exception.
        var path = Path.Combine(AppContext.BaseDirectory, "Content", "Localization", code + ".json");
        var table = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
        foreach (var (key, text) in table)
        {
            // Turning each missing character into a message makes the failed assertion show
            // language, key and character.
            Assert.Empty(Missing(text).Select(c => $"{code} \"{key}\": '{c}'"));
            Assert.Empty(Missing(key).Select(c => $"key \"{key}\": '{c}'"));
        }
    }

    [Fact]
    public void The_support_topics_and_the_game_s_name_are_in_the_glyph_set()
    {
        foreach (var topics in SupportTopics.All)
            foreach (var topic in topics)
                Assert.Empty(Missing(topic));
        Assert.Empty(Missing("Pellmora"));
    }

    [Fact]
    public void The_typographic_quotes_of_the_tutorial_are_required_of_a_font()
    {
        foreach (var cp in GlyphSet.Codepoints("’“”‘"))
            Assert.Contains(cp, GlyphSet.Required);
    }
}
