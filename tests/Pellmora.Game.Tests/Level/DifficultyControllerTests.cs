/*
 * Checks how DifficultyController gives values to cards, steered by queues of flags called paths.
 * A true flag asks for a chained value, one next to a card already in play, and a false flag for
 * an isolated one. A typical test resets the controller, creates a path of one kind of flag, seeds
 * GameRandom and then makes the call that values the cards. Most rules are checked over many
 * seeds, with the seed in the failure message so that a case can be played again.
 */
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Level;

/// <summary>
/// Classes of one xUnit collection do not run in parallel, which matters here because GameRandom is
/// shared by the whole process and another test drawing from it would upset the seeded sequences.
/// </summary>
[Collection("Scene")]
public sealed class DifficultyControllerTests
{
    private const int Runs = 400;
    private readonly DifficultyController _deal;

    /// <summary>
    /// The scene is made before the GameObject and its reference dropped: it is needed for its
    /// effect alone. One controller then serves a whole test, so loops call ResetValues before
    /// building new paths.
    /// </summary>
    public DifficultyControllerTests()
    {
        _ = new Scene();
        _deal = new GameObject("game").AddComponent<DifficultyController>();
    }

    /// <summary>
    /// ToList takes a snapshot, so numbers given to the cards afterwards do not change a list read
    /// earlier.
    /// </summary>
    private static List<int> Values(IEnumerable<Card> cards) => cards.Select(c => c.GetCardNo()).ToList();

    /// <summary>
    /// Copies the flags in the order they will be dequeued without using them up. A path that was
    /// not created reads as empty.
    /// </summary>
    private static List<bool> Flags(Queue<bool>? path) => path?.ToList() ?? new List<bool>();

    // ---- paths ----

    [Theory]
    [InlineData(3, 5, 25, 15)]
    [InlineData(0, 5, 25, 0)]
    [InlineData(5, 5, 25, 25)]
    [InlineData(7, 5, 25, 25)]
    [InlineData(-1, 5, 25, 25)]
    [InlineData(3, 0, 0, 0)]
    [InlineData(3, -2, 0, 0)]
    [InlineData(1, 1, 5, 5)]
    public void Paths_hold_five_blocks_of_the_block_size(int chains, int total, int flags, int trueFlags)
    {
        // A path has five times the block size in flags: 3 chains of 5 give 25 flags, 15 of them
        // true. A negative chain count, or one above the block size, makes all flags true, and a
        // block size of 0 or less gives an empty path.
        GameRandom.Seed(chains * 31 + total);
        _deal.CreatePlayCardsPath(chains, total);
        _deal.CreateDeckCardsPath(chains, total);
        _deal.CreateCardsBPath(chains, total);
        foreach (var path in new[] { _deal.playCardsPath, _deal.deckCardsPath, _deal.cardsBPath })
        {
            Assert.Equal(flags, path!.Count);
            Assert.Equal(trueFlags, path.Count(f => f));
        }
    }

    /// <summary>
    /// The chain count is checked block by block, because a right total could still hide uneven
    /// blocks. With 3 of 5, the flags 0 to 4, 5 to 9 and so on must each hold three true ones.
    /// </summary>
    [Theory]
    [InlineData(3, 5)]
    [InlineData(1, 5)]
    [InlineData(4, 5)]
    [InlineData(1, 2)]
    [InlineData(2, 7)]
    [InlineData(6, 9)]
    public void Every_block_holds_exactly_its_chain_count_at_varying_places(int chains, int total)
    {
        var patterns = new HashSet<string>();
        for (int seed = 0; seed < Runs; seed++)
        {
            GameRandom.Seed(seed);
            var flags = Flags(_deal.CreateDefaultPath(chains, total));
            Assert.Equal(DifficultyController.variation * total, flags.Count);
            for (int b = 0; b < DifficultyController.variation; b++)
            {
                var block = flags.Skip(b * total).Take(total).ToList();
                Assert.Equal(chains, block.Count(f => f));
                patterns.Add(string.Concat(block.Select(f => f ? '1' : '0')));
            }
        }
        // Chain flags sit at random places: a generator that always put them first would show one pattern.
        Assert.True(patterns.Count > 1);
    }

    /// <summary>
    /// A start of n gives n - 1 false flags and then a true one. Starts of 0 and -1 give a single
    /// true flag, so the first card is playable.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { false, false, true })]
    [InlineData(2, new[] { false, true })]
    [InlineData(1, new[] { true })]
    [InlineData(0, new[] { true })]
    [InlineData(-1, new[] { true })]
    public void First_time_path_makes_the_nth_card_playable(int startNo, bool[] expected)
    {
        _deal.CreateFirstTimePlayPath(startNo);
        Assert.Equal(expected, Flags(_deal.firstTimePlayPath));
    }

    /// <summary>
    /// A start of -4 draws a length from 1 to 3, never 4. The last flag is the one true flag, and
    /// the many seeds let all three lengths turn up.
    /// </summary>
    [Fact]
    public void A_negative_start_draws_the_playable_card_below_its_size()
    {
        var lengths = new HashSet<int>();
        for (int seed = 0; seed < Runs; seed++)
        {
            GameRandom.Seed(seed);
            _deal.CreateFirstTimePlayPath(-4);
            var flags = Flags(_deal.firstTimePlayPath);
            Assert.True(flags[^1]);
            Assert.DoesNotContain(true, flags.Take(flags.Count - 1));
            lengths.Add(flags.Count);
        }
        Assert.Equal(new[] { 1, 2, 3 }, lengths.Order());
    }

    /// <summary>
    /// After a reset the paths are null, not empty, and the last value is 0, which is no card
    /// value.
    /// </summary>
    [Fact]
    public void Reset_forgets_the_paths_and_the_last_value()
    {
        _deal.CreatePlayCardsPath(3, 5);
        _deal.CreateFirstTimePlayPath(2);
        _deal.RandomCardNo();
        _deal.ResetValues();
        Assert.Equal(0, _deal.lastRandNum);
        Assert.Null(_deal.playCardsPath);
        Assert.Null(_deal.deckCardsPath);
        Assert.Null(_deal.firstTimePlayPath);
        Assert.Null(_deal.cardsBPath);
    }

    // ---- values ----

    [Theory]
    [InlineData(1, 14)]
    [InlineData(15, 2)]
    [InlineData(2, 2)]
    [InlineData(14, 14)]
    [InlineData(9, 9)]
    public void ConvertCardValue_wraps_the_ends(int value, int expected) => Assert.Equal(expected, _deal.ConvertCardValue(value));

    /// <summary>
    /// Just 1 and 15 wrap round. A value further out is replaced by a random one, and the warning
    /// names both, so the text is matched against the value returned.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(16)]
    public void ConvertCardValue_replaces_a_value_out_of_range_with_a_warning(int value)
    {
        using var log = new LogCapture();
        GameRandom.Seed(value + 100);
        int v = _deal.ConvertCardValue(value);
        Assert.InRange(v, 2, 14);
        Assert.True(log.Has(LogLevel.Warning, $"val is out of range:</color> {value}. New random value is given: {v}"));
    }

    /// <summary>
    /// Compares each draw with the one before: two equal draws in a row are accepted for a 2 alone.
    /// The 13 values seen at the end show that the whole range from 2 to 14 is reached.
    /// </summary>
    [Fact]
    public void RandomCardNo_repeats_only_a_2()
    {
        GameRandom.Seed(7);
        var seen = new HashSet<int>();
        int last = _deal.RandomCardNo();
        for (int i = 0; i < 20000; i++)
        {
            int v = _deal.RandomCardNo();
            Assert.InRange(v, 2, 14);
            if (v == last) Assert.Equal(2, v);
            Assert.Equal(v, _deal.lastRandNum);
            seen.Add(v);
            last = v;
        }
        Assert.Equal(13, seen.Count);
    }

    /// <summary>
    /// Removing 14 takes just the 14 from the first list. The second loses 14 and its neighbours 13
    /// and 2, since the Ace wraps round to the 2, which leaves 3 to 12.
    /// </summary>
    [Fact]
    public void RemoveFromLists_takes_the_value_from_one_list_and_its_neighbours_from_the_other()
    {
        var list1 = new List<int> { 2, 13, 14 };
        var list2 = Enumerable.Range(2, 13).ToList();
        _deal.RemoveFromLists(list1, list2, 14);
        Assert.Equal(new[] { 2, 13 }, list1);
        Assert.Equal(Enumerable.Range(3, 10), list2);
        Assert.Equal(new[] { 3, 2, 1 }, _deal.TurnList(new List<int> { 1, 2, 3 }));
    }

    // ---- after a take ----

    [Fact]
    public void A_take_of_a_7_with_both_neighbour_tries_on_uncovers_a_6_and_an_8()
    {
        // The engine's generator is System.Random with the given seed; a twin of it shows which seeds
        // draw "try the neighbour" (a draw below 3 of five) for both cards. Each card draws that chance
        // and then its side coin.
        var orders = new HashSet<string>();
        int tried = 0;
        for (int seed = 0; seed < 200; seed++)
        {
            var twin = new Random(seed);
            bool firstOn = twin.Next(0, 5) < 3;
            // The first card's side coin is drawn and thrown away to keep the twin in step;
            // without it the next line would read that coin as the second card's chance.
            twin.Next(0, 2);
            bool secondOn = twin.Next(0, 5) < 3;
            if (!firstOn || !secondOn) continue;
            tried++;

            _deal.ResetValues();
            _deal.CreatePlayCardsPath(5, 5);
            var seven = TestCards.Make(7);
            var king = TestCards.Make(13);
            var list_B = new List<Card> { seven, king };
            var uncovered = TestCards.Many(0, 0);

            // Seeded after the path is built, so that the first number the controller draws here
            // is the first one the twin drew.
            GameRandom.Seed(seed);
            _deal.UpdateDuringCollection(list_B, uncovered, TestCards.Make(7), seven);

            var values = Values(uncovered);
            // The two cards must take different sides of the 7, whichever comes first.
            Assert.Equal(new[] { 6, 8 }, values.Order());
            orders.Add(string.Join(",", values));
            // The taken 7 has left list_B and the uncovered cards are added behind the King.
            Assert.Equal(new[] { king, uncovered[0], uncovered[1] }, list_B);
        }
        // Guards against a test that passes because it skipped nearly all seeds; the next check
        // wants both 6,8 and 8,6 to have come up.
        Assert.True(tried > 10);
        Assert.Equal(2, orders.Count);
    }

    /// <summary>Random fixtures: a list_B of 0 to 4 valued cards, the collected card among them when there are any, and 1 to 3 cards to value.</summary>
    private static (List<Card> ListB, Card Collected, List<Card> ListC) TakeFixture(Random fixture, int minListB)
    {
        // The fixture has its own generator, so seeding GameRandom does not alter the cards. The
        // upper bounds of Next are exclusive: at most 4 cards in play, values 2 to 14 and at most
        // 3 cards to value. With an empty list_B the collected card is a separate one.
        var listB = Enumerable.Range(0, fixture.Next(minListB, 5)).Select(_ => TestCards.Make(fixture.Next(2, 15))).ToList();
        var collected = listB.Count > 0 ? listB[fixture.Next(listB.Count)] : TestCards.Make(fixture.Next(2, 15));
        var listC = TestCards.Many(Enumerable.Repeat(0, fixture.Next(1, 4)).ToArray());
        return (listB, collected, listC);
    }

    [Fact]
    public void Isolated_cards_after_a_take_keep_away_from_every_card_in_play()
    {
        var fixture = new Random(11);
        int checkedValues = 0;
        for (int seed = 0; seed < Runs; seed++)
        {
            _deal.ResetValues();
            _deal.CreatePlayCardsPath(0, 5);
            var (listB, collected, listC) = TakeFixture(fixture, 0);
            // Taken before the call, so it still holds the collected card, which the new values
            // must avoid although it leaves list_B.
            var inPlay = Values(listB);

            GameRandom.Seed(seed);
            _deal.UpdateDuringCollection(listB, listC, null, collected);

            foreach (var card in listC)
            {
                int v = card.GetCardNo();
                Assert.InRange(v, 2, 14);
                // A card rules out at most three values, itself and its two neighbours, so four
                // cards leave one of the 13 free. With more cards there may be none, and then
                // there is nothing to check.
                if (Enumerable.Range(2, 13).Any(x => TestCards.IsIsolatedFrom(x, inPlay)))
                {
                    Assert.True(TestCards.IsIsolatedFrom(v, inPlay), $"seed {seed}: {v} next to [{string.Join(",", inPlay)}]");
                    checkedValues++;
                }
                // A card valued in this call counts as in play for the next one.
                inPlay.Add(v);
            }
            Assert.DoesNotContain(collected, listB);
            Assert.All(listC, c => Assert.Contains(c, listB));
        }
        // Makes sure that the condition above did not skip most of the cards.
        Assert.True(checkedValues > Runs);
    }

    [Fact]
    public void Chained_cards_after_a_take_continue_the_taken_card_or_a_card_in_play()
    {
        var fixture = new Random(12);
        for (int seed = 0; seed < Runs; seed++)
        {
            _deal.ResetValues();
            _deal.CreatePlayCardsPath(5, 5);
            var (listB, collected, listC) = TakeFixture(fixture, 0);
            var inPlay = Values(listB);
            int taken = collected.GetCardNo();

            GameRandom.Seed(seed);
            _deal.UpdateDuringCollection(listB, listC, null, collected);

            foreach (var card in listC)
            {
                int v = card.GetCardNo();
                // The taken card is tested on its own because inPlay lacks it when list_B started
                // empty.
                Assert.True(TestCards.AreNeighbours(taken, v) || inPlay.Any(b => TestCards.AreNeighbours(b, v)),
                    $"seed {seed}: {v} continues neither {taken} nor [{string.Join(",", inPlay)}]");
                inPlay.Add(v);
            }
        }
    }

    /// <summary>
    /// With list_B empty the pile card is the one card to chain to. Its 2 has the neighbours 3 and,
    /// round the end, 14.
    /// </summary>
    [Fact]
    public void Changing_cards_are_measured_against_the_pile_card_and_join_list_B()
    {
        for (int seed = 0; seed < 50; seed++)
        {
            _deal.ResetValues();
            _deal.CreatePlayCardsPath(5, 5);
            var pile = TestCards.Make(2);
            var listB = new List<Card>();
            var changing = TestCards.Many(0);

            GameRandom.Seed(seed);
            _deal.ChangeCardValues(listB, changing, pile);

            Assert.Contains(changing[0].GetCardNo(), new[] { 3, 14 });
            Assert.Equal(changing, listB);
        }
    }

    // ---- the open cards at the deal set-up ----

    [Fact]
    public void Isolated_open_cards_keep_away_from_every_card_dealt_before()
    {
        for (int seed = 0; seed < Runs; seed++)
        {
            _deal.ResetValues();
            _deal.CreateCardsBPath(0, 5);
            // Deals 1 to 9 cards, so both the roomy and the crowded case occur within the 25 flags
            // of the path.
            var cards = TestCards.Many(Enumerable.Repeat(0, 1 + seed % 9).ToArray());

            GameRandom.Seed(seed);
            _deal.CreateBCards(cards, isRefreshingCard: false);

            var dealt = new List<int>();
            foreach (int v in Values(cards))
            {
                Assert.InRange(v, 2, 14);
                // While an isolated value is left, the card must have one. After that it may lie
                // next to a dealt card but must not repeat a value.
                if (Enumerable.Range(2, 13).Any(x => TestCards.IsIsolatedFrom(x, dealt)))
                    Assert.True(TestCards.IsIsolatedFrom(v, dealt), $"seed {seed}: {v} next to [{string.Join(",", dealt)}]");
                else if (dealt.Count < 13)
                    Assert.DoesNotContain(v, dealt);
                dealt.Add(v);
            }
        }
    }

    [Fact]
    public void Chained_open_cards_grow_from_earlier_chain_values()
    {
        for (int seed = 0; seed < Runs; seed++)
        {
            _deal.ResetValues();
            _deal.CreateCardsBPath(5, 5);
            // Deals 2 to 12 cards, fewer than the 13 values, so all of them can differ.
            var cards = TestCards.Many(Enumerable.Repeat(0, 2 + seed % 11).ToArray());

            GameRandom.Seed(seed);
            _deal.CreateBCards(cards, isRefreshingCard: false);

            var values = Values(cards);
            Assert.Equal(values.Count, values.Distinct().Count());
            // Starts at the second card, as the first has nothing to grow from. A run such as 7,
            // 8, 6, 5 passes, because a card may continue any earlier one.
            for (int i = 1; i < values.Count; i++)
                Assert.True(values.Take(i).Any(b => TestCards.AreNeighbours(b, values[i])), $"seed {seed}: [{string.Join(",", values)}]");
        }
    }

    /// <summary>
    /// The two paths ask for opposite things: chained in the open-cards path, isolated in the
    /// play-cards path. Isolated results therefore show which one a refresh reads. Three cards
    /// cannot run out of isolated values, so no fallback is allowed for.
    /// </summary>
    [Fact]
    public void A_refresh_numbers_from_the_play_cards_path()
    {
        for (int seed = 0; seed < 100; seed++)
        {
            _deal.ResetValues();
            _deal.CreateCardsBPath(5, 5);
            _deal.CreatePlayCardsPath(0, 5);
            var cards = TestCards.Many(0, 0, 0);

            GameRandom.Seed(seed);
            _deal.CreateBCards(cards, isRefreshingCard: true);

            var values = Values(cards);
            for (int i = 1; i < values.Count; i++)
                Assert.True(TestCards.IsIsolatedFrom(values[i], values.Take(i)), $"seed {seed}: [{string.Join(",", values)}]");
        }
    }

    // ---- the pile's first card and the deck ----

    [Fact]
    public void Start_2_gives_an_isolated_pile_card_and_then_a_playable_deck_card()
    {
        // A start of 2 gives the flags false and true. The pile card uses the first and the first
        // deck card the second, so the order of the three calls matters.
        var fixture = new Random(13);
        for (int seed = 0; seed < Runs; seed++)
        {
            _deal.ResetValues();
            _deal.CreateDeckCardsPath(0, 5);
            _deal.CreateFirstTimePlayPath(2);
            var listB = Enumerable.Range(0, fixture.Next(1, 4)).Select(_ => TestCards.Make(fixture.Next(2, 15))).ToList();
            var inPlay = Values(listB);
            var pile = TestCards.Make();
            var firstDeck = TestCards.Make();
            var secondDeck = TestCards.Make();

            GameRandom.Seed(seed);
            _deal.AssignDCardValue(listB, pile);
            _deal.UpdateDuringDeckOpening(listB, pile, firstDeck);
            _deal.UpdateDuringDeckOpening(listB, pile, secondDeck);

            // The pile card may equal a card in play but is next to none of them.
            int d = pile.GetCardNo();
            if (Enumerable.Range(2, 13).Any(x => inPlay.All(b => !TestCards.AreNeighbours(b, x))))
                Assert.True(inPlay.All(b => !TestCards.AreNeighbours(b, d)), $"seed {seed}: pile {d} next to [{string.Join(",", inPlay)}]");
            // The playable deck card continues a card in play, not the pile card.
            Assert.Contains(inPlay, b => TestCards.AreNeighbours(b, firstDeck.GetCardNo()));

            // The first-time path is used up; the deck path (all isolated) decides from now on.
            Assert.Empty(_deal.firstTimePlayPath!);
            var avoided = inPlay.Append(d).ToList();
            int e = secondDeck.GetCardNo();
            // The second deck card must keep clear of the cards in play, but of the pile card it
            // only has to avoid the same value; it may be next to it.
            if (Enumerable.Range(2, 13).Any(x => x != d && TestCards.IsIsolatedFrom(x, inPlay)))
                Assert.True(e != d && TestCards.IsIsolatedFrom(e, inPlay), $"seed {seed}: deck {e} vs [{string.Join(",", avoided)}]");
            // One flag of the deck path was read, yet its length is unchanged: unlike the
            // first-time path, it is not used up.
            Assert.Equal(DifficultyController.variation * 5, _deal.deckCardsPath!.Count);
        }
    }

    /// <summary>
    /// With no card to be next to or away from, a flag has no meaning, so both flags of the
    /// first-time path stay for later cards.
    /// </summary>
    [Fact]
    public void Deck_cards_with_nothing_in_play_are_random_and_use_no_flag()
    {
        _deal.CreateFirstTimePlayPath(2);
        var card = TestCards.Make();
        GameRandom.Seed(3);
        _deal.UpdateDuringDeckOpening(new List<Card>(), TestCards.Make(5), card);
        Assert.InRange(card.GetCardNo(), 2, 14);
        Assert.Equal(2, _deal.firstTimePlayPath!.Count);
    }

    /// <summary>
    /// Two calls with nothing to do: one has no card in play, the other no pile card. Neither
    /// throws or takes the single flag.
    /// </summary>
    [Fact]
    public void The_pile_card_is_left_alone_when_nothing_is_in_play()
    {
        _deal.CreateFirstTimePlayPath(1);
        var pile = TestCards.Make(9);
        _deal.AssignDCardValue(new List<Card>(), pile);
        _deal.AssignDCardValue(TestCards.Many(4), null);
        Assert.Equal(9, pile.GetCardNo());
        Assert.Single(_deal.firstTimePlayPath!);
    }

    // ---- empty paths ----

    [Fact]
    public void Cards_needing_a_flag_from_an_empty_path_get_random_values_with_a_warning()
    {
        using var log = new LogCapture();
        GameRandom.Seed(5);
        // A block size of 0 or below gives empty paths. The first-time path is not created at all
        // here.
        _deal.CreatePlayCardsPath(3, 0);
        _deal.CreateDeckCardsPath(3, 0);
        _deal.CreateCardsBPath(3, -1);

        var listB = TestCards.Many(7, 9);
        var uncovered = TestCards.Many(0, 0, 0);
        _deal.UpdateDuringCollection(listB, uncovered, null, listB[0]);
        Assert.All(uncovered, c => Assert.InRange(c.GetCardNo(), 2, 14));
        // Two cards, less the taken one, plus three uncovered make 4: the lists are kept up even
        // when the path is empty.
        Assert.Equal(4, listB.Count);

        var open = TestCards.Many(0, 0);
        _deal.CreateBCards(open, isRefreshingCard: false);
        Assert.All(open, c => Assert.InRange(c.GetCardNo(), 2, 14));

        var deck = TestCards.Make();
        _deal.UpdateDuringDeckOpening(listB, null, deck);
        Assert.InRange(deck.GetCardNo(), 2, 14);

        var pile = TestCards.Make();
        _deal.AssignDCardValue(listB, pile);
        Assert.InRange(pile.GetCardNo(), 2, 14);

        // The four calls above each lack a different path, and each warning names its own.
        foreach (var path in new[] { "play-cards", "open-cards", "deck-cards", "first-time" })
            Assert.True(log.Has(LogLevel.Warning, $"the {path} path holds no flags"), path);
    }
}
