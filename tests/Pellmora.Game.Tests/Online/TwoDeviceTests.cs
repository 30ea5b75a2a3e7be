using System.Text.Json.Nodes;
using Pellmora.Backend;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Online;

/// <summary>
/// One account played on two devices (two preference stores, one device id "S_U_I") against the
/// backend inside the game on one database, offline and online in turn, with the game stopped
/// between the backend applying a request and the game hearing of it: no coin, star, chest or item
/// is lost or counted twice.
/// </summary>
[Collection("Scene")]
public sealed class TwoDeviceTests : IDisposable
{
    private static readonly DateTimeOffset T0 = SignInDevice.Login;

    private readonly SignInDevice _d = new();
    private readonly TempFolder _backendFolder = new();
    private readonly List<BackendClient> _clients = new();
    private readonly PrefsStore _a = PrefsStore.InMemory(), _b = PrefsStore.InMemory();
    private InProcessBackendClient? _inProcess;
    private bool _ended;

    public TwoDeviceTests()
    {
        foreach (var store in new[] { _a, _b })
        {
            Prefs.Store = store;
            Prefs.SetInt("PRIVACY_POLICY", 1);
        }
    }

    public void Dispose()
    {
        foreach (var c in _clients) c.Dispose();
        _backendFolder.Dispose();
        _d.Dispose();
    }

    private static string Map(params string[] first) => string.Join(",", first.Concat(Enumerable.Repeat("-1", 40 - first.Length)));

    /// <summary>
    /// Starts the game on <paramref name="device"/>'s preferences at <paramref name="now"/> (device and
    /// backend clocks alike), online or not, and runs it until the login is done or a fault ends it.
    /// </summary>
    private PlayfabManager Start(PrefsStore device, DateTimeOffset now, bool online = true, params string[] faults)
    {
        foreach (var c in _clients) c.Dispose();
        _clients.Clear();
        Prefs.Store = device;
        DateTimeText.DeviceClock = new FixedClock(now);
        _ended = false;
        _d.Device.TraceLines.Clear();
        PlayfabManager.StartUp = new StartUpOptions
        {
            OpenBackend = () =>
            {
                var client = BackendConnection.Open(new BackendOptions
                {
                    DataFolder = _backendFolder.Path,
                    Offline = !online,
                    Clock = new FixedClock(now),
                    Faults = faults.Select(BackendFault.Parse).ToArray(),
                });
                client.EndGame = _ => _ended = true;
                if (client is InProcessBackendClient inProcess) _inProcess = inProcess;
                _clients.Add(client);
                return client;
            },
        };
        var pm = _d.Device.Start();
        for (int i = 0; i < 200 && !_ended; i++) _d.Device.Session!.Step();
        return pm;
    }

    // Through the client each time: its core is read only once its worker has applied every call.
    private BackendCore Core => _inProcess!.Core;

    private JsonObject? Login => _d.Events("login").LastOrDefault();

    /// <summary>The device's progress while the game is closed: a map, chests and the booster stock, as the game stores them.</summary>
    private void Played(PrefsStore device, string map1, string chests, string boosts)
    {
        Prefs.Store = device;
        Prefs.SetString("MAP_1_LEVEL_INFO", map1);
        Prefs.SetString("TAKEN_CHEST_INDEXES", chests);
        _d.Device.Store("PLAYER_BOOSTS", boosts);
    }

    [Fact]
    public void Two_devices_in_turn_keep_every_coin_star_chest_and_item_once()
    {
        // Device A makes the account; device B is set up on it an hour later (its copy of the backend's progress).
        var pm = Start(_a, T0);
        string player = pm.playerData.playerPlayfabID;
        string deviceId = Prefs.GetString("S_U_I");
        Assert.Equal(500, Core.Coins(player));
        Prefs.Store = _b;
        Prefs.SetString("S_U_I", deviceId);
        pm = Start(_b, T0.AddHours(1));
        Assert.Equal(player, pm.playerData.playerPlayfabID);

        // A plays offline: three levels with three stars, chest 0 with a rocket, 50 coins won.
        pm = Start(_a, T0.AddHours(2), online: false);
        pm.playerData.SaveCoinState(50, false, false, true);
        Played(_a, Map("3", "3", "3", "0"), "0,", "4,3,3");
        // B plays offline: four levels with one star, chest 1, a bomb spent, 20 coins spent.
        pm = Start(_b, T0.AddHours(3), online: false);
        pm.playerData.SaveCoinState(-20, false, false, true);
        Played(_b, Map("1", "1", "1", "1", "0"), "1,", "3,2,3");

        // A comes online 12 hours after its first save: the upload is due. The game stops after the
        // backend applied the coin replay and before it heard of it.
        Start(_a, T0.AddHours(12), online: true, "AddVirtualCurrency=exit@1");
        Assert.True(_ended);
        Assert.True((bool)Login!["upload"]!);
        Assert.Equal(550, Core.Coins(player));
        Assert.Equal(Map("3", "3", "3", "0"), Core.UserData(player)["MAP_1_LEVEL_INFO"]);
        // The next start sends the +50 again under its own id: the backend counts it once.
        pm = Start(_a, T0.AddHours(12).AddMinutes(1));
        Assert.Equal(550, Core.Coins(player));
        Assert.Equal(550, pm.playerData.playerVirtualCurrency);
        Assert.Equal(0, pm.playerData.UnconfirmedCoins);
        Assert.False((bool)Login!["upload"]!);

        // B comes online a day later and stops in its first update of the login; then again.
        Start(_b, T0.AddHours(25), online: true, "UpdateUserData=exit@1");
        Assert.True(_ended);
        pm = Start(_b, T0.AddHours(25).AddMinutes(1));
        var data = pm.playerData;
        Assert.Equal(530, data.playerVirtualCurrency);
        Assert.Equal(Map("3", "3", "3", "1", "0"), Prefs.GetString("MAP_1_LEVEL_INFO"));
        Assert.Equal("0,1,", data.takenChestIndexes);
        Assert.Equal("4,2,3", PlayfabPlayerData.ItemCountList(data.playerBoosts));
        Assert.Equal(new[] { 4, 2, 3 }, Login!["boosts"]!.AsArray().Select(n => (int)n!));
        Assert.Equal("0,1,", (string)Login["chests"]!);
        Assert.Equal(4, (int)Login["passed"]!);

        // Back on A: it takes B's progress, and both sides agree.
        pm = Start(_a, T0.AddHours(26));
        data = pm.playerData;
        var backend = Core.UserData(player);
        Assert.Equal(530, Core.Coins(player));
        Assert.Equal(530, data.playerVirtualCurrency);
        Assert.Equal(Map("3", "3", "3", "1", "0"), backend["MAP_1_LEVEL_INFO"]);
        Assert.Equal(Map("3", "3", "3", "1", "0"), Prefs.GetString("MAP_1_LEVEL_INFO"));
        Assert.Equal("0,1,", backend["TAKEN_CHEST_INDEXES"]);
        Assert.Equal("0,1,", data.takenChestIndexes);
        Assert.Equal("4,2,3", backend["PLAYER_BOOSTS"]);
        Assert.Equal("4,2,3", PlayfabPlayerData.ItemCountList(data.playerBoosts));
    }

    [Fact]
    public void An_account_whose_first_save_stopped_between_its_two_requests_uploads_at_its_next_login()
    {
        // The first request is applied and the game stops before the second is sent.
        Start(_a, T0, online: true, "UpdateUserData=exit@2");
        Assert.True(_ended);
        string player = Core.PlayerOfDevice(Prefs.GetString("S_U_I"))!;
        Assert.False(Core.UserData(player).ContainsKey("LAST_PLAYFAB_VARIABLES_UPDATE_TIME"));
        Played(_a, Map("2", "0"), "", "3,3,3");
        Start(_a, T0.AddMinutes(5));
        Assert.True((bool)Login!["upload"]!);
        Assert.False((bool)Login["newAccount"]!);
        Assert.Equal(Map("2", "0"), Core.UserData(player)["MAP_1_LEVEL_INFO"]);
        Assert.True(Core.UserData(player).ContainsKey("LAST_PLAYFAB_VARIABLES_UPDATE_TIME"));
    }

    [Theory]
    [InlineData(11, false)]
    [InlineData(12, true)]
    public void The_upload_window_opens_after_its_hours(int hours, bool upload)
    {
        var pm = Start(_a, T0);
        string player = pm.playerData.playerPlayfabID;
        Played(_a, Map("3", "0"), "", "3,3,3");
        pm = Start(_a, T0.AddHours(hours));
        Assert.Equal(upload, (bool)Login!["upload"]!);
        Assert.Equal(upload, pm.cloudScript.canUpdatePlayfabVariables);
        Assert.Equal(upload ? Map("3", "0") : Map("0"), Core.UserData(player)["MAP_1_LEVEL_INFO"]);
    }

    private static string Full(string entry) => string.Join(",", Enumerable.Repeat(entry, 40));

    [Fact]
    public void A_device_ahead_keeps_its_maps_and_sends_them_with_the_next_window()
    {
        var pm = Start(_a, T0);
        string player = pm.playerData.playerPlayfabID;
        Played(_a, Map(Enumerable.Repeat("2", 30).Append("0").ToArray()), "", "3,3,3");
        Start(_a, T0.AddHours(12));
        Assert.Equal(30, MapManager.PassedLevels(new[] { Core.UserData(player)["MAP_1_LEVEL_INFO"] }));
        // 35 on the device against 30 in the backend, outside the window: the device's records stand.
        var ahead = Map(Enumerable.Repeat("2", 35).Append("0").ToArray());
        Played(_a, ahead, "", "3,3,3");
        pm = Start(_a, T0.AddHours(13));
        Assert.Equal(ahead, pm.playerData.mapLevelInfos[0]);
        Assert.Equal(ahead, Prefs.GetString("MAP_1_LEVEL_INFO"));
        Assert.Contains(1, MapManager.instance.changedMapIndexesOffline);
        Assert.Equal(30, MapManager.PassedLevels(new[] { Core.UserData(player)["MAP_1_LEVEL_INFO"] }));
        pm = Start(_a, T0.AddHours(25));
        Assert.Equal(ahead, Core.UserData(player)["MAP_1_LEVEL_INFO"]);
    }

    [Fact]
    public void A_reinstall_takes_the_backends_progress_and_the_avatar_goes_to_its_level()
    {
        var pm = Start(_a, T0);
        string deviceId = Prefs.GetString("S_U_I");
        Played(_a, Full("3"), "0,1,2,3,", "3,3,3");
        Prefs.SetString("MAP_2_LEVEL_INFO", Map(Enumerable.Repeat("2", 10).Append("0").ToArray()));
        _d.Device.Store("PLAYER_POWER_UPS", "7,0,2,1");
        Start(_a, T0.AddHours(12));

        Prefs.Store = _b;
        Prefs.SetString("S_U_I", deviceId);
        pm = Start(_b, T0.AddHours(13));
        Assert.Equal(50, (int)Login!["passed"]!);
        Assert.Equal(Full("3"), Prefs.GetString("MAP_1_LEVEL_INFO"));
        Assert.Equal("0,1,2,3,", pm.playerData.takenChestIndexes);
        Assert.Equal("7,0,2,1", PlayfabPlayerData.ItemCountList(pm.playerData.playerPowerUps));
        Assert.Equal("7,0,2,1", Device.Stored("PLAYER_POWER_UPS"));
        Assert.Equal(new[] { 7, 0, 2, 1 }, Login["powerups"]!.AsArray().Select(n => (int)n!));
        // The avatar stands on the second map, on level 51's button.
        var fox = ButtonManager.instance.foxCharacterParent!;
        var map2 = MapManager.instance.maps[1].Transform;
        Assert.Same(map2, fox.Transform.Parent);
        var buttons = map2.GetChild(0);
        // Its foot on the button's avatar point (child 1 of the star holder's child 0).
        var point = buttons.GetChild(10).GetChild(0).GetChild(0).GetChild(1).Position;
        var half = fox.GetComponent<UIRect>()!.Size.Y / 2;
        Assert.Equal(point.X, fox.Transform.Position.X, 2);
        Assert.Equal(point.Y + half, fox.Transform.Position.Y, 2);
    }

    [Fact]
    public void Six_or_more_changed_maps_go_in_a_second_update()
    {
        var pm = Start(_a, T0);
        string player = pm.playerData.playerPlayfabID;
        int maps = pm.LAST_OPEN_MAP_NUM;
        Assert.True(maps >= 6);
        Played(_a, Full("1"), "", "3,3,3");
        for (int n = 2; n <= maps; n++) Prefs.SetString(PlayfabManager.MapKey(n), n == maps ? Map("1", "0") : Full("1"));
        Start(_a, T0.AddHours(12));
        var updates = _d.Events("backend").Where(o => (string)o["call"]! == "UpdateUserData").Select(o => o["keys"]!.AsArray().Select(k => (string)k!).ToList()).ToList();
        var upload = updates.Single(k => k.Contains("LAST_PLAYFAB_VARIABLES_UPDATE_TIME"));
        Assert.DoesNotContain(upload, k => k.StartsWith("MAP_", StringComparison.Ordinal));
        var second = updates.Skip(updates.IndexOf(upload) + 1).First(k => k.Any(key => key.StartsWith("MAP_", StringComparison.Ordinal)));
        Assert.Equal(Enumerable.Range(1, maps).Select(PlayfabManager.MapKey), second);
        Assert.Empty(MapManager.instance.changedMapIndexesOffline);
        Assert.Equal(Map("1", "0"), Core.UserData(player)[PlayfabManager.MapKey(maps)]);
    }

    [Fact]
    public void Regaining_the_focus_offline_reruns_the_bootstrap_without_losing_the_runs_records()
    {
        Start(_a, T0);
        var pm = Start(_a, T0.AddHours(1), online: false);
        Assert.True(pm.isOfflineLogin);
        var odds = pm.chestpacks_json;
        var inbox = pm.inboxMessage_json;
        Assert.NotNull(odds);
        // Meanwhile another start of the game on this device won a level.
        Prefs.SetString("MAP_1_LEVEL_INFO", Map("3", "0"));
        var scene = _d.Device.Session!.Scene;
        scene.SendApplicationFocus(false);
        scene.SendApplicationFocus(true);
        _d.Device.Session.Step();
        Assert.Same(odds, pm.chestpacks_json);
        Assert.Same(inbox, pm.inboxMessage_json);
        Assert.Equal(Map("3", "0"), pm.playerData.mapLevelInfosOffline[0]);
        // The avatar moves without popping in again.
        Assert.Equal(System.Numerics.Vector3.One, ButtonManager.instance.foxCharacterParent!.Transform.LocalScale);
        Assert.Equal(1, (int)_d.Events("bootstrap").Last()["passed"]!);
    }

    [Theory]
    [InlineData("AddVirtualCurrency=error:InternalServerError")]
    [InlineData("UpdateUserData=error:InternalServerError")]
    [InlineData("*=offline@3")]
    public void A_failed_replay_or_upload_is_sent_again_by_the_next_login(string fault)
    {
        var pm = Start(_a, T0);
        string player = pm.playerData.playerPlayfabID;
        pm = Start(_a, T0.AddHours(1), online: false);
        pm.playerData.SaveCoinState(50, false, false, true);
        Played(_a, Map("3", "2", "0"), "0,", "3,3,3");
        Start(_a, T0.AddHours(12), online: true, fault);
        pm = Start(_a, T0.AddHours(12).AddMinutes(1));
        Assert.Equal(550, Core.Coins(player));
        Assert.Equal(550, pm.playerData.playerVirtualCurrency);
        Assert.Equal(Map("3", "2", "0"), Core.UserData(player)["MAP_1_LEVEL_INFO"]);
        Assert.Equal("0,", Core.UserData(player)["TAKEN_CHEST_INDEXES"]);
    }
}
