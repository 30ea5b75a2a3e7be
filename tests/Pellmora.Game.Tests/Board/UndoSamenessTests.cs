using System.Text.Json.Nodes;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Board;

/// <summary>
/// A move, its undo and the same move again leave the game where the plain move does: with one
/// seed, the rest of an autoplayed level plays out the same (on a level without changing or
/// counter cards, which undo leaves as the move made them).
/// </summary>
[Collection("Scene")]
public sealed class UndoSamenessTests
{
    private static readonly HashSet<string> PlayEvents = new()
    {
        "deal", "take", "draw", "special", "hit", "unlock", "counter", "revalue", "lock", "balloon", "freed", "result",
    };

    /// <summary>Plays level 8 with one seed: the first move by hand (twice, with an undo between, when asked), the rest by the autoplayer.</summary>
    private static List<string> PlayLevel(bool draw, bool undoAndRepeat)
    {
        using var b = new Board(seed: 31);
        Prefs.SetInt("FirstTimeWrongMove", 1);
        b.PlayAndDeal(8);
        var probe = new GameObject("probe");
        probe.SetActive(false);
        var chooser = probe.AddComponent<AutoPlayer>();

        void Move()
        {
            if (draw) b.Draw();
            else b.Game.TapCard(chooser.Decide(b.Game, b.Pile!)!);
            b.Settle();
        }

        Move();
        int from = b.TraceLines.Count;
        if (undoAndRepeat)
        {
            b.Shell.UndoButton();
            b.Run(0.6f);
            Assert.Single(b.Events("undo"));
            Move();
            from = b.TraceLines.Count;
        }
        b.Session.StartAutoPlayer();
        Assert.True(b.Scene.RunUntil(() => b.Events("result").Count > 0, 600), "the autoplayed level did not end");
        var moveLine = b.TraceLines[from - 1];
        return new[] { moveLine }.Concat(b.TraceLines.Skip(from))
            .Where(l => PlayEvents.Contains((string)JsonNode.Parse(l)!["event"]!)).ToList();
    }

    [Theory]
    [InlineData(false)]   // take, undo, take
    [InlineData(true)]    // draw, undo, draw
    public void A_move_taken_back_and_made_again_plays_the_level_out_as_the_plain_move(bool draw)
    {
        var plain = PlayLevel(draw, undoAndRepeat: false);
        var again = PlayLevel(draw, undoAndRepeat: true);
        Assert.Contains(plain, l => l.Contains("\"event\":\"result\""));
        Assert.Equal(plain, again);
    }
}
