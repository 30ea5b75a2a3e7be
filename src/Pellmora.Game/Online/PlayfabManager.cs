using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Sign-in and the backend. For now it only owns the player data and the title settings that card
/// play reads; sign-in and synchronisation come with the online work.
/// </summary>
public class PlayfabManager : Behaviour
{
    public static PlayfabManager instance = null!;

    public PlayfabPlayerData playerData = new();
    public PlayfabServerSettings currentServerSettings = new();

    protected override void Awake() => instance = this;

    /// <summary>Redraws the booster buttons (the buttons arrive with the shell's item panels).</summary>
    public void UpdateBoostsView() { }

    /// <summary>Redraws the power-up buttons (the buttons arrive with the shell's item panels).</summary>
    public void UpdatePowerUpsView() { }

    /// <summary>Opens a map chest when it is earned and not yet taken (the chests arrive later; for now the call is logged).</summary>
    public void TakeChest(int chestIndex) =>
        Log.Info("TakeChest(" + chestIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
}
