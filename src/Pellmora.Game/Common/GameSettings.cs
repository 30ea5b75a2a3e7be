using System.Text.Json;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The game's built-in keys and secrets, read from the shipped "Content/settings.json" and overridden
/// key by key by a "settings.json" in the player's data folder. Every setting has a form; a value that
/// is missing or does not have that form is reported by the setting's name (never its value) and the
/// shipped value is used. Values are never logged or shown.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    private const string ResourceName = "settings";

    /// <summary>A setting's name, the form its value must have, and that form in words for the log.</summary>
    /// <remarks>A setting that is not <paramref name="Required"/> may be left out of the shipped file; its user says so when it needs it.</remarks>
    private sealed record Setting(string Name, Func<string, bool> HasForm, string Form, bool Required = true);

    private static readonly Setting[] Known =
    {
        new("PasswordHash", v => IsOf(v, 9, char.IsAsciiDigit), "9 decimal digits"),
        new("SaltKey", v => IsOf(v, 9, char.IsAsciiDigit), "9 decimal digits"),
        new("VIKey", v => IsOf(v, 16, char.IsAsciiLetterLower), "16 lower-case letters"),
        new("PLAYFAB_TITLE_ID", v => v.Length is >= 1 and <= 32 && v.All(char.IsAsciiLetterOrDigit), "1 to 32 letters or digits", Required: false),
        new("FACEBOOK_APP_ID", v => v.Length is >= 1 and <= 32 && v.All(char.IsAsciiDigit), "1 to 32 decimal digits", Required: false),
        new("PRIVACY_POLICY_URL", IsWebAddress, "an http or https address without a query", Required: false),
        new("STORE_PAGE_URL", IsWebAddress, "an http or https address without a query", Required: false),
        new("allowedPlayfabIDs", v => v.Length == 0 || v.Split(',').All(id => id.Length is >= 1 and <= 32 && id.All(char.IsAsciiHexDigit)), "player ids joined by \",\" (or empty)", Required: false),
        // The direct ad network's application ids and ad units.
        new("AdAppIdAndroid", IsId, "an id of 1 to 100 visible characters", Required: false),
        new("AdAppIdIos", IsId, "an id of 1 to 100 visible characters", Required: false),
        new("AdRewardedUnitId", IsId, "an id of 1 to 100 visible characters", Required: false),
        new("AdInterstitialUnitId", IsId, "an id of 1 to 100 visible characters", Required: false),
        // How long the window's ads count down, in seconds.
        new("AdRewardedSeconds", IsSeconds, "a number of seconds from 1 to 60", Required: false),
        new("AdInterstitialSeconds", IsSeconds, "a number of seconds from 1 to 60", Required: false),
        // The only sender whose gold push messages pay coins.
        new("PUSH_SENDER", IsId, "an id of 1 to 100 visible characters", Required: false),
    };

    private static bool IsWebAddress(string v) =>
        Uri.TryCreate(v, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && uri.Query.Length == 0 && uri.Fragment.Length == 0 && !v.Any(char.IsWhiteSpace);

    private static bool IsId(string v) => v.Length is >= 1 and <= 100 && v.All(c => c > ' ' && c < 0x7F);

    private static bool IsSeconds(string v) =>
        double.TryParse(v, System.Globalization.NumberStyles.AllowDecimalPoint, System.Globalization.CultureInfo.InvariantCulture, out var s) && s >= 1 && s <= 60;

    /// <summary>A setting of seconds, or <paramref name="fallback"/> when it has no usable value.</summary>
    public float Seconds(string name, float fallback) =>
        Get(name) is { } v && float.TryParse(v, System.Globalization.NumberStyles.AllowDecimalPoint, System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : fallback;

    private static bool IsOf(string value, int length, Func<char, bool> allowed) => value.Length == length && value.All(allowed);

    private static readonly object Gate = new();
    private static GameSettings? _current;

    private readonly Dictionary<string, string> _values;

    private GameSettings(Dictionary<string, string> values) => _values = values;

    /// <summary>
    /// The settings in use: those the host loaded with the data folder, or else the shipped ones
    /// (read on first use).
    /// </summary>
    public static GameSettings Current
    {
        get { lock (Gate) return _current ??= Load(null); }
        set { lock (Gate) _current = value ?? throw new ArgumentNullException(nameof(value), "GameSettings.Current needs settings"); }
    }

    /// <summary>The password of the stored-data cipher's key derivation; null when no usable value exists.</summary>
    public string? PasswordHash => Get("PasswordHash");

    /// <summary>The salt of the stored-data cipher's key derivation; null when no usable value exists.</summary>
    public string? SaltKey => Get("SaltKey");

    /// <summary>The stored-data cipher's initialisation vector; null when no usable value exists.</summary>
    public string? VIKey => Get("VIKey");

    /// <summary>The backend's title id every sign-in names.</summary>
    public string? PLAYFAB_TITLE_ID => Get("PLAYFAB_TITLE_ID");

    /// <summary>The social network's id of the game.</summary>
    public string? FACEBOOK_APP_ID => Get("FACEBOOK_APP_ID");

    /// <summary>The privacy page; the notice's link opens it with the query "lang".</summary>
    public string? PRIVACY_POLICY_URL => Get("PRIVACY_POLICY_URL");

    /// <summary>The game's store page: the update button and the rate prompt's Yes open it.</summary>
    public string? STORE_PAGE_URL => Get("STORE_PAGE_URL");

    /// <summary>The tester accounts' player ids (none by default).</summary>
    public IReadOnlyList<string> allowedPlayfabIDs =>
        Get("allowedPlayfabIDs") is { Length: > 0 } ids ? ids.Split(',') : Array.Empty<string>();

    /// <summary>The push sender whose gold messages pay coins (none: no push message pays).</summary>
    public string? PUSH_SENDER => Get("PUSH_SENDER");

    public string? Get(string name) => _values.TryGetValue(name, out var v) ? v : null;

    /// <summary>The shipped settings overridden by "settings.json" in <paramref name="dataFolder"/> (when given and present).</summary>
    public static GameSettings Load(string? dataFolder)
    {
        var shipped = ResourceStore.LoadText(ResourceName);
        if (shipped is null) Log.Error($"Settings: the shipped {FileName} is missing from the content folder");
        string? local = null;
        string? localPath = null;
        if (dataFolder is not null)
        {
            localPath = Path.Combine(dataFolder, FileName);
            try
            {
                if (File.Exists(localPath)) local = File.ReadAllText(localPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
            {
                Log.Warning($"Settings: cannot read '{localPath}' ({e.Message}); the shipped settings are used");
            }
        }
        return FromTexts(shipped, local, localPath ?? FileName);
    }

    /// <summary>Settings from the shipped text and an optional override text (<paramref name="overrideSource"/> names it in the log).</summary>
    public static GameSettings FromTexts(string? shippedText, string? overrideText, string overrideSource = FileName)
    {
        var shipped = shippedText is null ? new() : ReadObject(shippedText, "the shipped " + FileName);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var s in Known)
        {
            if (shipped.TryGetValue(s.Name, out var v) && v is not null && s.HasForm(v)) values[s.Name] = v;
            else if (shippedText is not null && (s.Required || shipped.ContainsKey(s.Name))) Log.Error($"Settings: '{s.Name}' in the shipped {FileName} is {(shipped.ContainsKey(s.Name) ? "not " + s.Form : "missing")}");
        }
        if (overrideText is null) return new GameSettings(values);

        foreach (var (name, v) in ReadObject(overrideText, $"'{overrideSource}'"))
        {
            var setting = Known.FirstOrDefault(s => s.Name == name);
            if (setting is null)
            {
                Log.Warning($"Settings: '{overrideSource}' has the unknown setting '{name}'; it is ignored");
                continue;
            }
            if (v is not null && setting.HasForm(v))
            {
                values[name] = v;
                Log.Info($"Settings: '{name}' is taken from '{overrideSource}'");
            }
            else Log.Warning($"Settings: '{name}' in '{overrideSource}' is not {setting.Form}; the shipped value is used");
        }
        return new GameSettings(values);
    }

    /// <summary>Settings given directly (tests, tools); values are checked like those of a file.</summary>
    public static GameSettings FromValues(string passwordHash, string saltKey, string viKey)
    {
        var text = JsonSerializer.Serialize(new Dictionary<string, string> { ["PasswordHash"] = passwordHash, ["SaltKey"] = saltKey, ["VIKey"] = viKey });
        return FromTexts(text, null);
    }

    /// <summary>
    /// The top-level members of a settings text: a text value as it stands, any other kind as null
    /// (so it is reported as not having its form). A text that is not a JSON object gives nothing,
    /// with one line that names the line of the fault but quotes nothing of the text.
    /// </summary>
    private static Dictionary<string, string?> ReadObject(string text, string source)
    {
        var result = new Dictionary<string, string?>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Settings: {source} is not a JSON object; none of its values are used");
                return result;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
                result[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
        }
        catch (JsonException e)
        {
            var line = e.LineNumber is { } n ? $" (line {n + 1})" : "";
            Log.Warning($"Settings: {source} is not valid JSON{line}; none of its values are used");
        }
        return result;
    }
}
