/*
 * Checks the text and lookup helpers that drawing relies on: rich text parsing, the sprite library
 * and the sorting layers. Most tests call a static helper directly and compare its result, and use
 * a LogCapture opened beforehand to count warnings. The library and the layers are shared by name
 * across tests, so sprite names carry a test prefix and the layer test puts the game's layers
 * back.
 */
namespace Pellmora.Engine.Tests.Drawing;

[Collection("Scene")]
public sealed class TextAndLibraryTests
{
    [Fact]
    public void Rich_text_splits_into_colour_runs_with_nesting_and_stray_closers()
    {
        // Each closer returns to the colour outside it: blue to red after c, red to white after d.
        // The third has nothing to close and is dropped, so e and f join in one white run.
        var runs = RichText.Parse("a<color=#ff0000>b<color=blue>c</color>d</color>e</color>f", Color.White);

        Assert.Equal(new[]
        {
            new TextRun("a", Color.White),
            new TextRun("b", Color.Red),
            new TextRun("c", Color.Blue),
            new TextRun("d", Color.Red),
            new TextRun("ef", Color.White),
        }, runs);
        Assert.Equal("big win", RichText.Strip("<b>big</b> <size=40><color=green>win</color></size>"));
        Assert.Equal("A hint", RichText.Strip("<sprite=0>A hint"));
    }

    [Fact]
    public void An_unreadable_colour_tag_stays_as_text_and_warns_once()
    {
        using var log = new LogCapture();

        var runs = RichText.Parse("<color=notacolour>x</color>", Color.White);
        RichText.Parse("<color=notacolour>y", Color.White);

        // The unreadable opener stays as text, yet its closer is still taken out.
        Assert.Equal("<color=notacolour>x", string.Concat(runs.Select(r => r.Text)));
        Assert.All(runs, r => Assert.Equal(Color.White, r.Color));
        Assert.Equal(1, log.Count(LogLevel.Warning, "notacolour"));
    }

    [Fact]
    public void A_label_warns_about_a_bad_colour_when_its_text_is_set()
    {
        _ = new Scene();
        using var log = new LogCapture();
        var canvas = new GameObject("c");
        canvas.AddComponent<Canvas>();
        var label = new GameObject("title", canvas.Transform).AddComponent<Label>();

        label.Text = "<color=#12>odd</color>";

        Assert.Equal(1, log.Count(LogLevel.Warning, "'#12' in label 'title'"));
    }

    [Fact]
    public void The_sprite_library_makes_default_sprites_for_unknown_names_and_keeps_registered_sizes()
    {
        var fresh = SpriteLibrary.Get("test-library-unknown");
        Assert.Equal((100, 100, 100f, 0f), (fresh.Width, fresh.Height, fresh.PixelsPerUnit, fresh.SliceBorder));
        Assert.Same(fresh, SpriteLibrary.Get("test-library-unknown"));

        var sized = new Sprite("test-library-sized", 240, 336, 120, 12);
        SpriteLibrary.Register(sized);

        Assert.Same(sized, SpriteLibrary.Get("test-library-sized"));
        Assert.Contains(sized, SpriteLibrary.All);
        // 240 and 336 pixels at 120 a unit give 2 by 2.8 units.
        Assert.Equal(new System.Numerics.Vector2(2, 2.8f), sized.WorldSize);
    }

    [Fact]
    public void Bad_sprite_values_are_replaced_with_a_warning()
    {
        using var log = new LogCapture();

        // Four bad values give four warnings, one each.
        var s = new Sprite("test-bad", -5, 0, 0, -1);
        SpriteLibrary.Register(null!);

        Assert.Equal((100, 100, 100f, 0f), (s.Width, s.Height, s.PixelsPerUnit, s.SliceBorder));
        Assert.Equal(4, log.Count(LogLevel.Warning, "Sprite 'test-bad'"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "Register was given no sprite"));
    }

    [Fact]
    public void Sorting_layers_keep_the_given_order_and_always_have_Default()
    {
        using var log = new LogCapture();
        try
        {
            // The second "back" is dropped, and the missing "Default" is put in front, which makes
            // "front" index 2. A null name reads as Default, index 0.
            SortingLayers.Define("back", "front", "back");
            Assert.Equal(new[] { "Default", "back", "front" }, SortingLayers.Names);
            Assert.Equal(2, SortingLayers.IndexOf("front"));
            Assert.Equal(0, SortingLayers.IndexOf(null));
            Assert.Equal(1, log.Count(LogLevel.Warning, "named twice"));
            Assert.Equal(1, log.Count(LogLevel.Warning, "no \"Default\" layer"));

            Drawing.DrawKit.DefineGameLayers();
            Assert.Equal(1, SortingLayers.IndexOf("Default"));
            Assert.Equal(5, SortingLayers.IndexOf("ui"));
        }
        finally
        {
            // Layers are static, so they are restored even when an assert above fails.
            Drawing.DrawKit.DefineGameLayers();
        }
    }
}
