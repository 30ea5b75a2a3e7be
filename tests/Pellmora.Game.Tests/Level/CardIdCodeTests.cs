/*
 * Checks how CardIdCode reads the card codes of a level: one range names fixed faces, four-digit
 * codes name double cards and negative codes ask for random ones. Codes that fit none of these are
 * invalid and give neutral results instead of an exception.
 */
namespace Pellmora.Game.Tests.Level;

public sealed class CardIdCodeTests
{
    /// <summary>
    /// A code is (suit - 1) x 13 + value - 1, and the face index is one less. The Queen of hearts
    /// is 2 x 13 + 11 = 37, with index 36.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1, 2)]     // the 2 of diamonds
    [InlineData(13, 12, 1, 14)]  // the Ace of diamonds
    [InlineData(14, 13, 2, 2)]   // the 2 of clubs
    [InlineData(27, 26, 3, 2)]   // the 2 of hearts
    [InlineData(37, 36, 3, 12)]  // the Queen of hearts
    [InlineData(52, 51, 4, 14)]  // the Ace of spades
    public void Fixed_codes_name_a_face(int code, int faceIndex, int suit, int value)
    {
        Assert.Equal(CardIdKind.Fixed, CardIdCode.KindOf(code));
        Assert.Equal(faceIndex, CardIdCode.FaceIndex(code));
        Assert.Equal(suit, CardIdCode.FixedSuit(code));
        Assert.Equal(value, CardIdCode.FixedValue(code));
    }

    /// <summary>
    /// Goes from face to code and back, then checks that the codes fill 1 to 52 without a gap or a
    /// duplicate.
    /// </summary>
    [Fact]
    public void Every_face_has_one_fixed_code()
    {
        var codes = new HashSet<int>();
        for (int suit = 1; suit <= 4; suit++)
            for (int value = 2; value <= 14; value++)
            {
                int code = CardIdCode.FixedCode(value, suit);
                Assert.True(codes.Add(code));
                Assert.Equal((suit, value), (CardIdCode.FixedSuit(code), CardIdCode.FixedValue(code)));
                Assert.Equal((suit - 1) * 13 + (value - 2), CardIdCode.FaceIndex(code));
            }
        Assert.Equal(Enumerable.Range(1, 52), codes.Order());
    }

    /// <summary>
    /// The first two digits are values counted down from 15, the last two are suits: 4321 gives 15
    /// - 4 = 11, 15 - 3 = 12, suit 2 and suit 1.
    /// </summary>
    [Theory]
    [InlineData(4321, 11, 12, 2, 1)]  // a Jack of clubs paired with a Queen of diamonds
    [InlineData(1111, 14, 14, 1, 1)]
    [InlineData(2134, 13, 14, 3, 4)]
    [InlineData(4444, 11, 11, 4, 4)]
    public void Double_codes_give_two_values_and_two_suits(int code, int first, int second, int firstSuit, int secondSuit)
    {
        Assert.Equal(CardIdKind.Double, CardIdCode.KindOf(code));
        Assert.Equal((first, second, firstSuit, secondSuit), CardIdCode.DoubleCard(code));
        Assert.Equal(CardIdKind.Double, CardIdCode.KindOf(code.ToString()));
    }

    /// <summary>
    /// A double code needs four digits from 1 to 4, so one 0 or 5 in any place spoils it.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("53")]
    [InlineData("100")]
    [InlineData("1110")]
    [InlineData("1150")]   // digits 5 and 0
    [InlineData("1105")]
    [InlineData("4445")]
    [InlineData("5111")]
    [InlineData("12345")]
    [InlineData("")]
    [InlineData("x")]
    [InlineData("1.5")]
    public void Codes_without_a_face_are_invalid(string code)
    {
        Assert.Equal(CardIdKind.Invalid, CardIdCode.KindOf(code));
        if (int.TryParse(code, out var n))
        {
            // No face is -1 because 0 is a real index, that of the 2 of diamonds.
            Assert.Equal(-1, CardIdCode.FaceIndex(n));
            Assert.Equal((0, 0, 0, 0), CardIdCode.DoubleCard(n));
            Assert.Equal(0, CardIdCode.FixedValue(n));
        }
    }

    /// <summary>
    /// The suits do not follow the order of the codes: -5 is suit 2, while -3 and -4 are suits 3
    /// and 4. Codes below -5 fall back to suit 1, and -1 has no suit, which reads as 0.
    /// </summary>
    [Theory]
    [InlineData(-1, CardIdKind.Random, 0)]
    [InlineData(-2, CardIdKind.RandomOfSuit, 1)]
    [InlineData(-5, CardIdKind.RandomOfSuit, 2)]
    [InlineData(-3, CardIdKind.RandomOfSuit, 3)]
    [InlineData(-4, CardIdKind.RandomOfSuit, 4)]
    [InlineData(-6, CardIdKind.RandomOfSuit, 1)]
    [InlineData(-99, CardIdKind.RandomOfSuit, 1)]
    public void Negative_codes_are_random_cards_with_their_suit(int code, CardIdKind kind, int suit)
    {
        Assert.Equal(kind, CardIdCode.KindOf(code));
        Assert.True(CardIdCode.IsRandom(code));
        Assert.Equal(suit, CardIdCode.RandomSuit(code));
    }
}
