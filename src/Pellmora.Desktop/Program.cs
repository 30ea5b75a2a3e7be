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

        try
        {
            HostSetup.Prepare(options);
            var fonts = options.Headless ? null : ChooseFonts();
            var catalog = new ArtCatalog(new ArtText(fonts?.Bold ?? fonts?.Regular));
            ArtSprites.RegisterAll(catalog);

            GameSession? session = null;
            ActionRunner? runner = null;
            string? pendingScreenshot = null;
            TextWriter? traceFile = null;
            Scene MakeScene()
            {
                if (options.Demo)
                {
                    var demo = new Scene();
                    DemoScene.Build(demo);
                    return demo;
                }
                // Standard output carries the trace alone, from the scene's first line on.
                if (options.Trace == "-") Log.InfoToStandardError = true;
                session = new GameSession();
                if (options.Language is { } code) session.UseLanguage(code);
                if (options.Boosters is { } boosters) session.ChooseBoostersForFirstLevel(boosters);
                GameTrace? trace = null;
                if (options.Trace is { } traceTarget)
                {
                    if (traceTarget == "-") trace = new GameTrace(Console.Out);
                    else
                    {
                        traceFile = new StreamWriter(traceTarget, append: false);
                        trace = new GameTrace(traceFile);
                    }
                }
                // With a script, the autoplayer takes over after its last action.
                bool autoplayNow = options.Autoplay && actions is null;
                bool started = options.LevelFile is { } file
                    ? session.StartFromFile(file, autoplayNow, trace)
                    : session.Start(options.Level ?? 1, options.LastLevel ?? options.Level ?? 1, autoplayNow, trace);
                if (!started) Log.Error("The level could not be started; see the lines above");
                if (actions is not null)
                {
                    runner = session.RunActions(actions, path => pendingScreenshot = path);
                    var s = session;
                    if (options.Autoplay) runner.Finished += s.StartAutoPlayer;
                }
                return session.Scene;
            }
            // An autoplayed run ends with its last level; a failed start ends at once; a failed
            // script ends at once, and a finished one ends a headless run without the autoplayer.
            bool Finished() => session is not null && (
                (session.Finished && (options.Autoplay || session.Results.Count == 0))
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
                    Audio.AudioHost.SynthesiseAll();
                    code = HeadlessHost.Run(options, MakeScene, options.Demo ? null : Finished);
                }
                else
                {
                    code = new GameHost(options, catalog, fonts, MakeScene, options.Demo ? null : Finished) { ScreenshotRequests = TakeScreenshot }.Run();
                }
                if (session is { Finished: true, Results.Count: 0 }) code = 1;
                if (runner is { ExitCode: { } failed })
                {
                    Console.Error.WriteLine(runner.Error);
                    code = failed;
                }
            }
            finally
            {
                traceFile?.Dispose();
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
            Log.CloseFile();
        }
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
