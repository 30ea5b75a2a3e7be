/*
 * Checks that Screen reports 2208 by 1242 until a size is set, and that a zero, NaN or infinite
 * side rejects the whole request; Dispose resets the shared size after each test.
 */
using Pellmora.Engine;

namespace Pellmora.Engine.Tests.Drawing;

[Collection("Scene")]
public sealed class ScreenTests : IDisposable
{
    public void Dispose() => Screen.Reset();

    [Fact]
    public void The_screen_is_the_canvas_until_set_and_refuses_sizes_that_are_no_size()
    {
        Screen.Reset();
        Assert.Equal((2208f, 1242f), (Screen.Width, Screen.Height));
        Screen.SetSize(1600, 1200);
        Assert.Equal((1600f, 1200f), (Screen.Width, Screen.Height));
        Screen.SetSize(0, 900);
        Screen.SetSize(float.NaN, 900);
        Screen.SetSize(1280, float.PositiveInfinity);
        Assert.Equal((1600f, 1200f), (Screen.Width, Screen.Height));
    }
}
