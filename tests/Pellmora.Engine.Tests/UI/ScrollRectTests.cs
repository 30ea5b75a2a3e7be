/*
 * Checks scrolling, clipping and hit testing of a scroll view. Most tests use Levels, a vertical
 * view over ten buttons, and move its content by dragging, by NormalizedPosition or by setting its
 * position directly. The content's position is the shared state: it decides which rows are drawn,
 * which can be pressed and what NormalizedPosition reads. Clip rectangles are in canvas units on a
 * 2208 x 1242 canvas with y pointing down, while Screen and local positions count from the centre
 * with y pointing up.
 */
using System.Numerics;
using Pellmora.Engine.Tests.Drawing;
using static Pellmora.Engine.Tests.Drawing.DrawKit;

namespace Pellmora.Engine.Tests.UI;

[Collection("Scene")]
public sealed class ScrollRectTests
{
    private sealed record Fixture(Scene Scene, ScrollRect Scroll, Transform Content, Image Row0, Button Row9, Image Frame, List<string> Clicks);

    // A 400 x 300 viewport at the screen centre over a 400 x 1000 column of ten 100-pixel rows.
    private static Fixture Levels()
    {
        var scene = new Scene();
        var clicks = new List<string>();
        var canvas = Overlay();
        var frame = Panel("frame", canvas.Transform, Vector2.Zero, new Vector2(400, 300));
        var scroll = frame.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = Element("content", frame.Transform, new Vector2(0, 150), new Vector2(400, 1000));
        // With the pivot at the top edge, the content's y is the height of its top. It starts at
        // 150, the viewport's top, and may rise by 1000 - 300 = 700 to 850.
        content.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 1);
        scroll.Content = content.Transform;
        Image row0 = null!;
        Button row9 = null!;
        for (int i = 0; i < 10; i++)
        {
            // Row centres run from -50 to -950 below the content's top, so the ten rows fill its
            // 1000 pixels exactly.
            var b = ButtonAt(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"row{i}"), content.Transform, new Vector2(0, -50 - 100 * i), new Vector2(400, 100), clicks);
            if (i == 0) row0 = b.GetComponent<Image>()!;
            if (i == 9) row9 = b;
        }
        return new Fixture(scene, scroll, content.Transform, row0, row9, frame, clicks);
    }

    [Fact]
    public void Everything_below_the_viewport_is_clipped_to_it_but_the_viewport_itself_is_not()
    {
        var f = Levels();

        var list = DrawListBuilder.Build(f.Scene);

        // The canvas centre is (1104, 621), so the viewport's corner is at 1104 - 200 = 904 and
        // 621 - 150 = 471.
        var viewport = new CanvasRect(904, 471, 400, 300);
        Assert.Null(ItemOf(list, f.Frame.GameObject).Clip);
        Assert.Equal(viewport, ItemOf(list, f.Row0.GameObject).Clip);
        Assert.Equal(viewport, ItemOf(list, f.Row9.GameObject).Clip);
    }

    [Fact]
    public void Nested_clips_intersect()
    {
        var f = Levels();
        // Row 0 is centred at y 100, so this mask reaches from -400 to 600, while the viewport
        // covers only -150 to 150.
        var inner = Panel("inner", f.Row0.Transform, Vector2.Zero, new Vector2(100, 1000));
        inner.GameObject.AddComponent<RectMask>();
        var dot = Panel("dot", inner.Transform, Vector2.Zero, new Vector2(5, 5));

        var list = DrawListBuilder.Build(f.Scene);

        // The inner mask runs 100 wide and past the viewport's top and bottom.
        Assert.Equal(new CanvasRect(1054, 471, 100, 300), ItemOf(list, dot.GameObject).Clip);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_and_clamps_it_to_its_bounds()
    {
        var f = Levels();
        var input = f.Scene.Input;

        // The press lands on row 2, which covers -50 to -150 at the start. The drag must not count
        // as a click on that button.
        input.PointerDown(Screen(0, -100));
        input.PointerMove(Screen(30, 100)); // up 200 pixels (and sideways, which a vertical view ignores)
        f.Scene.Step();
        Assert.Equal(new Vector3(0, 350, 0), f.Content.LocalPosition);
        Assert.True(f.Scroll.IsDragging);

        input.PointerMove(Screen(0, 2000)); // far past the end
        input.PointerUp(Screen(0, 2000));
        f.Scene.Step();
        Assert.Equal(new Vector3(0, 850, 0), f.Content.LocalPosition); // last row at the viewport's bottom
        // The vertical value runs from 1 at the top to 0 at the bottom.
        Assert.Equal(0f, f.Scroll.NormalizedPosition.Y, 4);
        Assert.Empty(f.Clicks);
        Assert.False(f.Scroll.IsDragging);
    }

    [Fact]
    public void NormalizedPosition_reads_and_sets_the_scroll_position()
    {
        var f = Levels();
        Assert.Equal(1f, f.Scroll.NormalizedPosition.Y, 4);

        f.Scroll.NormalizedPosition = new Vector2(0, 0.5f);

        // Half of the 700 pixel range above the starting 150 gives 500.
        Assert.Equal(new Vector3(0, 500, 0), f.Content.LocalPosition);
        Assert.Equal(0.5f, f.Scroll.NormalizedPosition.Y, 4);
    }

    [Fact]
    public void Content_moved_out_of_bounds_comes_back_before_drawing()
    {
        var f = Levels();
        // This puts the content's top far below the viewport's; the nearest allowed position is
        // the start, 150.
        f.Content.LocalPosition = new Vector3(0, -400, 0);

        DrawListBuilder.Build(f.Scene);

        Assert.Equal(new Vector3(0, 150, 0), f.Content.LocalPosition);
    }

    [Fact]
    public void Presses_outside_the_viewport_do_not_reach_the_content()
    {
        var f = Levels();
        var row4 = f.Content.Find("row4")!.GameObject; // drawn at y -250..-350, below the viewport

        Tap(f.Scene, Screen(0, -300));
        Assert.Empty(f.Clicks);
        // Row 4 does lie at this point, but the viewport ends at -150, so clipping also hides it
        // from the pointer.
        Assert.Null(f.Scene.Input.HitTest(Screen(0, -300)));

        // The content's top moves to 500 and row 4 is centred 450 below it.
        f.Scroll.NormalizedPosition = new Vector2(0, 0.5f); // row 4 now in view, centred at y 50
        Assert.Same(row4, f.Scene.Input.HitTest(Screen(0, 50)));
        Tap(f.Scene, Screen(0, 50));
        Assert.Equal(new[] { "row4" }, f.Clicks);
    }

    [Fact]
    public void A_separate_viewport_clips_and_bounds_the_content()
    {
        _ = new Scene();
        var canvas = Overlay();
        var view = Element("view", canvas.Transform, Vector2.Zero, new Vector2(600, 400));
        var scroll = view.AddComponent<ScrollRect>();
        // The port is smaller than the scroll view and 50 lower, so a clip taken from the wrong
        // rectangle would differ in both y and height.
        var port = Element("port", view.Transform, new Vector2(0, -50), new Vector2(600, 300));
        scroll.Viewport = port.GetComponent<UIRect>();
        var content = Element("content", port.Transform, Vector2.Zero, new Vector2(1200, 300));
        scroll.Content = content.Transform;
        scroll.Vertical = false;
        var tile = Panel("tile", content.Transform, Vector2.Zero, new Vector2(10, 10));

        scroll.NormalizedPosition = new Vector2(1, 0);
        var list = DrawListBuilder.Build(Scene.Active);

        // The content is 600 wider than the port. Showing its right end moves its centre left by
        // half of that, 300.
        Assert.Equal(new Vector3(-300, 0, 0), content.Transform.LocalPosition);
        // The port's top edge is at 621 + 50 - 150 = 521, as canvas y points down.
        Assert.Equal(new CanvasRect(804, 521, 600, 300), ItemOf(list, tile.GameObject).Clip);
    }
}
