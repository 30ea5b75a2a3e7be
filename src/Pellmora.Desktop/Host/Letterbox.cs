using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Desktop.Host;

/// <summary>
/// Where the canvas sits in the window: scaled to fit while keeping its shape, centred, with
/// bars on the two sides that have room left. Maps window positions back to canvas positions
/// for the pointer.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float WindowWidth, float WindowHeight)
{
    public static Letterbox Fit(float windowWidth, float windowHeight, float canvasWidth = DrawList.CanvasWidth, float canvasHeight = DrawList.CanvasHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(1, 0, 0, windowWidth, windowHeight);
        float scale = MathF.Min(windowWidth / canvasWidth, windowHeight / canvasHeight);
        return new Letterbox(scale, (windowWidth - canvasWidth * scale) / 2, (windowHeight - canvasHeight * scale) / 2, windowWidth, windowHeight);
    }

    /// <summary>The canvas position under a window position (outside the canvas when over a bar).</summary>
    public Vector2 ToCanvas(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Vector2 ToWindow(Vector2 canvas) => new(canvas.X * Scale + OffsetX, canvas.Y * Scale + OffsetY);

    /// <summary>The canvas's rectangle in the window.</summary>
    public (float X, float Y, float Width, float Height) Destination =>
        (OffsetX, OffsetY, DrawList.CanvasWidth * Scale, DrawList.CanvasHeight * Scale);

    /// <summary>
    /// The window size to open with: 1280 x 720, or 75% of the monitor when that is smaller,
    /// keeping the canvas's 16:9-like shape.
    /// </summary>
    public static (int Width, int Height) StartSize(int monitorWidth, int monitorHeight, int preferredWidth = 1280, int preferredHeight = 720)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (preferredWidth, preferredHeight);
        float maxW = monitorWidth * 0.75f, maxH = monitorHeight * 0.75f;
        if (preferredWidth <= maxW && preferredHeight <= maxH) return (preferredWidth, preferredHeight);
        float k = MathF.Min(maxW / preferredWidth, maxH / preferredHeight);
        return (Math.Max(320, (int)(preferredWidth * k)), Math.Max(180, (int)(preferredHeight * k)));
    }
}
