namespace Pellmora.Engine;

/// <summary>
/// Base of everything that lives in the scene (objects and components).
/// A destroyed object compares equal to null and converts to false, so a list that
/// still holds one, or a field that still points at one, reads it as absent.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string Name { get => _name; set => _name = value ?? ""; }

    /// <summary>True once Destroy has run on this object.</summary>
    public bool IsDestroyed { get; internal set; }

    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? o) => o is not null && !o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aliveA = IsAlive(a);
        var aliveB = IsAlive(b);
        if (!aliveA && !aliveB) return true;
        if (aliveA != aliveB) return false;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? o) => IsAlive(o);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>Destroys an object or component now (children with it).</summary>
    public static void Destroy(EngineObject? o)
    {
        if (!IsAlive(o)) return;
        switch (o)
        {
            case GameObject go: go.DestroyNow(); break;
            case Component c: c.DestroyComponent(); break;
        }
    }

    /// <summary>Destroys an object or component after a delay in scaled seconds.</summary>
    public static void Destroy(EngineObject? o, float delay)
    {
        if (!IsAlive(o)) return;
        if (delay <= 0) { Destroy(o); return; }
        Scene.Active.ScheduleDestroy(o!, delay);
    }

    /// <summary>A deep copy of a template: children and components, active as the template is.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false)
        => GameObject.CloneOf(template, parent, worldPositionStays);

    /// <summary>A deep copy of the object that carries the component; returns the copy's matching component.</summary>
    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        var copy = GameObject.CloneOf(template.GameObject, parent, false);
        var index = template.GameObject.ComponentIndex(template);
        return (T)copy.ComponentAt(index);
    }

    public override string ToString() => $"{GetType().Name}({Name}{(IsDestroyed ? ", destroyed" : "")})";
}
