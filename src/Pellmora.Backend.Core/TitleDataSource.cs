using System.Text.Json;

namespace Pellmora.Backend;

/// <summary>
/// The title data, the game-wide records: key -> text, read from the shipped "title-data.json" of the
/// backend's content folder, each key overridden by the same key of a "title-data.json" in the data
/// folder. In the files a value is a text, or a record written as a JSON object (or array, number),
/// which is served as its compact JSON text. The files are read at every sign-in, so that an edited
/// override takes effect without a restart. A file that cannot be read is logged and left out.
/// </summary>
public sealed class TitleDataSource
{
    public const string FileName = "title-data.json";

    private readonly string _shippedPath;
    private readonly string? _overridePath;
    private readonly Action<string> _log;

    public TitleDataSource(string contentFolder, string? dataFolder, Action<string> log)
    {
        _shippedPath = Path.Combine(contentFolder, FileName);
        _overridePath = dataFolder is null ? null : Path.Combine(dataFolder, FileName);
        _log = log;
    }

    /// <summary>The title data as it stands: the shipped keys, then the override's keys on top.</summary>
    public Dictionary<string, string> Read()
    {
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(_shippedPath)) _log($"Title data: the shipped {FileName} is missing from {Path.GetDirectoryName(_shippedPath)}");
        else Merge(data, _shippedPath);
        if (_overridePath is not null && File.Exists(_overridePath)) Merge(data, _overridePath);
        return data;
    }

    private void Merge(Dictionary<string, string> data, string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                _log($"Title data: {path} does not hold one JSON object; it is left out");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                data[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    _ => Compact(p.Value),
                };
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _log($"Title data: {path} cannot be read ({e.Message.ReplaceLineEndings(" ")}); it is left out");
        }
    }

    private static string Compact(JsonElement value)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            value.WriteTo(writer);
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
