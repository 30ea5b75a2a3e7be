using System.Globalization;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>The item buttons, redrawn in full from the player's stock whenever it changes or a level starts.</summary>
public partial class PlayfabManager
{
    /// <summary>
    /// Redraws the four power-up buttons: a count arms the power-up; a stock that use does not
    /// consume (-1), or the power-up of a running power-up tutorial, reads "∞"; none left shows the
    /// plus look, whose tap would open the purchase panel.
    /// </summary>
    public void UpdatePowerUpsView()
    {
        var bm = ButtonManager.instance;
        if (!bm || playerData is null) return;
        int unlimited = TutorialPowerUp();
        for (int i = 0; i < bm.powerUpButtons.Count; i++) EnablePowerUp(i, i == unlimited);
    }

    /// <summary>The power-up the running tutorial teaches (it is unlimited), or -1.</summary>
    private static int TutorialPowerUp()
    {
        var t = TutorialManager.instance;
        if (!t || !t.anyActiveTutorials || t.CurrentTutorial is not { } pack) return -1;
        if (pack.isDynamiteTutorial) return PowerUps.Dynamite;
        if (pack.isDartTutorial) return PowerUps.Dart;
        if (pack.isFireTutorial) return PowerUps.Fire;
        if (pack.isWindTutorial) return PowerUps.Wind;
        return -1;
    }

    /// <summary>One power-up button's look and click.</summary>
    public void EnablePowerUp(int i, bool isUnlimited)
    {
        var bm = ButtonManager.instance;
        var button = i < bm.powerUpButtons.Count ? bm.powerUpButtons[i] : null;
        var badge = i < bm.powerUps.Count ? bm.powerUps[i] : null;
        if (!button || !badge) return;
        button!.Interactable = true;
        badge!.Sprite = bm.defaultPowerUpSprite;
        var picture = button.GetComponent<Image>();
        if (picture is not null && i < bm.powerUpSpritesInGame.Count) picture.Sprite = bm.powerUpSpritesInGame[i];
        if (button.Transform.ChildCount > 0) button.Transform.GetChild(0).GameObject.SetActive(true);

        float count = i < playerData.playerPowerUps.Count ? playerData.playerPowerUps[i].count : 0;
        button.OnClick.RemoveAllListeners();
        var tr = button.Transform;
        if (isUnlimited || count == -1)
        {
            SetBadge(badge, PowerUps.Unlimited);
            button.OnClick.AddListener(() => PowerUps.instance.OnClickPowerUp(tr));
        }
        else if (count == 0)
        {
            badge.Sprite = bm.plusSprite;
            SetBadge(badge, "");
            button.OnClick.AddListener(() => InitializePowerupPurchasePanel(i));
        }
        else
        {
            SetBadge(badge, ((int)count).ToString(CultureInfo.InvariantCulture));
            button.OnClick.AddListener(() => PowerUps.instance.OnClickPowerUp(tr));
        }
    }

    private static void SetBadge(Image badge, string text)
    {
        var t = badge.Transform;
        var front = t.ChildCount > 0 ? t.GetChild(0).GetComponent<Label>() : null;
        var shadow = t.ChildCount > 1 ? t.GetChild(1).GetComponent<Label>() : null;
        ButtonManager.SetWithShadow(front, shadow, text);
    }

    /// <summary>A power-up with none left: the purchase panel opens here once the item panels exist.</summary>
    public void InitializePowerupPurchasePanel(int index) =>
        Log.Info($"Power-up {index.ToString(CultureInfo.InvariantCulture)} has none left; the purchase panel is not built yet");
}
