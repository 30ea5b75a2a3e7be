using System.Globalization;
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The daily bonus: the map's gift icon, the panel of eight face-down cards, the pick of one card
/// and what it grants. The card's object name ("0" to "7") decides the prize, not its place: the
/// panel shuffles the places at every opening. A pick grants at once and asks the backend for the
/// prize time at once too, so a pick is recorded even when the panel is never closed.
/// </summary>
public partial class ButtonManager
{
    /// <summary>The button and the image of the map's daily bonus icon (<see cref="dailyBonusButton"/>).</summary>
    public Button? dailyBonusButtonButton;
    public Image? dailyBonusButtonImage;
    /// <summary>The eight cards, named "0" to "7", each with an image and a child 0 showing its amount.</summary>
    public List<Transform> dailyBonusCardList = new();
    /// <summary>The eight amount texts, in the order of <see cref="dailyBonusCardList"/>.</summary>
    public List<Label> dailyBonusCardListText = new();
    public Sprite? hiddenDailyCardSprite, openedDailyCardSprite;
    public Button? claimRewardBtn;
    public Image? claimRewardBtnImage;
    public Label? claimRewardBtnText, claimRewardBtnTextBG, claimRewardText;

    public const float DailyIconFade = 0.25f;

    /// <summary>The amounts of cards "0" to "6"; null while no login has brought the record.</summary>
    private static int[]? DailyAmounts()
    {
        var p = PlayfabManager.instance?.daily_bonus;
        if (p is null) return null;
        return new[] { p.Parameter_0, p.Parameter_1, p.Parameter_2, p.Parameter_3, p.Parameter_4, p.Parameter_5, p.Parameter_6 };
    }

    /// <summary>The map shows the daily bonus icon (the prize is due).</summary>
    public void OpenDailyBonusButton()
    {
        if (PlayfabManager.instance?.daily_bonus is null)
        {
            Log.Warning("The daily bonus is due but no DAILY_BONUS_PARAMETERS arrived; its icon stays hidden");
            return;
        }
        // The offer button leaves the icon's place for its own.
        var store = InAppPurchaseManager.instance;
        if (store && store.specialOfferButtonGo && store.specialOfferButtonGo!.ActiveSelf)
            store.specialOfferButtonGo.Transform.DOLocalMove(store.specialOfferButtonGoFirstPosition, 0.25f);
        if (!dailyBonusButton) return;
        dailyBonusButton!.SetActive(true);
        if (dailyBonusButtonButton) dailyBonusButtonButton!.Interactable = true;
        if (dailyBonusButtonImage)
        {
            Tweens.Kill(dailyBonusButtonImage!);
            dailyBonusButtonImage.DOFade(1, DailyIconFade);
        }
    }

    /// <summary>The daily bonus panel: every card face down, the places shuffled, the amounts written.</summary>
    public void OpenDailyBonusPanel()
    {
        if (DailyAmounts() is null)
        {
            Log.Warning("The daily bonus panel cannot open: no DAILY_BONUS_PARAMETERS arrived");
            return;
        }
        ClearDailyBonusPanel();
        if (!IsShown(dailyBonusPanel)) SlidePanelWithoutDelay(dailyBonusPanel);
        // Each card gets a uniform number; the order of those numbers is the order of the places.
        var keyed = dailyBonusCardList.Where(c => c).Select(c => (card: c, key: GameRandom.Range(0f, 1f))).ToList();
        var order = keyed.OrderBy(k => k.key).Select(k => k.card).ToList();
        for (int i = 0; i < order.Count; i++) order[i].SetSiblingIndex(i);
        AssignDailyBonusCountTexts();
    }

    /// <summary>No card picked; every card face down with its amount hidden; the claim button waits for a pick.</summary>
    public void ClearDailyBonusPanel()
    {
        isDailyBonusCardClicked = false;
        foreach (var card in dailyBonusCardList)
        {
            if (!card) continue;
            card.DOKill();
            card.LocalEulerAngles = Vector3.Zero;
            var image = card.GetComponent<Image>();
            if (image) image!.Sprite = hiddenDailyCardSprite;
            if (card.ChildCount > 0) card.GetChild(0).GameObject.SetActive(false);
        }
        if (claimRewardBtn) claimRewardBtn!.GameObject.SetActive(false);
        if (claimRewardText)
        {
            Tweens.Kill(claimRewardText!);
            claimRewardText.Color = claimRewardText.Color with { A = 1 };
        }
    }

    /// <summary>"x" and the amount for cards "0" to "6"; card "7" reads the free-lives caption.</summary>
    public void AssignDailyBonusCountTexts()
    {
        var amounts = DailyAmounts();
        if (amounts is null) return;
        for (int k = 0; k < dailyBonusCardListText.Count && k < 8; k++)
        {
            var label = dailyBonusCardListText[k];
            if (!label) continue;
            label.Text = k < 7 ? "x" + amounts[k].ToString(CultureInfo.InvariantCulture) : Localized("textList_8");
        }
    }

    /// <summary>A card button: the selected card turns over and grants its prize; one pick per opening.</summary>
    public void SelectDailyRandomBonusCard()
    {
        if (isDailyBonusCardClicked) return;
        var selected = EventSystem.CurrentSelectedGameObject;
        if (!selected) return;
        var amounts = DailyAmounts();
        if (amounts is null)
        {
            Log.Warning("A daily bonus card was picked without DAILY_BONUS_PARAMETERS; nothing is granted");
            return;
        }
        var audio = AudioPlayer.instance;
        if (audio) audio.PlayAttachedSound(audio.dailyBonusCardOpeningSound);
        CardFlipDaily(selected!.Transform);
        isDailyBonusCardClicked = true;

        var pm = PlayfabManager.instance;
        var data = pm?.playerData;
        string name = selected.Name;
        switch (name)
        {
            case "0" or "1" or "2":
            {
                int i = name[0] - '0';
                data?.UpdatePlayerBoost(i, true, amounts[i], true);
                GameManager.Trace?.DailyPick(name, "booster", i, amounts[i]);
                break;
            }
            case "3" or "4" or "5" or "6":
            {
                int i = name[0] - '3';
                data?.UpdatePlayerPowerUp(i, true, amounts[3 + i], true);
                GameManager.Trace?.DailyPick(name, "powerup", i, amounts[3 + i]);
                break;
            }
            case "7":
                pm?.SendNotificationIfChestHasLife();
                GameManager.Trace?.DailyPick(name, "lives", 0, 0);
                break;
            default:
                Log.Warning($"Daily bonus card '{name}' has no prize");
                break;
        }
        // The prize time is recorded now: a pick that is never closed (the game quit) is not granted again.
        pm?.cloudScript?.LoadServerTimeFromCloud((int)PlayfabCloudScript.ServerTimeRequest.DailyPrize);
    }

    /// <summary>The picked card turns: edge-on, its face put in, then back flat; the claim button hides meanwhile.</summary>
    public void CardFlipDaily(Transform card)
    {
        var r = card.LocalEulerAngles;
        card.LocalEulerAngles = new Vector3(0, 90, 0);
        if (claimRewardBtnImage) claimRewardBtnImage.DOFade(0, 0.2f);
        if (claimRewardBtnText) claimRewardBtnText.DOFade(0, 0.2f);
        if (claimRewardBtnTextBG) claimRewardBtnTextBG.DOFade(0, 0.2f);
        var image = card.GetComponent<Image>();
        if (image) image!.Sprite = openedDailyCardSprite;
        if (claimRewardText) claimRewardText.DOFade(0, 0.15f);
        card.DOLocalRotate(new Vector3(r.X, 0, r.Z), 0.1f).SetEase(Ease.InSine).OnComplete(() => OnCompleteCardFlipDaily(card));
    }

    /// <summary>The flip has ended: the amount and the claim button come in.</summary>
    public void OnCompleteCardFlipDaily(Transform card)
    {
        if (!card) return;
        if (card.ChildCount > 0) card.GetChild(0).GameObject.SetActive(true);
        if (!claimRewardBtn) return;
        claimRewardBtn!.GameObject.SetActive(true);
        if (claimRewardBtnImage) claimRewardBtnImage.DOFade(1, 0.2f);
        if (claimRewardBtnText) claimRewardBtnText.DOFade(1, 0.2f);
        if (claimRewardBtnTextBG) claimRewardBtnTextBG.DOFade(1, 0.2f);
    }

    /// <summary>The claim button: the panel closes (with its reminder) and the icon leaves the map.</summary>
    public void ClaimDailyBonus()
    {
        PlayfabManager.instance?.GetDailyBonus();
        CloseDailyBonusButton();
    }

    /// <summary>After a pick the map's icon fades out; without one it stays for a later pick.</summary>
    public void CloseDailyBonusButton()
    {
        if (!isDailyBonusCardClicked || !dailyBonusButton) return;
        bool offerCounting = PlayfabManager.instance?.isDiscountTimerActive ?? false;
        if (dailyBonusButtonButton) dailyBonusButtonButton!.Interactable = false;
        if (!dailyBonusButtonImage)
        {
            dailyBonusButton!.SetActive(false);
            return;
        }
        Tweens.Kill(dailyBonusButtonImage!);
        dailyBonusButtonImage.DOFade(0, DailyIconFade).OnComplete(() =>
        {
            if (offerCounting) CloseDailyBonusGameobjectIfDiscountTimerActive();
            else if (dailyBonusButton) dailyBonusButton!.SetActive(false);
        });
    }

    /// <summary>The special offer's countdown ran at the close: the offer button moves into the icon's place, and the icon hides.</summary>
    public void CloseDailyBonusGameobjectIfDiscountTimerActive()
    {
        var store = InAppPurchaseManager.instance;
        if (store && store.specialOfferButtonGo && dailyBonusButton)
            store.specialOfferButtonGo!.Transform.DOLocalMove(dailyBonusButton!.Transform.LocalPosition, 0.3f);
        if (dailyBonusButton) dailyBonusButton!.SetActive(false);
    }
}
