using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using System.Data.Common;

namespace Pellmora.Backend;

/// <summary>How a <see cref="BackendCore"/> is set up.</summary>
public sealed class BackendCoreOptions
{
    /// <summary>The SQLite file; null keeps the data in memory for the life of the core (tests). <see cref="Database"/> wins when given.</summary>
    public string? DatabasePath { get; init; }

    /// <summary>
    /// The database as the service's --db names it, "sqlite:PATH" or "postgres://USER@HOST:PORT/DB"
    /// (see <see cref="DatabaseUrl"/>); null: <see cref="DatabasePath"/>.
    /// </summary>
    public string? Database { get; init; }

    /// <summary>The shipped content ("title-data.json", "social-accounts.json"); null: "Content" beside the program.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>The folder whose "title-data.json" overrides the shipped title data key by key; null: no override.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The one title this backend serves; sign-ins for another are refused.</summary>
    public string TitleId { get; init; } = BackendCore.DefaultTitleId;

    /// <summary>The clock of login times and of the server time function.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Where the core's log lines go (never a device id, token or ticket); null: nowhere.</summary>
    public Action<string>? Log { get; init; }
}

/// <summary>
/// The game's backend without web types: every call of the client API over one SQLite file.
/// <see cref="Handle"/> takes a call's name, the sign-in ticket (or null) and the JSON body, and gives
/// the reply in the wire form of the HTTP API, which serves it unchanged; the game's in-process
/// transport calls it directly.
/// <para>
/// Safety: sign-in answers a random 256-bit ticket, and every other player call carries it and acts on
/// its player only (no request names a player). Device ids, identity tokens, access tokens and tickets
/// are kept only as SHA-256 hashes and never logged; every statement is parameterised. A coin request
/// is one atomic statement, applied once per request id; a spend below 0 is refused whole.
/// </para>
/// Thread-safe: each call opens its own connection, and writes run in immediate transactions.
/// </summary>
public sealed partial class BackendCore : IDisposable
{
    /// <summary>The title id the game's settings and this backend agree on by default.</summary>
    public const string DefaultTitleId = "PELLMORA";

    /// <summary>The coin currency, and a new account's balance.</summary>
    public const string Currency = "SC";
    public const int StartingCoins = 500;

    /// <summary>The largest coin amount of one request.</summary>
    public const int MaxAmount = 1_000_000;

    /// <summary>The calls of the client API, by name (the path "/client/{call}" of the HTTP API).</summary>
    public static readonly IReadOnlyList<string> Calls = new[]
    {
        "LoginWithAndroidDeviceID", "LoginWithFacebook", "LoginWithApple", "LinkFacebookAccount",
        "UpdateUserData", "UpdatePlayerStatistics", "AddVirtualCurrency", "SubtractVirtualCurrency",
        "ExecuteCloudScript", "GetSocialAccounts", "SocialLogin", "SocialGraph", "SendSupportMessage",
        "GetStoreProducts", "RecordPurchase", "ValidateReceipt", "ConsumeReceipt", "GetUnconsumedReceipts", "WriteEvents",
        "GetPushMessages",
    };


    private readonly BackendStore _store;
    private readonly TimeProvider _clock;
    private readonly string _titleId;
    private readonly Action<string> _log;
    private readonly TitleDataSource _titleData;
    private readonly SocialNetwork _social;

    public BackendCore(BackendCoreOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _clock = options.Clock ?? TimeProvider.System;
        _titleId = options.TitleId;
        _log = options.Log ?? (_ => { });
        string content = options.ContentFolder ?? Path.Combine(AppContext.BaseDirectory, "Content");
        _titleData = new TitleDataSource(content, options.DataFolder, _log);
        _social = SocialNetwork.Load(content, _log);

        _store = BackendStore.Create(options.Database ?? (options.DatabasePath is null ? null : DatabaseUrl.SqlitePrefix + options.DatabasePath));
        try
        {
            using var c = Open();
            using (_store.StartupLock(c))
            {
                int before = Schema.Migrate(c, _store.Dialect);
                if (before != Schema.Version) _log($"Backend: database brought from schema version {before} to {Schema.Version}");
                SeedFixturePlayers(c);
                SeedProducts(c, content);
            }
        }
        catch
        {
            _store.Dispose();
            throw;
        }
    }

    /// <summary>The schema version this build writes.</summary>
    public static int SchemaVersion => Schema.Version;

    /// <summary>The database, as a log line shows it (never a password).</summary>
    public string DatabaseDescription => _store.Description;

    /// <summary>The schema version of the open database.</summary>
    public int DatabaseSchemaVersion
    {
        get
        {
            using var c = Open();
            return Schema.Current(c);
        }
    }

    public void Dispose() => _store.Dispose();

    private DbConnection Open() => _store.Open();

    private DbTransaction Begin(DbConnection c) => _store.Begin(c);

    private DateTimeOffset Now => _clock.GetUtcNow();

    /// <summary>A time in the wire form: ISO 8601 UTC with milliseconds ("2026-12-29T20:00:00.000Z").</summary>
    public static string WireTime(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    // ---- the dispatcher ----

    /// <summary>
    /// Runs one call: <paramref name="call"/> is the call's name, <paramref name="ticket"/> the sign-in
    /// ticket (header X-Authorization over HTTP) or null, <paramref name="body"/> the request's JSON object
    /// (null or empty: {}). Never throws for a bad request; a store failure answers "InternalServerError".
    /// </summary>
    public BackendReply Handle(string call, string? ticket, string? body)
    {
        if (!Calls.Contains(call)) return BackendReply.Failure("NotFound", "there is no such call");
        JsonObject request;
        try
        {
            var node = string.IsNullOrWhiteSpace(body) ? new JsonObject() : JsonNode.Parse(body);
            if (node is not JsonObject o) return Invalid("the request body must be one JSON object");
            request = o;
        }
        catch (JsonException)
        {
            return Invalid("the request body is not JSON");
        }
        try
        {
            var reply = call switch
            {
                "LoginWithAndroidDeviceID" => LoginWithSecret(request, "device", "AndroidDeviceId", 256),
                "LoginWithApple" => LoginWithSecret(request, "apple", "IdentityToken", 4096),
                "LoginWithFacebook" => LoginWithFacebook(request),
                "LinkFacebookAccount" => AsPlayer(ticket, (c, p) => LinkFacebook(c, p, request)),
                "UpdateUserData" => AsPlayer(ticket, (c, p) => UpdateUserData(c, p, request)),
                "UpdatePlayerStatistics" => AsPlayer(ticket, (c, p) => UpdateStatistics(c, p, request)),
                "AddVirtualCurrency" => AsPlayer(ticket, (c, p) => ChangeCoins(c, p, request, +1)),
                "SubtractVirtualCurrency" => AsPlayer(ticket, (c, p) => ChangeCoins(c, p, request, -1)),
                "ExecuteCloudScript" => AsPlayer(ticket, (c, p) => ExecuteCloudScript(c, p, request)),
                "GetSocialAccounts" => GetSocialAccounts(),
                "SocialLogin" => SocialLogin(request),
                "SocialGraph" => SocialGraph(request),
                "SendSupportMessage" => AsPlayer(ticket, (c, p) => SendSupportMessage(c, p, request)),
                "GetStoreProducts" => GetStoreProducts(),
                "RecordPurchase" => AsPlayer(ticket, (c, p) => RecordPurchase(c, p, request)),
                "ValidateReceipt" => AsPlayer(ticket, (c, p) => ValidateReceipt(c, p, request)),
                "ConsumeReceipt" => AsPlayer(ticket, (c, p) => ConsumeReceipt(c, p, request)),
                "GetUnconsumedReceipts" => AsPlayer(ticket, (c, p) => GetUnconsumedReceipts(c, p)),
                "WriteEvents" => AsPlayer(ticket, (c, p) => WriteEvents(c, p, request)),
                "GetPushMessages" => AsPlayer(ticket, (c, p) => GetPushMessages(c, p)),
                _ => BackendReply.Failure("NotFound", "there is no such call"),
            };
            if (!reply.Ok) _log($"Backend: {call} refused: {reply.Error} ({reply.ErrorMessage})");
            return reply;
        }
        catch (DbException e)
        {
            _log($"Backend: {call} failed in the store: {_store.Describe(e)}");
            return BackendReply.Failure("InternalServerError", "the backend's store failed");
        }
    }

    private static BackendReply Invalid(string message, JsonObject? details = null) => BackendReply.Failure("InvalidParams", message, details);

    /// <summary>Runs <paramref name="action"/> for the player of <paramref name="ticket"/>, or refuses the call.</summary>
    private BackendReply AsPlayer(string? ticket, Func<DbConnection, string, BackendReply> action)
    {
        if (string.IsNullOrEmpty(ticket) || !TicketForm().IsMatch(ticket))
            return BackendReply.Failure("NotAuthenticated", "the call needs the ticket of a sign-in");
        using var c = Open();
        string player;
        using (var cmd = Command(c, null, "SELECT a.id, a.banned FROM sessions s JOIN accounts a ON a.id = s.account_id WHERE s.ticket_hash = @h", ("@h", Secrets.Hash(ticket))))
        using (var r = cmd.ExecuteReader())
        {
            if (!r.Read()) return BackendReply.Failure("NotAuthenticated", "the ticket is not one of a sign-in");
            if (r.GetInt64(1) != 0) return BackendReply.Failure("AccountBanned", "the account is banned");
            player = r.GetString(0);
        }
        return action(c, player);
    }

    // ---- sign-in ----

    private BackendReply LoginWithSecret(JsonObject request, string kind, string field, int maxLength)
    {
        if (CheckTitle(request) is { } refused) return refused;
        if (!TryText(request, field, 1, maxLength, out var secret)) return Invalid($"{field} must be a text of 1 to {maxLength} characters");
        return SignIn(request, kind, secret);
    }

    private BackendReply LoginWithFacebook(JsonObject request)
    {
        if (CheckTitle(request) is { } refused) return refused;
        if (!TryText(request, "AccessToken", 1, 4096, out var token)) return Invalid("AccessToken must be a text");
        using var c = Open();
        var socialId = SocialIdOfToken(c, token);
        if (socialId is null) return BackendReply.Failure("InvalidFacebookToken", "the access token was not issued by the social network");
        return SignIn(request, "social", socialId);
    }

    private BackendReply? CheckTitle(JsonObject request)
    {
        if (!TryText(request, "TitleId", 1, 64, out var title)) return Invalid("TitleId must be given");
        if (!string.Equals(title, _titleId, StringComparison.Ordinal)) return BackendReply.Failure("InvalidTitleId", "this backend does not serve that title");
        if (request["CreateAccount"] is { } create && create.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False))
            return Invalid("CreateAccount must be true or false");
        return null;
    }

    /// <summary>Finds or creates the account of a credential, records the login and answers ticket and payload.</summary>
    private BackendReply SignIn(JsonObject request, string kind, string credential)
    {
        bool create = request["CreateAccount"]?.GetValue<bool>() ?? false;
        var now = Now;
        var hash = Secrets.Hash(credential);
        using var c = Open();
        // Two first sign-ins with one credential at once (two backends on one database) both find no
        // account; the credential's key lets one of them in, and the other begins again and finds it.
        DbTransaction tx;
        string? player;
        bool created;
        while (true)
        {
            tx = Begin(c);
            player = Scalar<string>(c, tx, "SELECT account_id FROM credentials WHERE kind = @k AND hash = @h", ("@k", kind), ("@h", hash));
            created = false;
            if (player is not null) break;
            if (!create)
            {
                tx.Dispose();
                return BackendReply.Failure("AccountNotFound", "no account signs in with that, and CreateAccount is not set");
            }
            while (true)
            {
                player = Secrets.NewPlayerId();
                if (Execute(c, tx, "INSERT INTO accounts (id, created, coins) VALUES (@id, @t, @coins) ON CONFLICT (id) DO NOTHING",
                        ("@id", player), ("@t", WireTime(now)), ("@coins", StartingCoins)) == 1) break;
            }
            created = Execute(c, tx, "INSERT INTO credentials (kind, hash, account_id) VALUES (@k, @h, @id) ON CONFLICT DO NOTHING",
                ("@k", kind), ("@h", hash), ("@id", player)) == 1;
            if (created) break;
            tx.Rollback();
            tx.Dispose();
        }
        using var transaction = tx;
        if (kind == "social") TakeOverFixturePlayer(c, tx, credential, player);
        string? previousLogin;
        using (var cmd = Command(c, tx, "SELECT banned, last_login, created FROM accounts WHERE id = @id", ("@id", player)))
        using (var r = cmd.ExecuteReader())
        {
            r.Read();
            if (r.GetInt64(0) != 0) return BackendReply.Failure("AccountBanned", "the account is banned");
            previousLogin = r.IsDBNull(1) ? null : r.GetString(1);
        }
        Execute(c, tx, "UPDATE accounts SET last_login = @t WHERE id = @id", ("@t", WireTime(now)), ("@id", player));
        string ticket = Secrets.NewSecret();
        Execute(c, tx, "INSERT INTO sessions (ticket_hash, account_id, created) VALUES (@h, @id, @t)", ("@h", Secrets.Hash(ticket)), ("@id", player), ("@t", WireTime(now)));
        var payload = Payload(c, tx, player, now, request["InfoRequestParameters"] as JsonObject);
        tx.Commit();
        _log($"Backend: player {player} signed in ({kind}{(created ? ", new account" : "")})");
        var data = new JsonObject
        {
            ["PlayFabId"] = player,
            ["SessionTicket"] = ticket,
            ["NewlyCreated"] = created,
            ["LastLoginTime"] = previousLogin,
            ["InfoResultPayload"] = payload,
        };
        return BackendReply.Success(data);
    }

    /// <summary>The six-part payload of a sign-in; every part unless the request's InfoRequestParameters leave it out.</summary>
    private JsonObject Payload(DbConnection c, DbTransaction tx, string player, DateTimeOffset now, JsonObject? ask)
    {
        bool Wants(string part) => ask is null || (ask[part] is JsonValue v && v.GetValueKind() == JsonValueKind.True);
        var payload = new JsonObject();
        if (Wants("GetUserAccountInfo"))
        {
            string created = Scalar<string>(c, tx, "SELECT created FROM accounts WHERE id = @id", ("@id", player))!;
            payload["AccountInfo"] = new JsonObject
            {
                ["PlayFabId"] = player,
                ["Created"] = created,
                ["TitleInfo"] = new JsonObject { ["Created"] = created, ["LastLogin"] = WireTime(now) },
            };
        }
        if (Wants("GetUserData"))
        {
            var data = new JsonObject();
            using var cmd = Command(c, tx, "SELECT key, value, updated FROM user_data WHERE account_id = @id ORDER BY key", ("@id", player));
            using var r = cmd.ExecuteReader();
            while (r.Read()) data[r.GetString(0)] = new JsonObject { ["Value"] = r.GetString(1), ["LastUpdated"] = r.GetString(2) };
            payload["UserData"] = data;
        }
        if (Wants("GetPlayerStatistics"))
        {
            var list = new JsonArray();
            using var cmd = Command(c, tx, "SELECT name, value FROM statistics WHERE account_id = @id ORDER BY name", ("@id", player));
            using var r = cmd.ExecuteReader();
            while (r.Read()) list.Add(new JsonObject { ["StatisticName"] = r.GetString(0), ["Value"] = r.GetInt64(1), ["Version"] = 0 });
            payload["PlayerStatistics"] = list;
        }
        if (Wants("GetUserInventory")) payload["UserInventory"] = new JsonArray();
        if (Wants("GetUserVirtualCurrency"))
            payload["UserVirtualCurrency"] = new JsonObject { [Currency] = Scalar<long>(c, tx, "SELECT coins FROM accounts WHERE id = @id", ("@id", player)) };
        if (Wants("GetTitleData"))
        {
            var title = new JsonObject();
            foreach (var (k, v) in _titleData.Read()) title[k] = v;
            payload["TitleData"] = title;
        }
        return payload;
    }

    private BackendReply LinkFacebook(DbConnection c, string player, JsonObject request)
    {
        if (!TryText(request, "AccessToken", 1, 4096, out var token)) return Invalid("AccessToken must be a text");
        var socialId = SocialIdOfToken(c, token);
        if (socialId is null) return BackendReply.Failure("InvalidFacebookToken", "the access token was not issued by the social network");
        var hash = Secrets.Hash(socialId);
        using var tx = Begin(c);
        // The player's row stays locked to the end: no second link of the same player runs in between.
        _store.LockAccounts(c, tx, player);
        var owner = Scalar<string>(c, tx, "SELECT account_id FROM credentials WHERE kind = 'social' AND hash = @h", ("@h", hash));
        if (owner == player) return BackendReply.Success(new JsonObject());
        if (owner is not null) return BackendReply.Failure("LinkedAccountAlreadyClaimed", "the social account is linked to another player");
        if (Scalar<long>(c, tx, "SELECT COUNT(*) FROM credentials WHERE account_id = @id AND kind = 'social'", ("@id", player)) > 0)
            return BackendReply.Failure("AccountAlreadyLinked", "this player is linked to another social account");
        // The credential's key decides between two players linking the same social account at once.
        if (Execute(c, tx, "INSERT INTO credentials (kind, hash, account_id) VALUES ('social', @h, @id) ON CONFLICT DO NOTHING", ("@h", hash), ("@id", player)) == 0)
            return BackendReply.Failure("LinkedAccountAlreadyClaimed", "the social account is linked to another player");
        TakeOverFixturePlayer(c, tx, socialId, player);
        tx.Commit();
        return BackendReply.Success(new JsonObject());
    }

    // ---- player data ----

    private BackendReply UpdateUserData(DbConnection c, string player, JsonObject request)
    {
        if (request["Data"] is not JsonObject data || data.Count == 0) return Invalid("Data must be an object of at least one key");
        var details = new JsonObject();
        var values = new List<(string Key, string Value)>();
        foreach (var (key, node) in data)
        {
            string? value = node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
            string? why = UserDataRules.IsKnownKey(key) ? UserDataRules.Check(key, value) : "is not a key of the game";
            if (why is not null) details[SafeName(key)] = new JsonArray(why);
            else values.Add((key, value!));
        }
        if (details.Count > 0) return Invalid("the request holds records the backend does not take: " + string.Join(", ", details.Select(d => d.Key)), details);
        string now = WireTime(Now);
        using var tx = Begin(c);
        // The version goes up first: that locks the account's row, so that two writes of one record
        // merge one after the other, never both over the same stored value.
        long version = Scalar<long>(c, tx, "UPDATE accounts SET data_version = data_version + 1 WHERE id = @id RETURNING data_version", ("@id", player));
        foreach (var (key, sent) in values)
        {
            // Progress is never taken back: a map record keeps the higher entry of what is stored and
            // what was sent, level by level, and the taken chests are the union of both.
            string value = sent;
            if (UserDataRules.MapNumber(key) > 0 || key == ChestsKey)
            {
                var stored = Scalar<string>(c, tx, "SELECT value FROM user_data WHERE account_id = @id AND key = @k", ("@id", player), ("@k", key));
                if (stored is not null) value = key == ChestsKey ? ProgressMerge.ChestUnion(stored, sent) : ProgressMerge.HigherMapRecord(sent, stored);
            }
            Execute(c, tx, "INSERT INTO user_data (account_id, key, value, updated) VALUES (@id, @k, @v, @t) ON CONFLICT (account_id, key) DO UPDATE SET value = excluded.value, updated = excluded.updated",
                ("@id", player), ("@k", key), ("@v", value), ("@t", now));
        }
        tx.Commit();
        return BackendReply.Success(new JsonObject { ["DataVersion"] = version });
    }

    private BackendReply UpdateStatistics(DbConnection c, string player, JsonObject request)
    {
        if (request["Statistics"] is not JsonArray list || list.Count is 0 or > 10) return Invalid("Statistics must be a list of 1 to 10 statistics");
        var details = new JsonObject();
        var values = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var item in list)
        {
            if (item is not JsonObject s || !TryText(s, "StatisticName", 1, 64, out var name) || s["Value"] is not JsonValue v
                || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue(out long value))
                return Invalid("each statistic must be {\"StatisticName\": text, \"Value\": whole number}");
            string? why = UserDataRules.CheckStatistic(name, value) ?? (values.ContainsKey(name) ? "is given twice" : null);
            if (why is not null) details[SafeName(name)] = new JsonArray(why);
            else values[name] = value;
        }
        if (details.Count > 0) return Invalid("the request holds statistics the backend does not take: " + string.Join(", ", details.Select(d => d.Key)), details);
        string now = WireTime(Now);
        using var tx = Begin(c);
        foreach (var (name, value) in values.Select(v => (v.Key, UserDataRules.ClampLeaderboardPoint(v.Value))))
            Execute(c, tx, "INSERT INTO statistics (account_id, name, value, updated) VALUES (@id, @n, @v, @t) ON CONFLICT (account_id, name) DO UPDATE SET value = excluded.value, updated = excluded.updated",
                ("@id", player), ("@n", name), ("@v", value), ("@t", now));
        tx.Commit();
        return BackendReply.Success(new JsonObject());
    }

    /// <summary>
    /// Adds (sign +1) or takes (-1) coins: one INSERT of the request into coin_requests, whose trigger
    /// changes the balance in the same statement. A request id already applied inserts nothing and
    /// changes nothing; a balance that would fall below 0 fails the statement's CHECK, so neither the
    /// request nor the change is kept ("InsufficientFunds").
    /// </summary>
    private BackendReply ChangeCoins(DbConnection c, string player, JsonObject request, int sign)
    {
        if (!TryText(request, "VirtualCurrency", 1, 16, out var currency) || currency != Currency) return Invalid($"VirtualCurrency must be \"{Currency}\"");
        if (request["Amount"] is not JsonValue a || a.GetValueKind() != JsonValueKind.Number || !a.TryGetValue(out long amount) || amount < 1 || amount > MaxAmount)
            return Invalid($"Amount must be a whole number from 1 to {MaxAmount}");
        if (!TryText(request, "RequestId", 1, 64, out var requestId) || !RequestIdForm().IsMatch(requestId))
            return Invalid("RequestId must be 1 to 64 letters, digits or . _ : -");
        using var tx = Begin(c);
        int applied;
        try
        {
            applied = Execute(c, tx, "INSERT INTO coin_requests (account_id, request_id, delta, at) VALUES (@id, @r, @d, @t) ON CONFLICT (account_id, request_id) DO NOTHING",
                ("@id", player), ("@r", requestId), ("@d", sign * amount), ("@t", WireTime(Now)));
        }
        catch (DbException e) when (_store.IsCheckViolation(e)) // the balance's CHECK
        {
            return BackendReply.Failure("InsufficientFunds", "the balance is smaller than the amount");
        }
        long balance = Scalar<long>(c, tx, "SELECT coins FROM accounts WHERE id = @id", ("@id", player));
        tx.Commit();
        return BackendReply.Success(new JsonObject
        {
            ["PlayFabId"] = player,
            ["VirtualCurrency"] = Currency,
            ["BalanceChange"] = applied == 1 ? sign * amount : 0,
            ["Balance"] = balance,
        });
    }

    // ---- the social network's stand-in ----

    private BackendReply GetSocialAccounts()
    {
        var list = new JsonArray();
        foreach (var a in _social.Accounts) list.Add(new JsonObject { ["SocialId"] = a.Id, ["FirstName"] = a.FirstName, ["LastName"] = a.LastName });
        return BackendReply.Success(new JsonObject { ["Accounts"] = list });
    }

    private BackendReply SocialLogin(JsonObject request)
    {
        if (!TryText(request, "SocialId", 1, 64, out var socialId)) return Invalid("SocialId must be given");
        if (_social.Find(socialId) is null) return BackendReply.Failure("AccountNotFound", "the social network has no such account");
        string token = Secrets.NewSecret();
        using var c = Open();
        Execute(c, null, "INSERT INTO social_tokens (token_hash, social_id, issued) VALUES (@h, @s, @t)", ("@h", Secrets.Hash(token)), ("@s", socialId), ("@t", WireTime(Now)));
        return BackendReply.Success(new JsonObject { ["AccessToken"] = token });
    }

    private BackendReply SocialGraph(JsonObject request)
    {
        if (!TryText(request, "Path", 1, 512, out var path)) return Invalid("Path must be given");
        // Pictures are public: they need no token.
        if (SocialNetwork.PictureId(path) is { } pictureOf) return BackendReply.Success(_social.Picture(pictureOf));
        if (!TryText(request, "AccessToken", 1, 4096, out var token)) return Invalid("AccessToken must be a text");
        using var c = Open();
        var socialId = SocialIdOfToken(c, token);
        var profile = socialId is null ? null : _social.Find(socialId);
        if (profile is null) return BackendReply.Failure("InvalidFacebookToken", "the access token was not issued by the social network");
        var answer = SocialNetwork.Graph(profile, path, out var reason);
        return answer is null ? Invalid(reason!) : BackendReply.Success(answer);
    }

    private static string? SocialIdOfToken(DbConnection c, string token) =>
        Scalar<string>(c, null, "SELECT social_id FROM social_tokens WHERE token_hash = @h", ("@h", Secrets.Hash(token)));

    // ---- keeping an account (tools and tests; not part of the client API) ----

    /// <summary>Bans or clears a player; false when there is no such player.</summary>
    public bool SetBanned(string playFabId, bool banned)
    {
        using var c = Open();
        return Execute(c, null, "UPDATE accounts SET banned = @b WHERE id = @id", ("@b", banned ? 1 : 0), ("@id", playFabId)) == 1;
    }

    /// <summary>The player that signs in with a device id, or null.</summary>
    public string? PlayerOfDevice(string deviceId)
    {
        using var c = Open();
        return Scalar<string>(c, null, "SELECT account_id FROM credentials WHERE kind = 'device' AND hash = @h", ("@h", Secrets.Hash(deviceId)));
    }

    /// <summary>A player's coin balance, or null when there is no such player.</summary>
    public long? Coins(string playFabId)
    {
        using var c = Open();
        using var cmd = Command(c, null, "SELECT coins FROM accounts WHERE id = @id", ("@id", playFabId));
        return cmd.ExecuteScalar() is long n ? n : null;
    }

    /// <summary>A player's user data (empty when there is none).</summary>
    public IReadOnlyDictionary<string, string> UserData(string playFabId)
    {
        using var c = Open();
        using var cmd = Command(c, null, "SELECT key, value FROM user_data WHERE account_id = @id ORDER BY key", ("@id", playFabId));
        using var r = cmd.ExecuteReader();
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        while (r.Read()) d[r.GetString(0)] = r.GetString(1);
        return d;
    }

    // ---- helpers ----

    private static bool TryText(JsonObject o, string name, int min, int max, out string text)
    {
        text = "";
        if (o[name] is not JsonValue v || v.GetValueKind() != JsonValueKind.String) return false;
        text = v.GetValue<string>();
        return text.Length >= min && text.Length <= max;
    }

    /// <summary>A key or name as it may appear in an answer: printable ASCII, at most 64 characters.</summary>
    private static string SafeName(string name)
    {
        var s = new string(name.Where(ch => ch is >= ' ' and <= '~').Take(64).ToArray());
        return s.Length == 0 ? "?" : s;
    }

    /// <summary>A command of <paramref name="sql"/> with its parameters (never text built from a request).</summary>
    internal static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    private static int Execute(DbConnection c, DbTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        return cmd.ExecuteNonQuery();
    }

    private static T? Scalar<T>(DbConnection c, DbTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        var v = cmd.ExecuteScalar();
        return v is null or DBNull ? default : (T)Convert.ChangeType(v, typeof(T), CultureInfo.InvariantCulture);
    }

    [GeneratedRegex("^[0-9a-f]{64}$", RegexOptions.CultureInvariant)]
    private static partial Regex TicketForm();

    [GeneratedRegex(@"^[A-Za-z0-9._:\-]{1,64}$", RegexOptions.CultureInvariant)]
    private static partial Regex RequestIdForm();
}
