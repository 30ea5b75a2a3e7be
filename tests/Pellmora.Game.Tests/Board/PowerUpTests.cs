/*
 * Arms power-ups from the bar, uses them on cards of small registered levels, and checks the
 * cover, the stock, the cards hit and the way back to an unarmed state. A typical test deals a
 * level, calls Arm, taps a card and then calls RunOutEffects, because the hits and the reopening
 * of the click gate come only while the effects play. The wait inside Arm is needed: until the
 * cover has faded in, canClickPowerUp is false and a further press of the button is ignored.
 * Results are read from traced events through Hits and from the scene. Settings changed on the
 * managers, such as tutorial flags and screen size, are put back at the end of a test.
 */
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Board;

/// <summary>
/// Power-ups in play: arming from the bar under the dark cover, spending, the thrown dart and
/// dynamite, the fire and wind sweeps, and disarming by a second tap, the back key, a sub-level
/// and the teardown. Positions are the level file's pixels (the field holder is scaled 0.01 and
/// sits at x 0, so file x 150 is world x 1.5).
/// </summary>
[Collection("Scene")]
public sealed class PowerUpTests : IDisposable
{
    private readonly Board _b = new();

    /// <summary>
    /// Log.Written is a static event and outlives the test, so Dispose has to take the handler off
    /// again. The _info list is ready by now although it is declared further down, since field
    /// initialisers run before the constructor's body.
    /// </summary>
    public PowerUpTests() => Log.Written += OnLog;

    private void OnLog(LogLevel level, string message) => _info.Add(message);

    public void Dispose()
    {
        // The handler goes before the board does, so log lines written while the board is torn
        // down are not collected.
        Log.Written -= OnLog;
        _b.Dispose();
    }

    private static int F(int value, int suit) => LevelText.Fixed(value, suit);

    private GameManager Gm => _b.Game;
    private static PowerUps Pu => PowerUps.instance;
    private Transform Button(int i) => _b.Shell.powerUpButtons[i]!.Transform;

    private void Press(int i) => Pu.OnClickPowerUp(Button(i));

    /// <summary>Arms power-up <paramref name="i"/> and lets the cover's fade end.</summary>
    private void Arm(int i)
    {
        // The selection changes at once and is checked before the wait. The 0.25 s then outlast
        // the cover's fade of 0.2 s.
        Press(i);
        Assert.Equal(i, Pu.selectedPowerUp);
        _b.Run(0.25f);
    }

    private void RunOutEffects()
    {
        // EffectsRunning is watched for at most 6 s, so an effect that hangs fails the test with a
        // message and does not block it.
        Assert.True(_b.Scene.RunUntil(() => !GameManager.EffectsRunning, 6), "an effect never ended");
        _b.Run(0.3f);
    }

    /// <summary>
    /// Counts are kept encrypted in the preferences, so the stored text has to be decrypted before
    /// it can be compared.
    /// </summary>
    private static string Stored(string key) => PlayfabManager.Decrypt(Prefs.GetString(key));

    /// <summary>
    /// Cards come in the order in which they were hit, so a test can check the direction of a sweep
    /// as well as the set. The "by" value keeps dart, blast, fire, wind and sweep apart.
    /// </summary>
    private List<string> Hits(string by) => _b.Events("hit").Where(e => (string)e["by"]! == by).Select(e => (string)e["card"]!).ToList();

    /// <summary>Four open cards in a row, one covered card under the second.</summary>
    private void PlayRow(int level = 940)
    {
        // "under" is listed first and lies partly beneath "b", so it is the one card that starts
        // covered. "b" is also the only heart among the open cards, and the goal counts hearts.
        _b.Register(level, 1, new LevelText(deckCount: 4, openedCard: 7).Goal("clearHearts", 2)
            .Card("under", F(3, 1), -150, 120, false)
            .Card("a", F(9, 2), -450, 0, true)
            .Card("b", F(4, 3), -150, 0, true)
            .Card("c", F(12, 1), 150, 0, true)
            .Card("d", F(5, 4), 450, 0, true));
        // A player far enough on the map to have every power-up unlocked.
        MapManager.instance.totalPassedLevels = 20;
        _b.PlayAndDeal(level);
    }

    // ---- arming ----

    [Fact]
    public void A_button_does_nothing_with_an_empty_field_or_with_the_gate_shut()
    {
        Press(1);                                            // no level: the field holds no card
        Assert.Equal(-1, Pu.selectedPowerUp);
        Assert.Null(Pu.tempCover);

        PlayRow();
        Gm.generalClick = false;
        Press(1);
        Assert.Equal(-1, Pu.selectedPowerUp);
        Assert.Null(Pu.tempCover);
        // Neither of the two ignored presses leaves a trace; an arm event stands for a real
        // change.
        Assert.Empty(_b.Events("arm"));
    }

    /// <summary>
    /// Sibling order is drawing order, so a card with a higher index than the cover is drawn bright
    /// above it. The test compares these indexes right after the press, before the fade has run.
    /// </summary>
    [Fact]
    public void Arming_darkens_the_field_and_lifts_the_uncovered_cards_above_the_cover()
    {
        PlayRow();
        Press(2);

        Assert.True(Pu.powerUpSelected);
        var cover = Assert.IsType<GameObject>(Pu.tempCover);
        Assert.Same(Gm.fieldCardsParent, cover.Transform.Parent);
        var order = Gm.fieldCardsParent.Children.ToList();
        int coverAt = order.IndexOf(cover.Transform);
        // The covered card stays beneath the cover; the four open ones are drawn after it.
        Assert.True(order.IndexOf(_b.Card("under").Transform) < coverAt);
        foreach (var uid in new[] { "a", "b", "c", "d" }) Assert.True(order.IndexOf(_b.Card(uid).Transform) > coverAt, uid);
        // The balloon holder rides with the field while aiming, the garbage holder sinks in depth only.
        Assert.Same(Gm.fieldCardsParent, Gm.obstacles.Parent);
        Assert.Equal(PowerUps.GarbageDepthUnderCover, Gm.garbageParent.LocalPosition.Z);
        // The holder's x is still that of the field: only its z has changed, so nothing in it
        // moves sideways on the screen.
        Assert.Equal(SceneBuilder.FieldPosition.X, Gm.garbageParent.Position.X, 3);
        Assert.False(Pu.canClickPowerUp);                    // until the fade-in ends
        _b.Run(0.25f);
        Assert.True(Pu.canClickPowerUp);
        Assert.Equal(1f, cover.GetComponent<SpriteRenderer>()!.Color.A, 3);
        Assert.Equal("{\"event\":\"arm\",\"index\":2,\"armed\":true}", Assert.Single(_b.TraceLines, l => l.Contains("\"arm\"")));
    }

    [Theory]
    [InlineData(false, true)]    // no tutorial: a second tap after the fade disarms
    [InlineData(true, false)]    // a running tutorial keeps the power-up armed until it is used
    public void A_second_tap_after_the_fade_disarms_except_in_a_tutorial(bool tutorial, bool disarmed)
    {
        PlayRow();
        if (tutorial)
        {
            // Two flags stand for a running tutorial: one says that a tutorial is active, the
            // other that its power-up step is not finished.
            TutorialManager.instance.anyActiveTutorials = true;
            Pu.powerUpTutorialFinished = false;
        }
        Press(1);
        _b.Logs.Clear();
        Press(1);                                            // inside the 0.2 s fade: ignored
        Assert.Equal(1, Pu.selectedPowerUp);
        Assert.Equal(tutorial, LoggedCannotClick());     // a tutorial says why the tap did nothing
        // After this wait the fade no longer blocks the tap, so what still blocks it in the second
        // case is the tutorial alone.
        _b.Run(0.25f);
        Press(1);
        Assert.Equal(disarmed, Pu.selectedPowerUp == -1);
        Assert.Equal(disarmed, Pu.tempCover is null);
        if (disarmed)
        {
            Assert.Equal(1, Button(1).GetSiblingIndex());     // the button is back in its place
            Assert.Same(Gm.fieldCardsParent.Parent, Gm.obstacles.Parent);
            Assert.Equal("{\"event\":\"arm\",\"index\":1,\"armed\":false}", _b.TraceLines.Last(l => l.Contains("\"arm\"")));
        }
        // The flag sits on the tutorial manager and not in the test, so it is cleared by hand.
        TutorialManager.instance.anyActiveTutorials = false;
    }

    private readonly List<string> _info = new();

    /// <summary>
    /// Searches the messages collected by OnLog since the test object was made, whatever their
    /// level.
    /// </summary>
    private bool LoggedCannotClick() => _info.Any(m => m.Contains("cannot click powerUp"));

    /// <summary>
    /// Dealing a level that has no tutorial sets the flag, which is what permits the second tap to
    /// disarm. The teardown clears it, so the next level has to set it anew.
    /// </summary>
    [Fact]
    public void A_level_without_a_tutorial_lets_the_power_up_be_disarmed_and_the_teardown_clears_that()
    {
        PlayRow();
        Assert.True(Pu.powerUpTutorialFinished);
        Gm.CleanAllGame();
        Assert.False(Pu.powerUpTutorialFinished);
    }

    /// <summary>
    /// The second call names another power-up, 0 and not 3, and still only disarms: with one armed,
    /// a call never switches over to the other.
    /// </summary>
    [Fact]
    public void Select_power_up_arms_without_a_tap_and_a_second_call_disarms()
    {
        PlayRow();
        Pu.SelectPowerUp(3);
        Assert.Equal(3, Pu.selectedPowerUp);
        Assert.True(Pu.powerUpSelected);
        Assert.NotNull(Pu.tempCover);
        Pu.SelectPowerUp(0);
        Assert.Equal(-1, Pu.selectedPowerUp);
        Assert.False(Pu.powerUpSelected);
    }

    /// <summary>
    /// For 1920 by 1080 both sides grow by 15 %. For 1280 by 1024 the width stays 2208 and the
    /// height follows the screen's shape: 2208 × 1024 / 1280 = 1766.4.
    /// </summary>
    public static TheoryData<float, float, float, float> CoverSizes => new()
    {
        { 1920, 1080, 2208, 1242 },
        { 1280, 1024, 2208, 1766.4f },
    };

    [Theory]
    [MemberData(nameof(CoverSizes))]
    public void The_cover_fills_the_screen(float w, float h, float coverW, float coverH)
    {
        Assert.Equal(new Vector2(coverW, coverH), PowerUps.CoverSize(w, h));
        PlayRow();
        // The screen size is changed between the deal and the press, because the cover takes its
        // size when the power-up is armed.
        Gm.screenWidth = w;
        Gm.screenHeight = h;
        Press(0);
        var size = Pu.tempCover!.GetComponent<SpriteRenderer>()!.Size!.Value;
        Assert.Equal(coverW, size.X, 2);
        Assert.Equal(coverH, size.Y, 2);
        // The canvas size is put back, as the two fields were changed by hand.
        Gm.screenWidth = DrawList.CanvasWidth;
        Gm.screenHeight = DrawList.CanvasHeight;
    }

    // ---- spending ----

    [Theory]
    [InlineData("3,3,3,3", false, "3,2,3,3", true)]
    [InlineData("3,-1,3,3", false, "3,-1,3,3", false)]   // a stock that use does not consume reads "∞"
    [InlineData("3,3,3,3", true, "3,3,3,3", false)]      // the dart tutorial's dart is unlimited
    public void The_dart_spends_one_unless_its_badge_reads_unlimited(string stock, bool dartTutorial, string after, bool spent)
    {
        // Turns "3,-1,3,3" into pairs of index and count, (0, 3), (1, -1) and so on. The invariant
        // culture keeps the parsing the same on every machine.
        _b.Player.playerPowerUps = stock.Split(',').Select((c, i) => (i, float.Parse(c, System.Globalization.CultureInfo.InvariantCulture))).ToList();
        PlayRow();
        if (dartTutorial)
        {
            var t = TutorialManager.instance;
            t.tutorialContent.tutorials = new List<TutorialPacksContent> { new() { isTutorialActive = true, isDartTutorial = true } };
            t.currentActiveTutorial = 0;
            t.anyActiveTutorials = true;
            // The badges were drawn during the deal, before the tutorial was set up, so they are
            // refreshed here to show "∞" for the dart.
            PlayfabManager.instance.UpdatePowerUpsView();
        }
        // Read before the throw: the badge decides whether the dart will be spent, and the rest of
        // the test checks that the stock agrees with it.
        Assert.Equal(spent ? "3" : "∞", PowerUps.BadgeText(1));
        Arm(1);
        _b.Tap("c");
        RunOutEffects();

        Assert.Equal(after, PlayfabPlayerData.ItemCountList(_b.Player.playerPowerUps));
        var use = Assert.Single(_b.Events("powerup"));
        Assert.Equal("c", (string)use["card"]!);
        Assert.Equal(spent, (bool)use["spent"]!);
        // A spent dart shows in three places that must agree: the stored stock, the traced item
        // counts and the badge. An unlimited one writes no items event.
        if (spent)
        {
            Assert.Equal(after, Stored("PLAYER_POWER_UPS"));
            Assert.Equal(new[] { 3, 2, 3, 3 }, Board.Ints(Assert.Single(_b.Events("items"))["powerups"]));
            Assert.Equal("2", PowerUps.BadgeText(1));
        }
        else Assert.Empty(_b.Events("items"));
        // The trace gives the counts as plain numbers, never in their encrypted form.
        Assert.DoesNotContain(_b.TraceLines, l => l.Contains(PlayfabManager.Encrypt(after)));
        TutorialManager.instance.anyActiveTutorials = false;
        TutorialManager.instance.currentActiveTutorial = -1;
    }

    /// <summary>
    /// A count of 0 is a state of its own, different from the unlimited -1: the badge is empty and
    /// the plus sprite takes the place of the power-up's picture.
    /// </summary>
    [Fact]
    public void A_power_up_with_none_left_shows_the_plus_look_and_its_tap_only_logs()
    {
        _b.Player.playerPowerUps = new List<(int, float)> { (0, 0), (1, 3), (2, 3), (3, 3) };
        PlayRow();
        Assert.Equal("", PowerUps.BadgeText(0));
        Assert.Same(_b.Shell.plusSprite, _b.Shell.powerUps[0]!.Sprite);
        // Goes through the button's own click handler and not through Press, so what is tested is
        // the action the button has while its stock is empty.
        _b.Shell.powerUpButtons[0]!.OnClick.Invoke();
        Assert.Equal(-1, Pu.selectedPowerUp);
        // A spend never takes a count below 0 (nor turns 0 into the unlimited -1).
        _b.Player.UpdatePlayerPowerUp(0, false, 1, false);
        Assert.Equal(0, _b.Player.playerPowerUps[0].count);
    }

    // ---- the throws ----

    [Theory]
    [InlineData(0f, 3f, -19.50f)]
    [InlineData(4f, -2f, 12.95f)]
    public void A_thrown_object_leans_toward_its_card(float y0, float x, float z) =>
        Assert.Equal(z, PowerUps.ThrowTilt(y0, x), 2);

    /// <summary>
    /// Follows one throw from the tap to the return of the dart. The click gate closes with the tap
    /// and opens only when the effects have ended, so no other card can be played in between.
    /// </summary>
    [Fact]
    public void The_dart_flies_from_its_button_and_takes_its_card_off_the_field()
    {
        PlayRow();
        Arm(1);
        _b.Tap("b");
        Assert.Null(Pu.tempCover);                           // the cover goes at once, without its fade
        Assert.False(Gm.generalClick);
        var dart = Pu.t_Dart!;
        Assert.True(dart.GameObject.ActiveSelf);
        // There is one dart object that is used again for each throw. It moves to the effects
        // holder for its flight and goes back to dartParent, switched off, afterwards.
        Assert.Same(Gm.effects, dart.Parent);
        Assert.Equal(Pu.t_DartPos.X, dart.Position.X, 3);
        _b.Run(0.25f);
        Assert.True(dart.Position.X > Pu.t_DartPos.X - 0.01f || dart.Position.X < Pu.t_DartPos.X);
        RunOutEffects();

        Assert.Equal(new[] { "b" }, Hits("dart"));
        // The card may have been destroyed or only moved elsewhere by now; FindCard gives null in
        // the first case, and both count as being off the field.
        Assert.NotSame(Gm.fieldCardsParent, _b.FindCard("b")?.Transform.Parent);
        Assert.False(dart.GameObject.ActiveSelf);
        Assert.Same(Pu.dartParent, dart.Parent);
        Assert.True(Gm.generalClick);
        Assert.Equal(1, _b.Goals.loc_clearHearts);           // the dart's heart counts toward the goal
        Assert.Equal(-1, Pu.selectedPowerUp);
        Assert.True(Pu.canClickPowerUp);
    }

    /// <summary>
    /// On a locked card the dart spends itself on the lock: the card stays on the field, the goal
    /// does not move and no dart hit is traced, only an unlock.
    /// </summary>
    [Fact]
    public void The_dart_on_a_card_lock_breaks_only_the_lock_and_the_card_can_be_tapped_again()
    {
        _b.Register(941, 1, new LevelText(deckCount: 1, openedCard: 7).Goal("clearClubs", 1)
            .Card("lk", F(8, 2), 0, 0, true, ("lockCard", "1"))
            .Card("x", F(12, 4), 450, 0, true));
        _b.PlayAndDeal(941);
        // The goal is noted before the throw and compared afterwards, so the check does not depend
        // on its starting value.
        int goal = _b.Goals.loc_clearClubs;
        Arm(1);
        _b.Tap("lk");
        RunOutEffects();

        var lk = _b.Card("lk");
        Assert.Same(Gm.fieldCardsParent, lk.Transform.Parent);
        Assert.Equal("0", lk.lockCard);
        Assert.Equal(goal, _b.Goals.loc_clearClubs);
        Assert.Single(_b.Events("unlock"));
        Assert.Empty(Hits("dart"));
        // Its shapes are back at once (they decide what a press finds), and a tap takes it.
        Assert.NotEmpty(lk.colliders);
        Assert.All(lk.colliders, c => Assert.True(c.Enabled));
        // The pile still shows the seven it was opened with, so the eight can be played on it.
        // That makes the tap below a real move.
        Assert.Equal(7, _b.Pile!._cardnumber);
        _b.Tap("lk");
        _b.Settle();
        Assert.Same(Gm.collectedCardHolder, lk.Transform.Parent);
    }

    /// <summary>
    /// The cleaner "h" is also the key of the balloon that holds "held", and "row" stands at the
    /// same height. Both the dart's hit and the cleaner's own removal could pop the balloon, so the
    /// test counts its events.
    /// </summary>
    [Fact]
    public void The_dart_on_a_cleaner_sets_it_off_and_it_is_gone_three_seconds_later_having_popped_its_balloon_once()
    {
        _b.Register(942, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("h", -1, 0, 0, true, ("horizontalCleanerCard", "1"))
            .Card("row", F(9, 3), 450, 0, true)
            .Card("held", -1, -600, 400, false)
            .Balloon("B", -600, 400)
            .Field("bf", "1", willOpen: "h", lockedCards: "held"));
        _b.PlayAndDeal(942);
        Arm(1);
        _b.Tap("h");
        // At 1.1 s the cleaner has been set off but is still on the field. The next 3 s let its
        // sweep end and take it away.
        _b.Run(1.1f);                                        // thrown, landed, shaken: set off
        Assert.Contains(_b.Events("special"), e => (string)e["kind"]! == "horizontal" && (string)e["card"]! == "h");
        Assert.NotNull(_b.FindCard("h"));
        _b.Run(3.0f);
        Assert.Contains("row", Hits("sweep"));
        Assert.Null(_b.FindCard("h"));
        Assert.Single(_b.Events("balloon"));
        Assert.Equal(new[] { "held" }, _b.Events("freed").Select(e => (string)e["cards"]![0]!));
    }

    /// <summary>
    /// With the target at x 0, cards 170 pixels to either side belong to the blast and the one at
    /// 700 does not. The set is chosen early but used late, so a card can leave the field in
    /// between, which is what happens to "gone".
    /// </summary>
    [Fact]
    public void The_dynamite_takes_its_blast_set_one_frame_after_the_throw_and_sets_it_off_when_it_lands()
    {
        _b.Register(943, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("t", F(9, 2), 0, 0, true)
            .Card("near", F(4, 3), 170, 0, true)
            .Card("gone", F(5, 3), -170, 0, true)
            .Card("far", F(12, 1), 700, 0, true));
        _b.PlayAndDeal(943);
        Arm(0);
        _b.Tap("t");
        // On the frame of the tap the set is still empty. It is read after two steps, when the
        // throw has had its frame to fill it.
        Assert.Empty(Gm.willBeBoom);
        _b.Scene.Step();
        _b.Scene.Step();
        var set = Gm.willBeBoom.Select(t => t.Name).ToList();
        Assert.Equal(new[] { "CardBG-gone", "CardBG-t", "CardBG-near" }.OrderBy(n => n), set.OrderBy(n => n));
        // A card of the set that leaves the field before the landing is skipped.
        _b.Card("gone").Transform.SetParent(Gm.garbageParent, true);
        // Splits the flight in two: at 0.2 s the dynamite is still in the air, and 0.4 s later it
        // has landed.
        _b.Run(0.2f);
        Assert.Empty(Hits("blast"));                         // nothing goes before the landing
        _b.Run(0.4f);
        Assert.Equal(new[] { "near", "t" }, Hits("blast").OrderBy(n => n));
        Assert.Contains(Gm.effects.Children, c => c.Name == "bombEffect(Clone)");
        Assert.False(Gm.generalClick);                       // the explosion keeps the gate shut
        RunOutEffects();
        Assert.True(Gm.generalClick);
        Assert.Same(Gm.fieldCardsParent, _b.Card("far").Transform.Parent);
        Assert.Same(Pu.dartParent, Pu.t_Dynamite!.Parent);
    }

    // ---- fire and wind ----

    public static TheoryData<float, bool> FireBand => new()
    {
        // card x (file pixels); the fire on the card at x 150 hits detection points x 0.5 to 2.5 (world)
        { 328, true },    // left edge point at 2.5
        { 329, false },
        { -28, true },    // right edge point at 0.5
        { -29, false },
    };

    /// <summary>
    /// The edge values give 0.78 as the distance from a card's centre to its edge points: 3.28 -
    /// 0.78 = 2.5 is just hit and 3.29 is not, while -0.28 + 0.78 = 0.5 is just hit and -0.29 is
    /// not.
    /// </summary>
    [Theory]
    [MemberData(nameof(FireBand))]
    public void Fire_hits_exactly_the_uncovered_active_cards_in_its_band(float x, bool hit)
    {
        // "under" and "cover" share the target's x, so both lie in the band and only being covered
        // keeps "under" out. "side" stands at y -400, clear of the others, so its x alone decides.
        _b.Register(944, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("under", F(3, 1), 150, 350, false)
            .Card("target", F(9, 2), 150, 0, true)
            .Card("cover", F(10, 2), 150, 250, true)
            .Card("side", F(4, 3), x, -400, true)
            .Card("far", F(12, 1), 900, 0, true));
        _b.PlayAndDeal(944);
        // Confirms the scale that the limits rest on: file x 150 × 0.01 is world x 1.5.
        Assert.Equal(1.5f, _b.Card("target").Transform.Position.X, 3);
        Arm(2);
        _b.Tap("target");
        RunOutEffects();

        var hits = Hits("fire");
        Assert.Contains("target", hits);
        Assert.Contains("cover", hits);
        Assert.DoesNotContain("under", hits);              // covered when the sweep started
        Assert.DoesNotContain("far", hits);
        Assert.Equal(hit, hits.Contains("side"));
        // The fire's hits are traced under their own name, so the sweep of a cleaner card cannot
        // be mistaken for them.
        Assert.Empty(Hits("sweep"));
        Assert.DoesNotContain(Gm.effects.Children, c => c.Name == "t_Vertical(Clone)");
    }

    /// <summary>
    /// The tap on "b" takes the whole row and not just the cards near it. The order a, b, c, d
    /// follows their x from -450 to 450, which shows the direction of the sweep.
    /// </summary>
    [Fact]
    public void Wind_sweeps_a_band_across_the_field_from_left_to_right()
    {
        PlayRow();
        Arm(3);
        _b.Tap("b");
        _b.Run(0.3f);
        // Inactive children are searched too, and exactly one moving piece may exist 0.3 s after
        // the tap.
        var piece = Assert.Single(Gm.effects.GetComponentsInChildren<PU_CollidingItem>(true));
        Assert.Equal("RightPiece", piece.Name);
        RunOutEffects();
        Assert.Equal(new[] { "a", "b", "c", "d" }, Hits("wind"));
        Assert.DoesNotContain("under", Hits("wind"));
    }

    // ---- disarming ----

    [Fact]
    public void The_back_key_disarms_through_the_cover_off()
    {
        PlayRow();
        Arm(2);
        _b.PressBack();
        Assert.Equal(-1, Pu.selectedPowerUp);
        Assert.False(Pu.powerUpSelected);
        Assert.Null(Pu.tempCover);
        // The balloon holder is back beside the field, so it no longer moves with the cards or
        // shares their fate.
        Assert.Same(Gm.fieldCardsParent.Parent, Gm.obstacles.Parent);
        Assert.Equal(2, Button(2).GetSiblingIndex());
        Assert.False(_b.Shell.IsShown(_b.Shell.exitGamePanel));  // the key went to the power-up, not the quit question
    }

    /// <summary>
    /// Calls the disarming step directly and brings in no second part, so a failure here points to
    /// the disarming itself.
    /// </summary>
    [Fact]
    public void A_sub_level_arriving_disarms_through_the_cover_off()
    {
        PlayRow();
        Arm(0);
        Gm.PowerUpDeSelect();
        Assert.Equal(-1, Pu.selectedPowerUp);
        Assert.Null(Pu.tempCover);
        Assert.Same(Gm.fieldCardsParent.Parent, Gm.obstacles.Parent);
    }

    /// <summary>
    /// Clears the level twice, once while the dart is armed and once while it flies. Both times an
    /// object that outlives the level hangs under a holder whose children are about to be
    /// destroyed, and it has to be moved out first.
    /// </summary>
    [Fact]
    public void The_teardown_keeps_the_balloon_holder_and_the_dart_in_flight()
    {
        _b.Register(945, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("k", F(9, 2), 0, 0, true)
            .Card("held", -1, 500, 300, false)
            .Balloon("B", 500, 300)
            .Field("bf", "1", willOpen: "k", lockedCards: "held"));
        _b.PlayAndDeal(945);
        var balloons = Gm.obstacles;
        Arm(1);
        // Arming has put the balloon holder under the field's cards, so a teardown that cleared
        // the field without disarming would destroy the holder too.
        Gm.CleanAllGame();
        Assert.True(balloons);                               // it was not destroyed with the cards
        Assert.Same(balloons, Gm.obstacles);
        Assert.NotSame(Gm.fieldCardsParent, balloons.Parent);
        Assert.Equal(1, Button(1).GetSiblingIndex());
        Assert.Equal(-1, Pu.selectedPowerUp);

        // A dart in flight when the level goes is put away, not destroyed with the effects.
        _b.PlayAndDeal(945);
        Arm(1);
        _b.Tap("k");
        // 0.2 s after the tap the dart is still on its way, so the teardown meets it under the
        // effects holder.
        _b.Run(0.2f);
        Gm.CleanAllGame();
        var dart = Pu.t_Dart!;
        // A destroyed object would convert to false. The dart must survive because later throws
        // use the same object.
        Assert.True(dart);
        Assert.Same(Pu.dartParent, dart.Parent);
        Assert.False(dart.GameObject.ActiveSelf);
        // One more second gives anything left over from the broken flight time to run. If it
        // touched a card that is gone, the error would be in the list.
        _b.Run(1f);
        Assert.Empty(_b.Errors);
    }
}
