using Pellmora.Game;

namespace Pellmora.Desktop.Host;

/// <summary>Reads and checks the script of --actions before the game starts, so that a bad script is a usage error.</summary>
public static class ActionsFile
{
    /// <summary>The actions of the file ("-": <paramref name="standardInput"/>), or the problem; a screenshot needs the window.</summary>
    public static (List<ScriptAction>? Actions, string? Problem) Read(string file, bool headless, TextReader standardInput)
    {
        string text;
        if (file != "-" && Directory.Exists(file)) return (null, $"--actions {file}: is a folder, not a file");
        try
        {
            text = file == "-" ? standardInput.ReadToEnd() : File.ReadAllText(file, new System.Text.UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, $"--actions {file}: cannot be read ({e.Message})");
        }
        var (actions, error) = ActionScript.Parse(text);
        if (error is not null) return (null, error);
        var shot = actions.FirstOrDefault(a => a.Verb == "screenshot");
        if (headless && shot is not null)
            return (null, $"actions line {shot.Line}: screenshot needs the window; it cannot be used with --headless");
        return (actions, null);
    }
}
