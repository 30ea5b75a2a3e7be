using System.Numerics;

namespace Pellmora.Engine;

/// <summary>
/// A circle of <see cref="Radius"/> around the object's origin plus <see cref="Collider2D.Offset"/>.
/// Under a non-uniform scale it stays a circle and takes the larger of the two scales (x and y, as the
/// transform shows them on screen), so it never shrinks below what the player sees.
/// </summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units. A negative radius is taken as its length, with a warning.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Warning($"CircleCollider2D on '{Name}': radius {Fmt(value)} is not a finite number; kept {Fmt(_radius)}");
                return;
            }
            if (value < 0)
            {
                Log.Warning($"CircleCollider2D on '{Name}': negative radius {Fmt(value)}; using its length");
                value = -value;
            }
            _radius = value;
            ShapeChanged();
        }
    }

    private protected override void BuildWorldShape(in Matrix4x4 localToWorld)
    {
        var center = ToWorld(Offset, in localToWorld);
        // Length of the local x and y axes once transformed and projected onto the screen plane.
        float sx = new Vector2(localToWorld.M11, localToWorld.M12).Length();
        float sy = new Vector2(localToWorld.M21, localToWorld.M22).Length();
        SetWorldCircle(center, _radius * MathF.Max(sx, sy));
    }
}
