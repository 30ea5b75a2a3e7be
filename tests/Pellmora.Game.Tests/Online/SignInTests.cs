/*
 * Checks how the game chooses a sign-in, handles its failure and completes it, on a backend that
 * records requests and leaves the replies to the test. SignInDevice installs that backend, the
 * settings and a recording link opener in static members, starts the game and steps its frames;
 * the server-time tests use it too. A test usually writes preferences first, since the start reads
 * them, then calls Start, answers or fails the recorded request, and runs frames so that the next
 * step is taken. CompleteLogin does this for a whole login, whose server time is requested only
 * after the login reply has been handled. Results are read from the backend's recorded calls, the
 * panels, the preferences and the traced events.
 */
using System.Text.Json.Nodes;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Online;

/// <summary>
/// A device that starts with sign-in on a backend the test answers by hand, and the lines the start
/// traces. Dispose gives back the device-only start.
/// </summary>
internal sealed class SignInDevice : IDisposable
{
    public readonly Device Device;
    /// <summary>
    /// One backend serves all starts of this device, so the calls recorded by an earlier start are
    /// still in its lists after a restart.
    /// </summary>
    public readonly ScriptedBackend Backend = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the opener from before the
    /// replacement and Dispose can put it back.
    /// </summary>
    private readonly Action<string, string> _openerBefore = LinkOpener.Open;
    public readonly List<string> Opened = new();

    /// <summary>
    /// Serves as the server time of a login when a test gives none, and as the zero point of the
    /// clock in the server-time tests.
    /// </summary>
    public static readonly DateTimeOffset Login = Device.ClockTime;

    public SignInDevice()
    {
        Device = new Device();
        // The cipher values are the ones the Device helper holds, so that what a test stores
        // through the helper and what the game stores can be read by both.
        GameSettings.Current = GameSettings.FromTexts(
            $"{{\"PasswordHash\":\"{Device.Password}\",\"SaltKey\":\"{Device.Password}\",\"VIKey\":\"{Device.Vector}\"," +
            "\"PLAYFAB_TITLE_ID\":\"PELLMORA\",\"PRIVACY_POLICY_URL\":\"https://pellmora.example/privacy\"}", null);
        // Addresses are collected instead of opened, so a test can check them without a browser
        // starting.
        LinkOpener.Open = (address, _) => Opened.Add(address);
    }

    public PlayfabManager Start(bool privacyAccepted = true, bool levelFromCommandLine = false, Action? beforeFirstFrame = null)
    {
        // The options are read when the game starts, so they are set before Device.Start. The
        // sign-in request is already recorded when Start returns, without any call to Run.
        PlayfabManager.StartUp = new StartUpOptions
        {
            OpenBackend = () => Backend,
            PrivacyAcceptedForRun = privacyAccepted,
            LevelFromCommandLine = levelFromCommandLine,
        };
        return Device.Start(beforeFirstFrame);
    }

    /// <summary>
    /// Starts the game on the backend inside it, on <paramref name="backendFolder"/> (each client it
    /// opens goes to <paramref name="clients"/>), with <paramref name="dataFolder"/> as the player's data
    /// folder, and runs it through the sign-in.
    /// </summary>
    public PlayfabManager StartInProcess(string backendFolder, List<BackendClient> clients, string? dataFolder = null)
    {
        // The clients opened here stay with the caller, who has to dispose them; Dispose below
        // does not touch them. Passing the same backend folder again continues with the accounts
        // stored there.
        PlayfabManager.StartUp = new StartUpOptions
        {
            DataFolder = dataFolder,
            OpenBackend = () =>
            {
                var client = BackendConnection.Open(new BackendOptions { DataFolder = backendFolder });
                clients.Add(client);
                return client;
            },
        };
        var pm = Device.Start();
        Run(150);
        return pm;
    }

    public void Run(int frames = 1)
    {
        // Needs a started session. One step is one frame, and replies or animations that take
        // several frames need a matching count.
        for (int i = 0; i < frames; i++) Device.Session!.Step();
    }

    /// <summary>Signs in with <paramref name="result"/> and answers the login's server time.</summary>
    public void CompleteLogin(LoginResult result, DateTimeOffset? serverTime = null)
    {
        // The order is fixed: the login reply is handled over two frames, which send the
        // server-time request, and only then is there a request to answer. The last frame lets the
        // game act on that time. A login held back by the version gate or a map update sends no
        // such request, so it cannot be completed this way.
        Backend.AnswerLogin(result);
        Run(2);
        Backend.AnswerServerTime(serverTime ?? Login);
        Run();
    }

    /// <summary>
    /// Each trace line is parsed as a JSON object on every call, so the result is a snapshot in
    /// trace order. Clearing TraceLines beforehand limits it to what happens later.
    /// </summary>
    public List<JsonObject> Events(string name) =>
        Device.TraceLines.Select(l => JsonNode.Parse(l)!.AsObject()).Where(o => (string?)o["event"] == name).ToList();

    public List<string> SignInStates => Events("signin").Select(o => (string)o["state"]!).ToList();

    public bool LoadingShown => ButtonManager.instance.IsShown(ButtonManager.instance.loadingPanel);

    public void Dispose()
    {
        PlayfabManager.StartUp = null;
        LinkOpener.Open = _openerBefore;
        Device.Dispose();
    }
}

/// <summary>The start-up and the sign-in choice, the failures and the version gate, on a backend answered by hand.</summary>
[Collection("Scene")]
public sealed class SignInTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each data row, so no row sees the
    /// preferences or recorded calls of another through this device.
    /// </summary>
    private readonly SignInDevice _d = new();

    public void Dispose() => _d.Dispose();

    /// <summary>
    /// A null leaves its key out altogether, which is a different case from a key whose text is not
    /// a number.
    /// </summary>
    private static Dictionary<string, string> Versions(string? current, string? minimum)
    {
        var title = new Dictionary<string, string>();
        if (current is not null) title["currentAndroidVersion"] = current;
        if (minimum is not null) title["minAndroidVersion"] = minimum;
        return title;
    }

    [Theory]
    [InlineData(0, false, "loginDevice")]
    [InlineData(0, true, "loginApple")] // a guest holding a platform token signs in with it
    [InlineData(2, false, "loginApple")]
    [InlineData(7, false, "loginDevice")] // an unknown type signs in as a guest
    [InlineData(-1, false, "loginDevice")]
    public void The_stored_login_type_chooses_the_sign_in(int loginType, bool appleToken, string expected)
    {
        Prefs.SetInt("LOGIN_TYPE", loginType);
        if (appleToken) _d.Device.Store("AppleUserId", "token-1");
        _d.Start();
        // Filtered by kind because Others holds requests of other kinds as well. For a login, the
        // first argument is the title id and the second the identity or token.
        var call = Assert.Single(_d.Backend.Others, c => c.Kind.StartsWith("login", StringComparison.Ordinal));
        Assert.Equal(expected, call.Kind);
        Assert.Equal("PELLMORA", call.Args[0]);
        if (expected == "loginDevice") Assert.Equal(Prefs.GetString("S_U_I"), call.Args[1]);
    }

    /// <summary>
    /// StoreRaw writes the token without enciphering it. The start must still send it as it is, and
    /// afterwards the helper reads the same token back while the raw preference text has changed.
    /// </summary>
    [Fact]
    public void A_stored_social_token_kept_plain_is_used_then_stored_enciphered()
    {
        Prefs.SetInt("LOGIN_TYPE", 1);
        _d.Device.StoreRaw("FBOOK_ACCESS_TOKEN", "plain-token");
        _d.Start();
        var call = Assert.Single(_d.Backend.OthersOf("loginFacebook"));
        Assert.Equal("plain-token", call.Args[1]);
        Assert.Equal("plain-token", Device.Stored("FBOOK_ACCESS_TOKEN"));
        Assert.NotEqual("plain-token", Prefs.GetString("FBOOK_ACCESS_TOKEN"));
    }

    /// <summary>
    /// FIRST_TIME decides between the two outcomes without network. The first launch sets it to 1
    /// and stays on the loading screen with the notice; the second finds it set and plays offline.
    /// </summary>
    [Fact]
    public void The_first_launch_without_network_shows_its_notice_and_signs_in_nowhere_and_the_next_goes_offline()
    {
        _d.Backend.IsReachable = false;
        _d.Start();
        _d.Run(120);
        Assert.True(ButtonManager.instance.IsShown(ButtonManager.instance.firstTimeLoginPanel));
        Assert.Equal(1, Prefs.GetInt("FIRST_TIME"));
        Assert.Empty(_d.Backend.Others);
        Assert.True(_d.LoadingShown);
        Assert.Equal(new[] { "first-time" }, _d.SignInStates);

        // Drops the first launch's state, so the list compared below holds only what the second
        // start traced.
        _d.Device.TraceLines.Clear();
        _d.Start();
        _d.Run(120);
        Assert.Equal(new[] { "offline" }, _d.SignInStates);
        Assert.False(_d.LoadingShown);
    }

    [Fact]
    public void The_loading_screen_waits_for_the_privacy_notice_and_the_link_opens_the_page_in_the_language()
    {
        _d.Backend.IsReachable = false;
        // Marks the first launch as past, so the unreachable backend leads to offline play and the
        // privacy notice is all that holds the loading screen.
        Prefs.SetInt("FIRST_TIME", 1);
        var pm = _d.Start(privacyAccepted: false);
        _d.Run(120);
        Assert.Equal(0, pm.privacy_policy);
        Assert.True(_d.LoadingShown);
        Assert.True(ButtonManager.instance.IsShown(ButtonManager.instance.privacyPolicyPanel));

        // The address carries the language current at the call. The second call, made with "pt",
        // adds no address, so one entry is expected for two calls.
        Vostrel.Localization.Language = "de";
        pm.OpenPrivacyPolicy();
        Vostrel.Localization.Language = "pt";
        pm.OpenPrivacyPolicy();
        Assert.Equal(new[] { "https://pellmora.example/privacy?lang=de" }, _d.Opened);
        // The language is static state and would otherwise carry over to whatever runs next.
        Vostrel.Localization.Language = "en";

        Assert.Contains(_d.Events("panel"), o => (string)o["name"]! == "loadingPanel" && (bool)o["open"]!);
        Assert.Contains(_d.Events("texts"), o => (string)o["panel"]! == "privacyPolicyPanel"
            && o["texts"]!.AsArray().Select(t => (string)t!).SequenceEqual(new[] { "Privacy policy", "By playing, you accept our privacy policy.", "Read the privacy policy", "Accept" }));

        pm.AcceptPrivacyPolicy();
        _d.Run(60);
        Assert.Contains(_d.Events("panel"), o => (string)o["name"]! == "loadingPanel" && !(bool)o["open"]!);
        Assert.Equal(1, Prefs.GetInt("PRIVACY_POLICY"));
        Assert.False(_d.LoadingShown);
        Assert.False(ButtonManager.instance.IsShown(ButtonManager.instance.privacyPolicyPanel));
    }

    [Theory]
    [InlineData("ConnectionError", true, false)]
    [InlineData("InvalidParams", true, false)]
    [InlineData("AccountAlreadyLinked", true, false)] // before any sign-in: offline, else the loading screen stays for good
    [InlineData("LinkedAccountAlreadyClaimed", true, false)]
    [InlineData("AccountBanned", false, true)]
    public void A_failed_sign_in_goes_offline_except_when_banned(string error, bool offline, bool banned)
    {
        Prefs.SetInt("PRIVACY_POLICY", 1);
        var pm = _d.Start();
        _d.Backend.FailLogin(error);
        _d.Run(60);
        var bm = ButtonManager.instance;
        Assert.Equal(offline, pm.isOfflineLogin);
        Assert.Equal(banned, pm.isAccountBanned);
        Assert.Equal(banned, _d.LoadingShown);
        Assert.Equal(banned, bm.bannedTextGo!.ActiveSelf);
        // For a ban both halves must be false: the loading text is hidden while the panel stays
        // up. For the other errors the closed panel alone makes the condition true, whatever the
        // text's own state.
        Assert.Equal(!banned, bm.loadingTextGo!.ActiveSelf || !_d.LoadingShown);
    }

    /// <summary>
    /// Start sends the token once and the first refusal sends it again at once, making two calls.
    /// The second refusal must add no third call, since a token refused each time would otherwise
    /// be sent without end.
    /// </summary>
    [Fact]
    public void A_refused_social_token_is_sent_again_once_then_the_game_goes_offline()
    {
        Prefs.SetInt("LOGIN_TYPE", 1);
        _d.Device.Store("FBOOK_ACCESS_TOKEN", "old-token");
        var pm = _d.Start();
        _d.Backend.FailLogin("InvalidFacebookToken");
        Assert.Equal(2, _d.Backend.OthersOf("loginFacebook").Count);
        Assert.False(pm.isOfflineLogin);
        _d.Backend.FailLogin("InvalidFacebookToken");
        Assert.Equal(2, _d.Backend.OthersOf("loginFacebook").Count);
        Assert.True(pm.isOfflineLogin);
    }

    [Fact]
    public void A_cancelled_social_login_before_any_sign_in_goes_offline()
    {
        // A social login type without a stored token makes the game ask for the list of accounts
        // instead of signing in.
        Prefs.SetInt("LOGIN_TYPE", 1);
        var pm = _d.Start();
        // No token: the chooser asks the network's accounts, and the player cancels it.
        var accounts = Assert.Single(_d.Backend.OthersOf("socialAccounts"));
        ((Action<IReadOnlyList<SocialAccount>>)accounts.OnSuccess)(new[] { new SocialAccount("100001", "Ayşe", "Yılmaz"), new SocialAccount("100002", "John", "Miller") });
        var bm = ButtonManager.instance;
        Assert.True(bm.IsShown(bm.socialLoginPanel));
        Assert.Equal(new[] { "100001", "100002" }, bm.socialAccountsParent!.Children.Select(c => c.Name));
        // Cancelling also resets the stored type to 0, so the next start signs in as a guest and
        // does not open the chooser again.
        bm.socialCancelButton!.OnClick.Invoke();
        Assert.True(pm.isOfflineLogin);
        Assert.Equal(0, Prefs.GetInt("LOGIN_TYPE"));
        Assert.Empty(_d.Backend.OthersOf("loginFacebook"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(13)]
    [InlineData(30)]
    public void Every_account_of_the_chooser_fits_between_its_title_and_its_cancel_button(int count)
    {
        Prefs.SetInt("LOGIN_TYPE", 1);
        _d.Start();
        var list = Enumerable.Range(0, count).Select(i => new SocialAccount((100001 + i).ToString(System.Globalization.CultureInfo.InvariantCulture), "First", "Last")).ToArray();
        ((Action<IReadOnlyList<SocialAccount>>)_d.Backend.OthersOf("socialAccounts")[0].OnSuccess)(list);
        var bm = ButtonManager.instance;
        var window = bm.socialAccountsParent!.Parent!;
        (float L, float R, float B, float T) Box(Transform t)
        {
            // Positions are centres, so the edges lie half a size away, measured from the window's
            // centre with y growing upwards. A 100 by 40 box at (0, 50) gives L -50, R 50, B 30, T
            // 70.
            var size = t.GameObject.GetComponent<UIRect>()!.Size;
            var p = t.Position - window.Position;
            return (p.X - size.X / 2, p.X + size.X / 2, p.Y - size.Y / 2, p.Y + size.Y / 2);
        }
        var panel = window.GameObject.GetComponent<UIRect>()!.Size;
        var title = Box(window.Find("title")!);
        var cancel = Box(bm.socialCancelButton!.Transform);
        var boxes = bm.socialAccountsParent.Children.Select(Box).ToList();
        Assert.Equal(count, boxes.Count);
        foreach (var b in boxes)
        {
            // The window's own centre is zero here, so its sides lie at plus and minus half its
            // width.
            Assert.True(b.L >= -panel.X / 2 && b.R <= panel.X / 2, $"{b} leaves the window");
            Assert.True(b.T <= title.B && b.B >= cancel.T, $"{b} reaches the title {title} or the cancel button {cancel}");
        }
        // Each pair is compared once. Two boxes overlap only if they cross on both axes, and the
        // strict comparisons let neighbours share an edge.
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                Assert.False(boxes[i].L < boxes[j].R && boxes[j].L < boxes[i].R && boxes[i].B < boxes[j].T && boxes[j].B < boxes[i].T, $"accounts {i} and {j} overlap");
    }

    /// <summary>
    /// The chain is driven reply by reply: the picked account's id asks for a token, and the token
    /// leads to the profile request and the sign-in. A wrong order here would cast or answer a
    /// request that has not been made.
    /// </summary>
    [Fact]
    public void A_chosen_social_account_signs_in_with_its_token_and_stores_the_profile()
    {
        Prefs.SetInt("LOGIN_TYPE", 1);
        var pm = _d.Start();
        ((Action<IReadOnlyList<SocialAccount>>)_d.Backend.OthersOf("socialAccounts")[0].OnSuccess)(new[] { new SocialAccount("100006", "John", "Miller") });
        ButtonManager.instance.socialAccountsParent!.GetChild(0).GetComponent<Button>()!.OnClick.Invoke();
        var login = Assert.Single(_d.Backend.OthersOf("socialLogin"));
        Assert.Equal("100006", login.Args[0]);
        ((Action<string>)login.OnSuccess)("token-6");
        // The profile without an e-mail: name and id are stored, the e-mail stays as it was.
        pm.playerFacebookInfo.EMAIL_ADDRESS = "kept@example.com";
        var graph = Assert.Single(_d.Backend.OthersOf("socialGraph"));
        Assert.Equal(PlayfabManager.ProfilePath, graph.Args[1]);
        ((Action<string>)graph.OnSuccess)("{\"id\":\"100006\",\"first_name\":\"John\",\"last_name\":\"Miller\"}");
        Assert.Equal("John Miller", Prefs.GetString("FBOOK_NAME"));
        Assert.Equal("100006", Prefs.GetString("FBOOK_ID"));
        Assert.Equal("kept@example.com", pm.playerFacebookInfo.EMAIL_ADDRESS);
        var signIn = Assert.Single(_d.Backend.OthersOf("loginFacebook"));
        Assert.Equal("token-6", signIn.Args[1]);
        Assert.Equal("token-6", Device.Stored("FBOOK_ACCESS_TOKEN"));
    }

    [Fact]
    public void The_platform_button_signs_in_with_the_token_the_manager_gives_in_its_turn_and_a_plain_stored_token_is_enciphered()
    {
        _d.Device.StoreRaw("AppleUserId", "old-plain-token");
        var pm = _d.Start();
        Assert.Equal("old-plain-token", Assert.Single(_d.Backend.OthersOf("loginApple")).Args[1]);
        Assert.Equal("old-plain-token", Device.Stored("AppleUserId"));

        // The button's call adds no request by itself, as the count of one below shows; the new
        // token arrives when the next frame runs, and the sign-in follows with it.
        pm.SignInWithApple();
        Assert.Single(_d.Backend.OthersOf("loginApple"));
        _d.Run();
        var call = _d.Backend.OthersOf("loginApple").Last();
        Assert.Matches("^[0-9a-f]{32}$", (string)call.Args[1]!);
        Assert.Equal(call.Args[1], Device.Stored("AppleUserId"));
        Assert.Equal(2, Prefs.GetInt("LOGIN_TYPE"));
    }

    /// <summary>
    /// Build 11 is compared with both numbers. A minimum of 12 blocks the login; a minimum of 11
    /// with a current 12 merely recommends the update; 11 and 11 shows nothing. If a number is
    /// missing or does not read, no comparison is made and the login completes.
    /// </summary>
    [Theory]
    [InlineData("12", "12", false, false)] // build 11 below the minimum: no exit, no completion
    [InlineData("12", "11", true, true)]   // equal to the minimum, below the current: exit, completion
    [InlineData("11", "11", null, true)]   // up to date: no panel
    [InlineData("12", null, null, true)]   // one key only: no gate
    [InlineData("twelve", "11", null, true)] // a number that does not read: no gate
    public void The_version_gate(string? current, string? minimum, bool? exitButton, bool completes)
    {
        Prefs.SetInt("PRIVACY_POLICY", 1);
        var pm = _d.Start();
        _d.Backend.AnswerLogin(ScriptedBackend.Result(SignInDevice.Login, Versions(current, minimum)));
        _d.Run(2);
        var bm = ButtonManager.instance;
        // A null exitButton in the data means that no panel is expected; true or false says
        // whether the shown panel can be left.
        Assert.Equal(exitButton is not null, bm.IsShown(bm.updateGameVersionPanel));
        if (exitButton is { } exit)
        {
            Assert.Equal(exit, bm.updatePanelExitButton!.ActiveSelf);
            Assert.Equal(exit ? "You can continue the game, but it is recommended to update for new content!" : "Update the game to keep playing!",
                bm.updatePanelDescriptionText!.Text);
        }
        Assert.Equal(completes, pm.isPlayfabLoggedIn);
        // The server-time request is the visible sign that the login went on, so a blocked version
        // must not have sent one.
        Assert.Equal(completes, _d.Backend.OthersOf("cloudScript").Count == 1);
        if (!completes) Assert.Contains("update-required", _d.SignInStates);
    }

    [Fact]
    public void The_server_time_requests_go_to_their_own_handlers_and_only_the_login_s_failure_goes_offline()
    {
        var pm = _d.Start();
        var cloud = pm.cloudScript;
        // Numbers outside the known requests, above or below, send nothing to the backend.
        cloud.LoadServerTimeFromCloud(5);
        cloud.LoadServerTimeFromCloud(-1);
        Assert.Empty(_d.Backend.OthersOf("cloudScript"));

        cloud.LoadServerTimeFromCloud((int)PlayfabCloudScript.ServerTimeRequest.DailyPrize);
        // The reply goes to the handler of the request that asked: the prize time is set in the
        // player data and sent to the backend as the single key of one update.
        _d.Backend.AnswerServerTime(SignInDevice.Login.AddHours(1));
        Assert.Equal(DateTimeText.Write(SignInDevice.Login.AddHours(1)), pm.playerData.LAST_PRIZE_TIME);
        Assert.Equal("LAST_PRIZE_TIME", Assert.Single(_d.Backend.Updates).Keys.Single());

        // The same error is given to two kinds of request. A lost focus time leaves the session
        // online, while a lost login time means the login cannot finish, so the game goes offline.
        cloud.LoadServerTimeFromCloud((int)PlayfabCloudScript.ServerTimeRequest.Focus);
        _d.Backend.OthersOf("cloudScript").Last().OnError("ConnectionError");
        Assert.False(pm.isOfflineLogin);
        cloud.LoadServerTimeFromCloud((int)PlayfabCloudScript.ServerTimeRequest.Login);
        _d.Backend.OthersOf("cloudScript").Last().OnError("ConnectionError");
        Assert.True(pm.isOfflineLogin);
    }

    [Fact]
    public void Maps_past_the_tenth_that_the_backend_lacks_are_added_locked_before_the_login_goes_on()
    {
        _d.Device.Store("playerLife", "5");
        for (int n = 1; n <= 12; n++) Prefs.SetString(PlayfabManager.MapKey(n), PlayfabManager.NewMapRecord(n == 1));
        // The map number has to be in place before the first frame, when Start has not returned
        // the manager yet, so the callback reaches it through the static instance.
        var pm = _d.Start(beforeFirstFrame: () => PlayfabManager.instance.LAST_OPEN_MAP_NUM = 12);
        // The device has records for 12 maps and this answer brings the eleventh, so the update
        // must contain the twelfth alone.
        var user = new Dictionary<string, string> { ["LIFE_SENDER_FRIEND_IDS"] = "", ["MAP_11_LEVEL_INFO"] = PlayfabManager.NewMapRecord(false) };
        _d.Backend.AnswerLogin(ScriptedBackend.Result(SignInDevice.Login, user: user));
        _d.Run(3);
        var update = Assert.Single(_d.Backend.Updates);
        Assert.Equal(new[] { "MAP_12_LEVEL_INFO" }, update.Keys);
        Assert.Equal(PlayfabManager.NewMapRecord(false), Prefs.GetString("MAP_12_LEVEL_INFO"));
        Assert.Empty(_d.Backend.OthersOf("cloudScript")); // the server time waits for the update
        // Answers the first recorded update. Until then the login is held, so the server time is
        // requested only once the backend has the missing map.
        _d.Backend.AnswerUpdate(0);
        _d.Run(2);
        Assert.Single(_d.Backend.OthersOf("cloudScript"));
        Assert.True(pm.isMapUpdateFinished);
    }

    [Theory]
    [InlineData(false, "level1")]
    [InlineData(true, "map")] // a level from the command line: the login lifts the cover instead
    public void A_new_guest_goes_to_level_1_unless_the_command_line_started_a_level(bool levelFromCommandLine, string handover)
    {
        Prefs.SetInt("PRIVACY_POLICY", 1);
        _d.Start(levelFromCommandLine: levelFromCommandLine);
        _d.CompleteLogin(ScriptedBackend.Result(SignInDevice.Login, new Dictionary<string, string>
        {
            ["CHEST_PACKS"] = "{\"chestpacks\":{\"COIN_1_PERCENTAGE\":100,\"COIN_1_VALUE\":77}}",
        }));
        // Single also checks that the login is completed once and not traced twice.
        Assert.Equal(handover, (string)_d.Events("login").Single()["handover"]!);
        // The title data's chest odds replace the shipped ones.
        Assert.Equal(77, PlayfabManager.instance.chestpacks_json!.chestpacks!.COIN_1_VALUE);
    }

    /// <summary>
    /// A new guest's first login hands over to level 1, but the second login in the same run must
    /// go to the map and take over the other account's id.
    /// </summary>
    [Fact]
    public void A_second_sign_in_in_the_run_completes_again_and_goes_to_the_map()
    {
        Prefs.SetInt("PRIVACY_POLICY", 1);
        var pm = _d.Start();
        _d.CompleteLogin(ScriptedBackend.Result(SignInDevice.Login));
        // The token is put both in the store and in the running manager, which has already started
        // and would not read the store again by itself.
        _d.Device.Store("FBOOK_ACCESS_TOKEN", "token-2");
        pm.FBOOK_ACCESS_TOKEN = "token-2";
        pm.LoginFacebook();
        Assert.Equal("token-2", Assert.Single(_d.Backend.OthersOf("loginFacebook")).Args[1]);
        _d.CompleteLogin(ScriptedBackend.Result(SignInDevice.Login, id: "00000000000000AA"));
        Assert.Equal(new[] { "level1", "map" }, _d.Events("login").Select(o => (string)o["handover"]!));
        Assert.Equal("00000000000000AA", pm.playerData.playerPlayfabID);
        // Signed in with the social account: its buttons sign out, the menu bar's is hidden.
        Assert.True(ButtonManager.instance.facebookLogin);
        Assert.False(ButtonManager.instance.facebookBtnMenuBar!.ActiveSelf);
    }

    /// <summary>
    /// With no token stored, the request for the accounts comes first. Its failure leaves nothing
    /// to sign in with, so the game must go offline as it does after a cancel.
    /// </summary>
    [Fact]
    public void A_social_login_that_fails_before_any_sign_in_goes_offline()
    {
        Prefs.SetInt("LOGIN_TYPE", 1);
        var pm = _d.Start();
        _d.Backend.OthersOf("socialAccounts")[0].OnError("ConnectionError");
        Assert.True(pm.isOfflineLogin);
    }

    /// <summary>
    /// The skew loses its fraction towards zero and is added to the hours passed; the sum is
    /// compared with the reset in whole hours. With a skew of 2.9, 22 h count as 24 and are due,
    /// while 21.1 h count as 23.1 and are not. With -2.9, 26 h count as 24; rounding down to -3
    /// would give 23 and fail.
    /// </summary>
    [Theory]
    [InlineData(86400, 0, 23.9, false)]
    [InlineData(86400, 0, 24, true)]
    [InlineData(86399, 0, 23, true)]   // whole hours: 86,399 s is 23 h
    [InlineData(86400, 2.9, 21.1, false)] // a skew of 2.9 h counts 2
    [InlineData(86400, 2.9, 22, true)]
    [InlineData(86400, -2.9, 26, true)]
    [InlineData(86400, -2.9, 25.9, false)]
    public void The_daily_prize_test(int reset, double skew, double hoursSince, bool due)
    {
        var pm = _d.Start();
        pm.DAILY_PRIZE_RESET_IN_SECONDS = reset;
        pm.hourDifferenceFromLocal = skew;
        var last = DateTimeText.Write(SignInDevice.Login.AddHours(-hoursSince));
        Assert.Equal(due, pm.cloudScript.CompareTimes(last, SignInDevice.Login));
        // A time that does not read keeps the last outcome.
        Assert.Equal(due, pm.cloudScript.CompareTimes("not a time", SignInDevice.Login));
    }
}
