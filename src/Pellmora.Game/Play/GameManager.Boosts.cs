using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Boosters: the ones chosen for a level (0 rocket, 1 bomb, 2 joker) each turn a random field card
/// into a special card when the level starts, and each chosen kind is spent once.
/// </summary>
public partial class GameManager
{
    public const int Rocket = 0, Bomb = 1, JokerBooster = 2;

    /// <summary>A level without a tutorial lets an armed power-up be disarmed again; a tutorial level does not.</summary>
    private static void MarkPowerUpTutorial()
    {
        var tutorial = TutorialManager.instance;
        if (PowerUps.instance && !(tutorial && tutorial.anyActiveTutorials)) PowerUps.instance.powerUpTutorialFinished = true;
    }

    /// <summary>Applies the boosters chosen for this level (part 1 only); a failure is logged and play goes on.</summary>
    public void InitiateBoosts()
    {
        try { ApplyBoosts(); }
        catch (Exception e) { Log.Error($"The level's boosters could not be applied: {e}"); }
    }

    /// <summary>
    /// Face-up eligible cards are used first, then face-down ones; a booster that finds no card is
    /// skipped. Each kind that was applied is spent once, and the stock is stored. With no eligible
    /// face-up card nothing is applied or spent, and the choice stays for the next start.
    /// </summary>
    private void ApplyBoosts()
    {
        var data = PlayfabManager.instance?.playerData;
        if (data is null) return;
        var chosen = data.selectedBoostIndexesForLevel;
        if (chosen.Count == 0) return;
        var eligible = fieldCardsParent.Children.Select(t => t.GetComponent<Card>()).OfType<Card>()
            // A double card's glyphs show its two fixed values; it is never turned.
            .Where(c => MoveRule.IsNormalCard(c) && c.isActive && c.isGold == "0" && !IsDoubleCard(c)).ToList();
        var faceUp = eligible.Where(c => c.isOpen == "1").ToList();
        if (faceUp.Count == 0)
        {
            Log.Info("No face-up card can take a booster; none is applied or spent");
            return;
        }
        var faceDown = chosen.Count > faceUp.Count ? eligible.Where(c => c.isOpen == "0").ToList() : new List<Card>();

        var applied = new SortedSet<int>();
        foreach (var entry in chosen)
        {
            if (entry < Rocket || entry > JokerBooster)
            {
                Log.Warning($"Booster {entry} does not exist; it is skipped");
                continue;
            }
            Card card;
            if (faceUp.Count > 0)
            {
                card = faceUp[GameRandom.Range(0, faceUp.Count)];
                faceUp.Remove(card);
            }
            else if (faceDown.Count > 0)
            {
                Vostrel.Debug.Log("sıradaki açılacak ilk kart grubu boost olmalı");
                card = faceDown[GameRandom.Range(0, faceDown.Count)];
                faceDown.Remove(card);
            }
            else
            {
                Log.Warning($"Booster {entry} finds no card left to turn; it is not applied");
                continue;
            }
            ChangeWithBoost(entry, card);
            applied.Add(entry);
        }
        if (applied.Count == 0) return;
        data.SpendBoosts(applied);
        PlayfabManager.instance?.UpdateBoostsView();
    }

    /// <summary>Turns one card into the booster's special card: a rocket a horizontal or vertical cleaner (50:50), a bomb a field cleaner, a joker a joker.</summary>
    public void ChangeWithBoost(int boostType, Card? card)
    {
        if (!card) return;
        card!.cardID = "-1";
        card.isOpen = "1";
        // A changing card stops changing: it is no longer a card with a value to re-deal.
        if (card.isChanging == "1")
        {
            card.isChanging = "0";
            changingCards.Remove(card.Transform);
            card.Transform.GetChild(ChangingOverlayChild).GameObject.SetActive(false);
        }
        string kind;
        if (boostType == JokerBooster) { card.isJoker = "1"; kind = "joker"; }
        else if (boostType == Bomb) { card.fieldCleanerCard = "1"; kind = "fieldCleaner"; }
        else if (GameRandom.Range(0, 100) < 50) { card.horizontalCleanerCard = "1"; kind = "horizontal"; }
        else { card.verticalCleanerCard = "1"; kind = "vertical"; }
        CardSpriteChanger(card);
        Trace?.Booster(boostType, UniqId(card), kind);
    }
}
