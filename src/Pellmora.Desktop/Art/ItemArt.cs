/*
 * Paints item pictures in code and hands them out as a catalogue. Entries pairs each name with a
 * canvas size and a painter, which is wrapped in a delegate, so listing the catalogue paints
 * nothing; the picture comes into being when the delegate is called. The painters share no state
 * beyond constants: each makes a fresh transparent-to-start canvas, lays shapes on it from back to
 * front and returns it. Since later fills cover earlier ones, the order of the calls within a
 * painter is part of the picture. Power-up buttons and the hanging avatar are borrowed from
 * PowerUpArt and MapArt.
 */
using System.Numerics;

namespace Pellmora.Desktop.Art;

/// <summary>
/// The item buttons' pictures: the three boosters (rocket, bomb, joker), their button backgrounds
/// and badges, the locked looks of boosters and power-ups, the chest's full-lives reward and the
/// avatar's hanging pose. Everything is painted at twice the size the game shows it.
/// </summary>
public static class ItemArt
{
    /// <summary>
    /// Texture pixels per canvas pixel. Only the values multiplied by K follow it: Boost and
    /// LifeBonus size their canvas with K but place their shapes with plain texture-pixel offsets,
    /// so a change here means reworking those numbers as well.
    /// </summary>
    private const float K = 2;

    /// <summary>
    /// The position in this array is the index handed to Boost, so the order must match its switch:
    /// 0 rocket, 1 bomb, 2 joker.
    /// </summary>
    public static readonly string[] BoostNames = { "boost_rocket", "boost_bomb", "boost_joker" };
    /// <summary>
    /// The position here is passed to PowerUpArt.Button, so reordering the names would pair them
    /// with other pictures.
    /// </summary>
    public static readonly string[] PowerUpNames = { "pu_dynamite", "pu_dart", "pu_fire", "pu_wind" };

    /// <summary>
    /// An entry's painter must return canvas size times TextureScale in pixels. Entries that name
    /// no scale are painted at twice their canvas: 64 x 64 for a badge gives 128 x 128.
    /// </summary>
    public static IEnumerable<ArtEntry> Entries()
    {
        for (int i = 0; i < BoostNames.Length; i++)
        {
            // The painters run after the loop has moved on, and a for loop has one variable for
            // all its rounds. Capturing i itself would leave every delegate with its final value,
            // 3, and Boost(3) paints the joker.
            int index = i;
            yield return new ArtEntry(BoostNames[i], ArtFamily.Icon, 100, 100, () => Boost(index));
            yield return new ArtEntry(BoostNames[i] + "_locked", ArtFamily.Button, 140, 140, () => Locked(140));
            // The purchase panel's larger picture: the same 200 texture pixels over 200 canvas pixels.
            yield return new ArtEntry(BoostNames[i] + "_panel", ArtFamily.Icon, 200, 200, () => Boost(index), TextureScale: 1f);
        }
        for (int i = 0; i < PowerUpNames.Length; i++)
        {
            // A copy per round for the same reason: a captured i would end at 4, one past the last
            // power-up.
            int index = i;
            yield return new ArtEntry(PowerUpNames[i] + "_locked", ArtFamily.Button, 140, 140, () => Locked(140));
            // The button's own picture, shown larger: its 280 texture pixels over 224 canvas pixels.
            yield return new ArtEntry(PowerUpNames[i] + "_panel", ArtFamily.Button, 224, 224, () => PowerUpArt.Button(index), TextureScale: 1.25f);
        }
        yield return new ArtEntry("boost_button", ArtFamily.Button, 140, 140, () => BoostButton(active: false));
        yield return new ArtEntry("boost_button_active", ArtFamily.Button, 140, 140, () => BoostButton(active: true));
        yield return new ArtEntry("boost_badge", ArtFamily.Icon, 64, 64, () => BoostBadge(selected: false));
        yield return new ArtEntry("boost_badge_selected", ArtFamily.Icon, 64, 64, () => BoostBadge(selected: true));
        yield return new ArtEntry("chest_life_bonus", ArtFamily.Icon, 96, 96, LifeBonus);
        yield return new ArtEntry("map_avatar_hang", ArtFamily.Icon, 110, 130, MapArt.AvatarHanging);
    }

    /// <summary>A booster's picture: 0 a red rocket, 1 a black bomb with a lit fuse, 2 a joker card.</summary>
    public static ArtImage Boost(int index)
    {
        int s = (int)(100 * K);
        var img = new ArtImage(s, s);
        var c = new Vector2(s / 2f, s / 2f);
        switch (index)
        {
            case 0:
            {
                // The rocket is built upright around the centre and every part is turned by this
                // same matrix, which keeps the parts together. The turn is 0.7 radians, about 40
                // degrees clockwise: the nose tip at (0, -86) from the centre lands near (55,
                // -66), up and to the right.
                var turn = Matrix3x2.CreateRotation(0.7f, c);
                var body = new Shape().AddRoundedRect(c.X - 22, c.Y - 62, 44, 110, 22).Transformed(turn);
                var nose = new Shape().AddPolygon(new[] { new Vector2(c.X - 22, c.Y - 44), new Vector2(c.X + 22, c.Y - 44), new Vector2(c.X, c.Y - 86) }).Transformed(turn);
                var fins = new Shape()
                    .AddPolygon(new[] { new Vector2(c.X - 22, c.Y + 10), new Vector2(c.X - 46, c.Y + 50), new Vector2(c.X - 22, c.Y + 44) })
                    .AddPolygon(new[] { new Vector2(c.X + 22, c.Y + 10), new Vector2(c.X + 46, c.Y + 50), new Vector2(c.X + 22, c.Y + 44) })
                    .Transformed(turn);
                var flame = new Shape().AddPolygon(new[] { new Vector2(c.X - 16, c.Y + 48), new Vector2(c.X + 16, c.Y + 48), new Vector2(c.X, c.Y + 92) }).Transformed(turn);
                // Gradients are given in picture coordinates and do not turn with the shapes. The
                // flame's tip, 92 below the centre before the turn, ends about 70 below it, inside
                // the gradient's 90.
                img.Fill(flame, Paint.Vertical(c.Y, c.Y + 90, Rgba.Hex(0xFFE36B), Rgba.Hex(0xFF6A1A)));
                // Drawn after the flame and before the fins, so the hull's shadow darkens the
                // flame but not the fins.
                img.Shadow(new Shape().Add(body).Add(nose), new Vector2(0, 5), 6, Rgba.Black.WithAlpha(0.35f));
                img.Fill(fins, Rgba.Hex(0x1F5FB0));
                img.Fill(body, Paint.Linear(new Vector2(c.X - 30, c.Y), new Vector2(c.X + 30, c.Y), (0f, Rgba.Hex(0xFFFFFF)), (1f, Rgba.Hex(0xC9D3DD))));
                img.Fill(nose, Rgba.Hex(0xE8243A));
                img.Fill(new Shape().AddCircle(c.X, c.Y - 18, 12).Transformed(turn), Rgba.Hex(0x6FC3FF));
                // The ring's inner radius of 11 is smaller than the window's 12, so it overlaps
                // the glass by a pixel and hides its edge.
                img.Fill(new Shape().AddRing(c.X, c.Y - 18, 14, 11).Transformed(turn), Rgba.Hex(0x1F5FB0));
                break;
            }
            case 1:
            {
                var ball = new Shape().AddCircle(c.X - 6, c.Y + 12, 62);
                img.Shadow(ball, new Vector2(0, 6), 8, Rgba.Black.WithAlpha(0.4f));
                // The gradient's centre sits up and to the left of the ball's own, which puts the
                // light on that side and makes the flat circle read as a sphere.
                img.Fill(ball, Paint.Radial(new Vector2(c.X - 30, c.Y - 14), 110, (0f, Rgba.Hex(0x6A6F7A)), (0.5f, Rgba.Hex(0x2A2D34)), (1f, Rgba.Hex(0x0D0E12))));
                // The cap turns about a point near its own middle, so it tilts in place towards
                // the fuse, which starts beside it and leads to the spark.
                img.Fill(new Shape().AddRoundedRect(c.X + 16, c.Y - 66, 30, 26, 6).Transformed(Matrix3x2.CreateRotation(0.6f, new Vector2(c.X + 30, c.Y - 52))), Rgba.Hex(0x8A8F99));
                img.Fill(new Shape().AddPolyline(new[] { new Vector2(c.X + 38, c.Y - 62), new Vector2(c.X + 50, c.Y - 80), new Vector2(c.X + 66, c.Y - 84) }, 6), Rgba.Hex(0xC9A36B));
                img.Fill(new Shape().AddStar(c.X + 70, c.Y - 86, 20, 8, 8), Paint.Radial(new Vector2(c.X + 70, c.Y - 86), 20, (0f, Rgba.Hex(0xFFFBE0)), (1f, Rgba.Hex(0xFF8A1A))));
                img.Fill(new Shape().AddEllipse(c.X - 30, c.Y - 16, 18, 10).Transformed(Matrix3x2.CreateRotation(-0.6f, new Vector2(c.X - 30, c.Y - 16))), Rgba.White.WithAlpha(0.45f));
                break;
            }
            // Index 2 and any other value outside 0 and 1 end up here.
            default:
            {
                var card = new Shape().AddRoundedRect(c.X - 48, c.Y - 70, 96, 140, 14).Transformed(Matrix3x2.CreateRotation(-0.12f, c));
                img.Shadow(card, new Vector2(0, 6), 8, Rgba.Black.WithAlpha(0.35f));
                img.Fill(card, Rgba.White);
                // Inset by 8 on each side of the card (96 x 140 against 80 x 124), which leaves
                // the white border. It must turn by the same angle about the same centre, or the
                // border would become uneven.
                img.Fill(new Shape().AddRoundedRect(c.X - 40, c.Y - 62, 80, 124, 10).Transformed(Matrix3x2.CreateRotation(-0.12f, c)),
                    Paint.Vertical(c.Y - 62, c.Y + 62, Rgba.Hex(0xB46CFF), Rgba.Hex(0x5A1FA8)));
                img.Fill(new Shape().AddStar(c.X, c.Y, 34, 14), Paint.Vertical(c.Y - 34, c.Y + 34, Rgba.Hex(0xFFF6C8), Rgba.Hex(0xF6C940)));
                break;
            }
        }
        return img;
    }

    /// <summary>A locked item: a grey disc with a padlock.</summary>
    public static ArtImage Locked(int size)
    {
        int s = (int)(size * K);
        var img = new ArtImage(s, s);
        var c = new Vector2(s / 2f, s / 2f);
        float r = s * 0.45f;
        var disc = new Shape().AddCircle(c.X, c.Y, r);
        img.Shadow(disc, new Vector2(0, 4 * K), 5 * K, Rgba.Black.WithAlpha(0.4f));
        // The light sits up and to the left by (0.3r, 0.35r), a distance of about 0.46r. The
        // farthest point of the rim is therefore 1.46r away, and a reach of 1.5r brings the dark
        // colour almost fully in there.
        img.Fill(disc, Paint.Radial(c - new Vector2(r * 0.3f, r * 0.35f), r * 1.5f, (0f, Rgba.Hex(0xC9CDD2)), (1f, Rgba.Hex(0x6B7078))));
        img.Fill(new Shape().AddRing(c.X, c.Y, r, r - 5 * K), Rgba.White.WithAlpha(0.5f));
        SpecialArt.PaintPadlock(img, c.X, c.Y + 4 * K, r * 1.05f);
        return img;
    }

    /// <summary>A booster button's round background: warm cream, or bright green while the booster is chosen.</summary>
    public static ArtImage BoostButton(bool active)
    {
        int s = (int)(140 * K);
        var img = new ArtImage(s, s);
        var c = new Vector2(s / 2f, s / 2f);
        // The same canvas and radius as Locked(140), 126 of 280 pixels, so the disc stays in place
        // when one picture replaces the other.
        float r = s * 0.45f;
        var disc = new Shape().AddCircle(c.X, c.Y, r);
        img.Shadow(disc, new Vector2(0, 4 * K), 5 * K, Rgba.Black.WithAlpha(0.35f));
        var (light, dark) = active ? (Rgba.Hex(0xB8F5A0), Rgba.Hex(0x3A9E2E)) : (Rgba.Hex(0xFFF4DC), Rgba.Hex(0xD9B77E));
        img.Fill(disc, Paint.Radial(c - new Vector2(r * 0.3f, r * 0.35f), r * 1.5f, (0f, light), (1f, dark)));
        img.Fill(new Shape().AddRing(c.X, c.Y, r, r - 5 * K), active ? Rgba.White.WithAlpha(0.9f) : Rgba.Hex(0x8A6634));
        return img;
    }

    /// <summary>The booster's count badge (red), or a green badge with a tick once it is chosen.</summary>
    public static ArtImage BoostBadge(bool selected)
    {
        int s = (int)(64 * K);
        var img = new ArtImage(s, s);
        var c = new Vector2(s / 2f, s / 2f);
        float r = s * 0.44f;
        var disc = new Shape().AddCircle(c.X, c.Y, r);
        img.Shadow(disc, new Vector2(0, 2 * K), 3 * K, Rgba.Black.WithAlpha(0.4f));
        var (top, bottom) = selected ? (Rgba.Hex(0x7BE36B), Rgba.Hex(0x238A2C)) : (Rgba.Hex(0xF25C6A), Rgba.Hex(0xA5142A));
        img.Fill(disc, Paint.Vertical(c.Y - r, c.Y + r, top, bottom));
        img.Fill(new Shape().AddRing(c.X, c.Y, r, r - 3 * K), Rgba.White.WithAlpha(0.85f));
        // The tick is one stroke through three points measured in radii, so it scales with the
        // badge. With r = 56 it runs from about (39, 64) down to (58, 84) and up to (92, 44).
        if (selected)
            img.Fill(new Shape().AddPolyline(new[] { new Vector2(c.X - r * 0.45f, c.Y), new Vector2(c.X - r * 0.1f, c.Y + r * 0.35f), new Vector2(c.X + r * 0.5f, c.Y - r * 0.35f) }, 7 * K), Rgba.White);
        return img;
    }

    /// <summary>The chest's full-lives reward: a heart with a white plus.</summary>
    public static ArtImage LifeBonus()
    {
        int s = (int)(96 * K);
        var img = new ArtImage(s, s);
        var heart = SuitShapes.Suit(Suit.Kupa, s / 2f, s / 2f + 4, 150);
        img.Shadow(heart, new Vector2(0, 5), 8, Rgba.Black.WithAlpha(0.3f));
        // A larger heart about the same centre, painted before the red one, so that only its
        // margin stays visible as a white outline.
        img.Fill(SuitShapes.Suit(Suit.Kupa, s / 2f, s / 2f + 4, 166), Rgba.White);
        img.Fill(heart, Paint.Radial(new Vector2(70, 60), 140, (0f, Rgba.Hex(0xFF8A8A)), (0.6f, Rgba.Hex(0xE8243A)), (1f, Rgba.Hex(0xA5101F))));
        float a = 30, t = 14;
        // Two bars crossing at the canvas centre, each 60 long and 14 thick; a corner radius of
        // half the thickness rounds their ends.
        img.Fill(new Shape().AddRoundedRect(s / 2f - a, s / 2f - t / 2, 2 * a, t, t / 2).AddRoundedRect(s / 2f - t / 2, s / 2f - a, t, 2 * a, t / 2), Rgba.White);
        return img;
    }
}
