/*
 * Checks how the item buttons look and act on the level panel, the level-failed panel and in a
 * level: locked, buyable, counted, selected or unlimited. A test sets passed levels and stock
 * through Player, has PlayfabManager redraw, and reads the looks from the last itemButtons event.
 * The redraw has to follow any change of the data, since setting stock does not update the buttons
 * by itself. Buying tests go through the button clicks, and the last test fills the chest's reward
 * slots.
 */
using System.Globalization;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Shell;

/// <summary>The ten item buttons' looks, the booster choice, buying items for coins and the chest's reward slots.</summary>
[Collection("Scene")]
public sealed class ItemButtonTests : IDisposable
{
    private readonly MapBoard _m = new();

    public void Dispose()
    {
        // The event outlives the fixture, so a handler left on it would be called during later
        // tests. Removing one that was never added does nothing.
        EventLog.LineWritten -= OnItemEvent;
        _m.Dispose();
    }

    private PlayfabManager Pm => PlayfabManager.instance;
    private ButtonManager Bm => ButtonManager.instance;

    /// <summary>Map 1 with <paramref name="passed"/> levels passed and the stock given.</summary>
    private void Player(int passed, string boosts = "3,3,3", string powerUps = "3,3,3,3")
    {
        // Writes the passed levels followed by one open level: for 5 the record is five passed
        // entries and a 0.
        _m.Records(MapBoard.Record(MapBoard.Passed(passed, "3") + ",0"));
        _m.Player.playerBoosts = Counts(boosts);
        _m.Player.playerPowerUps = Counts(powerUps);
        // No level is selected, so the lock on levels 1 to 3 does not hide what passed levels and
        // stock decide.
        _m.Map.selectedLevelIndex = -1;
    }

    /// <summary>
    /// Pairs a count with its position: "3,0,3" gives (0, 3), (1, 0), (2, 3).
    /// </summary>
    private static List<(int index, float count)> Counts(string list) =>
        list.Split(',').Select((c, i) => (i, float.Parse(c, CultureInfo.InvariantCulture))).ToList();

    /// <summary>
    /// An event carries the looks of both groups, so one field can be read even when the other
    /// group was redrawn last.
    /// </summary>
    private string[] LastLooks(string field) =>
        _m.Events("itemButtons").Last()[field]!.AsArray().Select(n => (string)n!).ToArray();

    /// <summary>
    /// The count is drawn by the label on the badge's first child.
    /// </summary>
    private static string Badge(Image? badge) => badge!.Transform.GetChild(0).GetComponent<Label>()!.Text;

    /// <summary>
    /// The lock comes before the stock: at 6 passed the second booster has none left and still
    /// shows locked, and at 10 it shows plus. The stock decides only once the item is open.
    /// </summary>
    [Theory]
    [InlineData(5, "3,3,3", "locked,locked,locked", "3,locked,locked,locked")]       // the rocket unlocks at 6
    [InlineData(6, "3,0,3", "3,locked,locked", "3,locked,locked,locked")]
    [InlineData(10, "3,0,3", "3,plus,locked", "3,3,locked,locked")]
    [InlineData(16, "120,99,0", "120,99,plus", "3,3,3,3")]
    public void Each_button_shows_locked_plus_or_its_count_from_the_passed_levels_and_the_stock(int passed, string boosts, string expectedBoosts, string expectedPowerUps)
    {
        Player(passed, boosts);
        Pm.UpdateBoostsView();
        Pm.UpdatePowerUpsView();
        Assert.Equal(expectedBoosts.Split(','), LastLooks("boosts"));
        Assert.Equal(expectedPowerUps.Split(','), LastLooks("powerups"));
        // The level panel and the level-failed panel are kept alike.
        for (int i = 0; i < 3; i++)
        {
            bool locked = expectedBoosts.Split(',')[i] == "locked";
            // A locked button hides its badge and swaps its background for a lock picture, so both
            // have to be checked.
            Assert.Equal(!locked, Bm.boosts[i]!.GameObject.ActiveSelf);
            Assert.Equal(!locked, Bm.failedPanelBoosts[i]!.GameObject.ActiveSelf);
            Assert.Same(locked ? Bm.lockedBoostSprites[i] : Bm.normalButtonBackground, Bm.failedPanelBoostsButtons[i]!.GetComponent<Image>()!.Sprite);
        }
    }

    /// <summary>
    /// 99 and 100 enclose the point where the font drops from 60 to 35.
    /// </summary>
    [Theory]
    [InlineData(120, 35)]
    [InlineData(100, 35)]
    [InlineData(99, 60)]
    [InlineData(1, 60)]
    public void A_three_digit_count_is_drawn_smaller(int count, int fontSize)
    {
        Player(20, $"{count},3,3");
        Pm.UpdateBoostsView();
        var label = Bm.boosts[0]!.Transform.GetChild(0).GetComponent<Label>()!;
        Assert.Equal(count.ToString(CultureInfo.InvariantCulture), label.Text);
        Assert.Equal(fontSize, label.FontSize);
    }

    [Fact]
    public void A_locked_booster_or_power_up_says_it_comes_later_on_the_tutorial_popup()
    {
        Player(5);
        Pm.UpdateBoostsView();
        Pm.UpdatePowerUpsView();
        Bm.boostsButtons[0]!.Click();
        _m.B.Run(0.4f);
        var t = TutorialManager.instance;
        Assert.True(Bm.IsShown(t.tutorialPanel));
        Assert.Equal("This booster will be available later.", t.tutorialText!.Text);
        // Both messages use the same popup, so it is closed before the power-up is tried.
        t.tutorialPanelOkButton!.Click();
        _m.B.Run(0.6f);
        Assert.False(Bm.IsShown(t.tutorialPanel));
        Bm.powerUpButtons[1]!.Click();
        _m.B.Run(0.4f);
        Assert.Equal("This power-up will be available later.", t.tutorialText.Text);
    }

    [Fact]
    public void On_levels_1_to_3_all_ten_buttons_are_locked_whatever_the_stock()
    {
        // With 30 levels passed and 3 of each item, nothing but the selected level can lock the
        // buttons.
        Player(30);
        // The index is zero-based: 2 is level 3, the last that locks, and 4 below is level 5.
        _m.Map.selectedLevelIndex = 2;
        Pm.UpdateBoostsView();
        Pm.UpdatePowerUpsView();
        Assert.All(LastLooks("boosts"), l => Assert.Equal("locked", l));
        Assert.All(LastLooks("powerups"), l => Assert.Equal("locked", l));
        _m.Map.selectedLevelIndex = 4;
        Pm.UpdateBoostsView();
        Assert.Equal(new[] { "3", "3", "3" }, LastLooks("boosts"));
    }

    [Fact]
    public void A_tutorial_level_locks_the_boosters_a_missing_entry_leaves_them()
    {
        Player(4);
        _m.Map.selectedLevelIndex = 5;
        // Four passed levels would leave the boosters locked; without opening levels they show
        // their stock, and the later lock can come just from the tutorial.
        Pm.boostOpeningLevel.Clear();                                     // every booster unlocked
        Pm.UpdateBoostsView();
        Assert.Equal(new[] { "3", "3", "3" }, LastLooks("boosts"));
        Pm.DisableBoostIfSelectedLevelIsTutorial(5);                       // level 5 carries a tutorial
        Assert.All(LastLooks("boosts"), l => Assert.Equal("locked", l));
        // Draws the unlocked looks again and counts the events, so that the two calls below can be
        // shown to write none.
        Pm.UpdateBoostsView();
        int lines = _m.Events("itemButtons").Count;
        Pm.DisableBoostIfSelectedLevelIsTutorial(7);                       // no tutorial
        Pm.DisableBoostIfSelectedLevelIsTutorial(99);                      // not on the active map
        Assert.Equal(lines, _m.Events("itemButtons").Count);
    }

    /// <summary>
    /// The expected looks run in the order dynamite, dart, fire, wind. In the first row 4 passed
    /// levels would lock them all, yet dynamite and wind show 3; fire stays locked there and shows
    /// its stock at 12.
    /// </summary>
    [Theory]
    [InlineData("dart", 4, "3,∞,locked,3")]              // fire keeps its own look; wind shows its stock, locked or not
    [InlineData("dart", 12, "3,∞,3,3")]
    [InlineData("dynamite", 0, "∞,3,3,3")]               // the others show their stock, locked or not
    [InlineData("fire", 0, "locked,3,∞,3")]              // dynamite only when unlocked
    [InlineData("wind", 8, "3,3,locked,∞")]
    public void A_power_up_tutorial_shows_its_power_up_unlimited(string kind, int passed, string expected)
    {
        Player(passed);
        var t = TutorialManager.instance;
        t.tutorialContent.tutorials = new List<TutorialPacksContent>
        {
            new() { isTutorialActive = true, isDynamiteTutorial = kind == "dynamite", isDartTutorial = kind == "dart", isFireTutorial = kind == "fire", isWindTutorial = kind == "wind" },
        };
        // Points at the single entry set above; the flag on the next line makes the redraw heed
        // it.
        t.currentActiveTutorial = 0;
        t.anyActiveTutorials = true;
        Pm.UpdatePowerUpsView();
        Assert.Equal(expected.Split(','), LastLooks("powerups"));
        t.anyActiveTutorials = false;
    }

    [Fact]
    public void Selecting_then_deselecting_a_booster_mirrors_both_panels_and_leaves_the_choice_as_before()
    {
        Player(20);
        // Booster 2 is chosen beforehand to show that picking and dropping booster 0 leaves other
        // choices alone.
        _m.Player.selectedBoostIndexesForLevel = new List<int> { 2 };
        Pm.UpdateBoostsView();
        Assert.Equal(new[] { "3", "3", "selected" }, LastLooks("boosts"));
        Bm.boostsButtons[0]!.Click();
        // A new choice is added at the end, so the order is that of choosing, not of the index.
        Assert.Equal(new List<int> { 2, 0 }, _m.Player.selectedBoostIndexesForLevel);
        Assert.Equal("", Badge(Bm.failedPanelBoosts[0]));
        Assert.Same(Bm.selectedBoostSprite, Bm.failedPanelBoosts[0]!.Sprite);
        Assert.Same(Bm.activeButtonBackground, Bm.failedPanelBoostsButtons[0]!.GetComponent<Image>()!.Sprite);
        Bm.failedPanelBoostsButtons[0]!.Click();                            // the other panel's button takes it back
        Assert.Equal(new List<int> { 2 }, _m.Player.selectedBoostIndexesForLevel);
        // The count is back at 3: choosing a booster takes nothing from the stock.
        Assert.Equal("3", Badge(Bm.boosts[0]));
        Assert.Same(Bm.normalButtonBackground, Bm.boostsButtons[0]!.GetComponent<Image>()!.Sprite);
        Assert.Equal(new[] { "3", "3", "selected" }, LastLooks("boosts"));
    }

    [Fact]
    public void A_missing_choice_means_none_chosen_and_a_new_player_starts_with_none()
    {
        Assert.Empty(new PlayfabPlayerData().selectedBoostIndexesForLevel);
        Player(20);
        // A null list has to be drawn like an empty one, without an exception.
        _m.Player.selectedBoostIndexesForLevel = null!;
        Pm.UpdateBoostsView();
        Assert.Equal(new[] { "3", "3", "3" }, LastLooks("boosts"));
    }

    [Fact]
    public void A_button_not_named_by_its_index_changes_nothing()
    {
        Player(20);
        Pm.UpdateBoostsView();
        // The index is read from the object's name, and "rocket" is not a number. Both calls must
        // then return without choosing anything or opening the panel.
        var stray = new GameObject("rocket").AddComponent<Button>();
        Pm.SelectBoostForLevel(stray);
        Pm.InitializeBoostPurchasePanel(stray);
        Assert.Empty(_m.Player.selectedBoostIndexesForLevel);
        Assert.False(Bm.IsShown(Bm.powerUpAndBoostPurchasePanel));
    }

    private readonly List<string> _itemEvents = new();
    /// <summary>
    /// Other events pass through the same log, so just purchase lines are kept.
    /// </summary>
    private void OnItemEvent(string line) { if (line.Contains("item_purchased", StringComparison.Ordinal)) _itemEvents.Add(line); }

    private void Prices()
    {
        // Prices are per piece and the second list holds the bundle sizes, both by booster index:
        // the bomb costs 150 x 3 = 450.
        _m.B.Settings.BOOST_RECHARGE_VALUES = new List<int> { 100, 150, 200 };
        _m.B.Settings.BOOST_RECHARGE_MULTIPLIERS = new List<int> { 3, 3, 3 };
    }

    [Fact]
    public void The_bomb_panel_shows_450_for_three_and_with_449_coins_the_store_opens_instead()
    {
        Player(20, "3,0,3");
        Prices();
        Pm.UpdateBoostsView();
        Assert.Equal("plus", LastLooks("boosts")[1]);
        // One coin short of the price, the closest case that must be refused.
        _m.Player.playerVirtualCurrency = 449;
        int storeOpened = 0;
        InAppPurchaseManager.instance.StoreRequested += () => storeOpened++;
        Bm.boostsButtons[1]!.Click();
        _m.B.Run(0.4f);
        Assert.True(Bm.IsShown(Bm.powerUpAndBoostPurchasePanel));
        Assert.Equal("450", Bm.powerUpBoostPanelPriceText!.Text);
        Assert.Equal("450", Bm.powerUpBoostPanelPriceTextBG!.Text);
        Assert.Equal("x3", Bm.powerUpBoostPanelCountText!.Text);
        Assert.Equal("Bomb", Bm.powerUpBoostPanelHeaderText!.Text);
        Assert.Equal(ButtonManager.Localized("Bomba etrafındaki kartları temizler."), Bm.powerUpandBoostPanelDescriptionText!.Text);
        Assert.Same(Bm.boostSprites[1], Bm.powerUpandBoostPanelImage!.Sprite);

        Bm.buyCurrentBoostOrPowerUpButton!.Click();
        // A refused purchase asks for the store once and leaves stock and coins untouched. It
        // still writes an itemPurchase event, with bought false.
        Assert.Equal(1, storeOpened);
        Assert.Equal(0f, _m.Player.playerBoosts[1].count);
        Assert.Equal(449, _m.Player.playerVirtualCurrency);
        Assert.True(Bm.IsShown(Bm.powerUpAndBoostPurchasePanel));          // the panel stays open
        Assert.False((bool)_m.Events("itemPurchase").Single()["bought"]!);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Buying_a_booster_adds_the_bundle_chooses_it_on_both_panels_and_is_an_analytics_event_only_for_event_type_1(int eventType, bool logged)
    {
        Player(20, "3,0,3");
        Prices();
        _m.B.Settings.firebaseEventType = eventType;
        // Must come before the purchase click, or the line would be missed.
        EventLog.LineWritten += OnItemEvent;
        Pm.UpdateBoostsView();
        _m.Player.playerVirtualCurrency = 1000;
        Bm.boostsButtons[1]!.Click();
        Bm.buyCurrentBoostOrPowerUpButton!.Click();
        _m.B.Run(0.6f);
        Assert.Equal(3f, _m.Player.playerBoosts[1].count);
        // 1000 - 450 = 550, and the stock goes from 0 to the bundle's 3.
        Assert.Equal(550, _m.Player.playerVirtualCurrency);
        // The bought booster is chosen without a further click, so its button goes from plus to
        // selected.
        Assert.Equal(new List<int> { 1 }, _m.Player.selectedBoostIndexesForLevel);
        Assert.Equal("selected", LastLooks("boosts")[1]);
        Assert.Same(Bm.selectedBoostSprite, Bm.boosts[1]!.Sprite);
        Assert.Same(Bm.selectedBoostSprite, Bm.failedPanelBoosts[1]!.Sprite);
        Assert.False(Bm.IsShown(Bm.powerUpAndBoostPurchasePanel));
        var bought = _m.Events("itemPurchase").Single();
        Assert.Equal(("boost", 1, 450, true), ((string)bought["kind"]!, (int)bought["index"]!, (int)bought["price"]!, (bool)bought["bought"]!));
        // The trace event above is written for either type; the analytics line is not, so with
        // type 0 the test ends here.
        if (!logged) { Assert.Empty(_itemEvents); return; }
        var line = System.Text.Json.Nodes.JsonNode.Parse(Assert.Single(_itemEvents))!;
        Assert.Equal("item_purchased", (string)line["name"]!);
        Assert.Equal(450, (int)line["params"]!["PriceForPowerUp"]!);
        Assert.Equal("Bomb", (string)line["params"]!["PowerUpName"]!);
    }

    [Fact]
    public void With_the_device_defaults_eight_winds_cost_10400_and_the_wind_is_armed_at_once()
    {
        _m.Records(MapBoard.Passed(40, "3"), MapBoard.Record("3,3,3,3,0"));
        _m.Level(45);
        // The empty wind stock is set before the level is entered, so that its button already
        // shows plus there.
        _m.Player.playerPowerUps = Counts("3,3,3,0");
        _m.PlayFromMap(45);
        Assert.Equal("plus", LastLooks("powerups")[3]);
        _m.Player.playerVirtualCurrency = 20000;
        Bm.powerUpButtons[3]!.Click();
        _m.B.Run(0.4f);
        // Prices is not called, so the defaults apply: 8 pieces at 1300 make 10400, and 20000 -
        // 10400 leaves the 9600 checked below.
        Assert.Equal("10400", Bm.powerUpBoostPanelPriceText!.Text);
        Assert.Equal("x8", Bm.powerUpBoostPanelCountText!.Text);
        Assert.Equal(ButtonManager.Localized("Alan Temizleyici"), Bm.powerUpBoostPanelHeaderText!.Text);
        Bm.buyCurrentBoostOrPowerUpButton!.Click();
        Assert.Equal(8f, _m.Player.playerPowerUps[3].count);
        Assert.Equal(9600, _m.Player.playerVirtualCurrency);
        Assert.Equal("8", PowerUps.BadgeText(3));
        // A bought power-up is armed for use in the running level, where a bought booster is put
        // among the chosen ones.
        Assert.Equal(PowerUps.Wind, PowerUps.instance.selectedPowerUp);
    }

    [Fact]
    public void A_chest_of_two_jokers_100_coins_and_lives_fills_the_three_slots_and_a_fourth_reward_is_not_shown()
    {
        var data = _m.Player;
        data.boost_1_added = data.boost_2_added = 0;
        data.boost_3_added = 2;
        data.addCoin = 100;
        data.life_added = 5;
        data.powerup_1_added = 1;
        data.powerup_2_added = data.powerup_3_added = data.powerup_4_added = 0;
        // Slots fill from the left in a fixed order: boosters, coins, lives, power-ups. Four
        // rewards are set here, so the power-up finds no slot left.
        Pm.UpdateChestView(0);
        var slots = Bm.chestRewardGameobjects.Select(s => s!.Transform).ToList();
        (Sprite? icon, string text, float scale) Slot(int i) => (slots[i].GetChild(0).GetComponent<Image>()!.Sprite,
            slots[i].GetChild(1).GetComponent<Label>()!.Text, slots[i].GetChild(0).LocalScale.X);
        Assert.Equal((Bm.levelPanelBoostSprites[2], "2", 1f), Slot(0));
        Assert.Equal((Bm.coinSprite, "100", 1f), Slot(1));
        // Lives show the word Full instead of the number 5, and the third child repeats the text
        // of the second.
        Assert.Equal((Bm.chestLifeBonusSprite, "Full", 1f), Slot(2));
        Assert.Equal("Full", slots[2].GetChild(2).GetComponent<Label>()!.Text);

        // Coins and a power-up alone: the power-up at its smaller scale, the third slot hidden.
        data.boost_3_added = 0;
        data.life_added = 0;
        Pm.UpdateChestView(0);
        // With booster and lives gone the others move up: coins take slot 0 and the power-up slot
        // 1. Its icon has to shrink to 0.45, and a reused slot must go back to 1 for other
        // rewards.
        Assert.Equal((Bm.powerUpSprites[0], "1", 0.45f), Slot(1));
        Assert.False(slots[2].GameObject.ActiveSelf);
    }
}
