/*
 * Places world objects in a fresh scene, builds the draw list and checks the order and geometry of
 * its items. Expected positions follow one conversion: a world unit is 100 canvas pixels, the
 * world origin is the canvas centre (1104, 621), and y points down. An item's Origin is the quad's
 * top-left corner before any turn or flip, and AxisX and AxisY run from it along the width and
 * height, so the centre is Origin plus half of each. Layers are defined before the tests that sort
 * by them.
 */
using System.Numerics;
using static Pellmora.Engine.Tests.Drawing.DrawKit;

namespace Pellmora.Engine.Tests.Drawing;

[Collection("Scene")]
public sealed class WorldDrawingTests
{
    /// <summary>
    /// The sprite is 100 by 150 pixels, which gives axes of 100 and 150 on the canvas at scale 1.
    /// Registering it here lets a test call this without any setup but a scene.
    /// </summary>
    private static SpriteRenderer Card(Vector3 euler, Vector3 scale)
    {
        SpriteLibrary.Register(new Sprite("test-card", 100, 150));
        var go = new GameObject("card");
        go.Transform.LocalEulerAngles = euler;
        go.Transform.LocalScale = scale;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = SpriteLibrary.Get("test-card");
        return sr;
    }

    /// <summary>
    /// A quarter turn about z points the width up the canvas, (0, -100), and the height to the
    /// right, (150, 0). A turn about y shortens the width by its cosine: 60 degrees gives 50, 90
    /// gives 0 and 180 gives -100. The flat quad at 90 degrees still has an item.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector2, Vector2> Turns => new()
    {
        // euler, scale, expected AxisX, expected AxisY (canvas pixels, y down)
        { Vector3.Zero, Vector3.One, new(100, 0), new(0, 150) },
        { new(0, 0, 90), Vector3.One, new(0, -100), new(150, 0) },
        { Vector3.Zero, new(2, 0.5f, 1), new(200, 0), new(0, 75) },
        { new(0, 60, 0), Vector3.One, new(50, 0), new(0, 150) },
        { new(0, 90, 0), Vector3.One, new(0, 0), new(0, 150) },
        { new(0, 180, 0), Vector3.One, new(-100, 0), new(0, 150) },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_sprite_quad_follows_rotation_scale_and_turns_about_y(Vector3 euler, Vector3 scale, Vector2 axisX, Vector2 axisY)
    {
        _ = new Scene();
        var sr = Card(euler, scale);

        var item = ItemOf(DrawListBuilder.Build(Scene.Active), sr.GameObject);

        Assert.Equal(DrawKind.Sprite, item.Kind);
        Assert.Equal("test-card", item.Name);
        Near(axisX, item.AxisX);
        Near(axisY, item.AxisY);
        // Whatever the turn, the quad stays centred on the object.
        Near(new Vector2(1104, 621), item.Origin + item.AxisX / 2 + item.AxisY / 2);
    }

    [Fact]
    public void Leaves_that_draw_nothing_leave_the_order_of_what_is_drawn_as_the_tree_gives_it()
    {
        // Equal sorting everywhere, so the list's order is the tree's: the empty holders, colliders
        // and places among the drawn objects (skipped without working out their matrices) change nothing.
        _ = new Scene();
        var root = new GameObject("table");
        var drawn = new List<GameObject>();
        for (int i = 0; i < 4; i++)
        {
            new GameObject($"place {i}").Transform.SetParent(root.Transform);
            var sr = Card(Vector3.Zero, Vector3.One);
            sr.GameObject.Transform.SetParent(root.Transform);
            drawn.Add(sr.GameObject);
            var collider = new GameObject($"collider {i}");
            collider.AddComponent<BoxCollider2D>();
            collider.Transform.SetParent(root.Transform);
            var holder = new GameObject($"holder {i}");
            holder.Transform.SetParent(root.Transform);
            new GameObject("empty").Transform.SetParent(holder.Transform);
            var inner = Card(Vector3.Zero, new Vector3(0.5f, 0.5f, 1));
            inner.GameObject.Transform.SetParent(holder.Transform);
            drawn.Add(inner.GameObject);
        }
        // Each pass adds two drawn cards, so index 5 is the half-size card under the third holder.
        // Its width is 50, and its centre moves 100 right and 200 up from the canvas centre.
        drawn[5].Transform.LocalPosition = new Vector3(1, 2, 0);

        var list = DrawListBuilder.Build(Scene.Active);

        Assert.Equal(drawn, list.Sources);
        Near(new Vector2(50, 0), list.Items[5].AxisX);
        Near(new Vector2(1104 + 100, 621 - 200), list.Items[5].Origin + list.Items[5].AxisX / 2 + list.Items[5].AxisY / 2);
    }

    public static TheoryData<string> ComponentChanges => new() { "added", "removed", "cloned" };

    [Theory]
    [MemberData(nameof(ComponentChanges))]
    public void A_leaf_is_drawn_as_its_components_stand_now_not_as_they_stood_when_last_drawn(string change)
    {
        // Whether a leaf may draw is kept with the object as its components change: a renderer
        // added later is drawn, one removed is not, and a clone draws what its template draws.
        _ = new Scene();
        SpriteLibrary.Register(new Sprite("test-card", 100, 150));
        var leaf = new GameObject("leaf");
        if (change != "added") leaf.AddComponent<SpriteRenderer>().Sprite = SpriteLibrary.Get("test-card");
        // This first build matters: it draws the leaf as it stands before the change, so a result
        // held over from it would show up in the second build.
        Assert.Equal(change == "added" ? 0 : 1, DrawListBuilder.Build(Scene.Active).Items.Count);

        GameObject expected = leaf;
        switch (change)
        {
            case "added": leaf.AddComponent<SpriteRenderer>().Sprite = SpriteLibrary.Get("test-card"); break;
            case "removed": EngineObject.Destroy(leaf.GetComponent<SpriteRenderer>()); break;
            case "cloned":
                // The template is closed before copying and only the copy is opened, so the single
                // source expected below can be nothing but the copy.
                leaf.SetActive(false);
                expected = EngineObject.Instantiate(leaf);
                expected.SetActive(true);
                break;
        }

        var list = DrawListBuilder.Build(Scene.Active);
        if (change == "removed") Assert.Empty(list.Items);
        else Assert.Equal(expected, Assert.Single(list.Sources));
    }

    [Fact]
    public void A_quarter_turn_puts_the_top_left_corner_where_the_rotation_takes_it()
    {
        _ = new Scene();
        var sr = Card(new Vector3(0, 0, 90), Vector3.One);

        // On the canvas the turned corner lies 75 left of the centre and 50 below it: 1104 - 75 =
        // 1029 and 621 + 50 = 671.
        var item = ItemOf(DrawListBuilder.Build(Scene.Active), sr.GameObject);

        // Top-left (-0.5, 0.75) turned a quarter anticlockwise is (-0.75, -0.5).
        Near(new Vector2(1029, 671), item.Origin);
    }

    [Fact]
    public void A_child_sprite_goes_through_every_parent_transform()
    {
        _ = new Scene();
        var holder = new GameObject("holder");
        holder.Transform.LocalPosition = new Vector3(2, 0, 0);
        holder.Transform.LocalScale = new Vector3(2, 2, 1);
        // The holder doubles the child's offset before adding its own: 2 + 2 * 1 = 4 and 2 * 0.5 =
        // 1. That centre is (1504, 521) on the canvas, and half of the 200 pixel quad takes the
        // corner to (1404, 421).
        var sr = SpriteAt("child", new Vector2(1, 0.5f), parent: holder.Transform);

        var item = ItemOf(DrawListBuilder.Build(Scene.Active), sr.GameObject);

        // World centre (4, 1), size 2 x 2 units.
        Near(new Vector2(1404, 421), item.Origin);
        Near(new Vector2(200, 0), item.AxisX);
        Near(new Vector2(0, 200), item.AxisY);
    }

    [Fact]
    public void FlipX_reverses_the_horizontal_axis_and_Size_overrides_the_sprite_size()
    {
        _ = new Scene();
        SpriteLibrary.Register(new Sprite("test-panel", 100, 100, 100, sliceBorder: 20));
        var sr = SpriteAt("s", Vector2.Zero);
        sr.Sprite = SpriteLibrary.Get("test-panel");
        sr.FlipX = true;
        // Size replaces the sprite's own 1 by 1 units and is then scaled by 1.5, giving 600 by 300
        // pixels. With the flip, the origin is the right-hand corner, 300 right of the centre, and
        // the width runs back to the left.
        sr.Size = new Vector2(4, 2);
        sr.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);

        var item = ItemOf(DrawListBuilder.Build(Scene.Active), sr.GameObject);

        Near(new Vector2(1104 + 300, 621 - 150), item.Origin);
        Near(new Vector2(-600, 0), item.AxisX);
        Near(new Vector2(0, 300), item.AxisY);
        Near(30, item.SliceBorder); // 20 texture pixels at 100 a unit, scaled 1.5
    }

    [Fact]
    public void Sorting_goes_by_layer_then_order_then_hierarchy()
    {
        _ = new Scene();
        DefineGameLayers();
        // The orders are set against the layers on purpose of the check: 50 on the background
        // still comes first and -100 on the ui still comes last, so order decides only within a
        // layer.
        SpriteAt("card-a", Vector2.Zero, "cards", 0);
        SpriteAt("table", Vector2.Zero, "background", 50);
        SpriteAt("card-under", Vector2.Zero, "cards", -1);
        SpriteAt("hint", Vector2.Zero, "ui", -100);
        SpriteAt("plain", Vector2.Zero);

        var names = Names(DrawListBuilder.Build(Scene.Active));

        Assert.Equal(new[] { "table", "plain", "card-under", "card-a", "hint" }, names);
    }

    [Fact]
    public void Equal_sorting_keys_draw_depth_first_in_sibling_order_and_follow_sibling_changes()
    {
        _ = new Scene();
        DefineGameLayers();
        var pile = SpriteAt("pile", Vector2.Zero, "cards");
        var a = SpriteAt("a", Vector2.Zero, "cards", parent: pile.Transform);
        SpriteAt("a1", Vector2.Zero, "cards", parent: a.Transform);
        SpriteAt("b", Vector2.Zero, "cards", parent: pile.Transform);
        var c = SpriteAt("c", Vector2.Zero, "cards", parent: pile.Transform);
        SpriteAt("later-root", Vector2.Zero, "cards");

        Assert.Equal(new[] { "pile", "a", "a1", "b", "c", "later-root" }, Names(DrawListBuilder.Build(Scene.Active)));

        // Moving c changes its place among its siblings alone; a still brings a1 directly after
        // it, and the pile still comes before its children.
        c.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "pile", "c", "a", "a1", "b", "later-root" }, Names(DrawListBuilder.Build(Scene.Active)));

        pile.Transform.SetAsLastSibling();
        Assert.Equal(new[] { "later-root", "pile", "c", "a", "a1", "b" }, Names(DrawListBuilder.Build(Scene.Active)));
    }

    [Fact]
    public void An_unknown_layer_sorts_as_Default_with_one_warning_per_name()
    {
        _ = new Scene();
        DefineGameLayers();
        using var log = new LogCapture();
        SpriteAt("table", Vector2.Zero, "background");
        SpriteAt("lost-1", Vector2.Zero, "no-such-layer", 5);
        SpriteAt("lost-2", Vector2.Zero, "no-such-layer", 6);
        SpriteAt("card", Vector2.Zero, "cards");

        // Two objects share the unknown layer and the list is built twice, which gives four
        // chances to warn; the single warning expected below covers them all.
        DrawListBuilder.Build(Scene.Active);
        var names = Names(DrawListBuilder.Build(Scene.Active));

        Assert.Equal(new[] { "table", "lost-1", "lost-2", "card" }, names);
        Assert.Equal(1, log.Count(LogLevel.Warning, "no-such-layer"));
    }

    [Fact]
    public void Only_active_objects_with_enabled_renderers_and_a_sprite_are_drawn()
    {
        _ = new Scene();
        var holder = new GameObject("holder");
        SpriteAt("under-inactive", Vector2.Zero, parent: holder.Transform);
        holder.SetActive(false);
        SpriteAt("disabled", Vector2.Zero).Enabled = false;
        SpriteAt("no-sprite", Vector2.Zero).Sprite = null;
        // A fully transparent sprite is left out of the list altogether, not added as an invisible
        // item.
        SpriteAt("clear", Vector2.Zero).Color = Color.White.WithAlpha(0);
        SpriteAt("shown", Vector2.Zero);

        Assert.Equal(new[] { "shown" }, Names(DrawListBuilder.Build(Scene.Active)));
    }

    [Fact]
    public void World_text_is_a_text_item_sized_by_the_object_scale()
    {
        _ = new Scene();
        var go = new GameObject("score");
        go.Transform.LocalPosition = new Vector3(-1, 0, 0);
        go.Transform.LocalScale = new Vector3(2, 2, 1);
        var text = go.AddComponent<WorldText>();
        text.Text = "<color=red>12</color>";
        // Font size is in world units: 0.3 times the scale of 2 at 100 pixels a unit gives the 60
        // expected below.
        text.FontSize = 0.3f;
        text.Size = new Vector2(2, 1);
        text.Align = TextAlign.MiddleRight;

        // The box is 2 by 1 units at scale 2, so 400 by 200 pixels, centred 100 left of the canvas
        // centre. Its text keeps the colour tags, which are not parsed at this stage.
        var item = ItemOf(DrawListBuilder.Build(Scene.Active), go);

        Assert.Equal(DrawKind.Text, item.Kind);
        Assert.Equal("<color=red>12</color>", item.Text);
        Assert.Equal(TextAlign.MiddleRight, item.Align);
        Near(60, item.FontSize);
        Near(new Vector2(1104 - 100 - 200, 621 - 100), item.Origin);
        Near(new Vector2(400, 0), item.AxisX);
    }

    /// <summary>
    /// Stands in for a running player with a fixed time and duration. A null Clip means idle, so a
    /// test starts the effect by setting one field.
    /// </summary>
    private sealed class PlayingClip : EffectClipPlayer
    {
        public string? Clip;
        public override string? CurrentClipName => Clip;
        public override float CurrentTime => 0.25f;
        public override float CurrentDuration => 1.5f;
    }

    [Fact]
    public void A_playing_effect_clip_is_an_effect_item_sorted_on_its_layer_and_an_idle_one_is_not_drawn()
    {
        _ = new Scene();
        DefineGameLayers();
        SpriteAt("card", Vector2.Zero, "cards", 100);
        SpriteAt("garbage", Vector2.Zero, "garbage");
        // No layer is set here: the player's own default places it after the cards, even one at
        // order 100, and before the garbage layer.
        var fx = new GameObject("fx").AddComponent<PlayingClip>();
        fx.Transform.LocalPosition = new Vector3(1, 1, 0);
        fx.Size = new Vector2(3, 1);

        Assert.Equal(new[] { "card", "garbage" }, Names(DrawListBuilder.Build(Scene.Active)));

        // No component or activity changes here, so the builder has to ask the player for its clip
        // at each build.
        fx.Clip = "sparkle";
        var list = DrawListBuilder.Build(Scene.Active);
        Assert.Equal(new[] { "card", "fx", "garbage" }, Names(list));
        var item = ItemOf(list, fx.GameObject);
        Assert.Equal(DrawKind.Effect, item.Kind);
        Assert.Equal("sparkle", item.Name);
        Assert.Equal(0.25f, item.EffectTime);
        Assert.Equal(1.5f, item.EffectDuration);
        Near(new Vector2(1104 + 100 - 150, 621 - 100 - 50), item.Origin);
        Near(new Vector2(300, 0), item.AxisX);
        Near(new Vector2(0, 100), item.AxisY);
    }

    [Fact]
    public void Building_again_refills_a_list_and_200_objects_build_quickly()
    {
        _ = new Scene();
        DefineGameLayers();
        var canvas = Overlay();
        // Orders repeat every seven cards, so the sort meets both differing and equal keys.
        for (int i = 0; i < 150; i++) SpriteAt(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"card{i}"), new Vector2(i % 10, i / 10), "cards", i % 7);
        for (int i = 0; i < 50; i++) Panel(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"ui{i}"), canvas.Transform, new Vector2(i * 10, 0), new Vector2(50, 50));

        var list = new DrawList();
        DrawListBuilder.Build(Scene.Active, list);
        Assert.Equal(200, list.Items.Count);
        // Copied, because the builds below refill the same list and would otherwise be compared
        // with themselves.
        var first = list.Items.ToArray();

        // The first build lies outside the timing. The 200 timed ones reuse its list, and their
        // mean time is held to 5 ms.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int f = 0; f < 200; f++) DrawListBuilder.Build(Scene.Active, list);
        watch.Stop();

        Assert.Equal(first, list.Items.ToArray());
        TimingBudget.Within(watch.Elapsed.TotalMilliseconds / 200, 5, "ms to build a draw list of 200");
    }
}
