/*
 * Tests the decisions that spare work per frame: whether to draw at all, how long to sleep, which
 * items are hidden, and which pictures to load. RedrawGateTests steps a real scene without a
 * window, builds its draw list and asks the gate, in the order Frames.Next sets. FramePacerTests
 * runs on a simulated clock, so its timings do not depend on the machine. CanvasCoverTests and
 * CoveredPictureTests build draw lists by hand, where a later item lies over an earlier one. The
 * gate and the texture bank both leave out what is under an opaque cover.
 */
using System.Diagnostics;
using System.Numerics;
using Pellmora.Desktop.Art;
using Pellmora.Desktop.Host;
using Pellmora.Desktop.Rendering;
using Pellmora.Engine;

namespace Pellmora.Desktop.Tests;

/// <summary>Whether a frame is drawn: the host's decision, played frame by frame on a headless scene.</summary>
[Collection(nameof(SpriteLibraryOwners))]
public sealed class RedrawGateTests
{
    private sealed class Frames
    {
        public readonly Scene Scene = new();
        public readonly RedrawGate Gate = new();
        public readonly SpriteRenderer Card;
        private readonly DrawList _list = new();

        public Frames()
        {
            // The sprite goes into a static library, which is why the class belongs to the
            // SpriteLibraryOwners collection: classes in it do not run side by side.
            SpriteLibrary.Register(new Sprite("redraw-card", 160, 224));
            var go = new GameObject("card");
            Card = go.AddComponent<SpriteRenderer>();
            Card.Sprite = SpriteLibrary.Get("redraw-card");
        }

        /// <summary>Steps one frame as the host does; true when the host would draw it.</summary>
        public bool Next(FrameEvents events = default)
        {
            Scene.Step();
            // The same list object is filled again for every frame, so the gate has to notice
            // changes by content; the reference tells it nothing.
            DrawListBuilder.Build(Scene, _list);
            // Requests to start a sound count as an event, other kinds do not. The test with a
            // click expects "D..", so a request may show up in one frame only.
            bool sound = Scene.Sound.TakeRequests().Exists(r => r.Kind is SoundRequestKind.Play or SoundRequestKind.PlayOneShot);
            return Gate.ShouldDraw(_list, events with { SoundStarted = events.SoundStarted || sound });
        }

        /// <summary>Which of the next <paramref name="n"/> frames are drawn, as a string of 'D' (drawn) and '.' (left as it was).</summary>
        public string Run(int n)
        {
            var s = new char[n];
            for (int i = 0; i < n; i++) s[i] = Next() ? 'D' : '.';
            return new string(s);
        }
    }

    [Fact]
    public void An_idle_scene_is_drawn_once_and_then_not_again()
    {
        var f = new Frames();
        // The first frame has nothing to be compared with and is drawn; the other nine equal it.
        Assert.Equal("D.........", f.Run(10));
        Assert.Equal((1, 9), (f.Gate.Drawn, f.Gate.Skipped));
    }

    [Fact]
    public void A_running_tween_draws_every_frame_until_it_ends()
    {
        var f = new Frames();
        f.Run(3);
        f.Card.Transform.DOMove(new Vector3(2, 0, 0), 0.1f); // six frames at 60 a second
        string frames = f.Run(12);
        // Pins the first six frames and the last four of twelve, leaving frames 7 and 8 open to
        // how the tween's final step is rounded.
        Assert.StartsWith("DDDDDD", frames);
        Assert.EndsWith("....", frames);
    }

    [Fact]
    public void A_colour_change_or_a_removed_item_is_drawn_once()
    {
        var f = new Frames();
        // Uses up the first drawn frame, so that a later 'D' can only come from the change made
        // below.
        f.Run(2);
        f.Card.Color = new Color(1, 0, 0, 1);
        Assert.Equal("D..", f.Run(3));
        // Disabling the renderer takes its item out of the list, so a shorter list has to count as
        // a change too.
        f.Card.Enabled = false;
        Assert.Equal("D..", f.Run(3));
    }

    [Fact]
    public void A_sound_that_starts_draws_the_frame()
    {
        var f = new Frames();
        f.Run(2);
        var source = f.Card.GameObject.AddComponent<AudioSource>();
        source.Clip = AudioClips.Register("redraw-click", 0.2f);
        source.Play();
        Assert.Equal("D..", f.Run(3));
    }

    [Theory]
    [InlineData(false, true, false)] // the mouse button went down or up
    [InlineData(false, false, true)] // the window was resized, shown again or raised
    [InlineData(true, false, false)] // a sound started
    public void A_press_a_window_change_or_a_sound_draws_an_otherwise_unchanged_frame(bool sound, bool press, bool window)
    {
        var f = new Frames();
        f.Run(3);
        Assert.True(f.Next(new FrameEvents(sound, press, window)));
        // An event belongs to its own frame: without a new one, the unchanged scene is left alone
        // again.
        Assert.False(f.Next());
    }

    [Fact]
    public void After_invalidating_the_next_frame_is_drawn_whatever_it_holds()
    {
        var f = new Frames();
        f.Run(3);
        f.Gate.Invalidate();
        // Nothing in the scene has changed, so the one 'D' comes from Invalidate, and its effect
        // ends with that frame.
        Assert.Equal("D..", f.Run(3));
    }

    [Fact]
    public void A_changed_background_is_drawn()
    {
        var gate = new RedrawGate();
        var list = new DrawList();
        Assert.True(gate.ShouldDraw(list, default));
        Assert.False(gate.ShouldDraw(list, default));
        // The list holds no items at all, so the background is the sole difference the gate can
        // find.
        list.Background = new Color(0, 0, 0, 1);
        Assert.True(gate.ShouldDraw(list, default));
    }

    [Fact]
    public void A_change_under_an_opaque_cover_is_not_drawn_and_one_above_it_is()
    {
        // Item 1 stands for a cover of the whole canvas: what lies under it cannot show.
        var gate = new RedrawGate(_ => 1);
        static DrawItem Label(string text) => new() { Kind = DrawKind.Text, Text = text, Color = new Color(1, 1, 1, 1) };
        var list = new DrawList();
        list.Items.AddRange(new[] { Label("00:01:29"), new DrawItem { Kind = DrawKind.Sprite, Color = new Color(0, 0, 0, 1) }, Label("Accept") });
        Assert.True(gate.ShouldDraw(list, default));
        list.Items[0] = Label("00:01:28");
        // The changed clock text has index 0, below the first visible index 1, so it is ignored;
        // the label at index 2 is above the cover and counts.
        Assert.False(gate.ShouldDraw(list, default));
        list.Items[2] = Label("Kabul et");
        Assert.True(gate.ShouldDraw(list, default));
    }
}

public sealed class FramePacerTests
{
    private const long Hz = 1_000_000; // a microsecond clock

    /// <summary>Runs frames of <paramref name="workMicros"/> each, sleeping what the pacer says (sleeps overshoot by <paramref name="overshootMicros"/>); the frame starts.</summary>
    private static List<long> Run(int frames, Func<int, long> workMicros, long overshootMicros = 0)
    {
        // One frame is a sixtieth of a second, about 16,667 ticks of this clock.
        var pacer = new FramePacer(Hz, 1 / 60.0);
        var starts = new List<long>();
        long now = 0;
        for (int i = 0; i < frames; i++)
        {
            starts.Add(now);
            long start = now;
            now += workMicros(i);
            int ms = pacer.SleepMilliseconds(start, now);
            // A whole frame is 16.67 ms, so rounding up gives 17 at most, and a late frame must
            // give 0, never a negative sleep.
            Assert.InRange(ms, 0, 17);
            // The overshoot is added just when there is a sleep, since a frame that does not sleep
            // cannot wake late.
            if (ms > 0) now += ms * 1000L + overshootMicros;
        }
        return starts;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3000, 0)]
    [InlineData(3000, 150)]  // sleeps that wake a little late
    [InlineData(16000, 80)]  // frames that take almost all of their time
    public void Frames_come_sixty_a_second_on_average_each_close_to_its_time(long work, long overshoot)
    {
        var starts = Run(601, _ => work, overshoot);
        // 601 starts enclose 600 frames, which at sixty a second take 10 seconds. Sleeps are whole
        // milliseconds: with 3 ms of work and no overshoot, frames of 16 ms alone would give 9.6 s
        // and frames of 17 ms alone 10.2 s, so the pacer has to mix them and carry the remainder
        // along.
        double seconds = (starts[^1] - starts[0]) / (double)Hz;
        Assert.InRange(seconds, 9.98, 10.03);
        for (int i = 1; i < starts.Count; i++)
            Assert.InRange(starts[i] - starts[i - 1], 15_000, 18_500);
    }

    [Fact]
    public void A_frame_far_behind_time_does_not_set_off_a_burst_of_catch_up_frames()
    {
        // Frame 10 takes half a second; the frames after it keep their usual spacing.
        var starts = Run(30, i => i == 10 ? 500_000 : 2000);
        // The slow frame is the gap that ends at start 11. The gap after it is left unchecked, and
        // from start 13 on the spacing must be normal, with no short frames to make up the lost
        // half second.
        for (int i = 13; i < starts.Count; i++)
            Assert.InRange(starts[i] - starts[i - 1], 15_000, 18_500);
    }

    [Fact]
    public void A_pacer_needs_a_running_clock_and_a_frame_length() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new FramePacer(Stopwatch.Frequency, 0));
}

public sealed class CanvasCoverTests
{
    private static readonly Color Opaque = new(0, 0, 0, 1);

    /// <summary>A sprite over the whole canvas (or as <paramref name="change"/> makes it).</summary>
    private static DrawItem Cover(string? name = null, Func<DrawItem, DrawItem>? change = null)
    {
        // An item is the parallelogram spanned by its two axes from its origin; these axes make it
        // exactly the canvas.
        var item = new DrawItem
        {
            Kind = DrawKind.Sprite, Name = name, Color = Opaque, Origin = Vector2.Zero,
            AxisX = new Vector2(DrawList.CanvasWidth, 0), AxisY = new Vector2(0, DrawList.CanvasHeight),
        };
        return change is null ? item : change(item);
    }

    private static DrawItem Card(string name) => new()
    {
        Kind = DrawKind.Sprite, Name = name, Color = Opaque, Origin = new Vector2(100, 100), AxisX = new Vector2(160, 0), AxisY = new Vector2(0, 224),
    };

    private static int FirstVisible(params DrawItem[] items)
    {
        var list = new DrawList();
        list.Items.AddRange(items);
        // The predicate tells which named pictures are opaque; here "table" is the one that is.
        return CanvasCover.FirstVisible(list, name => name == "table");
    }

    /// <summary>
    /// Each row gives a description, the item placed at index 2 and the expected first visible
    /// index. A true cover gives 2, its own index, since it must still be drawn. The rows expecting
    /// 0 each spoil one property of a cover, so everything below stays visible; the filled one is
    /// refused even at an amount of 1.
    /// </summary>
    public static TheoryData<string, DrawItem, int> Tops => new()
    {
        { "a plain colour over the whole canvas", Cover(), 2 },
        { "an opaque picture over the whole canvas", Cover("table"), 2 },
        { "a picture with transparent pixels", Cover("panel"), 0 },
        { "a colour that lets the canvas through", Cover(change: i => i with { Color = new Color(0, 0, 0, 0.5f) }), 0 },
        { "a cover clipped to a rectangle", Cover(change: i => i with { Clip = new CanvasRect(0, 0, 2208, 1242) }), 0 },
        { "a cover short of the right edge", Cover(change: i => i with { AxisX = new Vector2(DrawList.CanvasWidth - 2, 0) }), 0 },
        { "a turned cover", Cover(change: i => i with { AxisX = new Vector2(DrawList.CanvasWidth, 3) }), 0 },
        { "a nine-sliced cover", Cover(change: i => i with { SliceBorder = 40 }), 0 },
        { "a cover being filled", Cover(change: i => i with { Fill = FillMethod.Horizontal, FillAmount = 1 }), 0 },
    };

    [Theory]
    [MemberData(nameof(Tops))]
    public void Only_an_unclipped_unturned_opaque_item_over_the_whole_canvas_hides_what_lies_under_it(string what, DrawItem top, int first)
    {
        // Passing the description as the message names the failing row.
        Assert.True(FirstVisible(Card("cardBG"), Card("cardBG"), top, Card("button_green")) == first, what);
    }

    [Fact]
    public void The_last_cover_counts_and_the_first_item_needs_none()
    {
        // Covers stand at 0, 2 and 3, and the topmost of them decides. A lone cover and an empty
        // list both give 0, so the result can serve as a start index without a special case.
        Assert.Equal(3, FirstVisible(Cover("table"), Card("cardBG"), Cover(), Cover("table"), Card("panel")));
        Assert.Equal(0, FirstVisible(Cover()));
        Assert.Equal(0, FirstVisible());
    }
}

/// <summary>Which pictures a frame loads: what lies under an opaque cover waits until it can show.</summary>
public sealed class CoveredPictureTests
{
    private static readonly ArtCatalog Catalog = new(new ArtText(null));

    private static DrawItem Sprite(string? name, float x, float y, float w, float h) => new()
    {
        Kind = DrawKind.Sprite, Name = name, Color = new Color(1, 1, 1, 1), Origin = new Vector2(x, y), AxisX = new Vector2(w, 0), AxisY = new Vector2(0, h),
    };

    [Fact]
    public void Pictures_under_a_cover_are_loaded_only_once_the_cover_is_gone()
    {
        // The bank is disposed at the end of the test, and the null cache argument gives it no
        // cache folder to lean on.
        using var bank = new TextureBank(Catalog, new ArtSource(new ArtCache(null), "code-1", 1));
        var table = Sprite("table", 0, 0, DrawList.CanvasWidth, DrawList.CanvasHeight);
        var coin = Sprite("icon_coin", 100, 100, 96, 96);
        var cover = Sprite(null, 0, 0, DrawList.CanvasWidth, DrawList.CanvasHeight);
        var button = Sprite("button_green", 900, 700, 320, 120);
        var list = new DrawList();
        // The cover at index 2 hides the table and the coin. It has no name, so it brings no
        // picture of its own into the counts.
        list.Items.AddRange(new[] { table, coin, cover, button });
        Assert.Equal(5, bank.Load(list)); // the renderer's four helpers and the button
        Assert.Equal(0, bank.Load(list)); // the button is held already; the table and the coin stay under the cover
        list.Items.Remove(cover);
        // The table now becomes the lowest visible item and the coin lies above it, so both are
        // loaded; the button is still held and is not counted again.
        Assert.Equal(2, bank.Load(list));
    }
}
