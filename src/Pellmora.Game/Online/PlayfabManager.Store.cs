using System.Numerics;
using System.Text.Json;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// What the store and the ads need of sign-in: the ad and attribution records of the title data,
/// the boosters' unlock levels, the build number, a sign-in asked for by the store, and the
/// unlimited-life hours of a granted pack, which count from the server time.
/// </summary>
public partial class PlayfabManager
{
    /// <summary>The ad mediation settings of the last sign-in (null before one).</summary>
    public ADMOST_PROPERTIES? admost_properties;

    /// <summary>The attribution settings of the last sign-in (null before one, and offline).</summary>
    public ADJUST_PROPERTIES? adjust_properties;

    /// <summary>Each booster's unlock level (y), in BoosterIndex order (x).</summary>
    public List<Vector2> boostOpeningLevel = new() { new(0, 6), new(1, 10), new(2, 14) };

    /// <summary>Raised when the store finds no catalogue and asks for a new sign-in.</summary>
    public event Action? StoreLoginRequested;

    /// <summary>The store opened without a catalogue: a new online sign-in.</summary>
    public void LoginOnlineForStore()
    {
        StoreLoginRequested?.Invoke();
        LoginOnline();
    }

    /// <summary>
    /// A pack with unlimited-life hours was granted for <paramref name="receipt"/>: the life counter
    /// shows the unlimited mark at once, and the period starts or grows from the server time. The
    /// hours travel with the request, so two packs bought close together each add their own.
    /// </summary>
    public void GiveUnlimitedLifeToPlayer(string? receipt, int hours)
    {
        var data = playerData;
        if (hours <= 0 || data is null) return;
        var bm = ButtonManager.instance;
        if (bm) SetWithShadowLives(bm);
        var backend = this.backend;
        if (backend is null)
        {
            Log.Warning("Unlimited life cannot start without the server time; it waits for the next sign-in");
            return;
        }
        backend.ExecuteCloudScript("loadServerTime", null,
            json =>
            {
                if (TryReadServerTime(json, out var time)) OnGetOnlyServerTimeForUnlimitedLife(time, hours, receipt);
                else Log.Warning("Server time cannot get.");
            },
            _ => Log.Warning("Server time cannot get."));
    }

    private static void SetWithShadowLives(ButtonManager bm) => ButtonManager.SetWithShadow(bm.lifeText, bm.lifeTextBG, "");

    /// <summary>The server time of a "loadServerTime" answer: element 0 of "returnLogValue".</summary>
    public static bool TryReadServerTime(string json, out DateTimeOffset time)
    {
        time = default;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (!doc.RootElement.TryGetProperty("returnLogValue", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0) return false;
            var first = list[0];
            var text = first.ValueKind == JsonValueKind.String ? first.GetString() : first.GetRawText();
            return DateTimeText.TryRead(text, out time);
        }
        catch (JsonException) { return false; }
    }

    /// <summary>
    /// The server time for an unlimited-life grant: the login's handler starts or extends the period,
    /// and the new end and the receipt's "hours stored" go in one preferences batch.
    /// </summary>
    public void OnGetOnlyServerTimeForUnlimitedLife(DateTimeOffset serverTime, int hours, string? receipt)
    {
        var store = InAppPurchaseManager.instance;
        if (store) store.lastUnlimitedLifeHours = hours;
        using (Prefs.Batch())
        {
            cloudScript.OnGetOnlyServerTimeForUnlimitedLife(serverTime, hours);
            if (receipt is not null) ReceiptLedger.HoursStored(receipt);
        }
        if (receipt is not null && store) store.OnHoursStored(receipt);
    }
}

/// <summary>The ad mediation settings, title data "ADMOST_PROPERTIES".</summary>
public sealed class ADMOST_PROPERTIES
{
    /// <summary>Serve ads through the mediation network instead of the direct one.</summary>
    public bool IS_ADMOST_ACTIVE;
    public bool IS_ADMOST_ANDROID_IN_APP_TRACKING, IS_ADMOST_IOS_IN_APP_TRACKING;
    public string? ADMOST_APP_ID_ANDROID, ADMOST_APP_ID_IOS;
    public string? ADMOST_INTERSTITIAL_ID_ANDROID, ADMOST_INTERSTITIAL_ID_IOS;
    public string? ADMOST_REWARDED_ID_ANDROID, ADMOST_REWARDED_ID_IOS;
}

/// <summary>The attribution settings, title data "ADJUST_PROPERTIES": the switch, the environment and the event tokens.</summary>
public sealed class ADJUST_PROPERTIES
{
    public bool IS_ADJUST_ACTIVE;
    /// <summary>The sandbox environment when set, production otherwise.</summary>
    public bool IS_ADJUST_TEST_MODE;
    public string? ADJUST_APP_TOKEN;
    public string? ADJUST_PURCHASE_EVENT, ADJUST_LOGIN_EVENT, ADJUST_GAME_START_EVENT, ADJUST_GAME_FINISH_EVENT,
        ADJUST_AD_REWARDED_STARTED_EVENT, ADJUST_REWARDED_COMPLETE_EVENT, ADJUST_INTERSTITIAL_IMPRESSION_EVENT;

    /// <summary>The event names and their tokens.</summary>
    public IEnumerable<(string Name, string? Token)> Events() => new[]
    {
        (nameof(ADJUST_PURCHASE_EVENT), ADJUST_PURCHASE_EVENT),
        (nameof(ADJUST_LOGIN_EVENT), ADJUST_LOGIN_EVENT),
        (nameof(ADJUST_GAME_START_EVENT), ADJUST_GAME_START_EVENT),
        (nameof(ADJUST_GAME_FINISH_EVENT), ADJUST_GAME_FINISH_EVENT),
        (nameof(ADJUST_AD_REWARDED_STARTED_EVENT), ADJUST_AD_REWARDED_STARTED_EVENT),
        (nameof(ADJUST_REWARDED_COMPLETE_EVENT), ADJUST_REWARDED_COMPLETE_EVENT),
        (nameof(ADJUST_INTERSTITIAL_IMPRESSION_EVENT), ADJUST_INTERSTITIAL_IMPRESSION_EVENT),
    };
}
