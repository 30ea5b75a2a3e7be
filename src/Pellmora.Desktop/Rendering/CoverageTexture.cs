using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pellmora.Desktop.Rendering;

/// <summary>
/// A one-channel texture the sampler reads as white with the channel as alpha: a font atlas's
/// coverage at one byte a pixel. Raylib loads one-channel pictures as gray (red read into every
/// colour, alpha one); the texture's swizzle is set here to read it as alpha over white instead.
/// </summary>
internal static class CoverageTexture
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureSwizzleRgba = 0x8E46;
    private const int GlOne = 1;
    private const int GlRed = 0x1903;

    /// <summary>Uploads a coverage chain of <paramref name="levels"/> levels; null (nothing left on the GPU) where the driver cannot swizzle.</summary>
    public static unsafe Texture2D? Load(byte* chain, int width, int height, int levels)
    {
        uint id = Rlgl.LoadTexture(chain, width, height, PixelFormat.UncompressedGrayscale, levels);
        if (id == 0) return null;
        var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayscale };
        bool swizzled;
        try
        {
            // Earlier errors are not this call's: clear the (few) flags the driver holds first.
            for (int i = 0; i < 16 && glGetError() != 0; i++) { }
            Rlgl.EnableTexture(id);
            int* mask = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
            glTexParameteriv(GlTexture2D, GlTextureSwizzleRgba, mask);
            swizzled = glGetError() == 0;
            Rlgl.DisableTexture();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            swizzled = false;
        }
        if (swizzled) return texture;
        Raylib.UnloadTexture(texture);
        return null;
    }

    [DllImport("libGL.so.1")] private static extern unsafe void glTexParameteriv(int target, int name, int* values);
    [DllImport("libGL.so.1")] private static extern int glGetError();
}
