using System.Numerics;

namespace Pellmora.Engine;

/// <summary>
/// The orthographic view of the world. Its object's position is the centre of the screen;
/// <see cref="OrthographicSize"/> is half the visible height in world units. The host letterboxes
/// the 2208 x 1242 canvas, so the visible world always has that aspect.
/// </summary>
public sealed class Camera : Behaviour
{
    public const float DefaultOrthographicSize = 6.21f;

    private float _orthographicSize = DefaultOrthographicSize;

    /// <summary>Half the visible height in world units (6.21: 100 canvas pixels per unit).</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
            {
                Log.Warning($"Camera '{Name}': orthographic size {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not usable; keeping {_orthographicSize.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
                return;
            }
            _orthographicSize = value;
        }
    }

    /// <summary>The clear colour behind everything drawn.</summary>
    public Color BackgroundColor { get; set; } = new(0.05f, 0.22f, 0.16f, 1f);

    /// <summary>Width over height of the view (the canvas's 2208:1242).</summary>
    public float Aspect => DrawList.CanvasWidth / DrawList.CanvasHeight;

    /// <summary>Canvas pixels per world unit.</summary>
    public float PixelsPerUnit => DrawList.CanvasHeight / (2f * _orthographicSize);

    /// <summary>Where a world point shows on the canvas (pixels, origin top-left, y down).</summary>
    public Vector2 WorldToCanvas(Vector3 world) => View.Of(this).WorldToCanvas(world);

    /// <summary>The world point (z = 0) shown at a canvas point.</summary>
    public Vector3 CanvasToWorld(Vector2 canvas) => View.Of(this).CanvasToWorld(canvas);

    /// <summary>
    /// The camera the world is drawn through: the one set here, else the first camera created in
    /// the active scene; null when the scene has none (an implicit camera at the origin is used then).
    /// </summary>
    public static Camera? Main
    {
        get => Scene.HasActive ? MainOf(Scene.Active) : null;
        set
        {
            if (!Scene.HasActive) return;
            Scene.Active.Registry.ExplicitMain = value;
        }
    }

    internal static Camera? MainOf(Scene scene)
    {
        var reg = scene.Registry;
        if (reg.ExplicitMain is { } m && EngineObject.IsAlive(m)) return m;
        foreach (var c in reg.Cameras)
            if (EngineObject.IsAlive(c)) return c;
        return null;
    }

    protected internal override void OnAttached() => GameObject.Scene.Registry.Cameras.Add(this);

    protected internal override void OnDetached()
    {
        var reg = GameObject.Scene.Registry;
        reg.Cameras.Remove(this);
        if (ReferenceEquals(reg.ExplicitMain, this)) reg.ExplicitMain = null;
    }

    /// <summary>The world-to-canvas mapping of one camera (or of the implicit one).</summary>
    internal readonly struct View
    {
        public readonly Vector2 Centre;
        public readonly float Ppu;

        public View(Vector2 centre, float ppu) { Centre = centre; Ppu = ppu; }

        public static View Implicit => new(Vector2.Zero, DrawList.CanvasHeight / (2f * DefaultOrthographicSize));

        public static View Of(Camera? camera)
        {
            if (camera is null || !EngineObject.IsAlive(camera)) return Implicit;
            var p = camera.Transform.Position;
            return new View(new Vector2(p.X, p.Y), camera.PixelsPerUnit);
        }

        public static View ForScene(Scene scene) => Of(MainOf(scene));

        /// <summary>World (x, y) to canvas pixels as an affine map (row vectors).</summary>
        public Matrix3x2 Matrix => new(Ppu, 0, 0, -Ppu,
            DrawList.CanvasWidth / 2f - Centre.X * Ppu, DrawList.CanvasHeight / 2f + Centre.Y * Ppu);

        public Vector2 WorldToCanvas(Vector3 w) =>
            new(DrawList.CanvasWidth / 2f + (w.X - Centre.X) * Ppu, DrawList.CanvasHeight / 2f - (w.Y - Centre.Y) * Ppu);

        public Vector3 CanvasToWorld(Vector2 c) =>
            new(Centre.X + (c.X - DrawList.CanvasWidth / 2f) / Ppu, Centre.Y - (c.Y - DrawList.CanvasHeight / 2f) / Ppu, 0);
    }
}
