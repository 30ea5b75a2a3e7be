/*
 * Tests how the game picks its language, stores it and writes it into labels. A typical test sets
 * the system's language variables with System, calls Start to build a session, which loads the
 * tables and chooses the language, and then reads labels, preferences or log lines. These rest on
 * static state: the preference store, the environment lookup, registered resources, the log event
 * and the trace. The constructor and Dispose therefore set that state up and put it back around
 * every test. Whatever start-up should see, such as a broken table, has to be in place before
 * Start.
 */
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Localization;

/// <summary>Choosing the language at start-up and on the button, looking texts up, and bad tables.</summary>
[Collection("Scene")]
public sealed class LanguageSelectionTests : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _logs = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the store that was in use
    /// before the test put in its own.
    /// </summary>
    private readonly PrefsStore _prefsBefore = Prefs.Store;

    /// <summary>
    /// The empty in-memory store makes each test begin as a fresh install and keeps it away from
    /// preferences on disk. Listening starts here so that the lines of start-up are caught too.
    /// </summary>
    public LanguageSelectionTests()
    {
        Log.ToConsole = false;
        Prefs.Store = PrefsStore.InMemory();
        Log.Written += OnLog;
    }

    private void OnLog(LogLevel level, string message) => _logs.Add((level, message));

    /// <summary>
    /// xUnit calls this after each test, also after a failed one. The environment goes to a fixed
    /// English system, and registered texts are dropped so that a broken table cannot reach the
    /// next test.
    /// </summary>
    public void Dispose()
    {
        Log.Written -= OnLog;
        SystemLanguage.Environment = name => name == "LANG" ? "en_GB.UTF-8" : null;
        Prefs.Store = _prefsBefore;
        ResourceStore.ClearRegistered();
        GameManager.Trace = null;
    }

    /// <summary>
    /// Names other than these three read as unset, so the machine's real settings play no part in
    /// the result.
    /// </summary>
    private static void System(string? lang, string? lcAll = null, string? lcMessages = null) =>
        SystemLanguage.Environment = name => name switch
        {
            "LANG" => lang,
            "LC_ALL" => lcAll,
            "LC_MESSAGES" => lcMessages,
            _ => null,
        };

    /// <summary>
    /// The language is settled once the constructor returns; no Step is needed before a test reads
    /// it.
    /// </summary>
    private static GameSession Start() => new();

    private static string QuitText => ButtonManager.instance.exitGameText!.Text;

    /// <summary>
    /// Finds a button's label by its path in the exit panel; a renamed object in the scene breaks
    /// this lookup.
    /// </summary>
    private static Label Button(string name) =>
        ButtonManager.instance.exitGamePanel!.Transform.Find("window/" + name + "/label")!.GetComponent<Label>()!;

    /// <summary>
    /// The code is the part before the underscore or dot, in lower case: de_DE.UTF-8 gives de and
    /// C.UTF-8 gives c. With nothing set the result is an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", null, null, "de")]
    [InlineData("fr_FR", null, null, "fr")]
    [InlineData("en_US.UTF-8", "tr_TR.UTF-8", null, "tr")]     // LC_ALL comes first
    [InlineData("en_US.UTF-8", "", "es_ES.UTF-8", "es")]       // an empty one does not count
    [InlineData("C.UTF-8", null, null, "c")]
    [InlineData(null, null, null, "")]
    public void The_system_language_is_the_first_set_of_the_three_variables(string? lang, string? all, string? messages, string code)
    {
        System(lang, all, messages);
        Assert.Equal(code, SystemLanguage.Code());
    }

    [Fact]
    public void A_fresh_install_on_a_German_system_plays_in_German_and_keeps_it_on_an_English_system()
    {
        System("de_DE.UTF-8");
        Start();
        // German is one of the game's languages, so the system's choice is also stored as the
        // preference.
        Assert.Equal("de", Vostrel.Localization.Language);
        Assert.Equal("de", Prefs.GetString("Language"));
        Assert.Contains(_logs, l => l.Message.Contains("lastActiveLanguageText de"));
        Assert.Contains(_logs, l => l.Message.Contains("lastActiveLanguageText===>"));
        Assert.Equal(2, LocalizationManager.instance.activeLanguageIndex);
        Assert.Equal("Ja", Button("quitButton").Text);
        Assert.Equal("Nein", Button("stayButton").Text);

        // The second start uses the same preference store, so the stored German wins over the
        // system's English.
        System("en_GB.UTF-8");
        Start();
        Assert.Equal("de", Vostrel.Localization.Language);
        Assert.Equal("Ja", Button("quitButton").Text);
        Assert.Equal("Ja", Button("quitButton").Transform.Parent!.Find("labelBG")!.GetComponent<Label>()!.Text); // and its shadow
    }

    [Fact]
    public void A_fresh_install_on_an_Italian_system_plays_in_English_stores_nothing_and_the_button_goes_to_German()
    {
        System("it_IT.UTF-8");
        Start();
        var lm = LocalizationManager.instance;
        // Italian is not among the five languages. English is used without being stored, so the
        // preference key is still missing until the button is pressed.
        Assert.Equal("en", Vostrel.Localization.Language);
        Assert.False(Prefs.HasKey("Language"));
        Assert.Equal(1, lm.activeLanguageIndex);
        Assert.Equal("Yes", Button("quitButton").Text);
        lm.SelectLanguage();
        Assert.Equal("de", Vostrel.Localization.Language);
        Assert.Equal("de", Prefs.GetString("Language"));
    }

    [Fact]
    public void The_language_button_goes_round_all_five_and_the_preference_follows_each_step()
    {
        // Starting at Turkish, the first press gives English and the fifth comes back to Turkish,
        // so five presses cover the whole round.
        System("tr_TR.UTF-8");
        Start();
        var lm = LocalizationManager.instance;
        // The scene images are made by hand, so that the test can see what a press does to the
        // highlight and the selector's sprite.
        var highlight = new GameObject("highlight").AddComponent<Image>();
        lm.languageImages.Add(highlight);
        lm.languageSelector = new GameObject("selector").AddComponent<Image>();
        var seen = new List<(string, string, string)>();
        for (int i = 0; i < 5; i++)
        {
            lm.SelectLanguage();
            ButtonManager.instance.OpenExitGamePanel();
            seen.Add((Vostrel.Localization.Language, Prefs.GetString("Language"), Button("quitButton").Text));
            Assert.Same(lm.languageSprites[lm.activeLanguageIndex], lm.languageSelector.Sprite);
        }
        Assert.Equal(new[]
        {
            ("en", "en", "Yes"), ("de", "de", "Ja"), ("fr", "fr", "Oui"), ("es", "es", "Sí"), ("tr", "tr", "Evet"),
        }, seen);
        // Alpha 0: the highlight ends up invisible.
        Assert.Equal(new Color(1, 1, 1, 0), highlight.Color);
        Assert.Equal("Hayır", Button("stayButton").Text);
    }

    [Theory]
    [InlineData("tr", "Oyundan çıkmak istediğine emin misin?", "Evet", "Hayır")]
    [InlineData("en", "Are you sure you want to quit?", "Yes", "No")]
    [InlineData("de", "Willst du das Spiel wirklich beenden?", "Ja", "Nein")]
    [InlineData("fr", "Veux-tu vraiment quitter le jeu ?", "Oui", "Non")]
    [InlineData("es", "¿Seguro que quieres salir del juego?", "Sí", "No")]
    public void The_quit_question_speaks_the_run_s_language_and_the_option_stores_no_preference(string code, string question, string yes, string no)
    {
        System("en_GB.UTF-8");
        var session = Start();
        // The key is removed after start-up, so if it is there at the end, UseLanguage must have
        // stored it.
        Prefs.DeleteKey("Language");
        session.UseLanguage(code);
        ButtonManager.instance.OpenExitGamePanel();
        Assert.Equal(question, QuitText);
        Assert.Equal(yes, Button("quitButton").Text);
        Assert.Equal(no, Button("stayButton").Text);
        Assert.False(Prefs.HasKey("Language"));
    }

    [Fact]
    public void A_lookup_of_a_key_outside_the_tables_gives_a_question_mark_in_every_language()
    {
        System("en_GB.UTF-8");
        Start();
        var lm = LocalizationManager.instance;
        // The keys are Turkish texts: Misafir is the key and Guest its English entry.
        Assert.Equal("Guest", lm.GetLocalizedText("Misafir"));
        foreach (var code in LocalizationManager.Cycle)
        {
            // Only the language is set here and no label is rewritten; GetLocalizedText picks its
            // table by the current language at each call.
            Vostrel.Localization.Language = code;
            Assert.Equal("?", lm.GetLocalizedText("Misafir_"));
            Assert.Equal("?", lm.GetLocalizedText("GIRIS"));
        }
        Vostrel.Localization.Language = "xx";                         // anything else is English
        Assert.Equal("Guest", lm.GetLocalizedText("Misafir"));
        Assert.DoesNotContain(_logs, l => l.Level != LogLevel.Info);   // a lookup logs nothing
    }

    [Fact]
    public void Loading_the_tables_again_replaces_each_with_a_fresh_full_one()
    {
        System("en_GB.UTF-8");
        Start();
        var lm = LocalizationManager.instance;
        // The old table is held on to so that the reload can be seen to put a new object in its
        // place and not refill this one.
        var first = lm.deText!;
        Vostrel.Localization.LoadAllLocalization();
        Assert.NotSame(first, lm.deText);
        foreach (var table in new[] { lm.trText, lm.enText, lm.deText, lm.esText, lm.frText })
        {
            Assert.Equal(195, table!.Count);
            Assert.All(LocalizationKeys.All, k => Assert.True(table.ContainsKey(k), k));
        }
        // In the Turkish table this key stands for itself, so the check also shows that a long key
        // with accents and punctuation survives loading.
        Assert.Equal("Oyuna devam edebilirsiniz fakat yeni içerikler için güncelleme yapmanız önerilir!",
            lm.trText!["Oyuna devam edebilirsiniz fakat yeni içerikler için güncelleme yapmanız önerilir!"]);
    }

    [Fact]
    public void A_broken_table_file_is_one_error_line_and_its_labels_show_question_marks_without_a_crash()
    {
        // The registered text takes the place of the French file and breaks off after a comma, so
        // it does not parse. It must be registered before Start, which reads the tables.
        ResourceStore.Register("Localization/fr", "{ \"textList_62\": \"Abandonner\", ");
        System("fr_FR.UTF-8");
        Start();
        var errors = _logs.Where(l => l.Level == LogLevel.Error).ToList();
        // One bad file makes one error line, however many lookups fail afterwards; the missing
        // keys show up as warnings.
        var line = Assert.Single(errors);
        Assert.Contains("Localization/fr.json", line.Message);
        Assert.Equal("?", Button("quitButton").Text);
        Assert.Contains(_logs, l => l.Level == LogLevel.Warning && l.Message.Contains("\"Evet\""));
        Assert.Equal("?", LocalizationManager.instance.GetLocalizedText("Evet"));
        Assert.Equal("Yes", LocalizationManager.instance.enText!["Evet"]);   // the others are whole
    }

    [Fact]
    public void A_table_file_with_a_missing_key_and_a_strange_one_keeps_the_rest()
    {
        var en = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Localization", "en.json"));
        // Two entries are spoiled: Evet becomes the unknown key Evet_, and Hayır gets a number for
        // its text. Both entries are left out, which leaves the table without Evet and Hayır,
        // hence the 2 in each warning. If the spacing in en.json changed, Replace would find
        // nothing and the warnings would not come.
        var broken = en.Replace("\"Evet\": \"Yes\",", "\"Evet_\": \"Yes\",").Replace("\"Hayır\": \"No\",", "\"Hayır\": 5,");
        ResourceStore.Register("Localization/es", broken);
        System("es_ES.UTF-8");
        Start();
        Assert.Contains(_logs, l => l.Level == LogLevel.Warning && l.Message.Contains("2 entries left out"));
        Assert.Contains(_logs, l => l.Level == LogLevel.Warning && l.Message.Contains("lacks 2 of the game's 195 keys"));
        Assert.Equal("?", Button("quitButton").Text);
        // The Spanish table was made from the English file, so an intact key answers in English.
        Assert.Equal("Are you sure you want to quit?", LocalizationManager.instance.GetLocalizedText("Çıkış yapmak istediğinize emin misiniz?"));
    }

    [Fact]
    public void Short_scene_lists_are_filled_to_their_end_and_the_keys_beyond_are_never_asked()
    {
        System("en_GB.UTF-8");
        Start();
        var lm = LocalizationManager.instance;
        // Three labels stand against a table with many more textList keys, so filling has to stop
        // at the end of the list.
        var labels = Enumerable.Range(0, 3).Select(i => new GameObject("l" + i).AddComponent<Label>()).ToList();
        lm.textList = labels.Cast<Label?>().ToList();
        lm.duplicatedTextList = new List<Label?> { labels[0] };
        // With no support screen, the step that writes its topics has nothing to fill and must not
        // fail.
        lm.sp = null;
        // Start-up lines are dropped so that the check below sees only what ActivateLanguage logs.
        _logs.Clear();
        lm.ActivateLanguage("ignored");
        Assert.Equal("Play", labels[0].Text);                          // the duplicate of "textList_1" wrote last
        Assert.Equal("Play", labels[1].Text);
        Assert.Equal("Select boosters", labels[2].Text);
        Assert.DoesNotContain(_logs, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void The_support_topics_follow_the_language_and_fill_only_the_first_four_options()
    {
        System("en_GB.UTF-8");
        Start();
        var lm = LocalizationManager.instance;
        var dropdown = new GameObject("dd").AddComponent<Dropdown>();
        // There are four topics for five options, so the fifth must come through unchanged.
        dropdown.Options = new List<string> { "a", "b", "c", "d", "keep" };
        lm.sp = new GameObject("support").AddComponent<SupportManager>();
        lm.sp.supportType = dropdown;
        Vostrel.Localization.Language = "de";
        // Setting the language alone changes no text; this call writes it out. Its argument does
        // not select the language, as the empty string still gives German.
        lm.ActivateLanguage("");
        Assert.Equal(new[] { "Technisches Problem", "Kauf", "Vorschlag", "Sonstiges", "keep" }, dropdown.Options);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_lives_full_a_language_change_rewrites_the_life_timers_with_full(bool full)
    {
        System("en_GB.UTF-8");
        var session = Start();
        LocalizationManager.instance.ActivateLanguage("");             // before the player data exists: nothing to do
        session.Step();                                                // the device's data is loaded when the scene starts
        var bm = ButtonManager.instance;
        var timer = new GameObject("lifeTimer").AddComponent<Label>();
        timer.Text = "04:59";
        bm.lifeTimerTexts.Add(timer);
        var pm = PlayfabManager.instance;
        // Two lives below the limit the countdown is running and its 04:59 must stay; at the limit
        // the text becomes the word for full.
        pm.playerData.playerLife = full ? pm.currentServerSettings.MAX_LIFE_LIMIT : pm.currentServerSettings.MAX_LIFE_LIMIT - 2;
        LocalizationManager.instance.SelectLanguage();                  // en to de
        Assert.Equal(full ? "Voll" : "04:59", timer.Text);
    }

    [Fact]
    public void The_sign_in_labels_follow_the_sign_in_state()
    {
        System("en_GB.UTF-8");
        Start();
        var bm = ButtonManager.instance;
        bm.loginText = new GameObject("login").AddComponent<Label>();
        bm.appleLoginTextBG = new GameObject("appleBG").AddComponent<Label>();
        // Only the Facebook state is set, so its label offers to sign out while the Apple label
        // still offers to sign in.
        bm.facebookLogin = true;
        LocalizationManager.instance.ActivateLanguage("");
        Assert.Equal("Sign out from Facebook", bm.loginText.Text);
        Assert.Equal("Sign in with Apple", bm.appleLoginTextBG.Text);
    }

    [Fact]
    public void Every_language_change_is_a_trace_line_and_those_before_the_trace_opened_come_first()
    {
        System("de_DE.UTF-8");
        var session = Start();
        // UseLanguage changes the language but not the preference, which is why the second trace
        // line pairs code fr with pref de.
        session.UseLanguage("fr");
        var lines = new List<string>();
        // The trace's output goes nowhere, and the test collects lines through the event. It
        // subscribes before session.Start, because the language changes held back until then are
        // written during that call.
        var trace = new GameTrace(TextWriter.Null);
        trace.LineWritten += lines.Add;
        // A registered level with a single card gives session.Start something to load that does
        // not depend on the shipped levels.
        ResourceStore.Register("Levels/990_1", new Board.LevelText().Card("a", Board.LevelText.Fixed(5, 1), 0, 0, true).Json());
        session.Start(990, 990, false, trace);
        LocalizationManager.instance.SelectLanguage();                  // fr to es
        var language = lines.Where(l => l.Contains("\"event\":\"language\"")).ToList();
        Assert.Equal(new[]
        {
            "{\"event\":\"language\",\"code\":\"de\",\"pref\":\"de\"}",
            "{\"event\":\"language\",\"code\":\"fr\",\"pref\":\"de\"}",
            "{\"event\":\"language\",\"code\":\"es\",\"pref\":\"es\"}",
        }, language);
        // The held-back language lines come before whatever else the trace writes when the level
        // starts.
        Assert.StartsWith("{\"event\":\"language\"", lines[0]);
    }

    [Fact]
    public void The_game_s_coloured_log_line()
    {
        Assert.Equal("<color=black>m</color>", Vostrel.Debug.Format("m", 5));
        Assert.Equal("<color=white>m</color>", Vostrel.Debug.Format("m", 6));
        // A negative number gets white and does not throw.
        Assert.Equal("<color=white>m</color>", Vostrel.Debug.Format("m", -1));
        Assert.Equal("<color=red>m</color>", Vostrel.Debug.Format("m", 0));
    }

    [Fact]
    public void The_editing_tool_lists_each_distinct_word_once_and_its_repeats_as_duplicates()
    {
        System("en_GB.UTF-8");
        Start();
        var lm = LocalizationManager.instance;
        ButtonManager.instance.OpenExitGamePanel();
        // Both lists are emptied so that they hold only what this search finds.
        lm.duplicatedTextList = new List<Label?>();
        lm.translateText_EN = new List<string>();
        lm.FindTextObjects();
        Assert.Contains("Are you sure you want to quit?", lm.translateText_EN);
        // Each listed word goes with one label, so the two lists are equally long.
        Assert.Equal(lm.translateText_EN.Count, lm.textList.Count);
        Assert.Equal(lm.translateText_EN.Count, lm.translateText_EN.Distinct().Count());
        // Texts with a digit and texts of one character or less, such as counters, are not taken
        // as words to translate.
        Assert.DoesNotContain(lm.translateText_EN, t => t.Any(char.IsAsciiDigit) || t.Length <= 1);
        // A label and its shadow twin carry the same text: the first seen is listed, the other is a repeat.
        Assert.Single(lm.textList, l => l!.Name is "question" or "questionBG");
        Assert.Single(lm.duplicatedTextList, l => l!.Name is "question" or "questionBG");
        Assert.Equal("textList_4", LocalizationManager.KeyByValue(lm.enText!, "OK"));
        // The reverse lookup goes from text to key, and gives null when no entry has that text.
        Assert.Null(LocalizationManager.KeyByValue(lm.enText!, "no such text"));
        lm.ClearAll();
        Assert.Null(lm.enText);
        Assert.Empty(lm.textList);
        // With the tables gone a lookup still answers with a question mark and does not throw.
        Assert.Equal("?", lm.GetLocalizedText("Evet"));
    }

    [Fact]
    public void The_record_of_scene_texts_names_all_64_and_marks_exactly_the_labels_the_scene_has()
    {
        System("en_GB.UTF-8");
        Start();
        var path = Path.Combine(AppContext.BaseDirectory, "Content", "Localization", "scene-texts.json");
        // The global:: prefix is needed because this class has a method called System, which hides
        // the namespace of that name.
        using var doc = global::System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        var entries = doc.RootElement.GetProperty("sceneTexts").EnumerateArray().ToList();
        // The comparison is in order, so the entries must be sorted by index and run from 0 to 63
        // without a gap.
        Assert.Equal(Enumerable.Range(0, 64), entries.Select(e => e.GetProperty("index").GetInt32()));
        var lm = LocalizationManager.instance;
        foreach (var e in entries)
        {
            int i = e.GetProperty("index").GetInt32();
            bool built = e.GetProperty("built").GetBoolean();
            // This holds both ways: a label missing from the scene fails an entry marked as built,
            // and a label that exists fails one marked as not built. An index past the end of
            // textList counts as missing.
            Assert.Equal(built, i < lm.textList.Count && lm.textList[i] is not null);
            Assert.Equal(lm.enText!["textList_" + i], e.GetProperty("english").GetString());
            if (built) Assert.Equal(lm.enText["textList_" + i], lm.textList[i]!.Text);
        }
        var keys = doc.RootElement.GetProperty("messageKeys").EnumerateArray().Select(e => e.GetProperty("key").GetString());
        Assert.Equal(new[] { "Level5_0", "LevelGoals", "WhenTookK" }, keys);
    }
}
