/*
 * Feeds a table of bad values to colliders, bodies and the physics step. Each row holds a name, an
 * action and a fragment of the expected warning. The test method creates the scene and opens the
 * log capture before it runs the action, whose own asserts check the state left behind. A row
 * passes only if those hold and some captured line contains the fragment.
 */
using System.Numerics;

namespace Pellmora.Engine.Tests.Physics;

/// <summary>Bad values never crash the game: each is refused or mended with a warning, and play goes on.</summary>
[Collection("Scene")]
public sealed class BadInputTests
{
    /// <summary>
    /// Building the table only stores the lambdas; the objects in them are created when the test
    /// calls the action, by which time a scene exists.
    /// </summary>
    public static TheoryData<string, Action, string> Cases => new()
    {
        { "negative box size is taken as its length", () =>
            {
                var b = Field.Box("b", 0, 0);
                b.Size = new Vector2(-2, 1);
                Assert.Equal(new Vector2(2, 1), b.Size);
            }, "negative size" },
        { "box size that is not a number is refused", () =>
            {
                var b = Field.Box("b", 0, 0, 3, 3);
                // The y value is fine, but the vector is refused as a whole, so the size stays (3,
                // 3) and not (3, 1).
                b.Size = new Vector2(float.NaN, 1);
                Assert.Equal(new Vector2(3, 3), b.Size);
            }, "not a finite number" },
        { "negative radius is taken as its length", () =>
            {
                var c = Field.Circle("c", 0, 0);
                c.Radius = -2;
                Assert.Equal(2f, c.Radius);
            }, "negative radius" },
        { "infinite radius is refused", () =>
            {
                var c = Field.Circle("c", 0, 0, 0.7f);
                c.Radius = float.PositiveInfinity;
                Assert.Equal(0.7f, c.Radius);
            }, "not a finite number" },
        { "offset that is not a number is refused", () =>
            {
                var b = Field.Box("b", 0, 0);
                b.Offset = new Vector2(float.NaN, 0);
                Assert.Equal(Vector2.Zero, b.Offset);
            }, "offset" },
        { "null polygon points keep the outline", () =>
            {
                var p = Field.At("p", 0, 0).AddComponent<PolygonCollider2D>();
                // Refusing null leaves the outline a new collider starts with, which has four
                // points.
                p.Points = null!;
                Assert.Equal(4, p.Points.Length);
            }, "null" },
        { "polygon of two points covers nothing", () =>
            {
                var p = Field.At("p", 0, 0).AddComponent<PolygonCollider2D>();
                p.Points = new[] { Vector2.Zero, Vector2.One };
                // The box is centred on the middle of the segment, so position cannot explain the
                // miss: two points enclose no area.
                Assert.False(p.Overlaps(Field.Box("b", 0.5f, 0.5f)));
                Assert.False(p.OverlapPoint(new Vector2(0.5f, 0.5f)));
            }, "covers nothing" },
        { "polygon of points on one line covers nothing", () =>
            {
                var p = Field.At("p", 0, 0).AddComponent<PolygonCollider2D>();
                // Four points are enough in number, but they enclose no area, so counting points
                // alone would not catch this row.
                p.Points = new[] { Vector2.Zero, new Vector2(1, 1), new Vector2(2, 2), new Vector2(3, 3) };
                Assert.False(p.Overlaps(Field.Box("b", 1, 1)));
            }, "covers nothing" },
        { "a transform that is not a number makes a shape overlap nothing", () =>
            {
                var a = Field.Card("a", 0, 0, new List<string>());
                var b = Field.Card("b", 0.5f, 0, new List<string>());
                a.Transform.LocalScale = new Vector3(float.NaN, 1, 1);
                Assert.False(a.Overlaps(b));
                // A full frame with the broken transform still in the scene must run without
                // throwing.
                Scene.Active.Step();
            }, "not a finite number" },
        { "mass of zero is refused", () =>
            {
                var r = Field.At("r", 0, 0).AddComponent<Rigidbody2D>();
                r.Mass = 0;
                Assert.Equal(1f, r.Mass);
            }, "mass" },
        { "velocity that is not a number is refused", () =>
            {
                var r = Field.At("r", 0, 0).AddComponent<Rigidbody2D>();
                // A valid velocity is set first, so that keeping the old value can be told apart
                // from resetting to zero.
                r.Velocity = new Vector2(1, 2);
                r.Velocity = new Vector2(float.NaN, 0);
                Assert.Equal(new Vector2(1, 2), r.Velocity);
            }, "velocity" },
        { "force that is not a number is ignored", () =>
            {
                var r = Field.At("r", 0, 0).AddComponent<Rigidbody2D>();
                // A new body is kinematic and would ignore the force anyway, so it must be dynamic
                // for the bad value to be what stops it.
                r.BodyType = RigidbodyType2D.Dynamic;
                r.AddForce(new Vector2(float.PositiveInfinity, 0), ForceMode2D.Impulse);
                Assert.Equal(Vector2.Zero, r.Velocity);
                Scene.Active.Step();
                Assert.Equal(Vector3.Zero, r.Transform.Position);
            }, "force" },
        { "a physics step of a time that is not a number moves nothing", () =>
            {
                var r = Field.At("r", 0, 0).AddComponent<Rigidbody2D>();
                r.BodyType = RigidbodyType2D.Dynamic;
                // With this velocity any usable time step would move the body, so staying at zero
                // shows the step was skipped.
                r.Velocity = Vector2.One;
                Scene.Active.Physics.Step(float.NaN);
                Assert.Equal(Vector3.Zero, r.Transform.Position);
            }, "Physics step" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_values_are_refused_or_mended_with_a_warning(string name, Action act, string warning)
    {
        _ = new Scene();
        // The capture has to open before the action runs, or its warnings would be missed.
        using var log = new LogCapture();
        act();
        Assert.True(log.Lines.Any(l => l.Contains(warning)), $"{name}: no warning with '{warning}' in [{string.Join(" | ", log.Lines)}]");
    }
}
