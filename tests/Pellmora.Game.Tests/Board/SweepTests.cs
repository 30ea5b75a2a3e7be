using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Board;

/// <summary>
/// Cleaner sweeps and the refresh wave: which cards a sweep hits, which of the effect's two pieces
/// hits each, when a piece counts as past a card, and what the sweep leaves behind.
/// Positions are the level file's pixels: a card is 160 x 224 and its edge points lie 108 above and
/// below and 78 to the sides of its centre.
/// </summary>
[Collection("Scene")]
public sealed class SweepTests : IDisposable
{
    private readonly Board _b = new();

    public void Dispose() => _b.Dispose();

    private static int F(int value, int suit) => LevelText.Fixed(value, suit);

    private static (string, string) H => ("horizontalCleanerCard", "1");
    private static (string, string) V => ("verticalCleanerCard", "1");

    private GameManager Gm => _b.Game;

    private List<string> HitCards(string by = "sweep") =>
        _b.Events("hit").Where(e => (string)e["by"]! == by).Select(e => (string)e["card"]!).ToList();

    /// <summary>Runs until every running effect has ended (and a moment for the end check).</summary>
    private void RunOutEffects()
    {
        Assert.True(_b.Scene.RunUntil(() => !GameManager.EffectsRunning, 5), "an effect never ended");
        _b.Run(0.3f);
    }

    public static TheoryData<string, float, float, float, bool> Bands => new()
    {
        // cleaner, turn, card x, card y, hit: the band's ends are included
        { "h", 0, 500, 216, true },    // bottom edge point exactly on the band's top end
        { "h", 0, 500, 217, false },
        { "h", 0, -500, -216, true },
        { "h", 0, -500, -217, false },
        { "h", 90, 186, 500, true },   // turned: the band runs up and down, 108 each side
        { "h", 90, 187, 500, false },
        { "h", 90, -186, -500, true },
        { "h", 270, 186, -500, true },
        { "h", 270, -187, 500, false },
        { "v", 0, 156, 500, true },    // a vertical cleaner's band is 78 each side
        { "v", 0, 157, -500, false },
        { "v", 90, 500, 186, true },
        { "v", 90, -500, 187, false },
        { "v", 270, -500, -186, true },
        { "v", 270, 500, -187, false },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void A_cleaner_hits_the_cards_in_its_band_ends_included(string kind, float turn, float x, float y, bool hit)
    {
        _b.Register(930, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("c", -1, 0, 0, true, kind == "h" ? H : V).Turn("c", turn)
            .Card("t", F(9, 2), x, y, true)
            .Card("far", F(3, 1), -900, 400, true));
        _b.PlayAndDeal(930);

        Gm.FindEffectedCards(_b.Card("c"));

        var list = Assert.Single(Gm.effectedListProperties);
        Assert.Equal(hit, list.Contains(_b.Card("t").Transform));
        Assert.False(list.Contains(_b.Card("far").Transform));
        Assert.Empty(_b.Logs);                                   // 0, 90 and 270 are the cleaner's turns
    }

    private Transform SweepEffect() => Assert.Single(Gm.effects.Children, t => t.GetComponentInChildren<BoostEffect>() is not null);

    private static List<Transform> Half(Transform effect, int child) => effect.GetChild(child).GetComponent<SweepPiece>()!.willBeEffected.effectedCards;

    [Fact]
    public void A_horizontal_cleaners_cards_to_its_right_go_to_child_0_and_those_to_its_left_or_level_to_child_1()
    {
        _b.Register(931, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("l", F(9, 2), -400, 0, true)
            .Card("r", F(10, 2), 400, 0, true)
            .Card("level", F(11, 2), 0, 214, true)
            .Card("c", -1, 0, 0, true, H)
            .Card("out", F(3, 1), 0, -500, true));
        _b.PlayAndDeal(931);

        _b.Tap("c");

        var fx = SweepEffect();
        Assert.Equal(("RightPiece", "LeftPiece"), (fx.GetChild(0).Name, fx.GetChild(1).Name));
        Assert.Equal(new[] { _b.Card("r").Transform }, Half(fx, 0));
        Assert.Equal(new[] { _b.Card("l").Transform, _b.Card("level").Transform }, Half(fx, 1));
        Assert.False(Gm.generalClick);
        var special = Assert.Single(_b.Events("special"));
        Assert.Equal(("horizontal", "c"), ((string)special["kind"]!, (string)special["card"]!));

        RunOutEffects();
        Assert.Equal(new[] { "l", "level", "r" }, HitCards().OrderBy(u => u));
        var hit = _b.Events("hit").Single(e => (string)e["card"]! == "r");
        Assert.Equal((10, 2), ((int)hit["value"]!, (int)hit["suit"]!));
        Assert.Same(Gm.garbageParent, _b.Card("r").Transform.Parent);
        Assert.Same(Gm.fieldCardsParent, _b.Card("out").Transform.Parent);
        Assert.True(Gm.generalClick);
        Assert.Empty(Gm.effects.Children);
        Assert.Empty(Gm.effectedListProperties);
        Assert.Empty(_b.Errors);
    }

    [Fact]
    public void A_vertical_cleaners_cards_above_it_go_to_child_0_and_those_below_or_level_to_child_1()
    {
        _b.Register(932, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("up", F(9, 2), 0, 400, true)
            .Card("down", F(10, 2), 0, -400, true)
            .Card("level", F(11, 2), 150, 0, true)
            .Card("c", -1, 0, 0, true, V));
        _b.PlayAndDeal(932);

        _b.Tap("c");

        var fx = SweepEffect();
        Assert.Equal(("TopPiece", "BottomPiece"), (fx.GetChild(0).Name, fx.GetChild(1).Name));
        Assert.Equal(new[] { _b.Card("up").Transform }, Half(fx, 0));
        Assert.Equal(new[] { _b.Card("down").Transform, _b.Card("level").Transform }, Half(fx, 1));
        RunOutEffects();
        Assert.Equal(new[] { "down", "level", "up" }, HitCards().OrderBy(u => u));
    }

    public static TheoryData<string, float, float, float, int> TurnedHalves => new()
    {
        // cleaner, turn, card x, card y, the child whose piece hits it: a turned cleaner's halves
        // follow its own frame, and each piece flies the way its half lies
        { "h", 90, 0, 400, 0 },
        { "h", 90, 0, -400, 1 },
        { "h", 270, 0, 400, 1 },
        { "h", 270, 0, -400, 0 },
        { "v", 90, -400, 0, 0 },
        { "v", 90, 400, 0, 1 },
        { "v", 270, 400, 0, 0 },
        { "v", 270, -400, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(TurnedHalves))]
    public void A_turned_cleaners_pieces_take_the_half_on_their_own_side(string kind, float turn, float x, float y, int child)
    {
        _b.Register(937, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("t", F(9, 2), x, y, true)
            .Card("c", -1, 0, 0, true, kind == "h" ? H : V).Turn("c", turn)
            .Card("keep", F(3, 1), 700, 700, true));
        _b.PlayAndDeal(937);

        _b.Tap("c");

        var fx = SweepEffect();
        Assert.Equal(new[] { _b.Card("t").Transform }, Half(fx, child));
        Assert.Empty(Half(fx, 1 - child));
        _b.Run(0.5f);                                            // the piece got there: it flies the right way
        Assert.Equal(new[] { "t" }, HitCards());
        RunOutEffects();
    }

    [Fact]
    public void A_piece_passes_a_card_only_once_it_is_strictly_beyond_the_cards_hit_position()
    {
        _b.Register(933, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("a", F(9, 2), 300, 0, true)
            .Card("keep", F(3, 1), -600, 0, true));
        _b.PlayAndDeal(933);
        var card = _b.Card("a");
        var fx = EngineObject.Instantiate(Gm.animationList[0].GameObject, Gm.effects);
        fx.SetActive(true);
        var piece = fx.Transform.GetChild(0).GetComponent<BoostEffect>()!;
        piece.travel = Vector3.Zero;                             // held still, moved by hand
        float hitX = card.Transform.Position.X;
        piece.willBeEffected.Add(card.Transform, new Vector2(hitX, card.Transform.Position.Y));

        piece.Transform.Position = new Vector3(hitX, 0, 0);
        _b.Scene.Step();
        Assert.Same(Gm.fieldCardsParent, card.Transform.Parent); // level with it: not past yet
        piece.Transform.Position = new Vector3(hitX + 0.001f, 0, 0);
        _b.Scene.Step();
        Assert.Same(Gm.garbageParent, card.Transform.Parent);
        Assert.Equal(new[] { "a" }, HitCards());
        Assert.Empty(piece.willBeEffected.effectedCards);
    }

    [Fact]
    public void A_card_covered_only_by_the_tapped_cleaner_is_spared_by_its_sweep()
    {
        _b.Register(934, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("under", F(9, 2), 0, 150, true)
            .Card("c", -1, 0, 0, true, H)
            .Card("r", F(10, 2), 400, 0, true));
        _b.PlayAndDeal(934);
        Assert.Contains(_b.Card("c"), _b.Card("under").isclickable);

        _b.Tap("c");
        RunOutEffects();

        Assert.Equal(new[] { "r" }, HitCards());
        var under = _b.Card("under");
        Assert.Same(Gm.fieldCardsParent, under.Transform.Parent);
        Assert.Empty(under.isclickable);                         // uncovered, and playable again
    }

    [Fact]
    public void A_sweep_that_hits_nothing_still_plays_and_input_opens_when_it_ends()
    {
        _b.Register(935, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("c", -1, 0, 0, true, H)
            .Card("out", F(3, 1), 0, -500, true));
        _b.PlayAndDeal(935);

        _b.Tap("c");
        var fx = SweepEffect();
        Assert.Empty(Half(fx, 0));
        Assert.Empty(Half(fx, 1));
        _b.Run(0.5f);
        Assert.True(fx);
        Assert.False(Gm.generalClick);
        RunOutEffects();
        Assert.False(fx);
        Assert.True(Gm.generalClick);
        Assert.Empty(HitCards());
        Assert.False(_b.Shell.IsBuyCardsPopupShown);             // the deck still has cards
    }

    [Theory]
    // Fire through a card at x 150 px tests x from 50 to 250 px; wind through a card at y -100 tests
    // y from -200 to 0. A card's edge points lie 78 to its sides and 108 above and below it.
    [InlineData(0, -29, 400, false)]      // right edge point at 49: out
    [InlineData(0, -28, 400, true)]       // right edge point exactly at 50: in
    [InlineData(0, 328, 400, true)]       // left edge point exactly at 250: in
    [InlineData(0, 329, 400, false)]
    [InlineData(1, 600, 108, true)]       // bottom edge point exactly at 0: in
    [InlineData(1, 600, 109, false)]
    public void Fire_and_wind_hit_the_uncovered_active_cards_with_a_point_in_their_band(int type, float bx, float by, bool hit)
    {
        _b.Register(938, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("target", F(9, 2), 150, -100, true)
            .Card("t", F(10, 2), bx, by, true)
            .Card("keep", F(3, 1), -900, 300, true));
        _b.PlayAndDeal(938);

        Gm.PowerUP_FindEffectedCards(_b.Card("target"), type, 2);

        var list = Assert.Single(Gm.effectedListProperties);
        Assert.Equal(hit, list.Contains(_b.Card("t").Transform));
        Assert.True(list.Contains(_b.Card("target").Transform));
        Assert.False(list.Contains(_b.Card("keep").Transform));
        var i = list.effectedCards.IndexOf(_b.Card("target").Transform);
        Assert.Equal(new Vector2(_b.Card("target").Transform.Position.X, _b.Card("target").Transform.Position.Y), list.effectedCardsPos[i]);
    }

    [Fact]
    public void The_end_check_of_a_sweep_that_hits_nothing_comes_0_2_s_after_it_starts()
    {
        // The cleaner is the field's last card: once it has gone, the check finds the level won.
        _b.Register(939, 1, new LevelText(deckCount: 3, openedCard: 7).Card("c", -1, 0, 0, true, H));
        _b.PlayAndDeal(939);

        _b.Tap("c");
        _b.Run(0.15f);
        Assert.Empty(_b.Events("result"));
        _b.Run(0.1f);
        Assert.True((bool)Assert.Single(_b.Events("result"))["won"]!);
    }

    [Fact]
    public void The_refresh_wave_redraws_a_face_only_once_its_bone_has_passed_the_card()
    {
        GameRandom.Seed(3);
        _b.Register(936, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("left", F(9, 2), -600, 0, true)
            .Card("right", F(10, 3), 600, 0, true)
            .Card("r", -1, 0, 300, true, ("isRefresh", "1")));
        _b.PlayAndDeal(936);
        var left = _b.Card("left");
        var right = _b.Card("right");

        _b.Tap("r");
        _b.Run(0.1f);
        var revalued = _b.Events("revalue").Where(e => (string)e["by"]! == "refresh").ToDictionary(e => (string)e["card"]!, e => (int)e["value"]!);
        Assert.Equal(new[] { "left", "right" }, revalued.Keys.OrderBy(k => k));
        Assert.NotEqual(10, revalued["right"]);                  // the seed deals the right card a new value
        Assert.Equal(revalued["right"], right._cardnumber);
        Assert.Equal(GameArt.FaceName(9, 2), GameManager.FaceImage(left).Sprite!.Name);

        _b.Run(0.5f);                                            // the bone is past the left card only
        Assert.Equal(GameArt.FaceName(revalued["left"], 2), GameManager.FaceImage(left).Sprite!.Name);
        Assert.Equal(GameArt.FaceName(10, 3), GameManager.FaceImage(right).Sprite!.Name);

        RunOutEffects();
        Assert.Equal(GameArt.FaceName(revalued["right"], 3), GameManager.FaceImage(right).Sprite!.Name);
        Assert.Equal(("refresh", "r"), ((string)_b.Events("special")[0]["kind"]!, (string)_b.Events("special")[0]["card"]!));
        Assert.True(Gm.generalClick);
        Assert.Empty(Gm.effects.Children);
    }
}
