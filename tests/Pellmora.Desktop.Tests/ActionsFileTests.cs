/*
 * Checks that an action script is turned into a list of actions, or into a problem text when it
 * cannot be used. ActionsFile.Read returns the two as a pair, and the tests expect one half to be
 * null when the other is filled. The last test also runs CommandLine.Parse, which takes the
 * script's path from the arguments. The tests share no state.
 */
using Pellmora.Desktop.Host;

namespace Pellmora.Desktop.Tests;

public sealed class ActionsFileTests
{
    [Fact]
    public void A_script_comes_from_a_file_or_from_standard_input()
    {
        var path = Path.Combine(Path.GetTempPath(), $"pellmora-actions-{Guid.NewGuid():N}.txt");
        // The comment line yields no action, so three lines of text give two verbs.
        File.WriteAllText(path, "# Ç and ü are fine in a comment\nwait 0.5\ntap Canvas/exitGamePanel/window/stayButton\n");
        try
        {
            var (fromFile, problem) = ActionsFile.Read(path, headless: true, TextReader.Null);
            Assert.Null(problem);
            Assert.Equal(new[] { "wait", "tap" }, fromFile!.Select(a => a.Verb));
        }
        finally { File.Delete(path); }

        // A path of "-" makes Read take the script from the reader it is handed.
        var (fromInput, none) = ActionsFile.Read("-", headless: false, new StringReader("back\nscreenshot s.png"));
        Assert.Null(none);
        Assert.Equal(2, fromInput!.Count);
    }

    /// <summary>
    /// The first script is refused only because headless is true: the test above reads the same
    /// text with false. Line numbers in the messages count from 1.
    /// </summary>
    [Theory]
    [InlineData("back\nscreenshot s.png", true, "actions line 2: screenshot needs the window")]
    [InlineData("wait x", false, "actions line 1: wait needs a number")]
    public void A_bad_script_is_a_problem_before_the_game_starts(string script, bool headless, string problem)
    {
        var (actions, error) = ActionsFile.Read("-", headless, new StringReader(script));
        Assert.Null(actions);
        Assert.StartsWith(problem, error);
    }

    [Fact]
    public void A_missing_file_is_a_problem_and_actions_go_with_the_game_not_the_demo()
    {
        var (_, error) = ActionsFile.Read("/no/such/dir/actions.txt", false, TextReader.Null);
        Assert.StartsWith("--actions /no/such/dir/actions.txt: cannot be read", error);
        // The message is compared whole, so the folder is passed and expected without its trailing
        // slash.
        var folder = Path.GetTempPath().TrimEnd('/');
        Assert.Equal($"--actions {folder}: is a folder, not a file", ActionsFile.Read(folder, false, TextReader.Null).Problem);

        Assert.Equal("-", CommandLine.Parse(new[] { "--actions", "-" }).Options!.Actions);
        Assert.Equal("a.txt", CommandLine.Parse(new[] { "--actions=a.txt", "--autoplay" }).Options!.Actions);
        var demo = CommandLine.Parse(new[] { "--demo", "--actions", "a.txt" });
        Assert.Equal(CommandLine.BadArguments, demo.ExitCode);
        Assert.Equal("--demo shows the host's demo scene: it plays no actions", demo.Error);
        Assert.Equal("--actions needs a value", CommandLine.Parse(new[] { "--actions" }).Error);
    }
}
