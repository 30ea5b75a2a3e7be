/*
 * Tests how a chest roll picks a reward, and how rewards and used items change the stored counts.
 * ChestRollTests calls the static Band function with plain numbers. ChestAndItemTests starts a
 * device, replaces the chest odds with shares of 100 percent so that the outcome does not depend
 * on chance, and opens chests through TakeChest. Results are read from the player data, the
 * preferences, the trace lines and the chest panel. A scripted backend records calls, which lets
 * one test show what is not sent.
 */
using System.Text.Json.Nodes;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Online;

public sealed class ChestRollTests
{
    /// <summary>
    /// Band adds the shares up and takes the first sum the roll does not exceed. Here the sums are
    /// 20 and 50: roll 20 falls in the first band, 21 and 50 in the second, and 51 is beyond both
    /// and wins nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(20, 100)]
    [InlineData(21, 200)]
    [InlineData(50, 200)]
    [InlineData(51, 0)]
    [InlineData(100, 0)]
    public void Bands_of_20_and_30_percent(int roll, int coins)
    {
        int band = PlayfabManager.Band(roll, 20, 30, 0, 0, 0);
        Assert.Equal(coins, band switch { 0 => 100, 1 => 200, _ => 0 });
    }

    [Fact]
    public void Bands_summing_to_60_give_nothing_above_it_and_a_zero_band_wins_only_as_the_first_at_0()
    {
        // The sums are 10, 30 and 60, so 60 is the last winning roll and anything above returns
        // -1.
        for (int r = 61; r <= 100; r++) Assert.Equal(-1, PlayfabManager.Band(r, 10, 20, 30));
        Assert.Equal(2, PlayfabManager.Band(60, 10, 20, 30));
        // A roll of 0 does not exceed a first sum of 0, so even an empty first band takes it; roll
        // 1 moves on to the second band.
        Assert.Equal(0, PlayfabManager.Band(0, 0, 50));
        Assert.Equal(1, PlayfabManager.Band(1, 0, 50));
        // The sums are 50, 50 and 100. The middle band would need a roll above 50 and at most 50,
        // so no roll reaches it.
        for (int r = 0; r <= 100; r++) Assert.NotEqual(1, PlayfabManager.Band(r, 50, 0, 50));
    }
}

[Collection("Scene")]
public sealed class ChestAndItemTests : IDisposable
{
    private readonly Device _device = new();
    private readonly ScriptedBackend _backend = new();

    public void Dispose() => _device.Dispose();

    /// <summary>
    /// The odds and the earned count are set after the device starts, because the bootstrap fills
    /// in its own chest odds. The trace is cleared last, so that lines from start-up and sign-in do
    /// not mix with those of the test. A chest opens when its index is below earned.
    /// </summary>
    private PlayfabManager Start(ChestPacksContent odds, int earned, bool online = false)
    {
        var pm = _device.Start();
        pm.chestpacks_json = new ChestPacks { chestpacks = odds };
        pm.playerData.maxEarnedChestIndex = earned;
        if (online)
        {
            _backend.SignIn(pm);
        }
        _device.TraceLines.Clear();
        return pm;
    }

    /// <summary>
    /// Parses each line as a JSON object and keeps those whose event field equals the kind, in the
    /// order written.
    /// </summary>
    private List<JsonObject> Lines(string kind) =>
        _device.TraceLines.Select(l => JsonNode.Parse(l)!.AsObject()).Where(o => (string?)o["event"] == kind).ToList();

    private static readonly ChestPacksContent CoinsOnly = new() { COIN_1_PERCENTAGE = 100, COIN_1_VALUE = 100 };

    [Fact]
    public void A_chest_opens_once_then_shows_the_notice()
    {
        var pm = Start(CoinsOnly, earned: 1);
        int coins = pm.playerData.playerVirtualCurrency;
        pm.TakeChest(0);
        // The second call must take the other path: no coins, a trace line with opened false, and
        // the notice instead of a reward.
        pm.TakeChest(0);
        Assert.Equal("0,", Prefs.GetString("TAKEN_CHEST_INDEXES")); // plain
        Assert.Equal(coins + 100, pm.playerData.playerVirtualCurrency); // one reward
        Assert.Equal(2, Lines("chest").Count);
        Assert.Equal("{\"event\":\"chest\",\"index\":0,\"opened\":true,\"coins\":100,\"boosts\":[0,0,0],\"powerups\":[0,0,0,0],\"lives\":0}", _device.TraceLines.First(l => l.Contains("\"chest\"")));
        Assert.Equal("{\"event\":\"chest\",\"index\":0,\"opened\":false}", _device.TraceLines.Last(l => l.Contains("\"chest\"")));
        _device.Session!.Scene.StepFrames(2);
        Assert.True(ButtonManager.instance.chestPanelNotification!.ActiveSelf);
        Assert.Equal("You have already opened this chest.", ButtonManager.instance.chestNotificationText!.Text);
        Assert.Equal(0, pm.playerData.lastOpenedChestIndex);
    }

    [Fact]
    public void A_chest_not_yet_earned_does_nothing()
    {
        // With two chests earned, indexes 0 and 1 can be opened; 2 is the first one out of reach.
        var pm = Start(CoinsOnly, earned: 2);
        pm.TakeChest(2);
        Assert.Equal("", Prefs.GetString("TAKEN_CHEST_INDEXES"));
        Assert.Empty(Lines("chest"));
        Assert.False(ButtonManager.instance.chestPanel!.ActiveSelf);
    }

    [Fact]
    public void Rocket_and_dynamite_are_stored_and_mark_a_purchaser_without_sending_them()
    {
        // Boosts and power-ups are rolled apart, so two shares of 100 give both items from one
        // chest. Being signed in matters: offline, the absence of backend calls would prove
        // nothing.
        var pm = Start(new ChestPacksContent { BOOST_ROCKET_PERCENTAGE = 100, DYNAMITE_PERCENTAGE = 100 }, earned: 1, online: true);
        pm.TakeChest(0);
        Assert.Equal("4,3,3", Device.Stored("PLAYER_BOOSTS"));
        Assert.Equal("4,3,3,3", Device.Stored("PLAYER_POWER_UPS"));
        Assert.Equal("1", Device.Stored("IS_PLAYER_PURCHASED_PACKAGE"));
        Assert.DoesNotContain(_backend.Calls, c => c.Data is not null && c.Data.ContainsKey("PLAYER_BOOSTS"));
        Assert.Empty(_backend.CoinCalls);
        var items = Lines("items").Last();
        Assert.Equal("[4,3,3]", items["boosts"]!.ToJsonString());
        // The chest panel's slots: the rocket, then the dynamite; the third stays empty.
        var slots = ButtonManager.instance.chestRewardGameobjects;
        // In a reward slot, child 0 carries the picture and child 1 the count.
        Assert.Same(ButtonManager.instance.levelPanelBoostSprites[0], slots[0]!.Transform.GetChild(0).GetComponent<Image>()!.Sprite);
        Assert.Same(ButtonManager.instance.powerUpSprites[0], slots[1]!.Transform.GetChild(0).GetComponent<Image>()!.Sprite);
        Assert.Equal("1", slots[1]!.Transform.GetChild(1).GetComponent<Label>()!.Text);
        Assert.False(slots[2]!.ActiveSelf);
    }

    [Fact]
    public void The_life_band_leaves_one_free_lives_message_and_the_lives_as_they_are()
    {
        var pm = Start(new ChestPacksContent { LIFE_PERCENTAGE = 100 }, earned: 1);
        int lives = pm.playerData.playerLife;
        pm.TakeChest(0);
        // The 5 lives are noted as added but handed out through an inbox message, so the player's
        // own count must not move.
        Assert.Equal(5, pm.playerData.life_added);
        Assert.Equal("Fill your lives for free!", Assert.Single(pm.claimLifeMessages).title_EN);
        Assert.Equal("1", Device.Stored("NON_CLAIMED_LIFE_MESSAGES"));
        Assert.Equal(lives, pm.playerData.playerLife);
    }

    /// <summary>
    /// A count of -1 is left alone in both directions. Otherwise the number is added or subtracted:
    /// 2 + 3 gives 5, while 1 - 2 would be -1 and is held at 0, so a decrease cannot turn a stock
    /// into the special value.
    /// </summary>
    [Theory]
    [InlineData("-1,3,3", true, 3, "-1,3,3")]   // a stock that use does not consume stays so
    [InlineData("-1,3,3", false, 1, "-1,3,3")]
    [InlineData("1,3,3", false, 2, "0,3,3")]    // a decrease stops at 0
    [InlineData("0,3,3", false, 1, "0,3,3")]
    [InlineData("2,3,3", true, 3, "5,3,3")]
    public void A_rocket_count_changes(string stored, bool increase, int n, string expected)
    {
        _device.Store("PLAYER_BOOSTS", stored);
        var pm = _device.Start();
        pm.playerData.UpdatePlayerBoost(0, increase, n, false);
        Assert.Equal(expected, Device.Stored("PLAYER_BOOSTS"));
        // Memory and storage are both checked, as an update that reached just one of them would
        // show up only after the next start.
        Assert.Equal(expected, PlayfabPlayerData.ItemCountList(pm.playerData.playerBoosts));
    }

    [Fact]
    public void A_power_up_used_is_stored_and_traced_and_an_unknown_index_changes_nothing()
    {
        var pm = _device.Start();
        _device.TraceLines.Clear();
        pm.playerData.UpdatePlayerPowerUp(1, false, 1, false);
        Assert.Equal("3,2,3,3", Device.Stored("PLAYER_POWER_UPS"));
        Assert.Equal("{\"event\":\"items\",\"boosts\":[3,3,3],\"powerups\":[3,2,3,3]}", Assert.Single(_device.TraceLines, l => l.Contains("\"event\":\"items\"")));
        // There are four power-ups, so index 7 matches none; the call must return without an
        // exception and leave the counts alone.
        pm.playerData.UpdatePlayerPowerUp(7, true, 1, false);
        Assert.Equal("3,2,3,3", Device.Stored("PLAYER_POWER_UPS"));
    }
}
