using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pellmora.Desktop.Rendering;

/// <summary>
/// A copy of the window's pixels, in a texture of the window's size: taken from the window's back
/// buffer and put back into it by pixel-for-pixel copies (a framebuffer blit at the same size,
/// so no pixel is filtered or blended on the way). The texture is made on the first copy and
/// made again when the window's size changes.
/// </summary>
public sealed class WindowSnapshot : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, ColorBufferBit = 0x4000;

    private uint _framebuffer, _texture;
    private int _width, _height;

    /// <summary>Whether a copy is held (of the size given).</summary>
    public bool Holds(int width, int height) => _framebuffer != 0 && width == _width && height == _height;

    /// <summary>Copies the window's back buffer as it stands now, drawing so far included (nothing is held when the driver cannot make the texture).</summary>
    public void Take(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        if (!Holds(width, height))
        {
            Release();
            unsafe { _texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1); }
            _framebuffer = Rlgl.LoadFramebuffer();
            Rlgl.FramebufferAttach(_framebuffer, _texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (_texture == 0 || !Rlgl.FramebufferComplete(_framebuffer))
            {
                // No snapshot then: every frame is drawn in full, as it would be without one.
                Release();
                return;
            }
            _width = width;
            _height = height;
        }
        Copy(0, _framebuffer, width, height);
    }

    /// <summary>Copies the snapshot over the whole of the window's back buffer.</summary>
    public void PutBack(int width, int height)
    {
        if (!Holds(width, height)) throw new InvalidOperationException($"No snapshot of a {width} x {height} window to put back");
        Rlgl.DrawRenderBatchActive();
        Copy(_framebuffer, 0, width, height);
    }

    /// <summary>Gives the texture back (a still window keeps no snapshot).</summary>
    public void Release()
    {
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        if (_texture != 0) Rlgl.UnloadTexture(_texture);
        _framebuffer = _texture = 0;
        _width = _height = 0;
    }

    public void Dispose() => Release();

    /// <summary>A blit of the whole target; the scissor test is left off (the caller sets its clip again).</summary>
    private static void Copy(uint from, uint to, int width, int height)
    {
        Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    // Raylib-cs declares rlBlitFramebuffer without its arguments (an older rlgl's); the native
    // library takes the source and target rectangles and the buffers, and copies nearest.
    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
