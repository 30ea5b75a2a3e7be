/*
 * Builds the item-related pieces of the shell under the transforms it is given and stores them on
 * the ButtonManager, whose lists and fields are the state the methods share. BoosterButtons,
 * ChestRewardSlots and BuildPurchasePanel each begin with FillItemSprites, which loads the item
 * pictures only once, so they can run in any order. Pieces are stored by list index and carry
 * meaning in their child order, so the order of creation matters as much as the names. The
 * purchase panel, reward slots, blocker and coins are built hidden.
 */
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The item parts of the shell: the booster buttons of the level panel and the level-failed panel,
/// the sprites of every item look, the item purchase panel, the chest panel's three reward slots,
/// and the coins that fly at a chest claim with the blocker that holds the map still meanwhile.
/// </summary>
public static partial class ShellPanels
{
    private static string[] BoostPictures => GameArt.BoostPictures;

    /// <summary>How many coin pictures fly at most at a claim.</summary>
    public const int FlyingCoins = 20;

    /// <summary>The purchase panel's descriptions, by item index.</summary>
    public static readonly string[] BoostDescriptions =
    {
        "Yatay temizleyici atıldığı alanı yatay düzlemde temizler.",
        "Bomba etrafındaki kartları temizler.",
        "Joker kartını istedigin zaman desteye gönderebilirsin!",
    };
    /// <summary>
    /// Entry i has to describe GameArt.PowerUpPictures[i], because FillItemSprites appends texts
    /// and pictures to bm in the same index order.
    /// </summary>
    public static readonly string[] PowerUpDescriptions =
    {
        "Dinamit atıldığı alandaki kartları temizler.",
        "Dart atıldığı kartı temizler.",
        "Alev atıldığı alanı dikey yönde temizler.",
        "Rüzgar atıldığı alanı yatay düzlemde temizler.",
    };

    /// <summary>
    /// Loads the looks of the three boosters and four power-ups into bm's lists, along with the
    /// shared button, badge, coin and chest pictures and the descriptions. The lists grow by Add,
    /// so index i means the same item in each of them.
    /// </summary>
    private static void FillItemSprites(ButtonManager bm)
    {
        // One filled list stands for all of them, since a single call fills everything. Without
        // this return the second caller would append the items again, and the three-entry lists
        // would grow to six.
        if (bm.levelPanelBoostSprites.Count > 0) return;
        for (int i = 0; i < 3; i++)
        {
            // A booster has three looks made from one base name: the bare name for the level
            // panel, "_panel" and "_locked". For "boost_rocket" the last would be
            // "boost_rocket_locked".
            bm.levelPanelBoostSprites.Add(GameArt.Get(BoostPictures[i]));
            bm.boostSprites.Add(GameArt.Get(BoostPictures[i] + "_panel"));
            bm.lockedBoostSprites.Add(GameArt.Get(BoostPictures[i] + "_locked"));
        }
        for (int i = 0; i < 4; i++)
        {
            // Power-ups get only the "_panel" and "_locked" looks; there is no bare-name list for
            // them as there is for boosters.
            bm.powerUpSprites.Add(GameArt.Get(GameArt.PowerUpPictures[i] + "_panel"));
            bm.lockedPowerUpSprites.Add(GameArt.Get(GameArt.PowerUpPictures[i] + "_locked"));
        }
        bm.normalButtonBackground = GameArt.Get("boost_button");
        bm.activeButtonBackground = GameArt.Get("boost_button_active");
        bm.defaultBoostSprite = GameArt.Get("boost_badge");
        bm.selectedBoostSprite = GameArt.Get("boost_badge_selected");
        bm.coinSprite = GameArt.Get("icon_coin");
        bm.chestLifeBonusSprite = GameArt.Get("chest_life_bonus");
        bm.boostDescriptionTexts.AddRange(BoostDescriptions);
        bm.powerUpDescriptionTexts.AddRange(PowerUpDescriptions);
    }

    /// <summary>Three booster buttons "0" to "2" in a row: background, picture (child 0) and badge with its count.</summary>
    private static void BoosterButtons(Transform row, ButtonManager bm, List<Button?> buttons, List<Image?> badges)
    {
        FillItemSprites(bm);
        for (int i = 0; i < 3; i++)
        {
            // The offsets come out as -170, 0 and 170, so 140-wide buttons stand 30 apart around
            // the row's centre. The name is the item's index in plain digits, whatever the
            // player's culture.
            var go = MakeImage(row, i.ToString(System.Globalization.CultureInfo.InvariantCulture), "boost_button", new Vector3((i - 1) * 170, 0, 0), new Vector2(140, 140));
            var picture = MakeImage(go.Transform, "picture", BoostPictures[i], Vector3.Zero, new Vector2(100, 100));
            // Picture, badge and count lie over the button, so they are taken out of hit testing
            // and leave the press to the background that carries the Button.
            picture.GetComponent<Image>()!.RaycastTarget = false;
            var badge = MakeImage(go.Transform, "badge", "boost_badge", new Vector3(48, -46, 0), new Vector2(64, 64));
            badge.GetComponent<Image>()!.RaycastTarget = false;
            var count = new GameObject("count", badge.Transform);
            count.Transform.LocalPosition = new Vector3(0, 2, 0);
            var label = count.AddComponent<Label>();
            label.FontSize = 60;
            label.Color = Color.White;
            label.RaycastTarget = false;
            // The label has to be added first: no UIRect is added by hand here, so this lookup
            // relies on the one that comes with the Label.
            count.GetComponent<UIRect>()!.Size = new Vector2(60, 52);
            // Button and badge are appended together, so index i in both lists is the same
            // booster. The count label is not stored; it is reached as the badge's child.
            buttons.Add(go.AddComponent<Button>());
            badges.Add(badge.GetComponent<Image>());
        }
    }

    /// <summary>The chest panel's reward slots "reward0" to "reward2": icon, then the amount's shadow and the amount.</summary>
    private static void ChestRewardSlots(Transform window, ButtonManager bm)
    {
        FillItemSprites(bm);
        for (int i = 0; i < 3; i++)
        {
            // Slots stand at x -280, 0 and 280; being 260 wide, they keep a gap of 20.
            var slot = new GameObject($"reward{i}", window);
            slot.AddComponent<UIRect>().Size = new Vector2(260, 220);
            slot.Transform.LocalPosition = new Vector3((i - 1) * 280, -80, 0);
            var icon = MakeImage(slot.Transform, "icon", "icon_coin", new Vector3(0, 30, 0), new Vector2(96, 96));
            icon.GetComponent<Image>()!.RaycastTarget = false;
            var amount = MakeLabel(slot.Transform, "amount", new Vector3(0, -70, 0), new Vector2(250, 70), 52, out var shadow);
            amount.Color = PanelInk;
            shadow.Color = PanelInkShadow;
            // Children 1 and 2: the shadow under the amount, both showing the same text.
            slot.SetActive(false);
            // The hidden slot is stored all the same, so the list holds three entries from the
            // start and a claim only has to fill and show them.
            bm.chestRewardGameobjects.Add(slot);
        }
    }

    /// <summary>The item purchase panel: title, the item's name, picture and description, the bundle and its price, buy.</summary>
    private static void BuildPurchasePanel(Transform root, ButtonManager bm)
    {
        FillItemSprites(bm);
        bm.powerUpAndBoostPurchasePanel = SlidingPanel(root, "powerUpAndBoostPurchasePanel", new Vector2(1000, 820), out var window);
        bm.powerUpBoostTextFront = PanelLabel(window, "title", new Vector3(0, 330, 0), new Vector2(860, 90), 66, out var titleShadow);
        bm.powerUpBoostTextBG = titleShadow;
        var plate = MakeImage(window, "itemPlate", "map_goal_plate", new Vector3(0, 90, 0), new Vector2(820, 330));
        plate.GetComponent<Image>()!.RaycastTarget = false;
        bm.powerUpBoostPanelHeaderText = MakeLabel(window, "itemName", new Vector3(0, 220, 0), new Vector2(780, 70), 50, out _);
        // The rocket is just the picture it starts with; bm keeps the Image so that the item on
        // offer can replace it.
        var picture = MakeImage(window, "itemPicture", "boost_rocket", new Vector3(-190, 80, 0), new Vector2(140, 140));
        bm.powerUpandBoostPanelImage = picture.GetComponent<Image>();
        bm.powerUpBoostPanelCountText = MakeLabel(window, "count", new Vector3(90, 80, 0), new Vector2(300, 120), 96, out var countShadow);
        bm.powerUpBoostPanelCountTextBG = countShadow;
        bm.powerUpandBoostPanelDescriptionText = PanelLabel(window, "description", new Vector3(0, -140, 0), new Vector2(900, 130), 40, out var descriptionShadow);
        // Only the front label is handed to bm, so its shadow twin is switched off and the
        // description draws once.
        descriptionShadow.GameObject.SetActive(false);
        var buy = MakeButton(window, "buyCurrentBoostOrPowerUpButton", "button_green", new Vector3(0, -300, 0), out var price);
        buy.GetComponent<UIRect>()!.Size = new Vector2(400, 130);
        MakeImage(buy.Transform, "coin", "icon_coin", new Vector3(-100, 4, 0), new Vector2(72, 72)).GetComponent<Image>()!.RaycastTarget = false;
        price.Transform.LocalPosition = new Vector3(40, 4, 0);
        price.FontSize = 58;
        // MakeButton returns only the front label, so the shadow is looked up by name. It may be
        // missing, in which case bm gets null for it below.
        var priceShadow = buy.Transform.Find("labelBG")?.GetComponent<Label>();
        if (priceShadow is not null)
        {
            // The price moved right to clear the coin, so the shadow must follow: (43, 0) is the
            // price's (40, 4) shifted by 3 right and 4 down. Change both positions and both font
            // sizes together.
            priceShadow.Transform.LocalPosition = new Vector3(43, 0, 0);
            priceShadow.FontSize = 58;
        }
        bm.powerUpBoostPanelPriceText = price;
        bm.powerUpBoostPanelPriceTextBG = priceShadow;
        bm.buyCurrentBoostOrPowerUpButton = buy;
        var close = MakeImage(window, "closeButton", "icon_close", new Vector3(450, 370, 0), new Vector2(100, 100));
        close.AddComponent<Button>().OnClick.AddListener(bm.ClosePurchasePanel);
        bm.powerUpAndBoostPurchasePanel.SetActive(false);
    }

    /// <summary>The claim's blocker over the whole screen and the 20 coin pictures that fly above it.</summary>
    private static void BuildCoinFlight(Transform root, ButtonManager bm)
    {
        var blocker = new GameObject("panelWhileCoinAnimation", root);
        var image = blocker.AddComponent<Image>();
        // Alpha 0 keeps the blocker invisible, while its Image still spans the canvas. Unlike the
        // coins, it does not have RaycastTarget turned off, and that is what lets it hold input
        // while active.
        image.Color = new Color(0, 0, 0, 0);
        blocker.GetComponent<UIRect>()!.Size = new Vector2(DrawList.CanvasWidth, DrawList.CanvasHeight);
        blocker.SetActive(false);
        bm.panelWhileCoinAnimation = blocker;
        // Created after the blocker, so the coins come later among root's children.
        var coins = new GameObject("coinsParent", root);
        coins.AddComponent<UIRect>();
        // The coins are made once as a hidden pool at the parent's centre, which makes FlyingCoins
        // the upper limit for a claim.
        for (int i = 0; i < FlyingCoins; i++)
        {
            var coin = MakeImage(coins.Transform, $"coin{i}", "icon_coin", Vector3.Zero, new Vector2(80, 80));
            coin.GetComponent<Image>()!.RaycastTarget = false;
            coin.SetActive(false);
        }
        bm.coinsParent = coins;
    }
}
