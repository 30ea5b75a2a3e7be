/*
 * Checks the collider geometry: overlap of two shapes, points inside a shape, world bounds and the
 * convex hull. A Shape row describes one collider as plain data and Build turns it into a live
 * object, so a Scene must exist before Build is called. The same overlap table drives two tests,
 * one asking the colliders directly and one stepping a world with probes, which keeps the contact
 * search and the pairwise geometry in agreement.
 */
using System.Numerics;

namespace Pellmora.Engine.Tests.Physics;

/// <summary>
/// One shape of a geometry case: a box (W x H), a circle (radius W) or the right triangle
/// (0,0) (W,0) (0,W), at (X, Y) with its object's rotation and scale, under a parent of scale ParentScale.
/// </summary>
public sealed record Shape(string Kind, float X, float Y, float W = 1, float H = 1,
    float RotZ = 0, float RotY = 0, float ScaleX = 1, float ScaleY = 1, float ParentScale = 1, float OffsetX = 0)
{
    /// <summary>
    /// Makes the object, places it, adds the collider named by Kind and then sizes it. H matters to
    /// the box alone, and an unknown Kind throws. X and Y are local, so a scaled parent moves the
    /// shape as well as enlarging it: X = 0.9 under a parent of scale 2 stands at 1.8.
    /// </summary>
    public Collider2D Build(string name)
    {
        Transform? parent = null;
        if (ParentScale != 1)
        {
            parent = new GameObject(name + "-parent").Transform;
            parent.LocalScale = new Vector3(ParentScale, ParentScale, 1);
        }
        var go = Field.At(name, X, Y, parent);
        go.Transform.LocalEulerAngles = new Vector3(0, RotY, RotZ);
        go.Transform.LocalScale = new Vector3(ScaleX, ScaleY, 1);
        Collider2D c = Kind switch
        {
            "box" => go.AddComponent<BoxCollider2D>(),
            "circle" => go.AddComponent<CircleCollider2D>(),
            "tri" => go.AddComponent<PolygonCollider2D>(),
            _ => throw new ArgumentException(Kind),
        };
        switch (c)
        {
            case BoxCollider2D box: box.Size = new Vector2(W, H); break;
            case CircleCollider2D circle: circle.Radius = W; break;
            case PolygonCollider2D poly: poly.Points = new[] { Vector2.Zero, new Vector2(W, 0), new Vector2(0, W) }; break;
        }
        c.Offset = new Vector2(OffsetX, 0);
        return c;
    }
}

[Collection("Scene")]
public sealed class GeometryTests
{
    /// <summary>
    /// Near misses and near hits come in pairs around a limit. A circle of radius 0.5 at (1.4, 1.4)
    /// is 0.57 from the box corner (1, 1) and misses; at (1.3, 1.3) it is 0.42 away and hits. The
    /// triangle's long side is x + y = 2, so a box corner at (1.1, 1.1) is beyond it. A square
    /// turned 45 degrees reaches 1.41 along the axes, hence 2.7 is within 2.83. Turned 80 degrees
    /// about y, a half width of 1 shrinks to 0.17, short of the neighbour at 0.3. Touching edges
    /// count as apart.
    /// </summary>
    public static TheoryData<string, Shape, Shape, bool> OverlapCases => new()
    {
        { "boxes overlapping", new("box", 0, 0, 2, 2), new("box", 1.5f, 0, 2, 2), true },
        { "boxes apart", new("box", 0, 0, 2, 2), new("box", 2.5f, 0, 2, 2), false },
        { "boxes edge to edge", new("box", 0, 0, 2, 2), new("box", 2, 0, 2, 2), false },
        // In floats, the 11th card's right edge lands a hair past the 12th card's left edge.
        { "cards of a row laid edge to edge (rounding)", new("box", 11 * 0.7f, 0, 0.7f, 1), new("box", 12 * 0.7f, 0, 0.7f, 1), false },
        { "box and circle by the side", new("box", 0, 0, 2, 2), new("circle", 1.4f, 0, 0.5f), true },
        { "circle just off a box corner (boxes of both overlap)", new("box", 0, 0, 2, 2), new("circle", 1.4f, 1.4f, 0.5f), false },
        { "circle over a box corner", new("box", 0, 0, 2, 2), new("circle", 1.3f, 1.3f, 0.5f), true },
        { "circles overlapping", new("circle", 0, 0, 0.5f), new("circle", 0.9f, 0, 0.5f), true },
        { "circles apart on a diagonal (boxes of both overlap)", new("circle", 0, 0, 0.5f), new("circle", 0.75f, 0.75f, 0.5f), false },
        { "box beyond a triangle's long side", new("tri", 0, 0, 2), new("box", 1.6f, 1.6f, 1, 1), false },
        { "box across a triangle's long side", new("tri", 0, 0, 2), new("box", 1.2f, 1.2f, 1, 1), true },
        { "circle across a triangle's long side", new("tri", 0, 0, 2), new("circle", 1.3f, 1.3f, 0.5f), true },
        { "circle beyond a triangle's long side", new("tri", 0, 0, 2), new("circle", 1.5f, 1.5f, 0.5f), false },
        { "circle just off a triangle's corner (only the corner axis parts them)", new("tri", 0, 0, 2), new("circle", 2.4f, -0.4f, 0.5f), false },
        { "circle over a triangle's corner", new("tri", 0, 0, 2), new("circle", 2.3f, -0.3f, 0.5f), true },
        { "triangle turned half round points away", new("tri", 0, 0, 2, RotZ: 180), new("box", 1.2f, 1.2f, 1, 1), false },
        { "flat bar misses the box above it", new("box", 0, 0, 4, 0.5f), new("box", 0, 1.5f, 0.5f, 0.5f), false },
        { "bar stood up by a quarter turn reaches it", new("box", 0, 0, 4, 0.5f, RotZ: 90), new("box", 0, 1.5f, 0.5f, 0.5f), true },
        { "square covers a corner box", new("box", 0, 0, 2, 2), new("box", 1.3f, 1.3f, 1, 1), true },
        { "square turned 45 degrees no longer reaches it", new("box", 0, 0, 2, 2, RotZ: 45), new("box", 1.3f, 1.3f, 1, 1), false },
        { "two turned squares meet point to point", new("box", 0, 0, 2, 2, RotZ: 45), new("box", 2.7f, 0, 2, 2, RotZ: 45), true },
        { "child of an unscaled parent stays short", new("box", 0.9f, 0, ParentScale: 1), new("box", 3.5f, 0, 2, 2), false },
        { "child of a parent scaled by 2 reaches across", new("box", 0.9f, 0, ParentScale: 2), new("box", 3.5f, 0, 2, 2), true },
        { "circle stretched in y takes the larger scale", new("circle", 0, 0, 0.5f, ScaleY: 3), new("circle", 0, 1.8f, 0.5f), true },
        { "circle stretched in x stays round at the larger scale", new("circle", 0, 0, 0.5f, ScaleX: 3), new("circle", 0, 1.8f, 0.5f), true },
        { "unscaled circle does not reach", new("circle", 0, 0, 0.5f), new("circle", 0, 1.8f, 0.5f), false },
        { "card face on reaches its neighbour", new("box", 0, 0, 2, 2), new("box", 0.8f, 0, 1, 1), true },
        { "card turned 80 degrees about y is squeezed away", new("box", 0, 0, 2, 2, RotY: 80), new("box", 0.8f, 0, 1, 1), false },
        { "offset moves the shape off its object", new("box", 0, 0, OffsetX: 2), new("box", 2.8f, 0), true },
    };

    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void Shapes_overlap_as_drawn(string name, Shape a, Shape b, bool expected)
    {
        _ = new Scene();
        var ca = a.Build("a");
        var cb = b.Build("b");
        Assert.True(expected == ca.Overlaps(cb), name);
        // The two shapes may be of different kinds, so the answer is checked from both sides: it
        // must not depend on which one is asked.
        Assert.True(expected == cb.Overlaps(ca), name + " (other way round)");
    }

    /// <summary>
    /// Runs the same rows through Scene.Step, where a pair must first be found by the world's own
    /// search. a is built first, so it hears first. The comparison goes through Assert.True so that
    /// a failure shows the case name and the lines received.
    /// </summary>
    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void The_world_reports_what_the_geometry_says(string name, Shape a, Shape b, bool expected)
    {
        var scene = new Scene();
        var sink = new List<string>();
        a.Build("a").GameObject.AddComponent<ContactProbe>().Sink = sink;
        b.Build("b").GameObject.AddComponent<ContactProbe>().Sink = sink;
        scene.Step();
        Assert.True((expected ? new[] { "a<-b", "b<-a" } : Array.Empty<string>()).SequenceEqual(sink), $"{name}: {string.Join(", ", sink)}");
    }

    /// <summary>
    /// x and y are relative to the object. The box reaches 1 sideways and 0.5 up, and a quarter
    /// turn swaps the two, so (0, 0.9) is then inside and (0.9, 0) outside. For the circle, (0.7,
    /// 0.7) is 0.99 from the centre and (0.75, 0.75) is 1.06. A point on the edge counts as inside,
    /// whereas two shapes that merely share an edge do not overlap.
    /// </summary>
    [Theory]
    [InlineData("box", 0, 0, 0, true)]
    [InlineData("box", 0.99f, 0.49f, 0, true)]
    [InlineData("box", 1, 0, 0, true)] // on the edge
    [InlineData("box", 0, 0.6f, 0, false)]
    [InlineData("box", 0, 0.9f, 90, true)] // the 2 x 1 box stood up
    [InlineData("box", 0.9f, 0, 90, false)]
    [InlineData("circle", 0.7f, 0.7f, 0, true)]
    [InlineData("circle", 0.75f, 0.75f, 0, false)]
    [InlineData("tri", 0.9f, 0.9f, 0, true)]
    [InlineData("tri", 1.1f, 1.1f, 0, false)]
    [InlineData("tri", -0.5f, -0.5f, 180, true)]
    public void A_point_lies_in_a_shape_as_drawn(string kind, float x, float y, float rotZ, bool expected)
    {
        _ = new Scene();
        // Box 2 x 1, circle of radius 1, triangle of legs 2: all on an object at (10, 5).
        var shape = new Shape(kind, 10, 5, kind == "box" ? 2 : kind == "circle" ? 1 : 2, 1, RotZ: rotZ).Build("s");
        Assert.Equal(expected, shape.OverlapPoint(new Vector2(10 + x, 5 + y)));
    }

    [Fact]
    public void Bounds_cover_the_shape_in_world_space()
    {
        _ = new Scene();
        var box = new Shape("box", 1, 2, 2, 2, RotZ: 45).Build("box");
        var b = box.Bounds;
        // Half the diagonal of the 2 x 2 square: turned 45 degrees, it reaches that far from (1,
        // 2) along both axes.
        float r = MathF.Sqrt(2);
        Assert.Equal(1 - r, b.Min.X, 4);
        Assert.Equal(2 + r, b.Max.Y, 4);

        // The scales multiply: radius 0.5 x 2 x 3 = 3, and the circle stays round although just x
        // is stretched, so the bounds are 6 in both directions.
        var circle = new Shape("circle", 0, 0, 0.5f, ScaleX: 2, ParentScale: 3).Build("circle");
        Assert.Equal(new Vector2(-3, -3), circle.Bounds.Min);
        Assert.Equal(new Vector2(6, 6), circle.Bounds.Size);

        // Bounds follow the object when it moves, without waiting for a physics step.
        Field.Move(box, 11, 2);
        Assert.Equal(11f, box.Bounds.Center.X, 4);
    }

    /// <summary>
    /// The hull drops the inner corner (1, 1) and closes the notch with the line x + y = 3. So
    /// (1.2, 1.2), outside the L itself, is inside the hull, and (1.8, 1.8) is beyond it.
    /// </summary>
    [Fact]
    public void A_concave_outline_acts_as_its_convex_hull()
    {
        _ = new Scene();
        var poly = Field.At("L", 0, 0).AddComponent<PolygonCollider2D>();
        // An L: its notch at the top right is filled in by the hull.
        poly.Points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) };
        Assert.Equal(5, poly.HullPoints.Count);
        Assert.True(poly.OverlapPoint(new Vector2(1.2f, 1.2f)));
        Assert.False(poly.OverlapPoint(new Vector2(1.8f, 1.8f)));
        Assert.Equal(6, poly.Points.Length); // the points as given are kept
    }

    /// <summary>
    /// Turned 90 degrees about y, the card has no width left. Its line at x = 0 still lies within
    /// the other card (-0.1 to 0.9), and its own centre is the point asked for, so both answers
    /// rest on a flat shape being treated as empty.
    /// </summary>
    [Fact]
    public void A_card_turned_edge_on_covers_nothing_and_holds_no_point()
    {
        var scene = new Scene();
        var sink = new List<string>();
        var card = Field.Card("card", 0, 0, sink);
        Field.Card("other", 0.4f, 0, sink);
        card.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        Assert.False(card.OverlapPoint(Vector2.Zero));
        scene.Step();
        Assert.Empty(sink);
    }

    /// <summary>
    /// b stands at 0.5 and would overlap a if it were alive, so the last answer comes from its
    /// destruction and not from its place.
    /// </summary>
    [Fact]
    public void Overlaps_is_false_for_itself_null_and_destroyed_shapes()
    {
        _ = new Scene();
        var a = Field.Box("a", 0, 0);
        var b = Field.Box("b", 0.5f, 0);
        Assert.False(a.Overlaps(a));
        Assert.False(a.Overlaps(null));
        EngineObject.Destroy(b.GameObject);
        Assert.False(a.Overlaps(b));
    }
}
