/*
 * Checks the values that tweens write to transforms, colours, fill amounts and plain variables.
 * The usual path is to set a start state, start a tween with linear ease, step the scene to the
 * half and compare with the midpoint, then step to the end and compare with the target. The
 * transform cases share one theory, in which Start and Read map the same kind name to a tween and
 * to the property it changes. Other tests alter the object or its parent while a tween runs, to
 * show which values are read at the start and which are left alone. A Scene has to exist before
 * the objects and tweens are made.
 */
using System.Numerics;

namespace Pellmora.Engine.Tests.Tweening;

// What each kind of tween writes: moves, turns, scales, fades, colours, tree fades, fills and
// free values, checked at the middle (linear ease, known time) and at the end.

[Collection("Scene")]
public sealed class TweenValueTests
{
    /// <summary>
    /// Values at the middle are built up from float steps and, for world moves, pass through the
    /// parent, so they are compared by distance and not exactly.
    /// </summary>
    private const float Tol = 1e-3f;

    private static void Near(Vector3 expected, Vector3 actual)
    {
        // Invariant formatting keeps the failure message the same whatever culture the machine
        // uses.
        Assert.True(Vector3.Distance(expected, actual) < Tol, FormattableString.Invariant($"expected {expected}, got {actual}"));
    }

    /// <summary>A child at local (0, 0, 0) under a parent at (100, 50, 0): world and local positions differ.</summary>
    private static Transform ChildOfMovedParent()
    {
        // The parent only has an offset, with no turn or scale, so a local position is the world
        // position less (100, 50, 0).
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(100, 50, 0);
        return new GameObject("card", parent).Transform;
    }

    /// <summary>
    /// An unknown kind throws, so a misspelt row in the theory fails instead of testing nothing.
    /// </summary>
    private static Tween Start(string kind, Transform t) => kind switch
    {
        "move" => t.DOMove(new Vector3(200, 50, 10), 1f),
        "moveX" => t.DOMoveX(300, 1f),
        "moveY" => t.DOMoveY(150, 1f),
        "localMove" => t.DOLocalMove(new Vector3(10, 20, 30), 1f),
        "localMoveX" => t.DOLocalMoveX(10, 1f),
        "localMoveY" => t.DOLocalMoveY(-10, 1f),
        "localMoveZ" => t.DOLocalMoveZ(4, 1f),
        "scale" => t.DOScale(new Vector3(2, 4, 1), 1f),
        "scaleUniform" => t.DOScale(3f, 1f),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Has to agree with Start. Kinds not listed fall through to the local position, so a new world
    /// or scale kind must be added here as well.
    /// </summary>
    private static Vector3 Read(string kind, Transform t) => kind switch
    {
        "move" or "moveX" or "moveY" => t.Position,
        "scale" or "scaleUniform" => t.LocalScale,
        _ => t.LocalPosition,
    };

    /// <summary>
    /// The card starts at world (100, 50, 0), local zero and scale 1, so the middle is the mean of
    /// start and end: "move" gives (100 + 200) / 2 = 150 for x, and "scale" gives (1 + 4) / 2 = 2.5
    /// for y. The single-axis kinds also show that the other axes stay put.
    /// </summary>
    [Theory]
    [InlineData("move", 150, 50, 5, 200, 50, 10)]
    [InlineData("moveX", 200, 50, 0, 300, 50, 0)]
    [InlineData("moveY", 100, 100, 0, 100, 150, 0)]
    [InlineData("localMove", 5, 10, 15, 10, 20, 30)]
    [InlineData("localMoveX", 5, 0, 0, 10, 0, 0)]
    [InlineData("localMoveY", 0, -5, 0, 0, -10, 0)]
    [InlineData("localMoveZ", 0, 0, 2, 0, 0, 4)]
    [InlineData("scale", 1.5, 2.5, 1, 2, 4, 1)]
    [InlineData("scaleUniform", 2, 2, 2, 3, 3, 3)]
    public void Transform_tweens_pass_the_middle_and_land_on_the_end(string kind, float mx, float my, float mz, float ex, float ey, float ez)
    {
        var scene = new Scene();
        var t = ChildOfMovedParent();
        var tween = Start(kind, t).SetEase(Ease.Linear);

        scene.RunSeconds(0.5f);
        Near(new Vector3(mx, my, mz), Read(kind, t));
        Assert.True(tween.IsPlaying);

        scene.RunSeconds(0.5f);
        Near(new Vector3(ex, ey, ez), Read(kind, t));
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_world_move_under_a_parent_lands_on_the_world_point()
    {
        var scene = new Scene();
        var t = ChildOfMovedParent();
        t.DOMove(new Vector3(200, 50, 10), 0.5f);
        scene.RunSeconds(0.5f);
        // World (200, 50, 10) less the parent's (100, 50, 0) leaves local (100, 0, 10).
        Near(new Vector3(100, 0, 10), t.LocalPosition);
    }

    [Fact]
    public void A_world_move_follows_the_world_point_while_the_parent_moves()
    {
        var scene = new Scene();
        var t = ChildOfMovedParent();
        // Holds world x only. At 0.75 s it is 100 + 0.75 * 200 = 250 wherever the parent is, while
        // y keeps its local 0 and so drops from 50 to 0 with the parent.
        t.DOMoveX(300, 1f).SetEase(Ease.Linear);
        scene.RunSeconds(0.5f);
        t.Parent!.LocalPosition = new Vector3(0, 0, 0); // the table slides away under the card
        scene.RunSeconds(0.25f);
        Near(new Vector3(250, 0, 0), t.Position);       // x stays on its world path; y went with the table
        scene.RunSeconds(0.25f);
        Near(new Vector3(300, 0, 0), t.Position);
    }

    /// <summary>
    /// The middle tells the direction: 0 to 270 the short way is a turn of -90, so half of it is
    /// -45, or 315, while FastBeyond360 goes forwards through 135. Angles are compared as
    /// directions, since 0 and 360 name the same one.
    /// </summary>
    [Theory]
    [InlineData(350, 10, RotateMode.Fast, 0, 10)]          // across 0 the short way, forwards
    [InlineData(10, 350, RotateMode.Fast, 0, 350)]         // across 0 the short way, backwards
    [InlineData(0, 270, RotateMode.Fast, 315, 270)]        // 270 is -90 away: it turns back
    [InlineData(0, 270, RotateMode.FastBeyond360, 135, 270)]
    [InlineData(0, 720, RotateMode.FastBeyond360, 0, 0)]   // two whole turns (mid is one whole turn)
    public void Local_rotation_takes_the_short_way_unless_full_turns_are_asked(float from, float to, RotateMode mode, float mid, float end)
    {
        var scene = new Scene();
        var t = new GameObject("card").Transform;
        t.LocalEulerAngles = new Vector3(0, 0, from);
        float last = from, travelled = 0f; // the angle actually swept, step by step
        t.DOLocalRotate(new Vector3(0, 0, to), 1f, mode).SetEase(Ease.Linear).OnUpdate(() =>
        {
            // Summing the step sizes works because a step stays far below half a turn: the longest
            // path, 720 degrees in 60 frames, makes 12 a step, so DeltaAngle cannot pick the wrong
            // way round.
            travelled += MathF.Abs(MathEx.DeltaAngle(last, t.LocalEulerAngles.Z));
            last = t.LocalEulerAngles.Z;
        });

        scene.RunSeconds(0.5f);
        Assert.True(TweenTestKit.SameAngle(mid, t.LocalEulerAngles.Z), FormattableString.Invariant($"mid {t.LocalEulerAngles.Z}"));
        scene.RunSeconds(0.5f);
        Assert.True(TweenTestKit.SameAngle(end, t.LocalEulerAngles.Z), FormattableString.Invariant($"end {t.LocalEulerAngles.Z}"));
        // The swept path is what proves the 720 case: its middle and end look just like the start,
        // so a tween that never turned would pass the other two checks. The paths are 20, 20, 90,
        // 270 and 720 degrees.
        float expectedPath = mode == RotateMode.Fast ? MathF.Abs(MathEx.DeltaAngle(from, to)) : MathF.Abs(to - from);
        Assert.Equal(expectedPath, travelled, 1);
    }

    /// <summary>
    /// Compares the vector itself and not the direction: the short way from 350 goes 20 forwards,
    /// and 370 would pass SameAngle but fail here.
    /// </summary>
    [Fact]
    public void A_turn_lands_exactly_on_the_angles_asked_for()
    {
        var scene = new Scene();
        var t = new GameObject("card").Transform;
        t.LocalEulerAngles = new Vector3(0, 0, 350);
        t.DOLocalRotate(new Vector3(0, 0, 10), 0.2f);
        scene.RunSeconds(0.2f);
        Assert.Equal(new Vector3(0, 0, 10), t.LocalEulerAngles);
    }

    [Fact]
    public void A_world_rotation_under_a_turned_parent_ends_at_the_world_angle()
    {
        var scene = new Scene();
        var parent = new GameObject("parent").Transform;
        parent.LocalEulerAngles = new Vector3(0, 0, 30);
        var t = new GameObject("card", parent).Transform;
        t.DORotate(new Vector3(0, 0, 90), 0.5f);
        scene.RunSeconds(0.5f);
        Assert.True(TweenTestKit.SameAngle(90, t.EulerAngles.Z), FormattableString.Invariant($"world {t.EulerAngles.Z}"));
        // The parent already turns by 30, so a world angle of 90 leaves 60 for the local one.
        Assert.True(TweenTestKit.SameAngle(60, t.LocalEulerAngles.Z), FormattableString.Invariant($"local {t.LocalEulerAngles.Z}"));
    }

    [Fact]
    public void Start_values_are_read_when_the_delay_ends_not_when_the_tween_is_made()
    {
        var scene = new Scene();
        var t = new GameObject("card").Transform;
        t.DOLocalMoveX(10, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        scene.RunSeconds(0.25f);
        t.LocalPosition = new Vector3(4, 7, 0); // something else moved it during the delay
        // The rest of the delay and then half the move. A start read when the tween was made would
        // give x = 5 instead of 7.
        scene.RunSeconds(0.25f + 0.5f);
        Near(new Vector3(7, 7, 0), t.LocalPosition); // halfway from 4 to 10, y untouched
    }

    [Fact]
    public void Fade_changes_only_the_alpha_and_colour_changes_all_channels()
    {
        var scene = new Scene();
        var faded = new GameObject("a").AddComponent<Tint>();
        var coloured = new GameObject("b").AddComponent<Tint>();
        faded.Color = Color.Red;
        coloured.Color = Color.Red;
        faded.DOFade(0f, 1f).SetEase(Ease.Linear);
        coloured.DOColor(new Color(0, 0, 1, 0), 1f).SetEase(Ease.Linear);

        scene.RunSeconds(0.5f);
        Assert.Equal(0.5f, faded.Color.A, 3);
        // The fade has to take the current colour at each step and replace its alpha alone. Had it
        // kept the colour it started with, red would come back and the final comparison with green
        // would fail.
        faded.Color = Color.Green.WithAlpha(faded.Color.A); // the game recolours it meanwhile
        var mid = coloured.Color;
        Assert.Equal(0.5f, mid.R, 3);
        Assert.Equal(0.5f, mid.B, 3);
        Assert.Equal(0.5f, mid.A, 3);

        scene.RunSeconds(0.5f);
        Assert.Equal(Color.Green.WithAlpha(0f), faded.Color);
        Assert.Equal(new Color(0, 0, 1, 0), coloured.Color);
    }

    [Fact]
    public void Tree_fade_reaches_every_tinted_part_inactive_ones_included_each_from_its_own_alpha()
    {
        var scene = new Scene();
        var root = new GameObject("card");
        var face = root.AddComponent<Tint>();
        var hidden = new GameObject("back", root.Transform);
        // Inactive from here on, which also puts the pip below it in an inactive branch of the
        // tree.
        hidden.SetActive(false);
        var back = hidden.AddComponent<Tint>();
        back.Color = Color.White.WithAlpha(0.5f);
        var pip = new GameObject("pip", hidden.Transform).AddComponent<Gauge>();
        var outsider = new GameObject("other").AddComponent<Tint>();

        // Each part fades from the alpha it has: the face goes from 1 to 0.5 at half time, the
        // back from 0.5 to 0.25. The pip is a Gauge two levels down, so neither depth nor
        // component type keeps a part out. The outsider is not under the root and must stay at 1.
        var tween = root.DOFadeTree(0f, 1f).SetEase(Ease.Linear);
        Assert.Same(root, tween.Target);

        scene.RunSeconds(0.5f);
        Assert.Equal(0.5f, face.Color.A, 3);
        Assert.Equal(0.25f, back.Color.A, 3);
        Assert.Equal(0.5f, pip.Color.A, 3);

        scene.RunSeconds(0.5f);
        Assert.Equal(0f, face.Color.A);
        Assert.Equal(0f, back.Color.A);
        Assert.Equal(0f, pip.Color.A);
        Assert.Equal(1f, outsider.Color.A);
    }

    [Fact]
    public void Fill_reports_every_step_through_on_update_and_ends_full()
    {
        var scene = new Scene();
        var bar = new GameObject("timer").AddComponent<Gauge>();
        var seen = new List<float>();
        bar.DOFillAmount(1f, 0.5f).SetEase(Ease.Linear).OnUpdate(() => seen.Add(bar.FillAmount));

        scene.RunSeconds(0.25f);
        Assert.Equal(0.5f, bar.FillAmount, 3);
        // Runs to 0.75 s, a quarter second longer than the tween, so that an update after the end
        // would raise the count above 30.
        scene.RunSeconds(0.5f);

        Assert.Equal(TweenTestKit.Frames(0.5f), seen.Count); // one call per step, none after the end
        Assert.Equal(1f, seen[^1]);
        // Strictly rising values rule out a step that reports without moving the bar.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] > seen[i - 1]);
    }

    [Fact]
    public void A_free_value_tween_goes_through_its_getter_and_setter()
    {
        var scene = new Scene();
        float score = 2f;
        // Both delegates capture the same local, so the start of 2 comes from the getter and the
        // middle is 2 + (10 - 2) / 2 = 6.
        Tweens.To(() => score, v => score = v, 10f, 1f).SetEase(Ease.Linear);
        scene.RunSeconds(0.5f);
        Assert.Equal(6f, score, 3);
        scene.RunSeconds(0.5f);
        Assert.Equal(10f, score);
    }

    [Fact]
    public void The_default_ease_slows_into_place()
    {
        var scene = new Scene();
        var t = new GameObject("card").Transform;
        // No SetEase, so the default applies: 1 - (1 - 0.5)² = 0.75 of the way at half time, where
        // linear would give 5.
        t.DOLocalMoveX(10, 1f);
        scene.RunSeconds(0.5f);
        Assert.Equal(7.5f, t.LocalPosition.X, 3); // out-quad: three quarters of the way at half time
    }
}
