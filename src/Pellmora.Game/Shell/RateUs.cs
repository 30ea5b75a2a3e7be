using System.Collections;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The rate prompt. The first start stores "RateUsTime"; from a later start on, once
/// <see cref="showRateUsInHours"/> have passed since then (or since the last Later), the prompt
/// slides in 3 s after each start and each return from a level to the map, until Yes or No is
/// pressed once ("IsYesOrNoClicked"). Yes opens the store page; Later starts the hours again.
/// </summary>
public class RateUs : Behaviour
{
    public static RateUs instance = null!;

    public const string RateUsTimePref = "RateUsTime", AnsweredPref = "IsYesOrNoClicked";

    /// <summary>How long the prompt waits after a due check.</summary>
    public const float ShowDelay = 3f;

    public GameObject? rateUsPanel;
    /// <summary>The prompt's labels (front, shadow) and their text keys, written when it shows.</summary>
    public List<(Label Label, Label Shadow, string Key)> words = new();
    public int showRateUsInHours = 24;
    /// <summary>True in the run that created "RateUsTime": the prompt never shows in it.</summary>
    public bool isFirstTime;
    /// <summary>The time the hours count from.</summary>
    public DateTimeOffset rateUsTime;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        var pm = PlayfabManager.instance;
        if (pm) pm.RunAfterBootstrap(ReadStoredTime);
        else ReadStoredTime();
    }

    private void ReadStoredTime()
    {
        if (Prefs.HasKey(RateUsTimePref))
        {
            if (DateTimeText.TryRead(Prefs.GetString(RateUsTimePref), out rateUsTime))
            {
                CompareTimes();
                return;
            }
            // An unreadable time would keep the prompt away for good: the hours start again from now.
            Log.Warning($"The stored \"{RateUsTimePref}\" does not read as a time; the hours count from now");
            StoreNow();
            return;
        }
        StoreNow();
        isFirstTime = true;
    }

    private void StoreNow()
    {
        rateUsTime = DateTimeText.Now;
        Prefs.SetString(RateUsTimePref, DateTimeText.Write(rateUsTime));
    }

    /// <summary>Shows the prompt 3 s from now when it is due (on the map, not in the first run, not answered yet).</summary>
    public void CompareTimes()
    {
        if (MapManager.instance && MapManager.instance.isInGame) return;
        if (isFirstTime || Prefs.HasKey(AnsweredPref) || !rateUsPanel) return;
        if ((DateTimeText.Now - rateUsTime).TotalHours < showRateUsInHours) return;
        StartCoroutine(ShowLater());
    }

    private IEnumerator ShowLater()
    {
        yield return new WaitForSeconds(ShowDelay);
        // A level entered during the wait keeps the prompt for the next return to the map.
        if (MapManager.instance && MapManager.instance.isInGame) yield break;
        foreach (var (label, shadow, key) in words) ButtonManager.SetWithShadow(label, shadow, ButtonManager.Localized(key));
        ButtonManager.instance.SlidePanelWithoutDelay(rateUsPanel);
        GameManager.Trace?.RateShown();
    }

    public void ClickYES()
    {
        Prefs.SetInt(AnsweredPref, 1);
        Close("yes");
        WebPage.Open(GameSettings.Current.STORE_PAGE_URL, "the store page");
    }

    public void ClickNO()
    {
        Prefs.SetInt(AnsweredPref, 1);
        Close("no");
    }

    public void ClickLater()
    {
        StoreNow();
        Close("later");
    }

    private void Close(string answer)
    {
        ButtonManager.instance.SlideOutPanelWithoutAfterSlide(rateUsPanel);
        GameManager.Trace?.RateAnswer(answer);
    }
}
