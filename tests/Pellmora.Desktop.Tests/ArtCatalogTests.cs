using Pellmora.Desktop.Art;
using Pellmora.Engine;

namespace Pellmora.Desktop.Tests;

public sealed class ArtCatalogTests
{
    private static readonly ArtCatalog Catalog = new(new ArtText(null));

    [Fact]
    public void Every_name_the_game_asks_for_is_in_the_catalogue()
    {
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
    public void Named_pictures_exist(string name) => Assert.NotNull(Catalog.Find(name));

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
        Assert.Equal(name, CardNames.FaceName(s, r, g));
    }

    [Fact]
    public void Every_face_name_round_trips()
    {
        foreach (var gold in new[] { false, true })
            foreach (var name in CardNames.AllFaces(gold))
            {
                Assert.True(CardNames.TryDecode(name, out var s, out var r, out var g), name);
                Assert.Equal(name, CardNames.FaceName(s, r, g));
                Assert.Equal(gold, g);
            }
    }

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
    public void A_name_the_art_does_not_know_gets_a_placeholder_tile()
    {
        Assert.Null(Catalog.Find("no_such_sprite"));
        var entry = ArtCatalog.Generic("no_such_sprite");
        var img = entry.Paint();
        Assert.Equal(ArtFamily.Generic, entry.Family);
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
    public void Sprites_are_registered_with_the_sizes_the_game_expects(string name, int width, int height, float slice)
    {
        ArtSprites.RegisterAll(Catalog);
        Assert.True(SpriteLibrary.Contains(name));
        var sprite = SpriteLibrary.Get(name);
        Assert.Equal((width, height, slice, 100f), (sprite.Width, sprite.Height, sprite.SliceBorder, sprite.PixelsPerUnit));
    }

    [Fact]
    public void The_renderers_own_helper_pictures_are_not_offered_to_the_game()
    {
        ArtSprites.RegisterAll(Catalog);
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
        Assert.Equal((320, 448), (img.Width, img.Height));
        Assert.Equal(0f, img.Get(1, 1).A, 2);                       // rounded corner
        Assert.True(img.Get(img.Width / 2, 6).A > 0.99f);           // solid edge
        Assert.True(img.Get(img.Width / 2, img.Height / 2).A > 0.99f);
        int redInk = 0, darkInk = 0;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var c = img.Get(x, y);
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
                Assert.True(d > 200, $"{names[i]} and {names[j]} look alike");
            }
    }
}
