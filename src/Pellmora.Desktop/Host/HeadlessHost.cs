using System.Diagnostics;
using Pellmora.Engine;

namespace Pellmora.Desktop.Host;

/// <summary>
/// The game without a window, sound or Raylib: the engine steps frame after frame as fast as it
/// can (building the draw list as the window would), for benchmarks and scripted checks.
/// </summary>
public static class HeadlessHost
{
    public static int Run(HostOptions options, Func<Scene> makeScene)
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
            if (options.Frames is null) Log.Info("Running headless until interrupted (Ctrl+C)");
            while (!Volatile.Read(ref interrupted))
            {
                long start = Stopwatch.GetTimestamp();
                scene.Step(Clock.FrameStep);
                DrawListBuilder.Build(scene, list);
                // Nobody plays the sounds: drop the requests so that they do not pile up.
                scene.Sound.TakeRequests();
                long end = Stopwatch.GetTimestamp();
                stats.Add(end - start, 0, end - start);
                if (options.Frames is { } limit && stats.Frames >= limit) break;
            }
            scene.SendApplicationQuit();
            if (options.Frames is not null) Log.Info(stats.Summary());
            return 0;
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
        }
    }
}
