using System.Globalization;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The undo button: it takes back the newest move of the journal for coins. The price is the base
/// price plus one rate for every undo already paid in this level; the first undo a device ever
/// makes is free (the preference "FirstTimeWrongMove" marks it as made).
/// </summary>
public partial class ButtonManager
{
    public const string FirstUndoKey = "FirstTimeWrongMove";
    /// <summary>No second undo for this long after one.</summary>
    public const float UndoCooldownSeconds = 0.5f;

    /// <summary>The price text's colours on the usable and on the disabled button.</summary>
    public static readonly Color UndoTextActiveColor = new(255 / 255f, 230 / 255f, 47 / 255f, 1);
    public static readonly Color UndoTextDisabledColor = new(163 / 255f, 167 / 255f, 168 / 255f, 1);

    /// <summary>The price of the next undo of this level.</summary>
    public int UndoPrice()
    {
        var s = PlayfabManager.instance?.currentServerSettings;
        return s is null ? 0 : s.REQUIRED_COIN_FOR_UNDO + undoUsageCounter * s.UNDO_INCREASE_RATE;
    }

    /// <summary>The price text at level start: the price, or "Free" while the device has not made its first undo.</summary>
    public void ShowUndoPriceAtLevelStart()
    {
        if (requiredCoinForUndoText) requiredCoinForUndoText!.Text = Prefs.HasKey(FirstUndoKey) ? UndoPrice().ToString(CultureInfo.InvariantCulture) : "Free";
    }

    public void EnableUndoBtn()
    {
        if (undoBtn) undoBtn!.Interactable = true;
        if (requiredCoinForUndoCoinImg) requiredCoinForUndoCoinImg!.Sprite = undoCoinActive;
        if (requiredCoinForUndoText) requiredCoinForUndoText!.Color = UndoTextActiveColor;
    }

    public void DisableUndoBtn()
    {
        if (undoBtn) undoBtn!.Interactable = false;
        if (requiredCoinForUndoCoinImg) requiredCoinForUndoCoinImg!.Sprite = undoCoinDisabled;
        if (requiredCoinForUndoText) requiredCoinForUndoText!.Color = UndoTextDisabledColor;
    }

    /// <summary>The undo button: pays and takes back the newest move.</summary>
    public void UndoButton()
    {
        var gm = GameManager.instance;
        if (!gm || !gm.generalClick || !gm.semiClick || timerforUndo > 0) return;
        var data = PlayfabManager.instance?.playerData;
        bool firstMade = Prefs.HasKey(FirstUndoKey);
        int price = UndoPrice();
        if (firstMade && data is not null && data.playerVirtualCurrency < price)
        {
            InAppPurchaseManager.instance?.CheckForOpenedPacks();
            return;
        }
        if (gm.generalUndoList.Count == 0) return;
        timerforUndo = UndoCooldownSeconds;
        int paid = 0;
        if (firstMade)
        {
            data?.SaveCoinState(-price, false, false, true);
            paid = price;
            undoUsageCounter++;
        }
        else Prefs.SetInt(FirstUndoKey, 1);
        if (requiredCoinForUndoText) requiredCoinForUndoText!.Text = UndoPrice().ToString(CultureInfo.InvariantCulture);
        gm.ReplayLastUndoStep(paid, data?.playerVirtualCurrency ?? 0);
        if (gm.generalUndoList.Count == 0) DisableUndoBtn();
    }
}
