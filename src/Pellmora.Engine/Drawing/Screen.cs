namespace Pellmora.Engine;

/// <summary>
/// The screen size in pixels that the game's screen-fitting code reads. The desktop host always
/// shows the 2208 x 1242 canvas letterboxed inside its window, so to the game the screen is that
/// canvas; tests set other sizes to see how the fitting behaves on other screens.
/// </summary>
public static class Screen
{
    public static float Width { get; private set; } = DrawList.CanvasWidth;
    public static float Height { get; private set; } = DrawList.CanvasHeight;

    /// <summary>Sets the size; a size that is not a positive number is refused with a warning.</summary>
    public static void SetSize(float width, float height)
    {
        if (!(width > 0) || !(height > 0) || float.IsInfinity(width) || float.IsInfinity(height))
        {
            Log.Warning(FormattableString.Invariant($"Screen size {width} x {height} is not usable; it stays {Width} x {Height}"));
            return;
        }
        Width = width;
        Height = height;
    }

    /// <summary>Back to the canvas size.</summary>
    public static void Reset() => SetSize(DrawList.CanvasWidth, DrawList.CanvasHeight);
}
