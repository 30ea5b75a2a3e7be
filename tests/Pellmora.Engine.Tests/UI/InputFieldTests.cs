/*
 * Checks how a text field gains and loses focus, edits its text, limits its length and draws its
 * caret. NameField builds a new scene for each test and records both events, so a test can compare
 * the exact sequence of changes and ended edits. Text goes in through the scene's input, which
 * delivers it only to the focused field, and a scene step follows before the result is read. Focus
 * comes either from a tap on the field or from ActivateInputField.
 */
using System.Numerics;
using Pellmora.Engine.Tests.Drawing;
using static Pellmora.Engine.Tests.Drawing.DrawKit;

namespace Pellmora.Engine.Tests.UI;

[Collection("Scene")]
public sealed class InputFieldTests
{
    private sealed record Fixture(Scene Scene, InputField Field, Label Placeholder, List<string> Changes, List<string> Ends);

    // A 400 x 60 name field above the centre, with a placeholder, on an otherwise empty canvas.
    private static Fixture NameField()
    {
        var scene = new Scene();
        var canvas = Overlay();
        // The backdrop covers the whole canvas, so a tap beside the field still lands on an
        // element.
        Panel("backdrop", canvas.Transform, Vector2.Zero, new Vector2(2208, 1242));
        var box = Panel("name", canvas.Transform, new Vector2(0, 200), new Vector2(400, 60));
        var field = box.GameObject.AddComponent<InputField>();
        var hint = Element("hint", box.Transform, Vector2.Zero, new Vector2(380, 60)).AddComponent<Label>();
        hint.Text = "Your name";
        field.Placeholder = hint;
        var changes = new List<string>();
        var ends = new List<string>();
        // Both listeners join after the placeholder is set, so the lists hold only what the test
        // causes.
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        return new Fixture(scene, field, hint, changes, ends);
    }

    [Fact]
    public void A_tap_focuses_the_field_and_typed_text_and_backspace_edit_it()
    {
        var f = NameField();
        var input = f.Scene.Input;

        input.TypeText("ignored"); // nothing has focus yet
        f.Scene.Step();
        Assert.Equal("", f.Field.Text);

        Tap(f.Scene, Screen(0, 200));
        Assert.True(f.Field.IsFocused);
        input.TypeText("Ann");
        // The newline and tab are dropped and only "a!" is added. The newline does not act as
        // Enter either, as Ends stays empty.
        input.TypeText("a\n\t!");
        input.Backspace();
        f.Scene.Step();

        Assert.Equal("Anna", f.Field.Text);
        // One entry for each input call that changed the text: the second call adds "a!" in one go
        // and the backspace then removes the "!".
        Assert.Equal(new[] { "Ann", "Anna!", "Anna" }, f.Changes);
        Assert.Equal("Anna", f.Field.TextComponent!.Text);
        Assert.False(f.Placeholder.Enabled);
        Assert.Empty(f.Ends);
    }

    [Fact]
    public void Enter_ends_the_edit_and_a_press_elsewhere_does_too()
    {
        var f = NameField();
        var input = f.Scene.Input;

        Tap(f.Scene, Screen(0, 200));
        input.TypeText("Bo");
        input.Enter();
        input.TypeText("x"); // after Enter the field no longer listens
        f.Scene.Step();
        Assert.Equal(new[] { "Bo" }, f.Ends);
        Assert.False(f.Field.IsFocused);
        Assert.Equal("Bo", f.Field.Text);

        Tap(f.Scene, Screen(0, 200));
        // This point is on the backdrop, well below the field, which spans 170 to 230.
        Tap(f.Scene, Screen(0, -300));
        // The second edit typed nothing, yet leaving the field reports its text again, so
        // OnEndEdit does not depend on a change.
        Assert.Equal(new[] { "Bo", "Bo" }, f.Ends);
        Assert.Null(f.Scene.Input.FocusedField);
    }

    [Fact]
    public void The_character_limit_cuts_typed_and_set_text()
    {
        var f = NameField();
        f.Field.CharacterLimit = 3;

        f.Field.ActivateInputField();
        // Six characters against a limit of 3: the first three are kept and a single change is
        // reported with the cut text.
        f.Scene.Input.TypeText("abcdef");
        f.Scene.Step();
        Assert.Equal("abc", f.Field.Text);

        f.Field.Text = "wxyz";
        Assert.Equal("wxy", f.Field.Text);
        // This call adds nothing to Changes, but the placeholder is still brought up to date. The
        // field has not been deactivated, so focus alone does not hide the placeholder.
        f.Field.SetTextWithoutNotify("");
        Assert.Equal(new[] { "abc", "wxy" }, f.Changes);
        Assert.True(f.Placeholder.Enabled);
    }

    [Fact]
    public void A_caret_is_drawn_after_the_text_only_while_focused()
    {
        var f = NameField();
        // The caret is drawn under the field's own object, as is the box, so two entries mean box
        // and caret and one means the box alone. Each call builds a new draw list.
        bool CaretShown() => DrawListBuilder.Build(f.Scene).Sources.Count(s => ReferenceEquals(s, f.Field.GameObject)) == 2;

        Assert.False(CaretShown());
        f.Field.ActivateInputField();
        f.Scene.Input.TypeText("abc");
        f.Scene.Step();

        var list = DrawListBuilder.Build(f.Scene);
        Assert.True(CaretShown());
        // The box comes first among the field's entries, so the last one is the caret.
        int caret = list.Sources.FindLastIndex(s => ReferenceEquals(s, f.Field.GameObject));
        int text = list.Sources.FindIndex(s => ReferenceEquals(s, f.Field.TextComponent!.GameObject));
        Assert.True(caret > text, "the caret draws over the text");
        var item = list.Items[caret];
        Assert.Null(item.Name);
        Assert.True(item.Bounds.Width <= 4 && item.Bounds.Height > 10, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"a thin bar, got {item.Bounds}"));
        // The caret must not be a pointer target, or it could take presses meant for the field.
        Assert.False(list.IsRaycastTarget(caret));

        f.Field.DeactivateInputField();
        Assert.False(CaretShown());
    }

    [Fact]
    public void A_non_interactable_field_does_not_take_focus()
    {
        var f = NameField();
        f.Field.Interactable = false;

        Tap(f.Scene, Screen(0, 200));

        Assert.False(f.Field.IsFocused);
    }

    [Fact]
    public void A_field_given_its_own_text_label_drops_the_one_it_made()
    {
        var f = NameField();
        // Fetched before the replacement, since TextComponent refers to the new label afterwards.
        var made = f.Field.TextComponent!;
        var own = Element("own", f.Field.Transform, Vector2.Zero, new Vector2(300, 50)).AddComponent<Label>();

        f.Field.TextComponent = own;
        f.Field.Text = "hi";

        Assert.False(EngineObject.IsAlive(made));
        Assert.Equal("hi", own.Text);
    }
}
