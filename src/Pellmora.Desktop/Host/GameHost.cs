using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pellmora.Desktop.Art;
using Pellmora.Desktop.Audio;
using Pellmora.Desktop.Fonts;
using Pellmora.Desktop.Rendering;
using Pellmora.Engine;
using Pellmora.Game;
using Raylib_cs;

namespace Pellmora.Desktop.Host;

/// <summary>
/// The desktop window: runs the scene a frame at a time at 60 frames a second, draws its draw
/// list letterboxed into the resizable window (at the window's size: the camera scales the
/// canvas), plays its sounds and feeds the mouse and keyboard back in as canvas-space input. A
/// frame that would show the same picture as the one on screen is not drawn again.
/// </summary>
public sealed class GameHost
{
    public const string Title = "Pellmora";
    public const double TargetFrameSeconds = 1.0 / 60.0;
    private static readonly Raylib_cs.Color Bars = new(8, 10, 12, 255);

    private readonly HostOptions _options;
    private readonly Func<Scene> _makeScene;
    private readonly ArtCatalog _catalog;
    private readonly FontChoice? _fontChoice;
    private volatile bool _interrupted;

    private readonly Func<bool>? _finished;

    /// <summary>Asked after each frame: a PNG file to write the canvas to now, or null.</summary>
    public Func<string?>? ScreenshotRequests { get; init; }

    /// <param name="finished">When it turns true the window closes (an autoplayed run of levels is over).</param>
    public GameHost(HostOptions options, ArtCatalog catalog, FontChoice? fontChoice, Func<Scene> makeScene, Func<bool>? finished = null)
    {
        _finished = finished;
        _options = options;
        _catalog = catalog;
        _fontChoice = fontChoice;
        _makeScene = makeScene;
    }

    /// <summary>Runs until the window is closed (or the frame count is reached); returns the exit code.</summary>
    public int Run()
    {
        if (DisplayProbe.Problem() is { } problem)
        {
            Log.Error(problem);
            return 1;
        }
        DisplayProbe.WatchForLostDisplay();
        RaylibLog.Install();
        NativeHeap.KeepBigBlocksSeparate();
        // The sounds are synthesised while the window opens, and the scene is made as soon as their
        // lengths are known (it needs those, not the samples or the window), so the first frame
        // does not wait for it.
        // The stored-data cipher, which the game's first frame needs, is made ready meanwhile too.
        var artFolder = ArtCache.DefaultFolder(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        var lengths = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var sounds = Task.Run(() => AudioHost.SynthesiseAll(new SoundCache(SoundCache.DefaultFolder(artFolder)), () => lengths.TrySetResult()));
        var sceneWork = Task.Run(() =>
        {
            // The clips' lengths come before the tunes are synthesised (a failed synthesis ends the wait too).
            Task.WaitAny(lengths.Task, sounds);
            return _makeScene();
        });
        Task.Run(WarmUpFirstFrameWork);
        var fontWork = FontBank.StartLoading(_fontChoice);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        RaylibLog.OpeningWindow = true;
        Raylib.InitWindow(1280, 720, Title);
        RaylibLog.OpeningWindow = false;
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Could not open the game window (is there an X display? try xvfb-run)");
            // The scene being made may still be writing the preferences: let it finish first.
            try { sceneWork.Wait(); }
            catch (AggregateException) { }
            return 1;
        }
        if (X11ButtonEvents.Install() is { } noEvents)
            Log.Info($"Mouse: reading Raylib's button state once a frame ({noEvents}); a click shorter than a frame may be missed");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(480, 270);
        FitToMonitor();
        Console.CancelKeyPress += OnCancel;
        try
        {
            return RunWindow(sounds, sceneWork, fontWork, artFolder);
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
            Raylib.CloseWindow();
        }
    }

    private int RunWindow(Task<Dictionary<string, float[]>> sounds, Task<Scene> sceneWork, FontWork fontWork, string? artFolder)
    {
        using var audio = new AudioHost();
        audio.Open(sounds.Result);

        var art = new ArtText(_fontChoice?.Bold ?? _fontChoice?.Regular);
        var cache = new ArtCache(artFolder);
        var source = new ArtSource(cache, ArtCache.CodeStamp(art), ArtSource.SkipLevelsFor(Monitors()));
        using var textures = new TextureBank(_catalog, source);
        using var fonts = FontBank.Load(fontWork);
        using var renderer = new DrawListRenderer(textures, fonts);

        var scene = sceneWork.GetAwaiter().GetResult();
        var list = new DrawList();
        var stats = new FrameStats();
        var input = new PointerTracker();
        var gate = new RedrawGate(renderer.FirstVisible);
        var pacer = new FramePacer(Stopwatch.Frequency, TargetFrameSeconds);
        bool focused = Raylib.IsWindowFocused();
        int exitCode = 0;
        long lastFrame = Stopwatch.GetTimestamp();
        var sleep = new SleepWatch();
        Letterbox? lastBox = null;
        bool wasHidden = false;
        bool flatShadersMade = false, snapshotsPrepared = false, stillScreenChecked = false;
        // Starting leaves large freed buffers behind (the painting's working buffers, pixels read
        // and uploaded): once the art's warm-up has ended, their memory goes back to the system on
        // a frame with nothing to draw, so that the blocking collection this takes lands in time
        // the frame thread would sleep, not in the middle of a step.
        var giveBack = new QuietChore(Stopwatch.Frequency);

        while (!_interrupted && !Raylib.WindowShouldClose())
        {
            long frameStart = Stopwatch.GetTimestamp();
            double elapsed = (frameStart - lastFrame) / (double)Stopwatch.Frequency;
            lastFrame = frameStart;

            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // Minimised or hidden, in one look at the window's flags.
            bool hidden = Raylib.IsWindowState(ConfigFlags.MinimizedWindow | ConfigFlags.HiddenWindow);
            bool nowFocused = Raylib.IsWindowFocused();
            // A window that was resized, shown again or raised may have lost what it showed.
            bool windowChanged = box != lastBox || hidden != wasHidden || nowFocused != focused;
            lastBox = box;
            wasHidden = hidden;
            if (nowFocused != focused && stats.Frames > 0)
            {
                focused = nowFocused;
                scene.SendApplicationFocus(focused);
            }
            else if (sleep.Slept() && stats.Frames > 0 && focused)
            {
                scene.SendApplicationFocus(false);
                scene.SendApplicationFocus(true);
            }
            bool pressed = FeedInput(scene.Input, input, box);

            // A scripted run (--frames) steps by the fixed frame time so that it repeats exactly.
            float dt = _options.Frames is not null ? Clock.FrameStep : (float)Math.Clamp(elapsed, 0, 0.1);
            long engineEnd;
            if (stats.Frames == 0)
            {
                // The first frame: its step (the sign-in, the first screen) and the reading or
                // painting of its pictures run on a worker while this thread, which has the GPU,
                // has the driver make the shaders a frame draws with (compiled, or read from the
                // driver's cache). The step's own time counts as the frame's engine time.
                long stepTicks = 0;
                bool hasFocus = focused;
                var firstStep = Task.Run(() =>
                {
                    long t0 = Stopwatch.GetTimestamp();
                    scene.Step(dt);
                    // The game hears whether it has the focus once it has started, then on every change.
                    scene.SendApplicationFocus(hasFocus);
                    DrawListBuilder.Build(scene, list);
                    stepTicks = Stopwatch.GetTimestamp() - t0;
                    textures.Load(list);
                });
                long fed = Stopwatch.GetTimestamp();
                renderer.CompileShadersAhead(flat: false);
                firstStep.GetAwaiter().GetResult();
                engineEnd = fed + stepTicks;
                // A first screen that shows the canvas itself (no cover over it: a level on its
                // table) needs the other kinds too; one under a cover gets them on a quiet frame.
                if (renderer.FirstVisible(list) == 0)
                {
                    renderer.CompileShadersAhead(flat: true);
                    flatShadersMade = true;
                }
            }
            else
            {
                scene.Step(dt);
                DrawListBuilder.Build(scene, list);
                engineEnd = Stopwatch.GetTimestamp();
            }

            var requests = scene.Sound.TakeRequests();
            bool soundStarted = requests.Exists(r => r.Kind is SoundRequestKind.Play or SoundRequestKind.PlayOneShot);
            audio.Update(requests);

            bool drawn = !hidden && gate.ShouldDraw(list, new FrameEvents(soundStarted, pressed, windowChanged));
            if (drawn)
            {
                textures.Prepare(list);
                Raylib.BeginDrawing();
                Raylib.BeginMode2D(DrawListRenderer.Camera(box));
                renderer.RenderToWindow(list, box, Bars, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                Raylib.EndMode2D();
                Raylib.EndDrawing();
                if (gate.Drawn == 1) OnFirstFrame(textures);
                stillScreenChecked = false;
            }
            else
            {
                // Nothing new to show: the screen keeps its picture, and input is read as
                // drawing would have read it. The first such frame has the shaders the first
                // screen did not need made, into the back buffer that the next drawn frame clears;
                // the first one on a screen worth a snapshot (a level on its table) those of the
                // window's snapshot copies.
                renderer.FrameNotDrawn();
                if (hidden) gate.Invalidate();
                else if (gate.Drawn > 0)
                {
                    if (!flatShadersMade) renderer.CompileShadersAhead(flat: true);
                    flatShadersMade = true;
                    // A quiet frame shows what the last drawn one showed: whether that screen is worth a
                    // snapshot is asked once while it stays still, not on every idle frame.
                    if (!snapshotsPrepared && !stillScreenChecked && BackLayerPlan.WorthASnapshot(list.Items, renderer.FirstVisible(list)))
                    {
                        renderer.PrepareSnapshots(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                        snapshotsPrepared = true;
                    }
                    stillScreenChecked = true;
                }
                Raylib.PollInputEvents();
            }
            // A screenshot asked for by an actions script shows the canvas as it stands now.
            if (ScreenshotRequests?.Invoke() is { } shot && !SaveScreenshot(renderer, textures, list, shot)) exitCode = 1;
            // In the time this frame would sleep (the next one is paced from this frame's start); it
            // counts as this frame's cost.
            if (giveBack.Due(textures.WarmUpEnded, quiet: !drawn, Stopwatch.GetTimestamp())) NativeHeap.GiveBackUnused();
            long frameEnd = Stopwatch.GetTimestamp();
            stats.Add(engineEnd - frameStart, frameEnd - engineEnd, frameEnd - frameStart);

            if (_options.Frames is { } limit && stats.Frames >= limit) break;
            if (_finished?.Invoke() == true || Application.QuitRequested) break;
            WaitForNextFrame(pacer, frameStart);
        }

        scene.SendApplicationQuit();
        if (_options.Screenshot is { } path && !SaveScreenshot(renderer, textures, list, path)) exitCode = 1;
        if (_options.Frames is not null)
            Log.Report(stats.Summary() + string.Create(CultureInfo.InvariantCulture, $", {gate.Drawn} drawn, {gate.Skipped} unchanged"));
        return exitCode;
    }

    /// <summary>Says when the first frame is on screen, and starts painting the rest of the art into the cache.</summary>
    private static void OnFirstFrame(TextureBank textures)
    {
        double since = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"First game frame drawn {since:0.00} s after launch"));
        // Leave cores to the game and the rasteriser: the warm-up is not in a hurry.
        textures.StartWarmUp(Math.Max(1, Environment.ProcessorCount / 2));
    }

    /// <summary>
    /// Does, on a worker thread while the window opens, the one-time work that the game's first
    /// frame would otherwise wait for: deriving the stored-data cipher's key (and loading the
    /// system's cryptography library) for the enciphered preferences and loading the database
    /// library the in-process backend opens; then the rest of what the first frames run for the
    /// first time (<see cref="StartUpWarmUp"/>: the tutorial asset's JSON reader, built by
    /// reflection, once cost the first frame some 100 ms). Each part is best effort: what
    /// fails here is reported by the game when it does the real work.
    /// </summary>
    private static void WarmUpFirstFrameWork()
    {
        try { PlayfabManager.Encrypt("0"); }
        catch (Exception) { }
        try
        {
            using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=:memory:");
            db.Open();
        }
        catch (Exception) { }
        StartUpWarmUp.Run();
    }

    /// <summary>The sizes of the connected monitors.</summary>
    private static List<(int Width, int Height)> Monitors()
    {
        var sizes = new List<(int, int)>();
        for (int m = 0; m < Raylib.GetMonitorCount(); m++) sizes.Add((Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m)));
        return sizes;
    }

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        // Ctrl+C closes the game the way the window's close button does.
        e.Cancel = true;
        _interrupted = true;
    }

    /// <summary>Opens at 1280 x 720, or 75% of the monitor when that is smaller, centred.</summary>
    private static void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var (w, h) = Letterbox.StartSize(mw, mh);
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
        if (mw > 0 && mh > 0) Raylib.SetWindowPosition(Math.Max(0, (mw - w) / 2), Math.Max(0, (mh - h) / 2));
    }

    /// <summary>Sleeps until the next frame is due (Raylib's own wait spins through the last part of it, which an idle game cannot afford).</summary>
    private static void WaitForNextFrame(FramePacer pacer, long frameStart)
    {
        int ms = pacer.SleepMilliseconds(frameStart, Stopwatch.GetTimestamp());
        if (ms > 0) Thread.Sleep(ms);
    }

    /// <summary>Mouse and keys of this frame, as the engine's input calls; true when the mouse button went down or up.</summary>
    private static bool FeedInput(InputSystem input, PointerTracker pointer, Letterbox box)
    {
        var pos = box.ToCanvas(Raylib.GetMousePosition());
        // Every press and release of the frame from the window system where it can be had; else
        // Raylib's once-a-frame state, which misses a click that starts and ends within one frame.
        var events = X11ButtonEvents.Installed
            ? pointer.Update(pos, ToCanvas(X11ButtonEvents.Take(), box))
            : pointer.Update(pos, Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left));
        bool button = false;
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case PointerEventKind.Move: input.PointerMove(e.Position); break;
                case PointerEventKind.Down: input.PointerDown(e.Position); button = true; break;
                case PointerEventKind.Up: input.PointerUp(e.Position); button = true; break;
            }
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) input.BackKeyDown();
        if (Raylib.IsKeyReleased(KeyboardKey.Escape)) input.BackKeyUp();

        System.Text.StringBuilder? typed = null;
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            if (cp >= 0x20 && cp <= 0x10FFFF && (cp < 0xD800 || cp > 0xDFFF)) (typed ??= new()).Append(char.ConvertFromUtf32(cp));
        if (typed is not null) input.TypeText(typed.ToString());
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.Backspace();
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) input.Enter();
        return button;
    }

    /// <summary>The window system's presses and releases at their canvas positions (nothing made on a frame without any).</summary>
    private static IReadOnlyList<ButtonEdge> ToCanvas(IReadOnlyList<(bool Down, Vector2 Position)> buttons, Letterbox box)
    {
        if (buttons.Count == 0) return Array.Empty<ButtonEdge>();
        var edges = new ButtonEdge[buttons.Count];
        for (int i = 0; i < edges.Length; i++) edges[i] = new ButtonEdge(buttons[i].Down, box.ToCanvas(buttons[i].Position));
        return edges;
    }

    /// <summary>
    /// Draws the last frame once more at the canvas's full 2208 x 1242 into a texture and writes
    /// that as an opaque PNG, whatever the window's size; false (with a log line) when it could not.
    /// </summary>
    private static bool SaveScreenshot(DrawListRenderer renderer, TextureBank textures, DrawList list, string path)
    {
        textures.Prepare(list);
        var canvas = Raylib.LoadRenderTexture((int)DrawList.CanvasWidth, (int)DrawList.CanvasHeight);
        try
        {
            var full = new Letterbox(1, 0, 0, DrawList.CanvasWidth, DrawList.CanvasHeight);
            Raylib.BeginTextureMode(canvas);
            Raylib.ClearBackground(Bars);
            renderer.Render(list, full);
            Raylib.EndTextureMode();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            return SaveCanvas(canvas, path);
        }
        finally
        {
            Raylib.UnloadRenderTexture(canvas);
        }
    }

    /// <summary>Writes the canvas as an opaque PNG; false (with a log line) when it could not.</summary>
    private static bool SaveCanvas(RenderTexture2D canvas, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                Log.Error($"Could not write the screenshot to '{path}': it is a folder; name a .png file");
                return false;
            }
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromTexture(canvas.Texture);
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            // Raylib picks the format by extension, so write a .png beside the target and move it into place.
            bool png = full.EndsWith(".png", StringComparison.OrdinalIgnoreCase);
            var writeTo = png ? full : full + ".tmp.png";
            bool ok = Raylib.ExportImage(image, writeTo);
            Raylib.UnloadImage(image);
            if (ok && !png) File.Move(writeTo, full, overwrite: true);
            if (ok) Log.Info($"Screenshot written to {full}");
            else Log.Error($"Could not write the screenshot to {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write the screenshot to '{path}': {e.Message}");
            return false;
        }
    }
}
