/*
 * Checks the level files under Content/Levels on three points: their names and numbering, how they
 * load into a running game, and whether the groups of their shifting fields hold the right cards.
 * Shipped turns the file names into a map from level to part numbers, and all three tests work
 * from that map, so one badly named file fails each of them. The loading test plays through all
 * levels in one GameSession, so it has to clear the board between levels. The other two tests need
 * no session, only the files.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Level;

/// <summary>Every level file the game ships: all present, read cleanly and built into a board.</summary>
[Collection("Scene")]
public sealed class ShippedLevelsTests
{
    public const int LastLevel = 240;

    private static string LevelsFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Levels");

    /// <summary>Part counts by level, from the shipped file names (N_P.json).</summary>
    private static Dictionary<int, List<int>> Shipped()
    {
        // The order of Directory.GetFiles is not guaranteed, so the lists hold parts as found, and
        // a caller that needs an order sorts them.
        var parts = new Dictionary<int, List<int>>();
        foreach (var path in Directory.GetFiles(LevelsFolder, "*.json"))
        {
            // The pattern is anchored at both ends: 12_3.json gives level 12, part 3, while
            // 12_3b.json fails the assertion instead of being skipped.
            var m = Regex.Match(Path.GetFileName(path), @"^(\d+)_(\d+)\.json$");
            Assert.True(m.Success, $"{Path.GetFileName(path)} is not named level_part.json");
            int level = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            if (!parts.TryGetValue(level, out var list)) parts[level] = list = new();
            list.Add(int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        }
        return parts;
    }

    [Fact]
    public void Levels_1_to_240_are_all_present_with_their_parts_numbered_from_1_without_gaps()
    {
        var parts = Shipped();
        Assert.Equal(Enumerable.Range(1, LastLevel), parts.Keys.Order());
        // Comparing the sorted parts with 1 to Count catches gaps and duplicates alike: parts 1
        // and 3 make a count of 2, so 1,2 is expected and the level fails.
        foreach (var (level, list) in parts)
            Assert.True(list.Order().SequenceEqual(Enumerable.Range(1, list.Count)), $"level {level} has parts {string.Join(",", list.Order())}");
    }

    [Fact]
    public void Every_part_of_every_level_reads_without_a_warning_and_builds_its_board()
    {
        Log.ToConsole = false;
        var problems = new List<string>();
        // Anything above or below Info counts as a problem, and it is gathered here so that
        // messages logged during loading fail the test at its end.
        void Listen(LogLevel l, string m) { if (l != LogLevel.Info) problems.Add(m); }
        Log.Written += Listen;
        try
        {
            GameRandom.Seed(3);
            var session = new GameSession();
            session.Step();
            var gm = session.Game;
            var loader = CreateLevel.instance;
            foreach (var (level, list) in Shipped().OrderBy(p => p.Key))
            {
                foreach (var part in list.Order())
                {
                    var name = $"{level}_{part}";
                    // The file is read apart from the loader first, which gives the number of
                    // cards the built board must show.
                    var read = LevelFileReader.RequireFieldCards(CreateLevel.ReadResource(name), CreateLevel.ResourceName(name));
                    Assert.True(read.Ok, read.Error);
                    Assert.True(read.Warnings.Count == 0, $"{name}: {string.Join("; ", read.Warnings)}");
                    int cards = read.Level!.itemBitmap.Count(i => i.itemID == "1");
                    // Sorting brings part 1 first, and it loads as the level itself; later parts
                    // load as sublevels, each under its own holder, so their cards can be counted
                    // separately.
                    if (part == 1)
                    {
                        Assert.True(loader.LoadLevel(name), $"{name}: {loader.lastLoadError}");
                        Assert.Equal(cards, gm.fieldCardsParent.ChildCount);
                        Assert.Equal(level, gm.levelNumber);
                    }
                    else
                    {
                        var holder = new GameObject("Part " + name).Transform;
                        holder.SetParent(gm.sublevelParent, false);
                        Assert.True(loader.LoadSubLevel(name, holder), $"{name}: {loader.lastLoadError}");
                        Assert.Equal(cards, holder.ChildCount);
                    }
                }
                // Cards left under fieldCardsParent would add to the next level's count.
                gm.CleanAllGame();
                session.Step();
            }
            Assert.Empty(problems);
        }
        finally { Log.Written -= Listen; }
    }

    [Fact]
    public void Every_shipped_shifting_field_comes_to_a_last_group_that_lights_every_card_of_its_part()
    {
        // A card in no group never comes into play, so a field whose groups miss one can never be cleared.
        int fields = 0;
        foreach (var (level, list) in Shipped())
            foreach (var part in list)
            {
                var name = $"{level}_{part}";
                var file = LevelFileReader.RequireFieldCards(CreateLevel.ReadResource(name), CreateLevel.ResourceName(name)).Level!;
                var cards = file.itemBitmap.Where(i => i.itemID == "1").Select(i => i.uniqID).ToHashSet();
                foreach (var item in file.itemBitmap.Where(i => i.itemID == "3" && i.modelID == "6"))
                {
                    fields++;
                    var groups = item.fieldBitmap.activeCards;
                    Assert.True(groups.Count > 1, $"{name}: a shifting field of {groups.Count} group");
                    // SetEquals ignores order and repeats, so the last group must name exactly the
                    // cards of the part, no fewer and no others.
                    Assert.True(cards.SetEquals(LevelFileReader.SplitList(groups[^1])), $"{name}: the last group does not hold every card");
                    Assert.All(groups, g => Assert.Subset(cards, LevelFileReader.SplitList(g).ToHashSet()));
                }
            }
        // Without this floor the test would pass with nothing checked if the filter above matched
        // no item.
        Assert.True(fields >= 10, $"{fields} shifting fields shipped");
    }
}
