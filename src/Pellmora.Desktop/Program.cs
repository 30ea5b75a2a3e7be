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

        try
        {
            HostSetup.Prepare(options);
            var fonts = options.Headless ? null : ChooseFonts();
            var catalog = new ArtCatalog(new ArtText(fonts?.Bold ?? fonts?.Regular));
            ArtSprites.RegisterAll(catalog);

            GameSession? session = null;
            TextWriter? traceFile = null;
            Scene MakeScene()
            {
                if (options.Demo)
                {
                    var demo = new Scene();
                    DemoScene.Build(demo);
                    return demo;
                }
                session = new GameSession();
                GameTrace? trace = null;
                if (options.Trace is { } traceTarget)
                {
                    if (traceTarget == "-")
                    {
                        Log.InfoToStandardError = true; // standard output carries the trace alone
                        trace = new GameTrace(Console.Out);
                    }
                    else
                    {
                        traceFile = new StreamWriter(traceTarget, append: false);
                        trace = new GameTrace(traceFile);
                    }
                }
                bool started = options.LevelFile is { } file
                    ? session.StartFromFile(file, options.Autoplay, trace)
                    : session.Start(options.Level ?? 1, options.LastLevel ?? options.Level ?? 1, options.Autoplay, trace);
                if (!started) Log.Error("The level could not be started; see the lines above");
                return session.Scene;
            }
            // An autoplayed run ends with its last level; a failed start ends at once.
            bool Finished() => session is not null && (session.Finished && (options.Autoplay || session.Results.Count == 0));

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
                    code = new GameHost(options, catalog, fonts, MakeScene, options.Demo ? null : Finished).Run();
                }
                if (session is { Finished: true, Results.Count: 0 }) code = 1;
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
