/*
 * Tests the painted art from its names to its pixels: which pictures the catalogue holds, how card
 * faces are named, what sizes are registered for the game, and what the painters draw. Most tests
 * find an entry in an ArtCatalog, call Paint and sample the resulting image against colour,
 * opacity and shape limits, so a painter may change in detail as long as it stays within them.
 * ArtSprites.RegisterAll and GameArt.RegisterAll both write to the static SpriteLibrary, so the
 * test that compares their sizes runs in a collection of its own and puts the game's registration
 * back. The last classes measure colour bleeding in clear pixels and the bare space around card
 * indices.
 */
using System.Collections.Concurrent;
using Pellmora.Desktop.Art;
using Pellmora.Engine;
using Pellmora.Game;

namespace Pellmora.Desktop.Tests;

/// <summary>
/// Covers names and registration first, then a few properties of the faces and backs. The catalogue
/// is shared by the cases of this class.
/// </summary>
public sealed class ArtCatalogTests
{
    private static readonly ArtCatalog Catalog = new(new ArtText(null));

    [Fact]
    public void Every_name_the_game_asks_for_is_in_the_catalogue()
    {
        // The list is checked two ways: each name must be in the catalogue, and no name may be
        // listed twice. The face counts are 4 suits times 13 ranks, once plain and once gold.
        var names = ArtCatalog.GameNames().ToList();
        Assert.Equal(52, CardNames.AllFaces().Count());
        Assert.Equal(52, CardNames.AllFaces(gold: true).Count());
        var missing = names.Where(n => !Catalog.Contains(n)).ToList();
        Assert.Empty(missing);
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Theory]
    [InlineData("cardBG")]
    [InlineData("cardBG_Open")]
    [InlineData("goldBG")]
    [InlineData("goldSpriteBG")]
    [InlineData("supportSprite")]
    [InlineData("cardDropperSprite")]
    [InlineData("jokerCs")]
    [InlineData("jokerHead")]
    [InlineData("lockCardSprite")]
    [InlineData("fieldCleanerSprite")]
    [InlineData("fieldCleanerCardBG")]
    [InlineData("horizontalCleanerSprite")]
    [InlineData("horizontalCardBG")]
    [InlineData("verticalCleanerSprite")]
    [InlineData("verticalCardBG")]
    [InlineData("refreshSprite")]
    [InlineData("refreshCardBG")]
    [InlineData("changingSprite")]
    [InlineData("needle")]
    [InlineData("balloon")]
    [InlineData("lockRing")]
    [InlineData("suit_karo")]
    [InlineData("suit_maca_empty")]
    [InlineData("large_red_A")]
    [InlineData("large_black_J")]
    [InlineData("kupa_Q")]
    [InlineData("karo_1_gold")]
    [InlineData("panel")]
    [InlineData("button_grey")]
    [InlineData("icon_star_empty")]
    [InlineData("bar_fill")]
    [InlineData("table")]
    [InlineData("lockPointer")]
    [InlineData("counterBadge")]
    [InlineData("web")]
    [InlineData("topBar")]
    [InlineData("goal_allCards")]
    [InlineData("goal_tick")]
    [InlineData("streak_on")]
    public void Named_pictures_exist(string name) => Assert.NotNull(Catalog.Find(name));

    /// <summary>
    /// A number in a face name is one less than the number printed on the card: karo_1 shows 2 and
    /// maca_9 shows 10. The letters A, J, Q and K stand for themselves.
    /// </summary>
    [Theory]
    [InlineData("kupa_Q", Suit.Kupa, "Q", false, "Q")]
    [InlineData("karo_1", Suit.Karo, "1", false, "2")]
    [InlineData("maca_9", Suit.Maca, "9", false, "10")]
    [InlineData("sinek_A", Suit.Sinek, "A", false, "A")]
    [InlineData("kupa_Q_gold", Suit.Kupa, "Q", true, "Q")]
    [InlineData("sinek_5_gold", Suit.Sinek, "5", true, "6")]
    public void A_face_name_decodes_to_its_suit_and_rank(string name, Suit suit, string rank, bool gold, string label)
    {
        Assert.True(CardNames.TryDecode(name, out var s, out var r, out var g));
        Assert.Equal((suit, rank, gold), (s, r, g));
        Assert.Equal(label, CardNames.RankLabel(r));
        // FaceName must undo TryDecode exactly, so the name is built again from the decoded parts.
        Assert.Equal(name, CardNames.FaceName(s, r, g));
    }

    [Fact]
    public void Every_face_name_round_trips()
    {
        foreach (var gold in new[] { false, true })
            foreach (var name in CardNames.AllFaces(gold))
            {
                // The name is passed as the failure message, so a failing run tells which of the
                // faces broke.
                Assert.True(CardNames.TryDecode(name, out var s, out var r, out var g), name);
                Assert.Equal(name, CardNames.FaceName(s, r, g));
                Assert.Equal(gold, g);
            }
    }

    /// <summary>
    /// Decoding is strict. Case matters, the suit must be a known one, and the ending must be
    /// exactly one _gold. Since ranks are one below their labels, 9 is the highest number and both
    /// 0 and 10 are refused.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("kupa")]
    [InlineData("kupa_")]
    [InlineData("_Q")]
    [InlineData("kupa_10")]
    [InlineData("kupa_0")]
    [InlineData("heart_Q")]
    [InlineData("KUPA_Q")]
    [InlineData("kupa_q")]
    [InlineData("kupa_Q_golden")]
    [InlineData("cardBG")]
    [InlineData("kupa_Q_gold_gold")]
    public void Other_names_are_not_faces(string? name) => Assert.False(CardNames.TryDecode(name, out _, out _, out _));

    [Fact]
    public void A_profile_picture_is_painted_from_its_account_id_the_same_on_every_run()
    {
        // The name is not on a fixed list: the digits after avatar_ choose the picture. Asking
        // twice must give the same entry object, and painting it twice the same bytes.
        var entry = Catalog.Find("avatar_100001234567801");
        Assert.NotNull(entry);
        Assert.Same(entry, Catalog.Find("avatar_100001234567801"));
        byte[] a = entry!.Paint().ToRgba();
        Assert.Equal(a, Catalog.Find("avatar_100001234567801")!.Paint().ToRgba());
        // The two ids differ only in their last digit, so even close ids have to give different
        // pictures.
        Assert.NotEqual(a, Catalog.Find("avatar_100001234567802")!.Paint().ToRgba());
        // The six default pictures are six different pictures.
        Assert.Equal(6, Enumerable.Range(0, 6).Select(i => Convert.ToHexString(Catalog.Find("avatar_default_" + i)!.Paint().ToRgba())).Distinct().Count());
        // An id of 80 digits gets null instead of a picture.
        Assert.Null(Catalog.Find("avatar_" + new string('9', 80)));
    }

    [Fact]
    public void A_picture_read_from_a_file_is_drawn_from_its_pixels()
    {
        // Left half red, right half blue, 4 x 2 pixels.
        var rgba = new byte[4 * 2 * 4];
        // With four pixels to a row, i % 4 is the column: pixel 5 is in column 1 and red, pixel 6
        // in column 2 and blue. Green stays at zero, and alpha is set because a new array starts
        // fully clear.
        for (int i = 0; i < 8; i++)
        {
            bool red = i % 4 < 2;
            rgba[i * 4] = (byte)(red ? 255 : 0);
            rgba[i * 4 + 2] = (byte)(red ? 0 : 255);
            rgba[i * 4 + 3] = 255;
        }
        // PictureLibrary is static, so the catalogue finds the picture by name without being
        // handed it.
        Pellmora.Engine.PictureLibrary.Put("photo_test_halves", new Pellmora.Engine.PngReader.Picture(4, 2, rgba));
        var entry = Catalog.Find("photo_test_halves");
        Assert.NotNull(entry);
        var img = entry!.Paint();
        // The 4 x 2 picture is drawn into a 128 x 128 image. The samples at x 32 and 96 lie in the
        // middle of each half, well away from the blended seam at 64.
        Assert.Equal((128, 128), (img.Width, img.Height));
        var left = img.Get(32, 64);
        var right = img.Get(96, 64);
        Assert.True(left.R > 0.9f && left.B < 0.1f, left.ToString());
        Assert.True(right.B > 0.9f && right.R < 0.1f, right.ToString());
        Assert.Null(Catalog.Find("photo_not_kept"));
    }

    [Fact]
    public void A_name_the_art_does_not_know_gets_a_placeholder_tile()
    {
        // Find answers null for an unknown name; the placeholder comes only from a separate call
        // to Generic.
        Assert.Null(Catalog.Find("no_such_sprite"));
        var entry = ArtCatalog.Generic("no_such_sprite");
        var img = entry.Paint();
        Assert.Equal(ArtFamily.Generic, entry.Family);
        // The tile is solid in the middle and clear in its corner, so it has a shape of its own
        // and does not fill the square.
        Assert.True(img.Get(img.Width / 2, img.Height / 2).A > 0.99f);
        Assert.Equal(0f, img.Get(0, 0).A, 2);
        // The colour comes from the name and is the same on every run.
        Assert.Equal(img.Get(64, 64), ArtCatalog.Generic("no_such_sprite").Paint().Get(64, 64));
        Assert.NotEqual(img.Get(64, 64), ArtCatalog.Generic("another_sprite").Paint().Get(64, 64));
    }

    [Theory]
    [InlineData("kupa_Q", 160, 224, 0)]
    [InlineData("cardBG", 160, 224, 0)]
    [InlineData("icon_coin", 96, 96, 0)]
    [InlineData("button_green", 320, 120, 40)]
    [InlineData("panel", 512, 512, 64)]
    [InlineData("table", 2208, 1242, 0)]
    [InlineData("topBar", 2208, 150, 40)]
    [InlineData("bar_back", 640, 48, 20)]
    [InlineData("lockPointer", 60, 120, 0)]
    public void Sprites_are_registered_with_the_sizes_the_game_expects(string name, int width, int height, float slice)
    {
        // Registering again for each case is harmless, as the same sizes are written under the
        // same names. The slice value is the border kept unstretched, and all these sprites use
        // 100 pixels per unit.
        ArtSprites.RegisterAll(Catalog);
        Assert.True(SpriteLibrary.Contains(name));
        var sprite = SpriteLibrary.Get(name);
        Assert.Equal((width, height, slice, 100f), (sprite.Width, sprite.Height, sprite.SliceBorder, sprite.PixelsPerUnit));
    }

    [Fact]
    public void The_renderers_own_helper_pictures_are_not_offered_to_the_game()
    {
        ArtSprites.RegisterAll(Catalog);
        // The first helper is looked up in the library and the second in the list of game names,
        // so the two ways of leaking a name are each checked with one picture.
        Assert.False(SpriteLibrary.Contains(ArtCatalog.CardShadowName));
        Assert.DoesNotContain(ArtCatalog.SoftDotName, ArtCatalog.GameNames());
    }

    [Theory]
    [InlineData("kupa_Q", true)]
    [InlineData("karo_A_gold", true)]
    [InlineData("maca_5", false)]
    [InlineData("sinek_K_gold", false)]
    public void A_face_is_a_rounded_card_at_twice_its_shown_size_in_its_suit_colour(string name, bool red)
    {
        var img = Catalog.Find(name)!.Paint();
        // A face is shown at 160 x 224, so twice that is 320 x 448.
        Assert.Equal((320, 448), (img.Width, img.Height));
        Assert.Equal(0f, img.Get(1, 1).A, 2);                       // rounded corner
        Assert.True(img.Get(img.Width / 2, 6).A > 0.99f);           // solid edge
        Assert.True(img.Get(img.Width / 2, img.Height / 2).A > 0.99f);
        int redInk = 0, darkInk = 0;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var c = img.Get(x, y);
                // Pixels on blended edges are left out, as their mixed colours could fall into
                // either ink. No pixel can count as both: red ink needs R above 0.6 and dark ink R
                // below 0.2.
                if (c.A < 0.99f) continue;
                if (c.R > 0.6f && c.G < 0.3f && c.B < 0.3f) redInk++;
                if (c.R < 0.2f && c.G < 0.2f && c.B < 0.25f) darkInk++;
            }
        // The index, pips and letters are plenty of pixels in the suit's ink and almost none in the other.
        Assert.True((red ? redInk : darkInk) > 2000, FormattableString.Invariant($"red {redInk}, dark {darkInk}"));
        Assert.True((red ? darkInk : redInk) < 200, FormattableString.Invariant($"red {redInk}, dark {darkInk}"));
    }

    [Fact]
    public void The_backs_and_specials_are_visibly_different_pictures()
    {
        var names = new[] { "cardBG", "goldBG", "supportSprite", "cardDropperSprite", "fieldCleanerCardBG", "horizontalCardBG", "verticalCardBG", "refreshCardBG" };
        var centres = names.Select(n =>
        {
            // The colours are summed over every fourth pixel each way and weighted by alpha, so
            // clear corners add nothing.
            var img = Catalog.Find(n)!.Paint();
            // The mean colour of the whole card.
            float r = 0, g = 0, b = 0;
            for (int y = 0; y < img.Height; y += 4)
                for (int x = 0; x < img.Width; x += 4) { var c = img.Get(x, y); r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; }
            return (r, g, b);
        }).ToList();
        for (int i = 0; i < centres.Count; i++)
            for (int j = i + 1; j < centres.Count; j++)
            {
                var (a, b) = (centres[i], centres[j]);
                float d = MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);
                // On a 320 x 448 card there are 80 * 112 = 8960 samples, so a summed distance of
                // 200 means an average difference of about 0.02 over the three channels together.
                Assert.True(d > 200, $"{names[i]} and {names[j]} look alike");
            }
    }
}

/// <summary>
/// Tests that change the shared sprite library and read it back: run alone, after the others, so
/// that no other test re-registers sizes in between.
/// </summary>
[CollectionDefinition(nameof(SpriteLibraryOwners), DisableParallelization = true)]
public sealed class SpriteLibraryOwners;

/// <summary>
/// Joins the collection by its name. Both the game and the host write the same keys, so a parallel
/// registration could change a size between the two readings below.
/// </summary>
[Collection(nameof(SpriteLibraryOwners))]
public sealed class ArtSizeAgreementTests
{
    private static readonly ArtCatalog Catalog = new(new ArtText(null));

    /// <summary>
    /// Gathers the compared properties in a tuple, which is equal by value. That lets two
    /// registrations be compared although the sprite objects differ.
    /// </summary>
    private static (int W, int H, float Slice, float Ppu) Of(Sprite s) => (s.Width, s.Height, s.SliceBorder, s.PixelsPerUnit);

    [Fact]
    public void The_host_registers_every_game_sprite_at_the_size_the_game_gives_it()
    {
        // The game registers after the host; if the two disagreed, what the game draws would
        // depend on the order of start-up.
        var names = GameArt.AllNames();
        // The game's sizes have to be read before the host registers, because that call writes to
        // the same library under the same names.
        var game = names.ToDictionary(n => n, n => Of(SpriteLibrary.Get(n)));
        try
        {
            ArtSprites.RegisterAll(Catalog);
            // Collects all differences before failing, so one run shows the complete list with
            // both sizes.
            var differ = names.Where(n => Of(SpriteLibrary.Get(n)) != game[n])
                .Select(n => $"{n}: game {game[n]}, art {Of(SpriteLibrary.Get(n))}").ToList();
            Assert.True(differ.Count == 0, string.Join("; ", differ));
            // Sizes alone would not show a name the art leaves out of its own list, so the names
            // are compared too.
            Assert.Empty(names.Except(ArtCatalog.GameNames()));
        }
        finally
        {
            // Puts the game's registration back even when an assertion fails, since the library
            // outlives this test.
            GameArt.RegisterAll();
        }
    }
}

/// <summary>
/// Judges pictures by sampled pixels. Fixed offsets such as 10 or 12 are texture pixels counted
/// from the picture's edge, so they depend on the painted size.
/// </summary>
public sealed class ArtPaintingTests
{
    private static readonly ArtCatalog Catalog = new(new ArtText(null));

    private static ArtImage Paint(string name) => Catalog.Find(name)!.Paint();

    /// <summary>
    /// The relative luminance of an sRGB colour: each channel is made linear and then weighted by
    /// how bright it looks. Black gives 0 and white 1, because the weights add up to 1. Alpha is
    /// ignored, so a translucent colour must first be laid over its background.
    /// </summary>
    private static float Luminance(Rgba c)
    {
        static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(c.R) + 0.7152f * Lin(c.G) + 0.0722f * Lin(c.B);
    }

    /// <summary>
    /// Lays a straight-alpha colour over an opaque one. A channel of 0.2 at alpha 0.9 over 0.5
    /// gives 0.18 + 0.05 = 0.23.
    /// </summary>
    private static Rgba Over(Rgba top, Rgba under) => new(
        top.R * top.A + under.R * (1 - top.A), top.G * top.A + under.G * (1 - top.A), top.B * top.A + under.B * (1 - top.A));

    [Fact]
    public void Every_picture_is_painted_at_its_texture_scale_times_the_size_it_is_shown()
    {
        // A texture of another shape than its sprite would be drawn stretched.
        var wrong = new ConcurrentBag<string>();
        // Painting the whole catalogue is slow, so it is spread over threads and the complaints go
        // into a concurrent bag. They are sorted for the message, as threads finish in no fixed
        // order.
        Parallel.ForEach(Catalog.Entries, e =>
        {
            var img = e.Paint();
            float w = e.Width * e.TextureScale, h = e.Height * e.TextureScale;
            // Two pixels of slack allow for rounding to whole pixels.
            if (MathF.Abs(img.Width - w) > 2 || MathF.Abs(img.Height - h) > 2)
                wrong.Add(FormattableString.Invariant($"{e.Name}: {img.Width} x {img.Height}, expected {w} x {h}"));
        });
        Assert.True(wrong.IsEmpty, string.Join("; ", wrong.OrderBy(x => x, StringComparer.Ordinal)));
    }

    [Fact]
    public void The_top_bar_is_a_dark_translucent_band_that_white_text_reads_on()
    {
        var img = Paint("topBar");
        // The band height is given in canvas units and the picture has two pixels for each, so
        // this is the row where the band ends.
        int band = (int)(HudArt.TopBarBandHeight * 2);
        var felt = Rgba.Hex(0x2F8C58);
        // Twelve points, near both ends and inside, and from top to bottom of the band, so that a
        // gradient cannot hide a weak spot.
        foreach (int x in new[] { 10, img.Width / 4, img.Width / 2, img.Width - 10 })
            foreach (int y in new[] { 20, band / 2, band - 10 })
            {
                var c = img.Get(x, y);
                Assert.InRange(c.A, 0.8f, 0.97f);                   // translucent, but not see-through
                Assert.True(c.G > c.R && c.B > c.R, $"({x}, {y}) is not green-teal");
                // White text against the bar over the brightest felt: well past the 4.5 to 1 that text needs.
                float contrast = 1.05f / (Luminance(Over(c, felt)) + 0.05f);
                // White has luminance 1, so the ratio is 1.05 over the background plus 0.05. A
                // ratio of 5.5 allows a background luminance of at most about 0.14.
                Assert.True(contrast >= 5.5f, FormattableString.Invariant($"contrast {contrast} at ({x}, {y})"));
            }
        // The thin light edge, then a shadow that fades to nothing at the bottom.
        var edge = img.Get(img.Width / 2, band + 1);
        Assert.True(Luminance(edge) > 0.5f && edge.A > 0.8f);
        // Two points on the way down: the shadow is clearly there just under the edge and has lost
        // two thirds of its strength near the bottom.
        float under = img.Get(img.Width / 2, band + 8).A, lower = img.Get(img.Width / 2, img.Height - 12).A;
        Assert.True(under > 0.3f && lower < under / 3, FormattableString.Invariant($"shadow {under} then {lower}"));
        // The last row must be all but clear, or the bar would end in a visible line.
        Assert.True(img.Get(img.Width / 2, img.Height - 1).A < 0.02f);
    }

    [Fact]
    public void The_top_bar_edge_and_shadow_are_even_across_so_the_slices_stretch_cleanly()
    {
        var img = Paint("topBar");
        int band = (int)(HudArt.TopBarBandHeight * 2);
        for (int y = band; y < img.Height; y++)
        {
            // Column 3 lies in the left slice and serves as the measure for its row. The slice
            // border is 40 units, or 80 pixels, so 79 and 81 sit on either side of the cut, where
            // a step would show once the middle is stretched.
            var left = img.Get(3, y);
            foreach (int x in new[] { 79, 81, img.Width / 2, img.Width - 4 })
            {
                var c = img.Get(x, y);
                Assert.True(MathF.Abs(c.A - left.A) < 0.01f && MathF.Abs(c.G - left.G) < 0.01f, FormattableString.Invariant($"row {y} differs at {x}"));
            }
        }
    }

    [Fact]
    public void The_web_is_mostly_transparent_light_threads_fading_out_at_the_edges()
    {
        var img = Paint("web");
        double sum = 0;
        int threads = 0, n = 0;
        for (int y = 0; y < img.Height; y += 3)
            for (int x = 0; x < img.Width; x += 3)
            {
                // Every third pixel each way is sampled, about a ninth of the picture; the thread
                // count below is in samples too.
                var c = img.Get(x, y);
                sum += c.A;
                n++;
                if (c.A > 0.4f && Luminance(c) > 0.6f) threads++;
            }
        // The mean opacity has limits on both sides: too low and the web has vanished, too high
        // and it hides what lies behind it.
        Assert.InRange(sum / n, 0.01, 0.15);
        Assert.True(threads > 1000, $"only {threads} bright thread pixels");
        foreach (var (x, y) in new[] { (2, 2), (img.Width - 3, 2), (2, img.Height - 3), (img.Width - 3, img.Height - 3) })
            Assert.True(img.Get(x, y).A < 0.02f, $"corner ({x}, {y}) is not clear");
    }

    [Fact]
    public void The_lock_pointer_points_up_from_a_hub_in_its_middle()
    {
        var img = Paint("lockPointer");
        // Counts the solid pixels in a row. The outline of the pointer is judged from these widths
        // alone.
        int Width(int y)
        {
            int count = 0;
            for (int x = 0; x < img.Width; x++) if (img.Get(x, y).A > 0.5f) count++;
            return count;
        }
        // The first and last rows with something solid in them. On an empty picture First throws,
        // which fails the test as well.
        int top = Enumerable.Range(0, img.Height).First(y => Width(y) > 0);
        int bottom = Enumerable.Range(0, img.Height).Last(y => Width(y) > 0);
        Assert.True(top < img.Height * 0.08f, $"tip at {top}");
        // The head widens below the tip and is far wider than the tail.
        int head = Enumerable.Range(top, img.Height / 3).Max(Width);
        // The head is the widest row in the third of the picture below the tip. Four rows below
        // the tip the shape must still be less than a third as wide, so it really comes to a
        // point.
        Assert.True(head > img.Width * 0.6f && Width(top + 4) < head / 3, $"head {head}, tip {Width(top + 4)}");
        Assert.True(Width(bottom - 6) < head / 4, $"tail {Width(bottom - 6)}");
        // The turning point, the texture's middle, is on the hub; left and right mirror each other.
        Assert.True(img.Get(img.Width / 2, img.Height / 2).A > 0.99f);
        // Looks at every seventh row. The free space on the left must match that on the right
        // within 3 pixels: in a row 120 wide, a left edge at 40 mirrors a right edge at 79.
        for (int y = top; y <= bottom; y += 7)
            Assert.True(Math.Abs(LeftEdge(y) - (img.Width - 1 - RightEdge(y))) <= 3, $"row {y} is lopsided");

        // An empty row gives the full width here and -1 from RightEdge. The two cancel out in the
        // check above, so a gap in the shape does not count as lopsided.
        int LeftEdge(int y) { for (int x = 0; x < img.Width; x++) if (img.Get(x, y).A > 0.5f) return x; return img.Width; }
        int RightEdge(int y) { for (int x = img.Width - 1; x >= 0; x--) if (img.Get(x, y).A > 0.5f) return x; return -1; }
    }

    /// <summary>The mean straight colour of the opaque pixels within a radius of the picture's middle.</summary>
    private static Rgba MeanInside(ArtImage img, float radius)
    {
        float r = 0, g = 0, b = 0;
        int n = 0;
        float cx = img.Width / 2f, cy = img.Height / 2f;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                // Measures from pixel centres, hence the half. The radius must take in at least
                // one pixel, because the sums are divided by the count.
                if ((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy) > radius * radius) continue;
                var c = img.Get(x, y);
                // Because each pixel counted is solid, a plain average is the true colour and
                // needs no weighting by alpha. A radius reaching past the solid part fails here.
                Assert.True(c.A > 0.99f, $"({x}, {y}) is not opaque");
                r += c.R; g += c.G; b += c.B; n++;
            }
        return new Rgba(r / n, g / n, b / n);
    }

    [Fact]
    public void The_counter_badge_is_a_red_disc_with_a_light_rim_and_clear_corners()
    {
        var img = Paint("counterBadge");
        // A radius of 0.3 of the width keeps the sample inside the red and off the light rim.
        var disc = MeanInside(img, img.Width * 0.3f);
        Assert.True(disc.R > 0.75f && disc.G < 0.35f && disc.B < 0.35f, FormattableString.Invariant($"disc {disc}"));
        // White numbers must read on it.
        Assert.True(1.05f / (Luminance(disc) + 0.05f) >= 3, "the disc is too light for white numbers");
        // Straight up from the middle and ten pixels in from the edge, where the rim should be.
        var rim = img.Get(img.Width / 2, 10);
        Assert.True(Luminance(rim) > 0.7f && rim.A > 0.95f, "no light rim");
        Assert.Equal(0f, img.Get(1, 1).A, 2);
    }

    [Fact]
    public void The_lit_streak_lamp_glows_warm_orange_and_the_unlit_one_is_dark_glass()
    {
        var off = Paint("streak_off");
        var on = Paint("streak_on");
        // Both lamps are averaged over the same share of their width, inside the bezel, so only
        // the glass counts.
        var dark = MeanInside(off, off.Width * 0.28f);
        var lit = MeanInside(on, on.Width * 0.28f);
        Assert.True(Luminance(dark) < 0.05f, FormattableString.Invariant($"unlit glass {dark}"));
        // The limits on green make the colour orange: less would turn it red, more would turn it
        // yellow.
        Assert.True(lit.R > 0.95f && lit.G > 0.5f && lit.G < 0.85f && lit.B < 0.45f, FormattableString.Invariant($"lit glass {lit}"));
        // The same bezel round both, so a lamp does not jump when it lights.
        var bezelOff = off.Get(off.Width / 2, 12);
        var bezelOn = on.Get(on.Width / 2, 12);
        // Red stands in for the bezel's colour here; both bezels must also be solid, so the glow
        // cannot show through.
        Assert.True(MathF.Abs(bezelOff.R - bezelOn.R) < 0.02f && bezelOff.A > 0.99f && bezelOn.A > 0.99f);
        // Only the lit lamp glows past its bezel; the corners of both stay clear.
        Assert.True(on.Get(on.Width / 2, 5).A > 0.12f && off.Get(off.Width / 2, 5).A < 0.03f);
        Assert.True(on.Get(1, 1).A < 0.02f && off.Get(1, 1).A < 0.02f);
    }

    [Theory]
    [InlineData("goal_red", "red")]
    [InlineData("goal_black", "dark")]
    [InlineData("goal_gold", "gold")]
    [InlineData("goal_tick", "green")]
    [InlineData("goal_allCards", "blue")]
    public void Goal_icons_are_drawn_in_the_colours_of_their_goal(string name, string ink)
    {
        var img = Paint(name);
        var counts = new Dictionary<string, int> { ["red"] = 0, ["dark"] = 0, ["gold"] = 0, ["green"] = 0, ["blue"] = 0 };
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var c = img.Get(x, y);
                // Blended edge pixels are skipped, since their colour is a mix of two inks.
                if (c.A < 0.95f) continue;
                // The five ranges do not overlap, so the order of the tests does not affect the
                // counts. Colours outside all of them, white for one, are not counted.
                if (c.R > 0.6f && c.G < 0.3f && c.B < 0.35f) counts["red"]++;
                else if (c.R < 0.3f && c.G < 0.3f && c.B < 0.35f) counts["dark"]++;
                else if (c.R > 0.75f && c.G > 0.5f && c.B < 0.45f) counts["gold"]++;
                else if (c.G > 0.55f && c.R < 0.5f && c.B < 0.45f) counts["green"]++;
                else if (c.B > 0.55f && c.R < 0.4f) counts["blue"]++;
            }
        // Only the most frequent ink has to match, so an icon may carry outlines or details in
        // other colours.
        var main = counts.OrderByDescending(kv => kv.Value).First().Key;
        Assert.True(main == ink, $"{name}: mostly {main} ({string.Join(", ", counts.Select(kv => kv.Key + " " + kv.Value))})");
        // Each icon fills its square well: shown small in the top bar, a sparse icon would be lost.
        int covered = 0;
        for (int y = 0; y < img.Height; y += 2)
            for (int x = 0; x < img.Width; x += 2) if (img.Get(x, y).A > 0.5f) covered++;
        // Every second pixel each way is a quarter of them all, and 35 percent of those must be
        // covered: 875 of the 2500 samples in a 100 x 100 picture.
        Assert.True(covered > img.Width * img.Height / 4 * 0.35f, $"{name} covers only {covered}");
    }
}

/// <summary>
/// Clear pixels carry a colour too, because texture filtering mixes neighbours: leaving them black
/// would darken the edges of a shape.
/// </summary>
public sealed class LargePictureBleedTests
{
    [Fact]
    public void A_large_mostly_clear_picture_bleeds_its_colour_a_few_pixels_and_uses_its_mean_beyond()
    {
        // Large enough that the rows are bled in parallel.
        var img = new ArtImage(700, 600);
        // Fills columns and rows 300 to 309 with a single colour, so the mean of the picture is
        // exactly that colour.
        img.Fill(new Shape().AddRect(300, 300, 10, 10), Rgba.Hex(0x20C040));
        var rgba = img.ToRgba();
        // Rows follow each other without padding, four bytes to a pixel: (305, 305) starts at byte
        // (305 * 700 + 305) * 4 = 855220.
        byte[] At(int x, int y) => rgba[((y * 700 + x) * 4)..((y * 700 + x) * 4 + 4)];
        Assert.Equal(new byte[] { 0x20, 0xC0, 0x40, 255 }, At(305, 305));
        Assert.Equal(new byte[] { 0x20, 0xC0, 0x40, 0 }, At(312, 305));   // two pixels out: bled
        Assert.Equal(new byte[] { 0x20, 0xC0, 0x40, 0 }, At(10, 590));    // far away: the mean, the same green
        // Bleeding in parallel must not depend on which thread finishes first, so a second
        // conversion has to match byte for byte.
        Assert.Equal(rgba, img.ToRgba());                                   // and the same every time
    }
}

/// <summary>The corner indices of a card face read at a glance: no pip and no marker comes near them.</summary>
public sealed class CardIndexClearanceTests
{
    // At the card's size on the table (half the face's pixels) this is 8 canvas pixels of bare card.
    private const float Gap = 16;

    /// <summary>
    /// The shortest distance between two upright boxes. An axis on which they overlap adds 0, so
    /// touching or overlapping boxes give 0. Boxes 3 apart sideways and 4 apart in height are 5
    /// apart.
    /// </summary>
    private static float Distance((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b)
    {
        float dx = Math.Max(0, Math.Max(a.X - (b.X + b.W), b.X - (a.X + a.W)));
        float dy = Math.Max(0, Math.Max(a.Y - (b.Y + b.H), b.Y - (a.Y + a.H)));
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    public static TheoryData<Suit, int> NumberCards()
    {
        // Nine cases for each suit, 2 to 10; the aces and the lettered cards are not part of this
        // test.
        var data = new TheoryData<Suit, int>();
        foreach (var suit in Enum.GetValues<Suit>())
            for (int pips = 2; pips <= 10; pips++) data.Add(suit, pips);
        return data;
    }

    [Theory]
    [MemberData(nameof(NumberCards))]
    public void Every_pip_keeps_clear_of_both_corner_indices(Suit suit, int pips)
    {
        var label = pips == 10 ? "10" : pips.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The index stands in two corners, the second one upside down, and a pip has to clear
        // both.
        var indices = CardArt.IndexBoxes(label, upsideDown: false).Concat(CardArt.IndexBoxes(label, upsideDown: true)).ToList();
        // Bounding boxes are compared, not outlines, so a pip may really be farther away than the
        // distance measured.
        foreach (var pip in CardArt.PipShapes(suit, pips))
            foreach (var index in indices)
                Assert.True(Distance(pip.Bounds(), index) >= Gap,
                    $"{suit} {pips}: a pip at {pip.Bounds()} comes within {Distance(pip.Bounds(), index):0.0} px of the index box {index}");
    }

    [Fact]
    public void The_balloon_needle_leaves_the_indices_bare()
    {
        // The needle's place on the card (canvas units, y up) in face pixels (y down).
        const float scale = CardArt.W / (float)Pellmora.Game.GameArt.CardWidth;
        (float X, float Y, float W, float H) OnFace(System.Numerics.Vector3 centre, System.Numerics.Vector2 size) =>
            ((centre.X - size.X / 2 + Pellmora.Game.GameArt.CardWidth / 2f) * scale,
             (Pellmora.Game.GameArt.CardHeight / 2f - centre.Y - size.Y / 2) * scale, size.X * scale, size.Y * scale);
        // Moves the origin from the card's centre to the face's top left corner and turns y over.
        // On a 160 x 224 card at scale 2, a box 20 x 20 centred at (0, 50) starts at x (0 - 10 +
        // 80) * 2 = 140 and y (112 - 50 - 10) * 2 = 104.
        var needle = OnFace(Pellmora.Game.SceneBuilder.NeedlePosition, Pellmora.Game.SceneBuilder.NeedleSize);
        // One digit, two digits and a letter stand for the different shapes an index can take.
        foreach (var label in new[] { "7", "10", "Q" })
            foreach (var index in CardArt.IndexBoxes(label, false).Concat(CardArt.IndexBoxes(label, true)))
                Assert.True(Distance(needle, index) >= Gap, $"the needle {needle} comes within {Distance(needle, index):0.0} px of the {label}'s index {index}");
    }
}
