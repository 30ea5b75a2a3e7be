namespace Pellmora.Engine.Tests.Tweening;

// Ease shapes at known points, flash and back overshoots, curve evaluation (Hermite between keys,
// held outside them), and curves used as a tween's ease.

[Collection("Scene")]
public sealed class EaseAndCurveTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InSine, 0.5f, 0.292893f)]    // 1 - cos(45 degrees)
    [InlineData(Ease.OutSine, 0.5f, 0.707107f)]   // sin(45 degrees)
    [InlineData(Ease.InOutSine, 0.25f, 0.146447f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.087698f)]   // pulls back below the start
    [InlineData(Ease.OutBack, 0.5f, 1.087698f)]   // goes past the end
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.1f, -0.037519f)]
    [InlineData(Ease.Flash, 0.25f, 0.5f)]
    [InlineData(Ease.Flash, 0.5f, 1f)]           // at the end value half way ...
    [InlineData(Ease.Flash, 1f, 0f)]             // ... and back at the start: one period by default
    [InlineData(Ease.InFlash, 0.5f, 0.5f)]       // slow first: only a quarter through its period at half time
    [InlineData(Ease.OutFlash, 0.5f, 0.5f)]      // fast first: three quarters through
    [InlineData(Ease.InOutFlash, 0.5f, 1f)]
    public void Eases_have_their_shape(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    public static TheoryData<Ease> EndingEases => new()
    {
        Ease.Linear, Ease.InSine, Ease.OutSine, Ease.InOutSine, Ease.InQuad, Ease.OutQuad, Ease.InOutQuad,
        Ease.InBack, Ease.OutBack, Ease.InOutBack,
    };

    [Theory]
    [MemberData(nameof(EndingEases))]
    public void Every_ease_but_the_flashes_starts_at_0_and_ends_exactly_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -3f));   // out-of-range progress is held
        Assert.Equal(1f, Easing.Evaluate(ease, 7f));
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
    }

    [Theory]
    [InlineData(Ease.Flash, 2f, 0.25f, 1f)]      // two blinks: at the end a quarter of the way
    [InlineData(Ease.Flash, 2f, 1f, 0f)]
    [InlineData(Ease.Flash, 1.5f, 1f, 1f)]       // a half period left over ends at the end value
    [InlineData(Ease.Flash, -4f, 0.5f, 1f)]      // nonsense periods fall back to one
    [InlineData(Ease.InBack, 0f, 0.5f, 0.125f)]  // no pull: a plain cubic
    [InlineData(Ease.OutBack, 3f, 0.5f, 1.25f)]
    public void The_overshoot_sets_the_flash_periods_and_the_back_pull(Ease ease, float overshoot, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t, overshoot), 4);
    }

    [Fact]
    public void A_flashing_fade_blinks_out_and_comes_back()
    {
        var scene = new Scene();
        var tint = new GameObject("hint").AddComponent<Tint>();
        tint.DOFade(0f, 1f).SetEase(Ease.Flash);
        scene.RunSeconds(0.5f);
        Assert.Equal(0f, tint.Color.A, 3);
        scene.RunSeconds(0.5f);
        Assert.Equal(1f, tint.Color.A, 3);
    }

    // ---- curves ----

    /// <summary>The wrong-move shake: out to one side, over to the other, back to rest.</summary>
    private static AnimationCurve Shake() => new(new Keyframe(0, 0), new Keyframe(0.25f, 1), new Keyframe(0.75f, -1), new Keyframe(1, 0));

    [Theory]
    [InlineData(-1f, 0f)]        // held before the first key
    [InlineData(0f, 0f)]
    [InlineData(0.125f, 0.5f)]   // flat keys: half way in time is half way in value
    [InlineData(0.25f, 1f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.375f, 0.6875f)] // a quarter of the way between flat keys: 1 - smooth step
    [InlineData(0.75f, -1f)]
    [InlineData(1f, 0f)]
    [InlineData(3f, 0f)]         // held after the last key
    public void A_curve_passes_through_its_keys_and_holds_outside_them(float time, float expected)
    {
        Assert.Equal(expected, Shake().Evaluate(time), 4);
    }

    [Theory]
    [InlineData(0f, 0f, 0.25f, 0.15625f)]    // flat ends: the smooth step 3s^2 - 2s^3
    [InlineData(1f, 1f, 0.25f, 0.25f)]       // matching slopes: a straight line
    [InlineData(2f, 0f, 0.5f, 0.75f)]        // leaves steeply, arrives flat
    [InlineData(0f, 3f, 0.5f, 0.125f)]
    public void Between_keys_the_curve_follows_their_slopes(float outTangent, float inTangent, float time, float expected)
    {
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, outTangent), new Keyframe(1, 1, inTangent, 0));
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Curve_building_sorts_keys_drops_bad_ones_and_handles_steps()
    {
        using var logs = new LogCapture();
        var curve = new AnimationCurve(new Keyframe(1, 10), new Keyframe(float.NaN, 3), new Keyframe(0, 0));
        Assert.Equal(2, curve.Length);
        Assert.Equal(0f, curve[0].Time);
        Assert.True(logs.Has(LogLevel.Warning, "is not a number"));

        Assert.Equal(1, curve.AddKey(0.5f, 2f));
        Assert.Equal(2f, curve.Evaluate(0.5f));
        var copy = curve.Keys;
        copy[0] = new Keyframe(0, 99);
        Assert.Equal(0f, curve.Evaluate(0f)); // the keys handed out are a copy

        var step = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));

        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(2, 4)).Evaluate(-10f));
        Assert.Equal(0.3f, AnimationCurve.Linear(0, 0, 1, 1).Evaluate(0.3f), 5);
        Assert.Equal(0.5f, AnimationCurve.EaseInOut(0, 0, 2, 1).Evaluate(1f), 5);
    }

    [Fact]
    public void A_curve_as_ease_shapes_the_tween_and_an_out_and_back_curve_ends_at_rest()
    {
        var scene = new Scene();
        var card = new GameObject("card").Transform;
        var meter = new GameObject("meter").AddComponent<Gauge>();
        var done = false;
        card.DOLocalMoveX(10, 1f).SetEase(Shake()).OnComplete(() => done = true);
        meter.DOFillAmount(1f, 1f).SetEase(AnimationCurve.Linear(0, 0, 2, 1)); // keyed over 2 s, stretched to the tween

        scene.RunSeconds(0.25f);
        Assert.Equal(10f, card.LocalPosition.X, 3);
        Assert.Equal(0.25f, meter.FillAmount, 3);
        scene.RunSeconds(0.5f);
        Assert.Equal(-10f, card.LocalPosition.X, 3);
        scene.RunSeconds(0.25f);
        Assert.Equal(0f, card.LocalPosition.X, 3);
        Assert.Equal(1f, meter.FillAmount);
        Assert.True(done);
    }
}
