using Pellmora.Engine;
using Pellmora.Game;

namespace Pellmora.Balance;

/// <summary>
/// A stronger simulated player, for measuring how hard the levels are. It sees what a player sees:
/// the face-up cards with their values, which card lies over which, the pile's open card, how many
/// deck cards are left and the goals. It never reads a face-down card's value or the deck's order
/// (face-down cards often have no value yet: the deal gives them one when they turn).
///
/// Each turn it searches the runs of takes it can see from the pile's open card (depth-first, a
/// bounded number of positions), counting a face-down card that a run uncovers as worth more than a
/// take, and a card that counts toward a goal a little more. It plays the first take of the best run;
/// with no take it sets off an uncovered special card (extra, cleaner, refresh), else turns a deck
/// card. It uses no power-ups and declines the continue offer.
///
/// On a shifting field it knows which cards each group lights (the dimmed cards lie face up or
/// face down in plain view, and the field lights its groups in a fixed order), so a run's k-th take
/// must come from the group lit after k takes. Runs that score the same are told apart by a draw
/// seeded with the game's seed and the move count, as one player picks one of two equal takes and
/// another player the other; the same game is then played the same way every time.
/// </summary>
public sealed class LookaheadPlayer : AutoPlayer
{
    /// <summary>Positions examined per decision at most.</summary>
    public int searchBudget = 4000;
    /// <summary>Deepest run of takes looked at.</summary>
    public int maxDepth = 10;

    /// <summary>Seeds the choice between runs that score the same (with the move count).</summary>
    public int tieSeed;

    /// <summary>Moves come a little quicker than the simple player's, as a quick player takes them.</summary>
    public LookaheadPlayer() => thinkSeconds = 0.2f;

    /// <summary>
    /// The card to tap next, or null to turn a deck card: the first take of the best run it can see,
    /// else an uncovered special card to set off, else a card lock that the open card fits (breaking
    /// it turns a deck card, a draw that also opens the lock).
    /// </summary>
    public override Card? Decide(GameManager gm, Card open)
    {
        var view = BoardView.Read(gm, GoalsManager.instance);
        var best = view.BestFirstTake(Pile.Of(open), searchBudget, maxDepth, new Random(HashCode.Combine(tieSeed, moves)));
        if (best is not null && MoveRule.OnClickable(best, open, gm.generalClick)) return best;
        if (view.Trigger() is { } special) return special;
        if (gm.deckHolder.ChildCount > 0 && view.LockToBreak(open) is { } locked) return locked;
        return null;
    }
}

/// <summary>The pile's open card as the search sees it: its one or two values, or a joker.</summary>
public readonly record struct Pile(int First, int Second, bool Joker)
{
    public static Pile Of(Card c) => new(c._cardnumber, c._secondCardnumber, c.isJoker == "1");

    public bool Accepts(Pile card)
    {
        if (Joker || card.Joker) return true;
        return Near(First, card.First) || Near(First, card.Second) || Near(Second, card.First) || Near(Second, card.Second);
    }

    private static bool Near(int a, int b) => a > 0 && b > 0 && MoveRule.AreNeighbours(a, b);
}

/// <summary>
/// The visible board: the field's active cards, which of them are face up (with their values), and
/// which cards cover which, and on a shifting field the groups it lights in turn. Nothing here
/// reads a face-down card's value.
/// </summary>
public sealed class BoardView
{
    public sealed class Seen
    {
        public required Card Card;
        public bool FaceUp;
        public Pile Value;          // only set for face-up cards
        public bool Takeable;       // a face-up normal card or joker (not a card lock)
        public bool Special;        // an extra, cleaner or refresh card: set off by a tap
        public double Worth;        // what taking it brings beyond the take itself (goal cards)
        public List<int> CoveredBy = new();
    }

    public readonly List<Seen> Cards = new();
    /// <summary>The shifting field's groups still to come, as card indexes: [0] is lit now, [k] after k takes; the last stays lit. Empty without one.</summary>
    public readonly List<HashSet<int>> Lit = new();
    private int _budget;

    public static BoardView Read(GameManager gm, GoalsManager? goals)
    {
        var view = new BoardView();
        var index = new Dictionary<Card, int>();
        var field = gm.fieldCardsParent;
        var level = CreateLevel.instance;
        var groups = level?.shiftingFields is { Length: > 0 } g ? g : null;
        // A card dimmed by the shifting field waits for its group; one held back by a balloon or a
        // hidden-card field is out of play until something frees it.
        var grouped = groups is null ? new HashSet<Card>() : groups.SelectMany(x => x).Where(x => x).ToHashSet();
        for (int i = 0; i < field.ChildCount; i++)
        {
            var c = field.GetChild(i).GetComponent<Card>();
            if (c is null || !c.GameObject.ActiveInHierarchy || !(c.isActive || grouped.Contains(c))) continue;
            bool up = c.isOpen == "1";
            var seen = new Seen
            {
                Card = c,
                FaceUp = up,
                Value = up ? Pile.Of(c) : default,
                Takeable = up && c.lockCard != "1" && (MoveRule.IsNormalCard(c) || c.isJoker == "1"),
                Special = up && !MoveRule.IsNormalCard(c) && c.isJoker != "1",
                Worth = up ? GoalWorth(goals, c) : 0,
            };
            index[c] = view.Cards.Count;
            view.Cards.Add(seen);
        }
        foreach (var s in view.Cards)
            foreach (var over in s.Card.isclickable)
                if (over is not null && index.TryGetValue(over, out var j)) s.CoveredBy.Add(j);
                else s.CoveredBy.Add(-1); // covered by something outside the field's cards: treat as staying
        if (groups is not null)
            for (int k = Math.Clamp(level!.activeFieldNumber, 0, groups.Length - 1); k < groups.Length; k++)
                view.Lit.Add(groups[k].Where(x => x && index.ContainsKey(x)).Select(x => index[x]).ToHashSet());
        return view;
    }

    private static double GoalWorth(GoalsManager? goals, Card c)
    {
        if (goals is null) return 0;
        double w = 0;
        foreach (GoalsManager.GoalType g in Enum.GetValues<GoalsManager.GoalType>())
        {
            if (g == GoalsManager.GoalType.ClearAllCards) continue;
            if (!GoalsManager.IsGoalOn(goals.GetTarget(g))) continue;
            if (GoalsManager.Matches(g, c)) w += 0.6;
        }
        return w;
    }

    /// <summary>
    /// The take that starts the best run of takes it can see from <paramref name="pile"/>, or null when
    /// no face-up uncovered card fits. A run is worth one per take, 1.5 per face-down card it leaves
    /// uncovered and the goal worth of the cards it takes; <paramref name="ties"/> picks among the
    /// takes whose best runs score the same (without it, the top card).
    /// </summary>
    public Card? BestFirstTake(Pile pile, int budget, int maxDepth, Random? ties = null)
    {
        _budget = budget;
        var taken = new bool[Cards.Count];
        var best = new List<Card>();
        double bestScore = double.MinValue;
        for (int i = Cards.Count - 1; i >= 0; i--)
        {
            if (!CanTake(i, taken, pile, 0)) continue;
            taken[i] = true;
            double score = Gain(i, taken) + Search(Cards[i].Value, taken, 1, maxDepth - 1);
            taken[i] = false;
            if (score > bestScore + 1e-9)
            {
                bestScore = score;
                best.Clear();
            }
            if (score > bestScore - 1e-9) best.Add(Cards[i].Card);
        }
        if (best.Count == 0) return null;
        return best[ties is null ? 0 : ties.Next(best.Count)];
    }

    /// <summary>The best a run can add after <paramref name="made"/> takes, with <paramref name="depth"/> takes still looked at.</summary>
    private double Search(Pile pile, bool[] taken, int made, int depth)
    {
        if (depth <= 0 || _budget <= 0) return 0;
        double best = 0;
        for (int i = Cards.Count - 1; i >= 0; i--)
        {
            if (_budget-- <= 0) break;
            if (!CanTake(i, taken, pile, made)) continue;
            taken[i] = true;
            double score = Gain(i, taken) + Search(Cards[i].Value, taken, made + 1, depth - 1);
            taken[i] = false;
            if (score > best) best = score;
        }
        return best;
    }

    /// <summary>Whether card i can be the take that follows <paramref name="made"/> takes of the run.</summary>
    private bool CanTake(int i, bool[] taken, Pile pile, int made)
    {
        var s = Cards[i];
        if (taken[i] || !s.Takeable || !Uncovered(i, taken)) return false;
        if (Lit.Count > 0 && !Lit[Math.Min(made, Lit.Count - 1)].Contains(i)) return false;
        return pile.Accepts(s.Value);
    }

    private bool Uncovered(int i, bool[] taken)
    {
        foreach (var j in Cards[i].CoveredBy)
            if (j < 0 || !taken[j]) return false;
        return true;
    }

    /// <summary>What taking card i (already marked taken) brings: the take, its goal worth and each face-down card it frees.</summary>
    private double Gain(int i, bool[] taken)
    {
        double g = 1 + Cards[i].Worth;
        for (int k = 0; k < Cards.Count; k++)
        {
            var s = Cards[k];
            if (taken[k] || s.FaceUp || !s.CoveredBy.Contains(i)) continue;
            if (Uncovered(k, taken)) g += 1.5;
        }
        return g;
    }

    /// <summary>An uncovered face-up card lock that the open card fits, the top one first.</summary>
    public Card? LockToBreak(Card open)
    {
        for (int i = Cards.Count - 1; i >= 0; i--)
        {
            var c = Cards[i].Card;
            if (Cards[i].FaceUp && c.isActive && c.lockCard == "1" && MoveRule.OnClickable(c, open, true)) return c;
        }
        return null;
    }

    /// <summary>An uncovered face-up special card to set off, the top one first.</summary>
    public Card? Trigger()
    {
        var none = new bool[Cards.Count];
        for (int i = Cards.Count - 1; i >= 0; i--)
            if (Cards[i].Special && Cards[i].Card.isActive && Uncovered(i, none)) return Cards[i].Card;
        return null;
    }
}
