using System.Diagnostics;
using System.Globalization;

namespace Pellmora.Desktop.Host;

/// <summary>
/// The host's own cost per frame: time spent in the engine (the frame step and building the
/// draw list) and in drawing (turning the draw list into pixels, sound and the buffer swap),
/// leaving out the wait for the next frame.
/// </summary>
public sealed class FrameStats
{
    private long _engineTicks, _drawTicks, _totalTicks;

    public int Frames { get; private set; }

    public void Add(long engineTicks, long drawTicks, long totalTicks)
    {
        Frames++;
        _engineTicks += engineTicks;
        _drawTicks += drawTicks;
        _totalTicks += totalTicks;
    }

    public double MeanEngineMs => Mean(_engineTicks);
    public double MeanDrawMs => Mean(_drawTicks);
    public double MeanTotalMs => Mean(_totalTicks);

    private double Mean(long ticks) => Frames == 0 ? 0 : ticks * 1000.0 / Stopwatch.Frequency / Frames;

    /// <summary>"frames: 600, mean frame cost: 1.84 ms (engine 0.12 ms, draw 1.72 ms)".</summary>
    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"frames: {Frames}, mean frame cost: {MeanTotalMs:0.00} ms (engine {MeanEngineMs:0.00} ms, draw {MeanDrawMs:0.00} ms)");
}
