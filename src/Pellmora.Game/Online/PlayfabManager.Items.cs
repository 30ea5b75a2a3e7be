using System.Globalization;
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The item buttons, redrawn in full from the player's stock, the booster choice, the level
/// selection and the running tutorial whenever one of them changes: three booster buttons on the
/// level panel and three alike on the level-failed panel, four power-up buttons in the level's bar.
/// A button shows one of its looks: locked (a tap says it comes later), plus (none in stock: a tap
/// opens the purchase panel), counted, selected for the next level (boosters) or unlimited (the
/// power-up a tutorial teaches).
/// </summary>
public partial class PlayfabManager
{
    /// <summary>Passed levels (y) at which each power-up unlocks, PowerUpIndex order.</summary>
    public List<Vector2> powerUpsOpeningLevel = new() { new(0, 4), new(1, 8), new(2, 12), new(3, 16) };

    public const string LockedLook = "locked", PlusLook = "plus", SelectedLook = "selected";

    private readonly string[] _boostLooks = { LockedLook, LockedLook, LockedLook };
    private readonly string[] _powerUpLooks = { LockedLook, LockedLook, LockedLook, LockedLook };

    /// <summary>What each booster button shows now: "locked", "plus", "selected" or the count.</summary>
    public IReadOnlyList<string> BoostLooks => _boostLooks;
    /// <summary>What each power-up button shows now: "locked", "plus", "∞" or the count.</summary>
    public IReadOnlyList<string> PowerUpLooks => _powerUpLooks;

    private static int Passed => MapManager.instance ? MapManager.instance.totalPassedLevels : 0;

    private static bool IsBeginnerLevelSelected()
    {
        var map = MapManager.instance;
        return map && map.selectedLevelIndex is >= 1 and <= 3;
    }

    /// <summary>Rebuilds the unlock flags: every item unlocked, then those with an unlock level the passed levels have not reached locked.</summary>
    private static List<bool> Unlocks(List<bool> flags, int items, List<Vector2> openingLevels)
    {
        flags.Clear();
        for (int i = 0; i < items; i++) flags.Add(i >= openingLevels.Count || Passed >= (int)openingLevels[i].Y);
        return flags;
    }

    private float BoostStock(int i) => i < playerData.playerBoosts.Count ? playerData.playerBoosts[i].count : 0;
    private float PowerUpStock(int i) => i < playerData.playerPowerUps.Count ? playerData.playerPowerUps[i].count : 0;

    private static string Count(float count) => ((int)count).ToString(CultureInfo.InvariantCulture);

    /// <summary>The count's font size: a three-digit count is drawn smaller to fit its badge.</summary>
    public static int CountFontSize(float count) => count > 99 ? 35 : 60;

    // ---- boosters ----

    /// <summary>Redraws the six booster buttons.</summary>
    public void UpdateBoostsView()
    {
        var bm = ButtonManager.instance;
        if (!bm || playerData is null) return;
        playerData.playerBoosts ??= new();
        var opened = Unlocks(playerData.isPlayerBoostOpened, 3, boostOpeningLevel);

        for (int i = 0; i < 3; i++) EnableBoost(i);
        // A missing choice means none is chosen.
        var chosen = playerData.selectedBoostIndexesForLevel ?? new List<int>();
        for (int i = 0; i < 3; i++)
        {
            if (!opened[i])
            {
                DisableBoost(i);
                continue;
            }
            float stock = BoostStock(i);
            if (stock != 0 && chosen.Contains(i)) ShowBoostSelected(i);
            else if (stock != 0) ShowBoostCounted(i);
            else ShowBoostPlus(i);
        }
        if (IsBeginnerLevelSelected())
            for (int i = 0; i < 3; i++) DisableBoost(i);
        TraceItemButtons();
    }

    /// <summary>Locks the six booster buttons when <paramref name="lvlNum"/> is a tutorial level.</summary>
    public void DisableBoostIfSelectedLevelIsTutorial(int lvlNum)
    {
        var map = MapManager.instance;
        if (!map) return;
        int entry = lvlNum - MapManager.LevelsPerMap * map.activeMapIndex - 1;
        if (map.activeMapIndex < 0 || map.activeMapIndex >= map.map.Count) return;
        var entries = map.map[map.activeMapIndex];
        if (entry < 0 || entry >= entries.Length
            || !int.TryParse(entries[entry], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)) return;
        var tutorial = TutorialManager.instance;
        if (!tutorial || !tutorial.allTutorialActivationLevels.Contains(lvlNum)) return;
        for (int i = 0; i < 3; i++) DisableBoost(i);
        TraceItemButtons();
    }

    private IEnumerable<(Button? button, Image? badge)> BoostPair(int i)
    {
        var bm = ButtonManager.instance;
        yield return (At(bm.boostsButtons, i), At(bm.boosts, i));
        yield return (At(bm.failedPanelBoostsButtons, i), At(bm.failedPanelBoosts, i));
    }

    private static T? At<T>(List<T?> list, int i) where T : class => i >= 0 && i < list.Count ? list[i] : null;

    private static Label? CountLabel(Image? badge) =>
        badge && badge!.Transform.ChildCount > 0 ? badge.Transform.GetChild(0).GetComponent<Label>() : null;

    private static Image? Picture(Button? button) =>
        button && button!.Transform.ChildCount > 0 ? button.Transform.GetChild(0).GetComponent<Image>() : null;

    /// <summary>Booster <paramref name="i"/> counted and ready on both panels: its picture, the default badge with the count.</summary>
    public void EnableBoost(int i)
    {
        var bm = ButtonManager.instance;
        float stock = BoostStock(i);
        foreach (var (button, badge) in BoostPair(i))
        {
            if (Picture(button) is { } picture && i < bm.levelPanelBoostSprites.Count)
            {
                picture.Sprite = bm.levelPanelBoostSprites[i];
                picture.SetNativeSize();
            }
            if (badge) badge!.Sprite = bm.defaultBoostSprite;
            if (CountLabel(badge) is { } label)
            {
                label.Text = Count(stock);
                label.FontSize = CountFontSize(stock);
            }
            if (button) button!.Interactable = true;
        }
    }

    /// <summary>Booster <paramref name="i"/> locked on both panels: a tap says it comes later.</summary>
    public void DisableBoost(int i)
    {
        var bm = ButtonManager.instance;
        foreach (var (button, badge) in BoostPair(i))
        {
            if (button)
            {
                if (button!.GetComponent<Image>() is { } back && i < bm.lockedBoostSprites.Count) back.Sprite = bm.lockedBoostSprites[i];
                if (Picture(button) is { } picture) picture.GameObject.SetActive(false);
                Bind(button, OnClickDisabledBoostButton);
            }
            if (badge) badge!.GameObject.SetActive(false);
        }
        _boostLooks[i] = LockedLook;
    }

    /// <summary>An unlocked booster: badge and picture shown on the normal background, before its look is chosen.</summary>
    private void ShowBoostUnlocked(int i)
    {
        var bm = ButtonManager.instance;
        foreach (var (button, badge) in BoostPair(i))
        {
            if (Picture(button) is { } picture && i < bm.levelPanelBoostSprites.Count)
            {
                picture.Sprite = bm.levelPanelBoostSprites[i];
                picture.SetNativeSize();
                picture.GameObject.SetActive(true);
            }
            if (badge) badge!.GameObject.SetActive(true);
            if (button && button!.GetComponent<Image>() is { } back) back.Sprite = bm.normalButtonBackground;
        }
    }

    private void ShowBoostSelected(int i)
    {
        ShowBoostUnlocked(i);
        ShowBoostChosen(i);
    }

    /// <summary>Booster <paramref name="i"/>'s buttons on both panels take the chosen look; a click takes the choice back.</summary>
    private void ShowBoostChosen(int i)
    {
        var bm = ButtonManager.instance;
        foreach (var (button, badge) in BoostPair(i))
        {
            if (badge) badge!.Sprite = bm.selectedBoostSprite;
            if (CountLabel(badge) is { } label) label.Text = "";
            if (button)
            {
                if (button!.GetComponent<Image>() is { } back) back.Sprite = bm.activeButtonBackground;
                var b = button;
                Bind(button, () => DeSelectBoostForLevel(b));
            }
        }
        _boostLooks[i] = SelectedLook;
    }

    private void ShowBoostCounted(int i)
    {
        ShowBoostUnlocked(i);
        var bm = ButtonManager.instance;
        float stock = BoostStock(i);
        foreach (var (button, badge) in BoostPair(i))
        {
            if (badge) badge!.Sprite = bm.defaultBoostSprite;
            if (CountLabel(badge) is { } label)
            {
                label.Text = Count(stock);
                label.FontSize = CountFontSize(stock);
            }
            if (button)
            {
                var b = button!;
                Bind(button, () => SelectBoostForLevel(b));
            }
        }
        _boostLooks[i] = Count(stock);
    }

    private void ShowBoostPlus(int i)
    {
        ShowBoostUnlocked(i);
        var bm = ButtonManager.instance;
        foreach (var (button, badge) in BoostPair(i))
        {
            if (badge) badge!.Sprite = bm.plusSprite;
            if (CountLabel(badge) is { } label) label.Text = "";
            if (button)
            {
                var b = button!;
                Bind(button, () => InitializeBoostPurchasePanel(b));
            }
        }
        _boostLooks[i] = PlusLook;
    }

    /// <summary>Every click assignment replaces the button's listeners: a button has exactly one click.</summary>
    private static void Bind(Button? button, Action click)
    {
        if (!button) return;
        button!.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(click);
    }

    // ---- power-ups ----

    /// <summary>Redraws the four power-up buttons.</summary>
    public void UpdatePowerUpsView()
    {
        var bm = ButtonManager.instance;
        if (!bm || playerData is null) return;
        var opened = Unlocks(playerData.isPlayerPowerUpOpened, 4, powerUpsOpeningLevel);
        bool Opened(int i) => opened[i];

        for (int i = 0; i < 4; i++) EnablePowerUp(i, false);
        for (int i = 0; i < 4; i++)
        {
            if (!Opened(i)) DisablePowerUp(i);
            else StockLook(i);
        }

        var t = TutorialManager.instance;
        if (t && t.anyActiveTutorials && t.CurrentTutorial is { } pack)
        {
            if (pack.isDynamiteTutorial)
            {
                EnablePowerUp(PowerUps.Dynamite, true);
                foreach (var k in new[] { PowerUps.Fire, PowerUps.Dart, PowerUps.Wind }) StockLook(k);
            }
            else if (pack.isDartTutorial)
            {
                EnablePowerUp(PowerUps.Dart, true);
                StockLook(PowerUps.Wind);
            }
            else if (pack.isFireTutorial)
            {
                EnablePowerUp(PowerUps.Fire, true);
                StockLook(PowerUps.Dart);
                StockLook(PowerUps.Wind);
                if (Opened(PowerUps.Dynamite)) StockLook(PowerUps.Dynamite);
            }
            else if (pack.isWindTutorial)
            {
                EnablePowerUp(PowerUps.Wind, true);
                foreach (var k in new[] { PowerUps.Dynamite, PowerUps.Dart, PowerUps.Fire })
                    if (Opened(k)) StockLook(k);
            }
        }
        if (IsBeginnerLevelSelected())
            for (int i = 0; i < 4; i++) DisablePowerUp(i);
        TraceItemButtons();
    }

    /// <summary>An unlocked power-up's picture with its counted or plus look.</summary>
    private void StockLook(int i)
    {
        var bm = ButtonManager.instance;
        var button = At(bm.powerUpButtons, i);
        if (!button) return;
        if (button!.GetComponent<Image>() is { } picture && i < bm.powerUpSpritesInGame.Count) picture.Sprite = bm.powerUpSpritesInGame[i];
        if (button.Transform.ChildCount > 0) button.Transform.GetChild(0).GameObject.SetActive(true);
        EnablePowerUp(i, false);
    }

    /// <summary>One power-up button's look and click: unlimited, plus (none in stock) or its count.</summary>
    public void EnablePowerUp(int i, bool isUnlimited)
    {
        var bm = ButtonManager.instance;
        var button = At(bm.powerUpButtons, i);
        var badge = At(bm.powerUps, i);
        if (!button || !badge) return;
        button!.Interactable = true;
        badge!.Sprite = bm.defaultPowerUpSprite;
        if (button.GetComponent<Image>() is { } picture && i < bm.powerUpSpritesInGame.Count) picture.Sprite = bm.powerUpSpritesInGame[i];
        if (button.Transform.ChildCount > 0) button.Transform.GetChild(0).GameObject.SetActive(true);

        float count = PowerUpStock(i);
        var tr = button.Transform;
        // A stock that use does not consume (-1) reads as unlimited too.
        if (isUnlimited || count == -1)
        {
            SetBadge(badge, PowerUps.Unlimited);
            Bind(button, () => PowerUps.instance.OnClickPowerUp(tr));
            _powerUpLooks[i] = PowerUps.Unlimited;
        }
        else if (count == 0)
        {
            badge.Sprite = bm.plusSprite;
            SetBadge(badge, "");
            var b = button;
            Bind(button, () => InitializePowerupPurchasePanel(b));
            _powerUpLooks[i] = PlusLook;
        }
        else
        {
            SetBadge(badge, Count(count));
            Bind(button, () => PowerUps.instance.OnClickPowerUp(tr));
            _powerUpLooks[i] = Count(count);
        }
    }

    /// <summary>Power-up <paramref name="i"/> locked: its locked picture, no badge, a tap says it comes later.</summary>
    public void DisablePowerUp(int i)
    {
        var bm = ButtonManager.instance;
        var button = At(bm.powerUpButtons, i);
        if (!button) return;
        if (button!.GetComponent<Image>() is { } picture && i < bm.lockedPowerUpSprites.Count) picture.Sprite = bm.lockedPowerUpSprites[i];
        if (button.Transform.ChildCount > 0) button.Transform.GetChild(0).GameObject.SetActive(false);
        if (At(bm.powerUps, i) is { } badge) SetBadge(badge, "");
        Bind(button, OnClickDisabledPowerUpButton);
        _powerUpLooks[i] = LockedLook;
    }

    private static void SetBadge(Image badge, string text)
    {
        var t = badge.Transform;
        var front = t.ChildCount > 0 ? t.GetChild(0).GetComponent<Label>() : null;
        var shadow = t.ChildCount > 1 ? t.GetChild(1).GetComponent<Label>() : null;
        ButtonManager.SetWithShadow(front, shadow, text);
    }

    public const string BoosterLaterKey = "This booster will be available later.";
    public const string PowerUpLaterKey = "This power-up will be available later.";

    public void OnClickDisabledBoostButton() => ShowLaterNote(BoosterLaterKey);

    public void OnClickDisabledPowerUpButton() => ShowLaterNote(PowerUpLaterKey);

    private static void ShowLaterNote(string key)
    {
        var t = TutorialManager.instance;
        var bm = ButtonManager.instance;
        if (!t || !bm) return;
        ButtonManager.SetWithShadow(t.tutorialText, t.tutorialTextBG, ButtonManager.Localized(key));
        if (t.tutorialPanelOkButton) Bind(t.tutorialPanelOkButton, t.ClosePopup);
        bm.SlidePanelWithoutDelay(t.tutorialPanel);
    }

    private void TraceItemButtons() => GameManager.Trace?.ItemButtons(_boostLooks, _powerUpLooks);
}
