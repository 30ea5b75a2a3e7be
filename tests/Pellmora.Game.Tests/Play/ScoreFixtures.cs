using Pellmora.Engine;

namespace Pellmora.Game.Tests.Play;

/// <summary>
/// A small board for the score and goal tests: a board object with its score controller, the field
/// and lock holders, the star bar and three star marks on the bar's back (each with its lit star
/// as child 0), a lock manager, and a goals manager with a goals bar, a panel row and an icon
/// template (image; count and shadow labels; tick image with one inner image).
/// </summary>
internal sealed class ScoreBoard
{
    public readonly GameManager Board;
    public readonly ScoreController Score;
    public readonly Image Bar;
    /// <summary>The bar's back, which carries the fill and the three marks.</summary>
    public readonly Transform BarBack;
    public readonly LockManager Locks;
    public readonly GoalsManager Goals;
    public readonly HorizontalLayoutGroup BarLayout;
    public readonly HorizontalLayoutGroup PanelLayout;

    public ScoreBoard()
    {
        // Components are added while the object is inactive, so that the board wakes up with its holders in place.
        var boardObject = new GameObject("board");
        boardObject.SetActive(false);
        Board = boardObject.AddComponent<GameManager>();
        Score = boardObject.AddComponent<ScoreController>();
        Board.fieldCardsParent = new GameObject("field").Transform;
        Board.lockParent = new GameObject("locks").Transform;
        Bar = new GameObject("starBar").AddComponent<Image>();
        Bar.Fill = FillMethod.Horizontal;
        Bar.FillAmount = 0;
        Board.starProgressBar = Bar;
        BarBack = new GameObject("starBarBack").Transform;
        Bar.Transform.SetParent(BarBack, false);
        for (int i = 0; i < 3; i++)
        {
            var mark = new GameObject($"star{i}", BarBack);
            mark.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, -1);
            new GameObject($"lit{i}", mark.Transform).SetActive(false);
            Board.stars.Add(mark.Transform);
        }
        Board.scoreController = Score;
        boardObject.SetActive(true);
        GameManager.instance = Board;

        Locks = new GameObject("lockManager").AddComponent<LockManager>();
        LockManager.instance = Locks;

        Goals = new GameObject("goals").AddComponent<GoalsManager>();
        GoalsManager.instance = Goals;
        var bar = new GameObject("goalsBar");
        BarLayout = bar.AddComponent<HorizontalLayoutGroup>();
        BarLayout.Spacing = 99;
        Goals.goalsBar = bar.Transform;
        var panel = new GameObject("levelPanel");
        var row = new GameObject("goalRow", panel.Transform);
        row.SetActive(false);
        Goals.goalPanelParent = row.Transform;
        PanelLayout = panel.AddComponent<HorizontalLayoutGroup>();
        PanelLayout.Spacing = 99;
        Goals.goalsBarLayoutGroup = PanelLayout;
        Goals.refIcon = MakeIconTemplate();
        Goals.clearAllCards_Sp = new Sprite("goal_all", 90, 80);
        Goals.clearGolds_Sp = new Sprite("goal_gold", 80, 70);
        Goals.clearHearts_Sp = new Sprite("goal_hearts");
        Goals.clearClubs_Sp = new Sprite("goal_clubs");
        Goals.clearDiamonds_Sp = new Sprite("goal_diamonds");
        Goals.clearSpades_Sp = new Sprite("goal_spades");
        Goals.clearBlacks_Sp = new Sprite("goal_blacks");
        Goals.clearReds_Sp = new Sprite("goal_reds");
        Goals.clearAllCards = false;
    }

    private static GameObject MakeIconTemplate()
    {
        var templates = new GameObject("templates");
        templates.SetActive(false);
        var icon = new GameObject("goalIcon", templates.Transform);
        icon.AddComponent<Image>();
        new GameObject("count", icon.Transform).AddComponent<Label>().Text = "?";
        new GameObject("countBG", icon.Transform).AddComponent<Label>().Text = "?";
        var tick = new GameObject("tick", icon.Transform);
        tick.AddComponent<Image>();
        new GameObject("tickInner", tick.Transform).AddComponent<Image>();
        tick.SetActive(false);
        return icon;
    }

    /// <summary>A card on the field (or on no holder) with a suit and the gold flag.</summary>
    public Card Card(int suit = 1, bool gold = false, bool onField = true)
    {
        var go = new GameObject("card", onField ? Board.fieldCardsParent : null);
        var card = go.AddComponent<Card>();
        card.cardTypeNumber = suit;
        card.isGold = gold ? "1" : "0";
        return card;
    }

    public bool Lit(int star) => Board.stars[star].GetChild(0).GameObject.ActiveSelf;

    public bool[] LitStars() => new[] { Lit(0), Lit(1), Lit(2) };

    public void Thresholds(int one, int two, int three)
    {
        Board.star1Score = one;
        Board.star2Score = two;
        Board.star3Score = three;
    }

    // ---- goal icons ----

    public Transform GoalsBar => Goals.goalsBar!;
    public Transform PanelRow => Goals.goalPanelParent!;

    public static string Text(Transform icon) => icon.GetChild(0).GetComponent<Label>()!.Text;
    public static string ShadowText(Transform icon) => icon.GetChild(1).GetComponent<Label>()!.Text;
    public static bool CountShown(Transform icon) => icon.GetChild(0).GameObject.ActiveSelf && icon.GetChild(1).GameObject.ActiveSelf;
    public static bool CountHidden(Transform icon) => !icon.GetChild(0).GameObject.ActiveSelf && !icon.GetChild(1).GameObject.ActiveSelf;
    public static Transform Tick(Transform icon) => icon.GetChild(2);
    public static bool TickShown(Transform icon) => Tick(icon).GameObject.ActiveSelf;
    public static Sprite? SpriteOf(Transform icon) => icon.GetComponent<Image>()!.Sprite;

    /// <summary>The icon on the goals bar that shows a goal's sprite.</summary>
    public Transform BarIcon(GoalsManager.GoalType goal) =>
        GoalsBar.Children.Single(i => ReferenceEquals(SpriteOf(i), Goals.GetSprite(goal)));
}
