using System.Diagnostics;
using System.Numerics;
using Pellmora.Desktop.Art;
using Pellmora.Desktop.Audio;
using Pellmora.Desktop.Fonts;
using Pellmora.Desktop.Rendering;
using Pellmora.Engine;
using Raylib_cs;

namespace Pellmora.Desktop.Host;

/// <summary>
/// The desktop window: runs the scene a frame at a time at 60 frames a second, draws its draw
/// list into a canvas-sized render texture, shows that letterboxed in a resizable window, plays
/// its sounds and feeds the mouse and keyboard back in as canvas-space input.
/// </summary>
public sealed class GameHost
{
    /// <summary>A gap between two frames longer than this is a slept machine, not a slow frame.</summary>
    private const double SleepGapSeconds = 5;

    public const string Title = "Pellmora";
    public const double TargetFrameSeconds = 1.0 / 60.0;
    private static readonly Raylib_cs.Color Bars = new(8, 10, 12, 255);

    private readonly HostOptions _options;
    private readonly Func<Scene> _makeScene;
    private readonly ArtCatalog _catalog;
    private readonly FontChoice? _fontChoice;
    private volatile bool _interrupted;

    private readonly Func<bool>? _finished;

    /// <summary>Asked after each frame is drawn: a PNG file to write the canvas to now, or null.</summary>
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
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        RaylibLog.OpeningWindow = true;
        Raylib.InitWindow(1280, 720, Title);
        RaylibLog.OpeningWindow = false;
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Could not open the game window (is there an X display? try xvfb-run)");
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
            return RunWindow();
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
            Raylib.CloseWindow();
        }
    }

    private int RunWindow()
    {
        var sounds = AudioHost.SynthesiseAll();
        using var audio = new AudioHost();
        audio.Open(sounds);

        using var textures = new TextureBank(_catalog);
        textures.LoadAll();
        using var fonts = FontBank.Load(_fontChoice);
        var renderer = new DrawListRenderer(textures, fonts);

        var canvas = Raylib.LoadRenderTexture((int)DrawList.CanvasWidth, (int)DrawList.CanvasHeight);
        Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
        using var presenter = new CanvasPresenter();

        var scene = _makeScene();
        var list = new DrawList();
        var stats = new FrameStats();
        var input = new PointerTracker();
        bool focused = Raylib.IsWindowFocused();
        int exitCode = 0;
        long lastFrame = Stopwatch.GetTimestamp();
        // The wall clock, not the frame timer: a monotonic timer stands still while the machine sleeps.
        var lastWall = DateTime.UtcNow;

        try
        {
            while (!_interrupted && !Raylib.WindowShouldClose())
            {
                long frameStart = Stopwatch.GetTimestamp();
                double elapsed = (frameStart - lastFrame) / (double)Stopwatch.Frequency;
                lastFrame = frameStart;

                var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                var wall = DateTime.UtcNow;
                double wallGap = (wall - lastWall).TotalSeconds;
                lastWall = wall;
                bool nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused && stats.Frames > 0)
                {
                    focused = nowFocused;
                    scene.SendApplicationFocus(focused);
                }
                else if (wallGap > SleepGapSeconds && stats.Frames > 0 && focused)
                {
                    // The machine slept (or the process was stopped): to the game that is a time in the
                    // background, so it hears focus lost and regained and catches up on the clock.
                    scene.SendApplicationFocus(false);
                    scene.SendApplicationFocus(true);
                }
                FeedInput(scene.Input, input, box);

                // A scripted run (--frames) steps by the fixed frame time so that it repeats exactly.
                float dt = _options.Frames is not null ? Clock.FrameStep : (float)Math.Clamp(elapsed, 0, 0.1);
                scene.Step(dt);
                // The game hears whether it has the focus once it has started, then on every change.
                if (stats.Frames == 0) scene.SendApplicationFocus(focused);
                DrawListBuilder.Build(scene, list);
                long engineEnd = Stopwatch.GetTimestamp();

                audio.Update(scene.Sound.TakeRequests());

                Raylib.BeginTextureMode(canvas);
                renderer.Render(list);
                Raylib.EndTextureMode();
                if (ScreenshotRequests?.Invoke() is { } shot && !SaveCanvas(canvas, shot)) exitCode = 1;
                Rlgl.SetBlendMode(BlendMode.Alpha);

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Bars);
                presenter.Present(canvas, box);
                Raylib.EndDrawing();
                long frameEnd = Stopwatch.GetTimestamp();
                stats.Add(engineEnd - frameStart, frameEnd - engineEnd, frameEnd - frameStart);

                if (_options.Frames is { } limit && stats.Frames >= limit) break;
                if (_finished?.Invoke() == true || Application.QuitRequested) break;
                WaitForNextFrame(frameStart);
            }

            scene.SendApplicationQuit();
            if (_options.Screenshot is { } path && !SaveCanvas(canvas, path)) exitCode = 1;
            if (_options.Frames is not null) Log.Report(stats.Summary());
        }
        finally
        {
            Raylib.UnloadRenderTexture(canvas);
        }
        return exitCode;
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

    private static void WaitForNextFrame(long frameStart)
    {
        double spent = (Stopwatch.GetTimestamp() - frameStart) / (double)Stopwatch.Frequency;
        double left = TargetFrameSeconds - spent;
        if (left > 0) Raylib.WaitTime(left);
    }

    /// <summary>Mouse and keys of this frame, as the engine's input calls.</summary>
    private static void FeedInput(InputSystem input, PointerTracker pointer, Letterbox box)
    {
        var pos = box.ToCanvas(Raylib.GetMousePosition());
        // Every press and release of the frame from the window system where it can be had; else
        // Raylib's once-a-frame state, which misses a click that starts and ends within one frame.
        var events = X11ButtonEvents.Installed
            ? pointer.Update(pos, X11ButtonEvents.Take().Select(b => new ButtonEdge(b.Down, box.ToCanvas(b.Position))).ToList())
            : pointer.Update(pos, Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left));
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case PointerEventKind.Move: input.PointerMove(e.Position); break;
                case PointerEventKind.Down: input.PointerDown(e.Position); break;
                case PointerEventKind.Up: input.PointerUp(e.Position); break;
            }
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) input.BackKeyDown();
        if (Raylib.IsKeyReleased(KeyboardKey.Escape)) input.BackKeyUp();

        var typed = new System.Text.StringBuilder();
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            if (cp >= 0x20 && cp <= 0x10FFFF && (cp < 0xD800 || cp > 0xDFFF)) typed.Append(char.ConvertFromUtf32(cp));
        if (typed.Length > 0) input.TypeText(typed.ToString());
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.Backspace();
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) input.Enter();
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
