using System.Globalization;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The stock of boosters (0 rocket, 1 bomb, 2 joker) and power-ups (0 dynamite, 1 dart, 2 fire,
/// 3 wind), each a list of (index, count). A count of 0 is none in stock; -1 is a stock that use
/// does not consume, and stays -1 whatever is added or taken. The device stores each list
/// enciphered as its counts joined by "," ("3,3,3"); the backend gets them with the next
/// purchase or the login's upload.
/// </summary>
public sealed partial class PlayfabPlayerData
{
    public const int BoosterKinds = 3;
    public const int PowerUpKinds = 4;

    /// <summary>The device keys of the item lists last agreed with the backend (see <see cref="ItemStockMerge"/>).</summary>
    public const string AgreedBoostsKey = "PLAYER_BOOSTS_AGREED", AgreedPowerUpsKey = "PLAYER_POWER_UPS_AGREED";

    /// <summary>The agreed key of an item list key, or null for another key.</summary>
    public static string? AgreedKey(string key) => key switch
    {
        "PLAYER_BOOSTS" => AgreedBoostsKey,
        "PLAYER_POWER_UPS" => AgreedPowerUpsKey,
        _ => null,
    };

    /// <summary>
    /// <paramref name="then"/>, after storing as agreed each item list of <paramref name="update"/>:
    /// the answer of an update the backend confirmed, so that the next login knows from where each
    /// side's changes count.
    /// </summary>
    public static Action RenewAgreedItems(IReadOnlyDictionary<string, string> update, Action then)
    {
        var lists = update.Where(e => AgreedKey(e.Key) is not null).Select(e => (Key: AgreedKey(e.Key)!, e.Value)).ToList();
        return () =>
        {
            foreach (var (key, value) in lists) PlayfabManager.instance?.StoreEncryptedValue(key, value);
            then();
        };
    }

    /// <summary>The stored form of an item list: the counts in index order joined by "," ("3,3,3").</summary>
    public static string ItemCountList(List<(int index, float count)> items) =>
        string.Join(",", items.Select(e => ((int)e.count).ToString(CultureInfo.InvariantCulture)));

    /// <summary>Changes one booster count by <paramref name="increaseOrDecreaseCount"/> and stores the list on the device.</summary>
    public void UpdatePlayerBoost(int boostIndex, bool increase, int increaseOrDecreaseCount, bool updatePrizeTime)
    {
        if (!ChangeCount(playerBoosts, boostIndex, increase, increaseOrDecreaseCount, "booster")) return;
        StoreBoosts();
        PlayfabManager.instance?.UpdateBoostsView();
    }

    /// <summary>Changes one power-up count by <paramref name="increaseOrDecreaseCount"/> and stores the list on the device.</summary>
    public void UpdatePlayerPowerUp(int powerUpIndex, bool increase, int increaseOrDecreaseCount, bool updatePrizeTime)
    {
        if (!ChangeCount(playerPowerUps, powerUpIndex, increase, increaseOrDecreaseCount, "power-up")) return;
        StorePowerUps();
        PlayfabManager.instance?.UpdatePowerUpsView();
    }

    /// <summary>
    /// One count up or down. -1 (unconsumed by use) stays -1 either way; 0 is never lowered; a
    /// decrease stops at 0, so a spend can neither go negative nor turn into an unlimited stock.
    /// False when nothing changed.
    /// </summary>
    private static bool ChangeCount(List<(int index, float count)> items, int i, bool increase, int n, string what)
    {
        if (i < 0 || i >= items.Count)
        {
            Log.Warning($"There is no {what} {i.ToString(CultureInfo.InvariantCulture)}; the stock is left as it is");
            return false;
        }
        float c = items[i].count;
        if (c == -1) return false;
        if (increase) c += n;
        else
        {
            if (c == 0) return false;
            c = Math.Max(0, c - n);
        }
        items[i] = (i, c);
        return true;
    }

    /// <summary>Spends one of each booster kind used at a level start (0 and -1 stay) and stores the stock once.</summary>
    public void SpendBoosts(IEnumerable<int> kinds)
    {
        foreach (var i in kinds) ChangeCount(playerBoosts, i, false, 1, "booster");
        StoreBoosts();
    }

    /// <summary>Stores the booster counts enciphered as "PLAYER_BOOSTS" and traces the stock.</summary>
    public void StoreBoosts()
    {
        PlayfabManager.instance?.StoreEncryptedValue("PLAYER_BOOSTS", ItemCountList(playerBoosts));
        GameManager.Trace?.Items(playerBoosts, playerPowerUps);
    }

    /// <summary>Stores the power-up counts enciphered as "PLAYER_POWER_UPS" and traces the stock.</summary>
    public void StorePowerUps()
    {
        PlayfabManager.instance?.StoreEncryptedValue("PLAYER_POWER_UPS", ItemCountList(playerPowerUps));
        GameManager.Trace?.Items(playerBoosts, playerPowerUps);
    }

    /// <summary>
    /// Stores both lists after a pack or a chest and marks the player a purchaser. Only a real
    /// purchase sends them at once; a chest's reach the backend with the login's upload.
    /// </summary>
    public void UpdateVariablesAfterPurchase(string newBoost, string newPowerUp, bool isRealPurchase)
    {
        var pm = PlayfabManager.instance;
        if (TryReadItems(newBoost, BoosterKinds, out var boosts)) playerBoosts = boosts;
        if (TryReadItems(newPowerUp, PowerUpKinds, out var powerUps)) playerPowerUps = powerUps;
        IsPlayerPurchasedPackage = 1;
        if (pm)
        {
            pm!.StoreEncryptedValue("PLAYER_BOOSTS", ItemCountList(playerBoosts));
            pm.StoreEncryptedValue("PLAYER_POWER_UPS", ItemCountList(playerPowerUps));
            pm.StoreEncryptedValue("IS_PLAYER_PURCHASED_PACKAGE", "1");
            pm.UpdateBoostsView();
            pm.UpdatePowerUpsView();
        }
        GameManager.Trace?.Items(playerBoosts, playerPowerUps);
        if (isRealPurchase && Online)
        {
            var update = new Dictionary<string, string>
            {
                ["PLAYER_BOOSTS"] = ItemCountList(playerBoosts),
                ["PLAYER_POWER_UPS"] = ItemCountList(playerPowerUps),
                ["IS_PLAYER_PURCHASED_PACKAGE"] = "1",
            };
            pm!.backend!.UpdateUserData(update, RenewAgreedItems(update, () => { }), _ => { });
        }
    }

    /// <summary>The login merge's booster write-back: the list from the text, stored and sent.</summary>
    public void UpdateBoostDataDirectly(string newBoostData)
    {
        if (!TryReadItems(newBoostData, BoosterKinds, out var boosts))
        {
            Log.Warning("The booster list to write back cannot be read; the device keeps its own");
            return;
        }
        playerBoosts = boosts;
        PlayfabManager.instance?.StoreEncryptedValue("PLAYER_BOOSTS", ItemCountList(playerBoosts));
        GameManager.Trace?.Items(playerBoosts, playerPowerUps);
        if (Online)
        {
            var update = new Dictionary<string, string> { ["PLAYER_BOOSTS"] = ItemCountList(playerBoosts) };
            PlayfabManager.instance!.backend!.UpdateUserData(update, RenewAgreedItems(update, () => Log.Info("OnUpdatePlayerBoost")), _ => Log.Warning("OnUpdatePlayerBoostError"));
        }
    }

    /// <summary>The login merge's power-up write-back: the list from the text, sent to the backend (the device store is the merge's).</summary>
    public void UpdatePowerUpDataDirectly(string newPowerUpData)
    {
        if (!TryReadItems(newPowerUpData, PowerUpKinds, out var powerUps))
        {
            Log.Warning("The power-up list to write back cannot be read; the device keeps its own");
            return;
        }
        playerPowerUps = powerUps;
        if (!Online) return;
        var update = new Dictionary<string, string> { ["PLAYER_POWER_UPS"] = ItemCountList(playerPowerUps) };
        PlayfabManager.instance!.backend!.UpdateUserData(update,
            RenewAgreedItems(update, () => { Log.Warning("player power ups updated."); PlayfabManager.instance?.UpdatePowerUpsView(); }),
            _ => { Log.Warning("error while updating power ups."); PlayfabManager.instance?.UpdatePowerUpsView(); });
    }

    /// <summary>Reads an item list text of <paramref name="kinds"/> whole counts; false for anything else.</summary>
    public static bool TryReadItems(string? text, int kinds, out List<(int index, float count)> items)
    {
        items = new List<(int index, float count)>(kinds);
        var pieces = (text ?? "").Split(',');
        if (pieces.Length != kinds) return false;
        for (int i = 0; i < kinds; i++)
        {
            if (!float.TryParse(pieces[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var c) || float.IsNaN(c)) return false;
            items.Add((i, c));
        }
        return true;
    }
}
