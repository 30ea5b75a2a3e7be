/*
 * Checks the lookahead player for repeatability, for independence from hidden values, and for
 * strength. Measure.Play runs whole games for the first and last of these. The middle test drives
 * a GameSession itself, pauses the player in mid-game, and calls Decide twice on the same board
 * with only the hidden values changed in between.
 */
using Pellmora.Balance;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Play;

/// <summary>The measuring player: it plays on what a player sees, the same way for the same seed, and better than the autoplayer.</summary>
[Collection("Scene")]
public sealed class LookaheadPlayerTests
{
    public LookaheadPlayerTests() => Log.ToConsole = false;

    [Theory]
    [InlineData(43, 1)]
    [InlineData(120, 2)]
    [InlineData(238, 3)]
    public void The_same_seed_plays_the_same_game(int level, int seed)
    {
        var first = new List<string>();
        var second = new List<string>();
        var a = Measure.Play(level, seed, first.Add);
        var b = Measure.Play(level, seed, second.Add);

        // Both runs must really end; two games cut off at the same point would also compare equal.
        Assert.True(a.ended);
        Assert.Equal(a, b);
        Assert.Equal(first, second);
    }

    [Theory]
    [InlineData(56)]   // a diamond with double and counter cards
    [InlineData(93)]   // deep stacks
    [InlineData(208)]  // deep stacks in three parts
    public void Its_choices_do_not_change_when_face_down_cards_and_the_deck_hold_other_values(int level)
    {
        Prefs.Store = PrefsStore.InMemory();
        GameRandom.Seed(9);
        var session = new GameSession();
        // Autoplay is off, so the moves counted below come from the component added next.
        session.Start(level, level, autoplay: false, new GameTrace(TextWriter.Null));
        var player = new GameObject("LookaheadPlayer").AddComponent<LookaheadPlayer>();
        var gm = session.Game;
        // Let it play a few moves so that some face-down cards lie uncovered and values have been dealt.
        var end = Clock.Time + 120;
        while (player.moves < 4 && Clock.Time < end && session.Results.Count == 0) session.Step();
        Assert.True(player.moves >= 4, $"the level did not get going: {player.moves} moves, {session.Results.Count} results, {Clock.Time} s");
        while (Clock.Time < end && (GameManager.EffectsRunning || !gm.generalClick || gm.isDeckAnimationRunning)) session.Step();
        // The board has to stand still from here on, so that both decisions see the same position.
        player.Enabled = false;
        var open = gm.OpenPileCard()!;

        var before = player.Decide(gm, open);
        // ToList fixes the set of cards before their values are overwritten.
        var hidden = Hidden(gm).ToList();
        Assert.NotEmpty(hidden);
        var rng = new Random(level);
        foreach (var c in hidden)
        {
            // The upper bound is exclusive, so values run from 2 to 14. About half the cards get
            // 0, which means no second value.
            c._cardnumber = rng.Next(2, 15);
            c._secondCardnumber = rng.Next(2) == 0 ? 0 : rng.Next(2, 15);
        }
        var after = player.Decide(gm, open);

        Assert.Same(before, after);
        // Face-down cards must show the default value in the view, whatever number the card itself
        // now holds.
        Assert.All(BoardView.Read(gm, GoalsManager.instance).Cards.Where(s => !s.FaceUp), s => Assert.Equal(default, s.Value));
    }

    /// <summary>Face-down field cards and every deck card.</summary>
    private static IEnumerable<Card> Hidden(GameManager gm)
    {
        foreach (var t in gm.fieldCardsParent.Children)
            if (t.GetComponent<Card>() is { } c && c.isOpen != "1") yield return c;
        foreach (var t in gm.deckHolder.Children)
            if (t.GetComponent<Card>() is { } c) yield return c;
    }

    [Fact]
    public void It_wins_more_games_than_the_first_card_autoplayer()
    {
        int lookahead = 0, simple = 0;
        // Six levels with four seeds give 24 games for each player, and a tie fails the test.
        foreach (var level in new[] { 9, 10, 62, 139, 199, 231 })
            for (int seed = 1; seed <= 4; seed++)
            {
                lookahead += Measure.Play(level, seed).won ? 1 : 0;
                simple += Measure.Play(level, seed, simplePlayer: true).won ? 1 : 0;
            }
        Assert.True(lookahead > simple, $"lookahead {lookahead} wins, autoplayer {simple}");
    }
}
