using Pellmora.Backend;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The backend inside the game's process: a <see cref="BackendCore"/> run on the calling (main) thread.
/// Each call is applied at once and answered on the next frame through the main-thread queue, so a
/// headless run or a test that steps the same frames sees the same answers at the same frames.
/// </summary>
public sealed class InProcessBackendClient : BackendClient
{
    private readonly BackendCore _core;

    public InProcessBackendClient(BackendCore core, IEnumerable<BackendFault>? faults = null) : base(faults) => _core = core;

    /// <summary>The backend this client talks to (tests read and keep accounts through it).</summary>
    public BackendCore Core => _core;

    protected override void Transmit(string call, string? ticket, string body, Action<BackendReply> answer)
    {
        BackendReply reply;
        try
        {
            // Through the wire text, as over HTTP: the game reads exactly what the service would send.
            reply = BackendReply.Parse(_core.Handle(call, ticket, body).ToJson());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Backend {call}: the in-process backend failed ({e.GetType().Name}: {e.Message})");
            reply = BackendReply.Failure("InternalServerError", "the backend failed");
        }
        answer(reply);
    }

    public override void Dispose()
    {
        base.Dispose();
        _core.Dispose();
    }
}
