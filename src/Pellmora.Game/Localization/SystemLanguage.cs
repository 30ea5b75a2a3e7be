namespace Pellmora.Game;

/// <summary>
/// The desktop's stand-in for the device's system language: the first of LC_ALL, LC_MESSAGES and
/// LANG that is set (not empty) decides, by the letters before its "_" ("de_DE.UTF-8" is German).
/// The environment is a function so that tests can give any.
/// </summary>
public static class SystemLanguage
{
    public static Func<string, string?> Environment = System.Environment.GetEnvironmentVariable;

    /// <summary>The system language's lower-case two-letter code ("de"), or "" when none is set.</summary>
    public static string Code()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment(name);
            if (string.IsNullOrEmpty(value)) continue;
            int end = value.IndexOfAny(new[] { '_', '.', '@', '-' });
            return (end < 0 ? value : value[..end]).ToLowerInvariant();
        }
        return "";
    }
}
