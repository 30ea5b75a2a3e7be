using System.Numerics;

namespace Pellmora.Engine;

/// <summary>How a body moves.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by its velocity, gravity and applied forces.</summary>
    Dynamic,
    /// <summary>Moved by its velocity only; gravity and forces do not touch it.</summary>
    Kinematic,
    /// <summary>Never moves.</summary>
    Static,
}

/// <summary>How <see cref="Rigidbody2D.AddForce"/> changes a body's velocity.</summary>
public enum ForceMode2D
{
    /// <summary>Acts over the next step: velocity += force / mass * dt.</summary>
    Force,
    /// <summary>Acts at once: velocity += force / mass.</summary>
    Impulse,
}

/// <summary>
/// A simple body that moves its object: cards leave play by falling or being thrown. Each physics step a
/// dynamic body gains gravity (<see cref="PhysicsWorld.Gravity"/> × <see cref="GravityScale"/>) and the forces
/// applied since the last step, then moves its object's world position by velocity × dt and turns it about z by
/// <see cref="AngularVelocity"/> × dt. A kinematic body only moves by its velocity; a static one stays put.
/// Bodies do not collide. Nothing moves while the object is inactive in the hierarchy, nor when time stands still.
/// The defaults keep a body still until asked: <see cref="BodyType"/> is Kinematic and <see cref="GravityScale"/> 0
/// (the game drops a card by making it Dynamic with a gravity scale of 1).
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Kinematic;
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _gravityScale;
    private float _mass = 1f;
    // Forces applied since the last step; a copy starts with none.
    [NotCloned] private Vector2 _pendingForce;
    [NotCloned] private PhysicsWorld? _world;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (!Enum.IsDefined(value))
            {
                Log.Warning($"Rigidbody2D on '{Name}': unknown body type {(int)value}; kept {_bodyType}");
                return;
            }
            _bodyType = value;
            if (value == RigidbodyType2D.Static)
            {
                _velocity = Vector2.Zero;
                _angularVelocity = 0;
                _pendingForce = Vector2.Zero;
            }
        }
    }

    /// <summary>World units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set
        {
            if (!IsFinite(value)) { Refuse("velocity", Fmt(value)); return; }
            _velocity = value;
        }
    }

    /// <summary>Degrees per second about z (counter-clockwise positive).</summary>
    public float AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            if (!float.IsFinite(value)) { Refuse("angular velocity", Fmt(value)); return; }
            _angularVelocity = value;
        }
    }

    /// <summary>How much of the world's gravity acts on a dynamic body: 0 by default (nothing falls unless asked), 1 to drop.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            if (!float.IsFinite(value)) { Refuse("gravity scale", Fmt(value)); return; }
            _gravityScale = value;
        }
    }

    /// <summary>Mass for forces and impulses; must be a positive number.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0) { Refuse("mass", Fmt(value)); return; }
            _mass = value;
        }
    }

    /// <summary>
    /// Pushes a dynamic body: an impulse changes its velocity by force / mass at once; a force acts over the
    /// next step (velocity += force / mass × dt). Forces on a kinematic or static body have no effect (warned).
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!IsFinite(force)) { Refuse("force", Fmt(force)); return; }
        if (_bodyType != RigidbodyType2D.Dynamic)
        {
            Log.Warning($"Rigidbody2D on '{Name}': a force on a {_bodyType} body has no effect; make it Dynamic first");
            return;
        }
        if (mode == ForceMode2D.Impulse) _velocity += force / _mass;
        else _pendingForce += force;
    }

    protected internal override void OnAttached()
    {
        _world = GameObject.Scene.Physics;
        _world.Register(this);
    }

    protected internal override void OnDetached()
    {
        _world?.Unregister(this);
        _world = null;
    }

    /// <summary>One step of semi-implicit Euler: velocity first, then position with the new velocity.</summary>
    internal void Integrate(float dt, Vector2 gravity)
    {
        if (IsDestroyed || _bodyType == RigidbodyType2D.Static || !GameObject.ActiveInHierarchy) return;
        if (_bodyType == RigidbodyType2D.Dynamic)
        {
            _velocity += gravity * (_gravityScale * dt) + _pendingForce * (dt / _mass);
            _pendingForce = Vector2.Zero;
        }
        var t = Transform;
        if (_velocity != Vector2.Zero)
        {
            var move = new Vector3(_velocity * dt, 0);
            if (t.Parent is null) t.LocalPosition += move;
            else t.Position += move;
        }
        if (_angularVelocity != 0) TurnAboutZ(t, _angularVelocity * dt);
    }

    private static void TurnAboutZ(Transform t, float degrees)
    {
        var e = t.LocalEulerAngles;
        if (e.X == 0 && e.Y == 0)
        {
            // A card lying flat: adding to its own z angle keeps the angle readable (it is not wrapped to 0..360).
            t.LocalEulerAngles = new Vector3(0, 0, e.Z + degrees);
            return;
        }
        // Tilted (mid-turn about y, say): turn about the world's z axis after the current rotation.
        t.Rotation = Quaternion.Concatenate(t.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathEx.Deg2Rad));
    }

    private void Refuse(string what, string value) =>
        Log.Warning($"Rigidbody2D on '{Name}': {what} {value} is not allowed; kept the previous value");

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    private static string Fmt(Vector2 v) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({v.X}, {v.Y})");
    private static string Fmt(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
