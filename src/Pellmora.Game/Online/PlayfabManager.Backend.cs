using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The backend and the test of being online. Without a backend, or before the login has completed,
/// every progress update is kept on the device and the map repaints at once.
/// </summary>
public partial class PlayfabManager
{
    /// <summary>The backend client; null while the game plays offline.</summary>
    public IBackendClient? backend;

    /// <summary>True once sign-in has finished.</summary>
    public bool isPlayfabLoggedIn;

    /// <summary>1 once the privacy notice is accepted (or taken as accepted for the run), else 0.</summary>
    public int privacy_policy = 1;

    /// <summary>Whether the special offer's countdown runs.</summary>
    public bool isDiscountTimerActive;

    /// <summary>The server time and the login completion; made when the scene starts.</summary>
    public PlayfabCloudScript cloudScript = null!;

    /// <summary>The one test of being online: the login has completed, a sign-in succeeded and the backend can be reached.</summary>
    public bool IsOnlineOrOffline() =>
        instance && cloudScript is { isEverythingLoaded: true } && isPlayfabLoggedIn && IsNetworkReachable;

    /// <summary>Whether the backend can be reached now: never without one.</summary>
    public bool IsNetworkReachable => backend is { IsReachable: true };

    /// <summary>Stores a value enciphered in the device preferences.</summary>
    public void StoreEncryptedValue(string key, string plain) => StoreEncrypted(key, plain);
}
