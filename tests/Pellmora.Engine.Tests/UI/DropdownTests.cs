/*
 * Drives the drop-down mainly with pointer taps and checks opening, choosing, dismissing, clamping
 * and hiding. Each test builds a new scene through Difficulty, acts on it, then reads the
 * drop-down's state and the two lists that the listeners fill. Those lists also show what did not
 * happen: an empty Changes means no value event was raised, and an empty Clicks means no tap
 * reached the button. The shared collection keeps these tests from running in parallel with other
 * tests that use a scene.
 */
using System.Numerics;
using Pellmora.Engine.Tests.Drawing;
using static Pellmora.Engine.Tests.Drawing.DrawKit;

namespace Pellmora.Engine.Tests.UI;

[Collection("Scene")]
public sealed class DropdownTests
{
    private sealed record Fixture(Scene Scene, Dropdown Dropdown, List<int> Changes, List<string> Clicks);

    // A 300 x 50 drop-down of three options at the centre; a button below it on a higher canvas.
    private static Fixture Difficulty()
    {
        // The scene is made first because Overlay takes no scene argument and so relies on the
        // current one.
        var scene = new Scene();
        var canvas = Overlay("menu");
        var box = Panel("difficulty", canvas.Transform, Vector2.Zero, new Vector2(300, 50));
        var dropdown = box.GameObject.AddComponent<Dropdown>();
        dropdown.Options = new List<string> { "Easy", "Normal", "Hard" };
        var changes = new List<int>();
        // The listener joins after the options are set, so Changes records only what a test itself
        // causes.
        dropdown.OnValueChanged.AddListener(changes.Add);
        var clicks = new List<string>();
        ButtonAt("play", Overlay("top", sortingOrder: 100).Transform, new Vector2(0, -100), new Vector2(300, 50), clicks);
        return new Fixture(scene, dropdown, changes, clicks);
    }

    [Fact]
    public void A_tap_opens_a_list_of_rows_drawn_over_everything_and_a_row_tap_selects_it()
    {
        var f = Difficulty();
        Assert.Equal("Easy", f.Dropdown.Caption!.Text);

        Tap(f.Scene, Screen(0, 0));
        Assert.True(f.Dropdown.IsExpanded);
        var list = DrawListBuilder.Build(f.Scene);
        var rows = f.Dropdown.List!.Transform;
        Assert.Equal(3, rows.ChildCount);
        Assert.True(rows.IsChildOf(f.Dropdown.Transform));
        // The rows sit below the box, one box-height each, over the button of the higher canvas.
        int play = Names(list).IndexOf("play");
        // FindIndex returns -1 for a row that was not drawn, which makes the comparison below
        // fail.
        int row2 = list.Sources.FindIndex(s => s.Name == "Item 2");
        Assert.True(row2 > play);
        // The box is centred on 0 and is 50 high, so the rows are centred on -50, -100 and -150.
        Assert.Same(rows.GetChild(2).GameObject, f.Scene.Input.HitTest(Screen(0, -150)));

        Tap(f.Scene, Screen(0, -150)); // third row, over the play button
        Assert.Equal(2, f.Dropdown.Value);
        Assert.Equal(new[] { 2 }, f.Changes);
        Assert.Equal("Hard", f.Dropdown.Caption.Text);
        Assert.False(f.Dropdown.IsExpanded);
        Assert.Empty(f.Clicks);
        Assert.Equal(1, f.Dropdown.Transform.ChildCount); // only the caption is left
    }

    [Fact]
    public void A_press_elsewhere_closes_the_list_without_choosing_or_clicking_through()
    {
        var f = Difficulty();
        Tap(f.Scene, Screen(0, 0));

        // The last row ends at -175 and the button at -125, so this point is clear of both.
        Tap(f.Scene, Screen(0, -400));
        Assert.False(f.Dropdown.IsExpanded);

        Tap(f.Scene, Screen(0, 0));
        Tap(f.Scene, Screen(0, 0)); // the box itself closes it too
        Assert.False(f.Dropdown.IsExpanded);
        Assert.Empty(f.Changes);
        Assert.Empty(f.Clicks);
        Assert.Equal(0, f.Dropdown.Value);
    }

    [Fact]
    public void Choosing_the_current_row_closes_without_a_change()
    {
        var f = Difficulty();
        Tap(f.Scene, Screen(0, 0));

        // Value starts at 0, so this row is already the selected one.
        Tap(f.Scene, Screen(0, -50)); // first row

        Assert.False(f.Dropdown.IsExpanded);
        Assert.Empty(f.Changes);
    }

    /// <summary>
    /// Three options make 0 to 2 the valid range. Asking for -1 ends on the starting value 0, yet
    /// must still warn once.
    /// </summary>
    [Theory]
    [InlineData(5, 2)]
    [InlineData(-1, 0)]
    public void A_value_out_of_range_is_clamped_with_a_warning(int asked, int kept)
    {
        var f = Difficulty();
        using var log = new LogCapture();

        f.Dropdown.Value = asked;

        Assert.Equal(kept, f.Dropdown.Value);
        Assert.Equal(1, log.Count(LogLevel.Warning, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"option {asked} does not exist")));
    }

    [Fact]
    public void Hiding_the_drop_down_closes_its_list()
    {
        var f = Difficulty();
        f.Dropdown.Show();
        // Kept in a local before hiding, so that this same list can be checked for destruction
        // afterwards.
        var rows = f.Dropdown.List!;

        f.Dropdown.GameObject.SetActive(false);

        Assert.False(EngineObject.IsAlive(rows));
        Assert.Null(f.Scene.Input.OpenDropdown);
    }
}
