using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The suit planner. When a lock or a suit goal wants cards of certain suits, the suits of the field's
/// random-suit cards are planned at the start of each part, so that every wanted suit turns up, spread
/// over the field: the wanted suits go one per block of (cards / wanted) positions at a random place in
/// the block, the rest of each block gets suits that are not wanted, and the last wanted suit comes
/// last. Each card that gets its face takes the next planned suit. Suits are 1 to 4 (diamonds, clubs,
/// hearts, spades). Draws come from <see cref="GameRandom"/> in the order written.
/// </summary>
public class SuitController : Behaviour
{
    /// <summary>The planned suits, taken from the front.</summary>
    public Queue<int>? suit_path;
    /// <summary>The suits 1 to 4 that are not (or no longer) wanted, ascending.</summary>
    public List<int> fill_list = new();
    /// <summary>The suits 1 to 4 that are still wanted, ascending.</summary>
    public List<int> norm_list = new();
    /// <summary>How many entries of each suit 1 to 4 the wanted list still holds.</summary>
    public int[] s_count = new int[4];
    /// <summary>The wanted suit chosen for the current block.</summary>
    public int next_lock_suit;
    /// <summary>Its position in the current block.</summary>
    public int rand_position;

    /// <summary>
    /// Plans <see cref="suit_path"/> for <paramref name="numOfCards"/> random-suit cards.
    /// <paramref name="lock_suit_list"/> holds one entry per card of a suit that must appear; the planner
    /// removes entries from it as it places them.
    /// </summary>
    public void CreatePath(List<int> lock_suit_list, int numOfCards)
    {
        CountSuits(lock_suit_list);
        CheckForFill();
        suit_path = new Queue<int>();
        AssignSuitsToPath(lock_suit_list, numOfCards);
    }

    public void AssignSuitsToPath(List<int> lock_suit_list, int numOfCards)
    {
        suit_path ??= new Queue<int>();
        int size = lock_suit_list.Count;
        int n = size;
        int passCount = size - 1;
        int block = size == 0 ? 0 : numOfCards / size;

        for (int pass = 0; pass < passCount; pass++)
        {
            // A block may place more than one entry of its suit (see below), so the wanted list can run
            // out before the passes do; there is nothing left to spread then.
            if (n == 0) break;

            next_lock_suit = lock_suit_list[GameRandom.Range(0, n)];
            rand_position = GameRandom.Range(0, block);
            int placed = 0;

            for (int k = 0; k < block; k++)
            {
                if (k == rand_position)
                {
                    suit_path.Enqueue(next_lock_suit);
                }
                else if (fill_list.Count > 0)
                {
                    suit_path.Enqueue(fill_list[GameRandom.Range(0, fill_list.Count)]);
                    CountSuits(lock_suit_list);
                    CheckForFill();
                    continue;
                }
                else
                {
                    // Every suit is wanted: any suit will do, and it counts for the block's suit.
                    suit_path.Enqueue(GameRandom.Range(1, 5));
                }

                if (lock_suit_list.Remove(next_lock_suit))
                {
                    placed++;
                    n--;
                }
                CountSuits(lock_suit_list);
                CheckForFill();
            }

            CheckForFill();
            if (placed > 1) passCount--;
        }

        if (n == 0) return;
        int remainder = numOfCards - suit_path.Count;
        if (remainder <= 0) return;

        next_lock_suit = lock_suit_list[GameRandom.Range(0, n)];
        for (int k = 0; k < remainder - 1; k++)
            suit_path.Enqueue(fill_list.Count > 0 ? fill_list[GameRandom.Range(0, fill_list.Count)] : GameRandom.Range(1, 5));
        suit_path.Enqueue(next_lock_suit);
        lock_suit_list.Remove(next_lock_suit);
        CountSuits(lock_suit_list);
        CheckForFill();
    }

    /// <summary><see cref="s_count"/>[s - 1] = the number of entries equal to s; other numbers are ignored.</summary>
    public void CountSuits(List<int> lock_suit_list)
    {
        s_count = new int[4];
        foreach (var s in lock_suit_list)
            if (s >= 1 && s <= 4) s_count[s - 1]++;
    }

    /// <summary>Splits the suits 1 to 4 into those no longer wanted (<see cref="fill_list"/>) and those still wanted (<see cref="norm_list"/>).</summary>
    public void CheckForFill()
    {
        fill_list = new List<int>();
        norm_list = new List<int>();
        for (int s = 1; s <= 4; s++)
            (s_count[s - 1] == 0 ? fill_list : norm_list).Add(s);
    }

    /// <summary>The next planned suit; 0 when nothing is planned.</summary>
    public int GetNextSuit() => suit_path is { Count: > 0 } ? suit_path.Dequeue() : 0;

    public bool IsSuitPathEmpty() => suit_path is null || suit_path.Count == 0;
}
