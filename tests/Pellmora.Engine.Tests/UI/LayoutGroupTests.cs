/*
 * Checks where horizontal and vertical layout groups put their children, and when the layout runs.
 * Row builds a group whose two visible children start at 999, so an untouched child is easy to
 * tell from a placed one. Some tests call LayoutNow directly; the others build a draw list, which
 * runs the layout of enabled groups first. Positions are relative to the group's centre, with y
 * pointing up.
 */
using System.Numerics;
using Pellmora.Engine.Tests.Drawing;
using static Pellmora.Engine.Tests.Drawing.DrawKit;

namespace Pellmora.Engine.Tests.UI;

[Collection("Scene")]
public sealed class LayoutGroupTests
{
    // A 1000 x 200 group at the centre, padding left 20, right 30, top 5, bottom 15,
    // children 100 x 50 and 200 x 100 (and a hidden one between them), spacing 10.
    private static (LayoutGroup Group, Transform A, Transform B) Row(bool vertical)
    {
        _ = new Scene();
        var canvas = Overlay();
        var go = Element("group", canvas.Transform, Vector2.Zero, vertical ? new Vector2(200, 1000) : new Vector2(1000, 200));
        LayoutGroup g = vertical ? go.AddComponent<VerticalLayoutGroup>() : go.AddComponent<HorizontalLayoutGroup>();
        g.Spacing = 10;
        g.Padding = new Padding(20, 30, 5, 15);
        var a = Element("a", go.Transform, new Vector2(999, 999), new Vector2(100, 50)).Transform;
        // At 500 x 500 this child would shift its neighbours visibly if the group counted it.
        Element("hidden", go.Transform, Vector2.Zero, new Vector2(500, 500)).SetActive(false);
        var b = Element("b", go.Transform, new Vector2(999, 999), new Vector2(200, 100)).Transform;
        // The depth of 7 shows that the layout sets x and y but leaves z alone.
        a.LocalPosition = new Vector3(999, 999, 7);
        return (g, a, b);
    }

    /// <summary>
    /// The inner area runs from -480 to 470 in x and from -85 to 95 in y, and the row is 100 + 10 +
    /// 200 = 310 wide. Centred on -5 it starts at -160, which puts a at -110 and b at 50.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.UpperLeft, -430f, 70f, -270f, 45f)]
    [InlineData(TextAlign.MiddleCenter, -110f, 5f, 50f, 5f)]
    [InlineData(TextAlign.LowerRight, 210f, -60f, 370f, -35f)]
    public void A_horizontal_group_places_active_children_in_a_row_aligned_as_a_whole(TextAlign align, float ax, float ay, float bx, float by)
    {
        var (g, a, b) = Row(vertical: false);
        g.ChildAlignment = align;

        g.LayoutNow();

        Assert.Equal(new Vector3(ax, ay, 7), a.LocalPosition);
        Assert.Equal(new Vector3(bx, by, 0), b.LocalPosition);
    }

    /// <summary>
    /// Centred on y 5, the column starts at 85, so a lies at 85 - 25 = 60 and b at 85 - 60 - 50 =
    /// -25.
    /// </summary>
    [Theory]
    // column 200 x 1000: inner x -80..70, inner y -485..495, total height 160
    [InlineData(TextAlign.UpperLeft, -30f, 470f, 20f, 385f)]
    [InlineData(TextAlign.MiddleCenter, -5f, 60f, -5f, -25f)]
    [InlineData(TextAlign.LowerRight, 20f, -350f, -30f, -435f)]
    public void A_vertical_group_places_active_children_top_to_bottom(TextAlign align, float ax, float ay, float bx, float by)
    {
        var (g, a, b) = Row(vertical: true);
        g.ChildAlignment = align;

        g.LayoutNow();

        Assert.Equal(new Vector3(ax, ay, 7), a.LocalPosition);
        Assert.Equal(new Vector3(bx, by, 0), b.LocalPosition);
    }

    [Fact]
    public void Layout_runs_before_a_draw_list_is_built_and_follows_pivots_and_new_children()
    {
        var (g, a, b) = Row(vertical: false);
        // With its pivot at the lower left corner, b's position names that corner and no longer
        // its centre.
        b.GameObject.GetComponent<UIRect>()!.Pivot = new Vector2(0, 0);
        Element("c", g.Transform, Vector2.Zero, new Vector2(50, 50));

        var list = DrawListBuilder.Build(Scene.Active);

        Assert.Equal(new Vector3(-430, 70, 7), a.LocalPosition);
        Assert.Equal(new Vector3(-370, -5, 0), b.LocalPosition); // left and bottom edges at the pivot
        // c starts after both children and two gaps, at -480 + 320 = -160, and its centre is 25
        // further on.
        Assert.Equal(new Vector3(-135, 70, 0), g.Transform.Find("c")!.LocalPosition);
        Assert.NotNull(list);
    }

    [Fact]
    public void An_inactive_group_leaves_its_children_alone()
    {
        var (g, a, _) = Row(vertical: false);
        g.Enabled = false;

        DrawListBuilder.Build(Scene.Active);

        Assert.Equal(new Vector3(999, 999, 7), a.LocalPosition);
    }
}
