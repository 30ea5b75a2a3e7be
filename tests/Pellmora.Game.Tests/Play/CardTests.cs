/*
 * Checks how a playing card takes its suit and value from a face name, which state a fresh or
 * copied card starts in, and what it gathers once it enters play. Most tests make a bare card,
 * hand it a name or number and read its fields straight back. The entry test instead needs a
 * camera, shapes and a sprite in place before it steps the scene. Suits run from 1 to 4 and values
 * from 2 to 14, with the ace highest.
 */
using System.Numerics;
using Pellmora.Engine;
using Pellmora.Game.Tests.Level;

namespace Pellmora.Game.Tests.Play;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters here
/// because Camera.Main is static. It also builds a new instance per test case, so each case starts
/// with its own scene.
/// </summary>
[Collection("Scene")]
public sealed class CardTests
{
    private readonly Scene _scene = new();

    /// <summary>
    /// Order matters: a word's index plus 1 is its suit number, so "karo" is 1 and "maca" is 4.
    /// </summary>
    private static readonly string[] SuitWords = { "karo", "sinek", "kupa", "maca" };
    /// <summary>
    /// A token's index plus 2 is the card value, so the digits read one below it: "1" gives 2, "9"
    /// gives 10, "J" gives 11 and "A" gives 14.
    /// </summary>
    private static readonly string[] RankTokens = { "1", "2", "3", "4", "5", "6", "7", "8", "9", "J", "Q", "K", "A" };

    /// <summary>All 52 face names with the suit and value they stand for (2 to 14), plain and gold.</summary>
    public static TheoryData<string, int, int> AllFaces()
    {
        var data = new TheoryData<string, int, int>();
        for (int s = 0; s < 4; s++)
            for (int r = 0; r < 13; r++)
            {
                // For example, s = 3 and r = 11 give "maca_K" with suit 4 and value 13. The gold
                // name below must decode to the same pair.
                data.Add($"{SuitWords[s]}_{RankTokens[r]}", s + 1, r + 2);
                data.Add($"{SuitWords[s]}_{RankTokens[r]}_gold", s + 1, r + 2);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllFaces))]
    public void Every_face_name_decodes_to_its_suit_and_value(string faceName, int suit, int value)
    {
        var card = TestCards.Make();
        card.ValuesWithName(faceName);
        Assert.Equal(suit, card.cardTypeNumber);
        Assert.Equal((Card._Color)suit, card.typeOfItem);
        Assert.Equal(value, card._cardnumber);
        Assert.Equal(value, card.GetCardNo());
    }

    [Theory]
    [InlineData("kupa_Q", Card._Color.Hearts, 12)]
    [InlineData("karo_1", Card._Color.Diamonds, 2)]
    [InlineData("maca_A", Card._Color.Spades, 14)]
    [InlineData("sinek_9", Card._Color.Clubs, 10)]
    [InlineData("sinek_J", Card._Color.Clubs, 11)]
    [InlineData("kupa_K_gold", Card._Color.Hearts, 13)]
    public void Named_faces_decode(string faceName, Card._Color suit, int value)
    {
        var card = TestCards.Make();
        card.ValuesWithName(faceName);
        Assert.Equal(suit, card.typeOfItem);
        Assert.Equal((int)suit, card.cardTypeNumber);
        Assert.Equal(value, card._cardnumber);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("joker")]
    [InlineData("cardBG_Q")]
    [InlineData("kupa")]      // a suit word without a rank
    [InlineData("kupa_X")]
    [InlineData("kupa_0")]
    [InlineData("kupa_14")]
    public void A_name_that_is_no_face_changes_nothing(string? faceName)
    {
        // Starts from a value and suit other than the defaults, so a rejected name that reset the
        // card would show up as well as one that was half read.
        var card = TestCards.Make(7);
        card.cardTypeNumber = 2;
        card.typeOfItem = Card._Color.Clubs;
        card.ValuesWithName(faceName);
        Assert.Equal(7, card._cardnumber);
        Assert.Equal(2, card.cardTypeNumber);
        Assert.Equal(Card._Color.Clubs, card.typeOfItem);
    }

    [Theory]
    [InlineData(1, 14)]
    [InlineData(15, 2)]
    [InlineData(16, 16)]
    [InlineData(2, 2)]
    [InlineData(14, 14)]
    [InlineData(0, 0)]
    public void SetCardNo_wraps_1_and_15(int given, int stored)
    {
        // Only the two neighbours of the range wrap: 1 becomes the ace (14) and 15 becomes 2. Both
        // 0 and 16 are stored as given.
        var card = TestCards.Make();
        card.SetCardNo(given);
        Assert.Equal(stored, card.GetCardNo());
    }

    [Fact]
    public void A_new_card_is_ordinary_active_and_uncovered()
    {
        var card = TestCards.Make();
        string[] flagsAndCounts =
        {
            card.extraCardRange, card.isOpen, card.fieldCleanerCard, card.isGold, card.isChanging, card.isCardDropper,
            card.isRefresh, card.isSupport, card.isJoker, card.counterNumber, card.verticalCleanerCard,
            card.horizontalCleanerCard, card.lockCard, card.counterPosIndex,
        };
        Assert.All(flagsAndCounts, f => Assert.Equal("0", f));
        Assert.True(card.isActive);
        Assert.False(card.isAssigned);
        Assert.Equal(0, card.GetCardNo());
        Assert.Equal(Card.CardModel.DEFAULT, card.GetCardModel());
        Assert.Equal(1000, (int)card.GetCardModel());
        Assert.Empty(card.isclickable);
        Assert.Empty(card.aboveTemp);
        Assert.Empty(card.doubleCardWillOpen);
        Assert.Empty(card.colliders);
        Assert.Empty(card.lowOrderCards);
        Assert.Equal(new[] { "karo", "sinek", "kupa", "maca", "cift" }, card.splitArray);
        Assert.True(MoveRule.IsNormalCard(card));
    }

    [Fact]
    public void A_card_made_from_a_template_starts_uncovered()
    {
        var template = TestCards.Make(9, "template");
        template.isclickable.Add(TestCards.Make(3));
        template.aboveTemp.Add(TestCards.Make(4));
        template.isGold = "1";

        // The copy keeps plain state such as the gold flag and the number but starts with empty
        // cover lists, while the template's own list stays filled.
        var copy = EngineObject.Instantiate(template);

        Assert.Empty(copy.isclickable);
        Assert.Empty(copy.aboveTemp);
        Assert.Equal("1", copy.isGold);
        Assert.Equal(9, copy.GetCardNo());
        Assert.Single(template.isclickable);
    }

    [Fact]
    public void Entering_play_reads_the_face_gathers_the_shapes_and_takes_the_camera_view()
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        Camera.Main = camera;

        var card = TestCards.Make();
        // The circle is added before the box, yet the gathered array must list the box first, so
        // its order does not follow the order of adding.
        var circle = card.GameObject.AddComponent<CircleCollider2D>();
        var box = card.GameObject.AddComponent<BoxCollider2D>();
        card.Transform.Position = new Vector3(10, 0, 0);
        card.cardSprite = new Sprite("maca_K");
        // A leftover entry, there to show that entering play empties this list.
        card.lowOrderCards.Add(TestCards.Make());

        _scene.Step();

        Assert.Equal((13, 4, Card._Color.Spades), (card._cardnumber, card.cardTypeNumber, card.typeOfItem));
        Assert.Equal(new Collider2D[] { box, circle }, card.colliders);
        Assert.Empty(card.lowOrderCards);
        // The camera is orthographic: every card is seen straight on, wherever it lies, so a turn of
        // 90 degrees about y is edge-on for all of them.
        Assert.Equal(0f, MathEx.ToEuler(card.tmp).Y, 2);
        // The contrast case: (10, 0, 10) is the line from the camera at (0, 0, -10) to the card at
        // (10, 0, 0), and looking along it would turn the view by 45 degrees.
        Assert.Equal(45f, MathEx.ToEuler(Card.LookRotation(new Vector3(10, 0, 10), Vector3.UnitY)).Y, 2);
    }

    [Fact]
    public void A_new_face_is_read_again()
    {
        var card = TestCards.Make();
        card.cardSprite = new Sprite("karo_5");
        card.TileGetValue();
        Assert.Equal((6, 1), (card._cardnumber, card.cardTypeNumber));

        card.cardSprite = new Sprite("sinek_A_gold");
        card.TileGetValue();
        Assert.Equal((14, 2), (card._cardnumber, card.cardTypeNumber));

        // With no sprite there is no name to read, so the card keeps the ace of suit 2 from the
        // step before.
        card.cardSprite = null;
        card.TileGetValue();
        Assert.Equal((14, 2), (card._cardnumber, card.cardTypeNumber));
    }
}
