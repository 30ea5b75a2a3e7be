/*
 * Checks how back-key events become one-frame flags on Scene.Input. BackKeyDown and BackKeyUp are
 * called between steps, and the next Step is the frame in which their flags show. A watcher
 * component logs frame numbers from inside Update, which proves when gameplay code sees the flags;
 * the other tests read them straight after the step.
 */
namespace Pellmora.Engine.Tests.Input;

[Collection("Scene")]
public sealed class BackKeyTests
{
    private sealed class BackWatcher : Behaviour
    {
        public readonly List<string> Seen = new();

        protected internal override void Update()
        {
            var input = Scene.Active.Input;
            if (input.BackKeyPressedThisFrame) Seen.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"pressed@{Clock.FrameCount}"));
            if (input.BackKeyReleasedThisFrame) Seen.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"released@{Clock.FrameCount}"));
        }
    }

    [Fact]
    public void The_back_key_is_pressed_and_released_for_exactly_one_frame_each_as_seen_by_Update()
    {
        var scene = new Scene();
        var watcher = new GameObject("menu").AddComponent<BackWatcher>();

        scene.Step();
        scene.Input.BackKeyDown();
        scene.Step();
        Assert.True(scene.Input.BackKeyHeld);
        scene.Step();
        scene.Input.BackKeyUp();
        scene.Step();
        scene.Step();

        // The first Step is frame 1, so the down sent after it shows in frame 2, frame 3 only
        // holds, the up shows in frame 4, and frame 5 adds nothing.
        Assert.Equal(new[] { "pressed@2", "released@4" }, watcher.Seen);
        Assert.False(scene.Input.BackKeyHeld);
        Assert.False(scene.Input.BackKeyReleasedThisFrame);
    }

    [Fact]
    public void A_quick_press_and_release_within_one_frame_shows_both()
    {
        var scene = new Scene();

        scene.Input.BackKeyDown();
        scene.Input.BackKeyUp();
        scene.Step();

        Assert.True(scene.Input.BackKeyPressedThisFrame);
        Assert.True(scene.Input.BackKeyReleasedThisFrame);
        Assert.False(scene.Input.BackKeyHeld);
    }

    [Fact]
    public void A_release_without_a_press_is_ignored()
    {
        var scene = new Scene();

        scene.Input.BackKeyUp();
        scene.Step();

        Assert.False(scene.Input.BackKeyReleasedThisFrame);
    }
}
