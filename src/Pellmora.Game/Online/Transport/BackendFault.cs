using System.Globalization;

namespace Pellmora.Game;

/// <summary>What a test fault does to a call.</summary>
public enum BackendFaultKind
{
    /// <summary>The call fails with "ConnectionError" and reaches nothing, as without a network.</summary>
    Offline,
    /// <summary>The call fails with the fault's error code and reaches nothing.</summary>
    Error,
    /// <summary>The call's answer is held back for the fault's seconds of game time.</summary>
    Slow,
    /// <summary>The backend applies the call, then the game ends (exit code <see cref="BackendFault.ExitCode"/>) before it handles the answer.</summary>
    Exit,
}

/// <summary>
/// A per-call test fault, as the command line gives it: "CALL=offline", "CALL=error:CODE",
/// "CALL=slow:SECONDS" or "CALL=exit", where CALL is a call's name (e.g. "LoginWithAndroidDeviceID") or
/// "*" for every call, each optionally followed by "@N" to touch only the N-th call of that name in the
/// run ("UpdateUserData=exit@2"). Several faults may name one call: the last "offline" or "error" of
/// them decides the outcome, the longest "slow" holds the answer (an error answer too), and an "exit"
/// lets the call reach the backend and ends the game when its answer comes back, before the game
/// handles it (a game stopped between the backend applying a request and the game hearing of it).
/// </summary>
public sealed record BackendFault(string Call, BackendFaultKind Kind, string? ErrorCode = null, double Seconds = 0, int Nth = 0)
{
    public const string ConnectionError = "ConnectionError";

    /// <summary>The exit code of a game ended by an "exit" fault.</summary>
    public const int ExitCode = 70;

    private const string Form = "a backend fault is CALL=offline, CALL=error:CODE, CALL=slow:SECONDS or CALL=exit, each optionally followed by @N";

    /// <summary>Reads one fault; throws <see cref="FormatException"/> with the reason when the text is not one.</summary>
    public static BackendFault Parse(string text) =>
        TryParse(text, out var fault, out var error) ? fault! : throw new FormatException(error);

    /// <summary>Reads one fault, or gives the reason it is not one.</summary>
    public static bool TryParse(string? text, out BackendFault? fault, out string? error)
    {
        fault = null;
        error = null;
        int eq = text?.IndexOf('=') ?? -1;
        if (text is null || eq <= 0)
        {
            error = Form;
            return false;
        }
        string name = text[..eq].Trim(), what = text[(eq + 1)..].Trim();
        string? call = name == "*" ? "*" : Pellmora.Backend.BackendCore.Calls.FirstOrDefault(c => string.Equals(c, name, StringComparison.OrdinalIgnoreCase));
        if (call is null)
        {
            error = $"'{name}' is not a backend call (one of {string.Join(", ", Pellmora.Backend.BackendCore.Calls)}, or *)";
            return false;
        }
        int nth = 0;
        int at = what.LastIndexOf('@');
        if (at >= 0)
        {
            if (!int.TryParse(what[(at + 1)..].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out nth) || nth < 1)
            {
                error = $"'{what[(at + 1)..]}' is not a call number (@1 for the first call of that name)";
                return false;
            }
            what = what[..at].Trim();
        }
        if (!TryParseKind(call, what, out fault, out error)) return false;
        if (nth > 0) fault = fault! with { Nth = nth };
        return true;
    }

    private static bool TryParseKind(string call, string what, out BackendFault? fault, out string? error)
    {
        fault = null;
        error = null;
        if (what.Equals("offline", StringComparison.OrdinalIgnoreCase))
        {
            fault = new BackendFault(call, BackendFaultKind.Offline, ConnectionError);
            return true;
        }
        if (what.Equals("exit", StringComparison.OrdinalIgnoreCase))
        {
            fault = new BackendFault(call, BackendFaultKind.Exit);
            return true;
        }
        if (what.StartsWith("error:", StringComparison.OrdinalIgnoreCase))
        {
            string code = what[6..].Trim();
            if (code.Length is 0 or > 64 || !code.All(char.IsAsciiLetterOrDigit))
            {
                error = $"'{code}' is not an error code (letters and digits, e.g. InvalidParams)";
                return false;
            }
            fault = new BackendFault(call, BackendFaultKind.Error, code);
            return true;
        }
        if (what.StartsWith("slow:", StringComparison.OrdinalIgnoreCase))
        {
            if (!double.TryParse(what[5..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !double.IsFinite(seconds) || seconds < 0)
            {
                error = $"'{what[5..]}' is not a number of seconds";
                return false;
            }
            fault = new BackendFault(call, BackendFaultKind.Slow, null, seconds);
            return true;
        }
        error = Form;
        return false;
    }

    /// <summary>Whether the fault touches the <paramref name="number"/>-th call (1 first) of <paramref name="call"/>'s name.</summary>
    public bool Matches(string call, int number = 1) => (Call == "*" || Call == call) && (Nth == 0 || Nth == number);

    /// <summary>
    /// What <paramref name="faults"/> do to the <paramref name="number"/>-th call of <paramref name="call"/>'s
    /// name: the error it fails with (null: none), the seconds its answer is held, and whether the game
    /// ends when its answer comes back.
    /// </summary>
    public static (string? Error, double Hold, bool Exit) Effect(IEnumerable<BackendFault> faults, string call, int number = 1)
    {
        string? error = null;
        double hold = 0;
        bool exit = false;
        foreach (var f in faults)
        {
            if (!f.Matches(call, number)) continue;
            switch (f.Kind)
            {
                case BackendFaultKind.Offline: error = ConnectionError; break;
                case BackendFaultKind.Error: error = f.ErrorCode; break;
                case BackendFaultKind.Slow: hold = Math.Max(hold, f.Seconds); break;
                case BackendFaultKind.Exit: exit = true; break;
            }
        }
        return (error, hold, exit);
    }

    public override string ToString() => (Kind switch
    {
        BackendFaultKind.Offline => $"{Call}=offline",
        BackendFaultKind.Error => $"{Call}=error:{ErrorCode}",
        BackendFaultKind.Exit => $"{Call}=exit",
        _ => $"{Call}=slow:{Seconds.ToString(CultureInfo.InvariantCulture)}",
    }) + (Nth > 0 ? "@" + Nth.ToString(CultureInfo.InvariantCulture) : "");
}
