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
}

/// <summary>
/// A per-call test fault, as the command line gives it: "CALL=offline", "CALL=error:CODE" or
/// "CALL=slow:SECONDS", where CALL is a call's name (e.g. "LoginWithAndroidDeviceID") or "*" for every
/// call. Several faults may name one call: the last "offline" or "error" of them decides the outcome,
/// and the longest "slow" holds the answer (an error answer too).
/// </summary>
public sealed record BackendFault(string Call, BackendFaultKind Kind, string? ErrorCode = null, double Seconds = 0)
{
    public const string ConnectionError = "ConnectionError";

    /// <summary>Reads one fault; throws <see cref="FormatException"/> with the reason when the text is not one.</summary>
    public static BackendFault Parse(string text) =>
        TryParse(text, out var fault, out var error) ? fault! : throw new FormatException(error);

    /// <summary>Reads one fault, or gives the reason it is not one.</summary>
    public static bool TryParse(string? text, out BackendFault? fault, out string? error)
    {
        fault = null;
        error = null;
        const string form = "a backend fault is CALL=offline, CALL=error:CODE or CALL=slow:SECONDS";
        int eq = text?.IndexOf('=') ?? -1;
        if (text is null || eq <= 0)
        {
            error = form;
            return false;
        }
        string name = text[..eq].Trim(), what = text[(eq + 1)..].Trim();
        string? call = name == "*" ? "*" : Pellmora.Backend.BackendCore.Calls.FirstOrDefault(c => string.Equals(c, name, StringComparison.OrdinalIgnoreCase));
        if (call is null)
        {
            error = $"'{name}' is not a backend call (one of {string.Join(", ", Pellmora.Backend.BackendCore.Calls)}, or *)";
            return false;
        }
        if (what.Equals("offline", StringComparison.OrdinalIgnoreCase))
        {
            fault = new BackendFault(call, BackendFaultKind.Offline, ConnectionError);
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
        error = form;
        return false;
    }

    public bool Matches(string call) => Call == "*" || Call == call;

    /// <summary>What <paramref name="faults"/> do to <paramref name="call"/>: the error it fails with (null: none) and the seconds its answer is held.</summary>
    public static (string? Error, double Hold) Effect(IEnumerable<BackendFault> faults, string call)
    {
        string? error = null;
        double hold = 0;
        foreach (var f in faults)
        {
            if (!f.Matches(call)) continue;
            switch (f.Kind)
            {
                case BackendFaultKind.Offline: error = ConnectionError; break;
                case BackendFaultKind.Error: error = f.ErrorCode; break;
                case BackendFaultKind.Slow: hold = Math.Max(hold, f.Seconds); break;
            }
        }
        return (error, hold);
    }

    public override string ToString() => Kind switch
    {
        BackendFaultKind.Offline => $"{Call}=offline",
        BackendFaultKind.Error => $"{Call}=error:{ErrorCode}",
        _ => $"{Call}=slow:{Seconds.ToString(CultureInfo.InvariantCulture)}",
    };
}
