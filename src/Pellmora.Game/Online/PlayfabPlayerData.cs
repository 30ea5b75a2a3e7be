using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The player's state in memory. For now lives and coins are kept on this device only; storing
/// them and synchronising with the backend come with the player-data work.
/// </summary>
public sealed class PlayfabPlayerData
{
    public int playerLife = 5;
    public int playerLifeOffline = 5;
    public int playerVirtualCurrency;
    public bool isUnlimitedLifeActive;
    public List<int> selectedBoostIndexesForLevel = new();
    /// <summary>The map chests already taken, as a comma-separated list of chest indexes ("0,1,"); "" when none.</summary>
    public string takenChestIndexes = "";

    /// <summary>Raised after every coin change with the new total (the shell's coin texts listen).</summary>
    public event Action<int>? CoinsChanged;

    /// <summary>Takes one life for a level start; false when none was taken (unlimited life, or none left).</summary>
    public bool DecreasePlayerLife()
    {
        if (isUnlimitedLifeActive || playerLife <= 0) return false;
        playerLife--;
        playerLifeOffline = playerLife;
        return true;
    }

    public void IncreasePlayerLife(int life, bool isReceiveLifeFromFriend)
    {
        var max = PlayfabManager.instance?.currentServerSettings.MAX_LIFE_LIMIT ?? 5;
        playerLife = Math.Min(max, playerLife + life);
        playerLifeOffline = playerLife;
    }

    /// <summary>The one entry point of every coin change; the total never goes below 0.</summary>
    public void SaveCoinState(int delta, bool a, bool b, bool c)
    {
        playerVirtualCurrency = Math.Max(0, playerVirtualCurrency + delta);
        Log.Info($"Coins {(delta >= 0 ? "+" : "")}{delta} → {playerVirtualCurrency}");
        CoinsChanged?.Invoke(playerVirtualCurrency);
    }
}
