/*
 * Checks the parts that decide what is drawn and where the pointer lands, by comparing plain
 * values, with no window or graphics device in these tests. Sprite pieces are judged in quad
 * fractions from 0 to 1 with y running down, through the shared helpers Build, Area and Near.
 * Letterbox, effect and frame cost checks call their target directly with numbers worked out by
 * hand. Pointer checks feed one tracker frame by frame, so the order of the Update calls matters,
 * and the X11 check drains a static queue before using it.
 */
using System.Numerics;
using Pellmora.Desktop.Art;
using Pellmora.Desktop.Host;
using Pellmora.Desktop.Rendering;
using Pellmora.Engine;

namespace Pellmora.Desktop.Tests;

public sealed class SpriteGeometryTests
{
    /// <summary>
    /// The defaults mean no fill, so a test names just what it varies. The border is given twice:
    /// `border` in shown pixels, `bu` and `bv` as fractions of the texture's width and height.
    /// </summary>
    private static List<GeoQuad> Build(float w, float h, float border, float bu, float bv, FillMethod fill = FillMethod.None, float amount = 1, int origin = 0)
    {
        var list = new List<GeoQuad>();
        SpriteGeometry.Build(list, w, h, border, bu, bv, fill, amount, origin);
        return list;
    }

    /// <summary>The area a set of pieces covers, in quad fractions (triangles counted once).</summary>
    private static float Area(List<GeoQuad> quads) => quads.Sum(q =>
        MathF.Abs(Cross(q.A.P, q.B.P, q.C.P)) / 2 + MathF.Abs(Cross(q.A.P, q.C.P, q.D.P)) / 2);

    /// <summary>
    /// Twice the signed area of triangle abc, which is why Area takes the absolute value and halves
    /// it. For (0,0), (1,0), (1,1) it gives 1, so half the unit quad. A piece whose C and D
    /// coincide adds 0 for its second triangle.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>
    /// Allows for float rounding by distance. A NaN coordinate makes the comparison false, so it
    /// fails the test rather than slipping through.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, FormattableString.Invariant($"expected {expected}, got {actual}"));

    [Fact]
    public void A_plain_sprite_is_one_quad_over_the_whole_texture()
    {
        // A zero border and no fill leave nothing to cut. A is the top left corner and C the one
        // opposite, so these two fix the whole rectangle.
        var q = Assert.Single(Build(160, 224, 0, 0, 0));
        Assert.Equal((Vector2.Zero, Vector2.Zero), (q.A.P, q.A.Uv));
        Assert.Equal((Vector2.One, Vector2.One), (q.C.P, q.C.Uv));
    }

    [Fact]
    public void A_sliced_sprite_keeps_its_corners_at_the_border_size()
    {
        // A 640 x 240 button with an 80-pixel border, shown 1000 x 120 with a 40-pixel border.
        var quads = Build(1000, 120, 40, 80f / 640, 80f / 240);
        Assert.Equal(9, quads.Count);
        var corner = quads[0];
        // Positions follow the shown size: 40 / 1000 = 0.04 across and 40 / 120 = 1/3 down.
        Near(new Vector2(0.04f, 1 / 3f), corner.C.P);
        // Texture coordinates follow the picture instead: 80 / 640 = 0.125 and 80 / 240 = 1/3.
        // Mixing the two scales would stretch the corners.
        Near(new Vector2(0.125f, 1 / 3f), corner.C.Uv);
        // Index 4 is the centre of the 3 x 3 pieces. Its far corner lies one border short of the
        // far edge: 1 - 0.04 = 0.96 shown, 1 - 0.125 = 0.875 in the texture.
        var middle = quads[4];
        Near(new Vector2(0.96f, 2 / 3f), middle.C.P);
        Near(new Vector2(0.875f, 2 / 3f), middle.C.Uv);
        // A gap between pieces would bring the sum below 1 and an overlap would push it above.
        Assert.Equal(1f, Area(quads), 4);
    }

    [Fact]
    public void A_sliced_sprite_smaller_than_two_borders_shrinks_them()
    {
        var quads = Build(60, 120, 40, 0.125f, 0.25f);
        // The border takes half the width each side: the middle column vanishes.
        Assert.Equal(6, quads.Count);
        // Two borders of 40 need 80 pixels but the sprite has 60, so each becomes 30, which is 0.5
        // of the width. The height of 120 still has room for 80, so three rows remain beside the
        // two columns.
        Assert.Equal(0.5f, quads[0].C.P.X, 4);
        // The texture border shrinks in the same ratio, to 0.09375, so the corner is cropped and
        // not squeezed.
        Assert.Equal(0.125f * 30 / 40, quads[0].C.Uv.X, 4);
        Assert.Equal(1f, Area(quads), 4);
    }

    /// <summary>
    /// Origin 0 keeps the left part or the bottom part, origin 1 the right or the top. With an
    /// amount of 0.3 a vertical fill from the bottom runs from 0.7 to 1, since y grows downward.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0.3f, 0f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.7f, 1f, 0f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0f, 1f, 0.7f, 1f)]
    [InlineData(FillMethod.Vertical, 1, 0f, 1f, 0f, 0.3f)]
    public void A_linear_fill_crops_the_quad_and_its_texture_alike(FillMethod fill, int origin, float s0, float s1, float t0, float t1)
    {
        var q = Assert.Single(Build(400, 48, 0, 0, 0, fill, 0.3f, origin));
        Near(new Vector2(s0, t0), q.A.P);
        Near(new Vector2(s1, t1), q.C.P);
        // Without a border, position and texture coordinate are equal at each corner. If they
        // differed, the picture would be squeezed into the filled part instead of cropped.
        Near(q.A.P, q.A.Uv);
        Near(q.C.P, q.C.Uv);
    }

    [Fact]
    public void A_filled_sliced_bar_crops_through_its_pieces()
    {
        // A 400 x 48 bar with a 24-pixel border: two rows (the border is half its height), and the
        // fill cuts the middle column at half the bar.
        var quads = Build(400, 48, 24, 0.06f, 0.25f, FillMethod.Horizontal, 0.5f);
        // The left column ends at 24 / 400 = 0.06 and the middle one is cut at 0.5.
        Assert.Equal(0.5f, quads.Max(q => q.C.P.X), 4);
        Assert.Equal(0.5f, Area(quads), 4);
        // Two rows of two columns: the left border and the cut middle. The right border lies
        // wholly past the cut and must give no piece, not an empty one.
        Assert.Equal(4, quads.Count);
    }

    /// <summary>
    /// An eighth of a turn from the middle of the top edge reaches the corner, a triangle of 0.5 x
    /// 0.5 / 2 = 0.125. Share of turn and share of area agree like this at multiples of an eighth;
    /// 0.999 agrees to the three places checked, and must still come out as a fan.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0)]
    [InlineData(0.25f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(0.75f, 3)]
    [InlineData(0.999f, 0)]
    public void A_radial_fill_is_a_fan_covering_its_share_of_the_quad(float amount, int origin)
    {
        var quads = Build(84, 84, 0, 0, 0, FillMethod.Radial360, amount, origin);
        Assert.Equal(amount, Area(quads), 3);
        // Each piece starts at the centre of the quad, which is what makes the pieces a fan.
        Assert.All(quads, q => Near(new Vector2(0.5f, 0.5f), q.A.P));
        Assert.All(quads, q => Near(q.B.P, q.B.Uv));
    }

    [Fact]
    public void A_radial_fill_from_the_top_turns_clockwise()
    {
        var quads = Build(84, 84, 0, 0, 0, FillMethod.Radial360, 0.25f, 0);
        // From twelve o'clock to three o'clock: everything is in the upper right quarter.
        Assert.All(quads, q => Assert.True(q.B.P.X >= 0.5f - 1e-4f && q.B.P.Y <= 0.5f + 1e-4f && q.C.P.X >= 0.5f - 1e-4f && q.C.P.Y <= 0.5f + 1e-4f));
    }

    /// <summary>
    /// Zero, negative and NaN amounts give an empty list. NaN needs its own case because every
    /// ordered comparison with it is false.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0f)]
    [InlineData(FillMethod.Radial360, -1f)]
    [InlineData(FillMethod.Vertical, float.NaN)]
    public void An_empty_fill_draws_nothing(FillMethod fill, float amount) => Assert.Empty(Build(100, 100, 0, 0, 0, fill, amount));

    /// <summary>
    /// An amount above 1 counts as full: 3 must cover the quad once, so the area stays 1.
    /// </summary>
    [Fact]
    public void A_full_fill_draws_the_whole_quad() =>
        Assert.Equal(1f, Area(Build(100, 100, 0, 0, 0, FillMethod.Radial360, 3f)), 4);
}

public sealed class LetterboxTests
{
    /// <summary>
    /// The canvas is 2208 x 1242 and the smaller of the two ratios sets the scale. At 1000 x 1000
    /// the width decides: the canvas becomes 562.5 tall, leaving bars of 218.75 above and below. At
    /// 3000 x 1242 the height decides, and (3000 - 2208) / 2 = 396 is left on each side.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280 / 2208f, 0, 0)]
    [InlineData(2208, 1242, 1f, 0, 0)]
    [InlineData(1000, 1000, 1000 / 2208f, 0, (1000 - 1242 * (1000 / 2208f)) / 2)]
    [InlineData(3000, 1242, 1f, 396, 0)]
    public void The_canvas_fits_the_window_with_bars_on_the_spare_sides(float w, float h, float scale, float ox, float oy)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.OffsetX, 2);
        Assert.Equal(oy, box.OffsetY, 2);
    }

    [Fact]
    public void Window_points_map_back_to_canvas_points()
    {
        // A square window has both a scale other than 1 and an offset, so the round trip fails if
        // either is left out or applied in the wrong order.
        var box = Letterbox.Fit(1000, 1000);
        var canvas = new Vector2(1863, 956);
        var window = box.ToWindow(canvas);
        var back = box.ToCanvas(window);
        Assert.True(Vector2.Distance(canvas, back) < 1e-3f);
        // The top bar lies above the canvas.
        Assert.True(box.ToCanvas(new Vector2(500, 10)).Y < 0);
    }

    /// <summary>
    /// 1366 x 768 gives 768 x 0.75 = 576 in height and 1024 in width. On 1024 x 768 the width is
    /// the limit: 768 wide, and 432 tall to keep 16 to 9. A monitor size of 0 x 0 gets the usual
    /// 1280 x 720.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(3840, 2160, 1280, 720)]
    [InlineData(1366, 768, 1024, 576)]
    [InlineData(1024, 768, 768, 432)]
    [InlineData(0, 0, 1280, 720)]
    public void The_window_opens_at_1280_by_720_or_three_quarters_of_a_smaller_monitor(int mw, int mh, int w, int h)
    {
        Assert.Equal((w, h), Letterbox.StartSize(mw, mh));
    }
}

public sealed class PointerTrackerTests
{
    [Fact]
    public void A_press_and_release_within_one_frame_arrive_as_down_then_up()
    {
        var t = new PointerTracker();
        // Sets the known position first, so the next update at the same point yields button events
        // without a Move.
        t.Update(new Vector2(10, 10), false, false);
        var e = t.Update(new Vector2(10, 10), pressed: true, released: true);
        Assert.Equal(new[] { PointerEventKind.Down, PointerEventKind.Up }, e.Select(x => x.Kind));
    }

    [Fact]
    public void Moves_are_sent_only_when_the_pointer_moved_and_come_before_presses()
    {
        var t = new PointerTracker();
        // The first position seen has nothing to be compared with, so it is not reported as a
        // move.
        Assert.Empty(t.Update(new Vector2(5, 5), false, false));
        Assert.Empty(t.Update(new Vector2(5, 5), false, false));
        var e = t.Update(new Vector2(8, 5), pressed: true, released: false);
        Assert.Equal(new[] { PointerEventKind.Move, PointerEventKind.Down }, e.Select(x => x.Kind));
        // The press carries the new position too, so a listener never sees a Down at the place the
        // pointer has left.
        Assert.All(e, x => Assert.Equal(new Vector2(8, 5), x.Position));
    }

    [Fact]
    public void Every_press_and_release_of_a_frame_arrives_in_order_each_where_it_happened()
    {
        // Two quick clicks inside one frame, the second elsewhere, and the pointer resting at a third place.
        var t = new PointerTracker();
        t.Update(new Vector2(0, 0), Array.Empty<ButtonEdge>());
        var e = t.Update(new Vector2(50, 50), new[]
        {
            new ButtonEdge(true, new Vector2(10, 10)), new ButtonEdge(false, new Vector2(10, 10)),
            new ButtonEdge(true, new Vector2(30, 10)), new ButtonEdge(false, new Vector2(30, 10)),
        });
        // A Move goes before an edge only if the place changed, so the releases have none. The
        // last Move brings the pointer from the second click to where it rests at the end of the
        // frame.
        Assert.Equal(new[]
        {
            (PointerEventKind.Move, new Vector2(10, 10)), (PointerEventKind.Down, new Vector2(10, 10)), (PointerEventKind.Up, new Vector2(10, 10)),
            (PointerEventKind.Move, new Vector2(30, 10)), (PointerEventKind.Down, new Vector2(30, 10)), (PointerEventKind.Up, new Vector2(30, 10)),
            (PointerEventKind.Move, new Vector2(50, 50)),
        }, e.Select(x => (x.Kind, x.Position)));
    }

    [Fact]
    public void The_window_systems_button_events_are_read_left_button_only_and_in_order()
    {
        // Builds a raw event with just the four fields the reader needs, the rest zero. The
        // offsets and size come from X11ButtonEvents, so the test follows its layout, and
        // BitConverter writes in the machine's own byte order.
        static byte[] Event(int type, uint button, int x, int y)
        {
            var bytes = new byte[X11ButtonEvents.ButtonEventSize];
            var (typeAt, xAt, yAt, buttonAt) = X11ButtonEvents.Offsets;
            BitConverter.TryWriteBytes(bytes.AsSpan(typeAt), type);
            BitConverter.TryWriteBytes(bytes.AsSpan(xAt), x);
            BitConverter.TryWriteBytes(bytes.AsSpan(yAt), y);
            BitConverter.TryWriteBytes(bytes.AsSpan(buttonAt), button);
            return bytes;
        }
        // The noted events are held statically, so anything left from before is emptied out first.
        X11ButtonEvents.Take();
        X11ButtonEvents.Note(Event(4, 1, 12, 34));   // press
        X11ButtonEvents.Note(Event(4, 3, 1, 1));     // the right button: not ours
        X11ButtonEvents.Note(Event(6, 1, 5, 5));     // a motion event: not ours
        X11ButtonEvents.Note(Event(5, 1, 13, 35));   // release, within the same frame

        // True marks the press and false the release, each with its own position. Taking also
        // empties the queue, so a click is not delivered again next frame.
        Assert.Equal(new[] { (true, new Vector2(12, 34)), (false, new Vector2(13, 35)) }, X11ButtonEvents.Take());
        Assert.Empty(X11ButtonEvents.Take());
    }

    [Fact]
    public void A_release_without_a_press_is_dropped()
    {
        var t = new PointerTracker();
        // An Up makes sense just after a Down, so a lone release yields no event.
        Assert.Empty(t.Update(new Vector2(1, 1), pressed: false, released: true));
        // With a NaN coordinate there is no usable place, so even the press is dropped.
        Assert.Empty(t.Update(new Vector2(float.NaN, 1), pressed: true, released: false));
    }
}

public sealed class EffectPainterTests
{
    /// <summary>
    /// The order in which keywords are tried matters: "shockwave" contains "wave" yet must be a
    /// Ring, and the three names with "cleaner" in them come out as three different styles. Check
    /// new keywords against these rows. An unknown, empty or null name gives Generic.
    /// </summary>
    [Theory]
    [InlineData("cardBurst", EffectStyle.Burst)]
    [InlineData("Explosion", EffectStyle.Burst)]
    [InlineData("goldSparkle", EffectStyle.Sparkle)]
    [InlineData("shockwave", EffectStyle.Ring)]
    [InlineData("win_confetti", EffectStyle.Confetti)]
    [InlineData("dust_puff", EffectStyle.Smoke)]
    [InlineData("hintGlow", EffectStyle.Glow)]
    [InlineData("cleanerStreak", EffectStyle.Streak)]
    [InlineData("refreshWave", EffectStyle.Wave)]
    [InlineData("fieldCleanerBlast", EffectStyle.Blast)]
    [InlineData("horizontalCleaner", EffectStyle.Burst)]
    [InlineData("animation_7", EffectStyle.Generic)]
    [InlineData("", EffectStyle.Generic)]
    [InlineData(null, EffectStyle.Generic)]
    public void The_style_comes_from_keywords_in_the_clip_name(string? name, EffectStyle style) =>
        Assert.Equal(style, EffectPainter.StyleOf(name));

    /// <summary>
    /// Progress is time over duration held within 0 to 1, so 3 / 2 gives 1 and -1 / 2 gives 0. With
    /// a duration of 0 the fraction of the time is used, 2.25 giving 0.25. NaN gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 0.25f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(-1f, 2f, 0f)]
    [InlineData(2.25f, 0f, 0.25f)]
    [InlineData(float.NaN, 1f, 0f)]
    public void Progress_runs_from_0_to_1_over_the_clip_and_loops_without_a_length(float time, float duration, float expected) =>
        Assert.Equal(expected, EffectPainter.Progress(time, duration), 4);

    [Theory]
    [InlineData("burst")]
    [InlineData("sparkle")]
    [InlineData("ring")]
    [InlineData("confetti")]
    [InlineData("smoke")]
    [InlineData("glow")]
    [InlineData("cleanerStreak")]
    [InlineData("refreshWave")]
    [InlineData("fieldCleanerBlast")]
    [InlineData("whatever")]
    public void Every_style_paints_something_mid_way_the_same_way_each_time(string name)
    {
        // Two lists filled by equal calls must match, so any scatter has to come from the
        // arguments and not from a running random source; otherwise particles would jump from
        // frame to frame.
        var a = new List<Particle>();
        var b = new List<Particle>();
        EffectPainter.Particles(a, name, 0.4f, Rgba.White);
        EffectPainter.Particles(b, name, 0.4f, Rgba.White);
        Assert.NotEmpty(a);
        // A list of invisible particles would not be enough: at least one needs a visible alpha
        // and a real size.
        Assert.Contains(a, p => p.Color.A > 0.05f && p.Size > 0);
        Assert.Equal(a, b);
    }

    [Fact]
    public void A_cleaners_streak_is_brightest_at_its_head_on_the_right_and_fades_along_its_tail()
    {
        var ps = new List<Particle>();
        EffectPainter.Particles(ps, "cleanerStreak", 0.5f, Rgba.White);
        var bright = ps.Where(p => p.Color.A > 0.8f).ToList();
        Assert.All(bright, p => Assert.True(p.Center.X > 0.6f));
        var tail = ps.Where(p => p.Center.X < 0.4f).ToList();
        // Assert.All passes on an empty list, so the tail must first be shown to exist.
        Assert.NotEmpty(tail);
        Assert.All(tail, p => Assert.True(p.Color.A < 0.8f));
    }

    [Fact]
    public void The_refresh_wave_runs_the_whole_height_of_its_box()
    {
        var ps = new List<Particle>();
        EffectPainter.Particles(ps, "refreshWave", 0.3f, Rgba.White);
        // Centres are fractions of the effect's box, so a spread from below 0.1 to above 0.9 spans
        // nearly its full height.
        Assert.True(ps.Min(p => p.Center.Y) < 0.1f);
        Assert.True(ps.Max(p => p.Center.Y) > 0.9f);
    }

    [Fact]
    public void A_burst_flies_outward_and_fades()
    {
        var early = new List<Particle>();
        var late = new List<Particle>();
        EffectPainter.Particles(early, "burst", 0.1f, Rgba.White);
        EffectPainter.Particles(late, "burst", 0.9f, Rgba.White);
        // Mean distance from the middle of the box, so the burst is judged as a whole and not by
        // one stray particle.
        static float Spread(List<Particle> ps) => ps.Average(p => Vector2.Distance(p.Center, new Vector2(0.5f, 0.5f)));
        Assert.True(Spread(late) > Spread(early));
        Assert.True(late.Max(p => p.Color.A) < early.Max(p => p.Color.A));
    }
}

public sealed class FrameStatsTests
{
    [Fact]
    public void The_summary_gives_the_mean_cost_per_frame_in_milliseconds()
    {
        var s = new FrameStats();
        // Stopwatch ticks in a millisecond, which differs between machines. The three arguments of
        // Add are engine, draw and whole frame, so the means are (1 + 1) / 2, (3 + 1) / 2 and (4 +
        // 2) / 2.
        long ms = System.Diagnostics.Stopwatch.Frequency / 1000;
        s.Add(ms, 3 * ms, 4 * ms);
        s.Add(ms, ms, 2 * ms);
        Assert.Equal("frames: 2, mean frame cost: 3.00 ms (engine 1.00 ms, draw 2.00 ms)", s.Summary());
    }

    /// <summary>
    /// A floating-point division of 0 by 0 would print NaN, so the empty case has to give zeros.
    /// </summary>
    [Fact]
    public void No_frames_give_zero_not_a_division_error() =>
        Assert.Equal("frames: 0, mean frame cost: 0.00 ms (engine 0.00 ms, draw 0.00 ms)", new FrameStats().Summary());
}
