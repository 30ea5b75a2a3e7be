namespace Pellmora.Engine;

/// <summary>
/// What the game asks of the application around it: to quit. The host reads the request after
/// each frame and closes the window (or ends a headless run) as its own close button would.
/// </summary>
public static class Application
{
    private static volatile bool _quitRequested;

    public static bool QuitRequested => _quitRequested;

    public static void Quit() => _quitRequested = true;

    /// <summary>Forgets a request (a new run, or a test).</summary>
    public static void Reset() => _quitRequested = false;
}
