/*
 * Drives pointer input through a scene from raw events to button listeners. Down, move and up
 * events are queued on Scene.Input and take effect in the next Step, which also raises the clicks.
 * Most tests start from TwoButtons, whose buttons append their names to one shared list, so that
 * list shows both who was clicked and in what order. The helpers that place elements and tap come
 * from DrawKit, and Screen takes coordinates measured from the screen centre.
 */
using System.Numerics;
using Pellmora.Engine.Tests.Drawing;
using static Pellmora.Engine.Tests.Drawing.DrawKit;

namespace Pellmora.Engine.Tests.Input;

[Collection("Scene")]
public sealed class PointerInputTests
{
    /// <summary>
    /// Clicks is the same list that both buttons write to, so a test may add further writers to it
    /// and still read one ordered history.
    /// </summary>
    private sealed record Fixture(Scene Scene, Transform Canvas, Button Under, Button Over, List<string> Clicks);

    // Two overlapping 200 x 100 buttons at the centre: "over" is the later sibling, so it draws on top.
    private static Fixture TwoButtons()
    {
        var scene = new Scene();
        var clicks = new List<string>();
        var canvas = Overlay().Transform;
        // In canvas x this one covers -150 to 50 and the next covers -50 to 150. They share -50 to
        // 50, so x = 0 hits both, -120 only this one and 140 only the other.
        var under = ButtonAt("under", canvas, new Vector2(-50, 0), new Vector2(200, 100), clicks);
        var over = ButtonAt("over", canvas, new Vector2(50, 0), new Vector2(200, 100), clicks);
        return new Fixture(scene, canvas, under, over, clicks);
    }

    [Fact]
    public void A_tap_reaches_only_the_topmost_button()
    {
        var f = TwoButtons();

        Tap(f.Scene, Screen(0, 0));     // both are there: the one on top wins
        Tap(f.Scene, Screen(-120, 0));  // only the lower one is there
        Tap(f.Scene, Screen(500, 0));   // nothing there

        Assert.Equal(new[] { "over", "under" }, f.Clicks);
    }

    [Fact]
    public void The_button_on_a_parent_takes_a_press_on_its_child_image()
    {
        var f = TwoButtons();
        // The icon sits in the middle of its parent, at canvas x = 50, and has no button of its
        // own, so the press has to climb to the parent to click anything.
        Panel("icon", f.Over.Transform, Vector2.Zero, new Vector2(20, 20));

        Tap(f.Scene, Screen(50, 0));

        Assert.Equal(new[] { "over" }, f.Clicks);
    }

    [Fact]
    public void A_covering_panel_swallows_the_press_unless_its_group_lets_presses_through()
    {
        var f = TwoButtons();
        // Alpha 0 makes the panel invisible, yet it must still catch presses: what blocks is the
        // hit area, not what can be seen.
        var backdrop = Panel("backdrop", f.Canvas, Vector2.Zero, new Vector2(2208, 1242), Color.Black.WithAlpha(0));

        Tap(f.Scene, Screen(0, 0));
        Assert.Empty(f.Clicks);
        Assert.Same(backdrop.GameObject, f.Scene.Input.HitTest(Screen(0, 0)));

        backdrop.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Tap(f.Scene, Screen(0, 0));
        Assert.Equal(new[] { "over" }, f.Clicks);

        // Text does not take presses unless asked to.
        var caption = Element("caption", f.Canvas, Vector2.Zero, new Vector2(2208, 1242)).AddComponent<Label>();
        caption.Text = "Pick a level";
        Tap(f.Scene, Screen(0, 0));
        Assert.Equal(new[] { "over", "over" }, f.Clicks);
        // With the flag on, the caption catches the tap in front of the buttons, so the list stays
        // at two entries.
        caption.RaycastTarget = true;
        Tap(f.Scene, Screen(0, 0));
        Assert.Equal(new[] { "over", "over" }, f.Clicks);
    }

    /// <summary>
    /// Each name must match a case in the switch below; an unknown one would leave the button
    /// clickable and fail the test at the empty-list check.
    /// </summary>
    public static TheoryData<string> Blockers => new() { "not interactable", "disabled", "group not interactable" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_button_that_cannot_be_pressed_still_takes_the_press_from_what_lies_beneath(string why)
    {
        var f = TwoButtons();
        switch (why)
        {
            case "not interactable": f.Over.Interactable = false; break;
            case "disabled": f.Over.Enabled = false; break;
            case "group not interactable": f.Over.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
        }

        Tap(f.Scene, Screen(0, 0));
        Assert.Empty(f.Clicks);
        Assert.Equal(Vector3.One, f.Over.Transform.LocalScale);

        // x = -120 lies outside the blocked button, which shows that it shields only its own area.
        Tap(f.Scene, Screen(-120, 0));
        Assert.Equal(new[] { "under" }, f.Clicks);
    }

    [Fact]
    public void The_nearest_button_decides_even_when_a_button_further_up_could_click()
    {
        var f = TwoButtons();
        // The inner button covers 25 to 75 in canvas x. The tap at 50 finds it first, and although
        // it refuses the click, the search must not go on to its clickable parent.
        var inner = ButtonAt("inner", f.Over.Transform, Vector2.Zero, new Vector2(50, 50), f.Clicks);
        inner.Interactable = false;

        Tap(f.Scene, Screen(50, 0));

        Assert.Empty(f.Clicks);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(19f, true)]
    [InlineData(25f, false)]
    public void A_press_dragged_more_than_20_pixels_is_not_a_click(float travel, bool clicks)
    {
        var f = TwoButtons();
        var input = f.Scene.Input;

        input.PointerDown(Screen(40, 0));
        f.Scene.Step();
        // Even the longest move ends at x = 65, still on the same button, so only the distance can
        // void the click. The 19 case goes out and back, 38 in all, and still clicks, so the two
        // legs are not added together.
        input.PointerMove(Screen(40 + travel, 0));
        f.Scene.Step();
        input.PointerUp(Screen(40, 0)); // back where it started: only the way travelled counts
        f.Scene.Step();

        Assert.Equal(clicks ? new[] { "over" } : Array.Empty<string>(), f.Clicks);
    }

    [Fact]
    public void A_release_away_from_the_pressed_button_does_not_click_either_button()
    {
        var f = TwoButtons();
        var input = f.Scene.Input;

        // Both events are queued before one Step and are handled in order within that frame. The
        // press is on the upper button alone; the release is 200 away vertically, off both
        // buttons, whose half height is 50.
        input.PointerDown(Screen(140, 0));
        input.PointerUp(Screen(145, 200));
        f.Scene.Step();

        Assert.Empty(f.Clicks);
    }

    [Fact]
    public void A_pressed_button_shrinks_until_release_and_a_release_near_its_edge_still_clicks()
    {
        var f = TwoButtons();
        var input = f.Scene.Input;
        f.Over.Transform.LocalScale = new Vector3(2, 2, 1);

        // At scale 2 the button reaches from -150 to 250, so x = 245 is inside. Pressing
        // multiplies the scale by 0.95, giving 1.9 and a right edge at 240, so the release at 245
        // misses the shrunk shape and must still count.
        input.PointerDown(Screen(50 + 195, 0)); // inside the doubled button, outside its shrunk size
        f.Scene.Step();
        Assert.Equal(new Vector3(1.9f, 1.9f, 0.95f), f.Over.Transform.LocalScale);
        Assert.True(input.PointerHeld);
        Assert.Same(f.Over.GameObject, input.PressedObject);

        input.PointerUp(Screen(50 + 195, 0));
        f.Scene.Step();
        // Release brings back the scale the button had before the press, not a scale of one.
        Assert.Equal(new Vector3(2, 2, 1), f.Over.Transform.LocalScale);
        Assert.Equal(new[] { "over" }, f.Clicks);
    }

    [Fact]
    public void Pointer_state_holds_for_the_frame_the_events_arrive_in()
    {
        var f = TwoButtons();
        var input = f.Scene.Input;

        input.PointerDown(new Vector2(10, 20));
        Assert.False(input.PointerPressedThisFrame); // nothing is delivered before the next frame
        f.Scene.Step();
        Assert.True(input.PointerPressedThisFrame);
        Assert.True(input.PointerHeld);
        Assert.Equal(new Vector2(10, 20), input.PointerPosition);

        // A move alone keeps the pointer held; only the pressed flag ends, because it lasts a
        // single frame.
        input.PointerMove(new Vector2(30, 40));
        f.Scene.Step();
        Assert.False(input.PointerPressedThisFrame);
        Assert.Equal(new Vector2(30, 40), input.PointerPosition);

        input.PointerUp(new Vector2(31, 41));
        f.Scene.Step();
        Assert.True(input.PointerReleasedThisFrame);
        Assert.False(input.PointerHeld);
        f.Scene.Step();
        Assert.False(input.PointerReleasedThisFrame);
    }

    [Fact]
    public void A_pointer_position_that_is_not_a_number_is_dropped_with_a_warning()
    {
        var f = TwoButtons();
        using var log = new LogCapture();

        // One bad coordinate drops the whole event, so the press itself never registers, and
        // exactly one warning is logged.
        f.Scene.Input.PointerDown(new Vector2(float.NaN, 0));
        f.Scene.Step();

        Assert.False(f.Scene.Input.PointerHeld);
        Assert.Equal(1, log.Count(LogLevel.Warning, "not a number"));
    }

    [Fact]
    public void A_world_sprite_with_a_button_takes_taps_and_UI_over_it_wins()
    {
        var f = TwoButtons();
        var card = SpriteAt("card", new Vector2(-5, 0));
        var cardButton = card.GameObject.AddComponent<Button>();
        cardButton.OnClick.AddListener(() => f.Clicks.Add("card"));
        Assert.True(card.RaycastTarget);
        // This sprite lies at the centre beneath the canvas buttons. Its listener would add
        // "covered", so that name's absence from the list proves the UI took the tap.
        var covered = SpriteAt("covered", Vector2.Zero, "ui", 100);
        covered.GameObject.AddComponent<Button>().OnClick.AddListener(() => f.Clicks.Add("covered"));

        Tap(f.Scene, Screen(-500, 0));
        Tap(f.Scene, Screen(0, 0));

        Assert.Equal(new[] { "card", "over" }, f.Clicks);
    }

    [Fact]
    public void CurrentSelectedGameObject_names_the_clicked_button_while_its_listeners_run_and_after()
    {
        _ = new Scene();
        var row = Element("levels", Overlay().Transform, Vector2.Zero, new Vector2(600, 100));
        var template = ButtonAt("level", row.Transform, new Vector2(-200, 0), new Vector2(100, 100));
        var picked = new List<int>();
        // The listener reads the selection while it runs, so the selection must be set before
        // listeners are called. Clones carry this listener too, and each reports its own index.
        template.OnClick.AddListener(() => picked.Add(EventSystem.CurrentSelectedGameObject!.Transform.GetSiblingIndex()));
        // The clones land at x = -100, 0, 100 and 200 with sibling indices 1 to 4, and the
        // template stays at -200 with index 0. A tap at 100 therefore picks 3.
        for (int i = 1; i < 5; i++)
            EngineObject.Instantiate(template.GameObject, row.Transform).Transform.LocalPosition = new Vector3(-200 + 100 * i, 0, 0);
        Assert.Null(EventSystem.CurrentSelectedGameObject);

        Tap(Scene.Active, Screen(100, 0));
        Tap(Scene.Active, Screen(-200, 0));

        Assert.Equal(new[] { 3, 0 }, picked);
        Assert.Same(template.GameObject, EventSystem.CurrentSelectedGameObject);
        Tap(Scene.Active, Screen(0, 400)); // a press on nothing keeps the selection
        Assert.Same(template.GameObject, EventSystem.CurrentSelectedGameObject);

        // The selection is read through a static property, but starting a new scene clears it.
        _ = new Scene();
        Assert.Null(EventSystem.CurrentSelectedGameObject);
    }

    [Fact]
    public void A_cloned_button_keeps_its_templates_listeners_but_not_later_ones()
    {
        _ = new Scene();
        var calls = new List<string>();
        var template = ButtonAt("t", Overlay().Transform, Vector2.Zero, new Vector2(10, 10));
        template.OnClick.AddListener(() => calls.Add("shared"));

        // The clone takes the listeners present at this moment and from then on has its own list,
        // so what is added to it does not reach the template.
        var copy = EngineObject.Instantiate(template.GameObject).GetComponent<Button>()!;
        copy.OnClick.AddListener(() => calls.Add("copy only"));

        // Click runs the listeners directly, without a pointer event or a Step.
        template.Click();
        Assert.Equal(new[] { "shared" }, calls);
        copy.Click();
        Assert.Equal(new[] { "shared", "shared", "copy only" }, calls);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        var f = TwoButtons();
        using var log = new LogCapture();
        // The fixture's own listener must go first; otherwise "over" would join the list and the
        // listener count would be 3.
        f.Over.OnClick.RemoveAllListeners();
        f.Over.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        f.Over.OnClick.AddListener(() => f.Clicks.Add("second"));
        Assert.Equal(2, f.Over.OnClick.ListenerCount);

        Tap(f.Scene, Screen(50, 0));

        Assert.Equal(new[] { "second" }, f.Clicks);
        Assert.Equal(1, log.Count(LogLevel.Error, "boom"));
    }
}
