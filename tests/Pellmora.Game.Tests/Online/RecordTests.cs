/*
 * Checks how JSON texts become typed records: a missing key leaves the value the object was
 * created with, and an unreadable text gives null with a single warning. The logged and the
 * unlogged read are compared so that both report the same problem. Other tests pin the shipped
 * chest odds and show that odds given by the scene replace them. The device collects the warnings
 * and is created anew for each test, so warning counts start from nothing.
 */
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Online;

/// <summary>The records read from title data and the shipped chest odds.</summary>
[Collection("Scene")]
public sealed class RecordTests : IDisposable
{
    private readonly Device _device = new();

    public void Dispose() => _device.Dispose();

    [Fact]
    public void A_settings_record_without_a_key_gives_its_created_value_not_the_device_copy()
    {
        // These stored copies differ from the created values 5 and 300. The running game takes
        // them up as 7 and 60, which lets the record read below show that it does not borrow from
        // them.
        _device.Store("MAX_LIFE_LIMIT_OFFLINE", "7").Store("LIFE_RECHARGE_IN_SECONDS_OFFLINE", "60");
        var pm = _device.Start();
        Assert.Equal((7, 60.0), (pm.currentServerSettings.MAX_LIFE_LIMIT, pm.currentServerSettings.LIFE_RECHARGE_IN_SECONDS));

        var record = TitleData.Read<PlayfabServerSettings>(
            """{ "REQUIRED_COIN_FOR_UNDO": 40, "BOOST_RECHARGE_VALUES": [1, 2, 3], "isFirestoreEnabled": true, "A_LATER_SETTING": { "x": 1 } }""",
            "PLAYFAB_SERVER_SETTINGS")!;

        Assert.Equal((5, 300.0, 10), (record.MAX_LIFE_LIMIT, record.LIFE_RECHARGE_IN_SECONDS, record.LAST_MAP_NUMBER));
        // A key in the text sets its field to 40, while the absent rate stays at 0. An absent
        // array stays null and does not become empty, so code using it must expect null.
        Assert.Equal((40, 0), (record.REQUIRED_COIN_FOR_UNDO, record.UNDO_INCREASE_RATE));
        Assert.Equal(new[] { 1, 2, 3 }, record.BOOST_RECHARGE_VALUES);
        Assert.Null(record.POWERUP_RECHARGE_VALUES);
        Assert.True(record.isFirestoreEnabled);
        Assert.Empty(_device.Warnings); // the key that is not a field is simply ignored
    }

    [Fact]
    public void A_new_settings_object_and_a_new_player_record_hold_their_created_values()
    {
        // The same created values without any JSON, so a changed default shows up here apart from
        // the reading.
        var s = new PlayfabServerSettings();
        Assert.Equal((300.0, 10, 5, 0, 0), (s.LIFE_RECHARGE_IN_SECONDS, s.LAST_MAP_NUMBER, s.MAX_LIFE_LIMIT, s.REQUIRED_COIN_FOR_UNDO, s.AD_OPENING_LEVEL));
        Assert.Null(s.BOOST_RECHARGE_VALUES);
        var p = new PlayfabPlayerData();
        Assert.Equal("", p.takenChestIndexes);
        Assert.Equal((0, 0, 0), (p.playerLife, p.playerVirtualCurrency, p.IsPlayerPurchasedPackage));
    }

    /// <summary>
    /// A missing or null list gives an empty list, so callers can count it without a null check. A
    /// null entry is left out: the last case holds two entries and gives 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "notifications": [] }""", 0)]
    [InlineData("""{ "notifications": null }""", 0)]
    [InlineData("""{ }""", 0)]
    [InlineData("""{ "notifications": [ { "ID": "7", "title_EN": "Hello", "description_EN": "Welcome" }, null ] }""", 1)]
    public void An_inbox_record_gives_the_messages_it_holds(string json, int count)
    {
        var inbox = TitleData.Read<PlayfabManager.InboxMessage>(json, "INBOX_NOTIFICATIONS")!;
        Assert.Equal(count, inbox.notifications.Count);
        // The empty cases have no first message to look at.
        if (count == 0) return;
        var m = inbox.notifications[0];
        Assert.Equal(("7", "Hello", "Welcome"), (m.ID, m.title_EN, m.description_EN));
        Assert.False(m.isFromChestOrDaily);
        Assert.Null(m.title_TR);
    }

    [Fact]
    public void A_daily_bonus_record_gives_0_for_a_missing_card()
    {
        var bonus = TitleData.Read<PlayfabManager.DAILY_BONUS_PARAMETERS>("""{ "Parameter_0": 50, "Parameter_7": 1 }""", "DAILY_BONUS_PARAMETERS")!;
        Assert.Equal((50, 0, 1), (bonus.Parameter_0, bonus.Parameter_3, bonus.Parameter_7));
    }

    /// <summary>
    /// The cases are a number written as text, a fraction for a whole number, a text cut off early,
    /// an array in place of an object, and no text. None of them gives a partly filled record.
    /// </summary>
    [Theory]
    [InlineData("""{ "MAX_LIFE_LIMIT": "5" }""")]
    [InlineData("""{ "MAX_LIFE_LIMIT": 5.5 }""")]
    [InlineData("""{ "MAX_LIFE_LIMIT": """)]
    [InlineData("[]")]
    [InlineData("")]
    public void A_record_that_cannot_be_read_gives_none_and_one_warning_naming_it(string json)
    {
        Assert.Null(TitleData.Read<PlayfabServerSettings>(json, "PLAYFAB_SERVER_SETTINGS"));
        Assert.Contains("PLAYFAB_SERVER_SETTINGS", Assert.Single(_device.Warnings));
    }

    [Theory]
    [InlineData("", "is empty")]
    [InlineData("  ", "is empty")]
    [InlineData("null", "holds no record")]
    [InlineData("[]", "cannot be read: ")]
    [InlineData("""{ "MAX_LIFE_LIMIT": "5" }""", "cannot be read: ")]
    public void Reading_without_the_log_says_what_the_logged_read_would_have_logged(string json, string problem)
    {
        // The unlogged read hands its problem back and must leave the warnings empty, so the one
        // warning found at the end comes from the logged read.
        Assert.Null(TitleData.TryRead<PlayfabServerSettings>(json, out var said));
        // Only the start is compared, because "cannot be read: " is followed by details of the
        // failure.
        Assert.StartsWith(problem, said);
        Assert.Empty(_device.Warnings);

        Assert.Null(TitleData.Read<PlayfabServerSettings>(json, "PLAYFAB_SERVER_SETTINGS"));
        // The logged text is the record's name followed by the same problem, for example "Title
        // data 'PLAYFAB_SERVER_SETTINGS' is empty".
        Assert.Equal("Title data 'PLAYFAB_SERVER_SETTINGS' " + said, Assert.Single(_device.Warnings));
    }

    [Fact]
    public void Reading_a_good_record_without_the_log_gives_it_and_no_problem()
    {
        var record = TitleData.TryRead<PlayfabServerSettings>("""{ "MAX_LIFE_LIMIT": 7 }""", out var problem);
        Assert.Null(problem);
        Assert.Equal(7, record!.MAX_LIFE_LIMIT);
    }

    [Fact]
    public void The_shipped_chest_odds_hold_one_record_of_every_band()
    {
        // The coin percentages add up to 70, the boosts to 60 and the last five to 70. That makes
        // 200 in all, so the numbers are not one split of 100.
        var odds = TitleData.Read<ChestPacks>(ResourceStore.LoadText("CHEST_INFO"), "CHEST_INFO")!.chestpacks!;
        Assert.Equal(new[] { 30, 20, 10, 5, 5 }, new[] { odds.COIN_1_PERCENTAGE, odds.COIN_2_PERCENTAGE, odds.COIN_3_PERCENTAGE, odds.COIN_4_PERCENTAGE, odds.COIN_5_PERCENTAGE });
        Assert.Equal(new[] { 50, 100, 200, 300, 500 }, new[] { odds.COIN_1_VALUE, odds.COIN_2_VALUE, odds.COIN_3_VALUE, odds.COIN_4_VALUE, odds.COIN_5_VALUE });
        Assert.Equal(new[] { 20, 20, 20 }, new[] { odds.BOOST_ROCKET_PERCENTAGE, odds.BOOST_BOMB_PERCENTAGE, odds.BOOST_JOKER_PERCENTAGE });
        Assert.Equal(new[] { 15, 15, 15, 15, 10 }, new[] { odds.DYNAMITE_PERCENTAGE, odds.DART_PERCENTAGE, odds.FIRE_PERCENTAGE, odds.WIND_PERCENTAGE, odds.LIFE_PERCENTAGE });
    }

    [Fact]
    public void Chest_odds_supplied_by_the_scene_are_used_instead_of_the_shipped_ones()
    {
        var session = new GameSession();
        // Set after the session has created the manager but before the first step, by the end of
        // which the odds have been read. The 99 differs from the shipped 10, so it can only come
        // from this text.
        PlayfabManager.instance.chest_Info = """{ "chestpacks": { "LIFE_PERCENTAGE": 99 } }""";
        session.Step();
        Assert.Equal(99, PlayfabManager.instance.chestpacks_json!.chestpacks!.LIFE_PERCENTAGE);
    }
}
