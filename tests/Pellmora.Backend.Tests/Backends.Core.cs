namespace Pellmora.Backend.Tests;

public static partial class Backends
{
    private static partial string[] AllWays() => new[] { "core" };

    internal static partial Door OpenDoor(string way, string dataFolder, ManualClock clock, Action<string> log) =>
        throw new ArgumentException($"no way '{way}'");
}
