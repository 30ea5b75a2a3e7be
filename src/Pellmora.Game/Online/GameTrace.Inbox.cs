namespace Pellmora.Game;

public sealed partial class GameTrace
{
    /// <summary>The friend list shown in the inbox: each friend's ids, the name shown, levels passed and stars.</summary>
    public void Friends(IReadOnlyList<PlayerFriend> friends) =>
        Write("{\"event\":\"friends\",\"rows\":[" + string.Join(",", friends.Select(f =>
            $"{{\"id\":{Str(f.PLAYFAB_ID)},\"social\":{Str(f.FACEBOOK_ID)},\"name\":{Str(f.shownName)},\"level\":{I(f.levels)},\"stars\":{I(f.stars)}}}")) + "]}");

    /// <summary>A life sent to a friend, and whether the backend took it.</summary>
    public void Gift(string to, bool ok) =>
        Write($"{{\"event\":\"gift\",\"to\":{Str(to)},\"ok\":{B(ok)}}}");

    /// <summary>The inbox rows just built, in their order, and the badge count after them.</summary>
    public void Inbox(int badge, IEnumerable<(string Kind, string Title, string Description)> rows) =>
        Write($"{{\"event\":\"inbox\",\"badge\":{I(badge)},\"rows\":[" + string.Join(",", rows.Select(r =>
            $"{{\"kind\":{Str(r.Kind)},\"title\":{Str(r.Title)},\"description\":{Str(r.Description)}}}")) + "]}");
}
