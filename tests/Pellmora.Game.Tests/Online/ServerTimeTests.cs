/*
 * Runs the game against the backend inside it, with one hand-moved clock serving both device and
 * backend, and checks what the server's time does to the daily prize, unlimited lives and life
 * regeneration. StartOnMap and StartWithBonusDue start the game twice on one temporary folder, so
 * the account made by the first start is there for the second. A test then sets state, moves the
 * clock, triggers a grant, a card or a focus change, and runs frames so that the reply is handled
 * before it compares player data, preferences, backend data and trace lines. The game is reached
 * through static members, so the class sits in the Scene collection, whose tests xUnit does not
 * run in parallel.
 */
using System.Text.Json.Nodes;
using Pellmora.Backend;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Online;

/// <summary>
/// The backend's clock decides the timed rewards: the daily-prize test, unlimited-life grants, the
/// daily bonus panel's close, and the lives on regaining the focus, on the backend inside the game
/// with the device and backend clocks driven by the test.
/// </summary>
[Collection("Scene")]
public sealed class ServerTimeTests : IDisposable
{
    /// <summary>
    /// Expected times are written as offsets from this origin. The test clock starts here and
    /// stands still until a test moves it, which is why times can be compared for exact equality.
    /// </summary>
    private static readonly DateTimeOffset T0 = SignInDevice.Login;

    private readonly SignInDevice _d = new();
    private readonly TempFolder _folder = new();
    private readonly List<BackendClient> _clients = new();
    private readonly MovableClock _clock = new(T0);

    public ServerTimeTests()
    {
        // Field initialisers run before this body, so the device already exists when the
        // preference is written. An unaccepted privacy notice would keep the loading screen up.
        Prefs.SetInt("PRIVACY_POLICY", 1);
        DateTimeText.DeviceClock = _clock;
    }

    public void Dispose()
    {
        // The clients go first because the folder deleted next is the data folder they were opened
        // on.
        foreach (var c in _clients) c.Dispose();
        _folder.Dispose();
        _d.Dispose();
    }

    /// <summary>
    /// Frames pass no time on this clock: GetUtcNow returns the same value until a test assigns
    /// Now, and device and backend then see the new time together.
    /// </summary>
    private sealed class MovableClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now = now;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>
    /// Each start opens its own client, so the last in the list belongs to the running session.
    /// Indexing fails if no start has opened one yet.
    /// </summary>
    private BackendCore Core => ((InProcessBackendClient)_clients[^1]).Core;

    /// <summary>Starts the game twice (the account is made, then an existing account opens the map) and returns the second.</summary>
    private PlayfabManager StartOnMap(params string[] faults)
    {
        // The first start gets no faults, so making the account succeeds and a fault's count
        // begins with the second session.
        Start();
        return Start(faults);
    }

    private PlayfabManager Start(params string[] faults)
    {
        // Trace lines of an earlier session would otherwise be found by Events and be counted as
        // this session's.
        _d.Device.TraceLines.Clear();
        PlayfabManager.StartUp = new StartUpOptions
        {
            OpenBackend = () =>
            {
                // The unchanged folder carries the account from start to start, while the faults
                // are parsed anew and belong to this start alone.
                var client = BackendConnection.Open(new BackendOptions { DataFolder = _folder.Path, Clock = _clock, Faults = faults.Select(BackendFault.Parse).ToArray() });
                _clients.Add(client);
                return client;
            },
        };
        var pm = _d.Device.Start();
        // These frames let the login and its server time finish, so callers get a manager that is
        // already signed in.
        _d.Run(150);
        return pm;
    }

    /// <summary>
    /// Events come in trace order, so Last() is the latest server-time event; its request field
    /// names what asked and its error field tells whether it failed.
    /// </summary>
    private List<JsonObject> ServerTimes => _d.Events("servertime");

    /// <summary>
    /// Both sides are cut to whole hours before they are compared. A reset of 86,399 s counts as 23
    /// h, so 23.0 h is due while 22.99 h counts as 22 and is not; 86,400 s is 24 h, so 23.99 h
    /// falls short.
    /// </summary>
    [Theory]
    [InlineData(86399, 23.0, true)]
    [InlineData(86399, 22.99, false)]
    [InlineData(86400, 23.99, false)]
    [InlineData(86400, 24.0, true)]
    public void The_daily_bonus_is_due_after_the_reset_in_whole_hours(int reset, double hours, bool due)
    {
        var pm = StartOnMap();
        pm.DAILY_PRIZE_RESET_IN_SECONDS = reset;
        pm.hourDifferenceFromLocal = 0;
        // The Assert.Single below needs the comparison made here to be the one dailybonus event in
        // the trace, so what the start traced is dropped.
        _d.Device.TraceLines.Clear();
        Assert.Equal(due, pm.cloudScript.CompareTimes(DateTimeText.Write(T0), T0.AddHours(hours)));
        Assert.Equal(due, (bool)Assert.Single(_d.Events("dailybonus"))["due"]!);
        // A time that does not read keeps the last outcome.
        Assert.Equal(due, pm.cloudScript.CompareTimes("not a time", T0));
    }

    /// <summary>
    /// The new end is the later of the running end and the server's time, plus the 24 hours
    /// granted. With 3 h left it is 3 + 24 = 27 h from now; a period that ended 3 h ago adds
    /// nothing, giving 24 h.
    /// </summary>
    [Theory]
    [InlineData(3, 27)]
    [InlineData(-3, 24)]
    public void A_grant_adds_its_hours_to_a_running_period_or_starts_at_the_server_time(int hoursLeft, int hoursFromNow)
    {
        var pm = StartOnMap();
        var data = pm.playerData;
        var end = T0.AddHours(hoursLeft);
        data.UNLIMITED_LIFE_ACTIVE_UNTIL = end;
        Prefs.SetString("UNLIMITED_LIFE_ACTIVE_UNTIL", DateTimeText.Write(end));
        // The flag may say either: only the end counts.
        data.isUnlimitedLifeActive = false;
        InAppPurchaseManager.instance.lastUnlimitedLifeHours = 24;
        pm.GiveUnlimitedLifeToPlayer();
        _d.Run(3);
        Assert.Equal(T0.AddHours(hoursFromNow), data.UNLIMITED_LIFE_ACTIVE_UNTIL);
        Assert.True(data.isUnlimitedLifeActive);
        Assert.Equal(DateTimeText.Write(T0.AddHours(hoursFromNow)), Prefs.GetString("UNLIMITED_LIFE_ACTIVE_UNTIL"));
        Assert.Equal(DateTimeText.Write(T0.AddHours(hoursFromNow)), Core.UserData(data.playerPlayfabID)["UNLIMITED_LIFE_ACTIVE_UNTIL"]);
        // The timer counts in seconds: 27 h must show as 97,200.
        Assert.Equal(hoursFromNow * 3600, GameManager.instance.timeRemaining);
        Assert.Equal("UnlimitedLife", (string)ServerTimes.Last()["request"]!);
        Assert.Equal(0, PlayfabManager.PendingUnlimitedHours);
    }

    [Fact]
    public void A_grant_whose_server_time_fails_waits_for_the_next_server_time()
    {
        var pm = StartOnMap("ExecuteCloudScript=error:InternalServerError@2");
        var data = pm.playerData;
        InAppPurchaseManager.instance.lastUnlimitedLifeHours = 6;
        pm.GiveUnlimitedLifeToPlayer();
        _d.Run(3);
        Assert.True((bool)ServerTimes.Last()["error"]!);
        Assert.Equal(6, PlayfabManager.PendingUnlimitedHours);
        Assert.Null(data.UNLIMITED_LIFE_ACTIVE_UNTIL);

        // The next server time (the focus regained) brings the period.
        _d.Device.Session!.Scene.SendApplicationFocus(false);
        _d.Device.Session!.Scene.SendApplicationFocus(true);
        _d.Run(3);
        Assert.Equal(T0.AddHours(6), data.UNLIMITED_LIFE_ACTIVE_UNTIL);
        Assert.True(data.isUnlimitedLifeActive);
        Assert.Equal(0, PlayfabManager.PendingUnlimitedHours);
    }

    [Fact]
    public void Closing_the_daily_bonus_without_a_pick_schedules_the_reminder_and_stores_no_time()
    {
        var pm = StartOnMap();
        var bm = ButtonManager.instance;
        string before = pm.playerData.LAST_PRIZE_TIME!;
        string backendBefore = Core.UserData(pm.playerData.playerPlayfabID)["LAST_PRIZE_TIME"];
        bm.isDailyBonusCardClicked = false;
        // The clock moves before the close, so a prize time wrongly taken at closing would differ
        // from the stored one in the player data and on the backend.
        _clock.Now = T0.AddHours(30);
        pm.GetDailyBonus();
        _d.Run(3);
        Assert.Equal(before, pm.playerData.LAST_PRIZE_TIME);
        Assert.Equal(backendBefore, Core.UserData(pm.playerData.playerPlayfabID)["LAST_PRIZE_TIME"]);
        Assert.DoesNotContain(ServerTimes, o => (string)o["request"]! == "DailyPrize");
        var reminder = JsonNode.Parse(Prefs.GetString(LocalNotificationManager.DailyPrizeKey))!;
        // The reminder falls two minutes after the next bonus is due, counted from the moment of
        // closing: with a reset of 86,400 s that is T0 + 30 h + 24 h + 120 s.
        Assert.Equal(DateTimeText.Write(T0.AddHours(30).AddSeconds(pm.DAILY_PRIZE_RESET_IN_SECONDS + 120)), (string)reminder["at"]!);
        Assert.Equal(ButtonManager.Localized("Günlük Hediye!"), (string)reminder["title"]!);

        // A pick asked for its time when it was made: closing asks nothing more.
        bm.isDailyBonusCardClicked = true;
        pm.GetDailyBonus();
        _d.Run(3);
        Assert.DoesNotContain(ServerTimes, o => (string)o["request"]! == "DailyPrize");
    }

    /// <summary>
    /// Parameter_n is the amount of the card named n, so card 3 grants 4 and card 0 grants 1.
    /// Changing a number here changes the texts and counts expected below.
    /// </summary>
    private const string BonusTitleData =
        "{\"DAILY_BONUS_PARAMETERS\":{\"Parameter_0\":1,\"Parameter_1\":2,\"Parameter_2\":3,\"Parameter_3\":4,\"Parameter_4\":5,\"Parameter_5\":6,\"Parameter_6\":7,\"Parameter_7\":1}}";

    /// <summary>The account is made at T0; the next start, 30 hours later, finds the daily bonus due.</summary>
    private PlayfabManager StartWithBonusDue()
    {
        File.WriteAllText(Path.Combine(_folder.Path, "title-data.json"), BonusTitleData);
        Start();
        _clock.Now = T0.AddHours(30);
        return Start();
    }

    /// <summary>
    /// Cards are looked up by name because their places are shuffled; Single fails if a name is
    /// missing or doubled.
    /// </summary>
    private static Transform DailyCard(string name) => ButtonManager.instance.dailyBonusCardList.Single(c => c.Name == name);

    private static string DailyText(string name)
    {
        var bm = ButtonManager.instance;
        // The card list and the text list run in parallel, so a card's index in one finds its text
        // in the other.
        return bm.dailyBonusCardListText[bm.dailyBonusCardList.IndexOf(DailyCard(name))].Text;
    }

    [Fact]
    public void A_due_bonus_at_login_shows_the_icon_and_the_panel_with_the_amounts()
    {
        StartWithBonusDue();
        var bm = ButtonManager.instance;
        Assert.True(bm.dailyBonusButton!.ActiveSelf);
        Assert.True(bm.dailyBonusButtonButton!.Interactable);
        Assert.True(bm.IsShown(bm.dailyBonusPanel));
        Assert.Equal("x4", DailyText("3"));
        Assert.Equal("x1", DailyText("0"));
        Assert.Equal(ButtonManager.Localized("textList_8"), DailyText("7"));
        Assert.All(bm.dailyBonusCardList, c =>
        {
            Assert.Same(bm.hiddenDailyCardSprite, c.GetComponent<Image>()!.Sprite);
            Assert.False(c.GetChild(0).GameObject.ActiveSelf);
        });
        Assert.False(bm.claimRewardBtn!.GameObject.ActiveSelf);
        // The places are shuffled, the names keep their prizes: every place holds one card.
        Assert.Equal(Enumerable.Range(0, 8), bm.dailyBonusCardList.Select(c => c.GetSiblingIndex()).Order());
    }

    /// <summary>
    /// The count rises in the click itself, before any frame runs; the frames afterwards bring the
    /// opened card, the claim button and the server's time. Card 4 would add to the second
    /// power-up, so that count staying put shows the second click was ignored.
    /// </summary>
    [Fact]
    public void A_pick_grants_at_once_records_the_prize_time_and_a_second_pick_grants_nothing()
    {
        var pm = StartWithBonusDue();
        var bm = ButtonManager.instance;
        var data = pm.playerData;
        int dynamite = (int)data.playerPowerUps[0].count, dart = (int)data.playerPowerUps[1].count;
        _d.Device.TraceLines.Clear();

        DailyCard("3").GetComponent<Button>()!.Click();
        Assert.Equal(dynamite + 4, (int)data.playerPowerUps[0].count);
        _d.Run(30);
        Assert.Same(bm.openedDailyCardSprite, DailyCard("3").GetComponent<Image>()!.Sprite);
        Assert.True(DailyCard("3").GetChild(0).GameObject.ActiveSelf);
        Assert.Equal("x4", DailyText("3"));
        Assert.True(bm.claimRewardBtn!.GameObject.ActiveSelf);
        var pick = Assert.Single(_d.Events("dailypick"));
        Assert.Equal(("3", "powerup", 0, 4), ((string)pick["card"]!, (string)pick["kind"]!, (int)pick["index"]!, (int)pick["amount"]!));
        // The prize time is the server's, stored at the pick, before any close.
        Assert.Equal(DateTimeText.Write(T0.AddHours(30)), data.LAST_PRIZE_TIME);
        Assert.Equal(DateTimeText.Write(T0.AddHours(30)), Core.UserData(data.playerPlayfabID)["LAST_PRIZE_TIME"]);

        DailyCard("4").GetComponent<Button>()!.Click();
        _d.Run(30);
        Assert.Equal(dart, (int)data.playerPowerUps[1].count);
        Assert.Same(bm.hiddenDailyCardSprite, DailyCard("4").GetComponent<Image>()!.Sprite);
        Assert.Single(_d.Events("dailypick"));
    }

    /// <summary>
    /// The pick stored T0 + 30 h as the prize time. At T0 + 31 h only one hour has passed, so the
    /// restart must offer nothing and leave the boost count as the first pick made it.
    /// </summary>
    [Fact]
    public void A_pick_left_open_by_quitting_is_not_granted_again_at_the_next_start()
    {
        var pm = StartWithBonusDue();
        DailyCard("0").GetComponent<Button>()!.Click();
        _d.Run(30);
        int rockets = (int)pm.playerData.playerBoosts[0].count;

        // Quit with the panel still open, start again an hour later: no bonus is due.
        _clock.Now = T0.AddHours(31);
        pm = Start();
        var bm = ButtonManager.instance;
        Assert.False(bm.IsShown(bm.dailyBonusPanel));
        Assert.False(bm.dailyBonusButton!.ActiveSelf);
        Assert.Equal(rockets, (int)pm.playerData.playerBoosts[0].count);
    }

    [Fact]
    public void Closing_without_a_pick_keeps_the_icon_and_claiming_a_pick_fades_it_out()
    {
        var pm = StartWithBonusDue();
        var bm = ButtonManager.instance;
        // No card has been picked, so this closes the panel and must leave the icon usable for
        // opening it again.
        bm.ClaimDailyBonus();
        _d.Run(30);
        Assert.False(bm.IsShown(bm.dailyBonusPanel));
        Assert.True(bm.dailyBonusButton!.ActiveSelf);

        bm.dailyBonusButtonButton!.Click();
        _d.Run(30);
        Assert.True(bm.IsShown(bm.dailyBonusPanel));
        DailyCard("7").GetComponent<Button>()!.Click();
        _d.Run(30);
        Assert.Contains(pm.inboxMessage_json.notifications, m => m.isFromChestOrDaily);
        bm.claimRewardBtn!.Click();
        // Checked before any frame runs: the icon stops taking clicks at once, although it is
        // hidden only after the fade.
        Assert.False(bm.dailyBonusButtonButton.Interactable);
        _d.Run(30);
        Assert.False(bm.IsShown(bm.dailyBonusPanel));
        Assert.False(bm.dailyBonusButton.ActiveSelf);
    }

    [Fact]
    public void The_offer_button_gives_way_to_the_icon_and_takes_its_place_after_a_claim()
    {
        var pm = StartWithBonusDue();
        var bm = ButtonManager.instance;
        var store = InAppPurchaseManager.instance;
        var offer = store.specialOfferButtonGo!;
        var iconAt = bm.dailyBonusButton!.Transform.LocalPosition;
        offer.SetActive(true);
        // The offer is put exactly where the icon belongs, so opening the icon has to send it back
        // to its first position.
        offer.Transform.LocalPosition = iconAt;
        bm.OpenDailyBonusButton();
        _d.Run(30);
        Assert.Equal(store.specialOfferButtonGoFirstPosition, offer.Transform.LocalPosition);

        // The offer takes the icon's place after the claim while the discount timer is active, so
        // the flag is set before the card is claimed.
        pm.isDiscountTimerActive = true;
        DailyCard("1").GetComponent<Button>()!.Click();
        _d.Run(30);
        bm.claimRewardBtn!.Click();
        _d.Run(60);
        Assert.False(bm.dailyBonusButton.ActiveSelf);
        Assert.Equal(iconAt, offer.Transform.LocalPosition);
    }

    [Fact]
    public void Without_the_bonus_record_the_icon_and_panel_stay_closed()
    {
        var pm = StartOnMap();
        var bm = ButtonManager.instance;
        pm.daily_bonus = null; // a title data without the record
        pm.OpenDailyBonus(panel: true);
        bm.OpenDailyBonusButton();
        _d.Run(3);
        Assert.False(bm.dailyBonusButton!.ActiveSelf);
        Assert.False(bm.IsShown(bm.dailyBonusPanel));
    }

    /// <summary>
    /// With one life per 300 s, 750 s away give two lives and 150 s towards the third. Two lives
    /// become 4, below the limit of 5, and the timer shows the remaining 300 - 150 = 150 s.
    /// </summary>
    [Fact]
    public void Regaining_the_focus_online_counts_the_lives_against_the_time_away()
    {
        File.WriteAllText(Path.Combine(_folder.Path, "title-data.json"), "{\"PLAYFAB_SERVER_SETTINGS\":{\"MAX_LIFE_LIMIT\":5,\"LIFE_RECHARGE_IN_SECONDS\":300}}");
        var pm = StartOnMap();
        var data = pm.playerData;
        // Two lives, the regeneration clock started now; then 750 s away.
        _d.Device.Store("playerLifeStart", "2").Store("playerLife", "2");
        Prefs.SetString("timerStartValue", DateTimeText.Write(T0));
        data.playerLife = data.playerLifeOffline = 2;
        var scene = _d.Device.Session!.Scene;
        scene.SendApplicationFocus(false);
        _clock.Now = T0.AddSeconds(750);
        scene.SendApplicationFocus(true);
        _d.Run(3);
        Assert.Equal("Focus", (string)ServerTimes.Last()["request"]!);
        Assert.Equal(4, data.playerLife);
        Assert.Equal(150, GameManager.instance.timeRemaining);
    }

    [Fact]
    public void A_failed_focus_request_changes_nothing()
    {
        var pm = StartOnMap("ExecuteCloudScript=error:InternalServerError@2");
        var data = pm.playerData;
        _d.Device.Store("playerLifeStart", "2").Store("playerLife", "2");
        Prefs.SetString("timerStartValue", DateTimeText.Write(T0));
        data.playerLife = data.playerLifeOffline = 2;
        int timer = GameManager.instance.timeRemaining;
        var scene = _d.Device.Session!.Scene;
        scene.SendApplicationFocus(false);
        _clock.Now = T0.AddSeconds(3000);
        scene.SendApplicationFocus(true);
        _d.Run(3);
        Assert.True((bool)ServerTimes.Last()["error"]!);
        Assert.Equal(2, data.playerLife);
        Assert.Equal(timer, GameManager.instance.timeRemaining);
        Assert.False(pm.isOfflineLogin);
    }

    [Fact]
    public void A_period_that_ended_while_away_is_over_on_regaining_the_focus()
    {
        var pm = StartOnMap();
        var data = pm.playerData;
        var end = T0.AddHours(1);
        Prefs.SetString("UNLIMITED_LIFE_ACTIVE_UNTIL", DateTimeText.Write(end));
        data.UNLIMITED_LIFE_ACTIVE_UNTIL = end;
        data.isUnlimitedLifeActive = true;
        // The timer is started with the full hour of the period. After the return it must lie
        // within one life recharge, which shows that it no longer counts the ended period.
        GameManager.instance.StartTimer(3600);
        var scene = _d.Device.Session!.Scene;
        scene.SendApplicationFocus(false);
        _clock.Now = T0.AddHours(2);
        scene.SendApplicationFocus(true);
        _d.Run(3);
        Assert.False(data.isUnlimitedLifeActive);
        Assert.InRange(GameManager.instance.timeRemaining, 0, pm.currentServerSettings.LIFE_RECHARGE_IN_SECONDS);
        Assert.False((bool)_d.Events("lives").Last()["unlimited"]!);
    }

    /// <summary>
    /// The two sides are merged at login in both directions: a purchase mark of 1 beats 0, and the
    /// later end beats the earlier. First the device holds 1 and T0 + 5 h, which go to the backend;
    /// then it holds 0 and T0 + 1 h, and the backend's values come back.
    /// </summary>
    [Fact]
    public void A_purchase_mark_on_either_side_stays_and_the_later_unlimited_end_wins()
    {
        var pm = StartOnMap();
        string player = pm.playerData.playerPlayfabID;
        Assert.Equal("0", Core.UserData(player)["IS_PLAYER_PURCHASED_PACKAGE"]);
        // The device bought and has a period the backend has not heard of.
        _d.Device.Store("IS_PLAYER_PURCHASED_PACKAGE", "1");
        Prefs.SetString("UNLIMITED_LIFE_ACTIVE_UNTIL", DateTimeText.Write(T0.AddHours(5)));
        pm = Start();
        Assert.Equal(1, pm.playerData.IsPlayerPurchasedPackage);
        Assert.Equal("1", Core.UserData(player)["IS_PLAYER_PURCHASED_PACKAGE"]);
        Assert.Equal(DateTimeText.Write(T0.AddHours(5)), Core.UserData(player)["UNLIMITED_LIFE_ACTIVE_UNTIL"]);
        Assert.True(pm.playerData.isUnlimitedLifeActive);

        // Now the backend's are the later and the marked: a device that lost both takes them.
        _d.Device.Store("IS_PLAYER_PURCHASED_PACKAGE", "0");
        Prefs.SetString("UNLIMITED_LIFE_ACTIVE_UNTIL", DateTimeText.Write(T0.AddHours(1)));
        pm = Start();
        Assert.Equal(1, pm.playerData.IsPlayerPurchasedPackage);
        Assert.Equal(T0.AddHours(5), pm.playerData.UNLIMITED_LIFE_ACTIVE_UNTIL);
        Assert.Equal(DateTimeText.Write(T0.AddHours(5)), Prefs.GetString("UNLIMITED_LIFE_ACTIVE_UNTIL"));
    }
}
