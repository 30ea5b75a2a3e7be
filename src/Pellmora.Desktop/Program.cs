using System.Globalization;
using Pellmora.Desktop.Art;
using Pellmora.Desktop.Demo;
using Pellmora.Desktop.Fonts;
using Pellmora.Desktop.Host;
using Pellmora.Engine;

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

            static Scene MakeScene()
            {
                var scene = new Scene();
                DemoScene.Build(scene);
                return scene;
            }

            int code;
            if (options.Headless)
            {
                Audio.AudioHost.SynthesiseAll();
                code = HeadlessHost.Run(options, MakeScene);
            }
            else
            {
                code = new GameHost(options, catalog, fonts, MakeScene).Run();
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
