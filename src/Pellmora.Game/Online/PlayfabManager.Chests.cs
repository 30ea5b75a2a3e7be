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
            if (SpineAnimations.instance) SpineAnimations.instance.ChestAnimation(bm ? bm.chestPanelImage : null);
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

    /// <summary>Fills the chest panel with what the last opening gave.</summary>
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
        if (bm.chestCoinRow)
        {
            bm.chestCoinRow!.SetActive(data.addCoin != 0);
            // The coins stand in the middle unless the lives stand beside them.
            var at = bm.chestCoinRow.Transform.LocalPosition;
            bm.chestCoinRow.Transform.LocalPosition = new Vector3(data.life_added != 0 ? -150 : 0, at.Y, at.Z);
        }
        if (bm.chestLifeRow)
        {
            var at = bm.chestLifeRow!.Transform.LocalPosition;
            bm.chestLifeRow.Transform.LocalPosition = new Vector3(data.addCoin != 0 ? 170 : 0, at.Y, at.Z);
        }
        ButtonManager.SetWithShadow(bm.chestCoinText, bm.chestCoinTextBG, "+" + data.addCoin.ToString(CultureInfo.InvariantCulture));
        if (bm.chestLifeRow) bm.chestLifeRow!.SetActive(data.life_added != 0);
        if (bm.chestLifeText) bm.chestLifeText!.Text = "+" + data.life_added.ToString(CultureInfo.InvariantCulture);
        var names = new List<string>();
        string[] boostKeys = { "Roket", "Bomba", "Joker" };
        string[] powerKeys = { "Dinamit", "Dart", "Ateş", "Rüzgar" };
        int[] boostFlags = { data.boost_1_added, data.boost_2_added, data.boost_3_added };
        int[] powerFlags = { data.powerup_1_added, data.powerup_2_added, data.powerup_3_added, data.powerup_4_added };
        for (int i = 0; i < 3; i++) if (boostFlags[i] != 0) names.Add("+1 " + ButtonManager.Localized(boostKeys[i]));
        for (int i = 0; i < 4; i++) if (powerFlags[i] != 0) names.Add("+1 " + ButtonManager.Localized(powerKeys[i]));
        if (bm.chestItemsText) bm.chestItemsText!.Text = string.Join("   ", names);
    }

    /// <summary>The login merge's chest write-back: the device's opened chests to the backend.</summary>
    public void UpdateChestDataFromOffline()
    {
        if (!IsOnlineOrOffline()) return;
        backend!.UpdateUserData(new Dictionary<string, string> { ["TAKEN_CHEST_INDEXES"] = Prefs.GetString("TAKEN_CHEST_INDEXES") },
            () => { }, _ => Log.Warning("error while updating chest data."));
    }
}
