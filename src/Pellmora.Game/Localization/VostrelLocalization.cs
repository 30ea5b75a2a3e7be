using System.Text.Json;
using Pellmora.Engine;
using Pellmora.Game;

namespace Vostrel;

/// <summary>
/// The active language code and the loaders of the five language tables. Each table is read from
/// its file, Content/Localization/&lt;code&gt;.json (one JSON object from key to text); the file is
/// picked from the five fixed codes, never from a stored or typed text, so nothing outside the
/// game's own tables is ever read. Only the keys of <see cref="LocalizationKeys.All"/> go into a
/// table; a key the file lacks stays out (the lookups then show "?"), and a broken file is one
/// error line and an empty table: the game carries on.
/// </summary>
public static class Localization
{
    /// <summary>The active language ("tr" until the localization component chooses one).</summary>
    public static string Language = "tr";

    /// <summary>The five language codes, in the order of the loaders.</summary>
    public static readonly IReadOnlyList<string> Codes = new[] { "tr", "de", "en", "es", "fr" };

    public static void LoadAllLocalization()
    {
        LoadTrText();
        LoadDeText();
        LoadEnText();
        LoadEsText();
        LoadFrText();
    }

    public static void LoadTrText() => Manager().trText = ReadTable("tr");
    public static void LoadDeText() => Manager().deText = ReadTable("de");
    public static void LoadEnText() => Manager().enText = ReadTable("en");
    public static void LoadEsText() => Manager().esText = ReadTable("es");
    public static void LoadFrText() => Manager().frText = ReadTable("fr");

    private static LocalizationManager Manager() =>
        LocalizationManager.instance ?? throw new InvalidOperationException("The language tables are loaded into LocalizationManager.instance, which does not exist yet");

    /// <summary>The resource name of a language's table file.</summary>
    public static string ResourceName(string code) => "Localization/" + code;

    /// <summary>A fresh table of the language: the listed keys its file holds, with their texts.</summary>
    public static Dictionary<string, string> ReadTable(string code)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Codes.Contains(code))
        {
            Pellmora.Engine.Log.Error($"Language table '{code}': not one of the game's languages; the table stays empty");
            return table;
        }
        var name = ResourceName(code);
        var text = ResourceStore.LoadText(name);
        if (text is null)
        {
            Pellmora.Engine.Log.Error($"Language table {name}.json is missing; its texts show as \"?\"");
            return table;
        }
        Dictionary<string, JsonElement>? read;
        try
        {
            read = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(text);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or NotSupportedException)
        {
            Pellmora.Engine.Log.Error($"Language table {name}.json cannot be read ({e.Message}); its texts show as \"?\"");
            return table;
        }
        if (read is null)
        {
            Pellmora.Engine.Log.Error($"Language table {name}.json holds no object of texts; its texts show as \"?\"");
            return table;
        }
        var known = new HashSet<string>(LocalizationKeys.All, StringComparer.Ordinal);
        var strange = new List<string>();
        foreach (var (key, value) in read)
        {
            if (!known.Contains(key)) { strange.Add(key); continue; }
            if (value.ValueKind != JsonValueKind.String) { strange.Add(key); continue; }
            table[key] = value.GetString()!;
        }
        if (strange.Count > 0)
            Pellmora.Engine.Log.Warning($"Language table {name}.json: {strange.Count} entries left out (not a key of the game, or not a text): {string.Join(", ", strange.Take(5))}");
        int missing = LocalizationKeys.All.Count(k => !table.ContainsKey(k));
        if (missing > 0)
            Pellmora.Engine.Log.Warning($"Language table {name}.json lacks {missing} of the game's {LocalizationKeys.All.Count} keys; those texts show as \"?\"");
        return table;
    }
}
