using System.Globalization;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Owns the five language tables, chooses the active language when it is created (the stored
/// choice, else the system language), writes the active language's texts into the scene's fixed
/// labels, cycles the language on the language button, and answers every text request by key.
///
/// The scene lists may be shorter than the tables (screens that are not built yet leave their
/// places empty): every list is filled as far as it goes, a missing key shows "?" with a warning,
/// and nothing here throws.
/// </summary>
public class LocalizationManager : Behaviour
{
    public static LocalizationManager instance = null!;

    public const string LanguagePref = "Language";

    public Dictionary<string, string>? trText, enText, deText, esText, frText;
    private Dictionary<string, string>? lastActiveLanguageText = new(StringComparer.Ordinal);
    public int activeLanguageIndex;

    /// <summary>Label i shows "textList_" + i; empty places are labels of screens not built yet.</summary>
    public List<Label?> textList = new();
    /// <summary>Labels repeating a text of <see cref="textList"/>, or yes and no; label i shows <see cref="DuplicateKey"/>(i).</summary>
    public List<Label?> duplicatedTextList = new();
    public List<string> supportTypeTR = new(), supportTypeEN = new(), supportTypeDE = new(), supportTypeES = new(), supportTypeFR = new();
    public SupportManager? sp;
    public List<Sprite?> languageSprites = new();
    public Image? languageSelector;
    public List<Image?> languageImages = new();
    public List<string> translateText_EN = new();
    public Label[] tempTexts = Array.Empty<Label>();

    /// <summary>Every ActivateLanguage so far: the code and the stored preference (null when none).</summary>
    public readonly List<(string Code, string? Pref)> activations = new();

    /// <summary>Raised after every ActivateLanguage with the active code.</summary>
    public event Action<string>? LanguageActivated;

    /// <summary>The cycle of the language button, by <see cref="activeLanguageIndex"/>.</summary>
    public static readonly IReadOnlyList<string> Cycle = new[] { "tr", "en", "de", "fr", "es" };

    public const int DuplicatedLabelCount = 49;

    /// <summary>The fixed key of duplicated label <paramref name="index"/> (0 to 48).</summary>
    public static string DuplicateKey(int index) => index switch
    {
        0 => "textList_1",
        1 => "textList_3",
        2 or 6 or 7 or 47 or 48 => "textList_4",
        3 => "textList_5",
        4 => "textList_7",
        5 => "textList_8",
        8 => "textList_9",
        9 => "textList_10",
        10 or 33 or 40 => "textList_12",
        11 => "textList_13",
        12 => "textList_15",
        13 or 14 => "textList_18",
        15 => "textList_20",
        16 => "textList_21",
        17 => "textList_23",
        18 => "textList_25",
        19 => "textList_26",
        20 => "textList_29",
        21 => "textList_35",
        22 => "textList_36",
        23 => "textList_37",
        24 or 28 or 29 => "textList_38",
        25 => "textList_43",
        26 => "textList_45",
        27 => "textList_46",
        30 => "textList_17",
        31 => "textList_52",
        32 => "textList_54",
        34 or 35 => "Hayır",
        36 or 37 => "Evet",
        38 => "textList_55",
        39 => "textList_57",
        41 => "textList_60",
        42 => "textList_61",
        43 or 44 or 45 => "textList_62",
        46 => "textList_63",
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "the duplicated labels are numbered 0 to 48"),
    };

    protected override void Awake()
    {
        if (!Prefs.HasKey(LanguagePref))
        {
            var system = SystemLanguage.Code();
            if (Cycle.Contains(system))
            {
                Prefs.SetString(LanguagePref, system);
                Vostrel.Localization.Language = system;
                Vostrel.Debug.Log("lastActiveLanguageText " + system);
            }
            else Vostrel.Localization.Language = "en"; // asked again at the next start
        }
        instance = this;
        Vostrel.Debug.Log("lastActiveLanguageText===>" + Vostrel.Localization.Language);
        Vostrel.Localization.LoadAllLocalization();
        if (Prefs.HasKey(LanguagePref)) Vostrel.Localization.Language = Prefs.GetString(LanguagePref);
        lastActiveLanguageText = TableFor(Vostrel.Localization.Language).Table;
        ActivateLanguage("");
    }

    /// <summary>Plays this run in <paramref name="code"/> (the --lang option) without storing it.</summary>
    public void UseLanguageForThisRun(string code)
    {
        Vostrel.Localization.Language = code;
        ActivateLanguage("");
    }

    private (Dictionary<string, string>? Table, List<string> Topics, int Index) TableFor(string code) => code switch
    {
        "tr" => (trText, supportTypeTR, 0),
        "fr" => (frText, supportTypeFR, 3),
        "de" => (deText, supportTypeDE, 2),
        "es" => (esText, supportTypeES, 4),
        _ => (enText, supportTypeEN, 1),
    };

    /// <summary>The active language's text of a key, or "?" when there is none.</summary>
    public string GetLocalizedText(string text)
    {
        var table = Vostrel.Localization.Language switch
        {
            "tr" => trText,
            "fr" => frText,
            "de" => deText,
            "es" => esText,
            _ => enText,
        };
        if (table is null || text is null) return "?";
        return table.TryGetValue(text, out var found) ? found : "?";
    }

    /// <summary>Writes the active language into the scene's labels. The argument is not used.</summary>
    public void ActivateLanguage(string text)
    {
        var (table, topics, index) = TableFor(Vostrel.Localization.Language);
        var code = Vostrel.Localization.Language;

        for (int i = 0; i < textList.Count; i++)
            Write(textList[i], TextOf(table, LocalizationKeys.SceneText(i), code));

        var dropdown = sp ? sp!.supportType : null;
        if (dropdown is not null)
        {
            var options = new List<string>(dropdown.Options);
            for (int i = 0; i < 4 && i < topics.Count && i < options.Count; i++) options[i] = topics[i];
            if (topics.Count < 4 || options.Count < 4)
                Log.Warning($"Language {code}: {topics.Count} support topics for {options.Count} options; the support form needs 4 of each");
            dropdown.Options = options;
        }

        activeLanguageIndex = index;
        lastActiveLanguageText = table;

        if (languageSelector && index < languageSprites.Count) languageSelector!.Sprite = languageSprites[index];

        for (int i = 0; i < duplicatedTextList.Count && i < DuplicatedLabelCount; i++)
            Write(duplicatedTextList[i], TextOf(table, DuplicateKey(i), code));

        var bm = ButtonManager.instance;
        if (bm)
        {
            var social = GetLocalizedText(bm.facebookLogin ? "ÇIKIŞ" : "GİRİŞ");
            ButtonManager.SetWithShadow(bm.loginText, bm.loginTextBG, social);
            ButtonManager.SetWithShadow(bm.menuBarLoginText, bm.menuBarLoginTextBG, social);
            ButtonManager.SetWithShadow(bm.appleLoginText, bm.appleLoginTextBG, GetLocalizedText(bm.AppleLogin ? "ÇIKIŞ_APPLE" : "GİRİŞ_APPLE"));
        }

        var pm = PlayfabManager.instance;
        if (bm && pm && pm.playerData is { } data && pm.currentServerSettings is { } settings && data.playerLife == settings.MAX_LIFE_LIMIT)
            bm.ActivateFullText();

        string? pref = Prefs.HasKey(LanguagePref) ? Prefs.GetString(LanguagePref) : null;
        activations.Add((code, pref));
        GameManager.Trace?.Language(code, pref);
        LanguageActivated?.Invoke(code);
    }

    /// <summary>The text of a key for the scene's fixed labels: "?" with a warning when the table lacks it.</summary>
    private static string TextOf(Dictionary<string, string>? table, string key, string code)
    {
        if (table is not null && table.TryGetValue(key, out var found)) return found;
        Log.Warning($"Language {code}: no text for \"{key}\"; the label shows \"?\"");
        return "?";
    }

    /// <summary>Writes a label and, when it has one, its shadow twin (the sibling named like it with "BG").</summary>
    private static void Write(Label? label, string text)
    {
        if (!label) return;
        label!.Text = text;
        var parent = label.Transform.Parent;
        var shadow = parent?.Find(label.Name + "BG")?.GetComponent<Label>();
        if (shadow is not null) shadow.Text = text;
    }

    /// <summary>The language button: the next language of the cycle, stored as the player's choice.</summary>
    public void SelectLanguage()
    {
        foreach (var image in languageImages)
            if (image) image!.Color = new Color(1, 1, 1, 0);
        activeLanguageIndex = (activeLanguageIndex + 1) % Cycle.Count;
        var code = Cycle[activeLanguageIndex];
        Vostrel.Localization.Language = code;
        Prefs.SetString(LanguagePref, code);
        ActivateLanguage("");
    }

    // ---- editing-time tools (no caller in the game) ----

    /// <summary>
    /// Builds the label lists from the scene: every active label whose text is a real word (no
    /// digit, longer than one character, not blank, not a number or a date) goes into
    /// <see cref="textList"/> at its first sighting and into <see cref="duplicatedTextList"/> after.
    /// </summary>
    public void FindTextObjects()
    {
        tempTexts = GameObject.Scene.FindAll<Label>().Where(l => l.GameObject.ActiveInHierarchy).ToArray();
        textList = new List<Label?>();
        foreach (var label in tempTexts)
        {
            var t = label.Text;
            if (t.Any(char.IsAsciiDigit) || t.Length <= 1 || string.IsNullOrWhiteSpace(t)) continue;
            if (int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) continue;
            if (DateTime.TryParse(t, CultureInfo.InvariantCulture, DateTimeStyles.None, out _)) continue;
            if (translateText_EN.Contains(t)) duplicatedTextList.Add(label);
            else
            {
                translateText_EN.Add(t);
                textList.Add(label);
            }
        }
    }

    /// <summary>Drops the tables and the label list.</summary>
    public void ClearAll()
    {
        trText = enText = deText = esText = frText = null;
        lastActiveLanguageText = null;
        textList.Clear();
        tempTexts = Array.Empty<Label>();
    }

    /// <summary>The first key whose text is <paramref name="val"/>, or null.</summary>
    public static string? KeyByValue(Dictionary<string, string> dict, string val)
    {
        foreach (var (key, value) in dict)
            if (value == val) return key;
        return null;
    }

    /// <summary>The table of the active language (tests read it).</summary>
    internal Dictionary<string, string>? ActiveTable => lastActiveLanguageText;
}
