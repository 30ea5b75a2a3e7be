using System.Globalization;
using Pellmora.Desktop.Art;
using Pellmora.Desktop.Demo;
using Pellmora.Desktop.Fonts;
using Pellmora.Desktop.Host;
using Pellmora.Engine;
using Pellmora.Game;

namespace Pellmora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Before any thread of the game's own allocates.
        var arenasNotLimited = NativeHeap.LimitArenas();
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        var parsed = CommandLine.Parse(args);
        if (parsed.HelpRequested)
        {
            Console.WriteLine(CommandLine.Help);
            return 0;
        }
        if (parsed.Error is not null)
        {
            Console.Error.WriteLine("pellmora: " + parsed.Error);
            Console.Error.WriteLine(CommandLine.Usage);
            return CommandLine.BadArguments;
        }
        var options = parsed.Options!;
        List<ScriptAction>? actions = null;
        if (options.Actions is { } actionsFile)
        {
            var (script, problem) = ActionsFile.Read(actionsFile, options.Headless, Console.In);
            if (problem is not null)
            {
                Console.Error.WriteLine("pellmora: " + problem);
                Console.Error.WriteLine(CommandLine.Usage);
                return CommandLine.BadArguments;
            }
            actions = script;
        }

        // Standard output carries the trace alone when it is written there, from the first line on.
        Log.Verbose = options.Verbose;
        Log.StandardOutputTaken = options.Trace == "-";
        TextWriter? traceFile = null;
        if (options.Trace is { } tracePath && tracePath != "-")
        {
            traceFile = TraceTarget.Open(tracePath, out var traceError);
            if (traceFile is null)
            {
                Console.Error.WriteLine("pellmora: " + traceError);
                Console.Error.WriteLine(CommandLine.Usage);
                return CommandLine.BadArguments;
            }
        }

        try
        {
            HostSetup.Prepare(options);
            if (arenasNotLimited is not null) Log.Info("C heap: the number of heaps is left as it is (" + arenasNotLimited + ")");
            // A run of levels is checked whole before the first is played.
            if (!options.Demo && options.LevelFile is null && options.Level is { } firstLevel
                && GameSession.FirstMissingLevel(firstLevel, options.LastLevel ?? firstLevel) is { } missing)
            {
                Log.Error($"Level {missing} does not exist (the game has levels 1 to {LastShippedLevel()}); nothing was played");
                return 1;
            }
            var fonts = options.Headless ? null : ChooseFonts();
            var catalog = new ArtCatalog(new ArtText(fonts?.Bold ?? fonts?.Regular));
            ArtSprites.RegisterAll(catalog);

            GameSession? session = null;
            ActionRunner? runner = null;
            BackendClient? backendClient = null;
            BackendOptions MakeBackendOptions() => new()
            {
                DataFolder = HostSetup.DataDir,
                Url = options.BackendUrl,
                Offline = options.Offline,
                Faults = options.BackendFaults,
                // The in-process backend's clock: its own start (--server-clock), or the device clock.
                Clock = options.ServerClockStart is { } serverStart ? ActionRunner.ServerClock = new FrameClock(serverStart) : DateTimeText.DeviceClock,
                TitleId = GameSettings.Current.PLAYFAB_TITLE_ID,
            };
            // The window's game opens its backend in its first frame; the in-process one (its
            // database brought up to date, its fixtures seeded) takes a good part of a second on a
            // busy machine, so it is opened on a worker while the window opens, and the first
            // sign-in takes it from there. A later sign-in opens a new one as before.
            Task<BackendClient>? backendOpening = options.Headless || options.Demo ? null : Task.Run(() => BackendConnection.Open(MakeBackendOptions()));
            string? pendingScreenshot = null;
            bool startFailed = false;
            Scene MakeScene()
            {
                if (options.Demo)
                {
                    var demo = new Scene();
                    DemoScene.Build(demo);
                    return demo;
                }
                // The sign-in: the backend the options name, the privacy notice as the run needs it.
                bool levelFromCommandLine = options.LevelFile is not null || options.Level is not null || options.Autoplay;
                PlayfabManager.StartUp = new StartUpOptions
                {
                    OpenBackend = () =>
                    {
                        backendClient?.Dispose();
                        var opened = Interlocked.Exchange(ref backendOpening, null);
                        // The one opened ahead throws here what opening it threw.
                        backendClient = opened is not null ? opened.GetAwaiter().GetResult() : BackendConnection.Open(MakeBackendOptions());
                        return backendClient;
                    },
                    PrivacyAcceptedForRun = options.LevelFile is not null || options.Level is not null,
                    AcceptPrivacy = options.Autoplay,
                    LevelFromCommandLine = levelFromCommandLine,
                    DataFolder = HostSetup.DataDir,
                };
                GameManager.PictureDownloadFaults = options.PictureFaults;
                session = new GameSession();
                if (options.Language is { } code) session.UseLanguage(code);
                if (options.Boosters is { } boosters) session.ChooseBoostersForFirstLevel(boosters);
                if (options.LevelFolder is { } folder) FileLoad.instance.startFolder = Path.GetFullPath(folder);
                GameTrace? trace = options.Trace is null ? null : new GameTrace(traceFile ?? Console.Out);
                // With a script, the autoplayer takes over after its last action.
                bool autoplayNow = options.Autoplay && actions is null;
                // Without a window a level that cannot start ends the run at once (exit 1); the
                // window tells the player why in a notice over the map.
                var current = session;
                current.StartFailed += () =>
                {
                    startFailed = true;
                    if (!options.Headless) current.ShowStartError();
                };
                // Without a level to play the game opens on the map (the autoplayer needs a level: level 1).
                if (options.LevelFile is { } file) session.StartFromFile(file, autoplayNow, trace);
                else if (options.Level is null && !options.Autoplay) session.OpenMap(trace);
                else session.Start(options.Level ?? 1, options.LastLevel ?? options.Level ?? 1, autoplayNow, trace);
                if (actions is not null)
                {
                    runner = session.RunActions(actions, path => pendingScreenshot = path);
                    var s = session;
                    if (options.Autoplay) runner.Finished += s.StartAutoPlayer;
                }
                return session.Scene;
            }
            // An autoplayed run ends with its last level; a failed start ends a run without a window
            // at once; a failed script ends at once, and a finished one ends a headless run without
            // the autoplayer.
            bool Finished() => session is not null && (
                (startFailed ? options.Headless : session.Finished && (options.Autoplay || session.Results.Count == 0))
                || runner is { ExitCode: not null }
                || (runner is { Done: true } && options.Headless && !options.Autoplay));
            string? TakeScreenshot()
            {
                var path = pendingScreenshot;
                pendingScreenshot = null;
                return path;
            }

            int code;
            try
            {
                if (options.Headless)
                {
                    // Without a window only the clips' lengths are wanted: the tunes are not
                    // synthesised, and the short clips' samples go back at once.
                    Audio.AudioHost.RegisterLengthsOnly();
                    NativeHeap.GiveBackUnused();
                    code = HeadlessHost.Run(options, MakeScene, options.Demo ? null : Finished);
                }
                else
                {
                    code = new GameHost(options, catalog, fonts, MakeScene, options.Demo ? null : Finished) { ScreenshotRequests = TakeScreenshot }.Run();
                }
                if (startFailed || session is { Finished: true, Results.Count: 0 }) code = Math.Max(code, 1);
                if (runner is { ExitCode: { } failed })
                {
                    Console.Error.WriteLine(runner.Error);
                    code = failed;
                }
            }
            finally
            {
                TraceTarget.Close(traceFile);
                traceFile = null;
                backendClient?.Dispose();
                // Opened ahead but never signed in with (the window closed first).
                if (Interlocked.Exchange(ref backendOpening, null) is { } unused)
                {
                    try { unused.GetAwaiter().GetResult().Dispose(); }
                    catch (Exception e) { Log.Warning($"Backend: the backend opened ahead could not be opened or closed: {e.Message}"); }
                }
            }
            Prefs.Save();
            return code;
        }
        catch (Exception e)
        {
            Log.Error($"The game stopped on an unexpected error: {e}");
            return 1;
        }
        finally
        {
            TraceTarget.Close(traceFile);
            Log.CloseFile();
        }
    }

    /// <summary>The highest level number with a shipped level file.</summary>
    private static int LastShippedLevel()
    {
        int n = 0;
        while (ResourceStore.Exists(CreateLevel.ResourceName((n + 1) + "_1"))) n++;
        return n;
    }

    /// <summary>Finds a font for every language; says clearly on the console when there is none.</summary>
    private static FontChoice? ChooseFonts()
    {
        var files = FontFinder.ListFontFiles(FontFinder.DefaultFolders());
        var rejected = new List<string>();
        var choice = FontFinder.Choose(files, GlyphSet.Required, rejected);
        if (choice is null)
        {
            Console.Error.WriteLine(
                "pellmora: no installed TrueType font has every letter the game needs (Turkish, German, French, Spanish letters and the card suits). " +
                "Text falls back to Raylib's small built-in font. Install DejaVu Sans (Debian: apt-get install fonts-dejavu-core) for proper text.");
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"No usable font among {files.Count} font files"));
            foreach (var r in rejected.Take(20)) Log.Info("  " + r);
        }
        return choice;
    }
}
