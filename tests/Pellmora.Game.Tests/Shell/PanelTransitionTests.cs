/*
 * Checks the timed visuals of the shell: panel slides, tree fades, delayed opening and hiding,
 * spins, camera and background fitting, and the loading cover. Most tests call ButtonManager or
 * the game on a Board, advance the clock with Run, Step or RunUntil, and compare alpha, position,
 * sounds and trace events with the expected moment. A sliding panel has two moving parts, the
 * alpha of its own image and the position of its first child, the window. Screen size is static
 * state that some tests change, so Dispose resets it.
 */
using System.Numerics;
using Pellmora.Engine;
using Pellmora.Game.Tests.Board;

namespace Pellmora.Game.Tests.Shell;

/// <summary>Panels sliding in and out on the 60 fps clock, the whole-tree fades and the chest hook.</summary>
[Collection("Scene")]
public sealed class PanelTransitionTests : IDisposable
{
    private readonly Board.Board _b = new();

    /// <summary>
    /// Screen sizes set by the camera and background tests would otherwise carry over into the next
    /// test.
    /// </summary>
    public void Dispose()
    {
        _b.Dispose();
        Screen.Reset();
    }

    private ButtonManager Shell => _b.Shell;
    private GameObject Quit => Shell.exitGamePanel!;
    /// <summary>
    /// The window is found by position, so it must stay the first child of its panel.
    /// </summary>
    private static Transform Window(GameObject panel) => panel.Transform.GetChild(0);
    /// <summary>
    /// The panel's own Image is the backdrop; it fades between 0 and 0.7 while the window slides.
    /// </summary>
    private static float Alpha(GameObject panel) => panel.GetComponent<Image>()!.Color.A;
    private static AudioSource OpeningSound => AudioPlayer.instance.panelOpeningSound!;
    private static AudioSource ClosingSound => AudioPlayer.instance.panelClosingSound!;

    /// <summary>Runs until <paramref name="t"/> seconds after the moment it is called.</summary>
    private Action<float> Clocked()
    {
        // The start is captured once, so the returned action takes times counted from that moment,
        // whereas Run takes a further duration.
        float start = Clock.Time;
        // The 0.0001 s slack absorbs rounding in the summed frame times, and t + 1 bounds the wait
        // should the clock never get there.
        return t => _b.Scene.RunUntil(() => Clock.Time >= start + t - 0.0001f, t + 1);
    }


    [Fact]
    public void A_delayed_slide_shows_the_panel_at_once_but_nothing_moves_or_sounds_until_the_delay_is_over()
    {
        // The clock is taken before the slide is requested, so the times below count from the
        // request and include its 1 s delay.
        var at = Clocked();
        Shell.SlidePanel(Quit, 1);
        Assert.True(Quit.ActiveSelf);
        Assert.Equal(0, Alpha(Quit));
        Assert.Equal(1863f, Window(Quit).LocalPosition.Y, 3);      // 1.5 x 1242 above the screen

        // 0.98 s lies just inside the delay, 1.05 s just after the start of the move, and 1.31 s
        // after a slide of about 0.3 s.
        at(0.98f);
        Assert.False(OpeningSound.IsPlaying);
        Assert.Equal(0, Alpha(Quit));
        Assert.Equal(1863f, Window(Quit).LocalPosition.Y, 3);

        at(1.05f);
        Assert.True(OpeningSound.IsPlaying);                         // the sound comes with the window's move
        Assert.InRange(Alpha(Quit), 0.01f, 0.69f);
        Assert.InRange(Window(Quit).LocalPosition.Y, 0, 1862);

        at(1.31f);
        Assert.Equal(0.7f, Alpha(Quit), 3);
        Assert.Equal(0f, Window(Quit).LocalPosition.Y, 3);
    }

    [Fact]
    public void The_common_opener_sounds_at_once_and_the_common_closer_sounds_at_once_and_hides_the_panel_below()
    {
        Shell.SlidePanelWithoutDelay(Quit);
        Assert.True(OpeningSound.IsPlaying);
        _b.Run(0.4f);
        Shell.SlideOutPanelWithoutAfterSlide(Quit);
        Assert.True(ClosingSound.IsPlaying);
        // About half way through the exit the panel must still be active, as hiding it at once
        // would cut off the slide. After 0.35 s in total it is hidden, with the window as far
        // below as it enters from above.
        _b.Run(0.15f);
        Assert.True(Quit.ActiveSelf);
        Assert.InRange(Window(Quit).LocalPosition.Y, -1863, -1);       // on its way down
        _b.Run(0.2f);
        Assert.False(Quit.ActiveSelf);
        Assert.Equal(-1863f, Window(Quit).LocalPosition.Y, 3);
        Assert.Equal(0f, Alpha(Quit), 3);
    }

    [Fact]
    public void A_slide_out_hides_its_panel_and_shows_the_next_one_plainly()
    {
        var win = Shell.winPanel!;
        Shell.SlidePanelWithoutDelay(Quit);
        _b.Run(0.4f);
        Shell.SlideOutPanel(Quit, null);
        Assert.False(ClosingSound.IsPlaying);                          // this closer is silent
        _b.Run(0.35f);
        Assert.False(Quit.ActiveSelf);

        Shell.SlidePanelWithoutDelay(Quit);
        _b.Run(0.4f);
        // 123 is a marker: an entry slide would overwrite it, so finding it again proves that the
        // next panel was only switched on.
        Window(win).LocalPosition = new Vector3(0, 123, 0);
        Shell.SlideOutPanel(Quit, win);
        _b.Run(0.1f);
        Assert.False(win.ActiveSelf);                                  // shown only once the first has gone
        _b.Run(0.25f);
        Assert.False(Quit.ActiveSelf);
        Assert.True(win.ActiveSelf);
        Assert.Equal(123f, Window(win).LocalPosition.Y, 3);            // shown as it is, without a slide
    }

    /// <summary>
    /// Covers overlapping requests. A new slide has to take over from the one in progress,
    /// including its final step, or an old close would hide a panel that has since been opened
    /// again.
    /// </summary>
    [Fact]
    public void Escape_three_times_quickly_leaves_the_quit_question_fully_closed_and_a_late_open_wins_over_a_close()
    {
        _b.Run(1.5f);
        _b.PressBack();                  // opens
        _b.PressBack();                  // closes
        _b.PressBack();                  // the closing panel is still up: it closes again, from where it is
        _b.Run(1f);
        Assert.False(Quit.ActiveSelf);

        Shell.OpenExitGamePanel();
        // Both pauses of 0.1 s are shorter than a slide, so each request interrupts the one before
        // it. The full second afterwards leaves time for a leftover hide to show itself.
        _b.Run(0.1f);
        Shell.CloseExitGamePanel();
        _b.Run(0.1f);
        Shell.OpenExitGamePanel();    // the last request wins: the close never hides it now
        _b.Run(1f);
        Assert.True(Quit.ActiveSelf);
        Assert.Equal(0f, Window(Quit).LocalPosition.Y, 3);
        Assert.Equal(0.7f, Alpha(Quit), 3);
    }

    [Fact]
    public void A_close_stops_a_delayed_open_before_it_starts_so_it_never_sounds_or_drops_in()
    {
        Shell.SlidePanel(Quit, 1);
        // 0.2 s is well inside the 1 s delay, so the close meets an open that has shown the panel
        // but not yet moved it.
        _b.Run(0.2f);
        Shell.SlideOutPanelWithoutAfterSlide(Quit);
        _b.Run(0.4f);
        Assert.False(Quit.ActiveSelf);
        // Stopping the source clears whatever it was doing, so a sound found later can only be a
        // new one. The next run reaches 1.6 s after the request, well past the moment the delayed
        // open would have started.
        OpeningSound.Stop();
        _b.Run(1f);
        Assert.False(OpeningSound.IsPlaying);
        Assert.False(Quit.ActiveSelf);
    }

    [Fact]
    public void Opening_an_open_panel_restarts_its_entry_without_a_new_panel_line()
    {
        Shell.SlidePanelWithoutDelay(Quit);
        _b.Run(0.5f);
        // The second call puts alpha and window back to their starting values although the panel
        // is fully open. The trace still holds a single line for it, since the panel was active
        // all along.
        Shell.SlidePanelWithoutDelay(Quit);
        Assert.Equal(0f, Alpha(Quit));
        Assert.Equal(1863f, Window(Quit).LocalPosition.Y, 3);
        _b.Run(0.5f);
        Assert.Single(_b.Events("panel"), e => (string?)e["name"] == "exitGamePanel");
    }

    [Fact]
    public void The_trace_tells_when_a_panel_opens_what_it_shows_and_when_it_closes()
    {
        Shell.OpenExitGamePanel();
        Assert.Empty(_b.Events("texts"));            // written at the end of the frame
        // Opening writes the panel line, but the texts are gathered only when the frame ends, so
        // one step is needed before they can be read.
        _b.Scene.Step();
        var open = Assert.Single(_b.Events("panel"));
        Assert.Equal("exitGamePanel", (string?)open["name"]);
        Assert.True((bool)open["open"]!);
        var texts = Assert.Single(_b.Events("texts"));
        Assert.Equal("exitGamePanel", (string?)texts["panel"]);
        Assert.Equal(new[] { "Are you sure you want to quit?", "Yes", "No" }, texts["texts"]!.AsArray().Select(n => (string)n!));

        Shell.CloseExitGamePanel();
        _b.Run(0.4f);
        var closed = _b.Events("panel").Last();
        Assert.False((bool)closed["open"]!);
    }

    /// <summary>
    /// Builds a small tree: a visible child, an inactive branch with its own child, and an object
    /// with nothing to fade that has a renderer below it. The fade must pass through the last and
    /// stop at the inactive one.
    /// </summary>
    [Fact]
    public void A_whole_tree_fade_sets_each_visible_object_then_fades_it_and_leaves_inactive_children_alone()
    {
        var root = new GameObject("fadeRoot", _b.Shell.exitGamePanel!.Transform.Parent);
        var image = root.AddComponent<Image>();
        var child = new GameObject("child", root.Transform);
        var childLabel = child.AddComponent<Label>();
        var hidden = new GameObject("hidden", root.Transform);
        var hiddenImage = hidden.AddComponent<Image>();
        // This object's own flag is on; it is out of sight only through its parent, so the fade
        // has to skip the whole branch and not just the inactive object.
        var below = new GameObject("below", hidden.Transform).AddComponent<Image>();
        var bare = new GameObject("bare", root.Transform);           // nothing to fade on it, but its child fades
        var bareChild = new GameObject("bareChild", bare.Transform).AddComponent<SpriteRenderer>();
        // Alphas of 0.4 and 0.3 differ from both ends of a fade, so any write to the hidden branch
        // would show.
        hiddenImage.Color = new Color(1, 0, 0, 0.4f);
        below.Color = new Color(0, 1, 0, 0.3f);
        hidden.SetActive(false);
        image.Color = new Color(0.2f, 0.3f, 0.4f, 0.5f);

        // FadeToBlack sets alpha to 1 and takes it down to 0; BlackToFade sets it to 0 and takes
        // it up to 1. Both leave red, green and blue as they were.
        _b.Game.FadeToBlack(root, 0.5f);
        Assert.Equal(1f, image.Color.A);                              // set to 1 at once
        Assert.Equal(0.2f, image.Color.R);
        Assert.Equal(1f, childLabel.Color.A);
        _b.Run(0.6f);
        Assert.Equal(0f, image.Color.A, 3);
        Assert.Equal(0f, childLabel.Color.A, 3);
        Assert.Equal(0f, bareChild.Color.A, 3);
        Assert.Equal(0.4f, hiddenImage.Color.A);
        Assert.Equal(0.3f, below.Color.A);
        Assert.True(root.ActiveSelf);                                 // a fade never hides

        _b.Game.BlackToFade(root, 0.2f);
        Assert.Equal(0f, image.Color.A);
        _b.Run(0.3f);
        Assert.Equal(1f, image.Color.A, 3);
        Assert.Equal(0.4f, hiddenImage.Color.A);
    }

    /// <summary>
    /// The chest index is level / 10 - 1, so level 30 belongs to chest 2 and level 10 to chest 0.
    /// Level 0 divides by ten as well but must not start a claim. The taken list is split at commas
    /// and compared entry by entry, with blanks trimmed.
    /// </summary>
    [Theory]
    [InlineData(30, "0,1,", 2)]        // earned and not taken: the claim starts
    [InlineData(30, "0,1,2,", -1)]     // already taken: the lobby only
    [InlineData(25, "", -1)]           // not a 10th level
    [InlineData(0, "", -1)]            // no level played
    [InlineData(30, "0,1,12,", 2)]     // 12 is not 2: a whole entry must match
    [InlineData(10, " 0 ,", -1)]       // blanks around an entry do not matter
    public void Showing_the_lobby_after_a_10th_level_starts_that_chest_unless_it_is_taken(int level, string taken, int chest)
    {
        var lines = new List<string>();
        void OnLog(LogLevel l, string m) => lines.Add(m);
        // Log.Written is static, so the handler is removed in the finally block; left attached, it
        // would go on collecting lines during later tests.
        Log.Written += OnLog;
        try
        {
            _b.Game.levelNumber = level;
            _b.Player.takenChestIndexes = taken;
            var lobby = new GameObject("gameLobby");
            lobby.SetActive(false);
            Shell.loadingPanel!.SetActive(true);
            SpineAnimations.instance.starsDestroyed = true;
            // 99 cannot come from these records, so reading 0 afterwards shows that the value was
            // counted anew and not kept.
            _b.Player.maxEarnedChestIndex = 99;
            Shell.StartCoroutine(Shell.LateOpenClose(lobby, true, 0));
            // Even with a delay of 0 the work runs in a coroutine, so it gets two frames before
            // anything is checked.
            _b.Scene.StepFrames(2);

            Assert.True(lobby.ActiveSelf);
            var takes = lines.Where(m => m.StartsWith("TakeChest(", StringComparison.Ordinal)).ToList();
            if (chest < 0)
            {
                Assert.Empty(takes);
                // Without a claim the loading panel stays as it was; in the other branch the claim
                // is what closes it and clears starsDestroyed.
                Assert.True(Shell.loadingPanel.ActiveSelf);
            }
            else
            {
                Assert.Equal(new[] { $"TakeChest({chest})" }, takes);
                Assert.Equal(0, PlayfabManager.instance.playerData.maxEarnedChestIndex); // recounted from the records
                Assert.False(Shell.loadingPanel.ActiveSelf);
                Assert.False(SpineAnimations.instance.starsDestroyed);
            }
        }
        finally { Log.Written -= OnLog; }
    }

    [Fact]
    public void A_delayed_hide_waits_its_time_and_a_new_player_has_no_chest_taken()
    {
        Assert.Equal("", new PlayfabPlayerData().takenChestIndexes);
        var panel = new GameObject("p");
        Shell.StartCoroutine(Shell.LateOpenClose(panel, false, 0.2f));
        // 0.15 s is before the 0.2 s delay ends and 0.25 s is after it.
        _b.Run(0.15f);
        Assert.True(panel.ActiveSelf);
        _b.Run(0.1f);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void The_spinner_turns_a_full_turn_after_each_pause_and_the_pulse_plays_twice()
    {
        var spinner = new GameObject("spinner").Transform;
        Shell.DoRotateObject(spinner);
        // The checks fall 0.45, 0.60 and 0.75 s after the start: still pausing, about half way
        // round, and back at the beginning.
        _b.Run(0.45f);
        Assert.Equal(0f, spinner.LocalEulerAngles.Z, 3);
        _b.Run(0.15f);                                                // half way through the turn
        // Repeat360 brings the angle into one turn, so the check holds whichever way the spinner
        // goes. DeltaAngle below does the same job at the end, where 360 has to count as 0.
        Assert.InRange(MathEx.Repeat360(spinner.LocalEulerAngles.Z), 60, 300);
        _b.Run(0.15f);
        Assert.Equal(0f, MathF.Abs(MathEx.DeltaAngle(0, spinner.LocalEulerAngles.Z)), 1);
        _b.Run(0.6f);                                                 // and again
        Assert.True(Tweens.IsTweening(spinner));

        var pulse = new GameObject("pulse").Transform;
        pulse.LocalScale = new Vector3(0.6f, 0.6f, 1);
        Shell.BingBing(pulse, 0.6f, 0.75f);
        var xs = new List<float>();
        // 66 steps at 60 fps cover 1.1 s, enough for both pulses to finish and the scale to come
        // to rest.
        for (int i = 0; i < 66; i++) { _b.Scene.Step(); xs.Add(pulse.LocalScale.X); }
        // A peak is a sample no lower than the one before and strictly higher than the one after,
        // so a flat top counts once: in 0.70, 0.75, 0.75, 0.70 only the second 0.75 qualifies. The
        // range 1 to 64 keeps both neighbours inside the 66 samples.
        int peaks = Enumerable.Range(1, xs.Count - 2).Count(i => xs[i] >= xs[i - 1] && xs[i] > xs[i + 1]);
        Assert.Equal(2, peaks);                                       // up and down, twice
        Assert.Equal(0.75f, xs.Max(), 2);
        Assert.Equal(0.6f, xs[^1], 3);
        Assert.Equal(0f, pulse.LocalScale.Z);
        Assert.False(Tweens.IsTweening(pulse));
    }

    [Fact]
    public void The_dynamite_tumbles_a_step_every_0_05_s_while_its_spin_is_on()
    {
        var tnt = new GameObject("Tnt");
        // The object stays inactive while the component is added, so its spin begins at the
        // SetActive(true) below and the next step shows exactly one turn.
        tnt.SetActive(false);
        var spin = tnt.AddComponent<RotateScript>();
        Assert.Equal(2f, spin.turnSpeed);
        tnt.SetActive(true);
        _b.Scene.Step();                                              // the first step comes after 0.01 s
        var expected = MathEx.FromEuler(new Vector3(20, 2, 4));
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared with 1 instead of the components.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, tnt.Transform.LocalRotation)) > 0.9999f, tnt.Transform.LocalEulerAngles.ToString());

        // The same component on an object named Dart makes a different first step: 10 degrees
        // about X.
        var dart = new GameObject("Dart").AddComponent<RotateScript>();
        _b.Scene.Step();
        Assert.Equal(10f, dart.Transform.LocalEulerAngles.X, 2);

        spin.Enabled = false;
        var before = tnt.Transform.LocalRotation;
        // 0.2 s would hold about four steps of 0.05 s, so an unchanged rotation proves that
        // disabling the component stops the spin.
        _b.Run(0.2f);
        Assert.Equal(before, tnt.Transform.LocalRotation);

        var glass = new GameObject("glass");
        glass.SetActive(false);
        var hourGlass = glass.AddComponent<HourGlass>();
        // Both values are set before activation so the first step already uses them: 3 x 2 = 6
        // degrees about Z.
        hourGlass.turnSpeed = 3;
        hourGlass.speedMultiplier = 2;
        glass.SetActive(true);
        _b.Scene.Step();
        Assert.Equal(6f, glass.Transform.LocalEulerAngles.Z, 2);
    }

    /// <summary>
    /// The shift is 1 - reference aspect / screen aspect. At 2560 x 1080 that is 1 - 1.7778 /
    /// 2.3704 = 0.25, at 1280 x 1024 it is 1 - 1.7778 / 1.25 = -0.4222, and the reference size
    /// gives 0. With a zoom factor of 1 on each axis, X, Y and Z move alike.
    /// </summary>
    [Theory]
    [InlineData(2560, 1080, 0.25f)]
    [InlineData(1280, 1024, -0.4222f)]
    [InlineData(2208, 1242, 0f)]
    public void The_camera_moves_along_its_axes_by_how_much_the_screen_differs_from_the_reference(float w, float h, float d)
    {
        var camera = Camera.Main!;
        var fit = camera.GetComponent<CameraAspectRatioScaler>()!;
        Assert.Equal(new Vector2(2208, 1242), fit.ReferenceResolution);
        Assert.Equal(Vector3.One, fit.ZoomFactor);
        _b.Scene.Step();
        var origin = fit.OriginPosition;
        Screen.SetSize(w, h);
        _b.Scene.Step();
        var moved = camera.Transform.Position - origin;
        Assert.Equal(d, moved.X, 3);
        Assert.Equal(d, moved.Y, 3);
        Assert.Equal(d, moved.Z, 3);
    }

    [Fact]
    public void A_camera_without_a_reference_resolution_is_never_moved()
    {
        var go = new GameObject("cam2");
        go.Transform.Position = new Vector3(1, 2, -10);
        var fit = go.AddComponent<CameraAspectRatioScaler>();
        // At this size a camera with the 2208 x 1242 reference would move by 0.25, so an unchanged
        // position is a real result.
        Screen.SetSize(2560, 1080);
        _b.Run(0.1f);
        Assert.Equal(new Vector3(1, 2, -10), go.Transform.Position);
    }

    /// <summary>
    /// The sprite is as tall as the camera view, so Y stays 1 and X is the screen aspect over the
    /// sprite's 1.7778: 1600 x 1200 gives 1.3333 / 1.7778 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(1600, 1200, 0.75f, 1f)]
    [InlineData(2208, 1242, 1f, 1f)]
    [InlineData(2560, 1080, 1.3333f, 1f)]
    public void The_background_is_stretched_to_fill_the_camera_view(float w, float h, float x, float y)
    {
        Screen.SetSize(w, h);
        var go = new GameObject("bg");
        // The fit is measured on activation, so sprite, size and scale must be in place first; the
        // result is read with no frame in between.
        go.SetActive(false);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Sprite = GameArt.Get("table");
        sprite.Size = new Vector2(22.08f, 12.42f);
        go.Transform.LocalScale = new Vector3(3, 3, 3);               // reset before measuring
        go.AddComponent<BackgroundManager>();
        go.SetActive(true);
        Assert.Equal(x, go.Transform.LocalScale.X, 3);
        Assert.Equal(y, go.Transform.LocalScale.Y, 3);
        Assert.Equal(0f, go.Transform.LocalScale.Z);
    }

    [Fact]
    public void The_loading_cover_fades_in_over_the_teardown_and_fades_away_before_it_is_hidden()
    {
        _b.Register(990, 1, new LevelText().Card("a", LevelText.Fixed(5, 1), 0, 0, true));
        var cover = Shell.loadingPanel!;
        var image = cover.GetComponent<Image>()!;
        Assert.True(_b.Play(990));
        Assert.True(cover.ActiveSelf);
        Assert.Equal(0f, image.Color.A);                                // it fades in from clear
        Assert.True(_b.Scene.RunUntil(() => _b.Game.isLevelLoaded, 5));
        // Two frames after loading the cover has only begun to fade, so it must still be active
        // and at least half opaque.
        _b.Scene.StepFrames(2);
        Assert.True(cover.ActiveSelf);
        Assert.InRange(image.Color.A, 0.5f, 1f);                        // fading away
        _b.Run(0.25f);
        Assert.False(cover.ActiveSelf);
        Assert.Equal(0f, image.Color.A, 3);
        // The cover may open and close only once per start; a flicker would add further entries to
        // this list.
        Assert.Equal(new[] { true, false }, _b.Events("panel").Where(e => (string?)e["name"] == "loadingPanel").Select(e => (bool)e["open"]!));
    }

    [Fact]
    public void The_back_key_on_the_win_panel_goes_back_to_the_map_with_the_closing_sound()
    {
        // The open card is a 9 and the only field card a 10, so a single tap wins the level.
        _b.Register(991, 1, new LevelText(deckCount: -1, openedCard: 9).Card("a", LevelText.Fixed(10, 1), 0, 0, true));
        _b.PlayAndDeal(991);
        // -1 is no level number, so it still being there at the end proves that ContinueRequested
        // was not raised.
        int continued = -1;
        Shell.ContinueRequested += level => continued = level;
        _b.Tap("a");
        Assert.True(_b.Scene.RunUntil(() => Shell.IsShown(Shell.winPanel), 3));
        _b.Run(0.5f);
        // Winning and opening the panel may have used this source, so it is stopped to tie the
        // next sound to the back key.
        ClosingSound.Stop();
        _b.PressBack();
        Assert.Equal(-1, continued);                      // not the continue: no avatar hop, no next level panel
        Assert.True(ClosingSound.IsPlaying);
        Assert.False(MapManager.instance.isInGame);
        Assert.True(Shell.mapView!.ActiveSelf);
        Assert.Equal(0, _b.Game.fieldCardsParent.ChildCount + _b.Game.collectedCardHolder.ChildCount); // torn down
        Assert.Equal("close", (string?)_b.Events("exit").Single()["via"]);
    }
}
