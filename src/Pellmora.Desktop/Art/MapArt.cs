/*
 * Paints the map screen's pictures and lists them both as names and as catalogue entries. Entries
 * ties each name to a canvas size and a delegate that paints on demand, while Names gives the same
 * set of names without any painters, so the two must be changed together. Per-map pictures take
 * their colours from two tables read by map index, and their names end in that index plus one. The
 * painters are independent of one another and keep no state: each lays shapes on a new canvas from
 * back to front, so the order of its fills decides what stays visible.
 */
using System.Numerics;

namespace Pellmora.Desktop.Art;

/// <summary>
/// The map's pictures. The scenery pieces (ground, hills, trees, road stones) are painted light and
/// tinted by each map's palette, so six maps share one texture of each; level buttons and chests
/// have a small picture per map in its colours; the board's table has one felt per map, painted
/// at half size (it is a soft gradient, and a table per map at full size would cost 11 MB each).
/// </summary>
public static class MapArt
{
    /// <summary>
    /// Entries reads both colour tables at every index below this number, so raising it needs a new
    /// row in each of them first; otherwise the enumeration fails with an index error.
    /// </summary>
    public const int Maps = 6;

    /// <summary>Each map's button colour (top, bottom) and chest trim, in map order.</summary>
    private static readonly (uint Top, uint Bottom, uint Trim)[] ButtonColours =
    {
        (0x7BE35E, 0x2E9F2A, 0xF4C542), // meadow: green
        (0xFFB454, 0xE0701C, 0xFFE08A), // desert: orange
        (0x74CFFF, 0x1E72D4, 0xE4F6FF), // snow: blue
        (0xFF8A6A, 0xC9381F, 0xFFC65C), // autumn: red
        (0xD99BFF, 0x8A3FCF, 0xFFD1F0), // candy: purple
        (0x5FE6D3, 0x13927F, 0xC9FFF6), // night: teal
    };

    /// <summary>Each map's felt (centre, edge) for the board behind its levels; map 1 uses the shared table.</summary>
    private static readonly (uint Felt, uint Edge)[] Felts =
    {
        (0x2F8C58, 0x0E4128), (0xA97A3C, 0x4A2E10), (0x3580B4, 0x0F3354),
        (0x9A4034, 0x3D120C), (0x7C4A9E, 0x2E1240), (0x23807A, 0x08332F),
    };

    /// <summary>
    /// Holds the same 37 names as Entries, though not in the same order: the tables follow the
    /// per-map loop here and sit inside it there. A picture added to only one of the two methods
    /// leaves them out of step.
    /// </summary>
    public static IEnumerable<string> Names()
    {
        yield return "map_ground";
        yield return "map_hill";
        yield return "map_tree";
        yield return "map_cactus";
        yield return "map_road_stone";
        yield return "map_level_locked";
        yield return "map_chest_grey";
        for (int m = 1; m <= Maps; m++)
        {
            yield return "map_level_open_" + m;
            yield return "map_chest_closed_" + m;
            yield return "map_chest_open_" + m;
        }
        // Starts at 2 because map 1 has no table of its own; Entries skips the same one with its i
        // > 0 test.
        for (int m = 2; m <= Maps; m++) yield return "table_" + m;
        yield return "map_arrow_left";
        yield return "map_arrow_right";
        yield return "map_avatar";
        yield return "map_counter_badge";
        yield return "map_goal_plate";
        yield return "map_booster_slot";
        yield return "map_broken_heart";
    }

    /// <summary>
    /// The last two numbers before the painter are the canvas size, and the painter must return
    /// that size times TextureScale. Entries that name no scale are painted at double size, such as
    /// the tree's 160 x 200 as 320 x 400; the ground and the hill, at scale 1, are painted as
    /// listed.
    /// </summary>
    public static IEnumerable<ArtEntry> Entries()
    {
        yield return new ArtEntry("map_ground", ArtFamily.Generic, 552, 156, Ground, TextureScale: 1f, Mipmaps: false);
        yield return new ArtEntry("map_hill", ArtFamily.Generic, 400, 180, Hill, TextureScale: 1f);
        yield return new ArtEntry("map_tree", ArtFamily.Generic, 160, 200, Tree);
        yield return new ArtEntry("map_cactus", ArtFamily.Generic, 160, 200, Cactus);
        yield return new ArtEntry("map_road_stone", ArtFamily.Generic, 34, 26, RoadStone);
        yield return new ArtEntry("map_level_locked", ArtFamily.Button, 124, 124, () => LevelButton(0x9AA3AE, 0x5C6570, locked: true));
        yield return new ArtEntry("map_chest_grey", ArtFamily.Icon, 150, 130, () => Chest(0x9AA0A8, 0x6B7078, 0xC9CDD2, open: false, grey: true));
        for (int i = 0; i < Maps; i++)
        {
            // These variables are declared inside the loop, so each round has its own set and the
            // delegates can capture them without a copy. The index i is used only in the names,
            // which are built at once.
            var (top, bottom, trim) = ButtonColours[i];
            // For map 1 this row is read but not used; it keeps the later rows aligned with their
            // maps.
            var (felt, edge) = Felts[i];
            yield return new ArtEntry("map_level_open_" + (i + 1), ArtFamily.Button, 124, 124, () => LevelButton(top, bottom, locked: false));
            // The wood is the same brown for every map; only the trim colour tells the chests
            // apart.
            yield return new ArtEntry("map_chest_closed_" + (i + 1), ArtFamily.Icon, 150, 130, () => Chest(0xB8793A, 0x7A4A1C, trim, open: false, grey: false));
            yield return new ArtEntry("map_chest_open_" + (i + 1), ArtFamily.Icon, 150, 130, () => Chest(0xB8793A, 0x7A4A1C, trim, open: true, grey: false));
            if (i > 0)
                yield return new ArtEntry("table_" + (i + 1), ArtFamily.Table, 2208, 1242,
                    () => TableArt.Table(1104, 621, Rgba.Hex(felt), Rgba.Hex(edge)), TextureScale: 0.5f, Mipmaps: false);
        }
        yield return new ArtEntry("map_arrow_left", ArtFamily.Button, 140, 140, () => Arrow(left: true));
        yield return new ArtEntry("map_arrow_right", ArtFamily.Button, 140, 140, () => Arrow(left: false));
        yield return new ArtEntry("map_avatar", ArtFamily.Icon, 110, 130, Avatar);
        yield return new ArtEntry("map_counter_badge", ArtFamily.Icon, 170, 150, CounterBadge);
        yield return new ArtEntry("map_goal_plate", ArtFamily.Panel, 900, 250, GoalPlate, 40);
        yield return new ArtEntry("map_booster_slot", ArtFamily.Icon, 140, 140, BoosterSlot);
        yield return new ArtEntry("map_broken_heart", ArtFamily.Icon, 150, 140, BrokenHeart);
    }

    /// <summary>Light ground: brighter at the top, soft patches of grass or sand, a darker foot.</summary>
    public static ArtImage Ground()
    {
        const int W = 552, H = 156;
        var img = new ArtImage(W, H);
        img.PaintEach((x, y) =>
        {
            float t = y / H;
            // The darkening grows with the square of the depth, so the upper half stays almost
            // even: halfway down it takes off 0.14 x 0.25 = 0.035, at the foot the full 0.14.
            float v = 1.0f - 0.14f * t * t;
            // A product of two sines, so it stays between -1 and 1 and shifts the shade by at most
            // 0.035. The inner sine moves the pattern sideways from row to row, which bends the
            // patches out of a regular grid.
            float patch = MathF.Sin(x * 0.031f + MathF.Sin(y * 0.07f) * 2f) * MathF.Sin(y * 0.09f + x * 0.011f);
            v += patch * 0.035f;
            // Equal red, green and blue keep the picture neutral, so a tint alone decides its hue.
            return new Rgba(v, v, v, 1);
        });
        return img;
    }

    /// <summary>A rounded hill, light on top, for tinting.</summary>
    public static ArtImage Hill()
    {
        const int W = 400, H = 180;
        var img = new ArtImage(W, H);
        // The ellipse's centre is at y = 171 and its half height is 153, so its top is at 18 while
        // its lower half runs far past the canvas. Only the dome is visible.
        var hill = new Shape().AddEllipse(W / 2f, H * 0.95f, W * 0.48f, H * 0.85f);
        // The foot fades away so a hill sinks into the ground instead of ending on a straight edge.
        img.Fill(hill, Paint.Linear(new Vector2(0, 10), new Vector2(0, H), (0f, new Rgba(1, 1, 1)), (0.55f, new Rgba(0.9f, 0.9f, 0.9f)), (1f, new Rgba(0.85f, 0.85f, 0.85f, 0))));
        // Atop paints only onto what is already covered, so the highlight adds no coverage of its
        // own. The tree, the cactus-free hill and the buttons below rely on the same mode for
        // their gloss.
        img.Fill(new Shape().AddEllipse(W * 0.38f, H * 0.42f, W * 0.16f, H * 0.12f), Rgba.White.WithAlpha(0.25f), blend: Blend.Atop);
        return img;
    }

    /// <summary>A round tree: three puffs of canopy over a short trunk and a soft ground shadow.</summary>
    public static ArtImage Tree()
    {
        const int W = 320, H = 400;
        var img = new ArtImage(W, H);
        img.Fill(new Shape().AddEllipse(W / 2f, H - 24, 96, 20), Rgba.Black.WithAlpha(0.18f));
        // The trunk starts at y = 250, just where the middle puff ends (140 + 110), and the side
        // puffs cover its rounded corners. The canopy is painted afterwards for that reason; a
        // lower trunk would open a gap.
        img.Fill(new Shape().AddRoundedRect(W / 2f - 22, H - 150, 44, 130, 14), new Rgba(0.55f, 0.45f, 0.4f));
        var canopy = new Shape().AddCircle(W / 2f, 140, 110).AddCircle(W / 2f - 70, 210, 80).AddCircle(W / 2f + 70, 210, 80);
        img.Shadow(canopy, new Vector2(0, 10), 10, Rgba.Black.WithAlpha(0.2f));
        // One gradient over all three puffs, centred up and to the left, so they read as a single
        // lit crown and not as separate balls.
        img.Fill(canopy, Paint.Radial(new Vector2(W / 2f - 40, 100), 260, (0f, new Rgba(1, 1, 1)), (1f, new Rgba(0.62f, 0.62f, 0.62f))));
        img.Fill(new Shape().AddEllipse(W / 2f - 40, 96, 36, 22), Rgba.White.WithAlpha(0.35f), blend: Blend.Atop);
        return img;
    }

    /// <summary>A cactus with two arms, for the desert.</summary>
    public static ArtImage Cactus()
    {
        const int W = 320, H = 400;
        var img = new ArtImage(W, H);
        img.Fill(new Shape().AddEllipse(W / 2f, H - 24, 90, 18), Rgba.Black.WithAlpha(0.18f));
        // The trunk spans x = 120 to 200. Each arm is an upright piece plus a crossbar reaching
        // into the trunk, the left one to x = 150 and the right one from x = 170, so no seam
        // shows. Being one shape, they also share one gradient.
        var body = new Shape().AddRoundedRect(W / 2f - 40, 70, 80, H - 100, 40)
            .AddRoundedRect(W / 2f - 120, 150, 50, 130, 25).AddRoundedRect(W / 2f - 120, 250, 110, 44, 22)
            .AddRoundedRect(W / 2f + 70, 110, 50, 120, 25).AddRoundedRect(W / 2f + 10, 200, 110, 44, 22);
        img.Fill(body, Paint.Linear(new Vector2(90, 0), new Vector2(240, 0), (0f, new Rgba(1, 1, 1)), (1f, new Rgba(0.66f, 0.66f, 0.66f))));
        // Three faint ribs at x = 142, 160 and 178, evenly spaced about the trunk's middle.
        for (int i = 0; i < 3; i++)
            img.Fill(new Shape().AddLine(new Vector2(W / 2f - 18 + i * 18, 100), new Vector2(W / 2f - 18 + i * 18, H - 50), 4), Rgba.Black.WithAlpha(0.12f));
        return img;
    }

    /// <summary>
    /// Paints a road stone in near-white greys, which lets a map's tint colour it. The gradient
    /// runs from y = 6 to 46, exactly the ellipse's height.
    /// </summary>
    public static ArtImage RoadStone()
    {
        const int W = 68, H = 52;
        var img = new ArtImage(W, H);
        var stone = new Shape().AddEllipse(W / 2f, H / 2f, 30, 20);
        img.Shadow(stone, new Vector2(0, 3), 3, Rgba.Black.WithAlpha(0.25f));
        img.Fill(stone, Paint.Vertical(6, H - 6, new Rgba(1, 1, 1), new Rgba(0.84f, 0.84f, 0.84f)));
        return img;
    }

    /// <summary>A round glossy level button with a pale rim; a locked one is grey with a small padlock below the number.</summary>
    public static ArtImage LevelButton(uint top, uint bottom, bool locked)
    {
        const int S = 248;
        var img = new ArtImage(S, S);
        var c = new Vector2(S / 2f, S / 2f);
        var disc = new Shape().AddCircle(c.X, c.Y - 4, 108);
        img.Shadow(disc, new Vector2(0, 10), 10, Rgba.Black.WithAlpha(0.35f));
        // The dark disc lies 8 pixels lower than the pale one of the same radius painted next, so
        // a crescent of it stays visible underneath and gives the button its thickness.
        img.Fill(new Shape().AddCircle(c.X, c.Y + 4, 112), Rgba.Hex(bottom).Shade(-0.35f));
        img.Fill(new Shape().AddCircle(c.X, c.Y - 4, 112), Paint.Vertical(c.Y - 116, c.Y + 108, Rgba.White, Rgba.Hex(0xD9DEE6)));
        // A radius of 94 inside the pale disc's 112 leaves a rim of 18. The face's gradient
        // follows its own extent, from 98 above the centre to 90 below.
        var face = new Shape().AddCircle(c.X, c.Y - 4, 94);
        img.Fill(face, Paint.Vertical(c.Y - 98, c.Y + 90, Rgba.Hex(top), Rgba.Hex(bottom)));
        img.InnerShadow(face, 12, Rgba.Hex(bottom).Shade(-0.3f).WithAlpha(0.5f), new Vector2(0, -4));
        img.Fill(new Shape().AddEllipse(c.X, c.Y - 52, 62, 30), Paint.Vertical(c.Y - 82, c.Y - 22, Rgba.White.WithAlpha(0.55f), Rgba.White.WithAlpha(0.05f)), blend: Blend.Atop);
        if (locked)
        {
            // The shackle is a full ring; the padlock's body is painted over its lower part, which
            // leaves the arch standing out above.
            var shackle = new Shape().AddRing(c.X, c.Y + 56, 20, 13);
            img.Fill(shackle, Rgba.Hex(0x4A525C).WithAlpha(0.8f));
            img.Fill(new Shape().AddRoundedRect(c.X - 26, c.Y + 58, 52, 36, 8), Rgba.Hex(0x4A525C).WithAlpha(0.85f));
        }
        return img;
    }

    /// <summary>A wooden chest with metal trim; open, its lid is raised and gold shines inside.</summary>
    public static ArtImage Chest(uint wood, uint dark, uint trim, bool open, bool grey)
    {
        const int W = 300, H = 260;
        var img = new ArtImage(W, H);
        var woodC = Rgba.Hex(wood);
        var darkC = Rgba.Hex(dark);
        var trimC = Rgba.Hex(trim);
        img.Fill(new Shape().AddEllipse(W / 2f, H - 18, 120, 16), Rgba.Black.WithAlpha(0.25f));
        // The body spans y = 120 to 240 whether the chest is open or closed; the lid, the bands
        // and the lock plate are all placed against these two edges.
        var body = new Shape().AddRoundedRect(36, 120, W - 72, 120, 16);
        img.Shadow(body, new Vector2(0, 6), 6, Rgba.Black.WithAlpha(0.3f));
        img.Fill(body, Paint.Vertical(120, 240, woodC, darkC));
        if (open)
        {
            // Painted after the body and reaching from y = 96 to 136, so it cuts 16 pixels into
            // the body's top and looks like the opening.
            var inside = new Shape().AddRoundedRect(48, 96, W - 96, 40, 10);
            img.Fill(inside, Rgba.Hex(0x3A2008));
            // Seven coins from x = 70 to 232. They are 27 apart but 32 wide, so neighbours
            // overlap, and every second one sits 8 higher to break up the row.
            for (int i = 0; i < 7; i++)
                img.Fill(new Shape().AddCircle(70 + i * 27, 108 - (i % 2) * 8, 16), Paint.Vertical(90, 126, Rgba.Hex(0xFFF2A0), Rgba.Hex(0xE8A319)));
            var lid = new Shape().AddRoundedRect(40, 20, W - 80, 64, 18);
            img.Fill(lid, Paint.Vertical(20, 84, woodC.Shade(0.1f), darkC));
            img.Fill(new Shape().AddRect(40, 70, W - 80, 12), trimC);
            // The glow comes after the coins and the lid so that it lightens both; Atop keeps it
            // from spilling into the empty area around them.
            img.Fill(new Shape().AddCircle(W / 2f, 60, 60), Rgba.Hex(0xFFF6B0).WithAlpha(0.35f), blend: Blend.Atop);
        }
        else
        {
            // The closed lid ends at y = 140, 20 below the body's top edge, and is 6 wider on each
            // side, so it hides the joint and overhangs it.
            var lid = new Shape().AddRoundedRect(30, 56, W - 60, 84, 30);
            img.Fill(lid, Paint.Vertical(56, 140, woodC.Shade(0.12f), woodC.Shade(-0.15f)));
            img.Fill(new Shape().AddRect(30, 124, W - 60, 14), trimC.Shade(-0.1f));
        }
        // Bands and the lock plate.
        img.Fill(new Shape().AddRect(70, open ? 120 : 56, 22, open ? 120 : 184), trimC);
        img.Fill(new Shape().AddRect(W - 92, open ? 120 : 56, 22, open ? 120 : 184), trimC);
        img.Fill(new Shape().AddRoundedRect(W / 2f - 22, 120, 44, 50, 8), trimC.Shade(0.15f));
        img.Fill(new Shape().AddCircle(W / 2f, 140, 7), darkC.Shade(-0.4f));
        // Runs last, so the veil also lightens the bands, the lock and the part of the lid lying
        // within the body's outline; the lid above y = 120 keeps its tone.
        if (grey) img.Fill(body, Rgba.White.WithAlpha(0.12f), blend: Blend.Atop);
        return img;
    }

    /// <summary>A round orange paging arrow.</summary>
    public static ArtImage Arrow(bool left)
    {
        const int S = 280;
        var img = new ArtImage(S, S);
        var disc = new Shape().AddCircle(S / 2f, S / 2f, 120);
        img.Shadow(disc, new Vector2(0, 8), 10, Rgba.Black.WithAlpha(0.35f));
        // Four pixels wider than the orange disc, which is painted over it, leaving a thin white
        // rim.
        img.Fill(new Shape().AddCircle(S / 2f, S / 2f, 124), Rgba.White);
        img.Fill(disc, Paint.Vertical(20, 260, Rgba.Hex(0xFFC14D), Rgba.Hex(0xE8731A)));
        // Mirrors the arrow about the vertical centre line by flipping the sign of each x offset:
        // the tip is at 140 + 62 = 202 for right and at 78 for left.
        float d = left ? -1 : 1;
        var head = new Shape().AddPolygon(new[]
        {
            new Vector2(S / 2f + d * 62, S / 2f), new Vector2(S / 2f - d * 20, S / 2f - 66), new Vector2(S / 2f - d * 20, S / 2f - 26),
            new Vector2(S / 2f - d * 66, S / 2f - 26), new Vector2(S / 2f - d * 66, S / 2f + 26), new Vector2(S / 2f - d * 20, S / 2f + 26),
            new Vector2(S / 2f - d * 20, S / 2f + 66),
        });
        // Flipping x also reverses the direction in which the points run round the outline.
        // Reversing each contour restores it, so both arrows have the same winding. The reversed
        // points go into new lists, and the first shape's contours stay as they were.
        if (left) head = new Shape(head.Contours.Select(c => Enumerable.Reverse(c).ToList()));
        img.Shadow(head, new Vector2(0, 4), 4, Rgba.Black.WithAlpha(0.3f));
        img.Fill(head, Rgba.White);
        img.Fill(new Shape().AddEllipse(S / 2f, S / 2f - 70, 80, 32), Rgba.White.WithAlpha(0.3f), blend: Blend.Atop);
        return img;
    }

    /// <summary>The avatar: a map pin in the game's red with a white heart.</summary>
    public static ArtImage Avatar()
    {
        const int W = 220, H = 260;
        var img = new ArtImage(W, H);
        img.Fill(new Shape().AddEllipse(W / 2f, H - 14, 40, 10), Rgba.Black.WithAlpha(0.3f));
        // The triangle's base lies inside the circle: at y = 150 the circle is about 67 wide on
        // either side of the middle, the base only 60. That joins head and point without a notch.
        var pin = new Shape().AddCircle(W / 2f, 96, 86)
            .AddPolygon(new[] { new Vector2(W / 2f - 60, 150), new Vector2(W / 2f + 60, 150), new Vector2(W / 2f, H - 16) });
        img.Shadow(pin, new Vector2(0, 6), 8, Rgba.Black.WithAlpha(0.35f));
        img.Fill(pin, Paint.Vertical(10, H, Rgba.Hex(0xFF6B5E), Rgba.Hex(0xC21F2C)));
        img.Fill(new Shape().AddCircle(W / 2f, 96, 58), Rgba.White);
        img.Fill(SuitShapes.Suit(Suit.Kupa, W / 2f, 100, 74), Rgba.Hex(0xE8243A));
        img.Fill(new Shape().AddEllipse(W / 2f - 36, 46, 26, 14), Rgba.White.WithAlpha(0.45f), blend: Blend.Atop);
        return img;
    }

    /// <summary>The avatar hanging below a button: the same pin turned over, its point up at the button.</summary>
    public static ArtImage AvatarHanging()
    {
        const int W = 220, H = 260;
        var img = new ArtImage(W, H);
        // The measurements of Avatar with each y taken from H, so the point moves from y = 244 to
        // 16. A change to one pin's shape has to be repeated in the other.
        var pin = new Shape().AddCircle(W / 2f, H - 96, 86)
            .AddPolygon(new[] { new Vector2(W / 2f - 60, H - 150), new Vector2(W / 2f + 60, H - 150), new Vector2(W / 2f, 16) });
        img.Shadow(pin, new Vector2(0, 6), 8, Rgba.Black.WithAlpha(0.35f));
        // The two colours are swapped compared with Avatar, so the round head keeps the lighter
        // end of the gradient although it is now at the bottom.
        img.Fill(pin, Paint.Vertical(10, H, Rgba.Hex(0xC21F2C), Rgba.Hex(0xFF6B5E)));
        img.Fill(new Shape().AddCircle(W / 2f, H - 96, 58), Rgba.White);
        // The heart is not flipped: it stays upright and 4 below the disc's centre, just as in
        // Avatar. The highlight likewise stays 50 above that centre.
        img.Fill(SuitShapes.Suit(Suit.Kupa, W / 2f, H - 92, 74), Rgba.Hex(0xE8243A));
        img.Fill(new Shape().AddEllipse(W / 2f - 36, H - 146, 26, 14), Rgba.White.WithAlpha(0.45f), blend: Blend.Atop);
        return img;
    }

    /// <summary>The counter's badge: a gold star ribbon behind the next level's number.</summary>
    public static ArtImage CounterBadge()
    {
        const int W = 340, H = 300;
        var img = new ArtImage(W, H);
        var star = new Shape().AddStar(W / 2f, H / 2f + 10, 150, 92);
        img.Shadow(star, new Vector2(0, 8), 10, Rgba.Black.WithAlpha(0.35f));
        // A slightly larger star in dark gold, painted between the shadow and the bright star, so
        // that it shows only as an outline.
        img.Fill(new Shape().AddStar(W / 2f, H / 2f + 10, 160, 100), Rgba.Hex(0xB8730E));
        img.Fill(star, Paint.Vertical(10, H, Rgba.Hex(0xFFF0A0), Rgba.Hex(0xF2A91E)));
        img.Fill(new Shape().AddCircle(W / 2f, H / 2f + 14, 78), Paint.Vertical(80, 240, Rgba.Hex(0xFFFBE0), Rgba.Hex(0xFFD873)));
        return img;
    }

    /// <summary>A soft inset plate for the level panel's goals.</summary>
    public static ArtImage GoalPlate()
    {
        const int W = 1800, H = 500;
        var img = new ArtImage(W, H);
        var plate = new Shape().AddRoundedRect(4, 4, W - 8, H - 8, 70);
        // Dark enough for the goal icons' white counts to read on it.
        img.Fill(plate, Paint.Vertical(0, H, Rgba.Hex(0xA27A47), Rgba.Hex(0x8C6536)));
        // The shadow falls inside the plate and is shifted down by 8, which makes the upper edge
        // look as if it stood above a sunken surface.
        img.InnerShadow(plate, 24, Rgba.Hex(0x4E3418).WithAlpha(0.6f), new Vector2(0, 8));
        return img;
    }

    /// <summary>
    /// Paints a round recess. It has an inner shadow and no drop shadow, so it reads as a hollow,
    /// and the ring spans radii 116 to 124, covering the disc's edge at 120 from both sides.
    /// </summary>
    public static ArtImage BoosterSlot()
    {
        const int S = 280;
        var img = new ArtImage(S, S);
        var disc = new Shape().AddCircle(S / 2f, S / 2f, 120);
        img.Fill(disc, Paint.Vertical(20, 260, Rgba.Hex(0xD9C29A), Rgba.Hex(0xB89A68)));
        img.InnerShadow(disc, 18, Rgba.Hex(0x7A5A2C).WithAlpha(0.55f), new Vector2(0, 6));
        img.Fill(new Shape().AddRing(S / 2f, S / 2f, 124, 116), Rgba.Hex(0x8A6634));
        return img;
    }

    /// <summary>A heart cracked in two: the level was lost.</summary>
    public static ArtImage BrokenHeart()
    {
        const int W = 300, H = 280;
        var img = new ArtImage(W, H);
        var heart = SuitShapes.Suit(Suit.Kupa, W / 2f, H / 2f + 6, 230);
        img.Shadow(heart, new Vector2(0, 6), 8, Rgba.Black.WithAlpha(0.3f));
        img.Fill(heart, Paint.Radial(new Vector2(110, 90), 220, (0f, Rgba.Hex(0xFF8A8A)), (0.6f, Rgba.Hex(0xE8243A)), (1f, Rgba.Hex(0xA5101F))));
        // A zigzag stroke 10 wide, swinging to either side of the middle line on its way from y =
        // 56 to 250.
        var crack = new Shape().AddPolyline(new[]
        {
            new Vector2(W / 2f, 56), new Vector2(W / 2f - 18, 110), new Vector2(W / 2f + 16, 150), new Vector2(W / 2f - 12, 200), new Vector2(W / 2f, 250),
        }, 10);
        // The heart stays one shape; the split is only this pale stroke on top. Atop limits it to
        // pixels already painted, so its ends do not stick out over the empty canvas.
        img.Fill(crack, Rgba.Hex(0xFFF3E8), blend: Blend.Atop);
        return img;
    }
}
