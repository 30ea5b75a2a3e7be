using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Pellmora.Backend;

/// <summary>
/// The backend service: ASP.NET Core minimal API over <see cref="BackendCore"/>.
/// <code>
/// dotnet run --project src/Pellmora.Backend -- --urls http://127.0.0.1:PORT --data-dir DIR [--db DATABASE] [--title-id ID]
/// dotnet run --project src/Pellmora.Backend -- --data-dir DIR --ban PLAYFABID    (or --unban PLAYFABID)
/// dotnet run --project src/Pellmora.Backend -- call NAME --as PLAYFABID [--param JSON] --data-dir DIR [--clock TIME]
/// dotnet run --project src/Pellmora.Backend -- push --to PLAYFABID --type T --sender S [--opened] --data-dir DIR
/// </code>
/// --clock TIME starts the backend's clock (login times, the server time, life-gift cooldowns) at TIME
/// (ISO 8601 UTC); the service's clock then runs on with the real time. "call" runs one server function
/// as that player on that store, prints its result and ends (exit 1 on an error); it opens no port.
/// Every call is POST /client/{call} with a JSON object as body; calls after sign-in carry the ticket
/// in the header X-Authorization. The reply is {"code":200,"status":"OK","data":{...}} or
/// {"code":4xx,"status":...,"error":CODE,"errorMessage":...} with that HTTP status. The service listens
/// on the loopback address unless --urls says otherwise; DIR's title-data.json overrides the shipped
/// title data key by key. --db (every command takes it) names the database: "sqlite:PATH", by default
/// sqlite:DIR/backend.db, or "postgres://USER@HOST:PORT/DB" with the password in PGPASSWORD or .pgpass
/// (a URL that carries one is refused); see <see cref="DatabaseUrl"/>.
/// </summary>
public static class BackendHost
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>The largest request body, in bytes (a request of every user-data key at its largest fits).</summary>
    public const int MaxBodyBytes = 512 * 1024;

    /// <summary>The header that carries the sign-in ticket.</summary>
    public const string TicketHeader = "X-Authorization";

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "call") return Call(args[1..], Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == "push") return Push(args[1..], Console.Out, Console.Error);
        WebApplication app;
        try
        {
            app = Build(args);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or System.Data.Common.DbException or ArgumentException)
        {
            Console.Error.WriteLine($"Pellmora.Backend: {e.Message}");
            return 1;
        }
        var config = app.Configuration;
        foreach (var (option, banned) in new[] { ("ban", true), ("unban", false) })
        {
            if (config[option] is { } id)
            {
                bool found = app.Services.GetRequiredService<BackendCore>().SetBanned(id, banned);
                Console.WriteLine(found ? $"Player {id} {(banned ? "banned" : "no longer banned")}" : $"There is no player {id}");
                ((IDisposable)app).Dispose();
                return found ? 0 : 1;
            }
        }
        app.Run();
        return 0;
    }

    /// <summary>The default data folder: "Pellmora/backend" in the user's local data folder.</summary>
    public static string DefaultDataFolder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Pellmora", "backend");

    /// <summary>
    /// The service, not started yet. <paramref name="configure"/> may replace services before the core
    /// is made (tests register a <see cref="TimeProvider"/> of their own).
    /// </summary>
    public static WebApplication Build(string[] args, Action<IServiceCollection>? configure = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(DefaultUrl);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = MaxBodyBytes);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        string dataFolder = Path.GetFullPath(builder.Configuration["data-dir"] is { Length: > 0 } dir ? dir : DefaultDataFolder);
        string titleId = builder.Configuration["title-id"] is { Length: > 0 } t ? t : BackendCore.DefaultTitleId;
        string database = DatabaseOf(builder.Configuration["db"], dataFolder);
        configure?.Invoke(builder.Services);
        if (builder.Configuration["clock"] is { Length: > 0 } clock) builder.Services.TryAddSingleton<TimeProvider>(new StartedClock(ParseClock(clock)));
        builder.Services.TryAddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(sp =>
        {
            var log = sp.GetRequiredService<ILoggerFactory>().CreateLogger("Pellmora.Backend");
            return new BackendCore(new BackendCoreOptions
            {
                Database = database,
                DataFolder = dataFolder,
                TitleId = titleId,
                Clock = sp.GetRequiredService<TimeProvider>(),
                Log = line => log.LogInformation("{Line}", line),
            });
        });

        var app = builder.Build();
        app.MapPost("/client/{call}", Serve);
        // The core opens (and migrates) its file now, so that a bad data folder stops the start.
        // The service container disposes it when the service ends.
        app.Services.GetRequiredService<BackendCore>();
        app.Logger.LogInformation("Backend data in {Folder}, database {Database}", dataFolder, DatabaseUrl.Describe(database));
        return app;
    }

    /// <summary>The database --db names (checked: <see cref="ArgumentException"/> with the reason), or the data folder's backend.db.</summary>
    public static string DatabaseOf(string? db, string dataFolder)
    {
        string database = db is { Length: > 0 } ? db : DatabaseUrl.SqlitePrefix + Path.Combine(dataFolder, "backend.db");
        DatabaseUrl.Describe(database);
        return database;
    }

    /// <summary>Reads --clock's TIME; throws <see cref="ArgumentException"/> for a text that is not an ISO 8601 time.</summary>
    public static DateTimeOffset ParseClock(string text) =>
        DateTimeOffset.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AssumeUniversal, out var t)
            ? t.ToUniversalTime()
            : throw new ArgumentException($"--clock needs a date and time in ISO 8601 (2026-12-29T18:05:00Z), not '{text}'");

    /// <summary>
    /// The "call" command: <c>NAME --as PLAYFABID [--param JSON] [--data-dir DIR] [--db DATABASE] [--clock TIME] [--title-id ID]</c>.
    /// Prints the function's result ({"returnLogValue":[...]}) to <paramref name="output"/> and answers 0,
    /// or prints the error to <paramref name="error"/> and answers 1.
    /// </summary>
    public static int Call(string[] args, TextWriter output, TextWriter error)
    {
        const string usage = "usage: Pellmora.Backend call NAME --as PLAYFABID [--param JSON] --data-dir DIR [--db DATABASE] [--clock TIME]";
        string? name = null, player = null, parameter = null, dataDir = null, clock = null, titleId = null, db = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a.StartsWith("--", StringComparison.Ordinal))
            {
                if (i + 1 >= args.Length)
                {
                    error.WriteLine($"{a} needs a value\n{usage}");
                    return 1;
                }
                string v = args[++i];
                switch (a)
                {
                    case "--as": player = v; break;
                    case "--param": parameter = v; break;
                    case "--data-dir": dataDir = v; break;
                    case "--clock": clock = v; break;
                    case "--title-id": titleId = v; break;
                    case "--db": db = v; break;
                    default:
                        error.WriteLine($"unknown option {a}\n{usage}");
                        return 1;
                }
            }
            else if (name is null) name = a;
            else
            {
                error.WriteLine($"one function at a time ('{a}')\n{usage}");
                return 1;
            }
        }
        if (name is null || player is null)
        {
            error.WriteLine(usage);
            return 1;
        }
        return OnStore(dataDir, db, titleId, clock, error, core =>
        {
            var reply = core.RunFunction(player, name, parameter);
            if (!reply.Ok)
            {
                error.WriteLine($"{reply.Error}: {reply.ErrorMessage}");
                return 1;
            }
            output.WriteLine(reply.Data!["FunctionResult"]!.ToJsonString(new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
            return 0;
        });
    }

    /// <summary>
    /// Runs one operator command on the store of <paramref name="dataDir"/> (or <paramref name="db"/>):
    /// the answer of <paramref name="run"/>, or 1 with the reason when the store cannot be opened or
    /// refuses. With <paramref name="clock"/> the command sees that one instant.
    /// </summary>
    private static int OnStore(string? dataDir, string? db, string? titleId, string? clock, TextWriter error, Func<BackendCore, int> run)
    {
        try
        {
            string folder = Path.GetFullPath(dataDir is { Length: > 0 } ? dataDir : DefaultDataFolder);
            using var core = new BackendCore(new BackendCoreOptions
            {
                Database = DatabaseOf(db, folder),
                DataFolder = folder,
                TitleId = titleId ?? BackendCore.DefaultTitleId,
                Clock = clock is null ? TimeProvider.System : new StillClock(ParseClock(clock)),
            });
            return run(core);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or System.Data.Common.DbException or ArgumentException)
        {
            error.WriteLine($"Pellmora.Backend: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// The "push" command: <c>--to PLAYFABID --type T --sender S [--opened] [--data-dir DIR] [--db DATABASE] [--clock TIME]</c>.
    /// Addresses one push message to that player (handed to its game at its next sign-in), prints the
    /// message's id and answers 0; answers 1 with the reason for an unknown player or a bad option.
    /// </summary>
    public static int Push(string[] args, TextWriter output, TextWriter error)
    {
        const string usage = "usage: Pellmora.Backend push --to PLAYFABID --type T --sender S [--opened] --data-dir DIR [--db DATABASE] [--clock TIME]";
        string? to = null, type = null, sender = null, dataDir = null, clock = null, db = null;
        bool opened = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a == "--opened")
            {
                opened = true;
                continue;
            }
            if (i + 1 >= args.Length || !a.StartsWith("--", StringComparison.Ordinal))
            {
                error.WriteLine($"{a} is not an option with a value\n{usage}");
                return 1;
            }
            string v = args[++i];
            switch (a)
            {
                case "--to": to = v; break;
                case "--type": type = v; break;
                case "--sender": sender = v; break;
                case "--data-dir": dataDir = v; break;
                case "--clock": clock = v; break;
                case "--db": db = v; break;
                default:
                    error.WriteLine($"unknown option {a}\n{usage}");
                    return 1;
            }
        }
        if (to is null || type is null || sender is null)
        {
            error.WriteLine(usage);
            return 1;
        }
        return OnStore(dataDir, db, null, clock, error, core =>
        {
            if (core.AddPushMessage(to, type, sender, opened) is not { } id)
            {
                error.WriteLine($"There is no player {to}");
                return 1;
            }
            output.WriteLine(id);
            return 0;
        });
    }

    private static async Task<IResult> Serve(string call, HttpContext context, BackendCore core)
    {
        BackendReply reply;
        string? body = null;
        try
        {
            using var reader = new StreamReader(context.Request.Body, System.Text.Encoding.UTF8);
            body = await reader.ReadToEndAsync(context.RequestAborted);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            reply = BackendReply.Failure("RequestTooLarge", $"the body is larger than {MaxBodyBytes} bytes");
            return Results.Content(reply.ToJson(), "application/json", System.Text.Encoding.UTF8, reply.Status);
        }
        string? ticket = context.Request.Headers.TryGetValue(TicketHeader, out var values) ? values.ToString() : null;
        // The store is synchronous: run it off the request thread pool's hot path.
        reply = await Task.Run(() => core.Handle(call, ticket, body));
        return Results.Content(reply.ToJson(), "application/json", System.Text.Encoding.UTF8, reply.Status);
    }
}

/// <summary>A clock that starts at a given instant and runs on with the real time (--clock).</summary>
public sealed class StartedClock : TimeProvider
{
    private readonly DateTimeOffset _start;
    private readonly long _started = global::System.Diagnostics.Stopwatch.GetTimestamp();

    public StartedClock(DateTimeOffset start) => _start = start.ToUniversalTime();

    public override DateTimeOffset GetUtcNow() => _start + global::System.Diagnostics.Stopwatch.GetElapsedTime(_started);
}

/// <summary>A clock that stands at one instant (the "call" command's --clock).</summary>
internal sealed class StillClock(DateTimeOffset at) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => at;
}
