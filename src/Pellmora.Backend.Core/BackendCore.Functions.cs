using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Data.Common;

namespace Pellmora.Backend;

/// <summary>
/// The server functions, run by "ExecuteCloudScript" for the ticket's player. Each answers
/// {"FunctionName", "FunctionResult": {"returnLogValue": [texts]}, "Logs": []}; a name that is not one of
/// <see cref="Functions"/> answers "CloudScriptNotFound", a parameter of the wrong form "InvalidParams".
/// <list type="bullet">
/// <item>"loadServerTime", no parameter: [the time, ISO 8601 UTC].</item>
/// <item>"loadLeaderboardGlobal", parameter "LB_LEVEL_STAR": [own entry or "?", "LB_LEVEL_STAR/" count, rows...],
/// own entry = player id "-" point "/" position (0 first), row = point "/" player id "/" social id or
/// "undefined" "/" full name; the best <see cref="BoardRows"/> by point, then player id.</item>
/// <item>"loadLeaderboardFriend", parameter "LB_LEVEL_STAR": the same over the caller's friends and the caller.</item>
/// <item>"loadFriendList", parameter "LB_LEVEL_STAR": ["LB_LEVEL_STAR/" count, friends...], friend = player id
/// "/" last login "/" social id or "undefined" "/" "social" or "guest" "/" full name "/" point ("0" without one).</item>
/// <item>"sendLifeToFriend", parameter {"PlayfabID": friend, "LIFE_SENDER_FRIEND_IDS": the caller's own id}:
/// [the gift's time]; the friend's "LIFE_SENDER_FRIEND_IDS" gains the caller's id and "/".</item>
/// </list>
/// Only players with the statistic stand on a board; a name's "/" is shown as a blank, so that no
/// name shifts the fields.
/// </summary>
public sealed partial class BackendCore
{
    /// <summary>The server functions that exist; others answer "CloudScriptNotFound".</summary>
    public static readonly IReadOnlyList<string> Functions = new[]
    {
        "loadServerTime", "loadLeaderboardGlobal", "loadLeaderboardFriend", "loadFriendList", "sendLifeToFriend",
    };

    /// <summary>The most rows a board answers.</summary>
    public const int BoardRows = 10;

    private const string ChestsKey = "TAKEN_CHEST_INDEXES";
    private const string GiftKey = "LIFE_SENDER_FRIEND_IDS";

    /// <summary>
    /// Runs a server function as <paramref name="playFabId"/> without a sign-in (the service's "call"
    /// command); <paramref name="parameter"/> is the parameter's JSON text or null. "AccountNotFound"
    /// when there is no such player.
    /// </summary>
    public BackendReply RunFunction(string playFabId, string name, string? parameter)
    {
        var request = new JsonObject { ["FunctionName"] = name };
        try
        {
            if (parameter is not null) request["FunctionParameter"] = JsonNode.Parse(parameter);
        }
        catch (JsonException)
        {
            return Invalid("the parameter is not JSON");
        }
        try
        {
            using var c = Open();
            if (Scalar<long>(c, null, "SELECT COUNT(*) FROM accounts WHERE id = @id", ("@id", playFabId)) == 0)
                return BackendReply.Failure("AccountNotFound", "there is no such player");
            return ExecuteCloudScript(c, playFabId, request);
        }
        catch (DbException e)
        {
            _log($"Backend: {name} failed in the store: {_store.Describe(e)}");
            return BackendReply.Failure("InternalServerError", "the backend's store failed");
        }
    }

    private BackendReply ExecuteCloudScript(DbConnection c, string player, JsonObject request)
    {
        if (!TryText(request, "FunctionName", 1, 64, out var name)) return Invalid("FunctionName must be given");
        if (!Functions.Contains(name)) return BackendReply.Failure("CloudScriptNotFound", "there is no server function of that name");
        var parameter = request["FunctionParameter"];
        if (name != "loadServerTime" && name != "sendLifeToFriend"
            && !(parameter is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>() == UserDataRules.LeaderboardStatistic))
            return Invalid($"{name} takes the parameter \"{UserDataRules.LeaderboardStatistic}\"");
        if (name == "loadServerTime" && parameter is not null) return Invalid("loadServerTime takes no parameter");

        var result = name switch
        {
            "loadServerTime" => new List<string> { WireTime(Now) },
            "loadLeaderboardGlobal" => Board(c, player, friendsOnly: false),
            "loadLeaderboardFriend" => Board(c, player, friendsOnly: true),
            "loadFriendList" => FriendList(c, player),
            _ => null,
        };
        if (name == "sendLifeToFriend")
        {
            var sent = SendLifeToFriend(c, player, parameter);
            if (!sent.Ok) return sent.Reply!;
            result = new List<string> { sent.Time! };
        }
        var list = new JsonArray();
        foreach (var text in result!) list.Add(text);
        return BackendReply.Success(new JsonObject
        {
            ["FunctionName"] = name,
            ["FunctionResult"] = new JsonObject { ["returnLogValue"] = list },
            ["Logs"] = new JsonArray(),
        });
    }

    // ---- boards and the friend list ----

    private List<string> Board(DbConnection c, string player, bool friendsOnly)
    {
        const string stat = UserDataRules.LeaderboardStatistic;
        // The players who stand on the board: everyone with the statistic, or the caller and its friends.
        string among = friendsOnly ? " AND (s.account_id = @me OR s.account_id IN (SELECT friend_id FROM friendships WHERE account_id = @me))" : "";
        var rows = new List<(string Id, long Point)>();
        using (var cmd = Command(c, null, $"SELECT s.account_id, s.value FROM statistics s WHERE s.name = @n{among} ORDER BY s.value DESC, s.account_id LIMIT @rows",
                   ("@n", stat), ("@me", player), ("@rows", BoardRows)))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) rows.Add((r.GetString(0), r.GetInt64(1)));

        string own = "?";
        using (var cmd = Command(c, null, "SELECT value FROM statistics WHERE account_id = @me AND name = @n", ("@me", player), ("@n", stat)))
        if (cmd.ExecuteScalar() is long mine)
        {
            long ahead = Scalar<long>(c, null, $"SELECT COUNT(*) FROM statistics s WHERE s.name = @n{among} AND (s.value > @v OR (s.value = @v AND s.account_id < @me))",
                ("@n", stat), ("@me", player), ("@v", mine));
            own = player + "-" + Num(mine) + "/" + Num(ahead);
        }
        var answer = new List<string> { own, stat + "/" + Num(rows.Count) };
        foreach (var (id, point) in rows)
        {
            var (socialId, name) = Identity(c, id);
            answer.Add(Num(point) + "/" + id + "/" + socialId + "/" + name);
        }
        return answer;
    }

    private List<string> FriendList(DbConnection c, string player)
    {
        var friends = new List<(string Id, string Login, long? Point)>();
        using (var cmd = Command(c, null,
                   "SELECT f.friend_id, COALESCE(a.last_login, a.created), s.value FROM friendships f JOIN accounts a ON a.id = f.friend_id " +
                   "LEFT JOIN statistics s ON s.account_id = f.friend_id AND s.name = @n WHERE f.account_id = @me ORDER BY COALESCE(s.value, -1) DESC, f.friend_id",
                   ("@n", UserDataRules.LeaderboardStatistic), ("@me", player)))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) friends.Add((r.GetString(0), r.GetString(1), r.IsDBNull(2) ? null : r.GetInt64(2)));
        var answer = new List<string> { UserDataRules.LeaderboardStatistic + "/" + Num(friends.Count) };
        foreach (var (id, login, point) in friends)
        {
            var (socialId, name) = Identity(c, id);
            answer.Add(id + "/" + login + "/" + socialId + "/" + (socialId == "undefined" ? "guest" : "social") + "/" + name + "/" + Num(point ?? 0));
        }
        return answer;
    }

    /// <summary>
    /// The social id ("undefined" without one) and the full name a row shows for a player: a fixture
    /// player's own, or those of the social account the player signs in with.
    /// </summary>
    private (string SocialId, string Name) Identity(DbConnection c, string player)
    {
        SocialProfile? profile = null;
        var fixture = _social.Players.FirstOrDefault(p => p.PlayerId == player);
        if (fixture is not null && Scalar<string>(c, null, "SELECT taken_by FROM fixture_players WHERE account_id = @id", ("@id", player)) is null)
            profile = fixture.Social;
        else
        {
            using var cmd = Command(c, null, "SELECT hash FROM credentials WHERE account_id = @id AND kind = 'social'", ("@id", player));
            if (cmd.ExecuteScalar() is byte[] hash) profile = _social.FindByHash(hash);
        }
        return profile is null ? ("undefined", "") : (profile.Id, RowName(profile.FullName));
    }

    /// <summary>A name as a row field: "/" separates the fields, so it becomes a blank.</summary>
    public static string RowName(string name) => name.Replace('/', ' ');

    private static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);

    // ---- life gifts ----

    /// <summary>
    /// A life from the caller to a friend. The record names its sender, but only the ticket's player
    /// sends: another sender is refused, as is a target that is the caller or not its friend, and a gift
    /// within SEND_LIFE_IN_SECONDS of the caller's last accepted gift, by the backend's own record of
    /// gifts (never the client-writable "LAST_LIFE_SEND_TIME", which the backend writes itself here).
    /// </summary>
    private (bool Ok, BackendReply? Reply, string? Time) SendLifeToFriend(DbConnection c, string player, JsonNode? parameter)
    {
        static (bool, BackendReply?, string?) No(string error, string message) => (false, BackendReply.Failure(error, message), null);
        if (parameter is not JsonObject p || !TryText(p, "PlayfabID", 1, 32, out var target) || !TryText(p, GiftKey, 1, 32, out var sender))
            return No("InvalidParams", "sendLifeToFriend takes {\"PlayfabID\": the friend's player id, \"LIFE_SENDER_FRIEND_IDS\": the sender's own player id}");
        if (sender != player) return No("SenderNotCaller", "a life is sent only by the signed-in player");
        if (target == player) return No("CannotSendToSelf", "a player cannot send a life to itself");
        var now = Now;
        using var tx = Begin(c);
        // Both rows stay locked to the end: the sender's, so that its cooldown is measured and taken by
        // one gift at a time, and the friend's, whose list of waiting lives is read and written here.
        _store.LockAccounts(c, tx, player, target);
        if (Scalar<long>(c, tx, "SELECT COUNT(*) FROM friendships WHERE account_id = @me AND friend_id = @f", ("@me", player), ("@f", target)) == 0)
            return No("NotAFriend", "the player is not a friend of the sender");
        int cooldown = SendLifeCooldown();
        var last = Scalar<string>(c, tx, "SELECT MAX(at) FROM life_gifts WHERE sender_id = @me", ("@me", player));
        if (last is not null && cooldown > 0
            && DateTimeOffset.TryParse(last, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var lastAt)
            && (now - lastAt).TotalSeconds < cooldown)
            return No("LifeSendTooSoon", $"a life may be sent once every {cooldown} seconds");
        string gifts = (Scalar<string>(c, tx, "SELECT value FROM user_data WHERE account_id = @f AND key = @k", ("@f", target), ("@k", GiftKey)) ?? "") + player + "/";
        if (UserDataRules.Check(GiftKey, gifts) is not null) return No("FriendInboxFull", "the friend has too many lives waiting");
        string at = WireTime(now);
        Execute(c, tx, "INSERT INTO life_gifts (sender_id, target_id, at) VALUES (@me, @f, @t)", ("@me", player), ("@f", target), ("@t", at));
        foreach (var (account, key, value) in new[] { (target, GiftKey, gifts), (player, "LAST_LIFE_SEND_TIME", at) })
        {
            Execute(c, tx, "INSERT INTO user_data (account_id, key, value, updated) VALUES (@id, @k, @v, @t) ON CONFLICT (account_id, key) DO UPDATE SET value = excluded.value, updated = excluded.updated",
                ("@id", account), ("@k", key), ("@v", value), ("@t", at));
            Execute(c, tx, "UPDATE accounts SET data_version = data_version + 1 WHERE id = @id", ("@id", account));
        }
        tx.Commit();
        _log($"Backend: player {player} sent a life to {target}");
        return (true, null, at);
    }

    /// <summary>SEND_LIFE_IN_SECONDS of the title settings as they stand; 0 (no cooldown) when they lack it.</summary>
    private int SendLifeCooldown()
    {
        if (!_titleData.Read().TryGetValue("PLAYFAB_SERVER_SETTINGS", out var settings)) return 0;
        try
        {
            return JsonNode.Parse(settings) is JsonObject o && o["SEND_LIFE_IN_SECONDS"] is JsonValue v && v.TryGetValue(out int s) && s > 0 ? s : 0;
        }
        catch (JsonException)
        {
            return 0;
        }
    }

    // ---- the other players of the world ----

    /// <summary>
    /// Brings the fixture players into the store: each once, as an account with its statistic, and the
    /// friendships among them (to the account that took a player over, where one did). A player taken
    /// over stays taken; a player added to the file later comes in at the next start.
    /// </summary>
    private void SeedFixturePlayers(DbConnection c)
    {
        if (_social.Players.Count == 0) return;
        string now = WireTime(Now);
        using var tx = Begin(c);
        foreach (var p in _social.Players)
        {
            if (Scalar<long>(c, tx, "SELECT COUNT(*) FROM fixture_players WHERE account_id = @id", ("@id", p.PlayerId)) > 0) continue;
            Execute(c, tx, "INSERT INTO accounts (id, created, coins) VALUES (@id, @t, @coins) ON CONFLICT (id) DO NOTHING",
                ("@id", p.PlayerId), ("@t", now), ("@coins", StartingCoins));
            Execute(c, tx, "INSERT INTO fixture_players (account_id) VALUES (@id)", ("@id", p.PlayerId));
            if (p.LeaderboardPoint is not { } point) continue;
            Execute(c, tx, "INSERT INTO statistics (account_id, name, value, updated) VALUES (@id, @n, @v, @t) ON CONFLICT (account_id, name) DO NOTHING",
                ("@id", p.PlayerId), ("@n", UserDataRules.LeaderboardStatistic), ("@v", point), ("@t", now));
            // The maps' records agree with the point, as a player's own would.
            foreach (var (key, value) in UserDataRules.MapRecordsOfPoint(point) ?? new Dictionary<string, string>())
                Execute(c, tx, "INSERT INTO user_data (account_id, key, value, updated) VALUES (@id, @k, @v, @t) ON CONFLICT (account_id, key) DO NOTHING",
                    ("@id", p.PlayerId), ("@k", key), ("@v", value), ("@t", now));
        }
        string Holder(string id) => Scalar<string>(c, tx, "SELECT COALESCE(taken_by, account_id) FROM fixture_players WHERE account_id = @id", ("@id", id)) ?? id;
        foreach (var p in _social.Players)
            foreach (var f in p.Friends)
                Befriend(c, tx, Holder(p.PlayerId), Holder(f));
        tx.Commit();
    }

    /// <summary>
    /// The account <paramref name="player"/> signs in with (or links) the social account of a fixture
    /// player: it takes that player's place, with its friends; the fixture player leaves the boards.
    /// </summary>
    private void TakeOverFixturePlayer(DbConnection c, DbTransaction tx, string socialId, string player)
    {
        var fixture = _social.PlayerOfSocial(socialId);
        if (fixture is null || fixture.PlayerId == player) return;
        // Taken by one conditional update: of two accounts taking the same place at once, one does.
        if (Execute(c, tx, "UPDATE fixture_players SET taken_by = @p WHERE account_id = @id AND taken_by IS NULL", ("@p", player), ("@id", fixture.PlayerId)) == 0) return;
        var friends = new List<string>();
        using (var cmd = Command(c, tx, "SELECT friend_id FROM friendships WHERE account_id = @id", ("@id", fixture.PlayerId)))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) friends.Add(r.GetString(0));
        Execute(c, tx, "DELETE FROM friendships WHERE account_id = @id OR friend_id = @id", ("@id", fixture.PlayerId));
        Execute(c, tx, "DELETE FROM statistics WHERE account_id = @id", ("@id", fixture.PlayerId));
        foreach (var f in friends) Befriend(c, tx, player, f);
        _log($"Backend: player {player} takes the place of {fixture.PlayerId} among its friends");
    }

    private static void Befriend(DbConnection c, DbTransaction tx, string a, string b)
    {
        if (a == b) return;
        foreach (var (x, y) in new[] { (a, b), (b, a) })
            Execute(c, tx, "INSERT INTO friendships (account_id, friend_id) VALUES (@a, @b) ON CONFLICT DO NOTHING", ("@a", x), ("@b", y));
    }

    /// <summary>The player ids of <paramref name="playFabId"/>'s friends (tools and tests).</summary>
    public IReadOnlyList<string> Friends(string playFabId)
    {
        using var c = Open();
        using var cmd = Command(c, null, "SELECT friend_id FROM friendships WHERE account_id = @id ORDER BY friend_id", ("@id", playFabId));
        using var r = cmd.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    }
}
