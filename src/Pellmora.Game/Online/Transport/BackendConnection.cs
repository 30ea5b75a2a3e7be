using Pellmora.Backend;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>How the game reaches its backend; see <see cref="BackendConnection.Open"/>.</summary>
public sealed class BackendOptions
{
    /// <summary>
    /// The game's data folder. In-process, the backend keeps its SQLite file "backend.db" here and reads
    /// the title-data override "title-data.json" from here. Null: an in-memory backend without override.
    /// </summary>
    public string? DataFolder { get; init; }

    /// <summary>The backend service's address (--backend URL, e.g. "http://127.0.0.1:5080"); null: in-process.</summary>
    public string? Url { get; init; }

    /// <summary>No backend at all (--offline): wins over <see cref="Url"/>.</summary>
    public bool Offline { get; init; }

    /// <summary>The test faults (--backend-fault, repeatable), read by <see cref="BackendFault.Parse"/>.</summary>
    public IReadOnlyList<BackendFault> Faults { get; init; } = Array.Empty<BackendFault>();

    /// <summary>The in-process backend's clock (login times, server time); null: the system clock.</summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>The title the in-process backend serves; null: <see cref="BackendCore.DefaultTitleId"/>.</summary>
    public string? TitleId { get; init; }

    /// <summary>Where the in-process backend's shipped content is; null: "Content" beside the program.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>
    /// The in-process backend's database, as the service's --db names it ("sqlite:PATH" or
    /// "postgres://USER@HOST:PORT/DB", the password from PGPASSWORD or .pgpass); null: "backend.db" in
    /// <see cref="DataFolder"/>.
    /// </summary>
    public string? Database { get; init; }
}

/// <summary>The one way the game opens its backend client.</summary>
public static class BackendConnection
{
    /// <summary>The in-process backend's database file in the data folder.</summary>
    public const string DatabaseFileName = "backend.db";

    /// <summary>
    /// Opens the game's backend client from the command line's choices:
    /// <list type="bullet">
    /// <item><c>Offline</c> (--offline): an <see cref="OfflineBackendClient"/>, never reachable, every call failing with "ConnectionError" on the next frame;</item>
    /// <item><c>Url</c> (--backend URL): an <see cref="HttpBackendClient"/> to that service;</item>
    /// <item>otherwise (the default): an <see cref="InProcessBackendClient"/> on <c>Database</c> or else "backend.db" in <c>DataFolder</c>, with its title data overridden by that folder's "title-data.json", on <c>Clock</c>.</item>
    /// </list>
    /// <c>Faults</c> (--backend-fault, parsed by <see cref="BackendFault.Parse"/>) apply to any of them.
    /// Every answer arrives through the main-thread queue, never sooner than the next frame, with a trace
    /// line. A database that cannot be opened (an unwritable folder, a file of a newer schema, a
    /// PostgreSQL server that does not answer) is logged, and the in-process backend keeps its data in
    /// memory for the run. Dispose the client
    /// when the game ends. Throws <see cref="ArgumentException"/> for a
    /// <c>Url</c> that is not an absolute http or https address.
    /// </summary>
    public static BackendClient Open(BackendOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Offline)
        {
            Log.Info("Backend: none, the game plays offline");
            return new OfflineBackendClient(options.Faults);
        }
        if (options.Url is not null)
        {
            if (!Uri.TryCreate(options.Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                throw new ArgumentException($"The backend address '{options.Url}' is not an absolute http or https address", nameof(options));
            var http = new HttpBackendClient(uri, options.Faults);
            Log.Info($"Backend: over HTTP at {http.Address}");
            return http;
        }
        string? file = options.Database ?? (options.DataFolder is null ? null : DatabaseUrl.SqlitePrefix + Path.Combine(options.DataFolder, DatabaseFileName));
        // The core runs on the client's worker: its clock reads each call's sending time, and what it
        // logs comes with the call's answer.
        var clock = new InProcessBackendClient.CallClock(options.Clock ?? TimeProvider.System);
        BackendCore Core(string? database) => new(new BackendCoreOptions
        {
            Database = database,
            DataFolder = options.DataFolder,
            ContentFolder = options.ContentFolder,
            TitleId = options.TitleId ?? BackendCore.DefaultTitleId,
            Clock = clock,
            Log = InProcessBackendClient.CoreLog,
        });
        BackendCore core;
        try
        {
            core = Core(file);
            Log.Info(file is null ? "Backend: in-process, in memory" : $"Backend: in-process on {core.DatabaseDescription}");
        }
        catch (Exception e) when (file is not null && e is System.Data.Common.DbException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            // As with the preferences: the game still runs, on a backend that forgets at the end of the run.
            string shown = e is ArgumentException ? "the database" : DatabaseUrl.Describe(file);
            Log.Warning($"Backend: {shown} cannot be used ({e.Message.ReplaceLineEndings(" ")}); the in-process backend keeps its data in memory for this run");
            core = Core(null);
        }
        return new InProcessBackendClient(core, options.Faults, clock);
    }
}
