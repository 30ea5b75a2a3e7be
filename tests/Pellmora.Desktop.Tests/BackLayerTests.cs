/*
 * Checks the plan that decides, frame by frame, how many leading draw items come back from a
 * snapshot and how many to keep in a new one. A BackLayerPlan remembers the frame before, so the
 * tests feed it frames in order and read the LayerStep each gives: the first number is the count
 * put back, the second the count to keep, or -1 to keep nothing new. Further tests measure how
 * much of the canvas items cover, which decides whether a snapshot pays. The last class checks
 * that card shadows come out the same when drawing resumes partway through the list.
 */
using System.Numerics;
using Pellmora.Desktop.Host;
using Pellmora.Desktop.Rendering;
using Pellmora.Engine;

namespace Pellmora.Desktop.Tests;

/// <summary>When the back of a frame is put back from a snapshot of the window instead of drawn.</summary>
public sealed class BackLayerPlanTests
{
    private static readonly Color White = new(1, 1, 1, 1);
    /// <summary>
    /// Stands for the window state a snapshot depends on; a frame planned with a different key
    /// cannot use what was kept under this one.
    /// </summary>
    private static readonly LayerKey Window = new(Letterbox.Fit(1280, 720), new Color(0.05f, 0.22f, 0.16f, 1f), 1280, 720);

    private static DrawItem Table() => new()
    {
        Kind = DrawKind.Sprite, Name = "table", Color = White, Origin = Vector2.Zero,
        AxisX = new Vector2(DrawList.CanvasWidth, 0), AxisY = new Vector2(0, DrawList.CanvasHeight),
    };

    private static DrawItem Card(float x, float y = 300, string name = "cardBG") => new()
    {
        Kind = DrawKind.Sprite, Name = name, Color = White, Origin = new Vector2(x, y), AxisX = new Vector2(160, 0), AxisY = new Vector2(0, 224),
    };

    /// <summary>The table, <paramref name="still"/> cards lying in a row, then one card at <paramref name="flying"/>.</summary>
    private static DrawItem[] Board(int still, float flying)
    {
        // List order is drawing order, and the plan compares from the front. Board(5, x) has seven
        // items: the table at 0, still cards at 1 to 5 and the flying card at 6, so two such
        // boards with different x share exactly six leading items.
        var items = new List<DrawItem> { Table() };
        for (int i = 0; i < still; i++) items.Add(Card(100 + 170 * i));
        items.Add(Card(flying, 900));
        return items.ToArray();
    }

    /// <summary>
    /// ToList makes the frames go through the plan here and in order. Select alone is lazy, and
    /// callers that ignore the result would leave the plan untouched.
    /// </summary>
    private static List<LayerStep> Play(BackLayerPlan plan, params DrawItem[][] frames) =>
        frames.Select(f => plan.Plan(f, 0, Window)).ToList();

    [Fact]
    public void A_card_flying_over_still_cards_puts_the_still_ones_back_from_the_second_frame_on()
    {
        var plan = new BackLayerPlan();
        var steps = Play(plan, Board(5, 100), Board(5, 140), Board(5, 180), Board(5, 220));
        // The first frame has nothing to share; the second shares the table and the five still
        // cards with it and keeps them; the next ones put those six back and draw the flying card.
        Assert.Equal(new[] { LayerStep.None, new LayerStep(0, 6), new LayerStep(6, -1), new LayerStep(6, -1) }, steps);
        Assert.Equal(6, plan.Held);
    }

    /// <summary>
    /// Each frame follows three boards that left six items kept. A change at index i leaves i
    /// leading items in common, so moving item 3 gives (0, 3): nothing is put back, and the three
    /// before it are kept. A changed table leaves nothing in common, and a changed key rules out
    /// sharing even though the items are the same.
    /// </summary>
    public static TheoryData<string, DrawItem[], LayerKey, LayerStep> Breaks => new()
    {
        { "a still card moves: what lies before it is kept anew", Board(5, 260).Select((it, i) => i == 3 ? it with { Origin = it.Origin + new Vector2(1, 0) } : it).ToArray(), Window, new LayerStep(0, 3) },
        { "a card fades", Board(5, 260).Select((it, i) => i == 5 ? it with { Color = new Color(1, 1, 1, 0.9f) } : it).ToArray(), Window, new LayerStep(0, 5) },
        { "the table itself changes", Board(5, 260).Select((it, i) => i == 0 ? it with { Name = "table_night" } : it).ToArray(), Window, LayerStep.None },
        { "the list is shorter than what is kept", Board(5, 260).Take(4).ToArray(), Window, new LayerStep(0, 4) },
        { "the window was resized", Board(5, 260), Window with { View = Letterbox.Fit(1600, 900), Width = 1600, Height = 900 }, LayerStep.None },
        { "the canvas background changed", Board(5, 260), Window with { Background = new Color(0, 0, 0, 1) }, LayerStep.None },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_change_among_the_kept_items_or_to_the_window_draws_the_frame_in_full(string what, DrawItem[] frame, LayerKey key, LayerStep expected)
    {
        // Three frames are needed: one to compare with, one to take the snapshot and one to use
        // it.
        var plan = new BackLayerPlan();
        Play(plan, Board(5, 100), Board(5, 140), Board(5, 180));
        Assert.True(plan.Plan(frame, 0, key) == expected, $"{what}: {plan.Plan(frame, 0, key)}");
    }

    [Fact]
    public void The_snapshot_is_taken_again_further_on_once_enough_more_items_lie_still()
    {
        var plan = new BackLayerPlan();
        // Six items are kept; then the flying card comes to rest and others fly behind it.
        Play(plan, Board(5, 100), Board(5, 140), Board(5, 180));
        // Nine items: the table and five still cards already kept, then three more at indexes 6 to
        // 8. The first plan of this list still shares just six with the frame before it.
        var landed = Board(5, 180).SkipLast(1).Append(Card(2000, 900, "kupa_A")).Append(Card(2000, 900, "maca_3")).Append(Card(1800, 600)).ToArray();
        var more = landed.Append(Card(1000, 1000)).Append(Card(1200, 1000)).ToArray();
        Assert.Equal(new LayerStep(6, -1), plan.Plan(landed, 0, Window));
        // Three more still items than kept: not yet worth a new snapshot.
        Assert.Equal(new LayerStep(6, -1), plan.Plan(landed.Append(Card(10, 10)).ToArray(), 0, Window));
        // Item 9 differs from the frame before, so nine items are shared, again three more than
        // are kept.
        Assert.Equal(new LayerStep(6, -1), plan.Plan(more, 0, Window));
        // Now item 9 stays and only the last differs, so ten items are shared, four more than the
        // six kept. The step does both jobs: it puts the six back, and takes a new snapshot once
        // the ten are drawn.
        var further = more.Take(more.Length - 1).Append(Card(1300, 1000)).ToArray();
        Assert.Equal(new LayerStep(6, BackLayerPlan.GrowBy + 6), plan.Plan(further, 0, Window));
        Assert.Equal(BackLayerPlan.GrowBy + 6, plan.Held);
        Assert.Equal(new LayerStep(BackLayerPlan.GrowBy + 6, -1), plan.Plan(further, 0, Window));
    }

    [Fact]
    public void Small_pictures_without_a_table_under_them_are_not_worth_a_snapshot()
    {
        var plan = new BackLayerPlan();
        // Eight shared cards are more than the six items kept in the board tests, so the item
        // count does not decide here; the small area they cover does.
        var cards = Enumerable.Range(0, 8).Select(i => Card(100 + 170 * i)).ToArray();
        var steps = Play(plan, cards, cards.Append(Card(900, 900)).ToArray(), cards.Append(Card(950, 900)).ToArray());
        Assert.All(steps, s => Assert.Equal(LayerStep.None, s));
        Assert.Equal(0, plan.Held);
    }

    [Fact]
    public void A_panel_over_a_plain_cover_is_not_worth_a_snapshot_and_a_table_is()
    {
        var plan = new BackLayerPlan();
        // Without a name the cover is a plain colour, which counts as no coverage, so the panel is
        // the one large picture among the shared items.
        var cover = Table() with { Name = null };
        var panel = Card(500) with { Name = "panel", AxisX = new Vector2(1100, 0), AxisY = new Vector2(0, 500) };
        var fading = new[] { 0.2f, 0.4f, 0.6f }.Select(a => new[] { cover, panel, Card(900, 700, "button_green") with { Color = new Color(1, 1, 1, a) } }).ToArray();
        Assert.All(Play(plan, fading), s => Assert.Equal(LayerStep.None, s));
        Assert.False(BackLayerPlan.WorthASnapshot(fading[0], 0));
        Assert.True(BackLayerPlan.WorthASnapshot(Board(0, 100), 0));
        // Counting from item 1 leaves the table out, and a lone card is too small.
        Assert.False(BackLayerPlan.WorthASnapshot(Board(0, 100), 1));
    }

    [Fact]
    public void Items_under_the_first_visible_one_do_not_count()
    {
        var plan = new BackLayerPlan();
        var under = new[] { Card(10), Card(20) };
        // The second argument of Plan is the index of the first visible item. The items below it
        // differ in each frame, and the last frame has three of them instead of two, yet the same
        // six match: the counts in a step start at the first visible item, not at the head of the
        // list.
        var a = under.Concat(Board(5, 100)).ToArray();
        var b = new[] { Card(500), Card(700) }.Concat(Board(5, 140)).ToArray();
        var c = new[] { Card(900) , Card(40), Card(60) }.Concat(Board(5, 180)).ToArray();
        Assert.Equal(LayerStep.None, plan.Plan(a, 2, Window));
        Assert.Equal(new LayerStep(0, 6), plan.Plan(b, 2, Window));
        Assert.Equal(new LayerStep(6, -1), plan.Plan(c, 3, Window));
    }

    [Fact]
    public void A_forgotten_snapshot_is_neither_put_back_nor_taken_before_two_frames_agree_again()
    {
        var plan = new BackLayerPlan();
        Play(plan, Board(5, 100), Board(5, 140), Board(5, 180));
        plan.Forget();
        Assert.Equal(0, plan.Held);
        // Board(5, 220) shares six items with the last frame before Forget, yet the step is None.
        // So Forget drops the remembered frame as well as the snapshot, and the plan starts over
        // as if new.
        Assert.Equal(new[] { LayerStep.None, new LayerStep(0, 6), new LayerStep(6, -1) }, Play(plan, Board(5, 220), Board(5, 260), Board(5, 300)));
    }

    /// <summary>
    /// Expected values are shares of the canvas area, after cutting to the canvas and to the clip.
    /// The card at CanvasWidth - 80 keeps 80 of its 160 units of width; the clip from y 300 to 412
    /// keeps 112 of the 224 units of height.
    /// </summary>
    public static TheoryData<string, DrawItem, float> Areas => new()
    {
        { "the table", Table(), 1f },
        { "a card", Card(100), 160f * 224 / (DrawList.CanvasWidth * DrawList.CanvasHeight) },
        { "a card off the canvas", Card(2300), 0f },
        { "a card half off the right edge", Card(DrawList.CanvasWidth - 80), 80f * 224 / (DrawList.CanvasWidth * DrawList.CanvasHeight) },
        { "a card clipped to a strip", Card(100) with { Clip = new CanvasRect(0, 300, 2208, 112) }, 160f * 112 / (DrawList.CanvasWidth * DrawList.CanvasHeight) },
        { "a card faded out", Card(100) with { Color = new Color(1, 1, 1, 0) }, 0f },
        { "a plain colour over the whole canvas", Table() with { Name = null }, 0f },
        { "a line of text", new DrawItem { Kind = DrawKind.Text, Text = "Level 12", FontSize = 60, Color = White, Origin = new Vector2(100, 20), AxisX = new Vector2(320, 0), AxisY = new Vector2(0, 70) }, 320f * 70 / (DrawList.CanvasWidth * DrawList.CanvasHeight) },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void Coverage_counts_what_shows_on_the_canvas(string what, DrawItem item, float canvases)
    {
        Assert.True(MathF.Abs(BackLayerPlan.Coverage(new[] { item }, 0, 1) - canvases) < 1e-6f, what);
    }
}

/// <summary>Card shadows: a face over its base shares the base's shadow, also when the base was put back from a snapshot.</summary>
public sealed class CardShadowTests
{
    private static DrawItem Card(float x, float y) => new()
    {
        Kind = DrawKind.Sprite, Name = "cardBG", Color = new Color(1, 1, 1, 1), Origin = new Vector2(x, y), AxisX = new Vector2(160, 0), AxisY = new Vector2(0, 224),
    };

    /// <summary>Which of the items from <paramref name="from"/> on draw a shadow, the ones before having been passed over.</summary>
    private static List<int> Shadowed(DrawItem[] items, int from)
    {
        (Vector2 O, Vector2 X, Vector2 Y)? last = null;
        var drawn = new List<int>();
        for (int i = 0; i < items.Length; i++)
        {
            // NextShadow gives back the last shadow unchanged when the item shares it, so a
            // changed value means a shadow is drawn. The items before the starting one must pass
            // through here too: resuming at a face without its base's shadow in hand would draw
            // that shadow twice.
            var next = DrawListRenderer.NextShadow(last, in items[i]);
            if (i >= from && next != last) drawn.Add(i);
            last = next;
        }
        return drawn;
    }

    [Fact]
    public void A_frame_resumed_after_any_item_draws_the_shadows_the_whole_frame_draws_after_it()
    {
        // A base and its face, a lone card, a pile of three at one place (a hair apart), another pair.
        var items = new[] { Card(100, 100), Card(100, 100), Card(400, 100), Card(700, 500), Card(700.2f, 500), Card(700, 500.3f), Card(1000, 100), Card(1000, 100) };
        var whole = Shadowed(items, 0);
        // Items 1 and 7 lie exactly on 0 and 6; items 4 and 5 are off from 3 by 0.2 and 0.3, close
        // enough to share its shadow.
        Assert.Equal(new[] { 0, 2, 3, 6 }, whole);
        for (int from = 0; from <= items.Length; from++)
            Assert.Equal(whole.Where(i => i >= from), Shadowed(items, from));
    }
}
