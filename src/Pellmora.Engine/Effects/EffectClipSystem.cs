namespace Pellmora.Engine;

/// <summary>Advances every effect clip player once a frame. (Filled in by the effect clip service.)</summary>
public sealed class EffectClipSystem
{
    internal void Update(float deltaTime) { }
}

/// <summary>
/// Stand-in for a skeletal animation: named clips on tracks. The draw list shows the clip playing on
/// the lowest busy track as an Effect item at this object's place. (Filled in by the effect clip service.)
/// </summary>
public class EffectClipPlayer : Component
{
    /// <summary>Name of the clip shown now, or null when nothing plays.</summary>
    public virtual string? CurrentClipName => null;
    /// <summary>Seconds into the clip shown now.</summary>
    public virtual float CurrentTime => 0;
    /// <summary>Length of the clip shown now in seconds.</summary>
    public virtual float CurrentDuration => 0;
    /// <summary>Size of the effect's box in the object's local units (scaled by the transform).</summary>
    public System.Numerics.Vector2 Size { get; set; } = new(2, 2);
    public string SortingLayerName { get; set; } = "specialEffects";
    public int SortingOrder { get; set; }
    public Color Color { get; set; } = Color.White;
}
