namespace Pellmora.Desktop.Art;

/// <summary>
/// Profile pictures. There is no picture download on the desktop: a picture named "avatar_" and an
/// account id is painted from a hash of the id (its colours and shape are the same on every run),
/// and "avatar_default_0" to "avatar_default_5" are the six pictures of players without an account.
/// </summary>
public static class AvatarArt
{
    public const string Prefix = "avatar_";
    public const int Size = 128;
    public const int DefaultCount = 6;

    public static string DefaultName(int index) => Prefix + "default_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static ArtEntry Entry(string name) => new(name, ArtFamily.Icon, Size, Size, () => Picture(name), TextureScale: 1f);

    /// <summary>A picture read from a file, shown at the size of the painted ones.</summary>
    public static ArtEntry PhotoEntry(string name, Pellmora.Engine.PngReader.Picture photo) =>
        new(name, ArtFamily.Icon, Size, Size, () => Photo(photo), TextureScale: 1f);

    /// <summary>The file's pixels scaled to <see cref="Size"/> square (each pixel takes the file's pixel under its centre) in the rounded frame of the painted pictures.</summary>
    public static ArtImage Photo(Pellmora.Engine.PngReader.Picture photo)
    {
        var img = new ArtImage(Size, Size);
        var px = photo.Rgba;
        img.PaintEach((x, y) =>
        {
            int sx = Math.Clamp((int)(x * photo.Width / Size), 0, photo.Width - 1), sy = Math.Clamp((int)(y * photo.Height / Size), 0, photo.Height - 1);
            int i = (sy * photo.Width + sx) * 4;
            return new Rgba(px[i] / 255f, px[i + 1] / 255f, px[i + 2] / 255f, px[i + 3] / 255f);
        });
        img.Fill(new Shape().AddRect(0, 0, Size, Size).AddRoundedRect(2, 2, 124, 124, 24, hole: true), Rgba.White, blend: Blend.Erase);
        img.Fill(new Shape().AddRoundedRect(2, 2, 124, 124, 24).AddRoundedRect(7, 7, 114, 114, 20, hole: true), Rgba.White.WithAlpha(0.7f));
        return img;
    }

    public static ArtImage Picture(string name)
    {
        uint h = UiArt.StableHash(name);
        var img = new ArtImage(Size, Size);
        var back = SpecialArt.Hue((h & 0xFFFF) / 65535f).Shade(-0.15f);
        var skin = new[] { Rgba.Hex(0xF2C9A0), Rgba.Hex(0xD9A877), Rgba.Hex(0xA8744A), Rgba.Hex(0x6E4A2E) }[(h >> 16) % 4];
        var cloth = SpecialArt.Hue(((h >> 8) & 0xFF) / 255f).Shade(-0.35f);
        img.Fill(new Shape().AddRoundedRect(2, 2, 124, 124, 24), Paint.Vertical(2, 126, back.Shade(0.3f), back.Shade(-0.2f)));
        // Shoulders, then the head over them.
        img.Fill(new Shape().AddEllipse(64, 128, 50, 36), cloth);
        img.Fill(new Shape().AddCircle(64, 56, 28), skin);
        // Hair: a cap of one of four shapes.
        var hair = new[] { Rgba.Hex(0x2B1B10), Rgba.Hex(0x7A4B22), Rgba.Hex(0xE0B050), Rgba.Hex(0x101010) }[(h >> 20) % 4];
        switch ((h >> 24) % 3)
        {
            case 0: img.Fill(new Shape().AddEllipse(64, 38, 30, 14), hair); break;
            case 1: img.Fill(new Shape().AddEllipse(64, 40, 32, 18).AddEllipse(38, 58, 8, 18).AddEllipse(90, 58, 8, 18), hair); break;
            default: img.Fill(new Shape().AddEllipse(64, 34, 22, 10), hair); break;
        }
        img.Fill(new Shape().AddCircle(54, 58, 3.5f).AddCircle(74, 58, 3.5f), Rgba.Hex(0x2A1A10));
        img.Fill(new Shape().AddRoundedRect(2, 2, 124, 124, 24).AddRoundedRect(7, 7, 114, 114, 20, hole: true), Rgba.White.WithAlpha(0.7f));
        return img;
    }
}
