/*
 * Checks the special offer and the welcome pack at two levels. OfferRuleTests calls the static
 * SpecialOffer rules directly with plain values. OfferTests signs in on a StoreDevice, hands a
 * JSON record to the PlayfabManager as the login would, lets time pass with Run, and reads the
 * panels, texts and trace lines. The levels meet in the error path: a malformed special offer
 * raises a FormatException, which Apply turns into a switched-off offer.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Pellmora.Engine;
using Pellmora.Game.Tests.Online;

namespace Pellmora.Game.Tests.Store;

/// <summary>The offers' plain rules: the countdown text, the prices and the record's switch.</summary>
public sealed class OfferRuleTests
{
    /// <summary>
    /// Fractions are dropped, so 0.4 s reads as zero, and negative time stops at zero. Hours do not
    /// roll over into days: 26 * 3600 + 5 * 60 + 9 seconds read 26:05:09.
    /// </summary>
    [Theory]
    [InlineData(89, "00:01:29")]
    [InlineData(26 * 3600 + 5 * 60 + 9, "26:05:09")]
    [InlineData(50 * 3600, "50:00:00")]
    [InlineData(0.4, "00:00:00")]
    [InlineData(-30, "00:00:00")]
    public void The_countdown_shows_whole_hours_minutes_and_seconds(double seconds, string text) =>
        Assert.Equal(text, SpecialOffer.TimerText(seconds));

    /// <summary>
    /// The former price is the price divided by (1 - rate / 100), to two decimals: 4.99 / 0.6 =
    /// 8.3167 gives 8.32, and 9.99 / 0.01 gives 999.00. A rate of 100 would divide by zero; it
    /// gives null, as do rates above it, negative ones and text that is no number.
    /// </summary>
    [Theory]
    [InlineData("9.99", "50", "USD19.98")]
    [InlineData("4.99", "40", "USD8.32")]
    [InlineData("4.99", "60", "USD12.48")]
    [InlineData("9.99", "0", "USD9.99")]
    [InlineData("9.99", "99", "USD999.00")]
    [InlineData("9.99", "100", null)]
    [InlineData("9.99", "120", null)]
    [InlineData("9.99", "-1", null)]
    [InlineData("9.99", "fifty", null)]
    [InlineData("9.99", "", null)]
    public void The_former_price_needs_a_rate_of_0_to_99(string price, string rate, string? before)
    {
        // The price arrives as text because an attribute argument cannot be a decimal; the
        // invariant culture keeps the point a decimal point on any machine.
        var product = new StoreProduct("special_offer1", decimal.Parse(price, CultureInfo.InvariantCulture), "USD");
        Assert.Equal(before, SpecialOffer.BeforeDiscount(product, rate));
    }

    /// <summary>
    /// Both cultures write a decimal comma, so formatting that followed the current culture would
    /// give 19,98 instead of 19.98.
    /// </summary>
    [Theory]
    [InlineData("tr-TR")]
    [InlineData("de-DE")]
    public void Prices_and_end_times_read_the_same_under_any_culture(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            var product = new StoreProduct("special_offer1", 9.99m, "USD");
            Assert.Equal("USD19.98", SpecialOffer.BeforeDiscount(product, "50"));
            Assert.Equal("USD9.99", SpecialOffer.Discounted(product));
            Assert.True(SpecialOffer.IsSwitchedOn(Record("USD9.99")));
            Assert.True(SpecialOffer.TryReadEndTime("2027-06-30T00:00:00Z", out var end));
            Assert.Equal(new DateTimeOffset(2027, 6, 30, 0, 0, 0, TimeSpan.Zero), end);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// Starts from a record that is on and spoils one field per line, so each failure points to one
    /// rule. An empty prize only means off, whereas a malformed one throws, as the next test shows.
    /// </summary>
    [Fact]
    public void A_record_is_off_without_an_end_coins_a_discount_or_its_own_switch()
    {
        Assert.True(SpecialOffer.IsSwitchedOn(Record("USD9.99")));
        Assert.False(SpecialOffer.IsSwitchedOn(Record("USD9.99", end: "")));
        Assert.False(SpecialOffer.IsSwitchedOn(Record("USD9.99", coins: 0)));
        Assert.False(SpecialOffer.IsSwitchedOn(Record("USD9.99", rate: "")));
        Assert.False(SpecialOffer.IsSwitchedOn(Record("USD9.99", active: false)));
        Assert.False(SpecialOffer.IsSwitchedOn(Record("")));
    }

    /// <summary>
    /// "USD9.9" lacks the second decimal, and "USDx.yz" has the right length but no number. Record
    /// holds two packs, so index 2 is the first past the end. Each case must throw FormatException,
    /// the type that Apply catches.
    /// </summary>
    [Theory]
    [InlineData("USD9.9", 0)]
    [InlineData("USDx.yz", 0)]
    [InlineData("USD9.99", 2)]
    [InlineData("USD9.99", -1)]
    public void A_short_prize_or_an_index_past_the_list_is_the_error_path(string prize, int index) =>
        Assert.Throws<FormatException>(() => SpecialOffer.IsSwitchedOn(Record(prize, index: index)));

    /// <summary>
    /// The defaults give a record that is switched on once a good prize is passed. Coins, rate and
    /// prize go into the first pack only, so with index 1 these arguments would not describe the
    /// active pack.
    /// </summary>
    internal static PlayfabManager.JsonSpecialOffer Record(string prize, string end = "2027-06-30T00:00:00Z", int coins = 15000, string rate = "50", bool active = true, int index = 0) => new()
    {
        isOfferActive = active,
        endTime = end,
        activeOfferIndex = index,
        OfferPacks = new()
        {
            new() { coins = coins, discountRate = rate, itemPrize = prize },
            new() { coins = 3000, discountRate = "40", itemPrize = "USD4.99" },
        },
    };
}

/// <summary>The offers on the map after a sign-in: the countdown, the button, both panels and their prices.</summary>
[Collection("Scene")]
public sealed class OfferTests : IDisposable
{
    private readonly StoreDevice _d = new();

    public void Dispose() => _d.Dispose();

    /// <summary>
    /// The end is written relative to the device's clock time, so a negative number of seconds is
    /// an offer that ended before the login. The doubled dollar sign keeps single braces as JSON
    /// and fills in only the doubled ones.
    /// </summary>
    private static string Offer(double secondsAfterLogin, string rate = "50", string prize = "USD9.99", int index = 0) =>
        $$"""
        {"isOfferActive":true,"endTime":"{{DateTimeText.Write(Device.ClockTime.AddSeconds(secondsAfterLogin))}}","activeOfferIndex":{{index}},"offerSpriteIndex":1,
         "OfferPacks":[{"coins":15000,"discountRate":"{{rate}}","itemPrize":"{{prize}}"},{"coins":3000,"discountRate":"40","itemPrize":"USD4.99"}]}
        """;

    /// <summary>
    /// Only FormatException is caught; any other exception from reading the record fails the test.
    /// </summary>
    private void Apply(string? record)
    {
        // As the login completion does: a failure switches the offer off.
        try { _d.Pm.ReadSpecialOffer(record); }
        catch (FormatException) { _d.Pm.SwitchOffSpecialOffer(); }
    }

    /// <summary>
    /// Taken from the trace rather than the labels, so a test can count how often a text was
    /// written and not just see the last one.
    /// </summary>
    private List<string> Texts => _d.Trace("offerTimer").Select(o => (string)o["text"]!).ToList();

    [Fact]
    public void An_end_90_s_after_login_counts_down_from_00_01_29_and_stops_at_00_00_00()
    {
        _d.Start(passed: 5);
        Apply(Offer(90));
        var button = _d.Store.specialOfferButtonGo!;
        Assert.True(button.ActiveSelf);
        // The sprite follows offerSpriteIndex, here 1, while the package shown follows
        // activeOfferIndex, here 0. The different values would expose a mix-up of the two.
        Assert.Same(_d.Store.specialOfferButtonSprites[1], button.GetComponent<Image>()!.Sprite);
        Assert.True(_d.Store.selectPackageGameobjects[0].ActiveSelf);
        Assert.False(_d.Store.selectPackageGameobjects[1].ActiveSelf);
        Assert.Equal("15000", _d.Store.specialOfferCoinTextFront!.Text);
        _d.Run(0.15f);
        Assert.Equal("00:01:29", Texts.Single());
        Assert.True(_d.Pm.isDiscountTimerActive);
        _d.Run(1.2f);
        Assert.True(_d.Shell.IsShown(_d.Store.specialOfferPanel));
        // Together with the 1.35 s already run this passes the 90 s end by over 6 s. Zero must
        // still be written just once, with the timer stopped and the button left in place.
        _d.Run(95);
        Assert.Equal("00:00:00", Texts.Last());
        Assert.Equal(1, Texts.Count(t => t == "00:00:00"));
        Assert.False((bool)_d.Trace("offerTimer").Last()["running"]!);
        Assert.False(_d.Pm.isDiscountTimerActive);
        Assert.True(button.ActiveSelf);
        Assert.Equal("00:00:00", _d.Store.specialOfferButtonTextFront!.Text);
        Assert.Equal("00:00:00", _d.Store.special_offer_remaining_seconds!.Text);
    }

    [Fact]
    public void The_panel_shows_the_store_prices_and_its_buy_button_buys_special_offer1()
    {
        _d.Start(passed: 5);
        Apply(StoreDevice.Title("SPECIAL_OFFER"));
        var prices = _d.Trace("offerPrices").Single();
        Assert.Equal("{\"event\":\"offerPrices\",\"kind\":\"special\",\"before\":\"USD19.98\",\"price\":\"USD9.99\"}", prices.ToJsonString());
        Assert.Equal("USD19.98", _d.Store.beforeDiscountPriceText!.Text);
        Assert.Equal("USD9.99", _d.Store.discountedPriceText!.Text);
        Assert.Equal("USD9.99", _d.Store.discountedPriceTextBG!.Text);
        _d.Run(1.5f);
        Assert.True(_d.Shell.IsShown(_d.Store.specialOfferPanel));

        // The buy button only opens the confirmation; the purchase reaches the backend after the
        // second click. The run in between gives the confirmation time to open.
        StoreDevice.Find(_d.Store.specialOfferPanel!.Transform, "window/buyButton").GetComponent<Button>()!.Click();
        _d.Run(0.5f);
        Assert.True(_d.Shell.IsShown(_d.Store.purchaseConfirm));
        StoreDevice.Find(_d.Store.purchaseConfirm!.Transform, "window/confirmBuy").GetComponent<Button>()!.Click();
        Assert.Equal("special_offer1", (string)_d.Backend.Waiting("purchase").Single().Args[0]!);
    }

    [Fact]
    public void An_offer_that_ended_before_the_login_shows_no_button_and_no_panel()
    {
        _d.Start(passed: 5);
        Apply(Offer(-60));
        _d.Run(2);
        // An ended offer is not a failed one: the record's switch stays on, yet nothing is shown
        // and no countdown starts.
        Assert.True(_d.Pm.special_offer.isOfferActive);
        Assert.False(_d.Store.specialOfferButtonGo!.ActiveSelf);
        Assert.False(_d.Shell.IsShown(_d.Store.specialOfferPanel));
        Assert.Empty(_d.Trace("offerTimer"));
        Assert.False(_d.Pm.isDiscountTimerActive);
    }

    [Theory]
    [InlineData("USD9.9", 0)]
    [InlineData("USD9.99", 2)]
    public void A_short_prize_or_an_index_past_the_list_switches_the_offer_off_and_sends_error_specialOffer(string prize, int index)
    {
        _d.Start(passed: 5);
        // The record reads as valid JSON and has an hour left, so only the prize or the index can
        // be what switches it off.
        Apply(Offer(3600, prize: prize, index: index));
        _d.Run(2);
        Assert.False(_d.Pm.special_offer.isOfferActive);
        Assert.False(_d.Store.specialOfferButtonGo!.ActiveSelf);
        Assert.False(_d.Shell.IsShown(_d.Store.specialOfferPanel));
        Assert.Contains(_d.Events, e => e.Contains("\"error_specialOffer\"", StringComparison.Ordinal));
        Assert.False((bool)_d.Trace("offer").Last()["active"]!);
    }

    /// <summary>
    /// BeforeDiscount has no former price for these rates. The lookup then counts as failed: a log
    /// line is written, the offer is switched off, and no prices are traced.
    /// </summary>
    [Theory]
    [InlineData("100")]
    [InlineData("120")]
    public void A_rate_outside_0_to_99_is_a_failed_price_lookup(string rate)
    {
        _d.Start(passed: 5);
        Apply(Offer(3600, rate: rate));
        _d.Run(2);
        Assert.Contains(_d.Device.LogLines, w => w.Contains("HATA OLUŞTU. 2", StringComparison.Ordinal));
        Assert.False(_d.Pm.special_offer.isOfferActive);
        Assert.Empty(_d.Trace("offerPrices"));
        Assert.False(_d.Shell.IsShown(_d.Store.specialOfferPanel));
        Assert.False(_d.Store.specialOfferButtonGo!.ActiveSelf);
    }

    [Fact]
    public void The_offer_button_takes_the_daily_bonus_icons_place_while_the_icon_is_hidden()
    {
        _d.Start(passed: 5);
        _d.Shell.dailyBonusButton!.SetActive(true);
        Apply(Offer(3600));
        Assert.Equal(ShellPanels.OfferButtonPosition, _d.Store.specialOfferButtonGo!.Transform.LocalPosition);

        _d.Shell.dailyBonusButton.SetActive(false);
        // Applied again because the button's place is checked as the record is read, now with the
        // icon hidden.
        Apply(Offer(3600));
        Assert.Equal(ShellPanels.DailyBonusIconPosition, _d.Store.specialOfferButtonGo.Transform.LocalPosition);
    }

    [Fact]
    public void Focus_regained_restarts_the_countdown_only_for_a_running_record_with_time_left()
    {
        _d.Start(passed: 5);
        // No record: nothing happens (this used to fail).
        _d.Pm.StopTimerForDiscount();
        _d.Pm.CalculateDiscountTimer();
        Assert.False(_d.Pm.isDiscountTimerActive);
        Assert.Empty(_d.Trace("offerTimer"));

        Apply(Offer(3600));
        _d.Run(0.5f);
        _d.Pm.StopTimerForDiscount();
        Assert.False(_d.Pm.IsInvoking(nameof(PlayfabManager.DecreaseTimeAndWriteOnText)));
        _d.Pm.CalculateDiscountTimer();
        Assert.True(_d.Pm.isDiscountTimerActive);
        // A full hour shows again although 0.5 s were run, so the time left is worked out anew
        // from the end time instead of carrying on from the last tick.
        Assert.Equal("01:00:00", Texts.Last());

        // Past the end: no negative time, and the countdown stays stopped.
        Apply(Offer(30));
        _d.Pm.StopTimerForDiscount();
        int before = Texts.Count;
        // The clock now stands 90 s past the login time, 60 s after this offer's end. The restart
        // must write no text and leave the remaining seconds at zero or more.
        DateTimeText.DeviceClock = new FixedClock(Device.ClockTime.AddSeconds(90));
        _d.Pm.CalculateDiscountTimer();
        Assert.False(_d.Pm.isDiscountTimerActive);
        Assert.Equal(before, Texts.Count);
        Assert.True(_d.Pm.totalRemainingSecondsOffer >= 0);
    }

    /// <summary>
    /// 43 levels are not enough and 44 are. The record is read and its prices are traced in both
    /// cases, 4.99 / 0.4 giving 12.48; only the opening of the panel depends on the levels.
    /// </summary>
    [Theory]
    [InlineData(43, false)]
    [InlineData(44, true)]
    public void The_welcome_panel_opens_1_s_after_sign_in_only_past_43_levels(int passed, bool opens)
    {
        _d.Start(passed: passed);
        _d.Pm.ReadWelcomePack(StoreDevice.Title("WELCOME_PACK"));
        Assert.Equal("{\"event\":\"offer\",\"kind\":\"welcome\",\"active\":true}", _d.Trace("offer").Single().ToJsonString());
        Assert.Equal("{\"event\":\"offerPrices\",\"kind\":\"welcome\",\"before\":\"USD12.48\",\"price\":\"USD4.99\"}", _d.Trace("offerPrices").Single().ToJsonString());
        Assert.Equal("3000", _d.Store.welcomeOfferCoinTextFront!.Text);
        Assert.Equal("x3", _d.Store.welcomePackPowerUpAndBoostMultiplierText!.Text);
        Assert.Equal("24H", _d.Store.welcomePackLivesText!.Text);
        _d.Run(0.9f);
        Assert.False(_d.Shell.IsShown(_d.Store.welcomeOfferPanel));
        _d.Run(0.3f);
        Assert.Equal(opens, _d.Shell.IsShown(_d.Store.welcomeOfferPanel));
        // Five more seconds show that a panel held back does not open late and an open one does
        // not close by itself.
        _d.Run(5);
        Assert.Equal(opens, _d.Shell.IsShown(_d.Store.welcomeOfferPanel));
    }

    [Fact]
    public void The_shipped_welcome_pack_grants_three_of_each_item_and_a_day_of_lives()
    {
        _d.Start(passed: 44);
        var pack = _d.Store.Pack(SpecialOffer.Offer2Pack)!;
        Assert.All(pack.Boosts().Concat(pack.PowerUps()), n => Assert.Equal(3, n));
        Assert.Equal(24, pack.LIFE);
        _d.Pm.ReadWelcomePack(StoreDevice.Title("WELCOME_PACK"));
        // The record's coins must match those of the store's pack, or the offer and the pack would
        // disagree; the multiplier of 3 likewise matches the three of each item above.
        Assert.Equal(pack.COIN, _d.Pm.welcomepack_offer!.Coins);
        Assert.Equal(3, _d.Pm.welcomepack_offer.PowerUpAndBoostsMultiplier);
        _d.Run(1.5f);
        StoreDevice.Find(_d.Store.welcomeOfferPanel!.Transform, "window/buyButton").GetComponent<Button>()!.Click();
        _d.Run(0.5f);
        StoreDevice.Find(_d.Store.purchaseConfirm!.Transform, "window/confirmBuy").GetComponent<Button>()!.Click();
        Assert.Equal("special_offer2", (string)_d.Backend.Waiting("purchase").Single().Args[0]!);
    }

    [Fact]
    public void A_welcome_rate_of_100_is_a_failed_price_lookup_and_its_panel_stays_shut()
    {
        _d.Start(passed: 50);
        // The replacement needs the exact spacing of the title text. If it matched nothing, the
        // rate would stay 60, prices would be traced, and the assertions below would fail.
        _d.Pm.ReadWelcomePack(StoreDevice.Title("WELCOME_PACK").Replace("\"discountRate\": \"60\"", "\"discountRate\": \"100\"", StringComparison.Ordinal));
        _d.Run(2);
        Assert.Contains(_d.Device.LogLines, w => w.Contains("HATA OLUŞTU. 2", StringComparison.Ordinal));
        Assert.False(_d.Pm.isWelcomePackOffered);
        Assert.Empty(_d.Trace("offerPrices"));
        Assert.False(_d.Shell.IsShown(_d.Store.welcomeOfferPanel));
    }

    [Fact]
    public void An_unreadable_welcome_pack_is_logged_and_absent()
    {
        _d.Start(passed: 50);
        // Called without a catch, unlike the special offer in Apply: ReadWelcomePack has to deal
        // with bad JSON itself, leaving a null offer and a warning.
        _d.Pm.ReadWelcomePack("{not json");
        _d.Run(2);
        Assert.Null(_d.Pm.welcomepack_offer);
        Assert.Contains(_d.Device.Warnings, w => w.Contains("WELCOME_PACK", StringComparison.Ordinal));
        Assert.False(_d.Shell.IsShown(_d.Store.welcomeOfferPanel));
    }

    /// <summary>
    /// Both panels are open at once at 50 levels. Each press may close one panel only, and the quit
    /// question must not appear while a press still has a panel to close.
    /// </summary>
    [Fact]
    public void Escape_closes_the_welcome_panel_first_then_the_offer_panel_without_the_quit_question()
    {
        _d.Start(passed: 50);
        _d.Pm.ReadWelcomePack(StoreDevice.Title("WELCOME_PACK"));
        Apply(StoreDevice.Title("SPECIAL_OFFER"));
        _d.Run(1.5f);
        Assert.True(_d.Shell.IsShown(_d.Store.welcomeOfferPanel));
        Assert.True(_d.Shell.IsShown(_d.Store.specialOfferPanel));
        Back();
        Assert.False(_d.Shell.IsShown(_d.Store.welcomeOfferPanel));
        Assert.True(_d.Shell.IsShown(_d.Store.specialOfferPanel));
        Back();
        Assert.False(_d.Shell.IsShown(_d.Store.specialOfferPanel));
        Assert.False(_d.Shell.IsShown(_d.Shell.exitGamePanel));
    }

    /// <summary>
    /// The key stays down for one step so that a frame sees the press, and is then released so that
    /// the next call counts as a new one. The second that follows lets the panel finish closing.
    /// </summary>
    private void Back()
    {
        _d.Scene.Input.BackKeyDown();
        _d.Scene.Step();
        _d.Scene.Input.BackKeyUp();
        _d.Run(1);
    }
}
