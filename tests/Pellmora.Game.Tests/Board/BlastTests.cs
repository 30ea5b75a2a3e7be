using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Board;

/// <summary>
/// The field cleaner's blast: its radius (1.25 units around the cleaner, tested on the other cards'
/// detection points), covered cards going in chains when all their covers go, card locks, and what a
/// hit does to face-down and special cards. Positions are the level file's pixels (100 a unit).
/// </summary>
[Collection("Scene")]
public sealed class BlastTests : IDisposable
{
    private readonly Board _b = new();

    public void Dispose() => _b.Dispose();

    private static int F(int value, int suit) => LevelText.Fixed(value, suit);

    private static (string, string) FieldCleaner => ("isfieldCleanerCard", "1");

    private GameManager Gm => _b.Game;

    private List<string> Hits(string by = "blast") =>
        _b.Events("hit").Where(e => (string)e["by"]! == by).Select(e => (string)e["card"]!).ToList();

    private void RunOutEffects()
    {
        Assert.True(_b.Scene.RunUntil(() => !GameManager.EffectsRunning, 5), "an effect never ended");
        _b.Run(0.3f);
    }

    private bool OnField(string uid) => _b.Card(uid).Transform.Parent == Gm.fieldCardsParent;

    [Theory]
    // The nearest detection point of a card at x lies 78 nearer: x 202 puts it 1.24 away, 204 at 1.26.
    [InlineData(202, true)]
    [InlineData(204, false)]
    [InlineData(-202, true)]
    [InlineData(-204, false)]
    public void A_blast_takes_a_card_with_a_detection_point_within_its_radius(float x, bool taken)
    {
        _b.Register(940, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("fc", -1, 0, 0, true, FieldCleaner)
            .Card("t", F(9, 2), x, 0, true)
            .Card("keep", F(3, 1), 800, 500, true));
        _b.PlayAndDeal(940);

        _b.Tap("fc");
        var special = Assert.Single(_b.Events("special"));
        Assert.Equal(("fieldCleaner", "fc"), ((string)special["kind"]!, (string)special["card"]!));
        Assert.True(Gm.generalClick);                            // the field cleaner leaves the gate open
        _b.Run(0.35f);
        Assert.Empty(Hits());                                    // the blast waits 0.4 s
        _b.Run(0.1f);
        Assert.Equal(taken ? new[] { "t" } : Array.Empty<string>(), Hits());
        Assert.Equal(!taken, OnField("t"));
        RunOutEffects();
        Assert.True(OnField("keep"));
        Assert.Empty(Gm.effects.Children);
        Assert.Empty(_b.Errors);
    }

    /// <summary>
    /// Around a field cleaner at the origin: on the right a card covering another (both go), on the
    /// left a card lock covering another (the lock breaks, both stay), above a card covered by one
    /// out of range (it stays).
    /// </summary>
    [Fact]
    public void Covered_cards_go_in_chains_when_all_their_covers_go_and_a_lock_keeps_what_it_covers()
    {
        _b.Register(941, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("low", F(9, 2), 170, 56, true)
            .Card("under", F(10, 2), -170, 56, true)
            .Card("mid", F(11, 2), 0, 230, true)
            .Card("fc", -1, 0, 0, true, FieldCleaner)
            .Card("top", F(12, 2), 170, -56, true)
            .Card("lk", F(13, 2), -170, -56, true, ("lockCard", "1"))
            .Card("far", F(3, 1), 0, 360, true));
        _b.PlayAndDeal(941);
        Assert.Contains(_b.Card("top"), _b.Card("low").isclickable);
        Assert.Contains(_b.Card("lk"), _b.Card("under").isclickable);
        Assert.Contains(_b.Card("far"), _b.Card("mid").isclickable);

        _b.Tap("fc");
        RunOutEffects();

        Assert.Equal(new[] { "top", "low" }, Hits());
        Assert.All(new[] { "under", "mid", "far", "lk" }, u => Assert.True(OnField(u), u + " stays"));
        Assert.Equal("0", _b.Card("lk").lockCard);
        Assert.Equal("lk", (string)Assert.Single(_b.Events("unlock"))["card"]!);
        Assert.Contains(_b.Card("lk"), _b.Card("under").isclickable);   // the broken lock still covers it
        Assert.Empty(_b.Card("low").isclickable);
    }

    [Fact]
    public void A_face_down_gold_card_flies_off_showing_its_normal_face()
    {
        _b.Register(942, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("g", F(5, 1), 170, 56, false, ("isGold", "1"))
            .Card("top", F(12, 2), 170, -56, true)
            .Card("keep", F(3, 1), 800, 500, true));
        _b.PlayAndDeal(942);
        var gold = _b.Card("g");
        Assert.Equal("goldBG", GameManager.Image(gold).Sprite!.Name);

        Gm.FieldBoomEndOfPowerUp(Gm.fieldCardsParent.TransformPoint(Vector3.Zero), true, true);

        Assert.Equal(new[] { "top", "g" }, Hits());
        var hit = _b.Events("hit").Single(e => (string)e["card"]! == "g");
        Assert.Equal((5, 1), ((int)hit["value"]!, (int)hit["suit"]!));
        Assert.Equal("1", gold.isOpen);
        Assert.True(GameManager.FaceShown(gold));
        Assert.Equal(GameArt.FaceName(5, 1), GameManager.FaceImage(gold).Sprite!.Name);
        Assert.Equal("cardBG_Open", GameManager.Image(gold).Sprite!.Name);
        Assert.Same(Gm.garbageParent, gold.Transform.Parent);
        _b.Run(3.2f);
        Assert.False(gold);                                      // thrown, then destroyed after 3 s
    }

    [Fact]
    public void A_face_down_cleaner_hit_by_a_blast_is_set_off_as_it_flies()
    {
        _b.Register(943, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("h", -1, 170, 0, false, ("horizontalCleanerCard", "1"))
            .Card("row", F(9, 2), 700, 0, true)
            .Card("keep", F(3, 1), 800, 500, true));
        _b.PlayAndDeal(943);

        Gm.FieldBoomEndOfPowerUp(Gm.fieldCardsParent.TransformPoint(Vector3.Zero), true, true);

        var hit = Assert.Single(_b.Events("hit"));
        Assert.Equal(("h", 0, 0, "blast"), ((string)hit["card"]!, (int)hit["value"]!, (int)hit["suit"]!, (string)hit["by"]!));
        var special = Assert.Single(_b.Events("special"));
        Assert.Equal(("horizontal", "h"), ((string)special["kind"]!, (string)special["card"]!));
        RunOutEffects();
        Assert.Equal(new[] { "row" }, Hits("sweep"));
        Assert.True(OnField("keep"));
    }

    [Fact]
    public void A_blast_collected_without_going_off_waits_for_its_detonation()
    {
        _b.Register(944, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("t", F(9, 2), 0, 0, true)
            .Card("n", F(10, 2), 200, 0, true)
            .Card("keep", F(3, 1), 800, 500, true));
        _b.PlayAndDeal(944);

        Gm.StartCoroutine(Gm.FieldBoomLatency(0, _b.Card("t").Transform.Position, true, false));
        Assert.Empty(Gm.willBeBoom);
        _b.Scene.Step();                                         // a delay of 0 collects on the next frame
        Assert.Equal(new[] { _b.Card("t").Transform, _b.Card("n").Transform }, Gm.willBeBoom);
        Assert.Empty(Hits());
        Assert.True(OnField("t"));

        Gm.DetonateCards(false);
        Assert.Equal(new[] { "t", "n" }, Hits());
        Assert.True(OnField("keep"));
    }
}
