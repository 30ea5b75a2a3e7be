/*
 * Clicks through the settings and pause panels and checks what each action leaves behind: the
 * stored preference, the audio state, the sprites, the labels and the trace events. Tests that
 * need a running scene get a board from B and then read the singletons the scene has set. The two
 * start-up tests go through StartLines instead, which steps a GameSession by hand to catch what
 * its first frame traces. Web pages go through static hooks, which the constructor swaps for a
 * recorder and Dispose puts back. Preferences, hooks and singletons are shared statics, so the
 * class sits in the "Scene" collection, whose classes xUnit does not run in parallel.
 */
using Pellmora.Engine;
using Pellmora.Game.Tests.Board;

namespace Pellmora.Game.Tests.Shell;

/// <summary>The settings panel's switches with the pause panel's mirrors, the click sound, the sign-in labels, the store page and the testers' language button.</summary>
[Collection("Scene")]
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// Stays null in the tests that use only StartLines, which is why Dispose asks before
    /// disposing.
    /// </summary>
    private Board.Board? _board;
    /// <summary>
    /// Field initialisers run before the constructor body, so these two fields hold the hooks as
    /// they were before the test replaced them.
    /// </summary>
    private readonly Func<bool> _hadOpener = WebPage.HasOpener;
    private readonly Action<string, string> _opener = LinkOpener.Open;
    /// <summary>
    /// Addresses that reached the opener, in order. A refused address leaves no entry here, though
    /// it still leaves a trace event.
    /// </summary>
    private readonly List<string> _opened = new();

    public SettingsTests()
    {
        // Pretends that a program for opening links exists, so the result of an opening does not
        // depend on the machine that runs the tests.
        WebPage.HasOpener = () => true;
        LinkOpener.Open = (url, _) => _opened.Add(url);
    }

    /// <summary>
    /// Builds the board on first use. Tests that only need the scene to exist write "_ = B" first,
    /// because Bm and Audio read singletons that a scene must have set.
    /// </summary>
    private Board.Board B => _board ??= new Board.Board();

    private Board.Board Start(Action stored) => _board = new Board.Board(stored: stored);

    /// <summary>
    /// The hooks and the tester list are static and outlive the board, so they are put back here
    /// for the next class in the collection.
    /// </summary>
    public void Dispose()
    {
        _board?.Dispose();
        WebPage.HasOpener = _hadOpener;
        LinkOpener.Open = _opener;
        PlayfabPlayerData.allowedPlayfabIDs = new List<string>();
    }

    /// <summary>
    /// Read anew at each use rather than kept in a field, so a test sees the instance of the scene
    /// it has just built.
    /// </summary>
    private static ButtonManager Bm => ButtonManager.instance;
    private static AudioPlayer Audio => AudioPlayer.instance;

    private static string SpriteOf(Button? b) => b!.GetComponent<Image>()!.Sprite!.Name;

    /// <summary>The switch lines of the scene's first frame (the board keeps the trace from after it).</summary>
    private static List<string> StartLines(Action stored)
    {
        // The order matters: the in-memory store is set and filled before the session exists, so
        // start-up can only read the given values, and the trace is attached before Step, so the
        // lines of the first frame are caught. The writer discards its text; the lines arrive
        // through LineWritten.
        var lines = new List<string>();
        Log.ToConsole = false;
        // Answers LANG alone and gives null for other names, so the language of the machine cannot
        // change the start.
        SystemLanguage.Environment = name => name == "LANG" ? "en_GB.UTF-8" : null;
        Prefs.Store = PrefsStore.InMemory();
        stored();
        var session = new GameSession();
        var trace = new GameTrace(TextWriter.Null);
        trace.LineWritten += lines.Add;
        GameManager.Trace = trace;
        session.Step();
        // Detaches the static trace, so later clicks in the test add nothing to the returned
        // lines.
        GameManager.Trace = null;
        return lines.Where(l => l.Contains("\"switch\"") || l.Contains("\"music\"")).ToList();
    }

    [Fact]
    public void A_fresh_install_stores_1_for_all_three_switches_and_plays_the_map_tune()
    {
        // Stores nothing, so the values read below are the ones start-up wrote itself. The music
        // line comes before the MUSIC switch line because the tune starts before the switch is
        // traced.
        var lines = StartLines(() => { });
        Assert.Equal(new[]
        {
            "{\"event\":\"switch\",\"name\":\"NOTIFICATIONS\",\"on\":true}",
            "{\"event\":\"switch\",\"name\":\"SOUND\",\"on\":true}",
            "{\"event\":\"music\",\"playing\":\"menuMusic\"}",
            "{\"event\":\"switch\",\"name\":\"MUSIC\",\"on\":true}",
        }, lines);
        foreach (var key in new[] { "SOUND", "MUSIC", "NOTIFICATIONS" }) Assert.Equal(1, Prefs.GetInt(key));
        Assert.True(Audio.isSoundEnabled && Audio.isMusicEnabled && LocalNotificationManager.isNotificationsEnabled);
        Assert.True(Audio.menuMusic!.IsPlaying);
        Assert.Equal("settingsPanelSoundOpen", SpriteOf(Bm.settingsPanelSoundButton));
        Assert.Equal("inGameSettingsPanelMusicOpen", SpriteOf(Bm.inGameSettingsPanelMusicButton));
        Assert.True(Bm.settingsPanelNotificationCheck!.ActiveSelf);
    }

    [Fact]
    public void Stored_zeros_restore_in_the_order_notifications_sound_music_and_keep_the_music_silent()
    {
        // With MUSIC at 0 the expected list has no "music" line at all: restoring the switch must
        // not start a tune and then stop it.
        var lines = StartLines(() => { Prefs.SetInt("SOUND", 0); Prefs.SetInt("MUSIC", 0); Prefs.SetInt("NOTIFICATIONS", 0); });
        Assert.Equal(new[]
        {
            "{\"event\":\"switch\",\"name\":\"NOTIFICATIONS\",\"on\":false}",
            "{\"event\":\"switch\",\"name\":\"SOUND\",\"on\":false}",
            "{\"event\":\"switch\",\"name\":\"MUSIC\",\"on\":false}",
        }, lines);
        // One false assertion over an "or" demands that all three flags are off.
        Assert.False(Audio.isSoundEnabled || Audio.isMusicEnabled || LocalNotificationManager.isNotificationsEnabled);
        Assert.False(Audio.menuMusic!.IsPlaying);
        Assert.Equal("settingsPanelSoundClose", SpriteOf(Bm.settingsPanelSoundButton));
        Assert.Equal("inGameSettingsPanelSoundClose", SpriteOf(Bm.inGameSettingsPanelSoundButton));
        Assert.Equal("settingsPanelMusicClose", SpriteOf(Bm.settingsPanelMusicButton));
        Assert.False(Bm.settingsPanelNotificationCheck!.ActiveSelf);

        // Each click turns its switch over: the check mark or its text, both notification buttons alike.
        Bm.settingsPanelNotificationText!.Click();
        Assert.True(Bm.settingsPanelNotificationCheck.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt("NOTIFICATIONS"));
        Bm.settingsPanelNotificationButton!.Click();
        Assert.False(Bm.settingsPanelNotificationCheck.ActiveSelf);
        Assert.Equal(0, Prefs.GetInt("NOTIFICATIONS"));
    }

    /// <summary>
    /// Runs the same two clicks from either panel. The first click turns the sound off and the
    /// second, on the other panel's button, turns it on again, which shows that both buttons work
    /// on one shared state.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Either_sound_button_turns_both(bool fromPause)
    {
        _ = B;
        var first = fromPause ? Bm.inGameSettingsPanelSoundButton : Bm.settingsPanelSoundButton;
        var other = fromPause ? Bm.settingsPanelSoundButton : Bm.inGameSettingsPanelSoundButton;
        first!.Click();
        Assert.False(Audio.isSoundEnabled);
        Assert.Equal(0, Prefs.GetInt("SOUND"));
        Assert.EndsWith("SoundClose", SpriteOf(first));
        Assert.EndsWith("SoundClose", SpriteOf(other));
        other!.Click();
        Assert.True(Audio.isSoundEnabled);
        Assert.Equal(1, Prefs.GetInt("SOUND"));
        Assert.EndsWith("SoundOpen", SpriteOf(first));
        // A second listener on the button would turn the switch over twice in one click and leave
        // it where it was.
        Assert.Equal(1, first.OnClick.ListenerCount);
    }

    [Fact]
    public void Music_turned_off_in_a_level_and_on_at_the_map_plays_the_map_tune()
    {
        // A single open card is enough here: the test needs a level that loads, not one that is
        // played.
        B.Register(981, 1, new LevelText(deckCount: 3, openedCard: 4).Card("a", LevelText.Fixed(5, 1), 0, 0, true));
        MapManager.instance.PlayLoadedTestLevel(981);
        Assert.True(B.Scene.RunUntil(() => B.Game.isLevelLoaded, 5));
        Assert.True(Audio.inGameBackgroundSound!.IsPlaying);
        // Drops the events of the start and of the level's own tune, so the list checked at the
        // end begins with the click below.
        B.TraceLines.Clear();

        Bm.inGameSettingsPanelMusicButton!.Click();
        Assert.False(Audio.inGameBackgroundSound.IsPlaying || Audio.menuMusic!.IsPlaying);
        Bm.OnBackToMap();
        Assert.False(Audio.menuMusic!.IsPlaying);     // music is off: the way home plays nothing
        Bm.settingsPanelMusicButton!.Click();
        Assert.True(Audio.menuMusic.IsPlaying);
        Assert.False(Audio.inGameBackgroundSound.IsPlaying);
        // The empty name comes from turning the music off in the level and "menuMusic" from
        // turning it on at the map. The way back to the map adds no entry between them.
        Assert.Equal(new[] { "", "menuMusic" }, B.Events("music").Select(e => (string)e["playing"]!));
    }

    /// <summary>
    /// The rows are sound on with input open, then each condition missing in turn. Only the first
    /// may play.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void The_click_sound_plays_only_with_sound_on_and_the_input_open(bool sound, bool inputOpen, bool plays)
    {
        _ = B;
        // A fresh board starts with the sound on, so only the row without sound has to change it.
        if (!sound) Bm.CloseSound();
        B.Game.generalClick = inputOpen;
        // Silences a click that may still be playing, so IsPlaying afterwards answers for the call
        // below alone.
        Audio.buttonClickSound!.Stop();
        Bm.PlayButtonClickSound();
        Assert.Equal(plays, Audio.buttonClickSound.IsPlaying);
    }

    [Fact]
    public void The_sign_in_labels_follow_the_sign_in_state_in_the_active_language()
    {
        _ = B;
        // This handler leaves the labels in the signed-in look, offering to sign out, and
        // facebookLogin true. The login handler at the end of the test does the reverse.
        Bm.OnFacebookLogoutButtonClickEvent();
        Bm.ShowAppleLook(true);
        Assert.Equal("Sign out from Facebook", Bm.loginText!.Text);
        Assert.Equal("Sign out from Facebook", Bm.loginTextBG!.Text);
        Assert.Equal("Sign out from Apple", Bm.appleLoginText!.Text);
        Assert.True(Bm.AppleLogin);

        // A change of language keeps the signed-in look: the platform button no longer falls back to "sign in".
        LocalizationManager.instance.UseLanguageForThisRun("de");
        Assert.True(Bm.facebookLogin);
        Assert.Equal(LocalizationManager.instance.GetLocalizedText("ÇIKIŞ"), Bm.loginText.Text);
        Assert.Equal(LocalizationManager.instance.GetLocalizedText("ÇIKIŞ_APPLE"), Bm.appleLoginText.Text);
        // Comparing with the table alone would also pass if the language had not changed, so the
        // English text is ruled out too.
        Assert.NotEqual("Sign out from Apple", Bm.appleLoginText.Text);

        Bm.OnFacebookLoginButtonClickEvent();
        Assert.Equal(LocalizationManager.instance.GetLocalizedText("GİRİŞ"), Bm.loginText.Text);
    }

    /// <summary>
    /// Both web schemes pass. A file path, a script address and plain text must stop before the
    /// opener.
    /// </summary>
    [Theory]
    [InlineData("https://pellmora.example/store", true)]
    [InlineData("http://pellmora.example/store", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    public void Only_a_web_address_is_handed_to_the_desktop_as_the_store_page(string url, bool opened)
    {
        _ = B;
        Assert.Equal(opened, WebPage.Open(url, "the store page"));
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), _opened);
        // A refusal is traced as well, with the address and "opened" false, so exactly one event
        // is expected in each row.
        var line = Assert.Single(B.Events("url"));
        Assert.Equal(url, (string)line["url"]!);
        Assert.Equal(opened, (bool)line["opened"]!);
    }

    [Fact]
    public void The_update_button_opens_the_store_page_of_the_settings_and_without_xdg_open_only_logs()
    {
        _ = B;
        Bm.UpdateGame();
        Assert.Equal(new[] { GameSettings.Current.STORE_PAGE_URL }, _opened);
        // From here the second click has no opener to use: the recorded list keeps its one
        // address, while the trace gains a second event with "opened" false.
        WebPage.HasOpener = () => false;
        Bm.UpdateGame();
        Assert.Single(_opened);
        Assert.False((bool)B.Events("url")[1]["opened"]!);
    }

    [Fact]
    public void Only_a_tester_id_of_the_setting_sees_the_language_button()
    {
        _ = B;
        // The id alone is not enough: the tester list is still empty, so the first opening of the
        // panel hides the button.
        B.Player.playerPlayfabID = "ABCDEF0123456789";
        Bm.OpenSettingsPanel();
        Assert.False(Bm.languageChangerGo!.ActiveSelf);
        PlayfabPlayerData.allowedPlayfabIDs = new List<string> { "ABCDEF0123456789" };
        // The panel is opened again because the button's visibility is worked out on opening, not
        // when the list changes.
        Bm.OpenSettingsPanel();
        Assert.True(Bm.languageChangerGo.ActiveSelf);
        B.Player.playerPlayfabID = "";
        Bm.DebugLanguageChangerCheck();
        Assert.False(Bm.languageChangerGo.ActiveSelf);
    }
}
