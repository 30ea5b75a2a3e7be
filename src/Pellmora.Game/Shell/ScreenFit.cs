using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Stretches the background sprite, once when it is created, so that it exactly fills the camera's
/// view in both directions on the screen the game runs on.
/// </summary>
public class BackgroundManager : Behaviour
{
    protected override void Awake()
    {
        Transform.LocalScale = Vector3.One;
        var sprite = GetComponent<SpriteRenderer>();
        var camera = Camera.Main;
        if (sprite is null || camera is null)
        {
            Log.Warning($"BackgroundManager on '{Name}' needs a sprite and a camera; the background keeps its size");
            return;
        }
        var size = sprite.DrawSize * new Vector2(Transform.LossyScale.X, Transform.LossyScale.Y);
        if (!(size.X > 0) || !(size.Y > 0))
        {
            Log.Warning($"BackgroundManager on '{Name}': the sprite has no size; the background keeps its size");
            return;
        }
        float s = camera.OrthographicSize;
        Transform.LocalScale = new Vector3(2 * s / Screen.Height * Screen.Width / size.X, 2 * s / size.Y, 0);
    }
}

/// <summary>
/// Moves the camera every frame by how much wider or narrower the screen is than the reference
/// resolution: d = 1 - (reference aspect / screen aspect), along the camera's own forward, right
/// and up axes weighted by <see cref="ZoomFactor"/>. A screen of the reference shape leaves it in place.
/// </summary>
public class CameraAspectRatioScaler : Behaviour
{
    public Vector2 ReferenceResolution;
    public Vector3 ZoomFactor = Vector3.One;
    public Vector3 OriginPosition;

    protected override void Start() => OriginPosition = Transform.Position;

    protected override void Update()
    {
        if (ReferenceResolution.X == 0 || ReferenceResolution.Y == 0) return;
        float d = OffsetFor(Screen.Width, Screen.Height);
        var rotation = Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        Transform.Position = OriginPosition + forward * d * ZoomFactor.Z + right * d * ZoomFactor.X + up * d * ZoomFactor.Y;
    }

    /// <summary>The offset d for a screen of that size.</summary>
    public float OffsetFor(float width, float height) => 1 - ReferenceResolution.X / ReferenceResolution.Y / (width / height);
}
