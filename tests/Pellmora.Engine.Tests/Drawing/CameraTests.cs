/*
 * Checks how the camera maps world units, y up, to a 2208 x 1242 canvas, y down, and how
 * Camera.Main is chosen. Some tests call the conversions directly; others build a draw list and
 * read the mapped quad, which shows that drawing uses the same view. Camera.Main follows the
 * active scene, so each test starts with a new one.
 */
using System.Numerics;
using static Pellmora.Engine.Tests.Drawing.DrawKit;

namespace Pellmora.Engine.Tests.Drawing;

[Collection("Scene")]
public sealed class CameraTests
{
    /// <summary>
    /// Pixels per unit are 1242 / (2 * size): 100 at 6.21, 200 at 3.105, 50 at 12.42. In the last
    /// row the point is (2, -1) from the camera, so it lands at 1104 + 100 and 621 + 50.
    /// </summary>
    [Theory]
    // camera x, y, orthographic size, world x, y, expected canvas x, y
    [InlineData(0f, 0f, 6.21f, 0f, 0f, 1104f, 621f)]
    [InlineData(0f, 0f, 6.21f, 1f, 1f, 1204f, 521f)]
    [InlineData(0f, 0f, 6.21f, -11.04f, 6.21f, 0f, 0f)]
    [InlineData(2f, -1f, 6.21f, 2f, -1f, 1104f, 621f)]
    [InlineData(0f, 0f, 3.105f, 1f, -1f, 1304f, 821f)]
    [InlineData(1f, 1f, 12.42f, 3f, 0f, 1204f, 671f)]
    public void World_points_map_to_the_canvas_through_the_camera(float camX, float camY, float size, float x, float y, float cx, float cy)
    {
        _ = new Scene();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(camX, camY, -10);
        cam.OrthographicSize = size;

        Near(new Vector2(cx, cy), cam.WorldToCanvas(new Vector3(x, y, 5)));
        var back = cam.CanvasToWorld(new Vector2(cx, cy));
        Near(new Vector2(x, y), new Vector2(back.X, back.Y));
        Assert.Equal(1242f / (2 * size), cam.PixelsPerUnit, 3);
        Assert.Equal(2208f / 1242f, cam.Aspect, 5);
    }

    [Fact]
    public void Without_a_camera_the_world_is_seen_from_the_origin_at_100_pixels_a_unit()
    {
        _ = new Scene();
        Assert.Null(Camera.Main);
        var sr = SpriteAt("s", new Vector2(1, 0));

        var item = ItemOf(DrawListBuilder.Build(Scene.Active), sr.GameObject);

        // The sprite's centre is at (1204, 621). The origin is the quad's top left corner, half of
        // its 100 pixels back and up.
        Near(new Vector2(1154, 571), item.Origin);
        Near(new Vector2(100, 0), item.AxisX);
    }

    [Fact]
    public void Main_is_the_first_camera_unless_one_is_set_and_falls_back_when_that_one_dies()
    {
        _ = new Scene();
        var first = new GameObject("first").AddComponent<Camera>();
        var second = new GameObject("second").AddComponent<Camera>();
        Assert.Same(first, Camera.Main);

        Camera.Main = second;
        Assert.Same(second, Camera.Main);

        // Destroying the chosen camera must not leave Main pointing at a dead object.
        EngineObject.Destroy(second.GameObject);
        Assert.Same(first, Camera.Main);

        // A new scene does not see the cameras of the old one.
        _ = new Scene();
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Zooming_and_moving_the_camera_moves_what_is_drawn()
    {
        _ = new Scene();
        var cam = new GameObject("cam").AddComponent<Camera>();
        var sr = SpriteAt("s", new Vector2(1, 0));

        cam.OrthographicSize = 3.105f; // 200 pixels a unit
        cam.Transform.Position = new Vector3(1, 0, 0);
        var item = ItemOf(DrawListBuilder.Build(Scene.Active), sr.GameObject);

        // The camera stands at the sprite's x, so the sprite is centred on the canvas, and half of
        // 200 pixels is taken off both coordinates.
        Near(new Vector2(1004, 521), item.Origin);
        Near(new Vector2(200, 0), item.AxisX);
    }

    /// <summary>
    /// NaN has its own row because comparisons such as size &lt;= 0 are false for it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void An_unusable_orthographic_size_is_refused_with_a_warning(float size)
    {
        _ = new Scene();
        using var log = new LogCapture();
        var cam = new GameObject("cam").AddComponent<Camera>();

        cam.OrthographicSize = size;

        Assert.Equal(Camera.DefaultOrthographicSize, cam.OrthographicSize);
        Assert.Equal(1, log.Count(LogLevel.Warning, "orthographic size"));
    }
}
