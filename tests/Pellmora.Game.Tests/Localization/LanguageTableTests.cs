/*
 * Checks the five JSON language tables against the game's key list and against each other. Entries
 * reads one file from the output folder with a forward-only JSON reader, and Table turns that list
 * into a lookup by key. The English table is the yardstick: colour tags, line breaks and the texts
 * allowed to match are judged by comparing the other tables with it. Further tests pin given
 * wordings, the exact spelling of keys and the support topic lists. The tests read files and
 * static lists and change nothing, so their order is free.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Pellmora.Game.Tests.Localization;

/// <summary>The five table files as shipped: complete, each key once, in their own language.</summary>
public sealed class LanguageTableTests
{
    public static readonly string[] Codes = { "tr", "en", "de", "fr", "es" };

    private static string FileOf(string code) => Path.Combine(AppContext.BaseDirectory, "Content", "Localization", code + ".json");

    /// <summary>The entries of a table file in file order, duplicates kept (a dictionary would hide them).</summary>
    internal static List<(string Key, string Text)> Entries(string code)
    {
        // The reader works on the raw UTF-8 bytes and does not skip a byte order mark, so a table
        // saved with one throws here.
        var bytes = File.ReadAllBytes(FileOf(code));
        var reader = new Utf8JsonReader(bytes);
        var list = new List<(string, string)>();
        Assert.True(reader.Read() && reader.TokenType == JsonTokenType.StartObject, $"{code}.json is one object");
        // Since each value must be a string, the token after it in valid JSON is either the next
        // property name or the closing brace, and the brace ends the loop. Malformed JSON throws
        // from Read.
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            // A number, null, array or nested object as a value fails here, with the key in the
            // message.
            Assert.True(reader.Read() && reader.TokenType == JsonTokenType.String, $"{code}.json: \"{key}\" has a text");
            list.Add((key, reader.GetString()!));
        }
        return list;
    }

    /// <summary>
    /// ToDictionary throws on a repeated key, so tests that look texts up in a table also stop on a
    /// duplicate instead of taking one of the two texts.
    /// </summary>
    private static Dictionary<string, string> Table(string code) => Entries(code).ToDictionary(e => e.Key, e => e.Text, StringComparer.Ordinal);

    public static TheoryData<string> Languages() => new(Codes);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_key_of_the_list_is_in_the_file_once_with_a_text_and_nothing_else_is(string code)
    {
        var entries = Entries(code);
        // The number is pinned on purpose: adding or removing a key in LocalizationKeys.All means
        // changing it here and editing all five files.
        Assert.Equal(195, LocalizationKeys.All.Count);
        Assert.Equal(LocalizationKeys.All.Count, LocalizationKeys.All.Distinct(StringComparer.Ordinal).Count());
        // Duplicates are collected before the full comparison so that a failure lists the repeated
        // keys themselves.
        var duplicates = entries.GroupBy(e => e.Key, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(duplicates);
        // Both sides are sorted by ordinal value, so the order in the file does not matter, while
        // a missing, extra or differently spelled key breaks the match.
        Assert.Equal(LocalizationKeys.All.OrderBy(k => k, StringComparer.Ordinal), entries.Select(e => e.Key).OrderBy(k => k, StringComparer.Ordinal));
        Assert.All(entries, e => Assert.False(string.IsNullOrWhiteSpace(e.Text), $"{code}: \"{e.Key}\" is empty"));
        Assert.All(entries, e => Assert.DoesNotContain("TODO", e.Text));
    }

    /// <summary>
    /// Matches opening and closing tags with whatever they carry:
    /// "&lt;color=black&gt;9&lt;/color&gt;" gives "&lt;color=black&gt;" and "&lt;/color&gt;".
    /// </summary>
    private static readonly Regex Tag = new("</?color[^>]*>", RegexOptions.CultureInvariant);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Tags_and_line_breaks_are_those_of_the_English_text(string code)
    {
        var en = Table("en");
        foreach (var (key, text) in Entries(code))
        {
            // The tags are compared as whole texts and in sequence, so a translation that changes
            // the colour, drops a closing tag or swaps two different tags fails.
            Assert.Equal(Tag.Matches(en[key]).Select(m => m.Value), Tag.Matches(text).Select(m => m.Value));
            // Breaks are counted, not located: "Your unlimited life is over!\n Would you like to
            // buy more?" has one, so each translation needs one, wherever its sentence splits. The
            // blank after that break is allowed, as the next check looks at the two ends of the
            // text.
            Assert.Equal(en[key].Count(c => c == '\n'), text.Count(c => c == '\n'));
            Assert.False(text.StartsWith(' ') || text.EndsWith(' '), $"{code}: \"{key}\" has a stray blank at an end");
        }
    }

    /// <summary>The only texts that may read the same as the English one, and why.</summary>
    private static readonly Dictionary<string, string[]> SameAsEnglish = new()
    {
        // The notification at quit is English in every table, as given.
        ["tr"] = new[] { "It's been awhile, why don't you take some time to relax?", "Dart", "Joker", "StorePack_6" }, // Turkish says "dart", "joker" and "mega" too
        ["de"] = new[] { "It's been awhile, why don't you take some time to relax?", "Bölüm", "Booster", "Joker", "Rüzgar", "StorePack_1", "StorePack_2", "StorePack_4", "StorePack_6" }, // German games say "Level", "Booster" and "Starter"; "Wind", "Bronze", "Gold" and "Mega" are German too
        ["fr"] = new[] { "It's been awhile, why don't you take some time to relax?", "textList_26", "Dinamit", "Joker", "StorePack_2" }, // "Notifications", "Dynamite", "Bronze": the same French words
        ["es"] = new[] { "It's been awhile, why don't you take some time to relax?", "Hayır", "StorePack_6" },   // "No" and "Mega" are Spanish
    };

    /// <summary>
    /// English has no row, because it would match itself on every key and SameAsEnglish holds no
    /// list for it.
    /// </summary>
    [Theory]
    [InlineData("tr")]
    [InlineData("de")]
    [InlineData("fr")]
    [InlineData("es")]
    public void A_text_reads_as_the_English_one_only_where_the_word_is_the_same_in_that_language(string code)
    {
        var en = Table("en");
        var same = Entries(code).Where(e => e.Text == en[e.Key]).Select(e => e.Key);
        // The match works both ways. A text left in English without being listed fails, and so
        // does a listed key whose text no longer equals the English one; "Hayır" in Spanish must
        // go on reading "No" or leave the list.
        Assert.Equal(SameAsEnglish[code].OrderBy(k => k, StringComparer.Ordinal), same.OrderBy(k => k, StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("textList_50", "Please check your internet connection before opening shop.", "İnternet bağlantısı olmadan marketi açamazsın!")]
    [InlineData("LeaderboardNoInternet", "Please check your internet connection before opening leaderboard.", "İnternet bağlantısı olmadan lider tablosunu açamazsın!")]
    [InlineData("InboxNoInternet", "Please check your internet connection before opening inbox.", "İnternet bağlantısı olmadan mesaj kutusunu açamazsın!")]
    [InlineData("SupportMessage_Received", "Your message has been sent.", "Mesajın bize ulaşmıştır. En kısa sürede iletişime geçecegiz.")]
    [InlineData("SupportMessage_AlreadyReceived", "We have already received your message, we will contact with you as soon as possible.", "Mesajınız bize ulaşmıştır. En kısa sürede iletişime geçeceğiz.")]
    [InlineData("GoalType.ClearAllCards", "You must collect all cards!", "Tüm kartları toplamalısın!")]
    [InlineData("DOLU", "Full", "Dolu")]
    [InlineData("GİRİŞ", "Sign in with Facebook", "Giriş (Facebook)")]
    [InlineData("ÇIKIŞ", "Sign out from Facebook", "Çıkış (Facebook)")]
    [InlineData("GİRİŞ_APPLE", "Sign in with Apple", "Giriş (Apple)")]
    [InlineData("ÇIKIŞ_APPLE", "Sign out from Apple", "Çıkış (Apple)")]
    [InlineData("Misafir", "Guest", "Misafir")]
    [InlineData("Evet", "Yes", "Evet")]
    [InlineData("Hayır", "No", "Hayır")]
    [InlineData("KAZANDINIZ", "You Won", "Kazandın")]
    [InlineData("Günlük Hediye!", "Daily Gift!", "Günlük Hediye!")]
    [InlineData("Günlük hediyen hazır!", "Your daily gift is ready to collect!", "Günlük hediyen hazır!")]
    [InlineData("It's been awhile, why don't you take some time to relax?", "It's been awhile, why don't you take some time to relax?", "It's been awhile, why don't you take some time to relax?")]
    [InlineData("Oyuna devam edebilirsiniz fakat yeni içerikler için güncelleme yapmanız önerilir!", "You can continue the game, but it is recommended to update for new content!", "Oyuna devam edebilirsiniz fakat yeni içerikler için güncelleme yapmanız önerilir!")]
    [InlineData("Pellmora'ye hoşgeldin! Şimdi kısaca basit kurallardan bahsedelim.", "Welcome to Pellmora! Let's play!", "Pellmora'ye hoşgeldin! Şimdi kısaca basit kurallardan bahsedelim.")]
    [InlineData("textList_48", "Your unlimited life is over!\n Would you like to buy more?", null)]
    [InlineData("Bu en son topladığın kart, bu kartın bir eksiğini veya bir fazlasını alabilirsin!", "You can only remove a card that’s one lower or one higher than your card showing: the “<color=black>9</color>” here.", null)]
    public void The_texts_the_game_was_given_stand_as_given(string key, string english, string? turkish)
    {
        Assert.Equal(english, Table("en")[key]);
        // A null in the row means that the Turkish wording is not pinned; the English one is
        // compared in each row.
        if (turkish is not null) Assert.Equal(turkish, Table("tr")[key]);
    }

    [Fact]
    public void The_move_rule_tutorial_keeps_its_colour_tag_in_Turkish_but_is_reworded()
    {
        const string key = "Bu en son topladığın kart, bu kartın bir eksiğini veya bir fazlasını alabilirsin!";
        var tr = Table("tr")[key];
        // The key is itself a Turkish sentence, so a table that merely repeats its key would look
        // translated; this demands a different wording.
        Assert.NotEqual(key, tr);
        Assert.Contains("“<color=black>9</color>”", tr);
    }

    [Fact]
    public void Keys_are_byte_exact_slips_included_and_look_alikes_are_not_keys()
    {
        var keys = new HashSet<string>(LocalizationKeys.All, StringComparer.Ordinal);
        // The misspellings and the missing blank after "shake." belong to the keys, so correcting
        // one in the list makes its lookup miss and fails here.
        Assert.Contains("Desteniz buradadadır!", keys);
        Assert.Contains("When you miss playable cards, they will shake.Tap Undo. Your first Undo is free.", keys);
        Assert.Contains("Kartları sırası ile almaya başlabilirsin!", keys);
        Assert.Contains("GİRİŞ", keys);
        Assert.DoesNotContain("GIRIS", keys);
        // Lower-casing already turns the G into g, which is enough to make it another key under
        // ordinal comparison.
        Assert.DoesNotContain("GİRİŞ".ToLowerInvariant(), keys);
        Assert.DoesNotContain("Misafir_", keys);
        Assert.Equal("GİRİŞ", Encoding.UTF8.GetString(Encoding.UTF8.GetBytes("G\u0130R\u0130\u015e")));
        Assert.Contains("G\u0130R\u0130\u015e", keys);
    }

    [Fact]
    public void Every_language_has_its_four_support_topics()
    {
        Assert.All(SupportTopics.All, topics =>
        {
            Assert.Equal(4, topics.Count);
            // Four entries with one repeated would pass the count above, so distinctness is
            // checked separately.
            Assert.Equal(4, topics.Distinct().Count());
        });
    }
}
