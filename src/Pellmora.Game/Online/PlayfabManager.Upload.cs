using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The progress upload of the upload window: the device's chests, lives, item stock, upload time
/// and the maps that differ from the backend's, in one update (a second one when six or more maps
/// changed). The backend keeps the best of both sides for maps and chests, so an upload never takes
/// back progress another device made.
/// </summary>
public partial class PlayfabManager
{
    /// <summary>Set once the last login completion sent the progress upload (the login trace line's "upload").</summary>
    public bool progressUploadSent;

    public void OverridePlayfabVariables()
    {
        Log.Info("OverridePlayfabVariables.");
        var data = playerData;
        var update = new Dictionary<string, string>
        {
            ["TAKEN_CHEST_INDEXES"] = Prefs.GetString("TAKEN_CHEST_INDEXES"),
            ["PLAYER_LIFE"] = ReadEncrypted("playerLife", Decimal(data.playerLife)),
            ["PLAYER_POWER_UPS"] = ReadEncrypted("PLAYER_POWER_UPS", PlayfabPlayerData.ItemCountList(data.playerPowerUps)),
            ["PLAYER_BOOSTS"] = ReadEncrypted("PLAYER_BOOSTS", PlayfabPlayerData.ItemCountList(data.playerBoosts)),
            ["LAST_PLAYFAB_VARIABLES_UPDATE_TIME"] = data.LAST_PLAYFAB_VARIABLES_UPDATE_TIME ?? DateTimeText.WriteNow(),
        };
        StoreEncrypted("LAST_PLAYFAB_VARIABLES_UPDATE_TIME", update["LAST_PLAYFAB_VARIABLES_UPDATE_TIME"]);
        // Values the backend would refuse (a damaged device copy) stay out: the rest still goes.
        foreach (var key in update.Keys.ToList())
            if (Pellmora.Backend.UserDataRules.Check(key, update[key]) is { } why)
            {
                Log.Warning($"Progress upload: the device's '{key}' {why}; it is left out");
                update.Remove(key);
            }
        var changed = MapManager.instance ? MapManager.instance.changedMapIndexesOffline : new List<int>();
        if (changed.Count <= 5) AddChangedMaps(update, changed);
        progressUploadSent = true;
        if (backend is null) return;
        backend.UpdateUserData(update, PlayfabPlayerData.RenewAgreedItems(update, OnOverridePlayfabVariables), OnOverridePlayfabVariablesError);
        Log.Info("Playfab variables overrided");
    }

    /// <summary>The upload's answer: with six or more changed maps, a second update carries all of them.</summary>
    public void OnOverridePlayfabVariables()
    {
        var changed = MapManager.instance ? MapManager.instance.changedMapIndexesOffline : new List<int>();
        if (changed.Count < 6) return;
        try
        {
            var maps = new Dictionary<string, string>();
            AddChangedMaps(maps, changed);
            changed.Clear();
            if (maps.Count > 0) backend?.UpdateUserData(maps, OnOverridePlayfabVariables, OnOverridePlayfabVariablesError);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Info("The second map upload could not be built: " + e.GetType().Name);
        }
    }

    public void OnOverridePlayfabVariablesError(string error) { }

    /// <summary>Adds, in list order, the device record of each changed map that has one and is not in the update yet.</summary>
    private static void AddChangedMaps(Dictionary<string, string> update, List<int> changed)
    {
        foreach (int n in changed)
        {
            var key = MapKey(n);
            if (update.ContainsKey(key) || !Prefs.HasKey(key)) continue;
            var record = Prefs.GetString(key);
            if (MapRecordRules.IsValidRecord(record)) update[key] = record;
        }
    }
}
