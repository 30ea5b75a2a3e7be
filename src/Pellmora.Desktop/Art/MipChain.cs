namespace Pellmora.Desktop.Art;

/// <summary>
/// The mipmap levels of a straight-alpha RGBA picture, each half the size of the one before
/// (rounded down, at least 1), down to 1 x 1, in one buffer as the GPU upload takes them.
/// Colours are averaged weighted by alpha, so transparent pixels never darken the edges of
/// the smaller levels.
/// </summary>
public static class MipChain
{
    public static int LevelCount(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(1, Math.Max(width, height))));

    /// <summary>Pixels in a chain of <paramref name="levels"/> levels from <paramref name="width"/> x <paramref name="height"/>.</summary>
    public static long PixelCount(int width, int height, int levels)
    {
        long total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h;
        return total;
    }

    public static byte[] Build(byte[] level0, int width, int height, out int levels)
    {
        levels = LevelCount(width, height);
        var all = new byte[PixelCount(width, height, levels) * 4];
        Buffer.BlockCopy(level0, 0, all, 0, width * height * 4);
        int srcOffset = 0, sw = width, sh = height;
        int dstOffset = width * height * 4;
        for (int l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            Halve(all, srcOffset, sw, sh, dstOffset, dw, dh);
            srcOffset = dstOffset;
            dstOffset += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return all;
    }

    private static void Halve(byte[] buf, int src, int sw, int sh, int dst, int dw, int dh)
    {
        // Rows are independent: a large level is halved rows in parallel.
        if ((long)dw * dh >= ArtImage.ParallelArea / 4)
            Parallel.For(0, dh, y => HalveRow(buf, src, sw, sh, dst, dw, y));
        else
            for (int y = 0; y < dh; y++) HalveRow(buf, src, sw, sh, dst, dw, y);
    }

    private static void HalveRow(byte[] buf, int src, int sw, int sh, int dst, int dw, int y)
    {
        for (int x = 0; x < dw; x++)
        {
            float r = 0, g = 0, b = 0, a = 0, pr = 0, pg = 0, pb = 0;
            int n = 0;
            for (int dy = 0; dy < 2; dy++)
                for (int dx = 0; dx < 2; dx++)
                {
                    int sx = Math.Min(sw - 1, x * 2 + dx), sy = Math.Min(sh - 1, y * 2 + dy);
                    int i = src + (sy * sw + sx) * 4;
                    float pa = buf[i + 3];
                    r += buf[i] * pa; g += buf[i + 1] * pa; b += buf[i + 2] * pa;
                    pr += buf[i]; pg += buf[i + 1]; pb += buf[i + 2];
                    a += pa;
                    n++;
                }
            int o = dst + (y * dw + x) * 4;
            if (a > 0)
            {
                buf[o] = (byte)Math.Clamp((int)MathF.Round(r / a), 0, 255);
                buf[o + 1] = (byte)Math.Clamp((int)MathF.Round(g / a), 0, 255);
                buf[o + 2] = (byte)Math.Clamp((int)MathF.Round(b / a), 0, 255);
            }
            else
            {
                // Fully transparent: keep the (bled) colour so the next level still blends well.
                buf[o] = (byte)(pr / n); buf[o + 1] = (byte)(pg / n); buf[o + 2] = (byte)(pb / n);
            }
            buf[o + 3] = (byte)Math.Clamp((int)MathF.Round(a / n), 0, 255);
        }
    }
}
