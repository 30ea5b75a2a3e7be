using System.Runtime.InteropServices;

namespace Pellmora.Desktop.Art;

/// <summary>
/// A painted picture as the GPU takes it: straight-alpha RGBA, row by row from the top, with its
/// mipmap levels one after another (each half the size of the one before). The bytes live
/// outside the managed heap, so that loading and uploading pictures leaves no large garbage
/// behind for the collector to sit on; <see cref="Dispose"/> frees them as soon as they are on
/// the GPU.
/// </summary>
public sealed unsafe class ArtPixels : IDisposable
{
    private nint _data;

    public int Width { get; }
    public int Height { get; }
    public int Levels { get; }
    /// <summary>Whether the full-size picture has no transparent pixel (the renderer may then draw it unblended).</summary>
    public bool Opaque { get; }
    public int Length { get; }

    public ArtPixels(int width, int height, int levels, bool opaque)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a picture of {width} x {height} has no pixels");
        if (levels < 1 || levels > MipChain.LevelCount(width, height))
            throw new ArgumentOutOfRangeException(nameof(levels), $"a {width} x {height} picture cannot have {levels} mipmap levels");
        Width = width;
        Height = height;
        Levels = levels;
        Opaque = opaque;
        Length = checked((int)ChainLength(width, height, levels));
        _data = (nint)NativeMemory.Alloc((nuint)Length);
    }

    /// <summary>The bytes; empty once disposed.</summary>
    public Span<byte> Span => _data == 0 ? Span<byte>.Empty : new Span<byte>((void*)_data, Length);

    /// <summary>The bytes for a native call (null once disposed).</summary>
    public byte* Pointer => (byte*)_data;

    /// <summary>The byte count of <paramref name="levels"/> mipmap levels of a picture of that size.</summary>
    public static long ChainLength(int width, int height, int levels) => MipChain.PixelCount(width, height, levels) * 4;

    /// <summary>
    /// The levels of a full mipmap chain (as <see cref="MipChain.Build"/> makes it) from level
    /// <paramref name="skip"/> down: the picture at half, quarter... of the painted size.
    /// </summary>
    public static ArtPixels FromChain(byte[] chain, int width, int height, int levels, int skip, bool opaque)
    {
        skip = Math.Clamp(skip, 0, levels - 1);
        long offset = 0;
        int w = width, h = height;
        for (int l = 0; l < skip; l++)
        {
            offset += (long)w * h * 4;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        var px = new ArtPixels(w, h, levels - skip, opaque);
        chain.AsSpan((int)offset, px.Length).CopyTo(px.Span);
        return px;
    }

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    ~ArtPixels() => Free();

    private void Free()
    {
        var p = Interlocked.Exchange(ref _data, 0);
        if (p != 0) NativeMemory.Free((void*)p);
    }
}
