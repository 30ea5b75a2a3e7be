/*
 * Covers the field cards that react to each move, changing cards that get a new value and counter
 * cards that count down and fall, and the reader's warning about oddly turned cleaners. The board
 * tests deal a registered level, make a move with Tap or Draw, let the animations run, and then
 * compare card fields with the trace events. The last test needs no deal: it passes the level's
 * JSON straight to LevelFileReader.
 */
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Board;

/// <summary>Changing cards re-dealt after every move, counter cards counting down, and the level reader's word on turned cleaners.</summary>
[Collection("Scene")]
public sealed class ChangingAndCounterTests : IDisposable
{
    private readonly Board _b = new();

    public void Dispose() => _b.Dispose();

    private static int F(int value, int suit) => LevelText.Fixed(value, suit);

    private static (string, string) Changing => ("isShifting", "1");

    /// <summary>
    /// A card is listed once for each time it was re-dealt, so the length of the list also tells
    /// how many moves reached it.
    /// </summary>
    private List<string> Revalued(string by = "changing") =>
        _b.Events("revalue").Where(e => (string)e["by"]! == by).Select(e => (string)e["card"]!).ToList();

    [Fact]
    public void The_taken_and_face_down_changing_cards_keep_their_values_and_a_draw_re_deals_the_rest()
    {
        _b.Register(950, 1, new LevelText(deckCount: 4, openedCard: 7)
            .Card("down", F(4, 1), 400, 56, false, Changing)
            .Card("cover", F(12, 4), 400, -56, true)
            .Card("take", F(8, 3), -400, 0, true, Changing)
            .Card("other", F(13, 2), 0, 0, true, Changing));
        _b.PlayAndDeal(950);
        var gm = _b.Game;
        // The list holds the open changing cards in level order; "down" has the flag as well but
        // is missing while it is covered.
        Assert.Equal(new[] { "take", "other" }, gm.changingCards.Select(t => GameManager.UniqId(t.GetComponent<Card>()!)));

        _b.Tap("take");
        _b.Settle();
        Assert.Equal(new[] { "other" }, Revalued());
        Assert.Equal(8, _b.Pile!._cardnumber);                   // the taken card keeps its value on the pile
        var other = _b.Card("other");
        // The new value is not known in advance, so the card and its picture are compared with the
        // value the trace reports.
        var dealt = (int)_b.Events("revalue")[0]["value"]!;
        Assert.Equal(dealt, other._cardnumber);
        Assert.Equal(GameArt.FaceName(dealt, 2), GameManager.FaceImage(other).Sprite!.Name); // the face follows the value
        Assert.Equal(1f, GameManager.FaceImage(other).Color.A, 2);

        _b.Draw();
        _b.Settle();
        // Events add up over the test: one entry from the take and one from the draw.
        Assert.Equal(new[] { "other", "other" }, Revalued());
        Assert.Equal((4, 1), (_b.Card("down")._cardnumber, _b.Card("down").cardTypeNumber));
        Assert.Equal(8, _b.Card("take")._cardnumber);
    }

    [Fact]
    public void A_counter_card_at_1_falls_after_the_next_take_anywhere_its_badge_reading_0()
    {
        _b.Register(951, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("a", F(8, 3), -400, 0, true)
            .Card("cnt", F(12, 2), 400, 0, true, ("counterNumber", "1"))
            .Card("two", F(3, 1), 0, 0, true, ("counterNumber", "2")));
        _b.PlayAndDeal(951);
        var cnt = _b.Card("cnt");
        var badge = cnt.Transform.GetChild(GameManager.CounterBadgeChild);

        _b.Tap("a");
        // The badge changes within the tap itself, before another frame is run; only the fall
        // comes later.
        Assert.Equal("0", badge.GetChild(0).GetComponent<WorldText>()!.Text);
        Assert.Same(_b.Game.fieldCardsParent, cnt.Transform.Parent);   // it falls when the badge's pulse ends
        _b.Run(0.25f);
        Assert.Same(_b.Game.garbageParent, cnt.Transform.Parent);
        Assert.False(cnt.isActive);
        Assert.DoesNotContain(cnt.Transform, _b.Game.counterCards);
        Assert.Equal(new[] { ("cnt", 0), ("two", 1) },
            _b.Events("counter").Select(e => ((string)e["card"]!, (int)e["count"]!)).OrderBy(p => p.Item1));
        // This counter went from 2 to 1, so its card stays on the field.
        Assert.Same(_b.Game.fieldCardsParent, _b.Card("two").Transform.Parent);
        _b.Run(2f);
        Assert.False(cnt);
    }

    /// <summary>
    /// -90 is the same turn as 270 and passes. 180 is warned about although it leaves the cleaner's
    /// line unchanged, and a joker at 45 is not, because the check concerns cleaners only.
    /// </summary>
    [Theory]
    [InlineData("horizontalCleanerCard", "0", false)]
    [InlineData("horizontalCleanerCard", "90", false)]
    [InlineData("verticalCleanerCard", "270", false)]
    [InlineData("verticalCleanerCard", "-90", false)]
    [InlineData("horizontalCleanerCard", "45", true)]
    [InlineData("verticalCleanerCard", "180", true)]
    [InlineData("isJoker", "45", false)]
    public void The_level_reader_warns_about_a_cleaner_turned_by_another_angle_than_0_90_or_270(string flag, string turn, bool warned)
    {
        var text = new LevelText().Card("c", -1, 0, 0, true, (flag, "1")).Turn("c", float.Parse(turn, System.Globalization.CultureInfo.InvariantCulture));
        var result = LevelFileReader.Load("950_1.json", text.Json());
        // A warning does not reject the level: loading succeeds in each row.
        Assert.True(result.Ok);
        Assert.Equal(warned, result.Warnings.Any(w => w.Contains("uniqID 'c'") && w.Contains("cleaner")));
    }
}
