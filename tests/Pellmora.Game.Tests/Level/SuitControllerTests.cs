/*
 * Tests how SuitController plans a run of suits from a list of wanted ones. Most tests go through
 * CreatePath and then read suit_path, and the others draw the plan with GetNextSuit or check the
 * counting step alone. The choice is random, so the rules are checked over many seeds, and each
 * seed is set just before the planning call. CreatePath takes entries out of the list it is given,
 * so a list that is needed again has to be copied first.
 */
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Level;

[Collection("Scene")]
public sealed class SuitControllerTests
{
    /// <summary>
    /// Seeds 0 to 299 are tried for each random rule; the seed appears in some failure messages so
    /// that a bad plan can be repeated.
    /// </summary>
    private const int Runs = 300;
    private readonly SuitController _planner;

    /// <summary>
    /// xUnit builds the class anew for each test, so no plan carries over from one test to the
    /// next.
    /// </summary>
    public SuitControllerTests()
    {
        _ = new Scene();
        _planner = new GameObject("game").AddComponent<SuitController>();
    }

    /// <summary>
    /// Both lists are copied: the caller's because CreatePath shortens what it gets, and the plan
    /// so that the result stays whole while GetNextSuit hands suits out.
    /// </summary>
    private List<int> Plan(IEnumerable<int> wanted, int cards, int seed)
    {
        GameRandom.Seed(seed);
        _planner.CreatePath(wanted.ToList(), cards);
        return _planner.suit_path!.ToList();
    }

    [Fact]
    public void Two_wanted_suits_over_six_cards_go_one_per_block_of_three()
    {
        var places = new HashSet<int>();
        for (int seed = 0; seed < Runs; seed++)
        {
            var path = Plan(new[] { 2, 4 }, 6, seed);
            Assert.Equal(6, path.Count);

            var first = path.Take(3).ToList();
            // FindIndex gives -1 when neither suit is in the first block. A plan of 1,2,3,2,1,4
            // gives place 1, placed suit 2 and other suit 4, which may then appear only at index
            // 5.
            int placedAt = first.FindIndex(s => s is 2 or 4);
            Assert.True(placedAt >= 0, $"seed {seed}: [{string.Join(",", path)}]");
            int placed = first[placedAt];
            int other = placed == 2 ? 4 : 2;
            places.Add(placedAt);

            // Before the placed suit only unwanted suits; after it the placed suit may come again.
            Assert.All(first.Take(placedAt), s => Assert.Contains(s, new[] { 1, 3 }));
            Assert.DoesNotContain(other, path.Take(5));
            Assert.All(path.Skip(3).Take(2), s => Assert.Contains(s, new[] { 1, 3, placed }));
            Assert.Equal(other, path[5]);
        }
        // Over all the seeds the first wanted suit must have landed on each of the three places,
        // so a planner that always used the same place would fail.
        Assert.Equal(new[] { 0, 1, 2 }, places.Order());
    }

    [Fact]
    public void One_wanted_suit_comes_last_after_unwanted_ones()
    {
        for (int seed = 0; seed < Runs; seed++)
        {
            var path = Plan(new[] { 3 }, 5, seed);
            Assert.Equal(5, path.Count);
            Assert.All(path.Take(4), s => Assert.Contains(s, new[] { 1, 2, 4 }));
            Assert.Equal(3, path[4]);
        }
    }

    [Fact]
    public void Four_wanted_suits_over_two_cards_place_a_free_suit_and_then_a_wanted_one()
    {
        for (int seed = 0; seed < Runs; seed++)
        {
            // The list stays in a variable here because the test looks at what CreatePath leaves
            // in it.
            var wanted = new List<int> { 1, 2, 3, 4 };
            GameRandom.Seed(seed);
            _planner.CreatePath(wanted, 2);
            var path = _planner.suit_path!.ToList();

            Assert.Equal(2, path.Count);
            Assert.All(path, s => Assert.InRange(s, 1, 4));
            // One entry of four is gone, and it is the suit of the second card; the first card's
            // suit uses up none.
            Assert.Equal(3, wanted.Count);
            Assert.DoesNotContain(path[1], wanted);
        }
    }

    [Theory]
    [InlineData(new[] { 1, 3 }, 8)]
    [InlineData(new[] { 1, 2, 3 }, 12)]
    [InlineData(new[] { 4, 1, 2 }, 10)]
    [InlineData(new[] { 2, 3 }, 9)]
    public void Each_block_brings_one_wanted_suit_and_the_last_comes_at_the_end(int[] wanted, int cards)
    {
        // Integer division: 10 cards for three suits make blocks of 3, and the last stretch takes
        // the 4 cards that remain.
        int block = cards / wanted.Length;
        var unwanted = Enumerable.Range(1, 4).Except(wanted).ToList();
        for (int seed = 0; seed < Runs; seed++)
        {
            var path = Plan(wanted, cards, seed);
            Assert.Equal(cards, path.Count);

            var seen = new List<int>();
            for (int b = 0; b < wanted.Length - 1; b++)
            {
                // Only suits not met in an earlier block count as new, and Distinct allows the new
                // one to repeat within its block. For wanted 1,3 over 8 cards, a first block of
                // 2,1,4,1 yields just 1, which leaves 3 for the final card.
                var newcomers = path.Skip(b * block).Take(block).Where(s => wanted.Contains(s) && !seen.Contains(s)).Distinct().ToList();
                Assert.Single(newcomers);
                seen.AddRange(newcomers);
            }
            Assert.All(path.Take(path.Count - 1), s => Assert.True(unwanted.Contains(s) || seen.Contains(s), $"seed {seed}: [{string.Join(",", path)}]"));
            Assert.Equal(wanted.Except(seen).Single(), path[^1]);
        }
    }

    [Fact]
    public void Nothing_wanted_plans_nothing()
    {
        Assert.True(_planner.IsSuitPathEmpty());
        Assert.Equal(0, _planner.GetNextSuit());

        // An empty wanted list leaves the plan empty even though 20 cards are asked for.
        _planner.CreatePath(new List<int>(), 20);
        Assert.True(_planner.IsSuitPathEmpty());
        Assert.Equal(0, _planner.GetNextSuit());
    }

    [Fact]
    public void Planned_suits_are_handed_out_in_order_and_then_0()
    {
        var path = Plan(new[] { 2, 4 }, 6, 1);
        foreach (var suit in path)
        {
            Assert.False(_planner.IsSuitPathEmpty());
            Assert.Equal(suit, _planner.GetNextSuit());
        }
        Assert.True(_planner.IsSuitPathEmpty());
        Assert.Equal(0, _planner.GetNextSuit());
    }

    [Fact]
    public void A_wanted_list_that_runs_out_before_the_passes_ends_the_plan()
    {
        // With every suit wanted there is no unwanted suit to fill with, so a block can use up several
        // entries of its suit and the list empties before the last pass.
        for (int seed = 0; seed < Runs; seed++)
        {
            var wanted = new List<int> { 1, 1, 1, 1, 2, 3, 4 };
            GameRandom.Seed(seed);
            _planner.CreatePath(wanted, 28);
            var path = _planner.suit_path!.ToList();
            // The plan may stop short of 28 cards, so only its bounds and the range of its suits
            // are fixed.
            Assert.InRange(path.Count, 1, 28);
            Assert.All(path, s => Assert.InRange(s, 1, 4));
        }
    }

    [Fact]
    public void A_lock_of_clubs_and_spades_over_six_random_cards_gets_both()
    {
        Assert.True(LevelFileReader.TryReadSuitList("2-4", out var lockSuits));
        for (int seed = 0; seed < Runs; seed++)
        {
            GameRandom.Seed(seed);
            // Every seed gets a new copy, since the parsed list must still hold both suits for the
            // next one.
            _planner.CreatePath(new List<int>(lockSuits), 6);
            var suits = Enumerable.Range(0, 6).Select(_ => _planner.GetNextSuit()).ToList();
            Assert.Contains((int)Card._Color.Clubs, suits);
            Assert.Contains((int)Card._Color.Spades, suits);
        }
    }

    [Fact]
    public void Counting_and_splitting_follow_the_wanted_list()
    {
        // Counts sit at suit minus 1: suit 3 comes twice, so index 2 holds 2, while 7 and 0 are no
        // suits and add nothing. Suits with a count of zero go to fill_list, the others to
        // norm_list.
        _planner.CountSuits(new List<int> { 3, 1, 3, 7, 0 });
        _planner.CheckForFill();
        Assert.Equal(new[] { 1, 0, 2, 0 }, _planner.s_count);
        Assert.Equal(new[] { 2, 4 }, _planner.fill_list);
        Assert.Equal(new[] { 1, 3 }, _planner.norm_list);
    }
}
