using System.Numerics;

namespace Pellmora.Desktop.Art;

/// <summary>How a fill combines with what the image already holds.</summary>
public enum Blend
{
    /// <summary>Paint on top (the usual).</summary>
    Over,
    /// <summary>Paint on top only where the image is already covered (highlights and grain clipped to a shape).</summary>
    Atop,
    /// <summary>Remove coverage (cut-outs).</summary>
    Erase,
}

/// <summary>
/// An RGBA image that the procedural art paints into on the CPU, with exact-area anti-aliasing:
/// each pixel gets the fraction of its square that the shape covers. Pixels are kept
/// premultiplied while painting and written out as straight alpha for the GPU, with the colour of
/// transparent pixels bled in from their neighbours so that filtering never shows dark fringes.
/// </summary>
public sealed class ArtImage
{
    private readonly Vector4[] _px;

    public int Width { get; }
    public int Height { get; }

    public ArtImage(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "image size must be positive");
        Width = width;
        Height = height;
        _px = new Vector4[width * height];
    }

    /// <summary>The premultiplied pixel at (x, y).</summary>
    public Vector4 this[int x, int y] => _px[y * Width + x];

    /// <summary>The straight-alpha colour at (x, y).</summary>
    public Rgba Get(int x, int y)
    {
        var p = _px[y * Width + x];
        return p.W <= 1e-6f ? Rgba.Transparent : new Rgba(p.X / p.W, p.Y / p.W, p.Z / p.W, p.W);
    }

    public void Fill(Shape shape, Paint paint, float opacity = 1f, Blend blend = Blend.Over)
    {
        var cov = Coverage(shape, out int bx, out int by, out int bw, out int bh);
        if (cov is null) return;
        Composite(cov, bx, by, bw, bh, paint, opacity, blend);
    }

    /// <summary>Fills a shape only where <paramref name="mask"/> (a full-image coverage, see <see cref="FullCoverage"/>) allows.</summary>
    public void FillClipped(Shape shape, Paint paint, float[] mask, float opacity = 1f, Blend blend = Blend.Over)
    {
        var cov = Coverage(shape, out int bx, out int by, out int bw, out int bh);
        if (cov is null) return;
        for (int y = 0; y < bh; y++)
            for (int x = 0; x < bw; x++)
                cov[y * bw + x] *= mask[(by + y) * Width + bx + x];
        Composite(cov, bx, by, bw, bh, paint, opacity, blend);
    }

    /// <summary>Paints through a full-image coverage mask.</summary>
    public void FillMask(float[] mask, Paint paint, float opacity = 1f, Blend blend = Blend.Over) =>
        Composite(mask, 0, 0, Width, Height, paint, opacity, blend);

    /// <summary>Sets every pixel from a function of its centre, rows in parallel (for large backgrounds).</summary>
    public void PaintEach(Func<float, float, Rgba> color)
    {
        Parallel.For(0, Height, y =>
        {
            int row = y * Width;
            for (int x = 0; x < Width; x++)
            {
                var c = color(x + 0.5f, y + 0.5f);
                _px[row + x] = new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
            }
        });
    }

    /// <summary>Covers the whole image with a paint.</summary>
    public void FillAll(Paint paint, float opacity = 1f, Blend blend = Blend.Over) =>
        Fill(new Shape().AddRect(0, 0, Width, Height), paint, opacity, blend);

    /// <summary>A soft shadow of a shape: its coverage moved by <paramref name="offset"/> and blurred.</summary>
    public void Shadow(Shape shape, Vector2 offset, float blur, Rgba color)
    {
        var moved = shape.Transformed(Matrix3x2.CreateTranslation(offset));
        var mask = FullCoverage(moved);
        BoxBlur(mask, Width, Height, Math.Max(1, (int)MathF.Round(blur / 2)), 3);
        Composite(mask, 0, 0, Width, Height, color, 1f, Blend.Over);
    }

    /// <summary>A glow inside a shape: the edge darkened or lightened toward the inside.</summary>
    public void InnerShadow(Shape shape, float blur, Rgba color, Vector2 offset = default)
    {
        var inside = FullCoverage(shape);
        var moved = FullCoverage(shape.Transformed(Matrix3x2.CreateTranslation(offset)));
        BoxBlur(moved, Width, Height, Math.Max(1, (int)MathF.Round(blur / 2)), 3);
        for (int i = 0; i < inside.Length; i++) inside[i] *= 1 - moved[i];
        Composite(inside, 0, 0, Width, Height, color, 1f, Blend.Atop);
    }

    /// <summary>
    /// Fills and masks at least this large (in pixels) are worked out rows in parallel. Each pixel
    /// is worked out exactly as on one thread, so the picture is the same; small pictures are
    /// painted many at a time already and stay on their thread.
    /// </summary>
    public const int ParallelArea = 256 * 512;

    private void Composite(float[] cov, int bx, int by, int bw, int bh, Paint paint, float opacity, Blend blend)
    {
        if ((long)bw * bh >= ParallelArea)
            Parallel.For(0, bh, y => CompositeRow(cov, bx, by, bw, y, paint, opacity, blend));
        else
            for (int y = 0; y < bh; y++) CompositeRow(cov, bx, by, bw, y, paint, opacity, blend);
    }

    private void CompositeRow(float[] cov, int bx, int by, int bw, int y, Paint paint, float opacity, Blend blend)
    {
        var solid = paint as SolidPaint;
        int row = (by + y) * Width + bx;
        for (int x = 0; x < bw; x++)
        {
            float c = cov[y * bw + x];
            if (c <= 1f / 1024) continue;
            var col = solid?.Color ?? paint.At(bx + x + 0.5f, by + y + 0.5f);
            float a = col.A * c * opacity;
            if (a <= 0) continue;
            ref var d = ref _px[row + x];
            switch (blend)
            {
                case Blend.Over:
                    d = new Vector4(col.R * a, col.G * a, col.B * a, a) + d * (1 - a);
                    break;
                case Blend.Atop:
                    float keep = d.W;
                    var rgb = new Vector3(col.R, col.G, col.B) * (a * keep) + new Vector3(d.X, d.Y, d.Z) * (1 - a);
                    d = new Vector4(rgb, keep);
                    break;
                case Blend.Erase:
                    d *= 1 - MathF.Min(1, a);
                    break;
            }
        }
    }

    /// <summary>The covered fraction of every pixel of the image (row by row).</summary>
    public float[] FullCoverage(Shape shape)
    {
        var full = new float[Width * Height];
        var cov = Coverage(shape, out int bx, out int by, out int bw, out int bh);
        if (cov is null) return full;
        for (int y = 0; y < bh; y++) Array.Copy(cov, y * bw, full, (by + y) * Width + bx, bw);
        return full;
    }

    // Scratch rows reused by every fill of this image, so painting allocates nothing per shape.
    // They belong to the image rather than to the painting thread: a thread of the pool lives on
    // after the art is painted, and buffers kept on it would hold memory for the whole run.
    private float[]? _accScratch;
    private float[]? _covScratch;

    private static float[] Scratch(ref float[]? buffer, int length)
    {
        if (buffer is null || buffer.Length < length) buffer = new float[length];
        return buffer;
    }

    /// <summary>
    /// Exact-area coverage of a shape inside its bounding box (clipped to the image). Each edge
    /// adds its signed area to an accumulation row; a running sum along the row then gives the
    /// winding-weighted coverage, clamped to 0..1 (non-zero rule). The result lives in a scratch
    /// buffer of this image, valid until the next fill.
    /// </summary>
    private float[]? Coverage(Shape shape, out int bx, out int by, out int bw, out int bh)
    {
        var (sx, sy, sw, sh) = shape.Bounds();
        bx = Math.Clamp((int)MathF.Floor(sx), 0, Width);
        by = Math.Clamp((int)MathF.Floor(sy), 0, Height);
        int ex = Math.Clamp((int)MathF.Ceiling(sx + sw) + 1, 0, Width);
        int ey = Math.Clamp((int)MathF.Ceiling(sy + sh) + 1, 0, Height);
        bw = ex - bx;
        bh = ey - by;
        if (bw <= 0 || bh <= 0 || shape.Contours.Count == 0) return null;
        int stride = bw + 2;
        var acc = Scratch(ref _accScratch, stride * bh);
        Array.Clear(acc, 0, stride * bh);
        var off = new Vector2(bx, by);
        foreach (var c in shape.Contours)
            for (int i = 0, j = c.Count - 1; i < c.Count; j = i++)
                AccumulateLine(acc, stride, bw, bh, c[j] - off, c[i] - off);
        var cov = Scratch(ref _covScratch, bw * bh);
        int width = bw;
        if ((long)bw * bh >= ParallelArea)
            Parallel.For(0, bh, y => SumRow(acc, stride, cov, width, y));
        else
            for (int y = 0; y < bh; y++) SumRow(acc, stride, cov, width, y);
        return cov;
    }

    /// <summary>A row's running sum of edge areas: the coverage of its pixels.</summary>
    private static void SumRow(float[] acc, int stride, float[] cov, int bw, int y)
    {
        float sum = 0;
        for (int x = 0; x < bw; x++)
        {
            sum += acc[y * stride + x];
            cov[y * bw + x] = MathF.Min(1f, MathF.Abs(sum));
        }
    }

    private static void AccumulateLine(float[] acc, int stride, int w, int h, Vector2 p0, Vector2 p1)
    {
        if (p0.Y == p1.Y) return;
        float dir = 1;
        if (p0.Y > p1.Y) { (p0, p1) = (p1, p0); dir = -1; }
        float dxdy = (p1.X - p0.X) / (p1.Y - p0.Y);
        float x = p0.X, y0 = p0.Y;
        if (y0 < 0) { x -= y0 * dxdy; y0 = 0; }
        float y1 = MathF.Min(p1.Y, h);
        for (int y = (int)y0; y < y1; y++)
        {
            int line = y * stride;
            float dy = MathF.Min(y + 1, y1) - MathF.Max(y, y0);
            float xnext = x + dxdy * dy;
            float d = dy * dir;
            float xa = Math.Clamp(MathF.Min(x, xnext), 0, w), xb = Math.Clamp(MathF.Max(x, xnext), 0, w);
            float x0floor = MathF.Floor(xa);
            int x0i = (int)x0floor;
            int x1i = (int)MathF.Ceiling(xb);
            if (x1i <= x0i + 1)
            {
                float xmf = 0.5f * (xa + xb) - x0floor;
                acc[line + x0i] += d - d * xmf;
                acc[line + x0i + 1] += d * xmf;
            }
            else
            {
                float s = 1f / (xb - xa);
                float x0f = xa - x0floor;
                float a0 = 0.5f * s * (1 - x0f) * (1 - x0f);
                float x1f = xb - x1i + 1;
                float am = 0.5f * s * x1f * x1f;
                acc[line + x0i] += d * a0;
                if (x1i == x0i + 2)
                {
                    acc[line + x0i + 1] += d * (1 - a0 - am);
                }
                else
                {
                    float a1 = s * (1.5f - x0f);
                    acc[line + x0i + 1] += d * (a1 - a0);
                    for (int xi = x0i + 2; xi < x1i - 1; xi++) acc[line + xi] += d * s;
                    float a2 = a1 + (x1i - x0i - 3) * s;
                    acc[line + x1i - 1] += d * (1 - a2 - am);
                }
                acc[line + x1i] += d * am;
            }
            x = xnext;
        }
    }

    /// <summary>Repeated box blur of a mask in place (three passes come close to a Gaussian).</summary>
    public static void BoxBlur(float[] mask, int w, int h, int radius, int passes)
    {
        int n = Math.Max(w, h);
        if ((long)w * h < 512 * 512)
        {
            // Small pictures are painted many at a time already; blur them on this thread.
            var tmp = new float[n];
            for (int p = 0; p < passes; p++)
            {
                for (int y = 0; y < h; y++) BlurLine(mask, y * w, 1, w, radius, tmp);
                for (int x = 0; x < w; x++) BlurLine(mask, x, w, h, radius, tmp);
            }
            return;
        }
        for (int p = 0; p < passes; p++)
        {
            // Lines are independent: blur them in parallel, each worker with its own scratch line.
            Parallel.For(0, h, () => new float[n], (y, _, tmp) => { BlurLine(mask, y * w, 1, w, radius, tmp); return tmp; }, _ => { });
            Parallel.For(0, w, () => new float[n], (x, _, tmp) => { BlurLine(mask, x, w, h, radius, tmp); return tmp; }, _ => { });
        }
    }

    private static void BlurLine(float[] data, int start, int step, int count, int r, float[] tmp)
    {
        float sum = 0;
        float norm = 1f / (2 * r + 1);
        for (int i = -r; i <= r; i++) sum += Clamped(i);
        for (int i = 0; i < count; i++)
        {
            tmp[i] = sum * norm;
            sum += Clamped(i + r + 1) - Clamped(i - r);
        }
        for (int i = 0; i < count; i++) data[start + i * step] = tmp[i];

        float Clamped(int i) => i < 0 || i >= count ? 0 : data[start + i * step];
    }

    /// <summary>
    /// The pixels as straight-alpha RGBA bytes, row by row from the top. Transparent pixels next
    /// to covered ones take their colour (a few pixels deep), the rest the picture's mean colour,
    /// so that bilinear filtering and mipmaps never pull in a dark fringe.
    /// </summary>
    public byte[] ToRgba()
    {
        int n = Width * Height;
        var outp = new byte[n * 4];
        // 0 = no colour yet; otherwise the pass that gave the pixel its colour (1 = its own).
        var known = new byte[n];
        if (n >= ParallelArea)
            Parallel.For(0, Height, y => StraightenRow(outp, known, y * Width, Width));
        else
            StraightenRow(outp, known, 0, n);
        // The mean colour is summed in pixel order on one thread, so that it comes out the same.
        Vector3 total = Vector3.Zero;
        float totalW = 0;
        for (int i = 0; i < n; i++)
        {
            var p = _px[i];
            if (p.W > 1f / 512)
            {
                total += new Vector3(p.X, p.Y, p.Z);
                totalW += p.W;
            }
        }
        var fallback = totalW > 0 ? total / totalW : Vector3.Zero;
        for (byte pass = 2; pass <= 4; pass++)
        {
            bool any = false;
            // A pass reads only colours of earlier passes, so its rows do not depend on each other:
            // large pictures (mostly transparent ones above all) bleed their rows in parallel.
            if (n >= 512 * 512)
                Parallel.For(0, Height, y => { if (BleedRow(outp, known, y, pass)) any = true; });
            else
                for (int y = 0; y < Height; y++) any |= BleedRow(outp, known, y, pass);
            if (!any) break;
        }
        byte fr = ToByte(fallback.X), fg = ToByte(fallback.Y), fb = ToByte(fallback.Z);
        for (int i = 0; i < n; i++)
            if (known[i] == 0) { outp[i * 4] = fr; outp[i * 4 + 1] = fg; outp[i * 4 + 2] = fb; }
        return outp;
    }

    /// <summary>Writes <paramref name="count"/> pixels from <paramref name="start"/> as straight-alpha bytes, marking the covered ones as coloured.</summary>
    private void StraightenRow(byte[] outp, byte[] known, int start, int count)
    {
        for (int i = start; i < start + count; i++)
        {
            var p = _px[i];
            if (p.W > 1f / 512)
            {
                var c = new Vector3(p.X, p.Y, p.Z) / p.W;
                outp[i * 4] = ToByte(c.X);
                outp[i * 4 + 1] = ToByte(c.Y);
                outp[i * 4 + 2] = ToByte(c.Z);
                known[i] = 1;
            }
            outp[i * 4 + 3] = ToByte(p.W);
        }
    }

    /// <summary>Gives the still colourless pixels of a row that touch a pixel coloured in an earlier pass the mean of those; true when any did.</summary>
    private bool BleedRow(byte[] outp, byte[] known, int y, byte pass)
    {
        bool any = false;
        for (int x = 0; x < Width; x++)
        {
            int i = y * Width + x;
            if (known[i] != 0) continue;
            int r = 0, g = 0, b = 0, k = 0;
            for (int dy = -1; dy <= 1; dy++)
            {
                int ny = y + dy;
                if (ny < 0 || ny >= Height) continue;
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx;
                    if (nx < 0 || nx >= Width) continue;
                    int j = ny * Width + nx;
                    // Only colours from earlier passes, so each pass grows the rim by one pixel.
                    if (known[j] != 0 && known[j] < pass) { r += outp[j * 4]; g += outp[j * 4 + 1]; b += outp[j * 4 + 2]; k++; }
                }
            }
            if (k == 0) continue;
            outp[i * 4] = (byte)(r / k);
            outp[i * 4 + 1] = (byte)(g / k);
            outp[i * 4 + 2] = (byte)(b / k);
            known[i] = pass;
            any = true;
        }
        return any;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
