using System.Globalization;
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The goals of the level being played or previewed: the settings the level loader copies from the
/// level file and the remaining count of each counted goal. It counts every card that leaves the
/// field toward the goals it matches, answers whether the goals are met, draws the goal icons on
/// the in-level goals bar and on the map's level panel, opens the goal explanation when an icon is
/// tapped, and takes and restores the goal snapshot that undo keeps with every move.
/// </summary>
/// <remarks>
/// A goal icon (the template <see cref="refIcon"/>) is an image showing the goal's sprite; child 0
/// is the count text and child 1 its shadow (both always carry the same string); child 2 is the
/// tick, an image with one child image, shown when the goal is met.
/// </remarks>
public partial class GoalsManager : Behaviour
{
    public static GoalsManager instance = null!;

    public enum GoalType
    {
        ClearAllCards = 0, ClearGolds = 1, ClearHearts = 2, ClearClubs = 3, ClearDiamonds = 4,
        ClearSpades = 5, ClearBlacks = 6, ClearReds = 7, ClearMaxDropCards = 8,
    }

    /// <summary>Cells of a goal snapshot: [0] 1 when ClearAllCards is on, [1..8] the eight counters.</summary>
    public const int SnapshotLength = 9;

    // Icon placement: on the level panel icons stand at full size, on the goals bar at 0.6.
    public const float PanelIconScale = 1f, PanelIconStep = 125.5f, PanelIconHalfStep = 62.75f;
    public const float BarIconScale = 0.6f, BarIconStep = 86f, BarIconHalfStep = 43f;
    public const float TickFadeSeconds = 0.2f;

    // ---- goal settings (written by the level loader) ----
    /// <summary>No card may be left on the field.</summary>
    public bool clearAllCards = true;
    /// <summary>Target counts as decimal text; a goal is on when its text is neither "0" nor empty.</summary>
    public string clearGolds = "", clearHearts = "", clearClubs = "", clearDiamonds = "", clearSpades = "",
        clearBlacks = "", clearReds = "", clearMaxDropCards = "";

    // ---- remaining counts (0 or less: that goal is met) ----
    public int loc_clearGolds, loc_clearHearts, loc_clearClubs, loc_clearDiamonds, loc_clearSpades,
        loc_clearBlacks, loc_clearReds, loc_clearMaxDropCards;

    // ---- scene ----
    /// <summary>The in-level goals bar; its object also carries a horizontal layout group.</summary>
    public Transform? goalsBar;
    /// <summary>The goal row of the map's level panel.</summary>
    public Transform? goalPanelParent;
    /// <summary>The layout group whose spacing the level panel's icons use.</summary>
    public HorizontalLayoutGroup? goalsBarLayoutGroup;
    /// <summary>The goal icon template.</summary>
    public GameObject? refIcon;
    /// <summary>Kept for the scene; the goals bar uses <see cref="refIcon"/> as well.</summary>
    public GameObject? refIconInGame;
    public Sprite? clearAllCards_Sp, clearGolds_Sp, clearHearts_Sp, clearClubs_Sp, clearDiamonds_Sp,
        clearSpades_Sp, clearBlacks_Sp, clearReds_Sp;

    /// <summary>
    /// Opens the goal explanation popup: the goal, its picture and the key of its explanation text
    /// ("GoalType.ClearGolds"; none for a kind without one, whose text is then left as it was).
    /// The shell fills it in.
    /// </summary>
    public static Action<GoalType, Sprite?, string?>? ShowGoalInfo;

    /// <summary>The counted goals in the order they are shown, counted and stored.</summary>
    private static readonly GoalType[] CountedGoals =
    {
        GoalType.ClearGolds, GoalType.ClearHearts, GoalType.ClearClubs, GoalType.ClearDiamonds,
        GoalType.ClearSpades, GoalType.ClearBlacks, GoalType.ClearReds,
    };

    protected override void Awake() => instance = this;

    // ---- the goals by kind ----

    /// <summary>True when a target text turns its goal on: neither "0" nor empty.</summary>
    public static bool IsGoalOn(string? target) => !string.IsNullOrEmpty(target) && target != "0";

    /// <summary>The target text of a counted goal ("" for ClearAllCards).</summary>
    public string GetTarget(GoalType goal) => goal switch
    {
        GoalType.ClearGolds => clearGolds,
        GoalType.ClearHearts => clearHearts,
        GoalType.ClearClubs => clearClubs,
        GoalType.ClearDiamonds => clearDiamonds,
        GoalType.ClearSpades => clearSpades,
        GoalType.ClearBlacks => clearBlacks,
        GoalType.ClearReds => clearReds,
        GoalType.ClearMaxDropCards => clearMaxDropCards,
        _ => "",
    };

    private void SetTarget(GoalType goal, string value)
    {
        switch (goal)
        {
            case GoalType.ClearGolds: clearGolds = value; break;
            case GoalType.ClearHearts: clearHearts = value; break;
            case GoalType.ClearClubs: clearClubs = value; break;
            case GoalType.ClearDiamonds: clearDiamonds = value; break;
            case GoalType.ClearSpades: clearSpades = value; break;
            case GoalType.ClearBlacks: clearBlacks = value; break;
            case GoalType.ClearReds: clearReds = value; break;
            case GoalType.ClearMaxDropCards: clearMaxDropCards = value; break;
        }
    }

    /// <summary>The remaining count of a counted goal (0 for ClearAllCards).</summary>
    public int GetCounter(GoalType goal) => goal switch
    {
        GoalType.ClearGolds => loc_clearGolds,
        GoalType.ClearHearts => loc_clearHearts,
        GoalType.ClearClubs => loc_clearClubs,
        GoalType.ClearDiamonds => loc_clearDiamonds,
        GoalType.ClearSpades => loc_clearSpades,
        GoalType.ClearBlacks => loc_clearBlacks,
        GoalType.ClearReds => loc_clearReds,
        GoalType.ClearMaxDropCards => loc_clearMaxDropCards,
        _ => 0,
    };

    private void SetCounter(GoalType goal, int value)
    {
        switch (goal)
        {
            case GoalType.ClearGolds: loc_clearGolds = value; break;
            case GoalType.ClearHearts: loc_clearHearts = value; break;
            case GoalType.ClearClubs: loc_clearClubs = value; break;
            case GoalType.ClearDiamonds: loc_clearDiamonds = value; break;
            case GoalType.ClearSpades: loc_clearSpades = value; break;
            case GoalType.ClearBlacks: loc_clearBlacks = value; break;
            case GoalType.ClearReds: loc_clearReds = value; break;
            case GoalType.ClearMaxDropCards: loc_clearMaxDropCards = value; break;
        }
    }

    /// <summary>The icon sprite of a goal (none for ClearMaxDropCards).</summary>
    public Sprite? GetSprite(GoalType goal) => goal switch
    {
        GoalType.ClearAllCards => clearAllCards_Sp,
        GoalType.ClearGolds => clearGolds_Sp,
        GoalType.ClearHearts => clearHearts_Sp,
        GoalType.ClearClubs => clearClubs_Sp,
        GoalType.ClearDiamonds => clearDiamonds_Sp,
        GoalType.ClearSpades => clearSpades_Sp,
        GoalType.ClearBlacks => clearBlacks_Sp,
        GoalType.ClearReds => clearReds_Sp,
        _ => null,
    };

    /// <summary>Whether a card counts toward a goal; only its first suit is read (a double card's second suit counts for nothing).</summary>
    public static bool Matches(GoalType goal, Card card) => goal switch
    {
        GoalType.ClearGolds => card.isGold == "1",
        GoalType.ClearHearts => card.cardTypeNumber == (int)Card._Color.Hearts,
        GoalType.ClearClubs => card.cardTypeNumber == (int)Card._Color.Clubs,
        GoalType.ClearDiamonds => card.cardTypeNumber == (int)Card._Color.Diamonds,
        GoalType.ClearSpades => card.cardTypeNumber == (int)Card._Color.Spades,
        GoalType.ClearBlacks => card.cardTypeNumber is (int)Card._Color.Clubs or (int)Card._Color.Spades,
        GoalType.ClearReds => card.cardTypeNumber is (int)Card._Color.Diamonds or (int)Card._Color.Hearts,
        _ => false,
    };

    // ---- preview and icons ----

    /// <summary>The level panel's goal preview: reads the goals of the level's first part and draws them on the panel.</summary>
    public void InitiateGoals(int level)
    {
        string file = level.ToString(CultureInfo.InvariantCulture) + "_1";
        var loader = CreateLevel.instance;
        if (loader == null) Log.Warning($"Goals of level file '{file}' cannot be read: there is no level loader; the panel shows the goals as they stand");
        else loader.FetchGoals(file);
        RefreshIcons(false, goalPanelParent);
    }

    /// <summary>Removes every icon of the level panel's goal row at once.</summary>
    public void ClearGoalsParent()
    {
        if (goalPanelParent == null) return;
        while (goalPanelParent.ChildCount > 0) EngineObject.Destroy(goalPanelParent.GetChild(0).GameObject);
    }

    /// <summary>
    /// Builds the icons of every goal that is on under <paramref name="target"/> (the goals bar in
    /// the level, the panel row in the preview) and sets the counters from the targets; each icon
    /// opens the goal's explanation when tapped.
    /// </summary>
    public void RefreshIcons(bool inGame, Transform? target)
    {
        if (goalPanelParent != null) goalPanelParent.GameObject.SetActive(true);
        int n = BuildIcons(inGame, target, parseTargets: true, withListeners: true);
        if (inGame)
        {
            var group = goalsBar != null ? goalsBar.GetComponent<HorizontalLayoutGroup>() : null;
            if (group != null && n is 2 or 3 or 4) group.Spacing = n == 3 ? -20 : -28;
        }
        else if (goalsBarLayoutGroup != null && n is 2 or 3 or 4)
            goalsBarLayoutGroup.Spacing = n == 3 ? 64 : 33;
    }

    /// <summary>
    /// Makes the icons of the goals that are on, in the fixed order, and returns how many were made.
    /// With <paramref name="parseTargets"/> each counted goal's counter is set from its target.
    /// </summary>
    private int BuildIcons(bool inGame, Transform? target, bool parseTargets, bool withListeners)
    {
        bool canDraw = target != null && refIcon != null;
        if (target == null) Log.Warning("Goal icons have nowhere to go (no goal row or bar in the scene); the goals still count");
        else if (refIcon == null) Log.Error("The goal icon template is missing from the scene; the goals still count");

        int made = 0;
        if (clearAllCards)
        {
            if (canDraw) { MakeIcon(inGame, target!, GoalType.ClearAllCards, "", withListeners); made++; }
        }
        foreach (var goal in CountedGoals)
        {
            string text = GetTarget(goal);
            if (!IsGoalOn(text)) continue;
            if (parseTargets)
            {
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
                {
                    // A target that is no whole number cannot be counted down; the level is played without that goal.
                    Log.Warning($"Goal {goal} has the target '{text}', which is not a whole number; the goal is turned off");
                    SetTarget(goal, "0");
                    SetCounter(goal, 0);
                    continue;
                }
                SetCounter(goal, count);
            }
            if (canDraw) { MakeIcon(inGame, target!, goal, text, withListeners); made++; }
        }
        return made;
    }

    /// <summary>
    /// One goal icon as the last child of the target: the goal's sprite at its own size, the text on
    /// the count and its shadow. With an odd number of children under the target, the children
    /// either side of the middle one are spread out from it.
    /// </summary>
    private void MakeIcon(bool inGame, Transform target, GoalType goal, string text, bool withListener)
    {
        float scale = inGame ? BarIconScale : PanelIconScale;
        float step = inGame ? BarIconStep : PanelIconStep;
        float half = inGame ? BarIconHalfStep : PanelIconHalfStep;

        var icon = EngineObject.Instantiate(refIcon!, target);
        icon.SetActive(true);
        icon.Transform.SetAsLastSibling();
        var sprite = GetSprite(goal);
        var image = icon.GetComponent<Image>();
        if (image != null)
        {
            image.Sprite = sprite;
            if (sprite is not null) image.SetNativeSize();
            else Log.Warning($"Goal {goal} has no icon sprite in the scene; its icon is blank");
        }
        else Log.Warning("The goal icon template has no image; the goal's picture is not shown");
        icon.Transform.LocalPosition = Vector3.Zero;
        icon.Transform.LocalScale = new Vector3(scale);

        ShowCount(icon.Transform, true);
        SetTexts(icon.Transform, text);

        if (withListener)
        {
            var button = icon.AddComponent<Button>();
            button.OnClick.AddListener(() => InitializeGoalsTutorial(goal, sprite));
        }

        int n = target.ChildCount;
        if (n == 1 || n % 2 == 0) return;
        int middle = n / 2;
        for (int i = n - 1; i >= 0; i--)
        {
            if (i == middle) continue;
            int d = i - middle;
            float x = d > 0 ? d * step + half : d * step - half;
            target.GetChild(i).LocalPosition = new Vector3(x, 0, 0);
        }
    }

    // ---- counting ----

    /// <summary>Counts a card object that has left the field (see <see cref="DecreaseGoal(Card)"/>).</summary>
    public void DecreaseGoal(GameObject? cardObject)
    {
        if (cardObject == null) return;
        var card = cardObject.GetComponent<Card>();
        if (card == null)
        {
            Log.Warning($"'{cardObject.Name}' left the field but is no card; no goal counts it");
            return;
        }
        DecreaseGoal(card);
    }

    /// <summary>
    /// Counts a card that has left the field toward every goal that is on and that it matches (a gold
    /// heart counts for golds, hearts and reds); a counter never goes below 0. The goal's icon on the
    /// goals bar shows the new count and, at 0, turns into a tick.
    /// </summary>
    public void DecreaseGoal(Card? card)
    {
        if (card == null) return;
        foreach (var goal in CountedGoals)
        {
            if (!IsGoalOn(GetTarget(goal)) || !Matches(goal, card)) continue;
            int counter = Math.Max(0, GetCounter(goal) - 1);
            SetCounter(goal, counter);

            if (goalsBar == null) continue;
            var sprite = GetSprite(goal);
            foreach (var icon in goalsBar.ChildrenSnapshot())
            {
                if (!ShowsSprite(icon, sprite)) continue;
                if (icon.ChildCount == 0 || !icon.GetChild(0).GameObject.ActiveInHierarchy) continue;
                SetTexts(icon, counter.ToString(CultureInfo.InvariantCulture));
                if (counter == 0) MarkMet(icon);
                break;
            }
        }
    }

    /// <summary>Turns an icon into its tick: the count goes, the tick fades in from clear white.</summary>
    private static void MarkMet(Transform icon)
    {
        ShowCount(icon, false);
        var tick = Child(icon, 2);
        if (tick is null) return;
        var tickImage = tick.GetComponent<Image>();
        if (tickImage != null) tickImage.Color = Color.White.WithAlpha(0);
        var inner = Child(tick, 0)?.GetComponent<Image>();
        if (inner != null) inner.Color = Color.White.WithAlpha(0);
        tick.GameObject.SetActive(true);
        GameManager.FadeTree(tick.GameObject, 0, 1, TickFadeSeconds); // the whole-tree fade in (BlackToFade)
    }

    // ---- the goals test ----

    /// <summary>
    /// True when every goal that is on is met: ClearAllCards when no card is left on the field, or
    /// when the current lock has been opened; each counted goal when its counter is 0 or less.
    /// With no goal on, the goals are met.
    /// </summary>
    public bool GoalsAchieved()
    {
        bool achieved = true;
        if (clearAllCards)
        {
            var board = GameManager.instance;
            int cardsLeft = 0;
            bool lockOpen = false;
            if (board == null) Log.Warning("The goals test has no board to look at; the field counts as empty");
            else
            {
                if (board.fieldCardsParent != null)
                    foreach (var child in board.fieldCardsParent.Children)
                        if (child.GetComponent<Card>() != null) cardsLeft++;
                // The open state is left over from the last lock; it speaks only while a lock stands.
                lockOpen = board.lockParent != null && board.lockParent.ChildCount > 0
                           && LockManager.instance != null && LockManager.instance.lockOpened;
            }
            if (cardsLeft != 0 && !lockOpen) achieved = false;
        }
        foreach (var goal in CountedGoals)
            if (IsGoalOn(GetTarget(goal)) && GetCounter(goal) > 0) achieved = false;
        return achieved;
    }

    /// <summary>True when a suit or colour goal still wants cards (golds do not count).</summary>
    public bool SuitGoalsOn() =>
        loc_clearHearts > 0 || loc_clearClubs > 0 || loc_clearDiamonds > 0 || loc_clearSpades > 0 || loc_clearBlacks > 0 || loc_clearReds > 0;

    // ---- snapshot for undo ----

    /// <summary>The goals now: [0] 1 when ClearAllCards is on, then the counters of golds, hearts, clubs, diamonds, spades, blacks, reds and max-drop.</summary>
    public int[] TakeSnapshot() => new[]
    {
        clearAllCards ? 1 : 0, loc_clearGolds, loc_clearHearts, loc_clearClubs, loc_clearDiamonds,
        loc_clearSpades, loc_clearBlacks, loc_clearReds, loc_clearMaxDropCards,
    };

    /// <summary>Keeps the goals as they are before a move, for undo.</summary>
    public void FetchLastGoals()
    {
        if (GameManager.instance == null)
        {
            Log.Warning("The goals cannot be kept for undo: there is no board");
            return;
        }
        GameManager.instance.undo_lastGoals = TakeSnapshot();
    }

    /// <summary>
    /// Undo: puts back the goals of a snapshot and rebuilds the goals bar to match (met goals show
    /// their tick at once, the others their count). The rebuilt icons open no explanation.
    /// </summary>
    public void SetGoals(int[]? goals)
    {
        if (goals is null || goals.Length < SnapshotLength)
        {
            Log.Error($"A goal snapshot needs {SnapshotLength} cells but has {(goals is null ? "none" : goals.Length.ToString(CultureInfo.InvariantCulture))}; the goals are left as they are");
            return;
        }
        clearAllCards = goals[0] == 1;
        loc_clearGolds = goals[1]; loc_clearHearts = goals[2]; loc_clearClubs = goals[3]; loc_clearDiamonds = goals[4];
        loc_clearSpades = goals[5]; loc_clearBlacks = goals[6]; loc_clearReds = goals[7]; loc_clearMaxDropCards = goals[8];

        if (goalsBar != null)
            while (goalsBar.ChildCount > 0) EngineObject.Destroy(goalsBar.GetChild(0).GameObject);

        int n = BuildIcons(true, goalsBar, parseTargets: false, withListeners: false);
        var group = goalsBar != null ? goalsBar.GetComponent<HorizontalLayoutGroup>() : null;
        if (group != null && n is 3 or 4) group.Spacing = n == 3 ? -20 : -28;

        foreach (var goal in CountedGoals)
        {
            if (!IsGoalOn(GetTarget(goal))) continue;
            int counter = Math.Max(0, GetCounter(goal));
            SetCounter(goal, counter);
            if (goalsBar == null) continue;
            var sprite = GetSprite(goal);
            foreach (var icon in goalsBar.Children)
            {
                if (!ShowsSprite(icon, sprite)) continue;
                ShowCount(icon, counter != 0);
                Child(icon, 2)?.GameObject.SetActive(counter == 0);
                SetTexts(icon, counter.ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    /// <summary>Level teardown: every counter to 0.</summary>
    public void ClearGoalsLocs()
    {
        loc_clearGolds = loc_clearHearts = loc_clearClubs = loc_clearDiamonds = loc_clearSpades = 0;
        loc_clearBlacks = loc_clearReds = loc_clearMaxDropCards = 0;
    }

    // ---- the explanation popup ----

    /// <summary>The key of a goal's explanation text ("GoalType.ClearGolds"); none for ClearMaxDropCards or an unknown kind.</summary>
    public static string? GoalTextKey(GoalType goal) =>
        goal is >= GoalType.ClearAllCards and <= GoalType.ClearReds ? "GoalType." + goal : null;

    /// <summary>Opens the goal explanation popup with the goal's picture and text.</summary>
    public void InitializeGoalsTutorial(GoalType goal, Sprite? spriteRef)
    {
        if (ShowGoalInfo is null)
        {
            Log.Warning($"The explanation of goal {goal} cannot be shown: no popup is connected");
            return;
        }
        ShowGoalInfo(goal, spriteRef, GoalTextKey(goal));
    }

    // ---- icon parts ----

    private static Transform? Child(Transform t, int index) => index < t.ChildCount ? t.GetChild(index) : null;

    private static bool ShowsSprite(Transform icon, Sprite? sprite)
    {
        var image = icon.GetComponent<Image>();
        return image != null && ReferenceEquals(image.Sprite, sprite);
    }

    /// <summary>Shows or hides the count and its shadow.</summary>
    private static void ShowCount(Transform icon, bool shown)
    {
        Child(icon, 0)?.GameObject.SetActive(shown);
        Child(icon, 1)?.GameObject.SetActive(shown);
    }

    /// <summary>Writes the same text into the count and its shadow.</summary>
    private static void SetTexts(Transform icon, string text)
    {
        for (int i = 0; i < 2; i++)
        {
            var label = Child(icon, i)?.GetComponent<Label>();
            if (label != null) label.Text = text;
        }
    }
}
