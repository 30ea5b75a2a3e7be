using System.Buffers.Binary;
using System.IO.Compression;

namespace Pellmora.Engine;

/// <summary>
/// Reads a PNG file into straight-alpha RGBA pixels, and nothing else: the bytes are taken as a
/// picture only (signature, header, palette, transparency and image data); every other chunk is
/// skipped unread. Eight-bit grey, grey with alpha, RGB, RGBA and palette pictures without
/// interlacing are read; anything else, or a file that is cut short or inconsistent, gives null
/// and the reason. Sizes are bounded so a small file cannot ask for a huge buffer.
/// </summary>
public static class PngReader
{
    /// <summary>The largest width or height read.</summary>
    public const int MaxSide = 1024;

    private static ReadOnlySpan<byte> Signature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>A decoded picture: its size and RGBA bytes, rows from the top.</summary>
    public sealed record Picture(int Width, int Height, byte[] Rgba);

    /// <summary>Whether the bytes start with the PNG signature.</summary>
    public static bool HasSignature(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(Signature);

    /// <summary>The picture in <paramref name="data"/>, or null with <paramref name="reason"/>.</summary>
    public static Picture? Read(ReadOnlySpan<byte> data, out string? reason)
    {
        reason = null;
        if (!HasSignature(data)) return Fail("it is not a PNG file", out reason);
        int width = 0, height = 0, colorType = -1, channels = 0;
        byte[]? palette = null, alpha = null;
        using var idat = new MemoryStream();
        bool ended = false;
        int at = 8;
        while (!ended)
        {
            if (at + 8 > data.Length) return Fail("it is cut short", out reason);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
            var type = data.Slice(at + 4, 4);
            if (length > int.MaxValue || at + 12L + length > data.Length) return Fail("a chunk runs past the end", out reason);
            var body = data.Slice(at + 8, (int)length);
            at += 12 + (int)length;
            if (type.SequenceEqual("IHDR"u8))
            {
                if (body.Length != 13) return Fail("its header is malformed", out reason);
                width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(body), int.MaxValue);
                height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(body[4..]), int.MaxValue);
                int depth = body[8];
                colorType = body[9];
                if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) return Fail($"its size {width} x {height} is out of bounds", out reason);
                if (depth != 8) return Fail($"its bit depth {depth} is not read", out reason);
                if (body[10] != 0 || body[11] != 0 || body[12] != 0) return Fail("it is interlaced or of an unknown method", out reason);
                channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
                if (channels == 0) return Fail($"its colour type {colorType} is not read", out reason);
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = body.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) alpha = body.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(body);
            else if (type.SequenceEqual("IEND"u8)) ended = true;
        }
        if (channels == 0) return Fail("it has no header", out reason);
        if (colorType == 3 && (palette is null || palette.Length % 3 != 0)) return Fail("its palette is missing", out reason);

        int stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        try
        {
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            int got = 0;
            while (got < raw.Length)
            {
                int n = z.Read(raw, got, raw.Length - got);
                if (n == 0) return Fail("its image data is cut short", out reason);
                got += n;
            }
        }
        catch (InvalidDataException)
        {
            return Fail("its image data is not readable", out reason);
        }
        if (!Unfilter(raw, stride, height, channels)) return Fail("a row has an unknown filter", out reason);

        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1) + 1;
            for (int x = 0; x < width; x++)
            {
                int s = row + x * channels, d = (y * width + x) * 4;
                switch (colorType)
                {
                    case 0: rgba[d] = rgba[d + 1] = rgba[d + 2] = raw[s]; rgba[d + 3] = 255; break;
                    case 4: rgba[d] = rgba[d + 1] = rgba[d + 2] = raw[s]; rgba[d + 3] = raw[s + 1]; break;
                    case 2: rgba[d] = raw[s]; rgba[d + 1] = raw[s + 1]; rgba[d + 2] = raw[s + 2]; rgba[d + 3] = 255; break;
                    case 6: rgba[d] = raw[s]; rgba[d + 1] = raw[s + 1]; rgba[d + 2] = raw[s + 2]; rgba[d + 3] = raw[s + 3]; break;
                    default:
                        int i = raw[s];
                        if (i * 3 + 2 >= palette!.Length) return Fail("a pixel names a colour the palette lacks", out reason);
                        rgba[d] = palette[i * 3]; rgba[d + 1] = palette[i * 3 + 1]; rgba[d + 2] = palette[i * 3 + 2];
                        rgba[d + 3] = alpha is not null && i < alpha.Length ? alpha[i] : (byte)255;
                        break;
                }
            }
        }
        return new Picture(width, height, rgba);
    }

    /// <summary>Undoes the row filters in place (each row is a filter byte and its pixels).</summary>
    private static bool Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1), prev = row - (stride + 1);
            byte filter = raw[row];
            for (int i = 0; i < stride; i++)
            {
                int p = row + 1 + i;
                int a = i >= bpp ? raw[p - bpp] : 0;
                int b = y > 0 ? raw[prev + 1 + i] : 0;
                int c = y > 0 && i >= bpp ? raw[prev + 1 + i - bpp] : 0;
                int add = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => -1,
                };
                if (add < 0) return false;
                raw[p] = (byte)(raw[p] + add);
            }
        }
        return true;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static Picture? Fail(string why, out string? reason)
    {
        reason = why;
        return null;
    }
}
