namespace Pellmora.Game;

public sealed partial class GameTrace
{
    /// <summary>
    /// A backend answer: the call, whether it succeeded, its error code (null when it did) and its keys:
    /// an update's user-data keys in order, the statistic names, the server function's name, else none.
    /// </summary>
    public void Backend(string call, bool ok, string? error, IEnumerable<string> keys) =>
        Write($"{{\"event\":\"backend\",\"call\":{Str(call)},\"ok\":{B(ok)},\"error\":{(error is null ? "null" : Str(error))},\"keys\":[{string.Join(",", keys.Select(Str))}]}}");
}
