using System.Globalization;
using Pellmora.Engine;
using Pellmora.Game;

namespace Pellmora.Desktop.Host;

/// <summary>
/// Everything a run needs before the scene exists: the player's data folder with the log and
/// the preferences in it, the content folder, the game's settings, the random seed and the language.
/// </summary>
public static class HostSetup
{
    public const string LogFileName = "pellmora.log";
    public const string PrefsFileName = "prefs.json";

    /// <summary>Where the game finds the language chosen with --lang: <c>AppContext.GetData(LanguageKey)</c>.</summary>
    public const string LanguageKey = "Pellmora.Language";

    /// <summary>The data folder in use (after <see cref="Prepare"/>), or null when it could not be made.</summary>
    public static string? DataDir { get; private set; }

    public static void Prepare(HostOptions options)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var dir = options.DataDir ?? CommandLine.DefaultDataDir(Environment.GetEnvironmentVariable, home);
        try
        {
            dir = Path.GetFullPath(dir);
            if (File.Exists(dir)) throw new IOException("it is a file, not a folder");
            // A folder made here is for the player alone: the preferences in it hold sign-in credentials.
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
            else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            DataDir = dir;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Cannot use the data folder '{dir}' ({e.Message}); preferences stay in memory and no log file is written");
            DataDir = null;
        }

        if (DataDir is not null)
        {
            try
            {
                Log.OpenFile(Path.Combine(DataDir, LogFileName));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Cannot write the log file in '{DataDir}': {e.Message}");
            }
            try
            {
                Prefs.Store = PrefsStore.Open(Path.Combine(DataDir, PrefsFileName));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Cannot open the preferences in '{DataDir}': {e.Message}; they stay in memory");
            }
        }
        Log.Info($"Pellmora {typeof(HostSetup).Assembly.GetName().Version?.ToString(3) ?? ""} — data in {DataDir ?? "(memory only)"}");

        ResourceStore.Root = Path.Combine(AppContext.BaseDirectory, "Content");
        // The shipped settings, with what a settings.json in the data folder overrides.
        GameSettings.Current = GameSettings.Load(DataDir);
        // Attribution and analytics events are lines of events.jsonl in the data folder.
        EventLog.Folder = DataDir;

        if (options.Seed is { } seed)
        {
            GameRandom.Seed(seed);
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Random seed {seed}"));
        }
        if (options.ClockStart is { } clockStart)
        {
            DateTimeText.DeviceClock = new FrameClock(clockStart);
            Log.Info($"Device clock starts at {DateTimeText.Write(clockStart)}");
        }
        if (options.ServerClockStart is { } serverStart) Log.Info($"In-process backend clock starts at {DateTimeText.Write(serverStart)}");
        if (options.Language is { } lang)
        {
            AppContext.SetData(LanguageKey, lang);
            Log.Info($"Language {lang}");
        }
    }
}
