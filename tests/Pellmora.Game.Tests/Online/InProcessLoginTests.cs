/*
 * Starts the game on the in-process backend, lets it run for a number of frames and checks the
 * sign-in states, the trace, the panels and the data stored on both sides. Start gives
 * PlayfabManager a factory that opens a client on the test's folder, so a second Start in the same
 * test finds the account, balance and ban left by the first. Title data and device copies must be
 * written before the Start that should find them. The trace is cleared on each Start, so Login and
 * Backend describe the latest one.
 */
using System.Text.Json.Nodes;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Online;

/// <summary>
/// Whole starts of the game on the backend inside the game, on one database in a folder of the
/// test's own, with the device and the backend on one fixed clock: a new guest, the next start, the
/// version gate, the settings' device copies and the coins.
/// </summary>
[Collection("Scene")]
public sealed class InProcessLoginTests : IDisposable
{
    private readonly SignInDevice _d = new();
    private readonly TempFolder _folder = new();
    private readonly List<BackendClient> _clients = new();

    /// <summary>
    /// Field initializers run first, so _d exists before this preference is written; a preference
    /// store put in place afterwards would lose it.
    /// </summary>
    public InProcessLoginTests() => Prefs.SetInt("PRIVACY_POLICY", 1);

    /// <summary>
    /// Clients close before the folder goes, because their database lies in it and an open file can
    /// keep the folder from being deleted.
    /// </summary>
    public void Dispose()
    {
        foreach (var c in _clients) c.Dispose();
        _folder.Dispose();
        _d.Dispose();
    }

    private BackendClient? _client;

    /// <summary>Starts the game on the in-process backend and runs until the level or the map is there.</summary>
    private PlayfabManager Start(int frames = 150)
    {
        _d.Device.TraceLines.Clear();
        // Must be set before the device starts, since the first frame already runs the bootstrap.
        PlayfabManager.StartUp = new StartUpOptions
        {
            OpenBackend = () =>
            {
                _client = BackendConnection.Open(new BackendOptions { DataFolder = _folder.Path, Clock = new FixedClock(SignInDevice.Login) });
                _clients.Add(_client);
                return _client;
            },
        };
        var pm = _d.Device.Start();
        _d.Run(frames);
        return pm;
    }

    private void TitleData(string json) => File.WriteAllText(Path.Combine(_folder.Path, "title-data.json"), json);

    /// <summary>
    /// Fails unless the latest start traced exactly one login.
    /// </summary>
    private JsonObject Login => Assert.Single(_d.Events("login"));

    private List<JsonObject> Backend => _d.Events("backend");

    [Fact]
    public void A_new_guest_saves_its_first_records_and_plays_level_1_and_the_next_start_opens_the_map()
    {
        var pm = Start();
        Assert.Equal(new[] { "signed-in", "loaded" }, _d.SignInStates);
        Assert.True((bool)Login["newAccount"]!);
        Assert.Equal("level1", (string)Login["handover"]!);
        var updates = Backend.Where(b => (string)b["call"]! is "UpdateUserData" or "UpdatePlayerStatistics").ToList();
        // FindIndex gives -1 when nothing matches, so the result is checked before it is used as
        // an index.
        int first = updates.FindIndex(b => b["keys"]!.AsArray().Any(k => (string)k! == "LIFE_SENDER_FRIEND_IDS"));
        Assert.True(first >= 0);
        // Compares the order of the keys too, not just which ones are sent.
        Assert.Equal(new[] { "PLAYER_LIFE", "LIFE_SENDER_FRIEND_IDS", "MAP_1_LEVEL_INFO", "MAP_2_LEVEL_INFO", "MAP_3_LEVEL_INFO", "MAP_4_LEVEL_INFO",
            "MAP_5_LEVEL_INFO", "PLAYER_POWER_UPS", "PLAYER_BOOSTS", "TIMER_START_VALUE" }, updates[first]["keys"]!.AsArray().Select(k => (string)k!));
        var statistic = updates.FindIndex(first, b => (string)b["call"]! == "UpdatePlayerStatistics");
        var second = updates.FindIndex(first + 1, b => b["keys"]!.AsArray().Any(k => (string)k! == "MAP_10_LEVEL_INFO"));
        // Also catches a missing update: first is at least 0, so a -1 for either of the others
        // breaks the chain.
        Assert.True(first < statistic && statistic < second, "the leaderboard point goes between the two updates");
        Assert.All(updates, b => Assert.True((bool)b["ok"]!, (string?)b["error"]));
        // Reads the records from the backend's core, which shows they were saved and not merely
        // sent.
        var core = ((InProcessBackendClient)_client!).Core;
        var saved = core.UserData(pm.playerData.playerPlayfabID);
        for (int n = 7; n <= 10; n++) Assert.Equal(PlayfabManager.NewMapRecord(false), saved[PlayfabManager.MapKey(n)]);
        Assert.Equal(1, GameManager.instance.levelNumber);
        Assert.True(GameManager.instance.isLevelLoaded);
        Assert.False(_d.LoadingShown);

        // Kept now because the next Start builds a new session, whose player data must arrive at
        // the same account by itself.
        var id = pm.playerData.playerPlayfabID;
        Start();
        Assert.False((bool)Login["newAccount"]!);
        Assert.Equal("map", (string)Login["handover"]!);
        Assert.Equal(id, PlayfabManager.instance.playerData.playerPlayfabID);
        Assert.False(_d.LoadingShown);
        Assert.False(GameManager.instance.isLevelLoaded);
    }

    /// <summary>
    /// Both rows offer version 12 and show the update panel. A minimum of 12 stops the login there,
    /// while a minimum of 11 adds the exit button and lets the start finish.
    /// </summary>
    [Theory]
    [InlineData("12", "12", false)]
    [InlineData("12", "11", true)]
    public void The_version_gate_on_the_backend_s_numbers(string current, string minimum, bool completes)
    {
        TitleData($"{{\"currentAndroidVersion\":\"{current}\",\"minAndroidVersion\":\"{minimum}\"}}");
        var pm = Start();
        var bm = ButtonManager.instance;
        Assert.True(bm.IsShown(bm.updateGameVersionPanel));
        Assert.Equal(completes, bm.updatePanelExitButton!.ActiveSelf);
        Assert.Equal(completes, pm.cloudScript.isEverythingLoaded);
        Assert.Equal(completes, _d.Events("login").Count == 1);
        if (!completes)
        {
            Assert.Equal("Update the game to keep playing!", bm.updatePanelDescriptionText!.Text);
            Assert.True(_d.LoadingShown);
            Assert.Equal(new[] { "update-required" }, _d.SignInStates);
        }
    }

    [Fact]
    public void A_settings_record_without_lives_replaces_the_device_copies_by_the_created_values()
    {
        // The record leaves out the life limit and the recharge time, so the game fills in 5 and
        // 300. These must also overwrite the 7 and 60 stored on the device below.
        TitleData("{\"PLAYFAB_SERVER_SETTINGS\":{\"REQUIRED_COIN_FOR_UNDO\":50,\"BOOST_RECHARGE_VALUES\":[1000,1100,1200],\"BOOST_RECHARGE_MULTIPLIERS\":[3,2,1]," +
            "\"POWERUP_RECHARGE_VALUES\":[1000,1100,1200,1300],\"POWERUP_RECHARGE_MULTIPLIERS\":[2,5,1,8]}}");
        _d.Device.Store("MAX_LIFE_LIMIT_OFFLINE", "7").Store("LIFE_RECHARGE_IN_SECONDS_OFFLINE", "60");
        var pm = Start();
        Assert.Equal(5, pm.currentServerSettings.MAX_LIFE_LIMIT);
        Assert.Equal(300, pm.currentServerSettings.LIFE_RECHARGE_IN_SECONDS);
        Assert.Equal("5", Device.Stored("MAX_LIFE_LIMIT_OFFLINE"));
        Assert.Equal("300", Device.Stored("LIFE_RECHARGE_IN_SECONDS_OFFLINE"));
    }

    [Fact]
    public void The_account_s_balance_with_the_device_s_unconfirmed_change_on_top()
    {
        var pm = Start();
        bool added = false;
        // A new account holds 500 coins, so this brings the backend to 800 while the device below
        // still stores 500.
        pm.backend!.AddVirtualCurrency("SC", 300, "seed-300", _ => added = true, _ => { });
        _d.Run(2);
        Assert.True(added);
        // Offline meanwhile: the device won 40 coins the backend has not seen.
        _d.Device.Store("PLAYER_VIRTUAL_CURRENCY", "500").Store("PLAYER_VIRTUAL_CURRENCY_CHANGE", "40")
            .Store(PlayfabPlayerData.CoinRequestsKey, "won-40:40:f");
        pm = Start();
        // 800 on the account plus the 40 won offline. The device's stale 500 plays no part.
        Assert.Equal(840, pm.playerData.playerVirtualCurrency);
        // The backend has the same total, so the 40 were really sent and not just added on the
        // device; that is why the stored change is 0 again.
        Assert.Equal(840, ((InProcessBackendClient)_client!).Core.Coins(pm.playerData.playerPlayfabID));
        Assert.Equal("0", Device.Stored("PLAYER_VIRTUAL_CURRENCY_CHANGE"));
        Assert.Equal("840", Device.Stored("PLAYER_VIRTUAL_CURRENCY"));
    }

    [Fact]
    public void A_banned_account_stays_behind_the_banned_text()
    {
        var pm = Start();
        var id = pm.playerData.playerPlayfabID;
        // The ban is set directly on the core between two starts, so the next sign-in of the same
        // device meets it.
        Assert.True(((InProcessBackendClient)_client!).Core.SetBanned(id, true));
        pm = Start();
        Assert.Equal(new[] { "banned" }, _d.SignInStates);
        Assert.True(_d.LoadingShown);
        Assert.True(ButtonManager.instance.bannedTextGo!.ActiveSelf);
        Assert.False(ButtonManager.instance.loadingTextGo!.ActiveSelf);
        // A ban must not be taken for a lost connection, which would let the player go on offline.
        Assert.False(pm.isOfflineLogin);
    }
}
