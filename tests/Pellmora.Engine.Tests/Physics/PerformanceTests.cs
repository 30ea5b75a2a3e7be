using System.Diagnostics;
using System.Numerics;

namespace Pellmora.Engine.Tests.Physics;

[Collection("Scene")]
public sealed class PerformanceTests
{
    /// <summary>A field of 60 overlapping cards, each with a box and a circle: 120 shapes, as a full level has.</summary>
    private static List<BoxCollider2D> Deal(List<string>? sink)
    {
        var table = new GameObject("table");
        var cards = new List<BoxCollider2D>();
        for (int row = 0; row < 6; row++)
        for (int col = 0; col < 10; col++)
        {
            var box = Field.Box($"card{row}-{col}", col * 0.6f + row * 0.3f, row * 0.5f, 0.9f, 1.2f, table.Transform);
            box.GameObject.AddComponent<CircleCollider2D>().Radius = 0.3f;
            if (sink is not null) box.GameObject.AddComponent<ContactProbe>().Sink = sink;
            cards.Add(box);
        }
        return cards;
    }

    [Fact]
    public void A_frame_of_120_shapes_allocates_nothing_in_the_steady_state_and_stays_well_under_half_a_millisecond()
    {
        var scene = new Scene();
        var cards = Deal(null);
        var physics = scene.Physics;
        Assert.Equal(120, physics.Colliders.Count);

        // Some cards slide back and forth, so contacts start and end every few frames.
        void Frame(int f)
        {
            for (int i = 0; i < cards.Count; i += 7)
            {
                var p = cards[i].Transform.LocalPosition;
                cards[i].Transform.LocalPosition = new Vector3(p.X + ((f / 20) % 2 == 0 ? 0.05f : -0.05f), p.Y, 0);
            }
            physics.Step(Clock.FrameStep);
        }

        for (int f = 0; f < 400; f++) Frame(f); // warm up: collections reach their working size
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 400; f < 800; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        double best = double.MaxValue;
        var watch = new Stopwatch();
        for (int batch = 0; batch < 5; batch++)
        {
            watch.Restart();
            for (int f = 0; f < 200; f++) Frame(f);
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds / 200);
        }
        // Well inside the frame's budget of half a millisecond, also in a debug build on a busy machine.
        TimingBudget.Within(best, 0.3, "ms a physics frame");
    }

    [Fact]
    public void The_sweep_finds_the_same_contacts_as_testing_every_pair()
    {
        var scene = new Scene();
        var sink = new List<string>();
        var cards = Deal(sink);
        scene.Step();

        var expected = new List<string>();
        var shapes = scene.Physics.Colliders;
        for (int i = 0; i < shapes.Count; i++)
        for (int j = i + 1; j < shapes.Count; j++)
        {
            if (shapes[i].GameObject == shapes[j].GameObject || !shapes[i].Overlaps(shapes[j])) continue;
            expected.Add($"{shapes[i].Name}<-{shapes[j].Name}");
            expected.Add($"{shapes[j].Name}<-{shapes[i].Name}");
        }
        Assert.True(expected.Count > 100);
        Assert.Equal(expected, sink);
    }
}
