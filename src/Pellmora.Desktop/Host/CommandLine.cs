using System.Globalization;

namespace Pellmora.Desktop.Host;

/// <summary>What the player (or a script) asked for on the command line.</summary>
public sealed record HostOptions
{
    /// <summary>Where preferences, saves and the log live; null for the default folder.</summary>
    public string? DataDir { get; init; }
    /// <summary>No window and no Raylib: the engine runs on its own as fast as it can.</summary>
    public bool Headless { get; init; }
    /// <summary>Stop after this many frames and print the mean frame cost.</summary>
    public int? Frames { get; init; }
    /// <summary>Write a PNG of the canvas here at the end.</summary>
    public string? Screenshot { get; init; }
    public int? Seed { get; init; }
    /// <summary>The device clock's start (--clock), an instant in UTC; null for the system clock.</summary>
    public DateTimeOffset? ClockStart { get; init; }
    /// <summary>The in-process backend's clock start (--server-clock), an instant in UTC; null: the device clock.</summary>
    public DateTimeOffset? ServerClockStart { get; init; }
    /// <summary>Language code for the game's text (tr, en, de, fr, es).</summary>
    public string? Language { get; init; }
    /// <summary>The first level to play straight away (and the last, for a run of levels played by the autoplayer).</summary>
    public int? Level { get; init; }
    public int? LastLevel { get; init; }
    /// <summary>Play the level in this file; its later parts are read from the same folder (N_2.json, N_3.json).</summary>
    public string? LevelFile { get; init; }
    /// <summary>The folder the testers' level-file picker opens in first (it switches nothing on).</summary>
    public string? LevelFolder { get; init; }
    /// <summary>A simple player plays: the first legal card from the top of the field, else a deck card; it declines every offer.</summary>
    public bool Autoplay { get; init; }
    /// <summary>Write a JSON line for every deal, take, draw and result here ("-" for standard output).</summary>
    public string? Trace { get; init; }
    /// <summary>Show the host's demo scene instead of the game.</summary>
    public bool Demo { get; init; }
    /// <summary>A script of UI actions to play ("-" for standard input).</summary>
    public string? Actions { get; init; }
    /// <summary>Show every log line on the console, not only warnings and errors.</summary>
    public bool Verbose { get; init; }
    /// <summary>The boosters chosen for the first level: 0 rocket, 1 bomb, 2 joker, in the order chosen.</summary>
    public IReadOnlyList<int>? Boosters { get; init; }
    /// <summary>No backend: the game plays offline (a first start without network shows its notice).</summary>
    public bool Offline { get; init; }
    /// <summary>The backend service's address; null for the backend inside the game.</summary>
    public string? BackendUrl { get; init; }
    /// <summary>Test faults of backend calls (--backend-fault, repeatable).</summary>
    public IReadOnlyList<Pellmora.Game.BackendFault> BackendFaults { get; init; } = Array.Empty<Pellmora.Game.BackendFault>();
    /// <summary>How many profile-picture downloads fail as a test (--picture-fault); -1 every one.</summary>
    public int PictureFaults { get; init; }
}

/// <summary>The outcome of parsing: options to run with, or an error / help text and the exit code to leave with.</summary>
public sealed record CommandLineResult(HostOptions? Options, string? Error, bool HelpRequested)
{
    /// <summary>Null when the game should run; otherwise the process's exit code (2 for bad arguments).</summary>
    public int? ExitCode => Error is not null ? CommandLine.BadArguments : HelpRequested ? 0 : null;
}

public static class CommandLine
{
    public const int BadArguments = 2;

    public static readonly IReadOnlyList<string> Languages = new[] { "tr", "en", "de", "fr", "es" };

    public const string Usage =
        "usage: Pellmora [--data-dir DIR] [--headless] [--frames N] [--screenshot FILE.png] [--seed S] [--clock TIME] [--server-clock TIME] [--lang tr|en|de|fr|es] " +
        "[--level N[-M] | --level-file PATH] [--level-folder DIR] [--boosters LIST] [--autoplay] [--trace FILE|-] [--actions FILE|-] [--verbose] [--demo] " +
        "[--offline | --backend URL] [--backend-fault CALL=offline|error:CODE|slow:SECONDS|exit[@N] ...] [--picture-fault N|all]";

    public const string Help = Usage + "\n" +
        "  --data-dir DIR      where preferences, saves and the log live (default $XDG_DATA_HOME/pellmora or ~/.local/share/pellmora)\n" +
        "  --headless          run the game without a window (and without sound), as fast as it goes\n" +
        "  --frames N          stop after N frames and print the mean cost of a frame\n" +
        "  --screenshot FILE   write a PNG of the game's canvas at the end (after the last frame with --frames)\n" +
        "  --seed S            seed the game's random numbers (an integer) for a repeatable run\n" +
        "  --clock TIME        the device clock starts at TIME (ISO 8601 UTC, 2026-12-29T18:05:00Z) and runs with the frames\n" +
        "  --server-clock TIME the in-process backend's clock starts at TIME and runs with the frames (default: the device clock)\n" +
        "  --lang CODE         language of the game's text: tr, en, de, fr or es\n" +
        "  --level N           start level N straight away (N-M: levels N to M in turn, with --autoplay);\n" +
        "                      without it the game opens on the map\n" +
        "  --level-file PATH   play the level in that file (N_1.json); its later parts are read from the same folder\n" +
        "  --level-folder DIR  the folder the testers' level-file picker opens in first\n" +
        "  --boosters LIST     boosters chosen for the first level, like 0,1,2 (0 rocket, 1 bomb, 2 joker)\n" +
        "  --autoplay          a simple player plays: the first card from the top that may be taken, else the first\n" +
        "                      special card from the top to set off, else a deck card; it closes an ad once it may\n" +
        "  --trace FILE        write a JSON line for every bootstrap, deal, take, draw, special card, hit, broken lock,\n" +
        "                      count-down, re-deal, power-up armed or used, booster, item stock, lock icon, balloon,\n" +
        "                      undo, result, win star, map repaint and record, level entry and exit, pause and back key,\n" +
        "                      map avatar, chest claim, automatic level panel, item buttons and purchases,\n" +
        "                      sign-in step, login completion and backend answer, switch, music, support message,\n" +
        "                      web page, rate prompt, tester check, picked level file, store opening, purchase,\n" +
        "                      grant, consume and ad step\n" +
        "                      (- for standard output)\n" +
        "  --actions FILE      play a script of UI actions (tap, click, back, wait, screenshot, focus off|on,\n" +
        "                      clock +SECONDS; - for standard input)\n" +
        "  --verbose           show every log line on the console (it shows warnings and errors; the log file keeps all)\n" +
        "  --demo              show the host's demo scene instead of the game\n" +
        "  --offline           play without a backend (the first start ever then shows the first-time notice)\n" +
        "  --backend URL       use the backend service at URL (http or https); without it the backend runs inside\n" +
        "                      the game on backend.db in the data folder\n" +
        "  --backend-fault F   a test fault of a backend call, CALL=offline, CALL=error:CODE, CALL=slow:SECONDS or\n" +
        "                      CALL=exit (the backend applies the call, then the game ends with exit code 70 before it\n" +
        "                      handles the answer); @N after it touches only the N-th call of that name\n" +
        "                      (CALL a call's name or *; may be given several times)\n" +
        "  --picture-fault N   the first N profile-picture downloads fail (all: every one); a failed one is asked once more\n" +
        "  --help              show this help";

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i] ?? "";
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            if (name is "--help" or "-h")
                return new CommandLineResult(null, null, true);

            bool takesValue = name is "--data-dir" or "--frames" or "--screenshot" or "--seed" or "--clock" or "--server-clock" or "--lang" or "--level" or "--level-file" or "--level-folder" or "--trace" or "--actions" or "--boosters" or "--backend" or "--backend-fault" or "--picture-fault";
            bool isFlag = name is "--headless" or "--autoplay" or "--demo" or "--verbose" or "--offline";
            if (!takesValue && !isFlag) return Fail($"unknown argument '{arg}'");
            if (!seen.Add(name) && name != "--backend-fault") return Fail($"{name} is given twice");
            if (isFlag)
            {
                if (inline is not null) return Fail($"{name} takes no value");
                o = name switch
                {
                    "--headless" => o with { Headless = true },
                    "--autoplay" => o with { Autoplay = true },
                    "--verbose" => o with { Verbose = true },
                    "--offline" => o with { Offline = true },
                    _ => o with { Demo = true },
                };
                continue;
            }

            string? value = inline;
            if (value is null)
            {
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1] != "-"))
                    return Fail($"{name} needs a value");
                value = args[++i];
            }
            if (value.Length == 0) return Fail($"{name} needs a value");

            switch (name)
            {
                case "--data-dir":
                    o = o with { DataDir = value };
                    break;
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                        return Fail(TooLarge(value) ? $"--frames {value} is too large (at most {int.MaxValue})" : $"--frames needs a whole number above 0, not '{value}'");
                    o = o with { Frames = frames };
                    break;
                case "--screenshot":
                    o = o with { Screenshot = value };
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        return Fail(TooLarge(value) ? $"--seed {value} is too large (at most {int.MaxValue} either way)" : $"--seed needs an integer, not '{value}'");
                    o = o with { Seed = seed };
                    break;
                case "--clock":
                    if (!DateTimeOffset.TryParse(value, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var clock))
                        return Fail($"--clock needs a date and time in ISO 8601 (2026-12-29T18:05:00Z), not '{value}'");
                    o = o with { ClockStart = clock };
                    break;
                case "--server-clock":
                    if (!DateTimeOffset.TryParse(value, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var serverClock))
                        return Fail($"--server-clock needs a date and time in ISO 8601 (2026-03-01T08:00:00Z), not '{value}'");
                    o = o with { ServerClockStart = serverClock };
                    break;
                case "--lang":
                    var code = value.ToLowerInvariant();
                    if (!Languages.Contains(code))
                        return Fail($"--lang must be one of {string.Join(", ", Languages)}, not '{value}'");
                    o = o with { Language = code };
                    break;
                case "--level":
                    var parts = value.Split('-');
                    if (parts.Length <= 2 && parts.Any(TooLarge))
                        return Fail($"--level {value}: the level number is too large");
                    if (parts.Length > 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var first) || first < 1)
                        return Fail($"--level needs a level number of 1 or more (or a range N-M), not '{value}'");
                    int last = first;
                    if (parts.Length == 2 && (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out last) || last < first))
                        return Fail($"--level {value}: the range must run from a lower to a higher level");
                    o = o with { Level = first, LastLevel = last };
                    break;
                case "--level-file":
                    o = o with { LevelFile = value };
                    break;
                case "--level-folder":
                    if (!Directory.Exists(value)) return Fail($"--level-folder {value}: there is no such folder");
                    o = o with { LevelFolder = value };
                    break;
                case "--trace":
                    o = o with { Trace = value };
                    break;
                case "--actions":
                    o = o with { Actions = value };
                    break;
                case "--backend":
                    if (!Uri.TryCreate(value, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
                        return Fail($"--backend needs an http or https address (http://127.0.0.1:5080), not '{value}'");
                    o = o with { BackendUrl = value };
                    break;
                case "--backend-fault":
                    if (!Pellmora.Game.BackendFault.TryParse(value, out var fault, out var faultError))
                        return Fail($"--backend-fault {value}: {faultError}");
                    o = o with { BackendFaults = o.BackendFaults.Append(fault!).ToList() };
                    break;
                case "--picture-fault":
                    if (value == "all") o = o with { PictureFaults = -1 };
                    else if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var failing)) o = o with { PictureFaults = failing };
                    else return Fail($"--picture-fault needs a number of downloads or 'all', not '{value}'");
                    break;
                case "--boosters":
                    var chosen = new List<int>();
                    foreach (var piece in value.Split(','))
                    {
                        if (!int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out var booster) || booster > 2)
                            return Fail($"--boosters needs booster numbers 0 to 2 joined by commas (0 rocket, 1 bomb, 2 joker), not '{value}'");
                        chosen.Add(booster);
                    }
                    o = o with { Boosters = chosen };
                    break;
            }
        }
        if (o.Level is not null && o.LevelFile is not null)
            return Fail("--level and --level-file cannot be used together");
        if (o.LastLevel > o.Level && !o.Autoplay)
            return Fail("a range of levels (--level N-M) is played by the autoplayer: add --autoplay");
        if (o.Demo && (o.Level is not null || o.LevelFile is not null || o.Autoplay || o.Trace is not null || o.Boosters is not null))
            return Fail("--demo shows the host's demo scene: it takes no level, autoplay or trace");
        if (o.Offline && o.BackendUrl is not null)
            return Fail("--offline plays without a backend: it cannot be used with --backend");
        if (o.Demo && o.Actions is not null)
            return Fail("--demo shows the host's demo scene: it plays no actions");
        if (o.Headless && o.Screenshot is not null)
            return Fail("--screenshot needs the window: it cannot be used with --headless");
        return new CommandLineResult(o, null, false);
    }

    private static CommandLineResult Fail(string message) => new(null, message, false);

    /// <summary>A whole number (digits, maybe a sign) too long for an int: the message says "too large", not "not a number".</summary>
    private static bool TooLarge(string text)
    {
        var digits = text.StartsWith('-') || text.StartsWith('+') ? text[1..] : text;
        return digits.Length > 0 && digits.All(char.IsAsciiDigit) && !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);
    }

    /// <summary>
    /// The default data folder: $XDG_DATA_HOME/pellmora when that variable holds an absolute path,
    /// otherwise ~/.local/share/pellmora.
    /// </summary>
    public static string DefaultDataDir(Func<string, string?> environment, string home)
    {
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "pellmora");
        return Path.Combine(home, ".local", "share", "pellmora");
    }
}
