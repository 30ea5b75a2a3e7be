using System.Globalization;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The timed rewards that wait for the backend's clock: closing the daily bonus panel (the reminder
/// is scheduled, picked or not) and a granted
/// unlimited-life period (its end is worked out against the server time).
/// </summary>
public partial class PlayfabManager
{
    /// <summary>
    /// Hours of unlimited life granted whose server time has not come yet (a failed request): they
    /// are added with the next server-time answer, and kept on the device until then.
    /// </summary>
    public const string PendingUnlimitedHoursKey = "PENDING_UNLIMITED_LIFE_HOURS";

    /// <summary>
    /// The daily bonus panel closes (the back key, the claim button) and the reminder is scheduled.
    /// A picked card already asked for its prize time when it was picked: asking only here would
    /// leave a pick unrecorded when the game is quit with the panel open, and grant it again at the
    /// next start.
    /// </summary>
    public void GetDailyBonus()
    {
        var bm = ButtonManager.instance;
        if (bm && bm.IsShown(bm.dailyBonusPanel)) bm.SlideOutPanelWithoutAfterSlide(bm.dailyBonusPanel);
        LocalNotificationManager.instance?.PostDailyPrizeWheelNotification(ButtonManager.Localized("Günlük Hediye!"),
            ButtonManager.Localized("Günlük hediyen hazır!"), DAILY_PRIZE_RESET_IN_SECONDS + 120);
    }

    /// <summary>An unlimited-life pack was granted (its hours in <see cref="InAppPurchaseManager.lastUnlimitedLifeHours"/>).</summary>
    public void GiveUnlimitedLifeToPlayer()
    {
        var bm = ButtonManager.instance;
        if (bm) bm.ShowUnlimitedMark();
        int hours = InAppPurchaseManager.instance ? InAppPurchaseManager.instance.lastUnlimitedLifeHours : 0;
        // Kept until the server time's answer has added them, so that neither a failed request nor
        // a stopped game loses the hours.
        if (hours > 0) StoreEncrypted(PendingUnlimitedHoursKey, Decimal(PendingUnlimitedHours + hours));
        cloudScript.LoadServerTimeFromCloud((int)PlayfabCloudScript.ServerTimeRequest.UnlimitedLife);
    }

    /// <summary>The granted hours still waiting for a server time.</summary>
    public static int PendingUnlimitedHours => Math.Max(0, ReadEncryptedInt(PendingUnlimitedHoursKey, 0));

    /// <summary>The pending hours are in the period now.</summary>
    public void ClearPendingUnlimitedHours()
    {
        if (Prefs.HasKey(PendingUnlimitedHoursKey)) StoreEncrypted(PendingUnlimitedHoursKey, "0");
    }
}
