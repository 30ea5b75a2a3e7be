namespace Pellmora.Engine;

// A sequence: tweens and callbacks laid out on one timeline and played as a single tween
// (the flip of a card: grow, turn edge-on, swap the face, turn back).

/// <summary>
/// A timeline of tweens and callbacks that plays as one tween: it has its own delay, loops,
/// callbacks and Kill. Build it before it first runs: Append puts a tween at the end, Join runs a
/// tween with the one appended (or inserted) last, Insert places one at a time, Prepend puts one
/// before everything; the interval and callback forms do the same for waits and actions.
/// A tween put into a sequence is driven by the sequence only. Callbacks fire when the playhead
/// passes them going forwards (in a yoyo sequence: on the way out, not on the way back), in
/// timeline order; tweens that start at the same time run in the order they were added.
/// A sequence plays its time linearly: give the eases to the tweens inside it.
/// </summary>
public sealed class Sequence : Tween
{
    /// <summary>One thing on the timeline: a tween or a callback, at a time.</summary>
    private sealed class Item
    {
        public float At;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired; // the callback has fired since the playhead last went back before it
    }

    /// <summary>Loops gone through in one step before the rest are skipped (a tiny loop in a long frame).</summary>
    private const int MaxLoopPasses = 100;

    private readonly List<Item> _items = new();
    private float _lastAt;          // where Join puts the next tween
    private float _playhead = -1f;  // position within the loop (-1: before everything)
    private int _loop;

    internal Sequence() : base("sequence", null, 0f) { }

    // ---- building ----

    /// <summary>Puts the tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        if (!CheckChild(tween, "append")) return this;
        _lastAt = LoopDuration;
        Place(LoopDuration, tween);
        return this;
    }

    /// <summary>Runs the tween together with the tween appended, joined or inserted last.</summary>
    public Sequence Join(Tween tween)
    {
        if (!CheckChild(tween, "join")) return this;
        Place(_lastAt, tween);
        return this;
    }

    /// <summary>Puts the tween at <paramref name="atSeconds"/> of the timeline (the timeline grows to hold it).</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (!CheckChild(tween, "insert")) return this;
        float at = ValidSeconds(atSeconds, $"Insert into {this}: the time");
        _lastAt = at;
        Place(at, tween);
        return this;
    }

    /// <summary>Puts the tween before everything else; the rest of the timeline moves later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CheckChild(tween, "prepend")) return this;
        float length = tween.TotalLength;
        foreach (var item in _items) item.At += length;
        LoopDuration += length;
        tween.Parent = this;
        _items.Insert(0, new Item { At = 0f, Tween = tween });
        _lastAt = 0f;
        return this;
    }

    /// <summary>Adds a wait at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureOpen("append an interval");
        LoopDuration += ValidSeconds(seconds, $"AppendInterval on {this}: the interval");
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> at the end of the timeline as it stands now.</summary>
    public Sequence AppendCallback(Action callback)
    {
        EnsureOpen("append a callback");
        if (callback is null) { Log.Warning($"AppendCallback on {this}: no callback given; nothing added"); return this; }
        InsertSorted(new Item { At = LoopDuration, Callback = callback });
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> at <paramref name="atSeconds"/> of the timeline.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        EnsureOpen("insert a callback");
        if (callback is null) { Log.Warning($"InsertCallback on {this}: no callback given; nothing added"); return this; }
        float at = ValidSeconds(atSeconds, $"InsertCallback on {this}: the time");
        InsertSorted(new Item { At = at, Callback = callback });
        LoopDuration = Math.Max(LoopDuration, at);
        return this;
    }

    private void Place(float at, Tween tween)
    {
        tween.Parent = this;
        InsertSorted(new Item { At = at, Tween = tween });
        LoopDuration = Math.Max(LoopDuration, at + tween.TotalLength);
    }

    /// <summary>Keeps the items in time order; an item goes after those already at its time.</summary>
    private void InsertSorted(Item item)
    {
        int i = _items.Count;
        while (i > 0 && _items[i - 1].At > item.At) i--;
        _items.Insert(i, item);
    }

    private bool CheckChild(Tween? tween, string action)
    {
        EnsureOpen(action);
        if (tween is null)
        {
            Log.Warning($"Sequence.{Capitalised(action)} on {this}: no tween given; nothing added");
            return false;
        }
        if (ReferenceEquals(tween, this))
            throw new InvalidOperationException($"Cannot {action} {this} {Into(action)} itself");
        if (tween.Parent is not null)
            throw new InvalidOperationException($"Cannot {action} {tween} {Into(action)} {this}: it already belongs to a sequence");
        if (!tween.IsActive)
        {
            Log.Warning($"Sequence.{Capitalised(action)} on {this}: {tween} was already killed; nothing added");
            return false;
        }
        if (tween.HasBeenDriven)
            throw new InvalidOperationException($"Cannot {action} {tween} {Into(action)} {this}: it has already started playing on its own");
        if (tween.Loops < 0)
            throw new InvalidOperationException($"Cannot {action} {tween} {Into(action)} {this}: it loops forever, and a sequence needs an end");
        return true;
    }

    private void EnsureOpen(string action)
    {
        if (!IsActive)
            throw new InvalidOperationException($"Cannot {action} {Into(action)} {this}: it was killed");
        if (HasBeenDriven)
            throw new InvalidOperationException($"Cannot {action} {Into(action)} {this}: it has already started playing");
        if (Parent is not null)
            throw new InvalidOperationException($"Cannot {action} {Into(action)} {this}: it is inside another sequence; build it fully before nesting it");
    }

    private static string Into(string action) => action.StartsWith("insert", StringComparison.Ordinal) ? "into" : "to";

    private static string Capitalised(string action) => char.ToUpperInvariant(action[0]) + action[1..];

    internal override void ApplyEase(Ease ease, float overshoot, AnimationCurve? curve) =>
        Log.Warning($"SetEase on {this} is ignored: a sequence plays its time linearly; ease the tweens inside it");

    public override string ToString() => Target is EngineObject eo ? $"sequence of '{eo.Name}'" : "sequence";

    // ---- walking the tree ----

    internal int ChildCount => _items.Count;

    /// <summary>The tween at item <paramref name="index"/>, or null for a callback.</summary>
    internal Tween? ChildAt(int index) => _items[index].Tween;

    // ---- playing ----

    private protected override void Seek(double local)
    {
        float length = LoopDuration;
        if (length <= Eps)
        {
            MoveTo(0f); // nothing takes time: everything happens at once
            return;
        }

        int loop;
        float t;
        if (local >= EndLocal - Eps)
        {
            loop = LoopsToEnd - 1;
            t = length;
        }
        else
        {
            loop = (int)((local + Eps) / length);
            t = (float)Math.Clamp(local - (double)loop * length, 0.0, length);
        }

        if (loop > _loop)
        {
            int passes = 0;
            while (_loop < loop)
            {
                MoveTo(Map(_loop, length)); // finish the loop under way
                if (Halted()) return;
                _loop = ++passes >= MaxLoopPasses ? loop : _loop + 1;
                if (LoopType == LoopType.Restart) MoveTo(-1f); // back to the start values for the next pass
                if (Halted()) return;
            }
        }
        else if (loop < _loop)
        {
            _loop = loop; // an enclosing sequence took this one back
        }
        MoveTo(Map(_loop, t));
    }

    private protected override void SeekStart()
    {
        _loop = 0;
        MoveTo(-1f);
    }

    /// <summary>Where in the loop the playhead is at <paramref name="t"/> seconds into loop <paramref name="loop"/>.</summary>
    private float Map(int loop, float t) => LoopType == LoopType.Yoyo && (loop & 1) == 1 ? LoopDuration - t : t;

    /// <summary>
    /// Moves the playhead to <paramref name="p"/>: going forwards, the items are shown in timeline
    /// order and the callbacks passed fire; going backwards, the tweens are shown in reverse order
    /// and the callbacks passed are armed again.
    /// </summary>
    private void MoveTo(float p)
    {
        bool forward = p >= _playhead;
        _playhead = p;
        if (forward)
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (item.Tween is not null) ShowChild(item, p);
                else if (!item.Fired && item.At <= p + Eps)
                {
                    item.Fired = true;
                    Fire(item.Callback, "A sequence callback");
                }
                if (Halted()) return;
            }
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                var item = _items[i];
                if (item.Tween is not null) ShowChild(item, p);
                else if (item.At >= p - Eps) item.Fired = false;
                if (Halted()) return;
            }
        }
    }

    private static void ShowChild(Item item, float p)
    {
        var child = item.Tween!;
        if (!child.IsActive) return;
        if (child.IsOrphaned) { child.KillCore(false); return; }
        float local = p - item.At;
        if (local < -Eps && !child.HasBeenDriven) return; // not reached yet
        double pos = Math.Clamp(local, -1f, child.TotalLength);
        if (child.HasBeenDriven && pos == child.PositionOnTimeline) return; // nothing changed for it
        try
        {
            child.GoTo(pos);
        }
        catch (Exception e)
        {
            Log.Error($"{child} failed and was stopped: {e}");
            child.KillCore(false);
        }
    }

    private protected override void Killed(bool fireCallbacks)
    {
        foreach (var item in _items)
            item.Tween?.KillCore(fireCallbacks && !item.Tween.IsOrphaned);
    }
}
