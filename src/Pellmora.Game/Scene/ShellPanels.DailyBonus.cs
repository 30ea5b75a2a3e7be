using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The daily bonus: the bindings of the gift icon in the map's icon row and the panel of eight
/// prize cards in a row (their places follow their sibling order, which the panel shuffles), the hint above them
/// and the claim button that comes in after a pick. Layout numbers are canvas pixels.
/// </summary>
public static partial class ShellPanels
{
    /// <summary>The prize pictures of cards "0" to "7": the three boosters, the four power-ups, the lives.</summary>
    private static readonly string[] DailyPrizeSprites =
    {
        "boost_rocket_panel", "boost_bomb_panel", "boost_joker_panel",
        "pu_dynamite_panel", "pu_dart_panel", "pu_fire_panel", "pu_wind_panel", "icon_heart",
    };

    private static void BuildDailyBonus(Transform root, ButtonManager bm, SceneTexts texts)
    {
        // ---- the map's icon (built with the offer button, which shares its row): it opens the panel ----
        if (bm.dailyBonusButton)
        {
            bm.dailyBonusButtonImage = bm.dailyBonusButton!.GetComponent<Image>();
            bm.dailyBonusButtonButton = bm.dailyBonusButton.GetComponent<Button>() ?? bm.dailyBonusButton.AddComponent<Button>();
            bm.dailyBonusButtonButton.OnClick.AddListener(bm.OpenDailyBonusPanel);
        }

        // ---- the panel ----
        bm.dailyBonusPanel = SlidingPanel(root, "dailyBonusPanel", new Vector2(1720, 860), out var window);
        texts.textList[15] = PanelLabel(window, "title", new Vector3(0, 350, 0), new Vector2(1200, 100), 72, out _);
        bm.claimRewardText = PanelLabel(window, "hint", new Vector3(0, 250, 0), new Vector2(1400, 70), 46, out var hintShadow);
        texts.textList[16] = bm.claimRewardText;
        EngineObject.Destroy(hintShadow.GameObject);
        bm.hiddenDailyCardSprite = GameArt.Get("daily_card_back");
        bm.openedDailyCardSprite = GameArt.Get("daily_card_face");
        var row = new GameObject("cards", window);
        row.AddComponent<UIRect>().Size = new Vector2(1600, 300);
        row.Transform.LocalPosition = new Vector3(0, 20, 0);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 24;
        layout.ChildAlignment = TextAlign.MiddleCenter;
        for (int i = 0; i < 8; i++)
        {
            var card = MakeImage(row.Transform, i.ToString(System.Globalization.CultureInfo.InvariantCulture), "daily_card_back", Vector3.Zero, new Vector2(170, 236));
            card.AddComponent<Button>().OnClick.AddListener(bm.SelectDailyRandomBonusCard);
            // Child 0: the prize and its amount, shown once the card is open.
            var prize = new GameObject("prize", card.Transform);
            prize.AddComponent<UIRect>().Size = new Vector2(170, 236);
            var picture = MakeImage(prize.Transform, "picture", DailyPrizeSprites[i], new Vector3(0, 24, 0), new Vector2(118, 118));
            picture.GetComponent<Image>()!.RaycastTarget = false;
            var amount = MakeLabel(prize.Transform, "amount", new Vector3(0, -76, 0), new Vector2(160, 56), i == 7 ? 26 : 44, out var amountShadow);
            EngineObject.Destroy(amountShadow.GameObject);
            amount.Color = PanelInk;
            prize.SetActive(false);
            bm.dailyBonusCardList.Add(card.Transform);
            bm.dailyBonusCardListText.Add(amount);
        }
        var claim = MakeButton(window, "claimRewardBtn", "button_green", new Vector3(0, -300, 0), out var claimLabel);
        claim.GetComponent<UIRect>()!.Size = new Vector2(420, 130);
        texts.textList[18] = claimLabel;
        bm.claimRewardBtn = claim;
        bm.claimRewardBtnImage = claim.GetComponent<Image>();
        bm.claimRewardBtnText = claimLabel;
        bm.claimRewardBtnTextBG = claim.Transform.Find("labelBG")?.GetComponent<Label>();
        claim.OnClick.AddListener(bm.ClaimDailyBonus);
        claim.GameObject.SetActive(false);
        bm.dailyBonusPanel.SetActive(false);
    }
}
