using System.Collections;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Rewarded videos for lives, interstitials between levels, and attribution events. Until a
/// sign-in switches the mediation network on, the direct network serves both kinds of ad. Both
/// networks and the attribution service report on threads of their own; every report is handed
/// to the main-thread queue before its handler runs, since every handler changes game state.
/// </summary>
public class AdManager : Behaviour
{
    public static AdManager instance = null!;

    /// <summary>The mediation network serves the ads (set by its set-up).</summary>
    public bool IS_ADMOST_ACTIVE;
    /// <summary>A rewarded video is ready (the more-lives panel reads it).</summary>
    public bool isRewardedLoaded;

    /// <summary>The direct network's rewarded video and interstitial (one network object serves both).</summary>
    public DirectAdNetwork rewardBasedVideo = new();
    public DirectAdNetwork interstitial => rewardBasedVideo;
    public MediationAdNetwork mediation = new();
    public AttributionService attribution = new();

    private string rewardedAdUnitID = "";
    private string interstitialAdUnitId = "";

    /// <summary>Seconds from a rewarded video's close to the next request.</summary>
    public const float ReRequestSeconds = 0.3f;

    // The handlers as the networks hold them, made once so that a second set-up replaces, never adds.
    private readonly Action _onRewardedLoaded, _onRewardedGift, _onAdClosed, _onRewardedOpen, _onInterstitialLoaded, _onInterstitialOpen, _onInterstitialClosed;
    private readonly Action<string> _onAdFailedToLoad, _onInterstitialFailed;

    public AdManager()
    {
        _onRewardedLoaded = () => Post(HandleOnRewardedLoaded);
        _onRewardedGift = () => Post(HandleOnRewardedGift);
        _onAdClosed = () => Post(HandleOnAdClosed);
        _onRewardedOpen = () => Post(HandleOnRewardedOpen);
        _onAdFailedToLoad = m => Post(() => HandleOnAdFailedToLoad(m));
        _onInterstitialLoaded = () => Post(HandleOnInterstitialLoaded);
        _onInterstitialOpen = () => Post(HandleOnInterstitialOpen);
        _onInterstitialClosed = () => Post(() => TraceAd("interstitial", "closed"));
        _onInterstitialFailed = _ => Post(() => TraceAd("interstitial", "failed"));
    }

    protected override void Awake()
    {
        instance = this;
        InitAdmobAdProperties();
    }

    /// <summary>
    /// Hands a network's report to the main-thread queue. A report that arrives after its scene
    /// has gone (a network thread is slower than a scene's life) is dropped, not run in the next one.
    /// </summary>
    private void Post(Action report)
    {
        var scene = GameObject.Scene;
        MainThread.Post(() =>
        {
            if (Scene.HasActive && ReferenceEquals(Scene.Active, scene) && this) report();
        });
    }

    private static PlayfabManager? Pm => PlayfabManager.instance ? PlayfabManager.instance : null;

    /// <summary>A network for ads: a backend that can be reached.</summary>
    public static bool NetworkAvailable => Pm?.backend is { IsReachable: true };

    private string Network => IS_ADMOST_ACTIVE ? "mediation" : "direct";

    private void TraceAd(string kind, string step, string? network = null) => GameManager.Trace?.Ad(kind, step, network ?? Network);

    // ---- set-up ----

    /// <summary>The direct network's set-up: its ad units from the settings and its events connected once.</summary>
    public void InitAdmobAdProperties()
    {
        var settings = GameSettings.Current;
        rewardedAdUnitID = settings.Get("AdRewardedUnitId") ?? "";
        var direct = rewardBasedVideo;
        direct.networkAvailable = () => NetworkAvailable;
        direct.screen = AdPanel.instance;
        direct.OnAdLoaded -= _onRewardedLoaded; direct.OnAdLoaded += _onRewardedLoaded;
        direct.OnUserEarnedReward -= _onRewardedGift; direct.OnUserEarnedReward += _onRewardedGift;
        direct.OnAdClosed -= _onAdClosed; direct.OnAdClosed += _onAdClosed;
        direct.OnAdFailedToLoad -= _onAdFailedToLoad; direct.OnAdFailedToLoad += _onAdFailedToLoad;
        direct.OnAdOpening -= _onRewardedOpen; direct.OnAdOpening += _onRewardedOpen;
        interstitialAdUnitId = settings.Get("AdInterstitialUnitId") ?? "";
        direct.OnInterstitialLoaded -= _onInterstitialLoaded; direct.OnInterstitialLoaded += _onInterstitialLoaded;
        direct.OnInterstitialOpening -= _onInterstitialOpen; direct.OnInterstitialOpening += _onInterstitialOpen;
        direct.OnInterstitialClosed -= _onInterstitialClosed; direct.OnInterstitialClosed += _onInterstitialClosed;
        direct.OnInterstitialFailedToLoad -= _onInterstitialFailed; direct.OnInterstitialFailedToLoad += _onInterstitialFailed;
        Log.Info("ADMOB INITIALIZED...");
    }

    /// <summary>The mediation network's set-up: started with the record's ids, each report set to its handler.</summary>
    public void InitAdProperties(ADMOST_PROPERTIES admost)
    {
        var m = mediation;
        m.networkAvailable = () => NetworkAvailable;
        m.screen = AdPanel.instance;
        m.Start(admost.ADMOST_APP_ID_ANDROID, admost.ADMOST_INTERSTITIAL_ID_ANDROID, admost.ADMOST_REWARDED_ID_ANDROID);
        m.OnInterstitialReady = () => Post(OnInterstitialReady);
        m.OnInterstitialFail = () => Post(OnInterstitialFail);
        m.OnInterstitialShow = () => Post(OnInterstitialShow);
        m.OnInterstitialDismiss = () => Post(OnInterstitialDismiss);
        m.OnVideoReady = () => Post(OnVideoReady);
        m.OnVideoFail = () => Post(OnVideoFail);
        m.OnVideoShow = () => Post(OnVideoShow);
        m.OnVideoDismiss = () => Post(OnVideoDismiss);
        m.OnVideoComplete = () => Post(OnVideoComplete);
        IS_ADMOST_ACTIVE = true;
        Log.Info("ADMOST INITIALIZED...");
    }

    /// <summary>Login completion: title data "ADMOST_PROPERTIES" sets the networks up; a failure leaves mediation off.</summary>
    public void ApplyAdmostProperties(string? json)
    {
        var pm = Pm;
        if (pm is null) return;
        pm.admost_properties = TitleData.Read<ADMOST_PROPERTIES>(json, "ADMOST_PROPERTIES");
        try
        {
            if (pm.admost_properties is null) throw new InvalidOperationException("the record cannot be read");
            if (pm.admost_properties.IS_ADMOST_ACTIVE) InitAdProperties(pm.admost_properties);
            else InitAdmobAdProperties();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Warning($"The ad mediation cannot be set up ({e.Message}); the direct network serves the ads");
            pm.admost_properties ??= new ADMOST_PROPERTIES();
            pm.admost_properties.IS_ADMOST_ACTIVE = false;
        }
    }

    /// <summary>Login completion: title data "ADJUST_PROPERTIES" starts attribution; a failure switches it off and says so to analytics.</summary>
    public void ApplyAdjustProperties(string? json)
    {
        var pm = Pm;
        if (pm is null) return;
        pm.adjust_properties = TitleData.Read<ADJUST_PROPERTIES>(json, "ADJUST_PROPERTIES");
        try
        {
            if (pm.adjust_properties is null) throw new InvalidOperationException("the record cannot be read");
            if (pm.adjust_properties.IS_ADJUST_ACTIVE) InitAdjust(pm.adjust_properties);
        }
        catch (InvalidOperationException e)
        {
            Log.Warning($"Attribution cannot be started ({e.Message}); no attribution events are sent");
            pm.adjust_properties ??= new ADJUST_PROPERTIES();
            pm.adjust_properties.IS_ADJUST_ACTIVE = false;
            FireBaseManager.setFirebaseCustomEvent("error_init_adjust");
        }
    }

    /// <summary>Starts attribution: the token and the environment, the attribution report routed here.</summary>
    public void InitAdjust(ADJUST_PROPERTIES adjust)
    {
        attribution.attributionChanged = id => Post(() => AttributionChanged(id));
        attribution.eventSuccess = m => Post(() => Log.Info("EventSuccessCallback->" + m));
        attribution.eventFailure = m => Post(() => Log.Info("EventFailureCallback->" + m));
        attribution.Start(adjust.ADJUST_APP_TOKEN, adjust.IS_ADJUST_TEST_MODE);
        Log.Info("ADJUST INITIALIZED...");
    }

    /// <summary>The install's attribution: logged by its last four characters, and handed to the mediation network.</summary>
    private void AttributionChanged(string id)
    {
        Log.Info("Attribution changed");
        Log.Info("attribution.adid->…" + (id.Length > 4 ? id[^4..] : id));
        mediation.AttributionUserId = id;
    }

    // ---- rewarded video ----

    /// <summary>Loads a rewarded video on the active network; nothing without a network or while one is loaded.</summary>
    public void RequestRewardedVideo()
    {
        if (!NetworkAvailable) { Log.Info("No network: no rewarded video is requested"); return; }
        if (IS_ADMOST_ACTIVE)
        {
            if (mediation.IsVideoReady) { Log.Info("Rewarded video already loaded..."); return; }
            Log.Info("Request rewarded video...");
            TraceAd("rewarded", "request");
            mediation.LoadVideo();
            return;
        }
        if (rewardBasedVideo.IsRewardedLoaded) { Log.Info("Rewarded video loaded already."); return; }
        TraceAd("rewarded", "request");
        rewardBasedVideo.LoadRewarded(rewardedAdUnitID);
        Log.Info("RequestRewardedVideoAdmob");
    }

    /// <summary>The free-life button: shows a ready video; nothing without one.</summary>
    public void ShowRewardedVideo()
    {
        bool ready = IS_ADMOST_ACTIVE ? mediation.IsVideoReady : rewardBasedVideo.IsRewardedLoaded;
        if (!ready) return;
        ButtonManager.instance?.CloseRewardedButton();
        if (IS_ADMOST_ACTIVE) mediation.ShowVideo();
        else rewardBasedVideo.ShowRewarded();
    }

    private void RewardedLoaded()
    {
        Log.Warning("Rewarded Video is loaded successfully.");
        TraceAd("rewarded", "loaded");
        isRewardedLoaded = true;
        ButtonManager.instance?.OpenRewardedButton();
    }

    private void RewardEarned()
    {
        TraceAd("rewarded", "reward");
        isRewardedLoaded = false;
        Reward();
        LogAdjustToken(a => a.ADJUST_REWARDED_COMPLETE_EVENT);
    }

    private void RewardedClosed(bool sendStarted)
    {
        TraceAd("rewarded", "closed");
        StartCoroutine(RequestAfterClose());
        if (sendStarted) LogAdjustToken(a => a.ADJUST_AD_REWARDED_STARTED_EVENT);
    }

    private IEnumerator RequestAfterClose()
    {
        yield return new WaitForSeconds(ReRequestSeconds);
        RequestRewardedVideo();
    }

    /// <summary>The reward of a completed video: the rewarded refill of lives.</summary>
    public void Reward() => Pm?.RefillHealthRewarded();

    public void HandleOnRewardedLoaded() => RewardedLoaded();
    public void HandleOnRewardedGift() => RewardEarned();
    public void HandleOnAdClosed() => RewardedClosed(sendStarted: true);
    public void HandleOnAdFailedToLoad(string message) => TraceAd("rewarded", "failed", "direct");
    public void HandleOnRewardedOpen() => TraceAd("rewarded", "shown", "direct");

    // ---- interstitial ----

    /// <summary>Loads an interstitial at a level start; nothing without a network or while one is loaded.</summary>
    public void RequestInterstitial()
    {
        if (!NetworkAvailable) return;
        bool loaded = IS_ADMOST_ACTIVE ? mediation.IsInterstitialReady : rewardBasedVideo.IsInterstitialLoaded;
        if (loaded) { Log.Info("Insterstitial already loaded"); return; }
        Vostrel.Debug.Log("Interstitial requested", 2);
        TraceAd("interstitial", "request");
        if (IS_ADMOST_ACTIVE) mediation.LoadInterstitial();
        else rewardBasedVideo.LoadInterstitial(interstitialAdUnitId);
    }

    /// <summary>After a finished level: an interstitial when enough levels are passed and the player is no purchaser.</summary>
    public void ShowInterstitial()
    {
        var pm = Pm;
        var map = MapManager.instance;
        int passed = map ? map.totalPassedLevels : 0;
        if (pm is null || passed < pm.currentServerSettings.AD_OPENING_LEVEL) return;
        if (pm.playerData.IsPlayerPurchasedPackage == 1) return;
        if (IS_ADMOST_ACTIVE) mediation.ShowInterstitial();
        else rewardBasedVideo.ShowInterstitial();
    }

    public void HandleOnInterstitialLoaded() => TraceAd("interstitial", "loaded", "direct");

    public void HandleOnInterstitialOpen()
    {
        TraceAd("interstitial", "shown", "direct");
        LogAdjustToken(a => a.ADJUST_INTERSTITIAL_IMPRESSION_EVENT);
    }

    // ---- the mediation network's reports ----

    public void OnInterstitialReady() => TraceAd("interstitial", "loaded", "mediation");
    public void OnInterstitialFail() => TraceAd("interstitial", "failed", "mediation");

    public void OnInterstitialShow()
    {
        Log.Info("show interstitial.");
        TraceAd("interstitial", "shown", "mediation");
        LogAdjustToken(a => a.ADJUST_INTERSTITIAL_IMPRESSION_EVENT);
    }

    public void OnInterstitialDismiss() => TraceAd("interstitial", "closed", "mediation");
    public void OnVideoReady() => RewardedLoaded();
    public void OnVideoFail() => TraceAd("rewarded", "failed", "mediation");

    public void OnVideoShow()
    {
        TraceAd("rewarded", "shown", "mediation");
        LogAdjustToken(a => a.ADJUST_AD_REWARDED_STARTED_EVENT);
    }

    public void OnVideoDismiss() => RewardedClosed(sendStarted: false);

    public void OnVideoComplete()
    {
        Log.Info("REWARD.");
        RewardEarned();
    }

    // ---- attribution events ----

    /// <summary>Sends the event whose token the attribution record holds; nothing without the record.</summary>
    public void LogAdjustToken(Func<ADJUST_PROPERTIES, string?> token)
    {
        var adjust = Pm?.adjust_properties;
        if (adjust is null) return;
        var t = token(adjust);
        if (!string.IsNullOrEmpty(t)) LogAdjustEvent(t!, 0, "TRY");
    }

    /// <summary>
    /// One attribution event: nothing for a tester account, nothing while attribution is off; any
    /// failure sends the analytics event "error_log_adjust_event" instead.
    /// </summary>
    public void LogAdjustEvent(string eventToken, double amount, string currencyType)
    {
        var pm = Pm;
        var id = pm?.playerData?.playerPlayfabID ?? "";
        if (id.Length > 0 && PlayfabPlayerData.allowedPlayfabIDs.Contains(id)) return;
        var adjust = pm?.adjust_properties;
        if (adjust is null || !adjust.IS_ADJUST_ACTIVE) return;
        try
        {
            var name = adjust.Events().FirstOrDefault(e => e.Token == eventToken).Name ?? "";
            attribution.TrackEvent(name, eventToken, amount, currencyType);
        }
        catch (InvalidOperationException)
        {
            FireBaseManager.setFirebaseCustomEvent("error_log_adjust_event");
        }
    }
}
