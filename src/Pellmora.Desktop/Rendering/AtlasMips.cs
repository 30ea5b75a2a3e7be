namespace Pellmora.Desktop.Rendering;

/// <summary>
/// The mipmap chain of a font atlas, made on the CPU: each level a box-filtered half of the one
/// before (rounded down, at least 1), every channel on its own, in one buffer as the GPU upload
/// takes them. Raylib's atlases are gray-and-alpha with the gray white everywhere, so the chain
/// can be kept as the coverage (the alpha) alone and widened back when gray and alpha are wanted;
/// either way a level's values are those the gray-and-alpha chain would hold.
/// </summary>
public static class AtlasMips
{
    /// <summary>Whether a gray-and-alpha image is white everywhere (its glyphs in the alpha alone).</summary>
    public static bool IsWhite(ReadOnlySpan<byte> grayAlpha)
    {
        for (int i = 0; i < grayAlpha.Length; i += 2)
            if (grayAlpha[i] != 255) return false;
        return true;
    }

    /// <summary>The alpha of a gray-and-alpha image, one byte a pixel.</summary>
    public static void Coverage(ReadOnlySpan<byte> grayAlpha, Span<byte> coverage)
    {
        if (coverage.Length * 2 != grayAlpha.Length) throw new ArgumentException($"{grayAlpha.Length} bytes of gray and alpha make {grayAlpha.Length / 2} of coverage, not {coverage.Length}");
        for (int i = 0; i < coverage.Length; i++) coverage[i] = grayAlpha[2 * i + 1];
    }

    /// <summary>The gray-and-alpha pixels a coverage chain stands for: white, with the coverage as alpha.</summary>
    public static void Widen(ReadOnlySpan<byte> coverage, Span<byte> grayAlpha)
    {
        if (coverage.Length * 2 != grayAlpha.Length) throw new ArgumentException($"{coverage.Length} bytes of coverage widen to {coverage.Length * 2} of gray and alpha, not {grayAlpha.Length}");
        for (int i = 0; i < coverage.Length; i++)
        {
            grayAlpha[2 * i] = 255;
            grayAlpha[2 * i + 1] = coverage[i];
        }
    }

    /// <summary>Fills levels 1 and on of <paramref name="chain"/> from its level 0, which the caller has put there.</summary>
    public static void Build(Span<byte> chain, int width, int height, int levels, int channels)
    {
        long need = Art.MipChain.PixelCount(width, height, levels) * channels;
        if (chain.Length < need) throw new ArgumentException($"a chain of {levels} levels from {width} x {height} needs {need} bytes, not {chain.Length}");
        int src = 0, sw = width, sh = height;
        for (int l = 1; l < levels; l++)
        {
            int dst = src + sw * sh * channels;
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(sh - 1, 2 * y), y1 = Math.Min(sh - 1, 2 * y + 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(sw - 1, 2 * x), x1 = Math.Min(sw - 1, 2 * x + 1);
                    for (int c = 0; c < channels; c++)
                    {
                        int sum = chain[src + (y0 * sw + x0) * channels + c] + chain[src + (y0 * sw + x1) * channels + c]
                                + chain[src + (y1 * sw + x0) * channels + c] + chain[src + (y1 * sw + x1) * channels + c];
                        chain[dst + (y * dw + x) * channels + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
            src = dst;
            sw = dw;
            sh = dh;
        }
    }
}
