using System.Globalization;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The special offer and the welcome pack after sign-in: the records are read, switched on or off,
/// and the special offer's countdown runs on the map button from the login time to the end time.
/// The tick is a repeating timer by method name; focus lost stops it, focus regained online starts
/// it again from the device clock.
/// </summary>
public partial class PlayfabManager
{
    /// <summary>The special offer's record; a new one is off with no offers.</summary>
    public JsonSpecialOffer special_offer = new();
    /// <summary>The welcome pack's record, or null while the title data had none readable.</summary>
    public JsonWelcomePack? welcomepack_offer;
    /// <summary>Seconds left of the special offer.</summary>
    public double totalRemainingSecondsOffer;
    /// <summary>Whether the sign-in brought a readable "SPECIAL_OFFER" record.</summary>
    public bool hasSpecialOfferRecord;
    /// <summary>Whether the welcome pack is offered in this run: switched on at sign-in, off after a failed price lookup.</summary>
    public bool isWelcomePackOffered;

    private const string TickName = nameof(DecreaseTimeAndWriteOnText);

    private static InAppPurchaseManager? Store => InAppPurchaseManager.instance ? InAppPurchaseManager.instance : null;

    private bool IsTester =>
        playerData.playerPlayfabID.Length > 0 && PlayfabPlayerData.allowedPlayfabIDs.Contains(playerData.playerPlayfabID);

    /// <summary>Login completion: "WELCOME_PACK" is read; an active pack (or a tester's) fills and prices its panel, which opens after 1 s.</summary>
    public void ReadWelcomePack(string record)
    {
        var pack = TitleData.Read<JsonWelcomePack>(record, "WELCOME_PACK");
        if (pack is null)
        {
            // An unreadable record is no pack: the login goes on.
            Log.Warning("WELCOME_PACK cannot be read; the welcome pack is off");
            welcomepack_offer = null;
            isWelcomePackOffered = false;
            GameManager.Trace?.Offer("welcome", false);
            return;
        }
        welcomepack_offer = pack;
        isWelcomePackOffered = pack.isOfferActive || (pack.isDebugMode && IsTester);
        if (isWelcomePackOffered)
        {
            GameManager.Trace?.Offer("welcome", true);
            InitWelcomePackPanelVariables();
            Store?.OnWelcomePackPanelOpened();
            var bm = ButtonManager.instance;
            if (bm) bm.StartCoroutine(bm.OpenWelcomeOfferPanel());
        }
        else
        {
            GameManager.Trace?.Offer("welcome", false);
            Log.Warning("Welcome Pack is not active...");
        }
    }

    /// <summary>
    /// Login completion: "SPECIAL_OFFER" (null when the title data has none) is read and its offer
    /// switched on or off; then, record or not, the tick stops and an active offer starts, its panel
    /// opening after 1 s when time is left. A failure throws to the caller, which switches the offer off.
    /// </summary>
    public void ReadSpecialOffer(string? record)
    {
        if (record is not null)
        {
            var offer = TitleData.Read<JsonSpecialOffer>(record, "SPECIAL_OFFER") ?? throw new FormatException("not an offer record");
            offer.OfferPacks ??= new();
            special_offer = offer;
            hasSpecialOfferRecord = true;
            if (!SpecialOffer.IsSwitchedOn(offer)) offer.isOfferActive = false;
            var settings = currentServerSettings;
            if ((settings is not null && settings.APPLE_DEBUG_VERSION == APP_BUNDLE_VERSION) || (offer.isDebugMode && IsTester))
                offer.isOfferActive = true;
        }
        CancelInvoke(TickName);
        isDiscountTimerActive = false;
        GameManager.Trace?.Offer("special", special_offer.isOfferActive);
        if (!special_offer.isOfferActive) return;
        // The panel opens by itself only for an offer with time left: an ended one has nothing to show.
        if (InitializeSpecialOffer())
        {
            var bm = ButtonManager.instance;
            if (bm) bm.StartCoroutine(bm.OpenSpecialOfferPanel());
        }
    }

    /// <summary>The special offer's error path: off for the run, and "error_specialOffer" sent.</summary>
    public void SwitchOffSpecialOffer()
    {
        special_offer.isOfferActive = false;
        StopTimerForDiscount();
        FireBaseManager.setFirebaseCustomEvent("error_specialOffer");
        GameManager.Trace?.Offer("special", false);
        Log.Warning("The special offer is switched off (error_specialOffer)");
    }

    /// <summary>Starts the special offer: with time left, its coins, its button and its prices. True when it started.</summary>
    public bool InitializeSpecialOffer()
    {
        if (!FindRemainingTimeForSpecialOffer()) return false;
        InitDiscountPanelVariables();
        InitDiscountWarning();
        Store?.OnDiscountPanelOpened();
        return true;
    }

    /// <summary>The time left from the backend's login time to the end; with whole seconds left the tick starts.</summary>
    public bool FindRemainingTimeForSpecialOffer()
    {
        if (!SpecialOffer.TryReadEndTime(special_offer.endTime, out var end))
        {
            Log.Warning($"The special offer's end time '{special_offer.endTime}' cannot be read; no countdown");
            return false;
        }
        var login = loginResult is { } r
            ? new DateTimeOffset(DateTime.SpecifyKind(r.InfoResultPayload.AccountInfo.LastLogin, DateTimeKind.Utc))
            : DateTimeText.Now;
        double left = (end - login).TotalSeconds;
        if (Math.Truncate(left) <= 0) return false;
        totalRemainingSecondsOffer = left;
        InvokeRepeating(TickName, 0.1f, 1f);
        return true;
    }

    /// <summary>The chosen offer's coins on the offer panel.</summary>
    public void InitDiscountPanelVariables()
    {
        var store = Store;
        var pack = ChosenOffer;
        if (store is null || pack is null) return;
        ButtonManager.SetWithShadow(store.specialOfferCoinTextFront, store.specialOfferCoinTextBG, pack.coins.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The offer chosen by <c>activeOfferIndex</c>, or null past the list.</summary>
    public OfferPacks? ChosenOffer =>
        special_offer.activeOfferIndex >= 0 && special_offer.activeOfferIndex < special_offer.OfferPacks.Count ? special_offer.OfferPacks[special_offer.activeOfferIndex] : null;

    /// <summary>The offer button shows (in the daily-bonus icon's place while that is hidden), with its package and its picture.</summary>
    public void InitDiscountWarning()
    {
        var store = Store;
        if (store is null || !store.specialOfferButtonGo) return;
        var button = store.specialOfferButtonGo!;
        button.SetActive(true);
        var bm = ButtonManager.instance;
        if (bm && bm.dailyBonusButton && !bm.dailyBonusButton!.ActiveSelf)
            button.Transform.LocalPosition = bm.dailyBonusButton.Transform.LocalPosition;
        for (int i = 0; i < store.selectPackageGameobjects.Count; i++) store.selectPackageGameobjects[i].SetActive(i == special_offer.activeOfferIndex);
        var image = button.GetComponent<Image>();
        int sprite = special_offer.offerSpriteIndex;
        if (image is not null && sprite >= 0 && sprite < store.specialOfferButtonSprites.Count) image.Sprite = store.specialOfferButtonSprites[sprite];
        image?.DOFade(1, 0.3f);
        store.specialOfferButtonTextFront?.DOFade(1, 0.3f);
        store.specialOfferButtonTextBG?.DOFade(1, 0.3f);
    }

    /// <summary>The tick: a second off, the text written; at nothing left the tick stops and the button keeps its last text.</summary>
    public void DecreaseTimeAndWriteOnText()
    {
        totalRemainingSecondsOffer = Math.Max(0, totalRemainingSecondsOffer - 1);
        isDiscountTimerActive = true;
        if (totalRemainingSecondsOffer <= 0)
        {
            isDiscountTimerActive = false;
            CancelInvoke(TickName);
        }
        WriteDiscountTimer();
    }

    /// <summary>The time left on the button and the panel, "26:05:09".</summary>
    public void WriteDiscountTimer()
    {
        var text = SpecialOffer.TimerText(totalRemainingSecondsOffer);
        var store = Store;
        if (store is not null)
            foreach (var label in new[] { store.special_offer_remaining_seconds, store.special_offer_remaining_seconds_2, store.specialOfferButtonTextBG, store.specialOfferButtonTextFront })
                if (label) label!.Text = text;
        GameManager.Trace?.OfferTimer(text, isDiscountTimerActive);
    }

    /// <summary>
    /// Starts the tick again from the device clock (focus regained online, a level left). Only for a
    /// read record whose offer is on and has time left: an ended offer keeps its last text.
    /// </summary>
    public void CalculateDiscountTimer()
    {
        if (isDiscountTimerActive || !hasSpecialOfferRecord || !special_offer.isOfferActive) return;
        if (!SpecialOffer.TryReadEndTime(special_offer.endTime, out var end)) return;
        var serverNow = DateTimeText.Now - TimeSpan.FromHours(Math.Truncate(hourDifferenceFromLocal));
        double left = (end - serverNow).TotalSeconds;
        if (Math.Truncate(left) <= 0) return;
        totalRemainingSecondsOffer = left;
        StartTimerForDiscount();
        WriteDiscountTimer();
    }

    public void StartTimerForDiscount()
    {
        isDiscountTimerActive = true;
        InvokeRepeating(TickName, 0.1f, 1f);
    }

    public void StopTimerForDiscount()
    {
        isDiscountTimerActive = false;
        CancelInvoke(TickName);
    }

    /// <summary>The offer button fades out and goes; the offer panel slides out.</summary>
    public void CloseDiscountWarning()
    {
        var store = Store;
        if (store is null) return;
        var button = store.specialOfferButtonGo;
        var image = button ? button!.GetComponent<Image>() : null;
        if (image is not null) image.DOFade(0, 0.3f).OnComplete(() => { if (button) button!.SetActive(false); });
        else if (button) button!.SetActive(false);
        store.specialOfferButtonTextFront?.DOFade(0, 0.3f);
        store.specialOfferButtonTextBG?.DOFade(0, 0.3f);
        var bm = ButtonManager.instance;
        if (bm && bm.IsShown(store.specialOfferPanel)) bm.SlideOutPanelWithoutAfterSlide(store.specialOfferPanel);
    }

    /// <summary>The welcome panel's coins, multiplier and lives.</summary>
    public void InitWelcomePackPanelVariables()
    {
        var store = Store;
        var pack = welcomepack_offer;
        if (store is null || pack is null) return;
        ButtonManager.SetWithShadow(store.welcomeOfferCoinTextFront, store.welcomeOfferCoinTextBG, pack.Coins.ToString(CultureInfo.InvariantCulture));
        ButtonManager.SetWithShadow(store.welcomePackPowerUpAndBoostMultiplierText, store.welcomePackPowerUpAndBoostMultiplierTextBG,
            "x" + pack.PowerUpAndBoostsMultiplier.ToString(CultureInfo.InvariantCulture));
        ButtonManager.SetWithShadow(store.welcomePackLivesText, store.welcomePackLivesTextBG, pack.Lives ?? "");
    }
}
