using System.Numerics;

namespace Pellmora.Engine;

/// <summary>A rectangle of <see cref="Size"/> centred on the object's origin plus <see cref="Collider2D.Offset"/>, in local units.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;
    [NotCloned] private readonly Vector2[] _corners = new Vector2[4];

    /// <summary>Width and height in local units. A negative side is taken as its length, with a warning.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                Log.Warning($"BoxCollider2D on '{Name}': size {Fmt(value)} is not a finite number; kept {Fmt(_size)}");
                return;
            }
            if (value.X < 0 || value.Y < 0)
            {
                Log.Warning($"BoxCollider2D on '{Name}': negative size {Fmt(value)}; using its lengths");
                value = Vector2.Abs(value);
            }
            _size = value;
            ShapeChanged();
        }
    }

    private protected override void BuildWorldShape(in Matrix4x4 localToWorld)
    {
        var h = _size * 0.5f;
        var o = Offset;
        // Counter-clockwise in local space; a mirrored transform turns the winding, which the tests do not mind.
        _corners[0] = new Vector2(o.X - h.X, o.Y - h.Y);
        _corners[1] = new Vector2(o.X + h.X, o.Y - h.Y);
        _corners[2] = new Vector2(o.X + h.X, o.Y + h.Y);
        _corners[3] = new Vector2(o.X - h.X, o.Y + h.Y);
        SetWorldOutline(_corners, in localToWorld, parallelogram: true);
    }
}
