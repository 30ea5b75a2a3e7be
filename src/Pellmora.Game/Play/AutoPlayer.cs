using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// A simple player for tests and measurements: it takes the first card, from the top of the field,
/// that the move rule accepts (passing over card locks while the deck is empty, since such a tap
/// does nothing), else sets off the first uncovered face-up extra, cleaner or refresh card from the
/// top, else turns a deck card; it declines every offer, claims every chest and closes an ad once its countdown has run out. It waits for the board to settle (nothing
/// flying or turning, no effect running) and a short think time between moves. A running tutorial
/// is followed as a player would follow it, power-up included: a power-up button the tutorial
/// pulses is tapped and the armed power-up used on the first card from the top that it may hit.
/// </summary>
public class AutoPlayer : Behaviour
{
    public float thinkSeconds = 0.25f;
    private float _wait;

    /// <summary>Moves made so far (takes and draws).</summary>
    public int moves;

    protected override void Update()
    {
        // An ad is closed once its countdown has run out (a rewarded video has paid by then).
        var ad = AdPanel.instance;
        if (ad && ad!.IsShowing)
        {
            if (ad.CountdownDone) ad.Close();
            return;
        }
        var gm = GameManager.instance;
        var bm = ButtonManager.instance;
        if (gm is null) return;
        // A chest is claimed as soon as its panel shows.
        if (bm && bm.IsShown(bm.chestPanel) && !bm.IsClaimRunning)
        {
            bm.TakeChestReward();
            return;
        }
        if (bm && bm.IsShown(bm.buyCardsPanel))
        {
            bm.GiveUpFromBuyCards();
            return;
        }
        if (gm.General_LevelFinished || gm.isDeckAnimationRunning) return;
        // Nothing is played under the loading screen (a tutorial's first step waits for it too).
        if (bm && bm.IsShown(bm.loadingPanel)) return;
        if (bm && bm.IsBuyCardsPopupShown) return;
        _wait -= Clock.DeltaTime;
        if (_wait > 0) return;
        if (!gm.generalClick || GameManager.EffectsRunning || Busy(gm.fieldCardsParent) || Busy(gm.collectedCardHolder)) return;

        var open = gm.OpenPileCard();
        if (open is null || !open.GameObject.ActiveSelf || open.isOpen != "1") return; // the deal is not over
        var tutorial = TutorialManager.instance;
        bool following = tutorial && tutorial.anyActiveTutorials;
        if (following && !tutorial.IsPopupUp && UseAskedPowerUp(gm, tutorial)) return;
        if (following && FollowTutorial(gm, tutorial, open)) return;
        if (following && bm && bm.deckClick && !bm.deckClick!.Interactable && Decide(gm, open) is null) return;
        if (Decide(gm, open) is { } card) Tap(gm, card);
        else if (gm.semiClick && gm.deckHolder.ChildCount > 0)
        {
            gm.onDeckCardClick(true);
            moves++;
            _wait = thinkSeconds;
        }
    }

    /// <summary>
    /// The card to tap next, or null to turn a deck card: the first card from the top that may be
    /// taken, else the first uncovered face-up card that sets something off. A stronger player
    /// overrides this and keeps the waiting and tapping above.
    /// </summary>
    public virtual Card? Decide(GameManager gm, Card open)
    {
        var field = gm.fieldCardsParent;
        for (int i = field.ChildCount - 1; i >= 0; i--)
        {
            var c = field.GetChild(i).GetComponent<Card>();
            if (c is null || !c.isActive || !MoveRule.OnClickable(c, open, gm.generalClick)) continue;
            if (c.lockCard == "1" && gm.deckHolder.ChildCount == 0) continue;
            return c;
        }
        for (int i = field.ChildCount - 1; i >= 0; i--)
        {
            var c = field.GetChild(i).GetComponent<Card>();
            if (c is null || !c.isActive || c.isclickable.Count > 0 || c.isOpen != "1" || !SetsOff(c)) continue;
            return c;
        }
        return null;
    }

    /// <summary>
    /// A running tutorial is followed by clicks only, as a player would: under the cover only the
    /// lifted cards can be tapped (the first legal one is), and a popup without a legal lifted card
    /// is answered with its OK. True when the tutorial took this turn.
    /// </summary>
    private bool FollowTutorial(GameManager gm, TutorialManager tutorial, Card open)
    {
        // The tutorial speaks first.
        if (tutorial.CurrentTutorial is { isTutorialActive: true } && !tutorial.anyStepRun) return true;
        var cover = PowerUps.instance ? PowerUps.instance.tempCover : null;
        if (cover && cover!.Transform.Parent == gm.fieldCardsParent)
        {
            var field = gm.fieldCardsParent;
            for (int i = field.ChildCount - 1; i > cover.Transform.GetSiblingIndex(); i--)
            {
                var c = field.GetChild(i).GetComponent<Card>();
                if (c is null || !c.isActive || !MoveRule.OnClickable(c, open, gm.generalClick)) continue;
                Tap(gm, c);
                return true;
            }
        }
        if (tutorial.IsPopupUp && !tutorial.IsPopupShown) return true; // on its way in
        if (tutorial.IsPopupShown && tutorial.tutorialPanelOkButton)
        {
            tutorial.tutorialPanelOkButton!.Click();
            _wait = thinkSeconds;
            return true;
        }
        // A cover that lifts nothing legal, with no popup to answer, does not hold it: the level goes on.
        return false;
    }

    /// <summary>
    /// The power-up a tutorial asks for (its button pulses): the button is tapped, and once the
    /// armed power-up's cover has faded in, the first card from the top that the cover lifts (an
    /// uncovered card in play) is tapped, which uses the power-up on it. True when this took the turn.
    /// </summary>
    private bool UseAskedPowerUp(GameManager gm, TutorialManager tutorial)
    {
        var pu = PowerUps.instance;
        if (!pu) return false;
        if (pu.selectedPowerUp >= 0)
        {
            if (!pu.canClickPowerUp) return true; // the cover is still fading in
            var field = gm.fieldCardsParent;
            for (int i = field.ChildCount - 1; i >= 0; i--)
            {
                var c = field.GetChild(i).GetComponent<Card>();
                if (c is null || !c.isActive || c.isclickable.Count > 0) continue;
                Tap(gm, c);
                return true;
            }
            return false;
        }
        int asked = tutorial.askedPowerUp;
        var buttons = ButtonManager.instance ? ButtonManager.instance.powerUpButtons : null;
        if (asked < 0 || buttons is null || asked >= buttons.Count || buttons[asked] is not { } button || !button.IsInteractable) return false;
        button.Click();
        _wait = thinkSeconds;
        return true;
    }

    private void Tap(GameManager gm, Card c)
    {
        gm.TapCard(c);
        moves++;
        _wait = thinkSeconds;
    }

    /// <summary>An extra card, a cleaner of any kind or a refresh card: a card that does something when tapped.</summary>
    private static bool SetsOff(Card c) =>
        c.extraCardRange != "0" || c.horizontalCleanerCard == "1" || c.verticalCleanerCard == "1"
        || c.fieldCleanerCard == "1" || c.isRefresh == "1";

    private static bool Busy(Transform holder)
    {
        foreach (var t in holder.Children)
        {
            var c = t.GetComponent<Card>();
            if (c is not null && (c.isMoving || c.isRotating)) return true;
        }
        return false;
    }
}
