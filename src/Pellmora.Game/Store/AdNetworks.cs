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

/// <summary>
/// One kind of ad of a network: loaded on the network's thread 0.5 s after its request (or failed,
/// "not available", without a network), shown at most once per load, its reports raised on that
/// thread.
/// </summary>
public sealed class AdSlot
{
    private readonly SdkThread _thread;
    private readonly Func<bool> _networkAvailable;
    private volatile bool _loaded;

    public AdSlot(SdkThread thread, Func<bool> networkAvailable)
    {
        _thread = thread;
        _networkAvailable = networkAvailable;
    }

    public bool IsLoaded => _loaded;

    public void Load(Action loaded, Action<string> failed) => _thread.Post(AdTiming.LoadDelay, () =>
    {
        if (!_networkAvailable()) { failed("not available"); return; }
        _loaded = true;
        loaded();
    });

    public void Show(IAdScreen? screen, bool rewarded, Action opened, Action completed, Action closed)
    {
        if (!_loaded || screen is null) return;
        _loaded = false;
        screen.Show(rewarded, () => Raise(opened), () => Raise(completed), _ => Raise(closed));
    }

    private void Raise(Action report) => _thread.Post(TimeSpan.Zero, report);
}

/// <summary>The direct ad network: one rewarded video object and one interstitial, with events.</summary>
public sealed class DirectAdNetwork
{
    public readonly SdkThread thread = new("direct ad network");
    public Func<bool> networkAvailable = () => true;
    public IAdScreen? screen;
    private readonly AdSlot _rewarded, _interstitial;

    // The rewarded video's events.
    public event Action? OnAdLoaded, OnUserEarnedReward, OnAdClosed, OnAdOpening;
    public event Action<string>? OnAdFailedToLoad;
    // The interstitial's events.
    public event Action? OnInterstitialLoaded, OnInterstitialOpening, OnInterstitialClosed;
    public event Action<string>? OnInterstitialFailedToLoad;

    public DirectAdNetwork()
    {
        _rewarded = new AdSlot(thread, () => networkAvailable());
        _interstitial = new AdSlot(thread, () => networkAvailable());
    }

    public bool IsRewardedLoaded => _rewarded.IsLoaded;
    public bool IsInterstitialLoaded => _interstitial.IsLoaded;

    public void LoadRewarded(string adUnitId) => _rewarded.Load(() => OnAdLoaded?.Invoke(), m => OnAdFailedToLoad?.Invoke(m));

    public void ShowRewarded() =>
        _rewarded.Show(screen, true, () => OnAdOpening?.Invoke(), () => OnUserEarnedReward?.Invoke(), () => OnAdClosed?.Invoke());

    public void LoadInterstitial(string adUnitId) =>
        _interstitial.Load(() => OnInterstitialLoaded?.Invoke(), m => OnInterstitialFailedToLoad?.Invoke(m));

    public void ShowInterstitial() =>
        _interstitial.Show(screen, false, () => OnInterstitialOpening?.Invoke(), () => { }, () => OnInterstitialClosed?.Invoke());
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
    private readonly AdSlot _video, _interstitial;

    public Action? OnInterstitialReady, OnInterstitialFail, OnInterstitialShow, OnInterstitialDismiss;
    public Action? OnVideoReady, OnVideoFail, OnVideoShow, OnVideoDismiss, OnVideoComplete;

    public bool Started { get; private set; }
    /// <summary>The attribution service's id for this install, once it has told it.</summary>
    public string? AttributionUserId { get; set; }

    public MediationAdNetwork()
    {
        _video = new AdSlot(thread, () => networkAvailable());
        _interstitial = new AdSlot(thread, () => networkAvailable());
    }

    public bool IsVideoReady => _video.IsLoaded;
    public bool IsInterstitialReady => _interstitial.IsLoaded;

    /// <summary>Starts the network with its ids; an id that is missing fails the start.</summary>
    public void Start(string? appId, string? interstitialId, string? rewardedId)
    {
        if (string.IsNullOrEmpty(appId) || string.IsNullOrEmpty(interstitialId) || string.IsNullOrEmpty(rewardedId))
            throw new InvalidOperationException("the mediation network needs its application, interstitial and rewarded ids");
        Started = true;
    }

    public void LoadVideo() => _video.Load(() => OnVideoReady?.Invoke(), _ => OnVideoFail?.Invoke());

    public void ShowVideo() =>
        _video.Show(screen, true, () => OnVideoShow?.Invoke(), () => OnVideoComplete?.Invoke(), () => OnVideoDismiss?.Invoke());

    public void LoadInterstitial() => _interstitial.Load(() => OnInterstitialReady?.Invoke(), _ => OnInterstitialFail?.Invoke());

    public void ShowInterstitial() =>
        _interstitial.Show(screen, false, () => OnInterstitialShow?.Invoke(), () => { }, () => OnInterstitialDismiss?.Invoke());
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
