/*
 * Starts levels from JSON files on disk and checks both outcomes: a playable file builds a board,
 * and an unplayable one reports its reason and leaves nothing behind. Each test writes a file into
 * its own temporary folder, hands the path to the session of a Board, and then advances the scene
 * by hand, because building happens during later frames and not inside the call. Tests that watch
 * for a failed start subscribe to StartFailed before the start, as a file that cannot be read
 * fails within that call. Disposing the test releases the board first and then removes the folder.
 */
namespace Pellmora.Game.Tests.Board;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here because the game is
/// reached through static instances such as MapManager.instance, which two boards at once would
/// share.
/// </summary>
[Collection("Scene")]
public sealed class LevelFileTests : IDisposable
{
    private readonly Board _b = new();
    /// <summary>
    /// The Guid gives each test object its own folder, so a file left by one test cannot be picked
    /// up as a level or a later part by another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pellmora-levels-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _b.Dispose();
        // A test that never created the folder ends here too: DirectoryNotFoundException derives
        // from IOException, so it is swallowed with the rest.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Guards against the file's folder staying the place where parts are looked up. Level 970
    /// comes from a folder with one part only, while 971 has its two parts registered as resources,
    /// so the second start finds part 2 only if the lookup has gone back to the resources.
    /// </summary>
    [Fact]
    public void A_shipped_level_after_a_level_from_a_file_finds_its_later_parts_in_the_resources()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "970_1.json");
        File.WriteAllText(file, new LevelText().Card("a", LevelText.Fixed(5, 1), 0, 0, true).Json());
        _b.Register(971, 1, new LevelText().Card("a", LevelText.Fixed(5, 1), 0, 0, true));
        _b.Register(971, 2, new LevelText().Card("b", LevelText.Fixed(6, 1), 0, 0, true));

        Assert.True(_b.Session.StartFromFile(file, autoplay: false, trace: null));
        _b.WaitForDeal();
        // The folder holds no 970_2.json, so no later part is waiting under the holder.
        Assert.Equal(0, _b.Game.sublevelParent.ChildCount);

        _b.PlayAndDeal(971);
        Assert.Equal(1, _b.Game.sublevelParent.ChildCount);
    }

    // ---- files that cannot be played ----

    private static string OneCard(string cardId) =>
        "{ \"itemBitmap\": [ { \"itemID\": \"1\", \"uniqID\": \"a\", \"positionX\": \"0\", \"positionY\": \"0\", \"rotationZ\": \"0\", " +
        "\"cardBitmap\": { \"cardID\": \"" + cardId + "\", \"isOpen\": \"1\" } } ] }";

    /// <summary>
    /// Each card gets its own id and an x one pixel further on. The caller passes MaxItems + 1,
    /// which makes 2001 items, the smallest count over the limit.
    /// </summary>
    private static string ManyCards(int n)
    {
        var text = new LevelText();
        for (int i = 0; i < n; i++) text.Card("c" + i, LevelText.Fixed(5, 1), i, 0, true);
        return text.Json();
    }

    /// <summary>How a file is put in place: its text, a folder of its name, a link to a device without end, or nothing.</summary>
    public static TheoryData<string, string?, string> BrokenFiles => new()
    {
        { "malformed JSON", "{ \"itemBitmap\": [", "malformed JSON" },
        { "a card without its id", OneCard(""), "cardID '' is not a whole number" },
        { "a card id past the int range", OneCard("99999999999"), "cardID '99999999999' is too large" },
        { "a card id naming no card", OneCard("9999"), "cardID '9999' names no card" },
        { "an empty level", "{}", "has no field cards" },
        { "a level without cards", new LevelText().Balloon("b", 0, 0).Json(), "has no field cards" },
        { "too many items", ManyCards(LevelFileReader.MaxItems + 1), "itemBitmap holds 2001 items, more than the 2000" },
        { "a folder", "<folder>", "is a folder" },
        { "a missing file", "<missing>", "does not exist" },
        { "a link to /dev/zero", "<zero>", "is too large" },
    };

    /// <summary>
    /// The content is either the file's text or one of three markers in angle brackets, which the
    /// switch turns into something other than a text file. The checks after it are the same for
    /// early and late failures, so both must end in the same state.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_level_file_that_cannot_be_played_fails_the_start_with_its_reason_and_leaves_the_table_empty(string what, string? content, string reason)
    {
        _ = what;
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "972_1.json");
        switch (content)
        {
            // The folder takes the level file's own path, so the path exists but cannot be read as
            // a file.
            case "<folder>": Directory.CreateDirectory(file); break;
            case "<missing>": break;
            // Reading the device never reaches an end, so the case passes only if the reader gives
            // up at a size limit by itself.
            case "<zero>": File.CreateSymbolicLink(file, "/dev/zero"); break;
            default: File.WriteAllText(file, content); break;
        }

        int failures = 0;
        _b.Session.StartFailed += () => failures++;
        // A file that cannot be read fails at once; one that reads but cannot be built fails when
        // the level would be built, a second after the first frame (the loading screen's wait).
        _b.Session.StartFromFile(file, autoplay: false, trace: null);
        _b.Run(1.1f);

        // Exactly one call: a start that failed while reading must not fail again when the time
        // for building comes.
        Assert.Equal(1, failures);
        Assert.True(_b.Session.Finished);
        Assert.Empty(_b.Session.Results);
        Assert.Contains(reason, _b.Session.StartError);
        // The message names the path as well as the reason, so a user with several files can tell
        // which one is meant.
        Assert.Contains(file, _b.Session.StartError);
        Assert.Contains(_b.Errors, e => e.Contains(reason));
        Assert.Empty(_b.FieldCards);
        Assert.Equal(0, _b.Game.deckHolder.ChildCount);
    }

    /// <summary>
    /// The file reads as JSON but has no cards, so this is the late failure: the notice can only
    /// appear once the build has been tried, which the 1.5 s run covers.
    /// </summary>
    [Fact]
    public void In_the_window_a_failed_start_is_told_in_a_notice_over_the_map()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "973_1.json");
        File.WriteAllText(file, "{}");
        _b.Session.StartFailed += _b.Session.ShowStartError;
        _b.Session.StartFromFile(file, autoplay: false, trace: null);
        _b.Run(1.5f);

        Assert.True(_b.Shell.IsShown(_b.Shell.noticePanel));
        Assert.Contains("has no field cards", _b.Shell.noticeText!.Text);

        _b.Scene.Input.BackKeyDown();     // the back key closes the notice, as its OK button does
        _b.Scene.Input.BackKeyUp();
        _b.Run(1f);
        Assert.False(_b.Shell.IsShown(_b.Shell.noticePanel));
        // One press of the back key must be used up by the notice. If it also reached the map, the
        // quit question would be open now.
        Assert.False(_b.Shell.IsShown(_b.Shell.exitGamePanel));
        Assert.True(_b.Shell.mapView!.ActiveSelf);                          // the map is back; no life was spent
        Assert.False(MapManager.instance.isInGame);
        Assert.Equal(5, _b.Player.playerLife);
        Assert.Empty(_b.FieldCards);
    }

    /// <summary>
    /// The text is not JSON, so the start has already failed when the script begins. A runner that
    /// waited for a deal would never get to its first action.
    /// </summary>
    [Fact]
    public void A_script_does_not_wait_for_a_level_that_could_not_start_and_can_tap_the_notice_away()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "975_1.json");
        File.WriteAllText(file, "{ not json");
        _b.Session.StartFailed += _b.Session.ShowStartError;
        _b.Session.StartFromFile(file, autoplay: false, trace: null);
        var (actions, error) = ActionScript.Parse("wait 0.5\ntap Canvas/noticePanel/window/okButton\nwait 1");
        Assert.Null(error);

        var runner = _b.Session.RunActions(actions, null);
        // The script's own waits add up to 1.5 s, so the limit of 5 s is reached only if it hangs.
        // RunUntil then gives false and the message is shown.
        Assert.True(_b.Scene.RunUntil(() => runner.Done, 5), "the script waited for the level");

        Assert.Null(runner.ExitCode);
        Assert.False(_b.Shell.IsShown(_b.Shell.noticePanel));
        Assert.True(_b.Shell.mapView!.ActiveSelf);
    }

    /// <summary>
    /// The answer is the first number in the range that has no level, or null when none is missing:
    /// 238 to 245 gives 241, and a range of one missing level gives that level.
    /// </summary>
    [Theory]
    [InlineData(38, 40, null)]
    [InlineData(238, 245, 241)]
    [InlineData(9999, 9999, 9999)]
    public void A_run_of_levels_is_checked_whole_before_it_starts(int first, int last, int? missing) =>
        Assert.Equal(missing, GameSession.FirstMissingLevel(first, last));

    [Fact]
    public void A_board_of_many_cards_lying_on_each_other_builds_in_a_moment()
    {
        // Every card overlaps every other: the first frame reports about n² overlaps, and the cover
        // relation used to spend time on each that grew with n as well (800 cards took over 10 s).
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "974_1.json");
        var text = new LevelText(deckCount: 3);
        const int n = 800;
        // Ten cards to a row, 5 pixels apart, and 80 rows, 2 pixels apart, keep all centres within
        // 45 by 158 pixels. Every third card is open.
        for (int i = 0; i < n; i++) text.Card("c" + i, -1, (i % 10) * 5, (i / 10) * 2, i % 3 == 0);
        File.WriteAllText(file, text.Json());

        // The watch covers both reading the file and the frames in which the board is built.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.True(_b.Session.StartFromFile(file, autoplay: false, trace: null));
        _b.Run(1.1f);
        watch.Stop();

        TimingBudget.Within(watch.Elapsed.TotalSeconds, 8, "s to build 800 overlapping cards");
        var cards = _b.FieldCards;
        Assert.Equal(n, cards.Count);
        // The cover relation is whole: each card lies under every card drawn after it.
        var byIndex = cards.OrderBy(c => c.Transform.GetSiblingIndex()).ToList();
        // The list of a card holds the cards lying over it: 799 for the first one drawn, none for
        // the last.
        Assert.Equal(n - 1, byIndex[0].isclickable.Count);
        Assert.Empty(byIndex[^1].isclickable);
        // A pair reported twice must be stored once, so the count with and without duplicates has
        // to agree.
        Assert.All(byIndex.Take(n - 1), c => Assert.Equal(c.isclickable.Count, c.isclickable.Distinct().Count()));
    }
}
