/*
 * Lets the autoplayer run on small dealt levels and reads its moves from the board's events and
 * trace lines. Each test registers a level, deals it and only then adds the AutoPlayer, so its
 * first move meets a finished deal. RunUntil advances the scene until an event shows up or the
 * time runs out. Each test gets its own Board, which Dispose releases.
 */
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Board;

/// <summary>The autoplayer's choices around special cards and card locks.</summary>
[Collection("Scene")]
public sealed class AutoPlayerTests : IDisposable
{
    private readonly Board _b = new();

    public void Dispose() => _b.Dispose();

    private static int F(int value, int suit) => LevelText.Fixed(value, suit);

    private void Autoplay() => new GameObject("AutoPlayer").AddComponent<AutoPlayer>();

    [Fact]
    public void With_no_card_to_take_it_sets_off_the_topmost_special_card_before_it_draws_and_waits_for_the_sweep()
    {
        // The 13 does not go on the opened 7, so only special cards and the deck are left. "h" is
        // listed last and is therefore drawn over "low".
        _b.Register(980, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("low", -1, -500, 300, true, ("isRefresh", "1"))
            .Card("k", F(13, 2), -500, -300, true)
            .Card("h", -1, 500, 0, true, ("horizontalCleanerCard", "1")));
        _b.PlayAndDeal(980);
        Autoplay();

        Assert.True(_b.Scene.RunUntil(() => _b.Events("special").Count > 0, 3));
        Assert.Equal("h", (string)_b.Events("special")[0]["card"]!);   // the one drawn last lies on top
        Assert.Empty(_b.Events("draw"));
        Assert.True(_b.Scene.RunUntil(() => _b.Events("draw").Count > 0 || _b.Events("special").Count > 1, 5));
        // The first special card was the horizontal cleaner, so a refresh line here belongs to the
        // second one, "low". Trace lines are in order of time, so comparing indices compares
        // moments.
        int firstAfter = _b.TraceLines.FindIndex(l => l.Contains("\"event\":\"draw\"") || l.Contains("\"kind\":\"refresh\""));
        int sweepEnd = _b.TraceLines.FindLastIndex(l => l.Contains("\"by\":\"sweep\""));
        Assert.True(firstAfter > sweepEnd, "the next move came before the sweep had ended");
    }

    [Fact]
    public void With_the_deck_empty_it_passes_over_a_card_lock_it_could_take_and_sets_off_a_special_card()
    {
        // A card lock with an empty deck is neither taken nor broken, so tapping it would do nothing for ever.
        _b.Register(981, 1, new LevelText(deckCount: -1, openedCard: 7)
            .Card("rf", -1, -500, 0, true, ("isRefresh", "1"))
            .Card("q", F(12, 2), 0, 0, true)
            .Card("lk", F(8, 3), 500, 0, true, ("lockCard", "1")));
        _b.PlayAndDeal(981);
        Autoplay();

        Assert.True(_b.Scene.RunUntil(() => _b.Events("special").Count > 0, 3), "the autoplayer kept tapping the lock");
        Assert.Equal("rf", (string)_b.Events("special")[0]["card"]!);
        Assert.Equal("1", _b.Card("lk").lockCard);
        Assert.Empty(_b.Events("unlock"));
    }
}
