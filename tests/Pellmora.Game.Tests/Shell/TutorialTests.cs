/*
 * Plays the tutorial script on a headless board, first with small scripts written for one rule
 * each, then with the tutorials in Tutorials.json. Script installs a list of tutorials, Level300
 * registers a level for them, and Start joins the two and deals, so the first step has run when it
 * returns. Tests then go on by OK, by taps or by direct event calls and read the popup, the cover,
 * the pointer and the trace. The later tests check the shipped data and play its levels by hand or
 * with AutoPlayer. The board, the singletons and EventLog are shared, hence the "Scene"
 * collection.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Pellmora.Engine;
using Pellmora.Game.Tests.Board;

namespace Pellmora.Game.Tests.Shell;

/// <summary>
/// The tutorial script: the choice of a level's tutorial, the steps and their effects, the cover
/// and what it lifts, the pointer, the beginner hint and the shipped tutorials played through.
/// Test tutorials are written on level 300, which the map records do not reach.
/// </summary>
[Collection("Scene")]
public sealed class TutorialTests : IDisposable
{
    private readonly Board.Board _b = new();
    /// <summary>
    /// Lines written to EventLog, which is separate from the board's trace. Several tests end by
    /// demanding that it stayed empty, since the error of a missing tutorial target is reported
    /// here.
    /// </summary>
    private readonly List<string> _events = new();

    /// <summary>
    /// The board is a field initialiser and so is already built here; lines written while it was
    /// built are not in the list.
    /// </summary>
    public TutorialTests() => EventLog.LineWritten += _events.Add;

    public void Dispose()
    {
        // Each mention of _events.Add makes a new delegate, but delegates with the same target and
        // method are equal, so this does remove the one added in the constructor. EventLog is
        // static and would otherwise keep the test's list.
        EventLog.LineWritten -= _events.Add;
        _b.Dispose();
    }

    private static int F(int value, int suit) => LevelText.Fixed(value, suit);

    private TutorialManager Tm => TutorialManager.instance;
    private ButtonManager Bm => _b.Shell;

    /// <summary>Tutorials on level 300; the last given is at index <paramref name="index"/> (earlier ones are empty fillers).</summary>
    private TutorialPacksContent Script(int index = 1, params string[] steps)
    {
        // The fillers wait for level 999, which these tests do not play, so they only push the
        // pack to its index. The index matters because the first tutorial treats the deck lock
        // differently from the others.
        var list = Enumerable.Range(0, index).Select(_ => new TutorialPacksContent { tutorialActivationLevel = 999 }).ToList();
        var pack = new TutorialPacksContent
        {
            tutorialActivationLevel = 300,
            tutorialStringList = new() { "Şimdi 3 numaralı karta dokun!", "Dart atıldığı kartı temizler.", "Desteniz buradadadır!", "Bu ise ikinci kısmı saklayan ağdır." },
            toDoListForPlayer = steps.ToList(),
            arrowPositionsX = new() { 100, 200 },
            arrowPositionsY = new() { 100, 300 },
        };
        // The pack goes in last, so its place in the list equals the given index: with index 2
        // there are two fillers at 0 and 1.
        list.Add(pack);
        // Replaces the content the board loaded. This has to happen before the level is dealt,
        // because the deal chooses the tutorial.
        Tm.tutorialContent = new Tutorial { tutorials = list };
        return pack;
    }

    /// <summary>A small level on a 7: a playable 6, a locked 8, two jokers and a queen.</summary>
    private void Level300()
    {
        // On the 7 only the 6 and the jokers can be taken; the queen never fits and keeps the
        // level from ending early. The jokers carry -1 as their value, so a search by card value
        // passes them by.
        _b.Register(300, 1, new LevelText(deckCount: 4, openedCard: 7)
            .Card("six", F(6, 2), -500, 200, true)
            .Card("lk", F(8, 3), -200, 200, true, ("lockCard", "1"))
            .Card("j1", -1, 200, 200, true, ("isJoker", "1"))
            .Card("j2", -1, 500, 200, true, ("isJoker", "1"))
            .Card("far", F(12, 4), 0, -200, true));
    }

    /// <summary>
    /// The script is installed first, then the level, and only then the deal, which picks the
    /// tutorial and runs step 0. The extra 0.3 seconds lets the short delayed effects of that step
    /// arrive.
    /// </summary>
    private TutorialPacksContent Start(int index, params string[] steps)
    {
        var pack = Script(index, steps);
        Level300();
        _b.PlayAndDeal(300);
        _b.Run(0.3f);
        return pack;
    }

    private string Text => Tm.tutorialText!.Text;
    private bool PopupShown => Tm.IsPopupShown;
    /// <summary>
    /// The field's cards drawn over the cover: the children that come after it in the list, since
    /// later siblings are drawn on top. With no cover the skip runs through the whole list and the
    /// result is empty.
    /// </summary>
    private List<Transform> Above => _b.Game.fieldCardsParent.Children.SkipWhile(t => !ReferenceEquals(t.GameObject, PowerUps.instance.tempCover)).Skip(1).ToList();

    [Fact]
    public void The_seven_take_event_slides_text_2_in_at_one_second_destroys_the_cover_frees_the_deck_and_its_OK_runs_the_next_step()
    {
        // The first step puts up the cover and locks the deck, so that the event below has
        // something to undo. The popup is then closed, which lets the delayed popup be told from
        // the old one.
        var pack = Start(1, "stay_popup_3_DisableDeckClick", "open_popup_1");
        Assert.NotNull(PowerUps.instance.tempCover);
        Assert.False(Bm.deckClick!.Interactable);
        Tm.ClosePopup();
        _b.Run(0.6f);

        // One command carries several effects, parted by underscores. The number after "popup"
        // picks the text, here index 2, and the number after the dash is the wait in seconds for
        // the panel; the text and the deck change at once.
        Tm.DoTutorialEvent("open_popup_2_CloseTutorialPopup_TutorialCoverDestroy_EnableDeckClick_DelayPanelFor-1");
        Assert.True(Bm.deckClick.Interactable);
        Assert.Equal("This is your deck!", Text);
        _b.Run(0.5f);
        Assert.False(PopupShown);                       // it waits its second
        Assert.Null(PowerUps.instance.tempCover);        // the cover fades and goes
        // 2 seconds since the event: past the 1 second wait and the slide.
        _b.Run(1.5f);
        Assert.True(PopupShown);

        // OK moves the script from step 0 to step 1 and runs it at once; the trace carries the new
        // index together with its command.
        Tm.tutorialPanelOkButton!.Click();
        Assert.Equal(1, pack.currentTutorialIndex);
        var step = _b.Events("tutorialstep").Last();
        Assert.Equal((1, "open_popup_1"), ((int)step["step"]!, (string)step["command"]!));
        Assert.Equal("The dart clears the card it hits.", Text);
        _b.Run(1);
        Assert.True(PopupShown);                        // slid out by the OK and in again by the next step
    }

    [Fact]
    public void The_wind_step_shows_text_1_and_two_seconds_later_hides_the_pointer_finishes_and_pulses_the_fourth_power_up_twice()
    {
        // The pack stands at index 6, the place of the wind tutorial in the shipped list.
        var pack = Start(6, "open_popup_1_clickpowerup_3_arrowopen_OnClickClosePanel_NoFinishArrowDelay-2");
        Assert.Equal("The dart clears the card it hits.", Text);
        Assert.True(Tm.tutorialArrowGameobject!.ActiveSelf);
        var wind = Tm.powerUpsTransforms[3]!;
        _b.Run(1.5f);
        Assert.True(pack.isTutorialActive);
        Assert.Equal(Vector3.One, wind.LocalScale);      // "open_popup" matched first: no pulse yet

        // 2.2 seconds in this test and 0.3 in Start pass the 2 second delay that ends the step.
        _b.Run(0.7f);
        Assert.False(pack.isTutorialActive);
        Assert.Equal("finish", (string)_b.Events("tutorialend").Single()["how"]!);
        // The scale rises and falls, so the largest value over 60 frames is kept; a single reading
        // could land between the two pulses.
        float peak = 0;
        for (int i = 0; i < 60; i++) { _b.Scene.Step(); peak = Math.Max(peak, wind.LocalScale.X); }
        Assert.InRange(peak, 1.12f, 1.15f);
        _b.Run(1.5f);
        Assert.Equal(1f, wind.LocalScale.X, 3);
        Assert.False(Tm.tutorialArrowGameobject.ActiveSelf);
        // The neighbouring power-up stands at its normal size, so the step has not left the wrong
        // one enlarged.
        Assert.Equal(1f, Tm.powerUpsTransforms[2]!.LocalScale.X, 3);
    }

    [Fact]
    public void Stay_popup_3_shows_text_3_with_the_locked_cards_above_the_cover()
    {
        Start(1, "stay_popup_3");
        // The pack holds keys and the panel shows their translation, so the expected text goes
        // through the same lookup.
        Assert.Equal(ButtonManager.Localized("Bu ise ikinci kısmı saklayan ağdır."), Text);
        Assert.Equal(new[] { "CardBG-lk" }, Above.Select(t => t.Name));
        // The panel's own backdrop gives way to the cover in the field, which is why one is fully
        // clear while the other is fully opaque.
        Assert.Equal(0f, Tm.tutorialPanel!.GetComponent<Image>()!.Color.A, 3); // the backdrop faded out
        var cover = PowerUps.instance.tempCover!;
        Assert.True(cover.ActiveInHierarchy);
        Assert.Equal(1f, cover.GetComponent<SpriteRenderer>()!.Color.A, 3);
    }

    /// <summary>
    /// The second value is the time the step needs before it can fail: the card search runs a
    /// moment after the step, while the other three fail as soon as they are read.
    /// </summary>
    [Theory]
    [InlineData("clickcard_x", 0)]        // no number
    [InlineData("clickcard_9", 0.2f)]     // no 9 on the field: the highlight finds nothing
    [InlineData("clickboost_2", 0)]       // no vertical cleaner
    [InlineData("clickpowerup_4", 0)]     // no fifth power-up
    public void A_step_whose_target_is_missing_abandons_the_tutorial_with_the_error_event(string step, float wait)
    {
        // Step 0 locks the deck, so that freeing it on abandonment can be seen. The broken step is
        // the next one and runs on the call below.
        var pack = Start(2, "DisableDeckClick", step);
        Assert.False(Bm.deckClick!.Interactable);
        Tm.OnClickTutorialButton(false, true);
        _b.Run(wait + 0.3f);

        Assert.False(pack.isTutorialActive);
        Assert.False(Tm.anyActiveTutorials);
        Assert.Equal("abandon", (string)_b.Events("tutorialend").Single()["how"]!);
        // Exactly one line may be written: a step that fails reports itself once.
        var line = JsonNode.Parse(Assert.Single(_events))!;
        Assert.Equal(("analytics", "error_tutorial_find_card"), ((string)line["source"]!, (string)line["name"]!));
        Assert.Empty(line["params"]!.AsObject());
        Assert.True(Bm.deckClick.Interactable);          // a tutorial other than the first frees the deck
        // The input has to open again too, or the player would be left in a level that takes no
        // taps.
        Assert.True(_b.Game.generalClick);
    }

    [Fact]
    public void The_first_levels_tutorial_keeps_its_deck_lock_when_abandoned()
    {
        // Index 0 makes this the first tutorial of the list. It fails in the same way as the one
        // above, but the deck stays locked.
        Start(0, "DisableDeckClick", "clickcard_x");
        Tm.OnClickTutorialButton(false, true);
        Assert.False(Tm.anyActiveTutorials);
        Assert.False(Bm.deckClick!.Interactable);
    }

    [Fact]
    public void A_card_searched_by_value_is_lifted_and_kept_and_boost_index_4_lifts_every_joker()
    {
        Start(1, "clickcard_6");
        _b.Run(0.2f);
        Assert.Equal(new[] { "CardBG-six" }, Above.Select(t => t.Name));
        // The lifted card is remembered, since taking exactly this card is what moves the script
        // on.
        Assert.True(Tm.isSearchingForCard);
        Assert.Same(_b.Card("six").GameObject, Tm.searchCardItem);

        // No card value is asked for here, only boost index 4. The result is the number of cards
        // lifted, and the list above the cover now holds the jokers alone: the 6 lifted before has
        // gone back under it.
        Assert.Equal(2, Tm.Tutorial_GetClickableCard(-1, false, true, true, false, false, 4, -1, false, false, false));
        Assert.Equal(new[] { "CardBG-j1", "CardBG-j2" }, Above.Select(t => t.Name));
    }

    [Fact]
    public void The_pile_highlight_pulses_the_pile_and_keeps_its_open_card_last()
    {
        Start(1, "stay_popup_0");
        // A draw puts a second card on the pile, since an order cannot be checked with one.
        _b.Draw();
        _b.Settle();
        var before = _b.Game.collectedCardHolder.Children.Select(t => t.Name).ToList();
        Assert.True(Tm.Tutorial_GetClickableCard(-1, true, true, false, false, false, -1, -1, false, false, false) >= 2);
        // Lifting cards moves them among their siblings. If the order changed, an older card would
        // be drawn over the open one.
        Assert.Equal(before, _b.Game.collectedCardHolder.Children.Select(t => t.Name));
        Assert.True(Tm.tutorialArrowGameobject!.ActiveSelf);
    }

    [Fact]
    public void The_last_matching_tutorial_is_chosen_on_a_level_the_records_do_not_reach_and_takes_no_life()
    {
        Script(1, "stay_popup_0");
        // Now both entries name level 300. The search goes on after the first match, so index 1 is
        // the one kept, yet entry 0 has been marked active on the way.
        Tm.tutorialContent.tutorials[0].tutorialActivationLevel = 300;
        Level300();
        int lives = _b.Player.playerLife;
        _b.PlayAndDeal(300);
        Assert.Equal(1, Tm.currentActiveTutorial);
        Assert.True(Tm.tutorialContent.tutorials[0].isTutorialActive);
        Assert.Equal(lives, _b.Player.playerLife);
        Assert.Equal((300, 1), ((int)_b.Events("tutorial").Single()["level"]!, (int)_b.Events("tutorial").Single()["index"]!));
        // Level 300 lies past the end of the map records, and looking up its result must not end
        // in a logged error.
        Assert.DoesNotContain(_b.Logs, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The player's id is the same in both rows; only the tester list changes. With the list empty
    /// the passed level gives no tutorial (-1), and with the id on it entry 0 is chosen.
    /// </summary>
    [Theory]
    [InlineData("", -1)]
    [InlineData("guest-tester", 0)]
    public void A_passed_level_runs_no_tutorial_except_for_a_tester(string tester, int chosen)
    {
        var map = MapManager.instance;
        // The rows count from zero, so index 3 is level 4.
        map.map[0][3] = "2";                             // level 4 passed with two stars
        Tm.tutorialContent = new Tutorial { tutorials = { new TutorialPacksContent { tutorialActivationLevel = 4, toDoListForPlayer = { "stay_popup_0" } } } };
        _b.Player.playerPlayfabID = "guest-tester";
        PlayfabPlayerData.allowedPlayfabIDs = tester.Length > 0 ? new() { tester } : new();
        // The tester list is static and Dispose does not touch it, so it is emptied here even when
        // an assertion fails.
        try
        {
            Tm.FindActiveTutorial(4);
            Assert.Equal(chosen, Tm.currentActiveTutorial);
            Assert.Equal(chosen >= 0, Tm.anyActiveTutorials);
            // When no tutorial is chosen, the power-up part is counted as finished; it stays open
            // while one runs.
            Assert.Equal(chosen < 0, PowerUps.instance.powerUpTutorialFinished);
        }
        finally { PlayfabPlayerData.allowedPlayfabIDs = new(); }
    }

    [Fact]
    public void The_pointer_points_up_at_its_first_position_only_and_bobs_35_over_a_second()
    {
        var pack = Start(1, "arrowopen");
        // The step has already placed the pointer, so it is placed once more below for the flag to
        // take effect.
        pack.isUpArrow = true;
        var arrow = Tm.Arrow!;
        arrow.InitArrowPosition(false);
        Assert.Equal(TutorialItem.ArrowDirection.Up, arrow.arrowDirection);
        Assert.Equal(new Vector3(100, 100, 0), arrow.Transform.LocalPosition);
        // The first position is (100, 100). After one second the pointer is at the far end of its
        // move: 100 + 35 = 135.
        _b.Run(1);
        Assert.Equal(135f, arrow.Transform.LocalPosition.Y, 0);

        Tm.DoTutorialEvent("changetonextarrow");
        Assert.Equal(TutorialItem.ArrowDirection.Down, arrow.arrowDirection);
        Assert.Equal(200f, arrow.Transform.LocalPosition.X);
        // The second position is (200, 300), and a pointer facing down moves the other way: 300 -
        // 35 = 265.
        _b.Run(1);
        Assert.Equal(265f, arrow.Transform.LocalPosition.Y, 0);
        Tm.DoTutorialEvent("changetonextarrow");       // past its lists: it stays, with a warning
        // The lists have two positions, indexes 0 and 1, so a further move has nowhere to go and
        // the index must not run past the end.
        Assert.Equal(1, arrow.arrowLocationIndex);
        Assert.Contains(_b.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("pointer"));
    }

    /// <summary>
    /// With ratio type 2 and a height of 1536 a position of 100 becomes 123.67; with ratio type 1
    /// the same height changes nothing.
    /// </summary>
    [Theory]
    [InlineData(2, 1536f, 100f, 123.67f)]
    [InlineData(1, 1536f, 100f, 100f)]
    public void On_tall_screens_the_pointer_height_scales_with_the_screen(int ratioType, float height, float y, float expected) =>
        Assert.Equal(expected, TutorialItem.ScreenY(y, ratioType, height), 2);

    /// <summary>
    /// Level 20 is the last with hints and 21 the first without.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(20, true)]
    [InlineData(21, false)]
    public void The_beginner_hint_pulses_the_playable_cards_23_51_seconds_after_the_start_and_every_19_01_after(int level, bool hints)
    {
        // An empty list keeps a shipped tutorial from starting on this level, so the hint runs
        // alone.
        Tm.tutorialContent = new Tutorial();
        _b.Register(level, 1, new LevelText(deckCount: 4, openedCard: 7)
            .Card("six", F(6, 2), -500, 200, true)
            .Card("far", F(12, 4), 0, -200, true));
        _b.PlayAndDeal(level);
        // Long enough for two pulses, at 23.51 and 23.51 + 19.01 = 42.52 seconds. A third would
        // come at 61.53.
        _b.Run(45);
        var pulses = _b.Events("hint");
        if (!hints) { Assert.Empty(pulses); return; }
        Assert.True(pulses.Count >= 2, "fewer than two pulses");
        // The upper bounds leave room for the frame in which the time is reached, since a pulse
        // can only come on a frame.
        Assert.InRange((double)pulses[0]["t"]!, 23.51, 23.56);
        Assert.InRange((double)pulses[1]["t"]!, 42.52, 42.6);
        // On the 7 only the 6 can be taken, so the queen must be missing from the pulsed cards.
        Assert.Equal(new[] { 6 }, Board.Board.Ints(pulses[0]["cards"]));
    }

    [Fact]
    public void A_take_restarts_the_beginner_hint()
    {
        Tm.tutorialContent = new Tutorial();
        _b.Register(5, 1, new LevelText(deckCount: 4, openedCard: 7)
            .Card("six", F(6, 2), -500, 200, true)
            .Card("five", F(5, 2), 500, 200, true)
            .Card("far", F(12, 4), 0, -200, true));
        _b.PlayAndDeal(5);
        // The tap has to come before the first hint at 23.51 seconds. Without the restart the hint
        // would still come at that time; with it, it comes about 34 seconds after the start.
        _b.Run(15);
        _b.Tap("six");
        // Measured from the start of the level, as the "t" of the hint event is, so the two can be
        // compared.
        float tapped = Clock.Time - Tm.levelStartTime;
        _b.Run(25);
        // Take(1) leaves out later pulses, and Single still fails if there was none.
        var first = Assert.Single(_b.Events("hint").Take(1));
        Assert.Equal(tapped + 19.01, (double)first["t"]!, 1);
        // The 6 lies on the pile now, so the hint has to name the 5: the playable cards are worked
        // out anew.
        Assert.Equal(new[] { 5 }, Board.Board.Ints(first["cards"]));
    }

    // ---- the shipped tutorials ----

    [Fact]
    public void The_shipped_asset_parses_with_steps_texts_and_pointer_positions_in_range_and_the_hooked_tutorials_in_order()
    {
        var content = TutorialManager.Read(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Tutorials.json")));
        var t = content.tutorials;
        Assert.True(t.Count >= 7);
        // The order is part of the contract: the code and other tests reach these seven by index,
        // so a new tutorial belongs after them.
        Assert.Equal(new[] { 1, 2, 3, 5, 9, 13, 17 }, t.Take(7).Select(p => p.tutorialActivationLevel));
        Assert.Equal(new[] { false, false, false, true, false, false, false }, t.Take(7).Select(p => p.isDynamiteTutorial));
        Assert.True(t[4].isDartTutorial && t[5].isFireTutorial && t[6].isWindTutorial);
        var keys = LocalizationKeys.All.ToHashSet();
        foreach (var (pack, index) in t.Select((p, i) => (p, i)))
        {
            Assert.All(pack.tutorialStringList, k => Assert.Contains(k, keys));
            Assert.NotEmpty(pack.toDoListForPlayer);
            // X and Y are two lists read with one index, so a missing entry would leave a position
            // half given.
            Assert.Equal(pack.arrowPositionsX.Count, pack.arrowPositionsY.Count);
            // Counts the steps that move the pointer. The first tutorial gets one more, because
            // its pointer also moves without such a step.
            int moves = pack.toDoListForPlayer.Count(s => s.Contains("changetonextarrow")) + (index == 0 ? 1 : 0);
            // One position is enough for a pointer that stays, and two are required as soon as it
            // moves: with 3 moves the minimum is 1 + 1 = 2, since a move past the end leaves the
            // pointer where it is.
            Assert.True(pack.arrowPositionsX.Count >= 1 + Math.Min(moves, 1), $"tutorial {index} lists too few pointer positions");
            foreach (var step in pack.toDoListForPlayer)
            {
                // In "open_popup_3" the parts are "open", "popup" and "3", so the text number is
                // part 2. A missing number becomes -1 and fails the range. Steps with
                // "stay_popup_0" are left out of the check.
                if (step.Contains("open_popup") || step.Contains("close_popup") || (step.Contains("stay_popup") && !step.Contains("stay_popup_0")))
                    Assert.InRange(TutorialManager.UnderscoreNumber(step, 2) ?? -1, 0, pack.tutorialStringList.Count - 1);
                // All that follows the first dash has to be a number, as in "DelayForArrow-2". A
                // delay therefore has to be the last part of its step: "-1_finish" would not
                // parse. The invariant culture keeps the decimal point the same everywhere.
                if (step.Contains("-")) Assert.True(float.TryParse(step.Split('-')[1], System.Globalization.CultureInfo.InvariantCulture, out _), step);
            }
        }
        // The texts the card-play events name.
        foreach (var (index, popup) in new[] { (0, 2), (0, 3), (0, 5), (1, 1), (2, 4), (6, 0) })
            Assert.InRange(popup, 0, t[index].tutorialStringList.Count - 1);
    }

    /// <summary>
    /// Reads the file anew on each call, so a test has its own copy, apart from the one the game is
    /// running.
    /// </summary>
    private static Tutorial Shipped() =>
        TutorialManager.Read(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Tutorials.json")));

    /// <summary>The tutorial texts: every one but the missed-move note, and the three message keys of tutorials.</summary>
    private static List<string> TutorialKeys() =>
        LocalizationKeys.Tutorial.Where(k => !k.StartsWith("When you miss playable cards", StringComparison.Ordinal))
            .Concat(new[] { "Level5_0", "LevelGoals", "WhenTookK" }).ToList();

    [Fact]
    public void The_shipped_tutorials_use_every_tutorial_key_and_each_key_they_use_is_in_all_five_languages()
    {
        var keys = TutorialKeys();
        // Pins the number of keys, so adding or dropping a tutorial text has to be done knowingly,
        // here as well. Distinct keeps a repeated key from hiding a missing one.
        Assert.Equal(44, keys.Distinct(StringComparer.Ordinal).Count());
        // Gathers the keys from the tutorials themselves, so the language check below covers a key
        // even if the list above does not name it.
        var used = Shipped().tutorials.SelectMany(t => t.tutorialStringList).ToHashSet(StringComparer.Ordinal);
        Assert.DoesNotContain(keys, k => !used.Contains(k));
        foreach (var code in Localization.LanguageTableTests.Codes)
        {
            // Taken from each language's own table, so a fallback to another language cannot hide
            // a gap.
            var table = Localization.LanguageTableTests.Entries(code).ToDictionary(e => e.Key, e => e.Text, StringComparer.Ordinal);
            foreach (var key in used)
                Assert.False(string.IsNullOrWhiteSpace(table.GetValueOrDefault(key)), $"{code} has no text for \"{key}\"");
        }
    }

    /// <summary>The tutorials after the hooked ones: level, position, what the level must hold for it.</summary>
    public static TheoryData<int, int, string> Taught() => new()
    {
        { 4, 7, "three-and-four" },
        { 6, 8, "undo" },
        { 11, 9, "gold" },
        { 12, 10, "two-parts" },
        { 14, 11, "goals" },
        { 21, 12, "balloons" },
        { 22, 13, "counter-and-joker" },
        { 26, 14, "card-lock" },
        { 32, 15, "setters-off" },
        { 34, 16, "refresh" },
    };

    /// <summary>
    /// Ties the text to the level: a tutorial about gold cards is no use on a level that has none.
    /// When a level is changed, its case below tells what has to stay on it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Taught))]
    public void Each_later_tutorial_is_chosen_on_its_level_and_the_level_holds_what_it_teaches(int level, int index, string what)
    {
        var pack = Shipped().tutorials[index];
        Assert.Equal(level, pack.tutorialActivationLevel);
        _b.PlayAndDeal(level);
        // Dealing chooses by level number, so this also proves that no later entry claims the same
        // level.
        Assert.Equal(index, Tm.currentActiveTutorial);
        var cards = _b.FieldCards;
        int Count(Func<Card, bool> test) => cards.Count(test);
        // Face up and with nothing left in its isclickable list, so the card is not held back by
        // another. The card's flags are strings, hence the comparison with "1".
        bool OpenAndFree(Card c) => c.isOpen == "1" && c.isclickable.Count == 0;
        switch (what)
        {
            case "three-and-four":
                // From a 2 the player can take the 3 and then the 4, which is the order the lesson
                // shows.
                Assert.Equal(2, _b.Pile!._cardnumber);
                Assert.True(Count(c => c._cardnumber == 3 && OpenAndFree(c)) >= 1);
                Assert.True(Count(c => c._cardnumber == 4 && OpenAndFree(c)) >= 1);
                // "clickcard" lifts the last card of the value in drawing order: the pointer stands over it.
                Assert.Equal(pack.arrowPositionsX[0], cards.Last(c => c._cardnumber == 3).Transform.LocalPosition.X, 0);
                Assert.Equal(pack.arrowPositionsX[1], cards.Last(c => c._cardnumber == 4).Transform.LocalPosition.X, 0);
                break;
            case "undo":
                // The lesson is about a button and not a card, so it is enough that the button is
                // on the screen.
                Assert.True(Bm.undoBtn!.GameObject.ActiveInHierarchy);
                break;
            case "gold":
                Assert.True(Count(c => c.isGold == "1") >= 1);
                Assert.True(_b.Goals.goalsBar!.ChildCount >= 1);
                break;
            case "two-parts":
                // A level in two parts needs all three: the lock on the first part, the second
                // part itself, and the web that covers it.
                Assert.True(_b.Game.lockParent.ChildCount >= 1, "no lock on part 1");
                Assert.True(_b.Game.sublevelParent.ChildCount >= 1, "no second part");
                Assert.True(_b.Game.sublevelWebParent.ChildCount >= 1, "no web over the second part");
                break;
            case "goals":
                Assert.True(_b.Goals.goalsBar!.ChildCount >= 2, "a single goal");
                break;
            case "balloons":
                Assert.True(_b.Game.obstacles.ChildCount >= 1);
                Assert.NotEmpty(_b.Level.willOpenCards);
                break;
            case "counter-and-joker":
                Assert.True(Count(c => c.counterNumber != "0") >= 1);
                // The joker has to be free from the deal on, while the counter card may still be
                // covered.
                Assert.True(Count(c => c.isJoker == "1" && OpenAndFree(c)) >= 1);
                break;
            case "card-lock":
                Assert.True(Count(c => c.lockCard == "1" && c.isOpen == "1") >= 1);
                break;
            case "setters-off":
                // Every kind "clickboost" 0 to 4 lifts, face up in the open row.
                Assert.True(Count(c => c.horizontalCleanerCard == "1" && OpenAndFree(c)) >= 1);
                Assert.True(Count(c => c.fieldCleanerCard == "1" && OpenAndFree(c)) >= 1);
                Assert.True(Count(c => c.verticalCleanerCard == "1" && OpenAndFree(c)) >= 1);
                Assert.True(Count(c => c.extraCardRange != "0" && OpenAndFree(c)) >= 1);
                Assert.True(Count(c => c.isJoker == "1" && OpenAndFree(c)) >= 1);
                break;
            case "refresh":
                Assert.True(Count(c => c.isRefresh == "1" && OpenAndFree(c)) >= 1);
                break;
            // A new row whose tag has no case fails here instead of passing unchecked.
            default:
                throw new ArgumentException(what);
        }
    }

    [Fact]
    public void The_popup_texts_that_card_play_names_for_the_flagged_tutorials_are_there()
    {
        var t = Shipped().tutorials;
        // Pairs the flag that card play looks for with the highest text number it asks of that
        // tutorial.
        foreach (var (flag, popup) in new (Func<TutorialPacksContent, bool>, int)[]
                 { (p => p.isLockedCardTutorial, 1), (p => p.isCounterCardTutorial, 3), (p => p.isBalloonTutorial, 3), (p => p.isSubLevelTutorial, 4) })
        {
            var flagged = t.Where(flag).ToList();
            // Exactly one tutorial may carry each flag; with two it would be unclear which one
            // supplies the text.
            var pack = Assert.Single(flagged);
            Assert.InRange(popup, 0, pack.tutorialStringList.Count - 1);
        }
        // A number in range can still point at the wrong text after a reordering, so the texts
        // themselves are pinned here and below.
        Assert.Equal("Kilitli olan kartlar ilk seferde açılmazlar ve kilitleri düşer. Kilitleri düştüğünde desteden bir kart gelir.",
            t.Single(p => p.isLockedCardTutorial).tutorialStringList[0]);
        Assert.Equal("Tüm iğneli kartları aldın ve balonları patlattın. Şimdi tüm kartları toplayıp, bölümü geçebilirsin.",
            t.Single(p => p.isBalloonTutorial).tutorialStringList[3]);
        Assert.StartsWith("İlk kısım bitti", t.Single(p => p.isSubLevelTutorial).tutorialStringList[4]);
    }

    [Fact]
    public void Taking_the_card_a_clickcard_step_lifted_runs_the_next_step_and_other_takes_do_not()
    {
        // Step 1 waits for the lifted 6. Step 2 shows a text and finishes in the same command, so
        // the tutorial is over while its last popup is still on the screen.
        var pack = Start(1, "open_popup_0", "clickcard_6", "open_popup_3_CloseTutorialPopup_TutorialCoverDestroy_finish");
        Tm.tutorialPanelOkButton!.Click();
        _b.Run(0.3f);
        Assert.Equal(new[] { "CardBG-six" }, Above.Select(t => t.Name));
        Assert.Equal(1, pack.currentTutorialIndex);
        _b.Tap("j1");                                     // a joker: a take, but not of the lifted card
        _b.Settle();
        // The take is compared with the remembered card, not merely counted, so the script still
        // stands at step 1.
        Assert.Equal(1, pack.currentTutorialIndex);
        Tm.ClosePopup();
        _b.Run(0.5f);

        // After the joker the 6 can still be taken, and the step must go on waiting for it until
        // then.
        _b.Tap("six");
        Assert.Equal(2, pack.currentTutorialIndex);
        Assert.Equal(ButtonManager.Localized("Bu ise ikinci kısmı saklayan ağdır."), Text);
        _b.Run(1);
        Assert.True(PopupShown);
        Assert.False(pack.isTutorialActive);
        Assert.Null(PowerUps.instance.tempCover);
    }

    [Fact]
    public void Setting_off_the_refresh_card_a_refreshcard_step_lifted_runs_the_next_step()
    {
        // Start is not used because its level has no refresh card. The order is the same: script,
        // level, deal.
        var pack = Script(1, "refreshcard", "DelayForArrow-2", "TutorialCoverDestroy_finish");
        _b.Register(300, 1, new LevelText(deckCount: 4, openedCard: 7)
            .Card("six", F(6, 2), -500, 200, true)
            .Card("r", -1, 300, 200, true, ("isRefresh", "1"))
            .Card("far", F(12, 4), 0, -200, true));
        _b.PlayAndDeal(300);
        _b.Run(0.5f);
        Assert.Equal(new[] { "CardBG-r" }, Above.Select(t => t.Name));
        Tm.tutorialPanelOkButton!.Click();                // the popup closes; the step waits for the tap
        _b.Run(3);
        // OK closes the popup but does not advance a step that waits for a card, even after 3
        // seconds.
        Assert.Equal(0, pack.currentTutorialIndex);

        _b.Tap("r");
        Assert.Equal(1, pack.currentTutorialIndex);
        // The second step holds its popup back for 2 seconds, so it is up after 2.5.
        _b.Run(2.5f);
        Assert.True(PopupShown);
        Assert.Equal("The dart clears the card it hits.", Text);
        // No wait follows: the OK runs the last step at once, and "finish" takes effect within the
        // click.
        Tm.tutorialPanelOkButton.Click();
        Assert.False(pack.isTutorialActive);
        Assert.Equal("finish", (string)_b.Events("tutorialend").Single()["how"]!);
    }

    /// <summary>
    /// The second value seeds the random numbers, so a play that was won once is won again. If a
    /// level or the autoplayer changes, a seed may have to be chosen anew.
    /// </summary>
    [Theory]
    [InlineData(4, 11)]
    [InlineData(12, 11)]
    [InlineData(22, 1)]
    [InlineData(32, 1)]
    public void The_levels_reworked_for_their_tutorials_are_won_by_the_autoplayer(int level, int seed)
    {
        // Before the deal, since the deal may already draw random numbers.
        GameRandom.Seed(seed);
        _b.PlayAndDeal(level);
        new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        // The limit makes a stuck game a readable failure rather than an endless loop.
        Assert.True(_b.Scene.RunUntil(() => _b.Events("result").Count > 0, 600), "the level did not end");
        Assert.True((bool)_b.Events("result").Single()["won"]!);
        Assert.Equal("finish", (string)_b.Events("tutorialend").Single()["how"]!);
    }

    /// <summary>Waits for the popup to come to rest and checks its text (the English table's).</summary>
    private void PopupSays(string english)
    {
        // Waits first, because a popup may be delayed or still sliding in; the text alone would be
        // set too early to prove that it is shown.
        Assert.True(_b.Scene.RunUntil(() => Tm.IsPopupShown, 5), $"no popup saying '{english}'");
        Assert.Equal(english, Text);
    }

    private void Ok()
    {
        Tm.tutorialPanelOkButton!.Click();
        _b.Settle();
    }

    /// <summary>A tap on the deck's top card, which the deck lock may refuse as it refuses a player.</summary>
    private void TapDeck()
    {
        // The last child lies on top. The click goes through the card's own button, not through a
        // draw method, so a locked deck really refuses it.
        var deck = _b.Game.deckHolder;
        deck.GetChild(deck.ChildCount - 1).GetComponent<Button>()!.Click();
        _b.Settle();
    }

    private void TapAndSettle(string uid)
    {
        _b.Tap(uid);
        _b.Settle();
    }

    /// <summary>
    /// Walks through the level tap by tap. The ids are names and not values: card "7" is an 8 and
    /// card "8" a 7. A change to the cards, their order or the texts of level 1 has to be followed
    /// here.
    /// </summary>
    [Fact]
    public void Level_1s_tutorial_played_by_its_steps_names_the_9_on_the_pile_and_runs_to_its_end()
    {
        _b.PlayAndDeal(1);
        Assert.Equal(0, Tm.currentActiveTutorial);
        var deck = Bm.deckClick!;
        PopupSays("Welcome to Pellmora! Let's play!");
        // The deck is locked from the first popup on and opens only when no card on the field can
        // be taken, so a beginner cannot skip the lesson.
        Assert.False(deck.Interactable);
        Ok();

        PopupSays("You can only remove a card that’s one lower or one higher than your card showing: the “<color=black>9</color>” here.");
        // The popup text names a 9, so the pile has to show one; the two are kept apart and could
        // drift.
        Assert.Equal(9, _b.Pile!._cardnumber);
        Assert.Equal(0, Tm.Arrow!.arrowLocationIndex);   // the pointer stands over the pile
        Assert.True(Tm.tutorialArrowGameobject!.ActiveSelf);
        Ok();

        PopupSays("Now you can tap any of the open cards!");
        Assert.Null(PowerUps.instance.tempCover);        // the field is free again
        Ok();
        // The third OK leaves no popup behind: the script now waits for the player's takes.
        Assert.False(Tm.IsPopupUp);

        TapAndSettle("7");                               // the 8 on the 9, the only card that fits
        Assert.False(deck.Interactable);                 // the 7 fits now: the deck waits
        TapAndSettle("8");                               // the 7
        PopupSays("When you can't take any card from the table, draw one from the deck!");
        Assert.True(deck.Interactable);                  // nothing on the field fits the 7
        Ok();
        // Index 1 is the second position; the pointer has moved on from the pile by this OK.
        Assert.Equal(1, Tm.Arrow.arrowLocationIndex);    // the pointer shows the deck

        TapDeck();
        // Value 13 and suit 2. The card is fixed in the level because the text that follows speaks
        // of a King.
        Assert.Equal((13, 2), (_b.Pile._cardnumber, _b.Pile.cardTypeNumber)); // the fixed King
        PopupSays("After a King you can take a Queen or an Ace!");
        Ok();

        // Queen, Jack, 10 and 9, each one lower than the card before, starting from the King on
        // the pile.
        foreach (var uid in new[] { "9", "4", "5", "2" }) TapAndSettle(uid); // the Queen down to the 9
        Assert.True(deck.Interactable);
        TapDeck();                                       // the 4, under the 5 of spades
        Assert.Equal(4, _b.Pile._cardnumber);
        TapAndSettle("10");
        PopupSays("Finish the rest of the level the same way!");
        // The tutorial ends with this popup, while three cards are still on the field for the
        // player to clear alone.
        var end = Assert.Single(_b.Events("tutorialend"));
        Assert.Equal((0, "finish"), ((int)end["index"]!, (string)end["how"]!));
        Ok();

        foreach (var uid in new[] { "6", "3", "1" }) TapAndSettle(uid);
        Assert.True(_b.Scene.RunUntil(() => _b.Events("result").Count > 0, 10), "the level did not end");
        var result = _b.Events("result").Single();
        Assert.True((bool)result["won"]!);
        Assert.Equal(4, (int)result["deck"]!);           // an easy first level: four deck cards to spare
        // No target was missing along the way, or the error event would be in this list.
        Assert.Empty(_events);
    }

    /// <summary>
    /// Pairs each level with the index its tutorial must have. The rows cover the indexes 0 to 16
    /// once each, so a new tutorial needs a row of its own.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(5, 3)]
    [InlineData(9, 4)]
    [InlineData(13, 5)]
    [InlineData(17, 6)]
    [InlineData(4, 7)]
    [InlineData(6, 8)]
    [InlineData(11, 9)]
    [InlineData(12, 10)]
    [InlineData(14, 11)]
    [InlineData(21, 12)]
    [InlineData(22, 13)]
    [InlineData(26, 14)]
    [InlineData(32, 15)]
    [InlineData(34, 16)]
    public void Each_shipped_tutorial_played_by_the_autoplayer_ends_in_finish(int level, int index)
    {
        _b.PlayAndDeal(level);
        Assert.Equal(index, Tm.currentActiveTutorial);
        new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        // Stops at whichever comes first, the end of the tutorial or of the level. A level that
        // ends without ending its tutorial therefore fails on the next line rather than after the
        // full wait.
        Assert.True(_b.Scene.RunUntil(() => _b.Events("tutorialend").Count > 0 || _b.Events("result").Count > 0, 240), "the level neither ended nor finished its tutorial");
        var end = Assert.Single(_b.Events("tutorialend"));
        // The index shows which tutorial ended, and "finish" rules out one that was abandoned.
        Assert.Equal((index, "finish"), ((int)end["index"]!, (string)end["how"]!));
        Assert.Empty(_events);
    }

    [Theory]
    [InlineData(5, 3, PowerUps.Dynamite)]
    [InlineData(9, 4, PowerUps.Dart)]
    [InlineData(13, 5, PowerUps.Fire)]
    [InlineData(17, 6, PowerUps.Wind)]
    public void The_autoplayer_uses_the_power_up_its_tutorial_pulses_and_plays_the_level_to_its_end(int level, int index, int powerUp)
    {
        // The counts are copied into a list of numbers before play, so later changes to the
        // player's stock cannot alter them.
        var stock = _b.Player.playerPowerUps.Select(p => p.count).ToList();
        _b.PlayAndDeal(level);
        Assert.Equal(index, Tm.currentActiveTutorial);
        // While its tutorial runs, the power-up shows the unlimited badge instead of the player's
        // count.
        Assert.Equal(PowerUps.Unlimited, PowerUps.BadgeText(powerUp));
        new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        Assert.True(_b.Scene.RunUntil(() => _b.Events("result").Count > 0, 600), "the level did not end");

        var end = Assert.Single(_b.Events("tutorialend"));
        Assert.Equal((index, "finish"), ((int)end["index"]!, (string)end["how"]!));
        // Armed once and used once: a second event of either kind would mean that the autoplayer
        // went on using it after the lesson.
        var armed = Assert.Single(_b.Events("arm"));
        Assert.Equal((powerUp, true), ((int)armed["index"]!, (bool)armed["armed"]!));
        var used = Assert.Single(_b.Events("powerup"));
        Assert.Equal((powerUp, false), ((int)used["index"]!, (bool)used["spent"]!)); // the tutorial's power-up is free
        // Asked by the pulse that comes with the tutorial's end, and used after it.
        var lines = _b.TraceLines;
        // FindIndex gives -1 for a line that is missing, which would pass this comparison; the two
        // Single checks above have already proved that both events exist.
        Assert.True(lines.FindIndex(l => l.Contains("\"tutorialend\"")) < lines.FindIndex(l => l.Contains("\"powerup\"")));
        // The request is cleared once it has been met, or the autoplayer would be asked for the
        // power-up again.
        Assert.Equal(-1, Tm.askedPowerUp);
        Assert.Equal(stock, _b.Player.playerPowerUps.Select(p => p.count));
        // Looks for this one error only, since playing the level to its end may write other
        // analytics lines.
        Assert.DoesNotContain(_events, e => e.Contains(TutorialManager.FindCardErrorEvent));
    }
}
