using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The deal generator: decides the value of a random card at the moment it comes into play. Each
/// decision takes a flag from a path (a queue of flags): true asks for a chain card, a value next to a
/// card already in play, so that the player can go on taking; false for an isolated card, a value
/// next to nothing in play. The level's difficulty numbers set how many chain flags each block of a
/// path holds. Every number, order and draw here is part of the game's balance: the draws come from
/// <see cref="GameRandom"/> in exactly the order written. Card play owns the lists passed in
/// (<c>list_B</c>: the cards in play new values are measured against) and this component extends them.
/// </summary>
public class DifficultyController : Behaviour
{
    /// <summary>The number of blocks of every path.</summary>
    public const int variation = 5;

    /// <summary>The last value drawn by <see cref="RandomCardNo"/>; 0 after a reset.</summary>
    public int lastRandNum;
    /// <summary>Turns on the log lines about odd difficulty numbers; no effect on values.</summary>
    public bool debugOn;
    /// <summary>Flags for newly uncovered, changing and refreshed cards (cycled).</summary>
    public Queue<bool>? playCardsPath;
    /// <summary>Flags for turned deck cards (cycled).</summary>
    public Queue<bool>? deckCardsPath;
    /// <summary>Flags for the pile's first card and the first turned deck cards (used once).</summary>
    public Queue<bool>? firstTimePlayPath;
    /// <summary>Flags for the open field cards numbered at the deal set-up (cycled).</summary>
    public Queue<bool>? cardsBPath;

    // A chain card after a take first tries a neighbour of the taken card, with these chances.
    private static readonly bool[] NeighbourChances = { true, true, true, false, false };

    private static List<int> AllValues() => Enumerable.Range(2, 13).ToList();

    public void ResetValues()
    {
        lastRandNum = 0;
        playCardsPath = null;
        deckCardsPath = null;
        firstTimePlayPath = null;
        cardsBPath = null;
    }

    // ---- paths ----

    /// <summary>
    /// A path of <see cref="variation"/> blocks of <paramref name="numOfTotalCards"/> flags, each block
    /// holding exactly <paramref name="numOfChainCards"/> true flags when that is 0 or more and below the
    /// block size: while more positions than chain flags remain, a position is a chain flag with
    /// probability 1/2; once they are equal, all the rest are; once every chain flag is placed, the rest
    /// are clear. A chain count at or above the block size, or negative, gives true flags only; a block
    /// size of 0 or less an empty path.
    /// </summary>
    public Queue<bool> CreateDefaultPath(int numOfChainCards, int numOfTotalCards)
    {
        var path = new Queue<bool>();
        for (int block = 0; block < variation; block++)
        {
            int j = numOfChainCards;
            bool done = numOfChainCards == 0;
            for (int k = numOfTotalCards; k >= 1; k--)
            {
                if (j > 0 && k > j)
                {
                    if (GameRandom.Range(0, 2) == 1)
                    {
                        path.Enqueue(true);
                        j--;
                        if (j == 0) done = true;
                    }
                    else
                    {
                        path.Enqueue(false);
                    }
                }
                else if (done)
                {
                    path.Enqueue(false);
                }
                else
                {
                    path.Enqueue(true);
                }
            }
        }
        return path;
    }

    public void CreatePlayCardsPath(int numOfChainCards, int numOfTotalCards)
    {
        if (debugOn && (numOfChainCards == 0 || numOfTotalCards == 0)) Vostrel.Debug.Log("CreatePlayCardsPath PROBLEM!");
        playCardsPath = CreateDefaultPath(numOfChainCards, numOfTotalCards);
    }

    public void CreateDeckCardsPath(int numOfChainCards, int numOfTotalCards)
    {
        if (debugOn && (numOfChainCards == 0 || numOfTotalCards == 0)) Vostrel.Debug.Log("CreateDeckCardsPath PROBLEM!");
        deckCardsPath = CreateDefaultPath(numOfChainCards, numOfTotalCards);
    }

    public void CreateCardsBPath(int numOfChainCards, int numOfTotalCards)
    {
        if (debugOn && (numOfChainCards == 0 || numOfTotalCards == 0))
            Vostrel.Debug.Log("CreateCardsBPath - numOfChainCards: " + numOfChainCards + " numOfTotalCards: " + numOfTotalCards);
        cardsBPath = CreateDefaultPath(numOfChainCards, numOfTotalCards);
    }

    /// <summary>
    /// n - 1 clear flags and then one chain flag, so that the n-th card decided from it (the pile's
    /// first card, then the turned deck cards) is the first one made playable. n = startNo, 0 reads as
    /// 1, and a negative startNo draws n from 1 to |startNo| - 1 (-1 gives 1).
    /// </summary>
    public void CreateFirstTimePlayPath(int startNo)
    {
        int n = startNo;
        if (n == 0) n = 1;
        else if (n < 0) n = GameRandom.Range(1, Math.Abs(startNo));
        firstTimePlayPath = new Queue<bool>();
        for (int i = 0; i < n - 1; i++) firstTimePlayPath.Enqueue(false);
        firstTimePlayPath.Enqueue(true);
    }

    // ---- values ----

    /// <summary>A value 2 to 14 that is not the previous one, unless the previous one was a 2.</summary>
    public int RandomCardNo()
    {
        int v = GameRandom.Range(2, 15);
        if (v == lastRandNum) v = GameRandom.Range(2, lastRandNum);
        lastRandNum = v;
        return v;
    }

    /// <summary>Wraps 1 to the Ace and 15 to the 2; a value outside 1 to 15 is replaced by a random one.</summary>
    public int ConvertCardValue(int val)
    {
        if (val == 1) return 14;
        if (val == 15) return 2;
        if (val >= 2 && val <= 14) return val;
        int v = GameRandom.Range(2, 15);
        Log.Warning("<color=red>val is out of range:</color> " + val + ". New random value is given: " + v);
        return v;
    }

    /// <summary>Removes <paramref name="v"/> from list1, and v and its wrapped neighbours from list2.</summary>
    public void RemoveFromLists(List<int> list1, List<int> list2, int v)
    {
        list1.Remove(v);
        list2.Remove(v);
        list2.Remove(ConvertCardValue(v - 1));
        list2.Remove(ConvertCardValue(v + 1));
    }

    /// <summary>A reversed copy of a list.</summary>
    public List<T> TurnList<T>(List<T> list)
    {
        var turned = new List<T>(list);
        turned.Reverse();
        return turned;
    }

    // ---- dealing ----

    /// <summary>
    /// Numbers the open field cards at the deal set-up (from <see cref="cardsBPath"/>), or the cards of
    /// a refresh (from <see cref="playCardsPath"/>), in list order. Isolated values keep away from every
    /// value dealt before them; chain values grow from earlier chain values.
    /// </summary>
    public void CreateBCards(List<Card>? cards, bool isRefreshingCard)
    {
        if (cards is null || cards.Count == 0) return;
        var path = isRefreshingCard ? playCardsPath : cardsBPath;

        var chainPool = AllValues();
        var isolatedPool = AllValues();
        var undealtPool = AllValues();
        var chainValues = new List<int>();
        bool warned = false;

        for (int i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            if (!TakeFlag(path, cycle: true, out var f))
            {
                if (!warned) WarnEmptyPath(isRefreshingCard ? "play-cards" : "open-cards");
                warned = true;
                if (card) card.SetCardNo(RandomCardNo());
                continue;
            }

            int v;
            if (i == 0)
            {
                v = RandomCardNo();
                if (f)
                {
                    chainValues.Add(v);
                    RemoveFromLists(chainPool, isolatedPool, v);
                }
                else
                {
                    RemoveFromLists(isolatedPool, chainPool, v);
                    RemoveFromLists(isolatedPool, isolatedPool, v);
                }
                undealtPool.Remove(v);
            }
            else if (f)
            {
                v = NextChainValue(chainValues, chainPool, undealtPool);
                chainValues.Add(v);
                RemoveFromLists(chainPool, isolatedPool, v);
                undealtPool.Remove(v);
            }
            else
            {
                if (isolatedPool.Count > 0) v = isolatedPool[GameRandom.Range(0, isolatedPool.Count)];
                else if (undealtPool.Count > 0) v = undealtPool[GameRandom.Range(0, undealtPool.Count)];
                else v = RandomCardNo();
                RemoveFromLists(isolatedPool, chainPool, v);
                RemoveFromLists(isolatedPool, isolatedPool, v);
                undealtPool.Remove(v);
            }

            if (card) card.SetCardNo(v);
        }
    }

    /// <summary>
    /// A chain value: a neighbour, still in the chain pool, of the chain values dealt so far (newest
    /// first; a coin picks which side is tried first); else a random chain-pool value; else a random
    /// undealt value; else a random value.
    /// </summary>
    private int NextChainValue(List<int> chainValues, List<int> chainPool, List<int> undealtPool)
    {
        foreach (var c in TurnList(chainValues))
        {
            int coin = GameRandom.Range(0, 2);
            int first = coin == 0 ? ConvertCardValue(c - 1) : ConvertCardValue(c + 1);
            int second = coin == 0 ? ConvertCardValue(c + 1) : ConvertCardValue(c - 1);
            if (chainPool.Contains(first)) return first;
            if (chainPool.Contains(second)) return second;
        }
        if (chainPool.Count > 0) return chainPool[GameRandom.Range(0, chainPool.Count)];
        if (undealtPool.Count > 0) return undealtPool[GameRandom.Range(0, undealtPool.Count)];
        return RandomCardNo();
    }

    /// <summary>
    /// The pile's first card at a level's start when the file fixes none, from one flag of
    /// <see cref="firstTimePlayPath"/>: a neighbour of a random <c>list_B</c> card, or a value next to no
    /// <c>list_B</c> card (a value equal to one stays allowed).
    /// </summary>
    public void AssignDCardValue(List<Card>? list_B, Card? cardD)
    {
        if (list_B is null || list_B.Count == 0 || !cardD) return;

        var isolated = AllValues();
        foreach (var b in list_B)
        {
            isolated.Remove(ConvertCardValue(b.GetCardNo() - 1));
            isolated.Remove(ConvertCardValue(b.GetCardNo() + 1));
        }

        int v;
        if (!TakeFlag(firstTimePlayPath, cycle: false, out var f))
        {
            WarnEmptyPath("first-time");
            v = RandomCardNo();
        }
        else if (f)
        {
            v = NeighbourOfRandomCard(list_B);
        }
        else
        {
            v = isolated.Count > 0 ? isolated[GameRandom.Range(0, isolated.Count)] : RandomCardNo();
        }
        cardD!.SetCardNo(v);
    }

    /// <summary>
    /// Values for the newly uncovered cards (<c>list_C</c>) after a take, which join <c>list_B</c>; then the
    /// collected card leaves <c>list_B</c>. The pile's open card is not used.
    /// </summary>
    public void UpdateDuringCollection(List<Card> list_B, List<Card>? list_C, Card? cardD, Card? collectedCard)
    {
        AssignCCardValues(list_B, list_C, collectedCard);
        if (collectedCard is not null) list_B.Remove(collectedCard);
    }

    /// <summary>
    /// Values for <paramref name="cards"/> measured against a reference card (the collected card after
    /// a take, the pile's open card for changing cards), each from one flag of <see cref="playCardsPath"/>.
    /// A chain card either tries a neighbour of the reference (three times in five, at most twice in one
    /// call, the second on the other side) or continues another card in play; an isolated card is next
    /// to no card in play. Each valued card is appended to <paramref name="list_B"/>.
    /// </summary>
    public void AssignCCardValues(List<Card> list_B, List<Card>? cards, Card? referenceCard)
    {
        if (cards is null || cards.Count == 0) return;
        int r = referenceCard ? referenceCard!.GetCardNo() : 0;

        var given = new List<int>();
        int neighbourCount = 0;
        int lastDirection = 1;
        bool warned = false;

        foreach (var card in cards)
        {
            int v;
            if (!TakeFlag(playCardsPath, cycle: true, out var f))
            {
                if (!warned) WarnEmptyPath("play-cards");
                warned = true;
                v = RandomCardNo();
            }
            else
            {
                int s = list_B.Count;
                if (f)
                {
                    bool tryNeighbour = NeighbourChances[GameRandom.Range(0, NeighbourChances.Length)];
                    if (s == 0)
                    {
                        v = GameRandom.Range(0, 2) == 0 ? ConvertCardValue(r - 1) : ConvertCardValue(r + 1);
                    }
                    else
                    {
                        int d = GameRandom.Range(0, 2) == 1 ? 1 : -1;
                        if (neighbourCount >= 2) tryNeighbour = false;
                        if (tryNeighbour)
                        {
                            int direction = neighbourCount == 0 ? d : -lastDirection;
                            v = ConvertCardValue(r + direction);
                            lastDirection = direction;
                            neighbourCount++;
                        }
                        else
                        {
                            v = ConvertCardValue(list_B[GameRandom.Range(0, s)].GetCardNo() + d);
                            for (int tries = 0; tries < 3 && given.Contains(v); tries++)
                                v = ConvertCardValue(list_B[GameRandom.Range(0, s)].GetCardNo() + d);
                            if (v == r + 1 || v == r - 1) neighbourCount++;
                        }
                    }
                }
                else
                {
                    v = IsolatedChoice(list_B, null);
                }
            }

            if (card)
            {
                card.SetCardNo(v);
                list_B.Add(card);
            }
            given.Add(v);
        }
    }

    /// <summary>
    /// The value of a turned deck card (card E): a random value when nothing is in play; otherwise from
    /// one flag of <see cref="firstTimePlayPath"/> while it holds any (used up), else of
    /// <see cref="deckCardsPath"/> (cycled).
    /// </summary>
    public void UpdateDuringDeckOpening(List<Card>? list_B, Card? cardD, Card? cardE)
    {
        if (!cardE) return;
        if (list_B is null || list_B.Count == 0)
        {
            cardE!.SetCardNo(RandomCardNo());
            return;
        }
        bool firstTime = firstTimePlayPath is { Count: > 0 };
        cardE!.SetCardNo(UpdateWith(list_B, cardD, firstTime ? firstTimePlayPath : deckCardsPath, cycle: !firstTime));
    }

    /// <summary>
    /// One value from one flag of <paramref name="path"/>: a neighbour of a random <c>list_B</c> card, or
    /// a value equal or next to no <c>list_B</c> card and not the pile's open card's value.
    /// </summary>
    public int UpdateWith(List<Card> list_B, Card? cardD, Queue<bool>? path, bool cycle)
    {
        if (!TakeFlag(path, cycle, out var f))
        {
            WarnEmptyPath("deck-cards");
            return RandomCardNo();
        }
        if (f) return NeighbourOfRandomCard(list_B);
        return IsolatedChoice(list_B, cardD);
    }

    /// <summary>New values for the changing cards against the pile's open card; each joins <c>list_B</c>.</summary>
    public void ChangeCardValues(List<Card> list_B, List<Card>? changingCards, Card? cardD) =>
        AssignCCardValues(list_B, changingCards, cardD);

    // ---- shared steps ----

    /// <summary>A random <c>list_B</c> card's value minus or plus one (by a coin), wrapped.</summary>
    private int NeighbourOfRandomCard(List<Card> list_B)
    {
        var card = list_B[GameRandom.Range(0, list_B.Count)];
        return GameRandom.Range(0, 2) == 0 ? ConvertCardValue(card.GetCardNo() - 1) : ConvertCardValue(card.GetCardNo() + 1);
    }

    /// <summary>A random value that is none of the <c>list_B</c> values and their neighbours (nor card D's value); a random value when none is left.</summary>
    private int IsolatedChoice(List<Card> list_B, Card? cardD)
    {
        var choices = AllValues();
        if (cardD) choices.Remove(cardD!.GetCardNo());
        foreach (var b in list_B)
        {
            int value = b.GetCardNo();
            choices.Remove(value);
            choices.Remove(ConvertCardValue(value - 1));
            choices.Remove(ConvertCardValue(value + 1));
        }
        return choices.Count > 0 ? choices[GameRandom.Range(0, choices.Count)] : RandomCardNo();
    }

    /// <summary>
    /// Takes the next flag of a path; a cycled path gets it back at its end (nothing else reads the path
    /// while the flag is in use, so putting it back at once is the same as putting it back afterwards).
    /// False when the path is absent or empty.
    /// </summary>
    private static bool TakeFlag(Queue<bool>? path, bool cycle, out bool flag)
    {
        flag = false;
        if (path is null || path.Count == 0) return false;
        flag = path.Dequeue();
        if (cycle) path.Enqueue(flag);
        return true;
    }

    // A level whose block sizes are 0 or less builds empty paths, and a path that was never built is
    // absent; cards that need a flag from one get plain random values instead of failing the deal.
    private static void WarnEmptyPath(string pathName) =>
        Log.Warning($"Deal: the {pathName} path holds no flags (a block size of 0 or less, or no deal set-up); random values are dealt");
}
