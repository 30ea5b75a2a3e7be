/*
 * Measures how long the visual effects last and what they hold up meanwhile: stars, extra-card
 * burst, lock break, field cleaner, dynamite and chest. Times are taken by stepping the scene with
 * TimeUntil, or by running a fixed span and checking the state just before and just after the
 * expected moment. Effects are found as children of the game's effects holder, and those that
 * block input are also listed in the static PowerUps collections. Because these outlive a single
 * level, one test changes level in the middle of an effect and checks that nothing carries over.
 */
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Board;

/// <summary>
/// The effects' timings: the win panel's stars, the extra card's burst, the lock break, the
/// field cleaner's and the dynamite's hold on input, the chest's opening, and effects ending
/// with their level.
/// </summary>
[Collection("Scene")]
public sealed class EffectTimingTests : IDisposable
{
    private readonly Board _b = new();

    public void Dispose() => _b.Dispose();

    private static int F(int value, int suit) => LevelText.Fixed(value, suit);

    private GameManager Gm => _b.Game;
    private Transform StarHolder => _b.Shell.starParent!.Transform;

    /// <summary>Steps frame by frame until <paramref name="done"/> holds; the seconds it took.</summary>
    private float TimeUntil(Func<bool> done, float limit = 5)
    {
        // Time is counted in whole frames, so a result may lie up to about a frame beyond the real
        // moment; callers compare with a range for that reason. The result is 0 when the condition
        // holds at once, and the test fails when the limit passes first.
        float t = 0;
        while (!done() && t < limit)
        {
            _b.Scene.Step();
            t += Clock.FrameStep;
        }
        Assert.True(done(), "it never happened");
        return t;
    }

    [Fact]
    public void A_score_of_exactly_two_stars_places_two_stars_at_their_times_and_places()
    {
        // Two plain cards at 1000 points each give exactly the second star's threshold, which is
        // the edge this test is about.
        _b.Register(980, 1, new LevelText(deckCount: 2, openedCard: 7)
            .Card("a", F(8, 3), -300, 0, true)
            .Card("b", F(9, 3), 300, 0, true));
        _b.PlayAndDeal(980);
        _b.Tap("a");
        _b.Settle();
        _b.Tap("b");
        TimeUntil(() => _b.Events("result").Count > 0);
        Assert.Equal(2000, Gm.currentScore);
        Assert.Equal(Gm.star2Score, Gm.currentScore);
        // The result comes first and the stars follow, so the holder is still empty in this frame.
        Assert.Equal(0, StarHolder.ChildCount);

        // The first span starts at the result and the second at the first star, so the stars land
        // about 0.2 s and 0.7 s after the result.
        float first = TimeUntil(() => StarHolder.ChildCount == 1);
        float second = TimeUntil(() => StarHolder.ChildCount == 2);
        Assert.InRange(first, 0.18f, 0.22f);
        Assert.InRange(second, 0.48f, 0.52f);
        // Long enough for a third star to appear if one were wrongly queued.
        _b.Run(1f);
        Assert.Equal(2, StarHolder.ChildCount);
        for (int i = 0; i < 2; i++)
        {
            var star = StarHolder.GetChild(i);
            var (position, angle, scale) = SpineAnimations.StarLayout[i];
            Assert.Equal($"star{i + 1}Animation(Clone)", star.Name);
            Assert.Equal(new Vector3(position.X, position.Y, 0), star.LocalPosition);
            // DeltaAngle compares directions and not raw numbers: 350 and -10 are the same turn.
            Assert.Equal(angle, MathEx.DeltaAngle(0, star.LocalEulerAngles.Z), 2);
            Assert.Equal(new Vector3(scale, scale, scale), star.LocalScale);
            // The landing has played and the star's picture stays.
            Assert.True(star.GetChild(0).GetChild(0).GameObject.ActiveSelf);
        }
        Assert.Equal(new[] { (980, 1), (980, 2) }, _b.Events("star").Select(e => ((int)e["level"]!, (int)e["star"]!)));
    }

    [Fact]
    public void A_score_below_the_first_star_places_none_plays_no_star_sound_and_still_empties_the_holder()
    {
        // One card scores 1000, and the first star lies at half of star2, which is 2000 here.
        _b.Register(981, 1, new LevelText(deckCount: 2, openedCard: 7).Set("star2", 4000).Set("star3", 9000)
            .Card("a", F(8, 3), 0, 0, true));
        _b.PlayAndDeal(981);
        // A child put there by hand shows that the holder is emptied even when no star is going to
        // be placed.
        new GameObject("left over", StarHolder);
        _b.Tap("a");
        float heard = 0;
        for (int i = 0; i < 120; i++)
        {
            _b.Scene.Step();
            // Looked at in each frame, since a sound that started and ended within the two seconds
            // would be missed by one check at the end.
            if (AudioPlayer.instance.starSound!.IsPlaying) heard++;
        }
        Assert.Single(_b.Events("result"));
        Assert.Equal(0, StarHolder.ChildCount);
        Assert.Equal(0, heard);
        Assert.Empty(_b.Events("star"));
    }

    [Fact]
    public void Stars_cleared_while_they_land_stop_the_sequence()
    {
        // With star3 lowered to 2000 the two cards earn all three stars, so two are still to come
        // when the first has landed.
        _b.Register(982, 1, new LevelText(deckCount: 2, openedCard: 7).Set("star3", 2000)
            .Card("a", F(8, 3), -300, 0, true)
            .Card("b", F(9, 3), 300, 0, true));
        _b.PlayAndDeal(982);
        _b.Tap("a");
        _b.Settle();
        _b.Tap("b");
        TimeUntil(() => StarHolder.ChildCount == 1);
        Assert.Same(StarHolder, _b.Shell.winPanel!.Transform.GetChild(0).GetChild(2));   // the holder the teardown empties
        // Clears the holder in the middle of the sequence, as happens when the level is torn down.
        Gm.GameEndSpineStars_Destroy();
        Assert.True(SpineAnimations.instance.starsDestroyed);
        _b.Run(1.5f);
        Assert.Equal(0, StarHolder.ChildCount);
        Assert.Single(_b.Events("star"));
        // The flag falls back by itself once the sequence has noticed it, so the next level's
        // stars are not stopped too.
        Assert.False(SpineAnimations.instance.starsDestroyed);
    }

    [Theory]
    [InlineData(false, "specialEffects")]
    [InlineData(true, "Default")]           // over the win panel
    public void The_extra_cards_burst_reads_plus_its_count_and_lasts_its_time(bool winPanelUp, string layer)
    {
        _b.Register(983, 1, new LevelText(deckCount: 2, openedCard: 7)
            .Card("x", -1, 0, 0, true, ("extraCardRange", "3"))
            .Card("q", F(12, 4), 600, 0, true));
        _b.PlayAndDeal(983);
        if (winPanelUp) _b.Shell.winPanel!.SetActive(true);
        var spine = SpineAnimations.instance;
        var burst = spine.ExtraCardAnimation(_b.Card("x"))!;
        // The burst is created hidden and shown one frame later.
        Assert.False(burst.ActiveSelf);
        _b.Scene.Step();
        Assert.True(burst.ActiveSelf);
        var player = burst.GetComponent<EffectClipPlayer>()!;
        var text = burst.Transform.GetChild(0).GetComponent<WorldText>()!;
        Assert.Equal((layer, layer), (player.SortingLayerName, text.SortingLayerName));
        // One order above the burst on the same layer, so the number is drawn over it.
        Assert.Equal(player.SortingOrder + 1, text.SortingOrder);
        Assert.Equal("+3", text.Text);
        Assert.Equal(1.6f, player.AnimationState.TimeScale);
        // The clip's length before its speed is applied: 2.133 s at 1.6 times the speed is 1.333 s
        // on screen. So the burst is still there after 1.3 s below and gone after 1.4 s.
        Assert.Equal(2.133f, player.CurrentDuration, 3);
        Assert.Equal(new Vector3(0.24f, 0.24f, 0.24f), burst.Transform.LocalScale);

        _b.Run(0.8f);
        Assert.Equal(1f, text.Color.A, 2);
        _b.Run(0.3f);                                         // 1.1 s: fading since 0.833 s
        Assert.InRange(text.Color.A, 0.05f, 0.9f);
        _b.Run(0.2f);
        Assert.True(EngineObject.IsAlive(burst));
        _b.Run(0.1f);
        Assert.False(EngineObject.IsAlive(burst));
    }

    [Fact]
    public void A_lock_broken_on_a_turned_card_starts_turned_and_is_straightened_a_tenth_later()
    {
        _b.Register(984, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("l", F(8, 2), 0, 0, true, ("lockCard", "1"))
            .Card("q", F(12, 4), 600, 0, true)
            .Turn("l", 30));
        _b.PlayAndDeal(984);
        _b.Tap("l");
        // Searched without running a frame first: the effect must exist as soon as the tap
        // returns.
        var effect = Gm.effects.Children.Single(t => t.Name == "cardLockSpineAnimation(Clone)");
        Assert.Equal(30f, MathEx.DeltaAngle(0, effect.EulerAngles.Z), 1);
        Assert.True(AudioPlayer.instance.woodCrackSound!.IsPlaying);
        Assert.Equal("0", _b.Card("l").lockCard);
        // Just past the 0.1 s after which the effect is set straight.
        _b.Run(0.12f);
        Assert.Equal(0f, MathEx.DeltaAngle(0, effect.EulerAngles.Z), 2);
        _b.Run(1f);
        Assert.False(EngineObject.IsAlive(effect));              // it ends with its clip
    }

    [Fact]
    public void The_field_cleaners_blast_holds_input_for_0_9_s_and_the_dynamite_for_0_667_s()
    {
        // The card "keep" must still be on the field after the cleaner has gone off, because the
        // dynamite is aimed at it.
        _b.Register(985, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("fc", -1, -600, 0, true, ("isfieldCleanerCard", "1"))
            .Card("t", F(12, 4), 600, 0, true)
            .Card("keep", F(3, 1), 0, 500, true));
        _b.PlayAndDeal(985);

        _b.Tap("fc");
        var blast = (Transform?)null;
        // The assignment inside the condition keeps the effect from the very frame in which it
        // appears, so the times below start there.
        TimeUntil(() => (blast = Gm.effects.Children.FirstOrDefault(t => t.Name == "fieldCleaner(Clone)")) is not null);
        Assert.Contains(blast!.GameObject, PowerUps.activePowerUp);
        Assert.False(blast.GameObject.ActiveSelf);                // shown one frame later
        float shown = TimeUntil(() => blast.GameObject.ActiveSelf);
        Assert.InRange(shown, 0.01f, 0.02f);
        // The hidden frame is added back, so that the blast's whole life is compared with 0.9 s.
        float gone = TimeUntil(() => !EngineObject.IsAlive(blast)) + shown;
        Assert.InRange(gone, 0.88f, 0.92f);
        // Ending the blast must also take it off the list, not only destroy its object.
        Assert.DoesNotContain(blast.GameObject, PowerUps.activePowerUp);
        _b.Run(0.5f);

        // With the power-up selected, the next tap on a field card picks a target. The 3 would be
        // no legal take on this pile.
        PowerUps.instance.SelectPowerUp(0);
        _b.Tap("keep");
        var bomb = (Transform?)null;
        TimeUntil(() => (bomb = Gm.effects.Children.FirstOrDefault(t => t.Name == "bombEffect(Clone)")) is not null);
        Assert.Contains(bomb!.GameObject, PowerUps.activePowerUp);
        Assert.False(Gm.generalClick);
        float end = TimeUntil(() => !EngineObject.IsAlive(bomb));
        Assert.InRange(end, 0.65f, 0.7f);
    }

    [Theory]
    [InlineData("refresh")]
    [InlineData("fieldCleaner")]
    public void Effects_end_with_their_level(string kind)
    {
        var flag = kind == "refresh" ? ("isRefresh", "1") : ("isfieldCleanerCard", "1");
        _b.Register(986, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("s", -1, 0, 0, true, flag)
            .Card("n", F(9, 2), 300, 0, true)
            .Card("m", F(4, 1), -300, 0, true));
        _b.Register(987, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("a", F(12, 3), -400, 0, true)
            .Card("b", F(3, 4), 400, 0, true));
        _b.PlayAndDeal(986);
        _b.Tap("s");
        // About half of the blast's 0.9 s, so the level change below cuts it off while it runs.
        _b.Run(0.45f);                                            // the wave or the blast is running

        Assert.True(_b.Play(987));
        Assert.Empty(PowerUps.activePowerUp);
        Assert.Empty(PowerUps.activeSemiPowerUp);
        // Counted after the change of level; a refresh wave that went on from the old level would
        // raise the number later.
        int revalued = _b.Events("revalue").Count;
        // Input opens only when the new level's first pile card has turned.
        while (!(_b.Pile is { isOpen: "1" } && !Gm.isDeckAnimationRunning))
        {
            Assert.False(Gm.generalClick, "input opened before the deal was over");
            _b.Scene.Step();
        }
        _b.Run(2f);
        Assert.Equal(revalued, _b.Events("revalue").Count);
        // Both cards still have the values from their own file, so nothing left from level 986 has
        // re-dealt them.
        Assert.Equal((12, 3), (_b.Card("a")._cardnumber, _b.Card("b")._cardnumber));
        Assert.True(Gm.generalClick);
    }

    [Theory]
    [InlineData(2000, 2)]     // two stars: the next level 1 s after the second has landed
    [InlineData(9000, 0)]     // no star: 1 s after the result
    public void The_autoplayer_starts_the_next_level_a_second_after_the_last_star(int star2, int stars)
    {
        // With star2 at 9000 the first star needs 4500, and the 2000 points of this level earn
        // none. A star3 of 20000 keeps the third star out of reach in both rows.
        _b.Register(988, 1, new LevelText(deckCount: 2, openedCard: 7).Set("star2", star2).Set("star3", 20000)
            .Card("a", F(8, 3), -300, 0, true)
            .Card("b", F(9, 3), 300, 0, true));
        _b.Register(989, 1, new LevelText(deckCount: 2, openedCard: 7).Card("c", F(8, 3), 0, 0, true));
        var times = new List<(string Line, float At)>();
        // Hooked up before Start so that no line is missed; each line is stored with the clock's
        // time at the moment it is written.
        GameManager.Trace!.LineWritten += line => times.Add((line, Clock.Time));
        Assert.True(_b.Session.Start(988, 989, autoplay: true, GameManager.Trace));
        Assert.True(_b.Scene.RunUntil(() => _b.Events("result").Count == 2, 60), "the run did not end");

        int result = times.FindIndex(t => t.Line.Contains("\"event\":\"result\""));
        // The run was stopped at the second result, before a star of level 989 could land, so the
        // last star line belongs to level 988.
        float last = stars > 0 ? times.Last(t => t.Line.Contains("\"event\":\"star\"")).At : times[result].At;
        // The next level starts through the loading screen.
        float next = times.Skip(result).First(t => t.Line.Contains("\"name\":\"loadingPanel\",\"open\":true")).At;
        Assert.Equal(stars, _b.Events("star").Count(e => (int)e["level"]! == 988));
        Assert.InRange(next - last, 0.98f, 1.05f);
    }

    [Fact]
    public void The_chest_grows_opens_and_loops()
    {
        var spine = SpineAnimations.instance;
        var chest = spine.chestAnimation!;
        _b.Shell.SlidePanelWithoutDelay(_b.Shell.chestPanel);
        spine.ChestAnimation(0);
        Assert.True(chest.GameObject.ActiveSelf);
        // The chest is active at once but has no size, so it grows into view.
        Assert.Equal(Vector3.Zero, chest.Transform.LocalScale);
        _b.Run(0.1f);
        // Nothing plays on track 1 while the chest is still growing; the opening clip starts there
        // only afterwards.
        Assert.Null(chest.AnimationState.GetCurrent(1));
        _b.Run(0.12f);
        Assert.Equal(new Vector3(50, 50, 50), chest.Transform.LocalScale);
        Assert.Equal(SpineAnimations.ChestOpenClip, chest.AnimationState.GetCurrent(1)!.ClipName);
        _b.Run(0.75f);                                            // 0.97 s
        // The looping clip takes the opening clip's place on the same track.
        var loop = chest.AnimationState.GetCurrent(1)!;
        Assert.Equal((SpineAnimations.ChestLoopClip, true), (loop.ClipName, loop.Loop));
    }
}
