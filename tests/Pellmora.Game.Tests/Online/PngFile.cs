using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Pellmora.Game.Tests.Online;

/// <summary>Small PNG files for tests: a picture of one colour per row, written with a chosen colour type and row filter.</summary>
internal static class PngFile
{
    /// <summary>A <paramref name="width"/> x <paramref name="height"/> PNG whose pixel (x, y) has the colour <paramref name="pixel"/> gives (RGBA).</summary>
    public static byte[] Make(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel, int colorType = 6, byte filter = 0, int depth = 8)
    {
        int channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, _ => 4 };
        int stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            raw[row] = filter;
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                var bytes = colorType switch { 0 => new[] { r }, 2 => new[] { r, g, b }, 4 => new[] { r, a }, _ => new[] { r, g, b, a } };
                bytes.CopyTo(raw, row + 1 + x * channels);
            }
            // Filter 1 (sub): each byte is stored as its difference to the byte one pixel left.
            if (filter == 1)
                for (int i = stride - 1; i >= channels; i--) raw[row + 1 + i] = (byte)(raw[row + 1 + i] - raw[row + 1 + i - channels]);
        }
        using var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw);
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        header[8] = (byte)depth;
        header[9] = (byte)colorType;
        using var file = new MemoryStream();
        file.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        Chunk(file, "IHDR", header);
        Chunk(file, "tEXt", Encoding.ASCII.GetBytes("Comment\0not read"));
        Chunk(file, "IDAT", z.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(len, (uint)body.Length);
        s.Write(len);
        var typed = Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        s.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(typed));
        s.Write(crc);
    }

    private static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
