using System.Globalization;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The window's ad: "Advertisement" over everything with a countdown. A rewarded video may be
/// closed at any time but pays only when its countdown ran out; an interstitial shows its close
/// button only after its countdown. The countdown runs on the unscaled game clock.
/// </summary>
public class AdPanel : Behaviour, IAdScreen
{
    public static AdPanel? instance;

    public Label? countdownText, kindText;
    public GameObject? adClose;

    public float rewardedSeconds = 5f, interstitialSeconds = 3f;

    private bool _rewarded, _completed, _showing;
    private float _remaining;
    private Action? _completedReport;
    private Action<bool>? _closedReport;

    public bool IsShowing => _showing;
    public bool IsRewarded => _rewarded;
    public bool CountdownDone => _completed;
    public float Remaining => _remaining;

    /// <summary>Whether the close button may be used now.</summary>
    public bool CanClose => _showing && (_rewarded || _completed);

    protected override void Awake()
    {
        instance = this;
        GameObject.SetActive(false);
    }

    // An ad network may ask from its own thread; the panel itself only ever changes on the main thread.
    public void Show(bool rewarded, Action opened, Action completed, Action<bool> closed) =>
        MainThread.Post(() => { if (this) ShowNow(rewarded, opened, completed, closed); });

    private void ShowNow(bool rewarded, Action opened, Action completed, Action<bool> closed)
    {
        if (_showing) { closed(false); return; }
        _showing = true;
        _rewarded = rewarded;
        _completed = false;
        _remaining = rewarded ? rewardedSeconds : interstitialSeconds;
        _completedReport = completed;
        _closedReport = closed;
        GameObject.SetActive(true);
        GameObject.Transform.SetAsLastSibling();
        if (kindText) kindText!.Text = ButtonManager.Localized(rewarded ? "AdRewardedNote" : "AdInterstitialNote");
        if (adClose) adClose!.SetActive(rewarded);
        WriteCountdown();
        GameManager.Trace?.Panel("adPanel", true);
        opened();
    }

    protected override void Update()
    {
        if (!_showing || _completed) return;
        _remaining -= Clock.UnscaledDeltaTime;
        if (_remaining <= 0)
        {
            _remaining = 0;
            _completed = true;
            if (adClose) adClose!.SetActive(true);
            _completedReport?.Invoke();
        }
        WriteCountdown();
    }

    private void WriteCountdown()
    {
        if (!countdownText) return;
        countdownText!.Text = _completed ? "✓" : ((int)MathF.Ceiling(_remaining)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The close button (also the back key and the autoplayer): refused while an interstitial counts down.</summary>
    public void Close()
    {
        if (!CanClose) return;
        _showing = false;
        GameObject.SetActive(false);
        GameManager.Trace?.Panel("adPanel", false);
        var report = _closedReport;
        _closedReport = null;
        _completedReport = null;
        report?.Invoke(_completed);
    }
}
