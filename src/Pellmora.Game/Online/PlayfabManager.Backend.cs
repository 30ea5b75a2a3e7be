using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// What the game knows of its backend before sign-in exists: no client, not signed in, so every
/// progress update is kept on the device and the map repaints at once.
/// </summary>
public partial class PlayfabManager
{
    /// <summary>The backend client; null while the game plays offline.</summary>
    public IBackendClient? backend;

    /// <summary>True once sign-in has finished.</summary>
    public bool isPlayfabLoggedIn;

    /// <summary>1 once the privacy notice is accepted. The start-up that asks for it comes later, so it stands accepted.</summary>
    public int privacy_policy = 1;

    /// <summary>Whether the special offer's countdown runs (the offers come later).</summary>
    public bool isDiscountTimerActive;

    /// <summary>The one test of being online: signed in, with a backend to talk to.</summary>
    public bool IsOnlineOrOffline() => isPlayfabLoggedIn && backend is not null;

    /// <summary>Restarts the special offer's countdown (the offers come later; for now the call is logged).</summary>
    public void CalculateDiscountTimer() => Log.Info("CalculateDiscountTimer: no special offer yet");

    /// <summary>Stores a value enciphered in the device preferences.</summary>
    public void StoreEncryptedValue(string key, string plain) => StoreEncrypted(key, plain);
}
