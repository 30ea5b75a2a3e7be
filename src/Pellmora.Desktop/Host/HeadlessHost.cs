using System.Diagnostics;
using Pellmora.Engine;

namespace Pellmora.Desktop.Host;

/// <summary>
/// The game without a window, sound or Raylib: the engine steps frame after frame as fast as it
/// can, for benchmarks and scripted checks. With --frames alone (no game run to finish) it builds
/// the draw list every frame as the window would, so that the measured cost includes that work.
/// </summary>
public static class HeadlessHost
{
    /// <param name="finished">When it turns true the run ends (an autoplayed run of levels is over).</param>
    public static int Run(HostOptions options, Func<Scene> makeScene, Func<bool>? finished = null)
    {
        bool interrupted = false;
        void OnCancel(object? s, ConsoleCancelEventArgs e)
        {
            e.Cancel = true;
            interrupted = true;
        }
        Console.CancelKeyPress += OnCancel;
        try
        {
            var scene = makeScene();
            var list = new DrawList();
            var stats = new FrameStats();
            if (options.Frames is null && finished is null) Log.Info("Running headless until interrupted (Ctrl+C)");
            var cpu = System.Diagnostics.Process.GetCurrentProcess();
            var cpuBefore = cpu.TotalProcessorTime;
            float gameStart = Clock.Time;
            while (!Volatile.Read(ref interrupted))
            {
                long start = Stopwatch.GetTimestamp();
                scene.Step(Clock.FrameStep);
                // The draw list is only needed to show a frame (and to measure that work, with --frames).
                if (finished is null) DrawListBuilder.Build(scene, list);
                // Nobody plays the sounds: drop the requests so that they do not pile up.
                scene.Sound.TakeRequests();
                long end = Stopwatch.GetTimestamp();
                stats.Add(end - start, 0, end - start);
                if (options.Frames is { } limit && stats.Frames >= limit) break;
                if (finished?.Invoke() == true || Application.QuitRequested) break;
            }
            scene.SendApplicationQuit();
            if (options.Frames is not null) Log.Report(stats.Summary());
            if (finished is not null)
            {
                cpu.Refresh();
                double cpuSeconds = (cpu.TotalProcessorTime - cpuBefore).TotalSeconds;
                double gameSeconds = Clock.Time - gameStart;
                Log.Report(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"game time: {gameSeconds:0.0} s in {cpuSeconds:0.00} s of CPU ({(cpuSeconds > 0 ? gameSeconds / cpuSeconds : 0):0} times real time)"));
            }
            return 0;
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
        }
    }
}
