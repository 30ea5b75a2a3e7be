namespace Pellmora.Game;

/// <summary>
/// The two ad services of the desktop: a direct network and a mediation network. Both show their
/// ads in the window's ad panel and raise their own events, each on a thread of its own: a load
/// answers 0.5 s after its request (a failure "not available" without a network), a shown ad
/// reports its opening, its completed countdown and its close.
/// </summary>
public static class AdTiming
{
    /// <summary>Real time from a load request to its answer; tests set 0.</summary>
    public static TimeSpan LoadDelay = TimeSpan.FromSeconds(0.5);
}

/// <summary>What an ad network shows an ad in: the window's ad panel.</summary>
public interface IAdScreen
{
    /// <summary>Shows one ad; <paramref name="completed"/> when its countdown ran out, <paramref name="closed"/> with whether it had.</summary>
    void Show(bool rewarded, Action opened, Action completed, Action<bool> closed);
}

/// <summary>The direct ad network: one rewarded video object and one interstitial, with events.</summary>
public sealed class DirectAdNetwork
{
    public readonly SdkThread thread = new("direct ad network");
    public Func<bool> networkAvailable = () => true;
    public IAdScreen? screen;

    // The rewarded video's events.
    public event Action? OnAdLoaded, OnUserEarnedReward, OnAdClosed, OnAdOpening;
    public event Action<string>? OnAdFailedToLoad;
    // The interstitial's events.
    public event Action? OnInterstitialLoaded, OnInterstitialOpening, OnInterstitialClosed;
    public event Action<string>? OnInterstitialFailedToLoad;

    private volatile bool _rewardedLoaded, _interstitialLoaded;

    public bool IsRewardedLoaded => _rewardedLoaded;
    public bool IsInterstitialLoaded => _interstitialLoaded;

    public void LoadRewarded(string adUnitId) => thread.Post(AdTiming.LoadDelay, () =>
    {
        if (!networkAvailable()) { OnAdFailedToLoad?.Invoke("not available"); return; }
        _rewardedLoaded = true;
        OnAdLoaded?.Invoke();
    });

    public void ShowRewarded()
    {
        if (!_rewardedLoaded || screen is null) return;
        _rewardedLoaded = false;
        screen.Show(true, () => Raise(() => OnAdOpening?.Invoke()), () => Raise(() => OnUserEarnedReward?.Invoke()), _ => Raise(() => OnAdClosed?.Invoke()));
    }

    public void LoadInterstitial(string adUnitId) => thread.Post(AdTiming.LoadDelay, () =>
    {
        if (!networkAvailable()) { OnInterstitialFailedToLoad?.Invoke("not available"); return; }
        _interstitialLoaded = true;
        OnInterstitialLoaded?.Invoke();
    });

    public void ShowInterstitial()
    {
        if (!_interstitialLoaded || screen is null) return;
        _interstitialLoaded = false;
        screen.Show(false, () => Raise(() => OnInterstitialOpening?.Invoke()), () => { }, _ => Raise(() => OnInterstitialClosed?.Invoke()));
    }

    private void Raise(Action report) => thread.Post(TimeSpan.Zero, report);
}

/// <summary>
/// The mediation network: started with its application and ad ids, one callback per report
/// (set, not added), and an attribution user id.
/// </summary>
public sealed class MediationAdNetwork
{
    public readonly SdkThread thread = new("mediation ad network");
    public Func<bool> networkAvailable = () => true;
    public IAdScreen? screen;

    public Action? OnInterstitialReady, OnInterstitialFail, OnInterstitialShow, OnInterstitialDismiss;
    public Action? OnVideoReady, OnVideoFail, OnVideoShow, OnVideoDismiss, OnVideoComplete;

    public bool Started { get; private set; }
    /// <summary>The attribution service's id for this install, once it has told it.</summary>
    public string? AttributionUserId { get; set; }

    private volatile bool _videoReady, _interstitialReady;
    public bool IsVideoReady => _videoReady;
    public bool IsInterstitialReady => _interstitialReady;

    /// <summary>Starts the network with its six ids; an id that is missing fails the start.</summary>
    public void Start(string? appId, string? interstitialId, string? rewardedId)
    {
        if (string.IsNullOrEmpty(appId) || string.IsNullOrEmpty(interstitialId) || string.IsNullOrEmpty(rewardedId))
            throw new InvalidOperationException("the mediation network needs its application, interstitial and rewarded ids");
        Started = true;
    }

    public void LoadVideo() => thread.Post(AdTiming.LoadDelay, () =>
    {
        if (!networkAvailable()) { OnVideoFail?.Invoke(); return; }
        _videoReady = true;
        OnVideoReady?.Invoke();
    });

    public void ShowVideo()
    {
        if (!_videoReady || screen is null) return;
        _videoReady = false;
        screen.Show(true, () => Raise(() => OnVideoShow?.Invoke()), () => Raise(() => OnVideoComplete?.Invoke()), _ => Raise(() => OnVideoDismiss?.Invoke()));
    }

    public void LoadInterstitial() => thread.Post(AdTiming.LoadDelay, () =>
    {
        if (!networkAvailable()) { OnInterstitialFail?.Invoke(); return; }
        _interstitialReady = true;
        OnInterstitialReady?.Invoke();
    });

    public void ShowInterstitial()
    {
        if (!_interstitialReady || screen is null) return;
        _interstitialReady = false;
        screen.Show(false, () => Raise(() => OnInterstitialShow?.Invoke()), () => { }, _ => Raise(() => OnInterstitialDismiss?.Invoke()));
    }

    private void Raise(Action report) => thread.Post(TimeSpan.Zero, report);
}

/// <summary>
/// The attribution service: started with an application token and an environment; it reports
/// the install's attribution once (its id kept in the data folder) and the outcome of each event.
/// </summary>
public sealed class AttributionService
{
    public const string IdFileName = "attribution-id";

    public readonly SdkThread thread = new("attribution");
    public bool Started { get; private set; }
    public bool Sandbox { get; private set; }

    /// <summary>Routed to the ad component: the install's attribution changed, with its id.</summary>
    public Action<string>? attributionChanged;
    public Action<string>? eventSuccess, eventFailure;

    public void Start(string? appToken, bool sandbox)
    {
        if (string.IsNullOrEmpty(appToken)) throw new InvalidOperationException("attribution needs its application token");
        bool first = !Started;
        Started = true;
        Sandbox = sandbox;
        if (!first) return;
        var folder = EventLog.Folder;
        thread.Post(TimeSpan.Zero, () =>
        {
            if (TryTakeNewId(folder, out var id)) attributionChanged?.Invoke(id);
        });
    }

    private static readonly object IdGate = new();
    private static bool _memoryIdTaken;

    /// <summary>True once per install: the first start makes the id and keeps it; later starts find it.</summary>
    private static bool TryTakeNewId(string? folder, out string id)
    {
        id = Guid.NewGuid().ToString("N");
        lock (IdGate)
        {
            if (folder is null)
            {
                if (_memoryIdTaken) return false;
                _memoryIdTaken = true;
                return true;
            }
            var path = Path.Combine(folder, IdFileName);
            try
            {
                if (File.Exists(path)) return false;
                File.WriteAllText(path, id);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        }
    }

    /// <summary>Sends one event as its line of the event log; its outcome is reported on the service's thread.</summary>
    public void TrackEvent(string name, string token, double amount, string currency)
    {
        if (!Started) throw new InvalidOperationException("attribution is not started");
        bool ok = EventLog.Write(EventLog.AttributionLine(name, token, amount, currency, Sandbox));
        thread.Post(TimeSpan.Zero, () =>
        {
            if (ok) eventSuccess?.Invoke("event tracked");
            else eventFailure?.Invoke("event not stored");
        });
    }
}
