using System.Globalization;
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The map chests: one for every 10 passed levels. An earned chest opens once: its reward is
/// rolled from the chest odds, granted, and shown on the chest panel; asked for again it shows the
/// already-opened notice. The opened chests are kept plain in "TAKEN_CHEST_INDEXES" ("0,1,").
/// </summary>
public partial class PlayfabManager
{
    /// <summary>The chest claim after a 10th level: opens chest <paramref name="chestIndex"/>.</summary>
    public void TakeChest(int chestIndex)
    {
        Log.Info("TakeChest(" + chestIndex.ToString(CultureInfo.InvariantCulture) + ")");
        UpdateChestData(chestIndex);
    }

    /// <summary>Opens chest <paramref name="chestIndex"/> when it is earned and not taken, else shows the notice when taken.</summary>
    public void UpdateChestData(int chestIndex)
    {
        var data = playerData;
        bool taken = ButtonManager.IsChestTaken(data.takenChestIndexes, chestIndex);
        var bm = ButtonManager.instance;
        if (chestIndex >= 0 && chestIndex < data.maxEarnedChestIndex && !taken)
        {
            var audio = AudioPlayer.instance;
            if (audio) audio.PlayAttachedSound(audio.chestOpeningSound);
            if (bm) bm.SlidePanelWithoutDelay(bm.chestPanel);
            var map = MapManager.instance;
            var picture = FindChestSprite(chestIndex);
            if (map && chestIndex < map.chests.Count && map.chests[chestIndex] && picture is not null)
            {
                map.chests[chestIndex].Sprite = picture;
                map.chests[chestIndex].SetNativeSize();
            }
            data.takenChestIndexes += chestIndex.ToString(CultureInfo.InvariantCulture) + ",";
            Prefs.SetString("TAKEN_CHEST_INDEXES", data.takenChestIndexes);
            var update = new Dictionary<string, string> { ["TAKEN_CHEST_INDEXES"] = data.takenChestIndexes };
            if (SpineAnimations.instance) SpineAnimations.instance.ChestAnimation(0);
            GiveChestItems(chestIndex);
            UpdateChestView(chestIndex);
            data.lastOpenedChestIndex = chestIndex;
            GameManager.Trace?.ChestOpened(chestIndex, data.addCoin,
                new[] { data.boost_1_added, data.boost_2_added, data.boost_3_added },
                new[] { data.powerup_1_added, data.powerup_2_added, data.powerup_3_added, data.powerup_4_added }, data.life_added);
            if (IsOnlineOrOffline() && cloudScript.canUpdatePlayfabVariables)
                backend!.UpdateUserData(update, () => { }, _ => Log.Warning("error while updating chest data."));
            return;
        }
        if (taken)
        {
            bm?.ShowChestNotification(FindChestSprite(chestIndex));
            GameManager.Trace?.ChestNotice(chestIndex);
        }
    }

    /// <summary>The opened-chest picture of the chest's map; none for a map the scene has no picture for.</summary>
    public Sprite? FindChestSprite(int chestIndex)
    {
        var map = MapManager.instance;
        int m = chestIndex / MapManager.ChestsPerMap;
        return map && m >= 0 && m < map.activeChestSprites.Count ? map.activeChestSprites[m] : null;
    }

    /// <summary>The winning band of a roll: the first holds r &lt;= P1, the k-th P1+..+P(k-1) &lt; r &lt;= P1+..+Pk; -1 past them all.</summary>
    public static int Band(int roll, params int[] percentages)
    {
        int top = 0;
        for (int k = 0; k < percentages.Length; k++)
        {
            int bottom = top;
            top += Math.Max(0, percentages[k]);
            if (k == 0 ? roll <= top : roll > bottom && roll <= top) return k;
        }
        return -1;
    }

    private static int Roll() => GameRandom.Range(0, 101);

    /// <summary>Rolls the chest's coins, one booster and one power-up or full lives, and grants them.</summary>
    public void GiveChestItems(int chestIndex)
    {
        var data = playerData;
        var odds = chestpacks_json?.chestpacks;
        data.addCoin = 0;
        data.boost_1_added = data.boost_2_added = data.boost_3_added = 0;
        data.powerup_1_added = data.powerup_2_added = data.powerup_3_added = data.powerup_4_added = 0;
        data.life_added = 0;
        if (odds is null)
        {
            Log.Error("No chest odds are loaded; the chest gives nothing");
            return;
        }
        int coinBand = Band(Roll(), odds.COIN_1_PERCENTAGE, odds.COIN_2_PERCENTAGE, odds.COIN_3_PERCENTAGE, odds.COIN_4_PERCENTAGE, odds.COIN_5_PERCENTAGE);
        if (coinBand >= 0) data.addCoin = new[] { odds.COIN_1_VALUE, odds.COIN_2_VALUE, odds.COIN_3_VALUE, odds.COIN_4_VALUE, odds.COIN_5_VALUE }[coinBand];
        if (data.addCoin != 0) data.SaveCoinState(data.addCoin, false, false, false);

        switch (Band(Roll(), odds.BOOST_ROCKET_PERCENTAGE, odds.BOOST_BOMB_PERCENTAGE, odds.BOOST_JOKER_PERCENTAGE))
        {
            case 0: data.boost_1_added = 1; break;
            case 1: data.boost_2_added = 1; break;
            case 2: data.boost_3_added = 1; break;
        }
        switch (Band(Roll(), odds.DYNAMITE_PERCENTAGE, odds.DART_PERCENTAGE, odds.FIRE_PERCENTAGE, odds.WIND_PERCENTAGE, odds.LIFE_PERCENTAGE))
        {
            case 0: data.powerup_1_added = 1; break;
            case 1: data.powerup_2_added = 1; break;
            case 2: data.powerup_3_added = 1; break;
            case 3: data.powerup_4_added = 1; break;
            case 4:
                // The lives come when the inbox message is claimed.
                data.life_added = PlayfabPlayerData.MaxLives;
                SendNotificationIfChestHasLife();
                break;
        }
        var boosts = AddFlags(data.playerBoosts, data.boost_1_added, data.boost_2_added, data.boost_3_added);
        var powerUps = AddFlags(data.playerPowerUps, data.powerup_1_added, data.powerup_2_added, data.powerup_3_added, data.powerup_4_added);
        data.UpdateVariablesAfterPurchase(PlayfabPlayerData.ItemCountList(boosts), PlayfabPlayerData.ItemCountList(powerUps), false);
    }

    /// <summary>The counts with one won item added; a stock that use does not consume (-1) stays as it is.</summary>
    private static List<(int index, float count)> AddFlags(List<(int index, float count)> items, params int[] flags)
    {
        var result = new List<(int index, float count)>();
        for (int k = 0; k < items.Count; k++)
        {
            float c = items[k].count;
            if (k < flags.Length && c != -1) c += flags[k];
            result.Add((k, c));
        }
        return result;
    }

    /// <summary>
    /// Fills the chest panel's three reward slots with what the last opening gave: each non-zero
    /// amount takes the next slot, boosters first, then the coins, the lives ("Full") and the
    /// power-ups, until the slots are used. Slots that stay empty are hidden.
    /// </summary>
    public void UpdateChestView(int chestIndex)
    {
        var bm = ButtonManager.instance;
        if (!bm) return;
        var data = playerData;
        if (bm.chestPanelImage)
        {
            bm.chestPanelImage!.Sprite = FindChestSprite(chestIndex);
            bm.chestPanelImage.Transform.LocalScale = Vector3.One;
        }
        if (bm.chestTitleText) bm.chestTitleText!.Text = ButtonManager.Localized("ChestOpened");
        if (bm.chestClaimText) bm.chestClaimText!.Text = ButtonManager.Localized("Al");
        static Sprite? Pick(List<Sprite?> sprites, int i) => i < sprites.Count ? sprites[i] : null;
        var rewards = new (int amount, Sprite? icon, float scale, string? text)[]
        {
            (data.boost_1_added, Pick(bm.levelPanelBoostSprites, 0), 1, null),
            (data.boost_2_added, Pick(bm.levelPanelBoostSprites, 1), 1, null),
            (data.boost_3_added, Pick(bm.levelPanelBoostSprites, 2), 1, null),
            (data.addCoin, bm.coinSprite, 1, null),
            (data.life_added, bm.chestLifeBonusSprite, 1, ButtonManager.Localized("textList_31")),
            (data.powerup_1_added, Pick(bm.powerUpSprites, 0), 0.45f, null),
            (data.powerup_2_added, Pick(bm.powerUpSprites, 1), 0.45f, null),
            (data.powerup_3_added, Pick(bm.powerUpSprites, 2), 0.45f, null),
            (data.powerup_4_added, Pick(bm.powerUpSprites, 3), 0.45f, null),
        };
        int slot = 0;
        foreach (var (amount, icon, scale, text) in rewards)
        {
            if (amount == 0) continue;
            if (slot >= bm.chestRewardGameobjects.Count) break;
            var go = bm.chestRewardGameobjects[slot++];
            if (!go) continue;
            go!.SetActive(true);
            var t = go.Transform;
            if (t.ChildCount > 0 && t.GetChild(0).GetComponent<Image>() is { } image)
            {
                image.Sprite = icon;
                image.SetNativeSize();
                image.Transform.LocalScale = new Vector3(scale, scale, 1);
            }
            var shown = text ?? amount.ToString(CultureInfo.InvariantCulture);
            ButtonManager.SetWithShadow(t.ChildCount > 1 ? t.GetChild(1).GetComponent<Label>() : null,
                t.ChildCount > 2 ? t.GetChild(2).GetComponent<Label>() : null, shown);
        }
        for (int k = slot; k < bm.chestRewardGameobjects.Count; k++)
            if (bm.chestRewardGameobjects[k]) bm.chestRewardGameobjects[k]!.SetActive(false);
    }

    /// <summary>The login merge's chest write-back: the device's opened chests to the backend.</summary>
    public void UpdateChestDataFromOffline()
    {
        if (!IsOnlineOrOffline()) return;
        backend!.UpdateUserData(new Dictionary<string, string> { ["TAKEN_CHEST_INDEXES"] = Prefs.GetString("TAKEN_CHEST_INDEXES") },
            () => { }, _ => Log.Warning("error while updating chest data."));
    }
}
