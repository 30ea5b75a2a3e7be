namespace Pellmora.Game;

/// <summary>
/// How a run of the game starts, given by the program before the scene is built
/// (<see cref="PlayfabManager.StartUp"/>). Without it (tests, tools) the game plays on the device
/// alone from its first frame: no backend, no privacy notice and no loading screen, as an offline
/// run whose notice was accepted.
/// </summary>
public sealed class StartUpOptions
{
    /// <summary>Opens the backend for the run; null from it means no backend at all (offline).</summary>
    public Func<IBackendClient?> OpenBackend { get; init; } = () => null;

    /// <summary>The privacy notice counts as accepted for this run; nothing is stored (a level from the command line).</summary>
    public bool PrivacyAcceptedForRun { get; init; }

    /// <summary>The privacy notice is accepted at start as a player would, and stored (the autoplayer).</summary>
    public bool AcceptPrivacy { get; init; }

    /// <summary>The command line starts a level itself: the login hands over to the map, never to level 1.</summary>
    public bool LevelFromCommandLine { get; init; }

    /// <summary>The folder that keeps the platform account's key; null keeps it in memory for the run.</summary>
    public string? DataFolder { get; init; }
}
