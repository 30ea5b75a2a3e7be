/*
 * Checks what DrawListBuilder produces for canvases and the UI elements under them: draw order,
 * placement, fading, image and label details, and what is left out. Each test builds a small tree
 * in a new scene with the DrawKit helpers, builds the list and looks items up by their source
 * object. Element positions are in canvas pixels from the centre with y up, while the resulting
 * items are in pixels from the top left with y down; Screen converts between the two. An item's
 * Origin is one corner of its quad, and AxisX and AxisY are its edges.
 */
using System.Numerics;
using static Pellmora.Engine.Tests.Drawing.DrawKit;

namespace Pellmora.Engine.Tests.Drawing;

[Collection("Scene")]
public sealed class CanvasDrawingTests
{
    [Fact]
    public void Overlay_canvases_draw_after_the_world_by_sorting_order_with_parents_before_children()
    {
        _ = new Scene();
        DefineGameLayers();
        SpriteAt("card", Vector2.Zero, "ui", 1000);
        var popup = Overlay("popup", sortingOrder: 5);
        var window = Panel("window", popup.Transform, Vector2.Zero, new Vector2(400, 300));
        Panel("title", window.Transform, Vector2.Zero, new Vector2(100, 50));
        Panel("close", popup.Transform, Vector2.Zero, new Vector2(50, 50));
        var hud = Overlay("hud", sortingOrder: 1);
        Panel("score", hud.Transform, Vector2.Zero, new Vector2(100, 50));
        SpriteAt("late-card", Vector2.Zero, "cards");

        var names = Names(DrawListBuilder.Build(Scene.Active));

        // Layer comes before order, so late-card in "cards" precedes card in "ui" even though it
        // was created last. The hud (1) precedes the popup (5) despite being created later, and
        // within the popup title follows its parent window before the next sibling, close.
        Assert.Equal(new[] { "late-card", "card", "score", "window", "title", "close" }, names);
    }

    [Fact]
    public void A_world_canvas_takes_its_place_among_world_renderers_by_layer_and_order()
    {
        _ = new Scene();
        DefineGameLayers();
        SpriteAt("card", Vector2.Zero, "cards");
        var table = new GameObject("table");
        var canvas = table.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.World;
        canvas.SortingLayerName = "background";
        var felt = Panel("felt", table.Transform, Vector2.Zero, new Vector2(2208, 1242));
        Panel("logo", felt.Transform, new Vector2(100, 0), new Vector2(200, 100));
        SpriteAt("backdrop", Vector2.Zero, "background", -1);
        Panel("button", Overlay("hud").Transform, Vector2.Zero, new Vector2(10, 10));

        var list = DrawListBuilder.Build(Scene.Active);

        // The backdrop shares the canvas's layer but has order -1, so it goes behind. The logo
        // follows felt as part of the same canvas, the card's layer comes later, and the overlay
        // comes after the whole world.
        Assert.Equal(new[] { "backdrop", "felt", "logo", "card", "button" }, Names(list));
        // At the default camera a world canvas at the origin lines up with the screen.
        var feltItem = ItemOf(list, felt.GameObject);
        // A world canvas counts 100 of its pixels as one unit, and the default view shows 100
        // pixels a unit, so the felt fills the canvas exactly.
        Near(Vector2.Zero, feltItem.Origin);
        Near(new Vector2(2208, 0), feltItem.AxisX);
        Near(new Vector2(0, 1242), feltItem.AxisY);

        // And it moves with the world when the canvas object or the camera moves.
        table.Transform.Position = new Vector3(1, 0, 0);
        // One world unit shifts the felt by 100 pixels.
        Near(new Vector2(100, 0), ItemOf(DrawListBuilder.Build(Scene.Active), felt.GameObject).Origin);
    }

    [Fact]
    public void Elements_are_placed_in_canvas_pixels_through_parent_position_rotation_and_scale()
    {
        _ = new Scene();
        var canvas = Overlay();
        // The overlay canvas's own transform does not move its tree.
        canvas.Transform.LocalPosition = new Vector3(500, 300, 0);
        canvas.Transform.LocalScale = new Vector3(3, 3, 1);
        // The arm has no graphic and draws nothing, yet its position, turn and scale still reach
        // the hand.
        var arm = Element("arm", canvas.Transform, new Vector2(100, 0), new Vector2(10, 10));
        arm.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        arm.Transform.LocalScale = new Vector3(2, 2, 1);
        var hand = Panel("hand", arm.Transform, new Vector2(50, 0), new Vector2(40, 20));
        var corner = Panel("corner", canvas.Transform, new Vector2(-1104, 621), new Vector2(100, 100));
        // Pivot y counts from the bottom, so (0, 1) is the top left corner. Placed at (-1104,
        // 621), it puts the panel flush in the canvas corner.
        corner.GetComponent<UIRect>()!.Pivot = new Vector2(0, 1);

        var list = DrawListBuilder.Build(Scene.Active);

        var h = ItemOf(list, hand.GameObject);
        Near(Screen(100, 100), h.Origin + h.AxisX / 2 + h.AxisY / 2); // (50, 0) turned up and doubled
        // The 40 wide edge doubles to 80 and, after the quarter turn, points up, which is negative
        // y on the canvas. The 20 high edge doubles to 40 and turns from pointing down to pointing
        // right.
        Near(new Vector2(0, -80), h.AxisX);
        Near(new Vector2(40, 0), h.AxisY);
        var c = ItemOf(list, corner.GameObject);
        Near(Vector2.Zero, c.Origin);
        Near(new Vector2(100, 100), c.Origin + c.AxisX + c.AxisY);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_into_everything_below_it_including_its_own_object()
    {
        _ = new Scene();
        var canvas = Overlay();
        var outer = Panel("outer", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Element("inner", outer.Transform, Vector2.Zero, new Vector2(10, 10));
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var leaf = Panel("leaf", inner.Transform, Vector2.Zero, new Vector2(10, 10), Color.Red.WithAlpha(0.8f));
        var text = Element("text", inner.Transform, Vector2.Zero, new Vector2(10, 10)).AddComponent<Label>();
        text.Text = "hi";
        var sibling = Panel("sibling", canvas.Transform, Vector2.Zero, new Vector2(10, 10));

        var list = DrawListBuilder.Build(Scene.Active);

        Assert.Equal(0.5f, ItemOf(list, outer.GameObject).Color.A, 4);
        // The leaf's own alpha is multiplied by both groups above it: 0.8 * 0.5 * 0.5 = 0.2. The
        // label has full alpha of its own and gets 0.25, and the sibling lies outside both groups.
        Assert.Equal(new Color(1, 0, 0, 0.2f), ItemOf(list, leaf.GameObject).Color);
        Assert.Equal(0.25f, ItemOf(list, text.GameObject).Color.A, 4);
        Assert.Equal(1f, ItemOf(list, sibling.GameObject).Color.A);

        // A group faded out hides what it holds; disabling the group brings it back.
        inner.GetComponent<CanvasGroup>()!.Alpha = 0;
        leaf.RaycastTarget = false;
        Assert.DoesNotContain("leaf", Names(DrawListBuilder.Build(Scene.Active)));
        inner.GetComponent<CanvasGroup>()!.Enabled = false;
        // With the inner group disabled only the outer one still counts: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, ItemOf(DrawListBuilder.Build(Scene.Active), leaf.GameObject).Color.A, 4);
    }

    [Fact]
    public void Images_draw_their_sprite_or_a_plain_quad_with_fill_and_slice_border()
    {
        _ = new Scene();
        SpriteLibrary.Register(new Sprite("test-bar", 200, 40, 50, sliceBorder: 10));
        var canvas = Overlay();
        var plain = Panel("plain", canvas.Transform, Vector2.Zero, new Vector2(300, 20), Color.Blue);
        var bar = Panel("bar", canvas.Transform, Vector2.Zero, new Vector2(300, 20));
        bar.Sprite = SpriteLibrary.Get("test-bar");
        bar.Fill = FillMethod.Horizontal;
        bar.FillAmount = 0.25f;
        bar.FillOrigin = 1;
        bar.Transform.LocalScale = new Vector3(2, 2, 1);

        var list = DrawListBuilder.Build(Scene.Active);

        var p = ItemOf(list, plain.GameObject);
        Assert.Equal(DrawKind.Sprite, p.Kind);
        // An image without a sprite is still a Sprite item; the null name is what marks it as a
        // plain coloured quad.
        Assert.Null(p.Name);
        Assert.Equal(Color.Blue, p.Color);
        var b = ItemOf(list, bar.GameObject);
        Assert.Equal("test-bar", b.Name);
        Assert.Equal(FillMethod.Horizontal, b.Fill);
        Assert.Equal(0.25f, b.FillAmount);
        Assert.Equal(1, b.FillOrigin);
        Near(40, b.SliceBorder); // 10 texture pixels at 50 a unit are 20 canvas pixels, scaled 2
    }

    /// <summary>
    /// The 2:1 sprite fits a 100 x 100 rect at 100 x 50, and the pivot point stays where it is.
    /// With pivot (0, 0) the quad spans y 0 to 50, so its top is 50; with (1, 1) it spans -50 to 0,
    /// so its top is 0 and its left is -100.
    /// </summary>
    [Theory]
    // pivot x, y; expected quad origin and size (canvas-centre space of a 100 x 100 rect at the centre)
    [InlineData(0.5f, 0.5f, -50f, 25f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 50f, 100f, 50f)]
    [InlineData(1f, 1f, -100f, 0f, 100f, 50f)]
    public void PreserveAspect_shrinks_the_quad_to_the_sprite_shape_about_the_pivot(float px, float py, float left, float top, float w, float h)
    {
        _ = new Scene();
        SpriteLibrary.Register(new Sprite("test-wide", 200, 100));
        var img = Panel("img", Overlay().Transform, Vector2.Zero, new Vector2(100, 100));
        img.GetComponent<UIRect>()!.Pivot = new Vector2(px, py);
        img.Sprite = SpriteLibrary.Get("test-wide");
        img.PreserveAspect = true;

        var item = ItemOf(DrawListBuilder.Build(Scene.Active), img.GameObject);

        Near(Screen(left, top), item.Origin);
        Near(new Vector2(w, 0), item.AxisX);
        Near(new Vector2(0, h), item.AxisY);
    }

    [Fact]
    public void SetNativeSize_takes_the_sprite_size_in_canvas_pixels()
    {
        _ = new Scene();
        SpriteLibrary.Register(new Sprite("test-hd", 300, 120, 200));
        var img = Panel("img", Overlay().Transform, Vector2.Zero, new Vector2(1, 1));
        img.Sprite = SpriteLibrary.Get("test-hd");

        img.SetNativeSize();

        // 300 x 120 texture pixels at 200 a unit are 1.5 x 0.6 units, and at 100 canvas pixels a
        // unit that is 150 x 60.
        Assert.Equal(new Vector2(150, 60), img.GetComponent<UIRect>()!.Size);
    }

    [Fact]
    public void Labels_draw_as_text_in_their_rect_with_the_font_size_scaled()
    {
        _ = new Scene();
        var canvas = Overlay();
        var holder = Element("holder", canvas.Transform, new Vector2(0, 100), new Vector2(1, 1));
        holder.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        var go = Element("label", holder.Transform, Vector2.Zero, new Vector2(200, 40));
        var label = go.AddComponent<Label>();
        label.Text = "Level <color=#ffcc00>3</color>";
        label.FontSize = 20;
        label.Align = TextAlign.UpperLeft;
        label.Wrap = false;
        label.Color = Color.Green;

        var item = ItemOf(DrawListBuilder.Build(Scene.Active), go);

        Assert.Equal(DrawKind.Text, item.Kind);
        // The colour tags stay in the item's text unchanged; the list does not interpret them.
        Assert.Equal("Level <color=#ffcc00>3</color>", item.Text);
        // The holder's scale of 1.5 applies to the font as well as the rect: 20 becomes 30 and 200
        // x 40 becomes 300 x 60. Centred on (0, 100), that rect has its top left at (-150, 130).
        Near(30, item.FontSize);
        Assert.Equal(TextAlign.UpperLeft, item.Align);
        Assert.False(item.Wrap);
        Assert.Equal(Color.Green, item.Color);
        Near(Screen(-150, 130), item.Origin);
        Near(new Vector2(300, 0), item.AxisX);
        Near(new Vector2(0, 60), item.AxisY);
    }

    [Fact]
    public void UI_components_outside_any_canvas_are_not_drawn_and_warn_once()
    {
        _ = new Scene();
        using var log = new LogCapture();
        var stray = new GameObject("stray");
        stray.AddComponent<Image>();

        Assert.Empty(DrawListBuilder.Build(Scene.Active).Items);
        // The second build must not repeat the warning, or a stray element would write one line
        // for every frame drawn.
        DrawListBuilder.Build(Scene.Active);

        Assert.Equal(1, log.Count(LogLevel.Warning, "'stray' is not under a Canvas"));
    }

    [Fact]
    public void A_disabled_canvas_hides_its_tree()
    {
        _ = new Scene();
        var canvas = Overlay();
        Panel("p", canvas.Transform, Vector2.Zero, new Vector2(10, 10));

        // Only the Canvas component is switched off. The panel stays active and enabled, so its
        // absence comes from the canvas alone.
        canvas.GetComponent<Canvas>()!.Enabled = false;

        Assert.Empty(DrawListBuilder.Build(Scene.Active).Items);
    }
}
