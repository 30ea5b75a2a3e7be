/*
 * Plays the life count and its recharge timer through the running scene, on a clock the tests
 * control. Away stores a count, a base and a timer start as an earlier run would have left them,
 * then starts the device, which works out the lives gained since. Tests go on by stepping frames,
 * letting time run, moving the clock or calling the managers, and compare the player data, the
 * stored values and the labels. The constructor installs the clock and stores the recharge period
 * first, because the start already calculates with both.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Online;

/// <summary>Lives and the life timer through the scene, with the device clock running with its frames.</summary>
[Collection("Scene")]
public sealed class LivesTests : IDisposable
{
    /// <summary>
    /// Seconds until one life is recharged. Some expectations are written out for 300, such as 150
    /// seconds or "02" and "30", so a change here has to reach them too.
    /// </summary>
    private const int R = 300;
    /// <summary>
    /// The time at which the device's clock begins. A timer start before it means time spent away,
    /// and one after it means a clock that was set back.
    /// </summary>
    private static readonly DateTimeOffset T0 = Device.ClockTime;
    private readonly Device _device = new();
    private readonly SceneClock _clock = new(T0);

    public LivesTests()
    {
        // The clock is static, so it is replaced before a test starts the device, and each test
        // gets its own.
        DateTimeText.DeviceClock = _clock;
        _device.Store("LIFE_RECHARGE_IN_SECONDS_OFFLINE", R.ToString(CultureInfo.InvariantCulture));
    }

    public void Dispose() => _device.Dispose();

    private static string D(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A device whose lives left full at <paramref name="clockStarted"/> with the base <paramref name="start"/>.</summary>
    private PlayfabManager Away(int lives, int start, DateTimeOffset clockStarted)
    {
        // The base is the count at which the timer start was taken. The start calculates the lives
        // as the base plus the whole periods since then, up to the maximum, so these values have
        // to be stored before it.
        _device.Store("playerLife", D(lives)).Store("playerLifeStart", D(start)).StoreRaw("timerStartValue", DateTimeText.Write(clockStarted));
        return _device.Start();
    }

    private static PlayfabPlayerData Data => PlayfabManager.instance.playerData;
    private static GameManager Game => GameManager.instance;
    private static ButtonManager Bar => ButtonManager.instance;
    /// <summary>
    /// Taken from the current session on each read, so a restart does not leave an old scene
    /// behind; the device must have been started once.
    /// </summary>
    private Scene Scene => _device.Session!.Scene;

    /// <summary>
    /// Parses the trace anew on each read and keeps the lives events in order, so the last one is
    /// the latest state reported.
    /// </summary>
    private List<JsonObject> LifeLines => _device.TraceLines.Select(l => JsonNode.Parse(l)!.AsObject()).Where(o => (string?)o["event"] == "lives").ToList();

    /// <summary>
    /// 2.5 periods are 750 seconds: two whole ones make 2 + 2 = 4 lives, and the 150 seconds left
    /// over count towards the fifth.
    /// </summary>
    [Fact]
    public void Away_for_two_and_a_half_periods_from_two_gives_four_lives_and_half_a_period_to_the_next()
    {
        Away(2, 2, T0 - TimeSpan.FromSeconds(2.5 * R));
        Assert.Equal(4, Data.playerLife);
        Assert.Equal(R / 2, Game.timeRemaining);
        Assert.Equal("4", Device.Stored("playerLife"));
        Assert.Equal("4", Bar.mapLifeText!.Text);
        Scene.StepFrames(2);
        Assert.Equal(("02", "30"), (Bar.firstTimerText!.Text, Bar.secondTimerText!.Text)); // the first tick shows the full 150 s
        Assert.Equal(":", Bar.doubleColumnText!.Text);
        var last = LifeLines.Last();
        Assert.Equal((4, 5, 150, false), ((int)last["lives"]!, (int)last["max"]!, (int)last["timer"]!, (bool)last["unlimited"]!));
    }

    /// <summary>
    /// Three periods bring 2 + 3 = 5, the maximum. The base moves up as well, and no timer runs for
    /// a life that could not be added.
    /// </summary>
    [Fact]
    public void Away_for_three_periods_from_two_is_full_with_no_timer()
    {
        Away(2, 2, T0 - TimeSpan.FromSeconds(3 * R));
        Assert.Equal(5, Data.playerLife);
        Assert.Equal(0, Game.timeRemaining);
        Assert.Equal("5", Device.Stored("playerLifeStart"));
        Assert.Equal("Full", Bar.timerTextFull!.Text);
        Assert.True(Bar.timerTextFull.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A normal countdown has two digits for minutes and seconds. An unlimited one gives hours and
    /// minutes without padding and drops the seconds: 3700 is 1 hour and 1 minute, and 7259 is 2
    /// hours and 0 minutes.
    /// </summary>
    [Theory]
    [InlineData(65, false, "01", "05")]
    [InlineData(3700, true, "1", "1")]
    [InlineData(300, false, "05", "00")]
    [InlineData(7259, true, "2", "0")]
    [InlineData(0, false, "00", "00")]
    public void The_countdown_reads_minutes_and_seconds_or_hours_and_minutes(int seconds, bool unlimited, string first, string second) =>
        Assert.Equal((first, second), GameManager.LifeTimerText(seconds, unlimited));

    [Fact]
    public void A_timer_of_65_seconds_shows_01_and_05_on_the_map_bar()
    {
        // One life below the maximum, so the bar shows a countdown and hides both the full text
        // and the unlimited one.
        Away(4, 4, T0);
        Game.StartTimer(65);
        Scene.StepFrames(2);
        Assert.Equal(("01", ":", "05"), (Bar.firstTimerText!.Text, Bar.doubleColumnText!.Text, Bar.secondTimerText!.Text));
        Assert.False(Bar.timerTextFull!.GameObject.ActiveSelf);
        Assert.False(Bar.infiniteLifeTimerText!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(5, true, false, false)]  // full: neither refill nor video
    [InlineData(4, false, true, false)]  // no video loaded: only the refill
    [InlineData(4, true, true, true)]
    public void The_more_lives_panel_enables_what_the_lives_and_the_video_allow(int lives, bool videoLoaded, bool refill, bool free)
    {
        Away(lives, lives, T0);
        // Set before the panel is initialized, because the free button depends on this flag
        // together with the lives.
        AdManager.instance.isRewardedLoaded = videoLoaded;
        Bar.InitializeMoreLivesPanel();
        Scene.StepFrames(2);
        Assert.True(Bar.IsShown(Bar.moreLivesPanel));
        Assert.Equal((refill, free), (Bar.refillButton!.Interactable, Bar.rewardedButton!.Interactable));
        Assert.Equal(!free, Bar.disabledFreeLivesGameobject!.ActiveSelf);
        // The greyed text colour is written as parts of 255, while Color takes values from 0 to 1.
        Assert.Equal(refill ? new Color(1, 1, 1, 1) : new Color(201 / 255f, 210 / 255f, 229 / 255f, 1), Bar.refillButtonTextFront!.Color);
        Assert.Equal(refill ? 1f : 0.5f, Bar.refillCoinImage!.Color.A);
        Assert.Equal(D(lives), Bar.moreLivesPanelLifeText!.Text);
        Assert.False(Bar.infiniteGameobjectInMoreLivesPanel!.ActiveSelf);
    }

    [Fact]
    public void With_unlimited_life_the_more_lives_panel_shows_the_badge_and_no_buttons()
    {
        Away(3, 3, T0);
        AdManager.instance.isRewardedLoaded = true;
        // Three lives and a loaded video would enable both buttons, so this flag alone has to turn
        // them off.
        Data.isUnlimitedLifeActive = true;
        Bar.InitializeMoreLivesPanel();
        Assert.True(Bar.infiniteGameobjectInMoreLivesPanel!.ActiveSelf);
        Assert.Equal(("", ""), (Bar.moreLivesPanelLifeText!.Text, Bar.moreLivesPanelLifeTextBG!.Text));
        Assert.False(Bar.refillButton!.Interactable);
        Assert.False(Bar.rewardedButton!.Interactable);
    }

    [Theory]
    [InlineData(1, "+1 Life")]
    [InlineData(2, "+2 Lives")]
    public void The_free_life_button_reads_the_lives_a_video_gives(int gain, string text)
    {
        Away(3, 3, T0);
        // The text is written from this setting when the button opens, so the setting has to be
        // changed first. A gain of 1 takes the singular.
        PlayfabManager.instance.currentServerSettings.REWARDED_VIDEO_LIFE_GAIN = gain;
        Bar.OpenRewardedButton();
        Assert.Equal((text, text), (Bar.rewardedButtonTextFront!.Text, Bar.rewardedButtonTextBG!.Text));
        Bar.CloseRewardedButton();
        Assert.Equal(text, Bar.rewardedButtonTextFront.Text);
    }

    [Fact]
    public void The_countdown_shows_in_both_places_and_full_reads_full_in_both()
    {
        Away(4, 4, T0);
        Game.StartTimer(65);
        Scene.StepFrames(2);
        Assert.Equal(("01", ":", "05"), (Bar.firstTimerTextFreeLives!.Text, Bar.doubleColumnTextFreeLives!.Text, Bar.secondTimerTextFreeLives!.Text));
        Assert.Equal(("01", "05"), (Bar.firstTimerTextBGFreeLives!.Text, Bar.secondTimerTextBGFreeLives!.Text));
        Assert.Equal(("", "", ""), (Bar.timerTextFull!.Text, Bar.timerTextFullFreeLives!.Text, Bar.infiniteLifeTimerTextFreeLives!.Text));

        // The fifth life reaches the maximum, which has to clear the countdown labels in both
        // places and write the full text to the front and background labels.
        Data.IncreasePlayerLife(1, false);
        var full = ButtonManager.Localized("DOLU");
        Assert.Equal((full, full, full, full), (Bar.timerTextFull.Text, Bar.timerTextFullBG!.Text, Bar.timerTextFullFreeLives.Text, Bar.timerTextFullBGFreeLives!.Text));
        Assert.Equal(("", "", "", ""), (Bar.firstTimerText!.Text, Bar.firstTimerTextFreeLives.Text, Bar.doubleColumnTextFreeLives.Text, Bar.secondTimerTextFreeLives.Text));
        Assert.Equal(("", ""), (Bar.infiniteLifeTimerText!.Text, Bar.infiniteLifeTimerTextFreeLives.Text));
    }

    [Fact]
    public void An_unlimited_period_shows_its_mark_and_hours_then_ends_with_a_life_and_the_offer()
    {
        // Stored before the start, which reads the end of the period. 3700 seconds are 1 hour, 1
        // minute and 40 seconds, shown as 1h:1.
        _device.StoreRaw("UNLIMITED_LIFE_ACTIVE_UNTIL", DateTimeText.Write(T0 + TimeSpan.FromSeconds(3700)));
        Away(3, 3, T0);
        Scene.StepFrames(2);
        Assert.True(Data.isUnlimitedLifeActive);
        Assert.True(Bar.unlimitedLifeMark!.ActiveSelf);
        Assert.Equal("", Bar.mapLifeText!.Text);
        Assert.Equal(("", "1h:1", ""), (Bar.firstTimerText!.Text, Bar.infiniteLifeTimerText!.Text, Bar.secondTimerText!.Text));
        Assert.Equal("1h:1", Bar.infiniteLifeTimerTextFreeLives!.Text);
        Bar.ActivateFullText(); // the period's countdown stays while it runs
        Assert.Equal(("1h:1", ""), (Bar.infiniteLifeTimerText.Text, Bar.timerTextFull!.Text));
        Assert.False(Bar.refillButton!.Interactable);
        Assert.True((bool)LifeLines.Last()["unlimited"]!);
        Assert.False(Data.DecreasePlayerLife()); // no life is taken meanwhile

        // After 61 seconds about 3639 remain, which is one hour and less than a minute.
        Scene.RunFor(61);
        Assert.Equal("1h:0", Bar.infiniteLifeTimerText.Text); // a minute later
        // Cuts the remaining hour short; the run below then passes the end.
        Game.timeRemaining = 2; // the period's last seconds
        Scene.RunFor(2.5f);
        Assert.False(Data.isUnlimitedLifeActive);
        Assert.False(Bar.unlimitedLifeMark.ActiveSelf);
        Assert.True(Bar.refillButton.Interactable);
        Assert.True(Bar.buyMoreUnlimitedLifePopup!.ActiveSelf);
        // The end of the period adds a life to the three. The bound is not exact, so a further
        // life would pass as well.
        Assert.True(Data.playerLife >= 4);
    }

    [Fact]
    public void A_refill_for_coins_fills_the_lives_and_a_full_refill_only_shows_the_notice()
    {
        // A refill costs 100, so 150 leaves 50. That is too little for a second one, yet full
        // lives must lead to the notice and not to the store.
        _device.Store("PLAYER_VIRTUAL_CURRENCY", "150");
        var pm = Away(2, 2, T0);
        pm.RefillHealth();
        Assert.Equal(5, Data.playerLife);
        Assert.Equal(50, Data.playerVirtualCurrency);
        Assert.Equal(0, Game.timeRemaining);

        pm.RefillHealth(); // full: the notice, nothing spent
        Scene.StepFrames(2);
        Assert.True(Bar.inboxPanelNotification!.ActiveSelf);
        Assert.Equal("Your lives are already full!", Bar.inboxNotificationText!.Text);
        Assert.Equal(50, Data.playerVirtualCurrency);
    }

    [Fact]
    public void A_refill_with_too_few_coins_opens_the_store()
    {
        // One coin below the price of 100, the closest case that must be turned down.
        _device.Store("PLAYER_VIRTUAL_CURRENCY", "99");
        var pm = Away(2, 2, T0);
        int opened = 0;
        // Counting the requests shows that the store is asked for once, while lives and coins stay
        // as they were.
        InAppPurchaseManager.instance.StoreRequested += () => opened++;
        pm.RefillHealth();
        Assert.Equal((1, 2, 99), (opened, Data.playerLife, Data.playerVirtualCurrency));
    }

    [Fact]
    public void A_gain_of_several_lives_moves_the_base_by_as_many()
    {
        var pm = Away(1, 1, T0);
        Data.IncreasePlayerLife(3, false); // a video of 3
        Assert.Equal(4, Data.playerLife);
        // The calculation starts from the base. Had the gain left it at 1, no elapsed period would
        // be added and the count would fall back from 4 to 1.
        pm.OfflineTimerInitiate(false); // a recalculation right after keeps them
        Assert.Equal(4, Data.playerLife);
    }

    /// <summary>
    /// A life given by the timer is already covered by the elapsed period. Raising the base for it
    /// too would count it twice at the next calculation, unlike a gain from a video.
    /// </summary>
    [Fact]
    public void The_timers_own_life_leaves_the_base_alone()
    {
        var pm = Away(5, 5, T0);
        Assert.True(Data.DecreasePlayerLife());
        Assert.True(Data.DecreasePlayerLife());
        // Each life taken lowers the base, from 5 to 3, and a full period is left to run.
        Assert.Equal(("3", R), (Device.Stored("playerLifeStart"), Game.timeRemaining));
        // Just over one period, so exactly one life comes: 3 + 1 = 4.
        Scene.RunFor(R + 0.5f);
        Assert.Equal(4, Data.playerLife);
        Scene.RunFor(10);
        pm.OfflineTimerInitiate(false);
        Assert.Equal(4, Data.playerLife);
        // About 10.5 seconds of the next period have passed, so roughly 289.5 remain; the range
        // from 288 to 291 leaves room for whole-second ticks.
        Assert.InRange(Game.timeRemaining, R - 12, R - 9);
    }

    [Fact]
    public void A_timer_gives_its_life_after_its_seconds_never_earlier_and_zero_ends_at_the_next_tick()
    {
        Away(3, 3, T0);
        Game.StartTimer(3);
        Scene.StepFrames(1);
        Assert.Equal("03", Bar.secondTimerText!.Text);
        // Stops just short of the third second; the 0.2 seconds that follow pass it.
        Scene.RunFor(2.9f);
        Assert.Equal(3, Data.playerLife);
        Scene.RunFor(0.2f);
        Assert.Equal(4, Data.playerLife);
        // Four lives are still below the maximum, so the next period starts at its full length.
        Assert.Equal(R, Game.timeRemaining);

        // A negative time counts as already over. The next tick gives the fifth life, and at the
        // maximum no new timer starts.
        Game.StartTimer(-5);
        Scene.StepFrames(2);
        Assert.Equal(5, Data.playerLife);
        Assert.Equal(0, Game.timeRemaining);
    }

    [Fact]
    public void A_clock_set_back_counts_no_time()
    {
        // The timer start lies three hours ahead, so the elapsed time is negative. It counts as
        // none: no life is gained or lost, and a whole period is left to wait.
        Away(2, 2, T0 + TimeSpan.FromHours(3));
        Assert.Equal(2, Data.playerLife);
        Assert.Equal(R, Game.timeRemaining);
    }

    /// <summary>
    /// Both the count and the base are above the maximum of 3. The lowered count is written back to
    /// storage as well as shown.
    /// </summary>
    [Fact]
    public void A_stored_count_above_a_lowered_maximum_reads_as_the_maximum()
    {
        _device.Store("MAX_LIFE_LIMIT_OFFLINE", "3");
        Away(9, 9, T0);
        Assert.Equal(3, Data.playerLife);
        Assert.Equal("3", Device.Stored("playerLife"));
        Assert.Equal("3", Bar.mapLifeText!.Text);
    }

    [Fact]
    public void A_restart_750_seconds_later_counts_on_from_where_the_last_run_stopped()
    {
        Away(5, 5, T0);
        // No frames run in between, so the base ends at 2 with the timer started at T0.
        for (int i = 0; i < 3; i++) Assert.True(Data.DecreasePlayerLife());
        Assert.Equal(2, Data.playerLife);

        _clock.Start = T0 + TimeSpan.FromSeconds(750); // the next run starts 750 s later
        // Nothing is stored by hand for this start; it relies on what the first run saved while
        // the lives were taken. 750 seconds give two lives and leave 150 of the third period.
        _device.Start();
        Assert.Equal(4, Data.playerLife);
        Assert.Equal(150, Game.timeRemaining);
        Assert.Equal("4", Bar.mapLifeText!.Text);
    }

    [Fact]
    public void A_slept_machine_catches_up_when_the_focus_comes_back()
    {
        Away(5, 5, T0);
        Assert.True(Data.DecreasePlayerLife());
        Assert.True(Data.DecreasePlayerLife());
        // Moves the clock without running frames, as sleep does, so the scene's own timer sees
        // none of it. 620 seconds are two whole periods, 3 + 2 = 5, and the 20 left over are
        // dropped at the maximum.
        _clock.Jump = TimeSpan.FromSeconds(2 * R + 20);
        Scene.SendApplicationFocus(false);
        // The catching up happens on regaining focus, so the loss has to be sent first to make a
        // full round.
        Scene.SendApplicationFocus(true);
        Assert.Equal(5, Data.playerLife);
        Assert.Equal(0, Game.timeRemaining);
    }
}
