/*
 * Checks how the host's arguments become a HostOptions or a refusal. Args splits a line into
 * arguments and CommandLine.Parse returns a result with three outcomes: options and no exit code,
 * an error with exit code 2, or a help request with exit code 0. The theories give whole lines, so
 * they also cover rules between options, such as a range of levels needing the autoplayer. The
 * last test covers the data folder used by default.
 */
using Pellmora.Desktop.Host;
using Pellmora.Game;

namespace Pellmora.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Splitting an empty string would give one empty argument rather than none, hence the special
    /// case. There is no quoting, so a test value cannot contain a space.
    /// </summary>
    private static string[] Args(string line) => line.Length == 0 ? Array.Empty<string>() : line.Split(' ');

    [Fact]
    public void No_arguments_plays_normally_with_the_default_data_folder()
    {
        var r = CommandLine.Parse(Array.Empty<string>());
        Assert.Null(r.ExitCode);
        // Comparing the whole object also catches an option that was set without being asked for.
        Assert.Equal(new HostOptions(), r.Options);
    }

    /// <summary>
    /// Some lines hold a rule of their own. A single level sets LastLevel as well, so 7 becomes the
    /// range 7 to 7; the language is put in lower case; and a value may begin with one dash, as in
    /// --seed -42 or --trace -.
    /// </summary>
    public static TheoryData<string, HostOptions> GoodLines => new()
    {
        { "--headless", new HostOptions { Headless = true } },
        { "--frames 600", new HostOptions { Frames = 600 } },
        { "--frames=600", new HostOptions { Frames = 600 } },
        { "--data-dir /tmp/p --seed -42", new HostOptions { DataDir = "/tmp/p", Seed = -42 } },
        { "--lang TR", new HostOptions { Language = "tr" } },
        { "--frames 300 --screenshot /tmp/shot.png --data-dir d", new HostOptions { Frames = 300, Screenshot = "/tmp/shot.png", DataDir = "d" } },
        { "--headless --frames 10 --seed 7 --lang es", new HostOptions { Headless = true, Frames = 10, Seed = 7, Language = "es" } },
        { "--level 7", new HostOptions { Level = 7, LastLevel = 7 } },
        { "--headless --autoplay --level 2-10 --seed 3", new HostOptions { Headless = true, Autoplay = true, Level = 2, LastLevel = 10, Seed = 3 } },
        { "--level-file lv/4_1.json --trace -", new HostOptions { LevelFile = "lv/4_1.json", Trace = "-" } },
        { "--trace out.jsonl --autoplay", new HostOptions { Trace = "out.jsonl", Autoplay = true } },
        { "--demo --frames 600", new HostOptions { Demo = true, Frames = 600 } },
        { "--headless --verbose", new HostOptions { Headless = true, Verbose = true } },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Good_arguments_give_their_options(string line, HostOptions expected)
    {
        var r = CommandLine.Parse(Args(line));
        Assert.Null(r.Error);
        Assert.Null(r.ExitCode);
        Assert.Equal(expected, r.Options);
    }

    /// <summary>
    /// Each line is meant to break one rule, so --level 5-3 comes with --autoplay to reach the
    /// check on the order of the range. A following word with two dashes is not taken as a value,
    /// so --frames --headless lacks one, while --frames -5 takes -5 and fails as a number.
    /// 99999999999 is a whole number beyond 32 bits and gets its own message, apart from text that
    /// is no number.
    /// </summary>
    [Theory]
    [InlineData("--level 0", "--level needs a level number of 1 or more (or a range N-M), not '0'")]
    [InlineData("--level x", "--level needs a level number of 1 or more (or a range N-M), not 'x'")]
    [InlineData("--level 5-3 --autoplay", "--level 5-3: the range must run from a lower to a higher level")]
    [InlineData("--level 2-10", "a range of levels (--level N-M) is played by the autoplayer: add --autoplay")]
    [InlineData("--level 3 --level-file a/3_1.json", "--level and --level-file cannot be used together")]
    [InlineData("--demo --level 2", "--demo shows the host's demo scene: it takes no level, autoplay or trace")]
    [InlineData("--autoplay=1", "--autoplay takes no value")]
    [InlineData("play", "unknown argument 'play'")]
    [InlineData("-frames 3", "unknown argument '-frames'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames=", "--frames needs a value")]
    [InlineData("--frames 0", "whole number above 0")]
    [InlineData("--frames -5", "whole number above 0")]
    [InlineData("--frames 2.5", "whole number above 0")]
    [InlineData("--frames 99999999999", "--frames 99999999999 is too large")]
    [InlineData("--seed -99999999999", "--seed -99999999999 is too large")]
    [InlineData("--level 99999999999", "the level number is too large")]
    [InlineData("--verbose=1", "--verbose takes no value")]
    [InlineData("--seed abc", "--seed needs an integer")]
    [InlineData("--lang xx", "--lang must be one of tr, en, de, fr, es")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--seed 1 --seed 2", "--seed is given twice")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs the window")]
    [InlineData("--boosters 0,3", "--boosters needs booster numbers 0 to 2 joined by commas")]
    [InlineData("--boosters=-1", "--boosters needs booster numbers 0 to 2 joined by commas")]
    [InlineData("--boosters 1,,2", "--boosters needs booster numbers 0 to 2 joined by commas")]
    [InlineData("--boosters rocket", "--boosters needs booster numbers 0 to 2 joined by commas")]
    [InlineData("--offline --backend http://127.0.0.1:5080", "--offline plays without a backend")]
    [InlineData("--backend 127.0.0.1:5080", "--backend needs an http or https address")]
    [InlineData("--backend ftp://host", "--backend needs an http or https address")]
    [InlineData("--backend-fault LoginWithAndroidDeviceID", "a backend fault is CALL=offline, CALL=error:CODE, CALL=slow:SECONDS or CALL=exit")]
    [InlineData("--backend-fault Nothing=offline", "'Nothing' is not a backend call")]
    [InlineData("--offline --offline", "--offline is given twice")]
    [InlineData("--server-clock tomorrow", "--server-clock needs a date and time in ISO 8601")]
    [InlineData("--backend-fault UpdateUserData=exit@0", "is not a call number")]
    [InlineData("--picture-fault some", "--picture-fault needs a number of downloads or 'all'")]
    [InlineData("--picture-fault -1", "--picture-fault needs a number of downloads or 'all'")]
    public void Bad_arguments_are_refused_with_exit_code_2_and_a_reason(string line, string reason)
    {
        var r = CommandLine.Parse(Args(line));
        // Options stay null on an error, so a caller cannot start the game with half-read
        // arguments.
        Assert.Null(r.Options);
        Assert.Equal(2, r.ExitCode);
        // The reason may be just a part of the message, so wording around it can change without
        // breaking the test.
        Assert.Contains(reason, r.Error);
    }

    [Fact]
    public void The_backend_options_name_the_backend_and_its_faults_in_order()
    {
        // --backend-fault may be repeated, unlike --seed or --offline, which are refused when
        // given twice. The star is accepted in place of a call name, though an unknown name such
        // as Nothing is refused.
        var r = CommandLine.Parse(Args("--backend http://127.0.0.1:5080 --backend-fault LoginWithAndroidDeviceID=error:AccountBanned --backend-fault *=slow:2"));
        Assert.Null(r.Error);
        Assert.Equal("http://127.0.0.1:5080", r.Options!.BackendUrl);
        Assert.False(r.Options.Offline);
        Assert.Equal(new[] { ("LoginWithAndroidDeviceID", BackendFaultKind.Error), ("*", BackendFaultKind.Slow) }, r.Options.BackendFaults.Select(f => (f.Call, f.Kind)));
        // The text after error: becomes the ErrorCode of that fault.
        Assert.Equal("AccountBanned", r.Options.BackendFaults[0].ErrorCode);
        Assert.True(CommandLine.Parse(Args("--offline")).Options!.Offline);
    }

    /// <summary>
    /// Without the option no download fails. The word all is stored as -1, and a typed -1 is
    /// refused among the bad arguments, so the word is the way to reach that value.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("--picture-fault 2", 2)]
    [InlineData("--picture-fault=all", -1)]
    public void The_picture_fault_counts_the_downloads_that_fail(string line, int faults) =>
        Assert.Equal(faults, CommandLine.Parse(Args(line)).Options!.PictureFaults);

    [Fact]
    public void The_server_clock_and_a_numbered_exit_fault_are_read()
    {
        // The two clocks get different dates so that a mix-up between them would show. The number
        // after @ becomes Nth; 0 is refused among the bad arguments.
        var r = CommandLine.Parse(Args("--clock 2026-12-29T18:05:00Z --server-clock 2026-03-01T08:00:00Z --backend-fault UpdateUserData=exit@2"));
        Assert.Null(r.Error);
        Assert.Equal(new DateTimeOffset(2026, 3, 1, 8, 0, 0, TimeSpan.Zero), r.Options!.ServerClockStart);
        Assert.Equal(new DateTimeOffset(2026, 12, 29, 18, 5, 0, TimeSpan.Zero), r.Options.ClockStart);
        var fault = Assert.Single(r.Options.BackendFaults);
        Assert.Equal((BackendFaultKind.Exit, 2), (fault.Kind, fault.Nth));
        // The server clock stays null when only --clock is given; it does not take over that time.
        Assert.Null(CommandLine.Parse(Args("--clock 2026-12-29T18:05:00Z")).Options!.ServerClockStart);
    }

    /// <summary>
    /// The list is kept as typed: a repeated booster such as 2,2 stays twice and is not merged.
    /// </summary>
    [Theory]
    [InlineData("--boosters 0,1,2", new[] { 0, 1, 2 })]
    [InlineData("--boosters=2,2", new[] { 2, 2 })]
    [InlineData("--boosters 1", new[] { 1 })]
    public void Boosters_are_chosen_for_the_first_level_in_the_order_given(string line, int[] boosters)
    {
        var r = CommandLine.Parse(Args(line));
        Assert.Null(r.Error);
        Assert.Equal(boosters, r.Options!.Boosters);
    }

    /// <summary>
    /// Help counts as success, with exit code 0 instead of 2, also when it follows other valid
    /// options.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames 5 --help")]
    public void Help_is_shown_and_the_game_exits_cleanly(string line)
    {
        var r = CommandLine.Parse(Args(line));
        Assert.True(r.HelpRequested);
        Assert.Equal(0, r.ExitCode);
        Assert.StartsWith("usage:", CommandLine.Help);
    }

    /// <summary>
    /// An unset, empty or relative XDG_DATA_HOME falls back to .local/share under the home folder;
    /// the XDG rules call for absolute paths. In each case pellmora is added as the last folder.
    /// </summary>
    [Theory]
    [InlineData("/xdg", "/xdg/pellmora")]
    [InlineData(null, "/home/ana/.local/share/pellmora")]
    [InlineData("", "/home/ana/.local/share/pellmora")]
    [InlineData("relative/dir", "/home/ana/.local/share/pellmora")]
    public void The_default_data_folder_follows_XDG_DATA_HOME_when_it_is_absolute(string? xdg, string expected)
    {
        // The variable lookup and the home folder are passed in, so the test neither reads nor
        // changes the real environment.
        var dir = CommandLine.DefaultDataDir(name => name == "XDG_DATA_HOME" ? xdg : null, "/home/ana");
        Assert.Equal(expected, dir);
    }
}
