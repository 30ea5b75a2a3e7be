using System.Numerics;

namespace Pellmora.Engine;

// The tweens that animate one value from a start to an end: transform moves, turns and scales,
// colours and fades, fill amounts, free float values, and the empty tween of a delayed call.
// Each reads its start when it starts and writes its value once a step, without allocating.

/// <summary>A tween from a start value to an end value: loops and ease applied, then <see cref="Apply"/> writes.</summary>
internal abstract class Tweener : Tween
{
    internal Tweener(string label, object? target, float duration) : base(label, target, duration) { }

    private protected sealed override void Seek(double local)
    {
        float d = LoopDuration;
        long loop;
        float frac;
        if (d <= Eps)
        {
            loop = LoopsToEnd - 1;
            frac = 1f;
        }
        else if (local >= EndLocal - Eps)
        {
            loop = LoopsToEnd - 1;
            frac = 1f;
        }
        else
        {
            loop = (long)((local + Eps) / d);
            frac = (float)Math.Clamp((local - (double)loop * d) / d, 0.0, 1.0);
        }
        float t = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 1f - frac : frac;
        float e = EaseValue(t);
        Apply(e, e == 1f);
    }

    private protected sealed override void SeekStart()
    {
        float e = EaseValue(0f);
        Apply(e, e == 1f);
    }

    /// <summary>
    /// Writes the value at eased progress <paramref name="e"/> (may leave 0..1 for back eases).
    /// <paramref name="atEnd"/> is true when the eased progress is exactly 1: the end value is then
    /// written as given (no rounding; a turn lands on the angles asked for).
    /// </summary>
    private protected abstract void Apply(float e, bool atEnd);
}

/// <summary>Which transform value a transform tween animates.</summary>
internal enum TransformChannel { Position, LocalPosition, Scale, Rotation, LocalRotation }

/// <summary>Axes a transform tween writes; the others keep whatever they are at each step.</summary>
[Flags]
internal enum Axes { X = 1, Y = 2, Z = 4, All = X | Y | Z }

/// <summary>Moves, turns or scales a transform; its default target is the transform.</summary>
internal sealed class TransformTween : Tweener
{
    private readonly Transform _transform;
    private readonly TransformChannel _channel;
    private readonly Vector3 _requested;
    private readonly Axes _axes;
    private readonly RotateMode _mode;
    private Vector3 _from, _to, _end;
    // A world move writes through the parent's inverse matrix; it is inverted again only when the parent moved.
    private Matrix4x4 _parentMatrix, _parentInverse;
    private bool _parentInvertible;

    internal TransformTween(string label, Transform transform, TransformChannel channel, Vector3 endValue, Axes axes, float duration, RotateMode mode = RotateMode.Fast)
        : base(label, transform, duration)
    {
        _transform = transform;
        Subject = transform;
        _channel = channel;
        _requested = endValue;
        _axes = axes;
        _mode = mode;
    }

    private protected override void Begin()
    {
        _from = Read();
        _end = new Vector3(
            (_axes & Axes.X) != 0 ? _requested.X : _from.X,
            (_axes & Axes.Y) != 0 ? _requested.Y : _from.Y,
            (_axes & Axes.Z) != 0 ? _requested.Z : _from.Z);
        _to = _end;
        if (_channel is TransformChannel.Rotation or TransformChannel.LocalRotation && _mode == RotateMode.Fast)
        {
            // Each axis turns the short way; the end is written as asked once it is reached.
            _to = new Vector3(
                _from.X + MathEx.DeltaAngle(_from.X, _end.X),
                _from.Y + MathEx.DeltaAngle(_from.Y, _end.Y),
                _from.Z + MathEx.DeltaAngle(_from.Z, _end.Z));
        }
    }

    private protected override void Apply(float e, bool atEnd)
    {
        var v = atEnd ? _end : _from + (_to - _from) * e;
        if (_channel == TransformChannel.Position && _transform.Parent is { } parent)
        {
            SetWorldPosition(parent, v);
            return;
        }
        if (_axes != Axes.All) v = KeepUnanimatedAxes(v, Read());
        switch (_channel)
        {
            case TransformChannel.Position: _transform.LocalPosition = v; break; // no parent: world is local
            case TransformChannel.LocalPosition: _transform.LocalPosition = v; break;
            case TransformChannel.Scale: _transform.LocalScale = v; break;
            case TransformChannel.Rotation: _transform.EulerAngles = v; break;
            case TransformChannel.LocalRotation: _transform.LocalEulerAngles = v; break;
        }
    }

    private Vector3 KeepUnanimatedAxes(Vector3 v, Vector3 now) =>
        new((_axes & Axes.X) != 0 ? v.X : now.X, (_axes & Axes.Y) != 0 ? v.Y : now.Y, (_axes & Axes.Z) != 0 ? v.Z : now.Z);

    /// <summary>What setting the world position does, with the parent's inverse kept from step to step.</summary>
    private void SetWorldPosition(Transform parent, Vector3 world)
    {
        var m = parent.LocalToWorld;
        if (m != _parentMatrix || !_parentInvertible)
        {
            _parentMatrix = m;
            _parentInvertible = Matrix4x4.Invert(m, out _parentInverse);
            if (!_parentInvertible) return; // a parent scaled to nothing: the position cannot be set
        }
        if (_axes != Axes.All) world = KeepUnanimatedAxes(world, Vector3.Transform(_transform.LocalPosition, m));
        _transform.LocalPosition = Vector3.Transform(world, _parentInverse);
    }

    private Vector3 Read() => _channel switch
    {
        TransformChannel.Position => _transform.Position,
        TransformChannel.LocalPosition => _transform.LocalPosition,
        TransformChannel.Scale => _transform.LocalScale,
        TransformChannel.Rotation => _transform.EulerAngles,
        _ => _transform.LocalEulerAngles,
    };
}

/// <summary>Fades the alpha (the colour kept) or changes the whole colour of one tinted thing.</summary>
internal sealed class ColorTween : Tweener
{
    private readonly IHasColor _subject;
    private readonly Color _end;
    private readonly bool _alphaOnly;
    private Color _from;

    internal ColorTween(string label, IHasColor subject, Color endValue, bool alphaOnly, float duration)
        : base(label, subject, duration)
    {
        _subject = subject;
        Subject = subject as EngineObject;
        _end = endValue;
        _alphaOnly = alphaOnly;
    }

    private protected override void Begin() => _from = _subject.Color;

    private protected override void Apply(float e, bool atEnd)
    {
        if (_alphaOnly)
        {
            float a = atEnd ? _end.A : MathEx.Clamp01(MathEx.Lerp(_from.A, _end.A, e));
            _subject.Color = _subject.Color.WithAlpha(a);
            return;
        }
        if (atEnd) { _subject.Color = _end; return; }
        var c = Color.Lerp(_from, _end, e);
        _subject.Color = new Color(MathEx.Clamp01(c.R), MathEx.Clamp01(c.G), MathEx.Clamp01(c.B), MathEx.Clamp01(c.A));
    }
}

/// <summary>
/// Fades every tinted component of an object and its children (inactive ones included) to one
/// alpha, each from its own start alpha. The parts are gathered when the fade starts.
/// </summary>
internal sealed class FadeTreeTween : Tweener
{
    private readonly GameObject _root;
    private readonly float _end;
    private IHasColor[] _parts = Array.Empty<IHasColor>();
    private float[] _fromAlpha = Array.Empty<float>();

    internal FadeTreeTween(GameObject root, float alpha, float duration) : base("tree fade", root, duration)
    {
        _root = root;
        Subject = root;
        _end = alpha;
    }

    private protected override void Begin()
    {
        _parts = _root.GetComponentsInChildren<IHasColor>(true).ToArray();
        _fromAlpha = new float[_parts.Length];
        for (int i = 0; i < _parts.Length; i++) _fromAlpha[i] = _parts[i].Color.A;
    }

    private protected override void Apply(float e, bool atEnd)
    {
        for (int i = 0; i < _parts.Length; i++)
        {
            var part = _parts[i];
            if (part is EngineObject eo && eo.IsDestroyed) continue; // a part removed meanwhile
            float a = atEnd ? _end : MathEx.Clamp01(MathEx.Lerp(_fromAlpha[i], _end, e));
            part.Color = part.Color.WithAlpha(a);
        }
    }
}

/// <summary>Changes the fill amount (0..1) of an image.</summary>
internal sealed class FillTween : Tweener
{
    private readonly IFillable _subject;
    private readonly float _end;
    private float _from;

    internal FillTween(IFillable subject, float endValue, float duration) : base("fill", subject, duration)
    {
        _subject = subject;
        Subject = subject as EngineObject;
        _end = endValue;
    }

    private protected override void Begin() => _from = _subject.FillAmount;

    private protected override void Apply(float e, bool atEnd) =>
        _subject.FillAmount = atEnd ? _end : MathEx.Clamp01(MathEx.Lerp(_from, _end, e));
}

/// <summary>Any float reached through a getter and a setter; it has no target unless one is set.</summary>
internal sealed class FloatTween : Tweener
{
    private readonly Func<float> _getter;
    private readonly Action<float> _setter;
    private readonly float _end;
    private float _from;

    internal FloatTween(Func<float> getter, Action<float> setter, float endValue, float duration) : base("value", null, duration)
    {
        _getter = getter;
        _setter = setter;
        _end = endValue;
    }

    private protected override void Begin() => _from = _getter();

    private protected override void Apply(float e, bool atEnd) => _setter(atEnd ? _end : MathEx.Lerp(_from, _end, e));
}

/// <summary>
/// A tween that animates nothing: the wait of a delayed call (whose action runs at the end, before
/// OnComplete), or what is handed back for a request that had nothing to animate.
/// </summary>
internal sealed class CallTween : Tweener
{
    private readonly Action? _action;

    internal CallTween(string label, object? target, float duration, Action? action) : base(label, target, duration) => _action = action;

    private protected override void ReachedEnd() => Fire(_action, "The delayed call");

    private protected override void Apply(float e, bool atEnd) { }
}
