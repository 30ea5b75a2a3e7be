using System.Diagnostics;
using System.Numerics;

namespace Pellmora.Engine.Tests.Tweening;

// The frame cost of the tween step with a full table of running tweens: no allocation, and well
// inside the frame budget.

[Collection("Scene")]
public sealed class TweenPerformanceTests
{
    /// <summary>500 running tweens on cards of a table: moves, turns, fades, scales, and sequences of three.</summary>
    private static Scene FiveHundredRunningTweens(out int driven)
    {
        var scene = new Scene();
        var parent = new GameObject("table").Transform;
        parent.LocalPosition = new Vector3(10, 20, 0);
        int made = 0;
        driven = 0; // what the engine steps itself: a sequence drives its three
        for (int i = 0; made < 500; i++)
        {
            var card = new GameObject("card", parent);
            var tint = card.AddComponent<Tint>();
            switch (i % 5)
            {
                case 0: card.Transform.DOMove(new Vector3(i, 100, 0), 100f).OnUpdate(static () => { }); made++; driven++; break;
                case 1: card.Transform.DOLocalRotate(new Vector3(0, 180, 10), 100f).SetEase(Ease.InOutBack); made++; driven++; break;
                case 2: tint.DOFade(0f, 100f).SetLoops(-1, LoopType.Yoyo); made++; driven++; break;
                case 3: card.Transform.DOScale(2f, 100f).SetEase(Ease.OutFlash); made++; driven++; break;
                default:
                    Tweens.Sequence()
                        .Append(card.Transform.DOLocalMoveX(5, 50f))
                        .Join(card.Transform.DOLocalMoveY(5, 50f))
                        .AppendCallback(static () => { })
                        .Append(card.Transform.DOScale(3f, 50f));
                    made += 3;
                    driven++;
                    break;
            }
        }
        return scene;
    }

    [Fact]
    public void Stepping_500_running_tweens_allocates_nothing()
    {
        var scene = FiveHundredRunningTweens(out int driven);
        for (int i = 0; i < 50; i++) scene.Tweens.Update(Clock.FrameStep, Clock.FrameStep); // warm up

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) scene.Tweens.Update(Clock.FrameStep, Clock.FrameStep);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(driven, Tweens.ActiveCount); // all still running
    }

    [Fact]
    public void Stepping_500_running_tweens_stays_inside_half_a_millisecond()
    {
        var scene = FiveHundredRunningTweens(out _);
        for (int i = 0; i < 50; i++) scene.Tweens.Update(Clock.FrameStep, Clock.FrameStep);

        // The best of a few rounds, so that a busy test machine does not decide the result.
        double best = double.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < 100; i++) scene.Tweens.Update(Clock.FrameStep, Clock.FrameStep);
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds / 100);
        }
        // The frame budget of the tween step is half a millisecond; it typically takes a third of that in a debug build.
        TimingBudget.Within(best, 0.5, "ms to step 500 tweens");
    }
}
