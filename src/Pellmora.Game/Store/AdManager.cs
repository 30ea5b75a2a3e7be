using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>Ads and attribution events. There is no ad network on the desktop; requests and events are logged.</summary>
public class AdManager : Behaviour
{
    public static AdManager instance = null!;

    protected override void Awake() => instance = this;

    public void RequestInterstitial() { }

    /// <summary>A rewarded video is asked for when the lives run out (no ad network on the desktop: logged).</summary>
    public void RequestRewardedVideo() => Log.Info("RequestRewardedVideo: no ad network on the desktop");

    /// <summary>The ad between levels (no ad network on the desktop: logged).</summary>
    public void ShowInterstitial() => Log.Info("ShowInterstitial: no ad network on the desktop");

    public void LogAdjustEvent(string eventName, double revenue, string currency) =>
        Log.Info($"Attribution event {eventName} ({revenue.ToString(System.Globalization.CultureInfo.InvariantCulture)} {currency})");
}
