using System.Text.Json;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Reads a title-data record (or a shipped record of the same form) from its JSON text into a new
/// object. Keys are the field names, matched exactly; a key that is not a field is ignored and a
/// missing key keeps the value a new object has. Numbers must be JSON numbers of the field's kind.
/// </summary>
public static class TitleData
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The record read from <paramref name="json"/>, or null (logged with <paramref name="name"/>) when the text does not hold one.</summary>
    public static T? Read<T>(string? json, string name) where T : class
    {
        var record = TryRead<T>(json, out var problem);
        if (problem is not null) Log.Warning($"Title data '{name}' {problem}");
        return record;
    }

    /// <summary>As <see cref="Read{T}"/>, but says what is wrong with the text ("is empty", ...) instead of logging it.</summary>
    internal static T? TryRead<T>(string? json, out string? problem) where T : class
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            problem = "is empty";
            return null;
        }
        try
        {
            var record = JsonSerializer.Deserialize<T>(json, Options);
            if (record is null) problem = "holds no record";
            return record;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            problem = $"cannot be read: {e.Message}";
            return null;
        }
    }
}
