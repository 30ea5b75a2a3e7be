using System.Collections;
using System.Globalization;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// What the sign-in does with the maps and a new account: maps past the tenth that the backend
/// lacks are added to it locked before the login goes on, and a new account's first save fills the
/// backend with the device's records in two updates with the leaderboard point between them.
/// </summary>
public partial class PlayfabManager
{
    /// <summary>The new-map check: true when nothing had to be sent.</summary>
    public bool CheckIfNewLevelsAdded(LoginResult result)
    {
        if (!Prefs.HasKey("MAP_1_LEVEL_INFO") || prefsNewlyCreated)
        {
            isMapUpdateFinished = true;
            return true;
        }
        var user = result.InfoResultPayload.UserData;
        var update = new Dictionary<string, string>();
        for (int n = 1; n <= LAST_OPEN_MAP_NUM; n++)
        {
            var key = MapKey(n);
            if (user is not null && user.ContainsKey(key)) continue;
            if (n <= 10) continue;
            var locked = NewMapRecord(firstLevelOpen: false);
            update[key] = locked;
            Prefs.SetString(key, locked);
        }
        if (update.Count == 0 || backend is null)
        {
            isMapUpdateFinished = true;
            return true;
        }
        backend.UpdateUserData(update, CheckIfNewMapAddedResult, CheckIfNewMapAddedError);
        return false;
    }

    public void CheckIfNewMapAddedResult() => isMapUpdateFinished = true;

    public void CheckIfNewMapAddedError(string error) => isMapUpdateFinished = true;

    /// <summary>Once the new-map check is done, the sign-in result is kept and the login's server time asked for.</summary>
    public IEnumerator WaitForMapUpdate(LoginResult result)
    {
        yield return new WaitUntil(() => isMapUpdateFinished);
        Log.Info("map update finished");
        cloudScript.result = result;
        cloudScript.LoadServerTimeFromCloud((int)PlayfabCloudScript.ServerTimeRequest.Login);
    }

    /// <summary>
    /// The first save of a new account: lives, the empty friend list, maps 1 to 5 and the item stock
    /// first (after which the account counts as existing), then the leaderboard point, then maps 6 to
    /// 10 (locked where the device has none), the purchase mark, the upload time and the chests.
    /// </summary>
    public void SaveFirstTimeData(bool firstSocialLogin)
    {
        var data = playerData;
        if (firstSocialLogin) CheckForPrefs();
        else
        {
            data.mapLevelInfos = data.mapLevelInfosOffline.Take(LAST_OPEN_MAP_NUM).ToList();
            data.playerLife = data.playerLifeOffline;
            ButtonManager.instance?.ShowLobbyLives();
            Prefs.SetInt("timerOn", 0);
        }
        var first = new Dictionary<string, string>
        {
            ["PLAYER_LIFE"] = Decimal(data.playerLife),
            ["LIFE_SENDER_FRIEND_IDS"] = "",
        };
        for (int n = 1; n <= 5; n++) first[MapKey(n)] = DeviceRecord(n);
        first["PLAYER_POWER_UPS"] = PlayfabPlayerData.ItemCountList(data.playerPowerUps);
        first["PLAYER_BOOSTS"] = PlayfabPlayerData.ItemCountList(data.playerBoosts);
        first["TIMER_START_VALUE"] = "";
        if (backend is null) return;
        Action saved = firstSocialLogin ? OnFirstTimeDataSavedFacebook : OnFirstTimeDataSaved;
        backend.UpdateUserData(first, PlayfabPlayerData.RenewAgreedItems(first, saved), OnFirstTimeDataSaveError);
    }

    /// <summary>The device's record of map <paramref name="n"/>, or a locked one where it has none.</summary>
    private string DeviceRecord(int n)
    {
        var records = playerData.mapLevelInfosOffline;
        return n - 1 < records.Count ? records[n - 1] : NewMapRecord(firstLevelOpen: false);
    }

    public void OnFirstTimeDataSaved() => SaveFirstTimeDataSecondPart(OnFirstimeDataSaveUpdate);

    public void OnFirstTimeDataSavedFacebook() => SaveFirstTimeDataSecondPart(OnFirstimeDataSaveUpdateFacebook);

    private void SaveFirstTimeDataSecondPart(Action answer)
    {
        var data = playerData;
        data.SaveOurCurrentLeaderboardPointToStats(ReadEncrypted("PLAYER_LEADERBOARD_POINT", "0"));
        var second = new Dictionary<string, string>();
        for (int n = 6; n <= 10; n++) second[MapKey(n)] = DeviceRecord(n);
        second["IS_PLAYER_PURCHASED_PACKAGE"] = Decimal(data.IsPlayerPurchasedPackage);
        second["LAST_PLAYFAB_VARIABLES_UPDATE_TIME"] = data.LAST_PLAYFAB_VARIABLES_UPDATE_TIME ?? DateTimeText.WriteNow();
        second["TAKEN_CHEST_INDEXES"] = Prefs.GetString("TAKEN_CHEST_INDEXES");
        backend?.UpdateUserData(second, answer, OnFirstimeDataSaveUpdate_2);
    }

    private static void OnFirstimeDataSaveUpdate() { }

    private static void OnFirstimeDataSaveUpdateFacebook() { }

    private static void OnFirstimeDataSaveUpdate_2(string error) { }

    /// <summary>The first save failed: the account stays new and the next login tries again.</summary>
    private static void OnFirstTimeDataSaveError(string error) =>
        Log.Info("The first save of the new account failed: " + error.ToString(CultureInfo.InvariantCulture));
}
