/*
 * Drives the ad manager, ad panel and attribution service through a StoreDevice and checks the
 * traced ad steps, the player's lives and the logged events. A test calls Start first, then
 * requests an ad, and uses Pump to bring the network threads' reports into the scene before it
 * asserts; _d.Run lets game time pass. The ad manager, the panel, the event folder, the tester
 * list and the load delay are reached through statics, so a test that changes one affects the next
 * unless it is put back.
 */
using System.Text.Json.Nodes;
using Pellmora.Engine;
using Pellmora.Game.Tests.Online;

namespace Pellmora.Game.Tests.Store;

/// <summary>
/// xUnit runs the classes of one collection one after another, which the statics used here depend
/// on.
/// </summary>
[Collection("Scene")]
public sealed class AdTests : IDisposable
{
    /// <summary>
    /// Not readonly: the install test disposes this device and puts a second one here, which
    /// Dispose then cleans up.
    /// </summary>
    private StoreDevice _d = new();
    private readonly TempFolder _folder = new();
    /// <summary>
    /// ToList makes a copy, taken before the test body runs, so the tester case can add to the
    /// shared list and Dispose can restore it.
    /// </summary>
    private readonly List<string> _allowedBefore = PlayfabPlayerData.allowedPlayfabIDs.ToList();

    public AdTests() => EventLog.Folder = null;

    public void Dispose()
    {
        // Unset before _folder is disposed, so the static path does not outlive the folder it
        // names.
        EventLog.Folder = null;
        // The shared list is emptied and refilled in place, so other holders of it see the
        // restored ids.
        PlayfabPlayerData.allowedPlayfabIDs.Clear();
        PlayfabPlayerData.allowedPlayfabIDs.AddRange(_allowedBefore);
        _d.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Looked up on each use, so after _d is replaced no manager or panel from the earlier device
    /// is held here.
    /// </summary>
    private AdManager Ads => AdManager.instance;
    private AdPanel Panel => AdPanel.instance!;

    /// <summary>Lets every network's thread report, then runs the frames that hand the reports to the game.</summary>
    private void Pump()
    {
        // Each round waits for all three threads before the step, so reports queued by then are
        // there for that frame. Further rounds leave room for work that handling a report starts.
        for (int i = 0; i < 3; i++)
        {
            Ads.rewardBasedVideo.thread.WaitIdle();
            Ads.mediation.thread.WaitIdle();
            Ads.attribution.thread.WaitIdle();
            _d.Scene.Step();
        }
    }

    private List<(string Kind, string Step, string Network)> AdSteps =>
        _d.Trace("ad").Select(o => ((string)o["kind"]!, (string)o["step"]!, (string)o["network"]!)).ToList();

    /// <summary>
    /// Signs in first, then overwrites the life gain and the lives, so the test's numbers win. The
    /// trace is cleared last, which keeps the sign-in's own lines out of AdSteps.
    /// </summary>
    private StoreDevice Start(int lives = 2, int gain = 2)
    {
        _d.Start();
        _d.Pm.currentServerSettings.REWARDED_VIDEO_LIFE_GAIN = gain;
        _d.Player.PlayerLifeEqualTo(lives, false);
        _d.Device.TraceLines.Clear();
        return _d;
    }

    /// <summary>
    /// Needs a reachable network, since it asserts that the video loaded and the panel opened. The
    /// seconds decide the outcome: 5.2 earns the reward and 2 does not. Callers check the lives
    /// themselves.
    /// </summary>
    private void WatchRewarded(float seconds)
    {
        Ads.RequestRewardedVideo();
        Pump();
        Assert.True(Ads.isRewardedLoaded);
        Ads.ShowRewardedVideo();
        Pump();
        Assert.True(Panel.IsShowing);
        _d.Run(seconds);
        // Pumped before the close, so a reward earned during the run is handled while the ad is
        // still open; the expected steps put "reward" before "closed".
        Pump();
        Panel.Close();
        Pump();
    }

    [Fact]
    public void After_two_sign_ins_with_mediation_off_one_video_adds_its_lives_once()
    {
        // 2 lives plus a gain of 2 make 4. If the second sign-in hooked up the reward a second
        // time, the result would be 6.
        Start(lives: 2, gain: 2);
        Ads.ApplyAdmostProperties("{\"IS_ADMOST_ACTIVE\":false}");
        Ads.ApplyAdmostProperties("{\"IS_ADMOST_ACTIVE\":false}");
        WatchRewarded(5.2f);
        Assert.Equal(4, _d.Player.playerLife);
        Assert.Equal(new[] { ("rewarded", "request", "direct"), ("rewarded", "loaded", "direct"), ("rewarded", "shown", "direct"), ("rewarded", "reward", "direct"), ("rewarded", "closed", "direct") }, AdSteps);
        Assert.False(Ads.isRewardedLoaded);
    }

    [Fact]
    public void An_early_closed_video_pays_nothing_and_a_new_one_is_asked_for_0_3_s_after_a_close()
    {
        Start(lives: 2);
        WatchRewarded(2f);
        Assert.Equal(2, _d.Player.playerLife);
        Assert.DoesNotContain(AdSteps, s => s.Step == "reward");
        // Counted after the close has been pumped. At 0.2 s the count must be unchanged; at 0.2 +
        // 0.15 = 0.35 s the 0.3 s wait is over and exactly one request is added.
        int requests = AdSteps.Count(s => s.Step == "request");
        _d.Run(0.2f);
        Assert.Equal(requests, AdSteps.Count(s => s.Step == "request"));
        _d.Run(0.15f);
        Assert.Equal(requests + 1, AdSteps.Count(s => s.Step == "request"));
    }

    [Fact]
    public void Without_a_ready_video_the_free_life_button_does_nothing_and_without_a_network_nothing_is_asked()
    {
        Start();
        Ads.ShowRewardedVideo();
        Pump();
        Assert.False(Panel.IsShowing);
        // With the network down before the request, not even a "request" step is traced. Below,
        // the request is made while it is up, so "request" appears and "failed" follows.
        _d.Backend.IsReachable = false;
        Ads.RequestRewardedVideo();
        Pump();
        Assert.Empty(AdSteps);
        // The network goes away between the request and the load: the load fails, "not available".
        // The load waits a moment here, so that the network has surely gone when the load looks.
        AdTiming.LoadDelay = TimeSpan.FromSeconds(0.3);
        _d.Backend.IsReachable = true;
        Ads.RequestRewardedVideo();
        _d.Backend.IsReachable = false;
        Pump();
        // The delay is static, so it goes back to zero as soon as the load has been pumped.
        AdTiming.LoadDelay = TimeSpan.Zero;
        Assert.Equal(new[] { ("rewarded", "request", "direct"), ("rewarded", "failed", "direct") }, AdSteps);
        Assert.False(Ads.isRewardedLoaded);
    }

    /// <summary>
    /// The opening level is inclusive: with it set to 20, 19 passed levels show nothing and 20 show
    /// the ad. A purchaser value of 1 blocks it even at 20.
    /// </summary>
    [Theory]
    [InlineData(19, 0, false)]
    [InlineData(20, 0, true)]
    [InlineData(20, 1, false)]
    public void An_interstitial_shows_from_the_opening_level_to_players_who_bought_nothing(int passed, int purchaser, bool shown)
    {
        Start();
        _d.Pm.currentServerSettings.AD_OPENING_LEVEL = 20;
        MapManager.instance.totalPassedLevels = passed;
        _d.Player.IsPlayerPurchasedPackage = purchaser;
        Ads.RequestInterstitial();
        Pump();
        Ads.ShowInterstitial();
        Pump();
        Assert.Equal(shown, Panel.IsShowing);
    }

    [Fact]
    public void An_interstitial_closes_only_after_its_countdown_and_the_back_key_acts_on_the_ad_alone()
    {
        Start();
        // This test sets no opening level, so 30 has to reach the one in the settings that came
        // with the sign-in.
        MapManager.instance.totalPassedLevels = 30;
        Ads.RequestInterstitial();
        Pump();
        Ads.ShowInterstitial();
        Pump();
        _d.Run(1f);
        Assert.False(Panel.adClose!.ActiveSelf);
        // This call is more than a query: it acts as the back key. At 1 s it reports the ad's row
        // and leaves the ad up; after 1 + 2.2 = 3.2 s the same call closes it.
        Assert.True(_d.Device.Session!.Game.CheckIfAnyPanelIsOpen(out int row));
        Assert.Equal(GameManager.AdRow, row);
        Assert.True(Panel.IsShowing);
        Assert.False(_d.Shell.IsShown(_d.Shell.exitGamePanel));
        _d.Run(2.2f);
        Assert.True(Panel.adClose!.ActiveSelf);
        _d.Device.Session!.Game.CheckIfAnyPanelIsOpen(out _);
        Pump();
        Assert.False(Panel.IsShowing);
        Assert.Equal(new[] { "request", "loaded", "shown", "closed" }, AdSteps.Select(s => s.Step));
    }

    [Fact]
    public void With_mediation_on_the_mediation_network_serves_and_sends_its_own_attribution_events()
    {
        Start(lives: 1, gain: 1);
        Ads.ApplyAdmostProperties(StoreDevice.Title("ADMOST_PROPERTIES"));
        Ads.ApplyAdjustProperties(StoreDevice.Title("ADJUST_PROPERTIES"));
        Assert.True(Ads.IS_ADMOST_ACTIVE);
        // Lets the work started by the two records finish before a video is requested.
        Pump();
        WatchRewarded(5.2f);
        Assert.Equal(2, _d.Player.playerLife);
        // Assert.All also passes on an empty list, but WatchRewarded has already asserted that an
        // ad loaded and showed.
        Assert.All(AdSteps, s => Assert.Equal("mediation", s.Network));
        var names = _d.Events.Select(e => (string)JsonNode.Parse(e)!["name"]!).ToList();
        Assert.Equal(new[] { "ADJUST_AD_REWARDED_STARTED_EVENT", "ADJUST_REWARDED_COMPLETE_EVENT" }, names);
    }

    [Fact]
    public void Attribution_lines_carry_the_tokens_and_their_environment_and_go_to_the_backend()
    {
        Start();
        Ads.ApplyAdjustProperties(StoreDevice.Title("ADJUST_PROPERTIES"));
        Ads.LogAdjustToken(a => a.ADJUST_LOGIN_EVENT);
        // The whole line is compared, so key order and compact spacing are part of what is tested.
        // The next check expects the same text as the only entry of a single "events" call to the
        // backend.
        Assert.Equal("{\"time\":\"2026-12-29T18:05:00Z\",\"source\":\"attribution\",\"name\":\"ADJUST_LOGIN_EVENT\",\"token\":\"log7q2\",\"amount\":0,\"currency\":\"TRY\",\"environment\":\"sandbox\"}", _d.Events.Single());
        Assert.Equal(_d.Events.Single(), ((string[])_d.Backend.Others.Single(c => c.Kind == "events").Args[0]!).Single());
        Assert.DoesNotContain(_d.Device.LogLines, l => l.Contains("log7q2", StringComparison.Ordinal) || l.Contains("pm7app2tok9q", StringComparison.Ordinal));

        var production = JsonNode.Parse(StoreDevice.Title("ADJUST_PROPERTIES"))!.AsObject();
        production["IS_ADJUST_TEST_MODE"] = false;
        Ads.ApplyAdjustProperties(production.ToJsonString());
        // The service that started with the sandbox record is replaced, and the new one is
        // initialised by hand from the record just stored, so that the next event carries the
        // production environment.
        Ads.attribution = new AttributionService();
        Ads.InitAdjust(_d.Pm.adjust_properties!);
        Ads.LogAdjustToken(a => a.ADJUST_GAME_FINISH_EVENT);
        Assert.EndsWith("\"name\":\"ADJUST_GAME_FINISH_EVENT\",\"token\":\"gfn8m4\",\"amount\":0,\"currency\":\"TRY\",\"environment\":\"production\"}", _d.Events.Last());
    }

    [Theory]
    [InlineData("tester")]
    [InlineData("no record")]
    [InlineData("switched off")]
    public void Testers_offline_play_and_a_switched_off_record_send_no_attribution_events(string why)
    {
        Start();
        var adjust = JsonNode.Parse(StoreDevice.Title("ADJUST_PROPERTIES"))!.AsObject();
        if (why == "switched off") adjust["IS_ADJUST_ACTIVE"] = false;
        if (why != "no record") Ads.ApplyAdjustProperties(adjust.ToJsonString());
        // A player counts as a tester by id, so the same id goes to the player and into the
        // allowed list.
        if (why == "tester")
        {
            _d.Player.playerPlayfabID = "TESTER01";
            PlayfabPlayerData.allowedPlayfabIDs.Add("TESTER01");
        }
        // Both ways of sending are tried, by picking a token from the record and by passing one
        // directly; neither may leave an event.
        Ads.LogAdjustToken(a => a.ADJUST_GAME_START_EVENT);
        Ads.LogAdjustEvent("gst3x9", 0, "TRY");
        Assert.Empty(_d.Events);
    }

    [Fact]
    public void Attribution_that_cannot_start_is_switched_off_and_said_to_analytics()
    {
        Start();
        var adjust = JsonNode.Parse(StoreDevice.Title("ADJUST_PROPERTIES"))!.AsObject();
        // Without the app token the start fails, which must turn the stored record's own switch
        // off. Single then shows that the analytics error is the only event sent.
        adjust.Remove("ADJUST_APP_TOKEN");
        Ads.ApplyAdjustProperties(adjust.ToJsonString());
        Assert.False(_d.Pm.adjust_properties!.IS_ADJUST_ACTIVE);
        Assert.Equal("{\"time\":\"2026-12-29T18:05:00Z\",\"source\":\"analytics\",\"name\":\"error_init_adjust\",\"params\":{}}", _d.Events.Single());
        Assert.Contains(_d.Device.LogLines, l => l == "Firebase error event -> error_init_adjust");
    }

    [Fact]
    public void The_attribution_changes_once_per_install_and_its_id_is_logged_by_its_last_four_characters()
    {
        // Set before Start, so the id file and the event log are written to this test's folder.
        EventLog.Folder = _folder.Path;
        Start();
        Ads.ApplyAdjustProperties(StoreDevice.Title("ADJUST_PROPERTIES"));
        Pump();
        var id = File.ReadAllText(Path.Combine(_folder.Path, AttributionService.IdFileName));
        Assert.Equal(1, _d.Device.LogLines.Count(l => l == "Attribution changed"));
        Assert.Contains("attribution.adid->…" + id[^4..], _d.Device.LogLines);
        Assert.DoesNotContain(_d.Device.LogLines, l => l.Contains(id, StringComparison.Ordinal));
        Assert.Equal(id, Ads.mediation.AttributionUserId);
        Ads.LogAdjustToken(a => a.ADJUST_LOGIN_EVENT);
        Assert.Single(File.ReadAllLines(Path.Combine(_folder.Path, EventLog.FileName)));

        // The next run keeps the id: no second change.
        _d.Dispose();
        // The new device has empty log lines, while the folder still holds the id file from the
        // first run. A repeated change line could therefore only come from the second start.
        _d = new StoreDevice();
        Start();
        Ads.ApplyAdjustProperties(StoreDevice.Title("ADJUST_PROPERTIES"));
        Pump();
        Assert.DoesNotContain(_d.Device.LogLines, l => l == "Attribution changed");
    }
}
