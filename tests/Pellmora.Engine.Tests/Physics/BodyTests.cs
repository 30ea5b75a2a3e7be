/*
 * Tests how Rigidbody2D moves its object over fixed frames: by velocity, gravity, forces and spin,
 * and when it must stay still. Tests create a scene, add bodies through the Body helper, run a
 * number of frames and compare the transform with a value worked out by hand or by formula. Sixty
 * frames make one second, so a velocity of 1 moves a body by 1 in 60 steps.
 */
using System.Numerics;

namespace Pellmora.Engine.Tests.Physics;

[Collection("Scene")]
public sealed class BodyTests
{
    private const float Dt = Clock.FrameStep;

    /// <summary>
    /// Bodies made here are dynamic unless told otherwise, while a bare new component is kinematic.
    /// The position is local to the parent when one is given.
    /// </summary>
    private static Rigidbody2D Body(string name, float x, float y, RigidbodyType2D type = RigidbodyType2D.Dynamic, Transform? parent = null)
    {
        var body = Field.At(name, x, y, parent).AddComponent<Rigidbody2D>();
        body.BodyType = type;
        return body;
    }

    /// <summary>
    /// Compares x and y only, so a change in z goes unnoticed; the distance must be strictly below
    /// the tolerance.
    /// </summary>
    private static void Near(Vector2 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void A_new_body_stays_where_it_is()
    {
        var scene = new Scene();
        var body = Body("card", 1, 2, RigidbodyType2D.Dynamic);
        var fresh = new GameObject("fresh").AddComponent<Rigidbody2D>();
        Assert.Equal(RigidbodyType2D.Kinematic, fresh.BodyType);
        Assert.Equal(0f, fresh.GravityScale);
        Assert.Equal(1f, fresh.Mass);
        Assert.Equal(new Vector2(0, -9.81f), scene.Physics.Gravity);
        // Gravity scale starts at 0, so the scene's gravity adds nothing to a body that has not
        // set it.
        scene.StepFrames(30);
        Assert.Equal(new Vector3(1, 2, 0), body.Transform.Position); // dynamic, but no gravity asked for
    }

    [Theory]
    [InlineData(1f, 1f, 60)]
    [InlineData(1f, 2f, 60)]
    [InlineData(2f, 0.5f, 45)]
    public void A_dropped_card_falls_as_the_closed_form_says(float gravityScale, float mass, int steps)
    {
        var scene = new Scene();
        var body = Body("card", 3, 10);
        body.GravityScale = gravityScale;
        body.Mass = mass; // mass does not change a fall
        body.Velocity = new Vector2(0.5f, 1);
        scene.StepFrames(steps);

        // Semi-implicit Euler: v_k = v0 + k g dt, and each step moves by the new velocity.
        float g = -9.81f * gravityScale;
        // The sum 1 + 2 + ... + n gives the n(n + 1) / 2 factor. For scale 1 and 60 steps the fall
        // is 9.81 * 1830 / 3600 = 4.987, so y is 10 + 1 - 4.987 = 6.013. The continuous formula
        // would give a fall of 4.905, far outside the tolerance.
        float y = 10 + steps * Dt * 1 + g * Dt * Dt * steps * (steps + 1) / 2f;
        float x = 3 + steps * Dt * 0.5f;
        Near(new Vector2(x, y), body.Transform.Position);
        Assert.Equal(1 + steps * g * Dt, body.Velocity.Y, 3);
    }

    [Theory]
    [InlineData(ForceMode2D.Force, 1f)]
    [InlineData(ForceMode2D.Force, 4f)]
    [InlineData(ForceMode2D.Impulse, 1f)]
    [InlineData(ForceMode2D.Impulse, 2f)]
    public void A_thrown_card_follows_its_path(ForceMode2D mode, float mass)
    {
        var scene = new Scene();
        var body = Body("card", 0, 0);
        body.GravityScale = 1;
        body.Mass = mass;
        var force = new Vector2(6, 12);
        body.AddForce(force, mode);
        // An impulse changes the velocity at once, before any step: with mass 2 it is (3, 6).
        if (mode == ForceMode2D.Impulse) Assert.Equal(force / mass, body.Velocity);

        const int n = 90;
        scene.StepFrames(n);
        // A force acts for the one step after it was applied; an impulse has already acted in full.
        var v0 = mode == ForceMode2D.Impulse ? force / mass : force / mass * Dt;
        var g = new Vector2(0, -9.81f);
        // An impulse at mass 2 starts at (3, 6) and reaches x = 4.5 in 90 steps, which is 1.5
        // seconds. A force at mass 4 acts for 1/60 second, giving (0.025, 0.05) and x = 0.0375.
        var expected = n * Dt * v0 + g * (Dt * Dt * n * (n + 1) / 2f);
        Near(expected, body.Transform.Position);
        Assert.Equal(v0.X, body.Velocity.X, 4); // nothing pushes sideways after the throw
    }

    [Fact]
    public void A_body_moves_its_objects_world_position_under_a_scaled_parent()
    {
        var scene = new Scene();
        var parent = Field.At("garbage", 10, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var body = Body("card", 1, 0, parent: parent.Transform);
        body.Velocity = new Vector2(3, 0);
        scene.StepFrames(60);
        // Velocity is in world units: the body starts at 10 + 2 * 1 = 12 and gains 3. Its local x
        // is then (15 - 10) / 2 = 2.5, so the parent's scale does not stretch the motion.
        Near(new Vector2(15, 0), body.Transform.Position);
        Near(new Vector2(2.5f, 0), body.Transform.LocalPosition);
    }

    [Fact]
    public void A_body_turns_about_z_by_its_angular_velocity()
    {
        var scene = new Scene();
        var flat = Body("flat", 0, 0);
        flat.AngularVelocity = 90;
        var tilted = Body("tilted", 0, 0);
        tilted.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        var start = tilted.Transform.Rotation;
        tilted.AngularVelocity = -45;
        scene.StepFrames(60);

        Assert.Equal(90f, flat.Transform.LocalEulerAngles.Z, 2);
        // The starting tilt comes first and the turn second, so the spin is about the world's z
        // axis and not the tilted one.
        var expected = Quaternion.Concatenate(start, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -45 * MathEx.Deg2Rad));
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, tilted.Transform.Rotation)) > 0.9999f, $"{tilted.Transform.Rotation} vs {expected}");
    }

    [Fact]
    public void Kinematic_bodies_move_by_velocity_only_and_static_ones_not_at_all()
    {
        var scene = new Scene();
        var kinematic = Body("kinematic", 0, 0, RigidbodyType2D.Kinematic);
        // Both bodies get the same gravity scale and velocity, so only the body type can explain
        // the different results.
        kinematic.GravityScale = 1;
        kinematic.Velocity = new Vector2(1, 0);
        var solid = Body("static", 0, 0, RigidbodyType2D.Static);
        solid.GravityScale = 1;
        solid.Velocity = new Vector2(1, 0);
        using var log = new LogCapture();
        kinematic.AddForce(new Vector2(0, 100), ForceMode2D.Impulse);
        Assert.Contains(log.Lines, l => l.Contains("kinematic") && l.Contains("no effect"));

        scene.StepFrames(60);
        // y = 0 shows that neither gravity nor the impulse reached the kinematic body.
        Near(new Vector2(1, 0), kinematic.Transform.Position);
        Near(Vector2.Zero, solid.Transform.Position);
    }

    [Fact]
    public void Nothing_moves_while_its_object_is_inactive_or_time_stands_still()
    {
        var scene = new Scene();
        var body = Body("card", 0, 0);
        body.Velocity = new Vector2(1, 0);
        body.GameObject.SetActive(false);
        scene.StepFrames(10);
        Near(Vector2.Zero, body.Transform.Position);

        body.GameObject.SetActive(true);
        Clock.TimeScale = 0;
        scene.StepFrames(10);
        Near(Vector2.Zero, body.Transform.Position);

        // The velocity survives both pauses, and the 20 idle frames are not caught up: one second
        // of motion gives x = 1, not 1.33.
        Clock.TimeScale = 1;
        scene.StepFrames(60);
        Near(new Vector2(1, 0), body.Transform.Position);
    }

    [Fact]
    public void A_destroyed_body_leaves_the_world()
    {
        var scene = new Scene();
        var body = Body("card", 0, 0);
        Assert.Single(scene.Physics.Bodies);
        EngineObject.Destroy(body.GameObject);
        // The body is gone as soon as Destroy returns, with no Step needed; the step after it
        // checks that physics runs on without it.
        Assert.Empty(scene.Physics.Bodies);
        scene.Step();
    }

    [Fact]
    public void A_falling_card_meets_a_card_below_it()
    {
        var scene = new Scene();
        var sink = new List<string>();
        var falling = Field.Card("falling", 0, 3, sink);
        var body = falling.GameObject.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Dynamic;
        body.GravityScale = 1;
        // This card has no body, so one moving body is enough for a contact.
        Field.Card("below", 0, 0, sink);
        Assert.True(scene.RunUntil(() => sink.Count > 0, 2));
        // Both cards are told of the contact in the same frame, since the run stops once the list
        // has an entry.
        Assert.Equal(new[] { "falling<-below", "below<-falling" }, sink);
        Assert.True(falling.Transform.Position.Y < 1);
    }
}
