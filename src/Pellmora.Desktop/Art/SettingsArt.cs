/*
 * Paints the switch, check box, support and file picker icons and lists them by name. The Switches
 * table drives the eight switch pictures in both Names and Entries; the remaining icons are
 * written out in each, so a new one has to be added in both places. Every painter returns a new
 * image and keeps nothing between calls. Canvases are twice the shown size: 256 pixels for 128,
 * 160 for 80 and 112 for 56. Button colours come from UiArt.ButtonColors, which keeps these icons
 * in step with that palette.
 */
using System.Numerics;

namespace Pellmora.Desktop.Art;

/// <summary>
/// The settings and support pictures: the sound and music switches (a round button with a speaker or a
/// note, green when on and grey with a red slash when off; the pause panel's pair is the same picture
/// in blue), the notification box and its check mark, the support notice's sent and not-sent icons,
/// and the file picker's folder and file rows.
/// </summary>
public static class SettingsArt
{
    public const float SwitchSize = 128, CheckSize = 80, RowIconSize = 56;

    /// <summary>The eight switch pictures by name, and what each shows.</summary>
    public static readonly IReadOnlyList<(string Name, bool Music, bool On, bool Pause)> Switches = new[]
    {
        ("settingsPanelSoundOpen", false, true, false), ("settingsPanelSoundClose", false, false, false),
        ("settingsPanelMusicOpen", true, true, false), ("settingsPanelMusicClose", true, false, false),
        ("inGameSettingsPanelSoundOpen", false, true, true), ("inGameSettingsPanelSoundClose", false, false, true),
        ("inGameSettingsPanelMusicOpen", true, true, true), ("inGameSettingsPanelMusicClose", true, false, true),
    };

    public static IEnumerable<string> Names()
    {
        foreach (var s in Switches) yield return s.Name;
        yield return "settings_checkBox";
        yield return "settings_checkMark";
        yield return "support_sent";
        yield return "support_notSent";
        yield return "picker_folder";
        yield return "picker_file";
    }

    public static IEnumerable<ArtEntry> Entries()
    {
        foreach (var (name, music, on, pause) in Switches)
        {
            // These locals belong to one turn of the loop, so each painter keeps its own flags
            // even when it runs after the loop has moved on.
            bool m = music, o = on, p = pause;
            yield return new ArtEntry(name, ArtFamily.Icon, SwitchSize, SwitchSize, () => Switch(m, o, p));
        }
        yield return new ArtEntry("settings_checkBox", ArtFamily.Icon, CheckSize, CheckSize, CheckBox);
        yield return new ArtEntry("settings_checkMark", ArtFamily.Icon, CheckSize, CheckSize, CheckMark);
        yield return new ArtEntry("support_sent", ArtFamily.Icon, SwitchSize, SwitchSize, () => Badge(sent: true));
        yield return new ArtEntry("support_notSent", ArtFamily.Icon, SwitchSize, SwitchSize, () => Badge(sent: false));
        yield return new ArtEntry("picker_folder", ArtFamily.Icon, RowIconSize, RowIconSize, Folder);
        yield return new ArtEntry("picker_file", ArtFamily.Icon, RowIconSize, RowIconSize, File);
    }

    private const int S = 256;

    /// <summary>A round switch: the symbol in white on green (on) or grey with a red slash (off).</summary>
    public static ArtImage Switch(bool music, bool on, bool pause)
    {
        var img = new ArtImage(S, S);
        var c = new Vector2(S / 2f, S / 2f);
        var disc = new Shape().AddCircle(c.X, c.Y, 112);
        img.Shadow(disc, new Vector2(0, 7), 10, Rgba.Black.WithAlpha(0.35f));
        // The white circle is 8 pixels wider than the coloured disc painted over it, and that
        // difference is the rim.
        img.Fill(new Shape().AddCircle(c.X, c.Y, 120), Rgba.White);
        // Pause matters only for a switch that is on. An off switch is grey in either panel, so
        // the two off pictures of the same symbol come out identical.
        var (top, bottom, _) = UiArt.ButtonColors(on ? (pause ? "blue" : "green") : "grey");
        img.Fill(disc, Paint.Vertical(c.Y - 112, c.Y + 112, top, bottom));
        img.Fill(new Shape().AddEllipse(c.X, c.Y - 56, 80, 40), Rgba.White.WithAlpha(0.28f), blend: Blend.Atop);
        // The speaker loses its sound waves when off, while the note keeps its shape and relies on
        // the grey disc and the slash.
        var symbol = music ? Note(c.X, c.Y) : Speaker(c.X, c.Y, on);
        img.Shadow(symbol, new Vector2(0, 4), 5, Rgba.Black.WithAlpha(0.3f));
        img.Fill(symbol, on ? Rgba.White : Rgba.Hex(0xF4F6F8));
        if (!on)
        {
            var slash = new Shape().AddLine(new Vector2(c.X - 70, c.Y - 70), new Vector2(c.X + 70, c.Y + 70), 22);
            // The white line is 34 wide under a red one of 22, leaving a white edge of 6 pixels on
            // each side that parts the slash from the symbol. It has to be painted before the red
            // line.
            img.Fill(new Shape().AddLine(new Vector2(c.X - 70, c.Y - 70), new Vector2(c.X + 70, c.Y + 70), 34), Rgba.White);
            img.Fill(slash, Rgba.Hex(0xD3322B));
        }
        return img;
    }

    private static Shape Speaker(float cx, float cy, bool waves)
    {
        // Going around the outline: the narrow box at the back is 48 high, and the cone opens from
        // it to a height of 116 at the front.
        var s = new Shape().AddPolygon(new[]
        {
            new Vector2(cx - 62, cy - 24), new Vector2(cx - 30, cy - 24), new Vector2(cx + 6, cy - 58),
            new Vector2(cx + 6, cy + 58), new Vector2(cx - 30, cy + 24), new Vector2(cx - 62, cy + 24),
        });
        if (waves)
        {
            // With a width of 12 the waves cover radii 30 to 42 and 58 to 70, so a gap of 16 stays
            // between them. The outer one ends 78 pixels right of the centre, inside the disc's
            // 112.
            s.Add(ArcBand(cx + 8, cy, 36, 12));
            s.Add(ArcBand(cx + 8, cy, 64, 12));
        }
        return s;
    }

    /// <summary>A sound wave: the right-hand part of a ring.</summary>
    private static Shape ArcBand(float cx, float cy, float r, float w)
    {
        var pts = new List<Vector2>();
        // Half the opening angle in radians, so the wave spans about 52 degrees above and below
        // the horizontal.
        const float a = 0.9f;
        for (int i = 0; i <= 16; i++)
        {
            float t = -a + 2 * a * i / 16f;
            pts.Add(new Vector2(cx + (r + w / 2) * MathF.Cos(t), cy + (r + w / 2) * MathF.Sin(t)));
        }
        // The inner edge is walked backwards, so the 34 points form one band. In the same
        // direction as the outer edge, the outline would cross itself.
        for (int i = 16; i >= 0; i--)
        {
            float t = -a + 2 * a * i / 16f;
            pts.Add(new Vector2(cx + (r - w / 2) * MathF.Cos(t), cy + (r - w / 2) * MathF.Sin(t)));
        }
        return new Shape().AddPolygon(pts);
    }

    /// <summary>Two beamed eighth notes.</summary>
    private static Shape Note(float cx, float cy)
    {
        var s = new Shape();
        // Each note head is tilted about its own centre, so it turns in place and still meets its
        // stem.
        s.Add(new Shape().AddEllipse(cx - 40, cy + 44, 24, 18).Transformed(Matrix3x2.CreateRotation(-0.4f, new Vector2(cx - 40, cy + 44))));
        s.Add(new Shape().AddEllipse(cx + 36, cy + 30, 24, 18).Transformed(Matrix3x2.CreateRotation(-0.4f, new Vector2(cx + 36, cy + 30))));
        s.Add(new Shape().AddRect(cx - 24, cy - 50, 12, 96));
        // The right stem and the right head both sit 14 pixels higher than the left ones, so the
        // two stems are equally long.
        s.Add(new Shape().AddRect(cx + 52, cy - 64, 12, 96));
        // The beam runs from the left edge of the left stem to the right edge of the right stem.
        // Its ends follow the stem tops, which gives it the same 14-pixel rise.
        s.Add(new Shape().AddPolygon(new[] { new Vector2(cx - 24, cy - 50), new Vector2(cx + 64, cy - 64), new Vector2(cx + 64, cy - 40), new Vector2(cx - 24, cy - 26) }));
        return s;
    }

    public static ArtImage CheckBox()
    {
        var img = new ArtImage(160, 160);
        var box = new Shape().AddRoundedRect(10, 10, 140, 140, 28);
        img.Shadow(box, new Vector2(0, 4), 6, Rgba.Black.WithAlpha(0.3f));
        img.Fill(box, Rgba.Hex(0x8A5F2C));
        // The inner face is inset by 10 pixels on every side, and the brown left around it is the
        // border. Its corner radius is smaller as well, 20 against 28, to follow the outer corner.
        img.Fill(new Shape().AddRoundedRect(20, 20, 120, 120, 20), Paint.Vertical(20, 140, Rgba.Hex(0xFFFBF2), Rgba.Hex(0xEAD8B5)));
        return img;
    }

    public static ArtImage CheckMark()
    {
        var img = new ArtImage(160, 160);
        // Drawn on the same 160-pixel canvas as CheckBox, with its points inside that box's face
        // from 20 to 140. Laid over the box at the same size, the tick therefore lands in place.
        // Moving either one means checking the other.
        var tick = new Shape().AddPolyline(new[] { new Vector2(34, 84), new Vector2(66, 118), new Vector2(130, 36) }, 24);
        img.Shadow(tick, new Vector2(0, 3), 4, Rgba.Black.WithAlpha(0.3f));
        img.Fill(tick, Paint.Vertical(36, 118, Rgba.Hex(0x7BE35E), Rgba.Hex(0x1C6E1A)));
        return img;
    }

    /// <summary>The support notice's icon: a green disc with a tick (sent) or a red one with a cross (not sent).</summary>
    public static ArtImage Badge(bool sent)
    {
        var img = new ArtImage(S, S);
        var c = new Vector2(S / 2f, S / 2f);
        var disc = new Shape().AddCircle(c.X, c.Y, 108);
        img.Shadow(disc, new Vector2(0, 7), 10, Rgba.Black.WithAlpha(0.35f));
        img.Fill(new Shape().AddCircle(c.X, c.Y, 116), Rgba.White);
        var (top, bottom, _) = UiArt.ButtonColors(sent ? "green" : "red");
        img.Fill(disc, Paint.Vertical(c.Y - 108, c.Y + 108, top, bottom));
        img.Fill(new Shape().AddEllipse(c.X, c.Y - 54, 76, 38), Rgba.White.WithAlpha(0.28f), blend: Blend.Atop);
        // Tick and cross are both plain shapes, so the shadow and the white fill below serve
        // either one.
        var mark = sent
            ? new Shape().AddPolyline(new[] { new Vector2(c.X - 56, c.Y + 2), new Vector2(c.X - 14, c.Y + 44), new Vector2(c.X + 60, c.Y - 44) }, 28)
            : Arrows.Cross(c.X, c.Y, 100, 30);
        img.Shadow(mark, new Vector2(0, 4), 5, Rgba.Black.WithAlpha(0.3f));
        img.Fill(mark, Rgba.White);
        return img;
    }

    public static ArtImage Folder()
    {
        var img = new ArtImage(112, 112);
        // The tab is painted first. The body starts 10 pixels lower and covers the rest of it, so
        // only a strip shows above.
        img.Fill(new Shape().AddRoundedRect(8, 22, 44, 24, 6), Rgba.Hex(0xD99A1E));
        var body = new Shape().AddRoundedRect(8, 32, 96, 68, 10);
        img.Shadow(body, new Vector2(0, 3), 4, Rgba.Black.WithAlpha(0.3f));
        img.Fill(body, Paint.Vertical(32, 100, Rgba.Hex(0xFFD65C), Rgba.Hex(0xE8A92A)));
        return img;
    }

    /// <summary>
    /// Inside this class the bare name File means this method, so code added here that needs the
    /// System.IO class has to write its full name.
    /// </summary>
    public static ArtImage File()
    {
        var img = new ArtImage(112, 112);
        // The top right corner is cut off from (70, 8) to (92, 30). The grey triangle painted next
        // uses the same two points, so it fits the cut as a folded corner.
        var page = new Shape().AddPolygon(new[] { new Vector2(22, 8), new Vector2(70, 8), new Vector2(92, 30), new Vector2(92, 104), new Vector2(22, 104) });
        img.Shadow(page, new Vector2(0, 3), 4, Rgba.Black.WithAlpha(0.3f));
        img.Fill(page, Rgba.White);
        img.Fill(new Shape().AddPolygon(new[] { new Vector2(70, 8), new Vector2(92, 30), new Vector2(70, 30) }), Rgba.Hex(0xC7D0DA));
        // Four lines of text, 14 pixels apart, from y = 44 to the last one's end at 92. The page
        // ends at 104, so a fifth line would run past its bottom edge.
        for (int i = 0; i < 4; i++) img.Fill(new Shape().AddRoundedRect(32, 44 + i * 14, 50, 6, 3), Rgba.Hex(0x6A8CB0));
        return img;
    }
}
