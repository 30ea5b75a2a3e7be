namespace Pellmora.Engine;

// A sampled curve of keyframes: the game's hand-shaped motions (the "shake" of a wrong move that
// goes out and back, the count-up of the point meter). It is read on its own or used as a tween's ease.

/// <summary>
/// One key of a curve: the value at a time, with the slope of the curve arriving at the key
/// (<see cref="InTangent"/>) and leaving it (<see cref="OutTangent"/>). Slopes default to 0, a flat
/// key, so a curve of plain keys eases in and out of every key. An infinite slope holds the value
/// of the key until the next one (a step).
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A curve through keyframes, kept sorted by time. Between two keys it follows the cubic Hermite
/// curve given by their values and slopes; before the first key and after the last it holds the
/// value of that key. A curve without keys reads 0.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys = Array.Empty<Keyframe>();

    public AnimationCurve(params Keyframe[] keys) => Keys = keys;

    /// <summary>A copy of the keys in time order; setting it replaces them (keys with a NaN time or value are left out).</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            var list = new List<Keyframe>(value?.Length ?? 0);
            if (value is not null)
                foreach (var k in value)
                    if (IsUsable(k)) InsertSorted(list, k);
            _keys = list.ToArray();
        }
    }

    public int Length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    /// <summary>Adds a key in time order (after any key at the same time); returns its index, or -1 when it was unusable.</summary>
    public int AddKey(Keyframe key)
    {
        if (!IsUsable(key)) return -1;
        var list = new List<Keyframe>(_keys);
        int index = InsertSorted(list, key);
        _keys = list.ToArray();
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>From (t0, v0) to (t1, v1), starting and ending flat.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>The value of the curve at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        int n = keys.Length;
        if (n == 0) return 0f;
        if (float.IsNaN(time) || time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;

        // The last key at or before the time (binary search: a curve may have many keys).
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;

        float s = (time - a.Time) / span;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }

    /// <summary>
    /// The curve read as an ease: progress 0..1 is spread over the curve from time 0 to its last
    /// key (a curve keyed over 0..1 is read as it is).
    /// </summary>
    internal float EvaluateAsEase(float progress)
    {
        var keys = _keys;
        float end = keys.Length > 0 ? keys[^1].Time : 0f;
        return Evaluate(end > 0f ? progress * end : progress);
    }

    private static bool IsUsable(Keyframe k)
    {
        if (!float.IsNaN(k.Time) && !float.IsInfinity(k.Time) && !float.IsNaN(k.Value) && !float.IsInfinity(k.Value)
            && !float.IsNaN(k.InTangent) && !float.IsNaN(k.OutTangent))
            return true;
        Log.Warning(FormattableString.Invariant($"Curve key ({k.Time}, {k.Value}) is not a number; left out"));
        return false;
    }

    private static int InsertSorted(List<Keyframe> list, Keyframe k)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Time > k.Time) i--;
        list.Insert(i, k);
        return i;
    }
}
