using System.Globalization;
using System.Text.Json;

namespace Pellmora.Game;

/// <summary>
/// Reading the boards' answers. A row is "POINT/PLAYERID/SOCIALID or undefined/FULL NAME"; element 0 of
/// the global answer is "x-POINT/POSITION" (or "?": the player has no entry), element 1 "x/COUNT".
/// A point is one integer N: N / 100000 levels passed and N mod 100000 stars.
/// </summary>
public static class LeaderboardText
{
    public const string NoSocialId = "undefined";

    /// <summary>One row of a board as shown: who, the name shown, levels passed and stars.</summary>
    public sealed record Row(string PlayerId, string SocialId, string Name, int Levels, int Stars)
    {
        public bool HasSocial => SocialId != NoSocialId;
    }

    /// <summary>The own entry of the global answer: rank (position + 1) and point.</summary>
    public sealed record Own(int Rank, int Levels, int Stars);

    /// <summary>Decodes a point; false (and zeros) when the text is not a whole number from 0.</summary>
    public static bool TryDecode(string? text, out int levels, out int stars)
    {
        levels = stars = 0;
        if (string.IsNullOrEmpty(text) || !long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n / 100000 > int.MaxValue) return false;
        levels = (int)(n / 100000);
        stars = (int)(n % 100000);
        return true;
    }

    /// <summary>The localized guest name: "Misafir", "_" and the last five characters of the player id.</summary>
    public static string GuestName(string playerId) =>
        ButtonManager.Localized("Misafir") + "_" + (playerId.Length > 5 ? playerId[^5..] : playerId);

    /// <summary>A social player's name on a board: the first word, or the first two joined when the name has three or more.</summary>
    public static string BoardName(string fullName)
    {
        var words = fullName.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) return fullName;
        return words.Length >= 3 ? words[0] + words[1] : words[0];
    }

    /// <summary>A social friend's name in the friends' list: the first word.</summary>
    public static string FriendName(string fullName) =>
        fullName.Split(' ', StringSplitOptions.RemoveEmptyEntries) is { Length: > 0 } w ? w[0] : fullName;

    /// <summary>The own entry of element 0, or null for "?" or a text not of the form "x-POINT/POSITION".</summary>
    public static Own? ReadOwn(string element)
    {
        if (element == "?") return null;
        int dash = element.IndexOf('-'), slash = element.LastIndexOf('/');
        if (dash < 0 || slash < dash) return null;
        if (!TryDecode(element[(dash + 1)..slash], out int levels, out int stars)) return null;
        if (!int.TryParse(element.AsSpan(slash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int position) || position == int.MaxValue) return null;
        return new Own(position + 1, levels, stars);
    }

    /// <summary>The count of element 1 ("x/COUNT"); 0 when it cannot be read.</summary>
    public static int ReadCount(string element)
    {
        int slash = element.LastIndexOf('/');
        return slash >= 0 && int.TryParse(element.AsSpan(slash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    /// <summary>How many rows are shown: never more than the answer counts, the scene has, or the answer holds.</summary>
    public static int RowsShown(int count, int sceneRows, int elements) => Math.Max(0, Math.Min(count, Math.Min(sceneRows, elements - 2)));

    /// <summary>One row element; null when it lacks its four fields or its point.</summary>
    public static Row? ReadRow(string element)
    {
        var f = element.Split('/', 4);
        if (f.Length < 4 || f[1].Length == 0 || !TryDecode(f[0], out int levels, out int stars)) return null;
        string social = f[2].Length == 0 ? NoSocialId : f[2];
        string name = social == NoSocialId ? GuestName(f[1]) : BoardName(f[3]);
        return new Row(f[1], social, name, levels, stars);
    }

    /// <summary>The own rank on the friends' board: the last row that is the player's (element 2 is rank 1); -1 when none is.</summary>
    public static int FriendOwnRank(IReadOnlyList<string> list, string ownId)
    {
        int rank = -1;
        for (int e = 2; e < list.Count; e++)
            if (ReadRow(list[e]) is { } r && r.PlayerId == ownId) rank = e - 1;
        return rank;
    }

    /// <summary>The friends' list height: the list's height as built / 10 x (count + 1).</summary>
    public static float FriendListHeight(float builtHeight, int count) => builtHeight / 10f * (count + 1);

    /// <summary>The texts of a server function's answer ("returnLogValue"); null when it has none.</summary>
    public static List<string>? ReadList(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (!doc.RootElement.TryGetProperty("returnLogValue", out var list) || list.ValueKind != JsonValueKind.Array) return null;
            return list.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String ? e.GetString()! : e.GetRawText()).ToList();
        }
        catch (JsonException) { return null; }
    }
}
