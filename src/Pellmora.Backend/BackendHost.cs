using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Pellmora.Backend;

/// <summary>
/// The backend service: ASP.NET Core minimal API over <see cref="BackendCore"/>.
/// <code>
/// dotnet run --project src/Pellmora.Backend -- --urls http://127.0.0.1:PORT --data-dir DIR [--title-id ID]
/// dotnet run --project src/Pellmora.Backend -- --data-dir DIR --ban PLAYFABID    (or --unban PLAYFABID)
/// </code>
/// Every call is POST /client/{call} with a JSON object as body; calls after sign-in carry the ticket
/// in the header X-Authorization. The reply is {"code":200,"status":"OK","data":{...}} or
/// {"code":4xx,"status":...,"error":CODE,"errorMessage":...} with that HTTP status. The service listens
/// on the loopback address unless --urls says otherwise; its SQLite file is DIR/backend.db and DIR's
/// title-data.json overrides the shipped title data key by key.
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
        WebApplication app;
        try
        {
            app = Build(args);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException or ArgumentException)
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
        configure?.Invoke(builder.Services);
        builder.Services.TryAddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(sp =>
        {
            var log = sp.GetRequiredService<ILoggerFactory>().CreateLogger("Pellmora.Backend");
            return new BackendCore(new BackendCoreOptions
            {
                DatabasePath = Path.Combine(dataFolder, "backend.db"),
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
        app.Logger.LogInformation("Backend data in {Folder}", dataFolder);
        return app;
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
