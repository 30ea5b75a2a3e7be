using System.Numerics;

namespace Pellmora.Engine;

/// <summary>How a canvas is placed.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over the whole screen, on top of the world.</summary>
    Overlay,
    /// <summary>In the world, sorted with the world's renderers by its sorting layer and order.</summary>
    World,
}

/// <summary>
/// The root of a UI tree. Its descendants are placed by their transforms in canvas pixels,
/// relative to their parents, with (0, 0) at the centre of the screen and y up.
/// An overlay canvas ignores its own object's transform. A world canvas maps its pixels into the
/// world through its object's transform at <see cref="ReferencePixelsPerUnit"/> pixels per unit.
/// A canvas nested in another one with <see cref="OverrideSorting"/> draws as a layer of its own
/// (a drop-down list over everything else).
/// </summary>
public sealed class Canvas : Behaviour
{
    private float _referencePixelsPerUnit = 100f;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.Overlay;
    /// <summary>Overlay canvases draw in this order (higher on top); world canvases within their layer.</summary>
    public int SortingOrder { get; set; }
    /// <summary>Sorting layer of a world canvas among the world's renderers.</summary>
    public string SortingLayerName { get; set; } = SortingLayers.Default;
    /// <summary>For a canvas inside another: draw its tree by its own sorting order.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Canvas pixels per world unit for a world canvas (100 matches the default camera).</summary>
    public float ReferencePixelsPerUnit
    {
        get => _referencePixelsPerUnit;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) { Log.Warning($"Canvas '{Name}': pixels per unit {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not usable"); return; }
            _referencePixelsPerUnit = value;
        }
    }

    /// <summary>For a world canvas: canvas pixels to world space.</summary>
    internal Matrix4x4 CanvasToWorld => Matrix4x4.CreateScale(1f / _referencePixelsPerUnit) * Transform.LocalToWorld;

    protected internal override void OnAttached()
    {
        if (GameObject.GetComponent<UIRect>() is null)
            GameObject.AddComponent<UIRect>().Size = new Vector2(DrawList.CanvasWidth, DrawList.CanvasHeight);
    }
}

/// <summary>
/// Fades and gates a UI subtree: <see cref="Alpha"/> multiplies into every item drawn at or below it,
/// <see cref="BlocksRaycasts"/> false lets presses pass through it, <see cref="Interactable"/> false
/// turns its buttons and fields off.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 1f : MathEx.Clamp01(value);
    }

    public bool BlocksRaycasts { get; set; } = true;
    public bool Interactable { get; set; } = true;

    /// <summary>Whether every enabled group at or above the object lets its widgets work.</summary>
    internal static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup { Enabled: true, Interactable: false } g && !g.IsDestroyed) return false;
        }
        return true;
    }
}

/// <summary>Clips everything drawn below its object to its rectangle (scroll views use one on their viewport).</summary>
public sealed class RectMask : Behaviour
{
    protected internal override void OnAttached() => UIRect.Ensure(GameObject);
}
