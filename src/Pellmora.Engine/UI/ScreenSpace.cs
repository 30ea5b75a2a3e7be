using System.Numerics;

namespace Pellmora.Engine;

/// <summary>
/// Maps between an object's local space and canvas pixels (origin top-left, y down), for UI
/// elements under a canvas and for world objects seen through the camera.
/// </summary>
internal static class ScreenSpace
{
    /// <summary>Canvas-centre space (pixels, y up) to canvas pixels.</summary>
    public static readonly Matrix3x2 OverlayMap = new(1, 0, 0, -1, DrawList.CanvasWidth / 2f, DrawList.CanvasHeight / 2f);

    /// <summary>The 2D part of a 3D transform, as seen by an orthographic view along z.</summary>
    public static Matrix3x2 Flatten(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>The outermost canvas above (or on) an object, or null for world objects.</summary>
    public static Canvas? CanvasOf(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p is not null; p = p.Parent)
        {
            var c = p.GameObject.GetComponent<Canvas>();
            if (c is not null) found = c;
        }
        return found;
    }

    /// <summary>The affine map from an object's local space to canvas pixels.</summary>
    public static Matrix3x2 LocalToScreen(Transform t)
    {
        var canvas = CanvasOf(t);
        var view = Camera.View.ForScene(t.GameObject.Scene);
        if (canvas is null) return Flatten(t.LocalToWorld) * view.Matrix;
        var m = Matrix4x4.Identity;
        var stop = canvas.Transform;
        for (var p = t; p is not null && !ReferenceEquals(p, stop); p = p.Parent) m *= p.LocalMatrix;
        if (canvas.RenderMode == CanvasRenderMode.Overlay) return Flatten(m) * OverlayMap;
        return Flatten(m * canvas.CanvasToWorld) * view.Matrix;
    }

    /// <summary>Canvas pixels back to an object's local space (z = 0 plane); false when the map collapses.</summary>
    public static bool TryScreenToLocal(Transform t, Vector2 screen, out Vector2 local)
    {
        if (Matrix3x2.Invert(LocalToScreen(t), out var inv))
        {
            local = Vector2.Transform(screen, inv);
            return true;
        }
        local = default;
        return false;
    }

    /// <summary>A screen-pixel displacement expressed in an object's local space.</summary>
    public static bool TryScreenDeltaToLocal(Transform t, Vector2 delta, out Vector2 local)
    {
        if (Matrix3x2.Invert(LocalToScreen(t), out var inv))
        {
            local = Vector2.TransformNormal(delta, inv);
            return true;
        }
        local = default;
        return false;
    }

    /// <summary>The quad of a local rectangle (top-left corner, width, height; y up) under an affine map.</summary>
    public static void Quad(in Matrix3x2 a, float left, float top, float width, float height, out Vector2 origin, out Vector2 axisX, out Vector2 axisY)
    {
        origin = Vector2.Transform(new Vector2(left, top), a);
        axisX = Vector2.TransformNormal(new Vector2(width, 0), a);
        axisY = Vector2.TransformNormal(new Vector2(0, -height), a);
    }

    public static CanvasRect BoundsOf(Vector2 origin, Vector2 axisX, Vector2 axisY)
    {
        var b = origin + axisX;
        var c = b + axisY;
        var d = origin + axisY;
        float minX = MathF.Min(MathF.Min(origin.X, b.X), MathF.Min(c.X, d.X));
        float maxX = MathF.Max(MathF.Max(origin.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(origin.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxY = MathF.Max(MathF.Max(origin.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new CanvasRect(minX, minY, maxX - minX, maxY - minY);
    }
}
