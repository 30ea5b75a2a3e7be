using Pellmora.Backend;

namespace Pellmora.Game;

/// <summary>
/// No backend at all (--offline): never reachable, and every call fails with "ConnectionError" on the
/// next frame, as a device without a network would.
/// </summary>
public sealed class OfflineBackendClient : BackendClient
{
    public OfflineBackendClient(IEnumerable<BackendFault>? faults = null) : base(faults)
    {
    }

    public override bool IsReachable => false;

    protected override void Transmit(string call, string? ticket, string body, Answer answer) =>
        answer.Give(BackendReply.Failure(BackendFault.ConnectionError, "the game plays offline"));
}
