namespace Pellmora.Game;

/// <summary>The shell's trace lines: switches, music, the support form, links, the rate prompt, testers and the level-file picker.</summary>
public sealed partial class GameTrace
{
    /// <summary>A switch operation ("SOUND", "MUSIC" or "NOTIFICATIONS"), start-up restores included.</summary>
    public void Switch(string name, bool on) =>
        Write($"{{\"event\":\"switch\",\"name\":{Str(name)},\"on\":{B(on)}}}");

    /// <summary>The music changed: "menuMusic", "inGameBackgroundSound", or "" when none plays.</summary>
    public void Music(string playing) =>
        Write($"{{\"event\":\"music\",\"playing\":{Str(playing)}}}");

    /// <summary>A support message: "sent", "blocked" (the form waits) or "failed".</summary>
    public void Support(string result) =>
        Write($"{{\"event\":\"support\",\"result\":{Str(result)}}}");

    /// <summary>A web page asked for, and whether it could be handed to the desktop.</summary>
    public void Url(string url, bool opened) =>
        Write($"{{\"event\":\"url\",\"url\":{Str(url)},\"opened\":{B(opened)}}}");

    /// <summary>The rate prompt came up.</summary>
    public void RateShown() => Write("{\"event\":\"rate\",\"shown\":true}");

    /// <summary>The rate prompt's answer: "yes", "no" or "later".</summary>
    public void RateAnswer(string answer) =>
        Write($"{{\"event\":\"rate\",\"answer\":{Str(answer)}}}");

    /// <summary>The login completion's tester check for a player id.</summary>
    public void Tester(string player, bool on) =>
        Write($"{{\"event\":\"tester\",\"player\":{Str(player)},\"on\":{B(on)}}}");

    /// <summary>A file picked for a test level, with the level it starts (null when it starts nothing).</summary>
    public void Picker(string file, int? level) =>
        Write($"{{\"event\":\"picker\",\"file\":{Str(file)},\"level\":{(level is { } n ? I(n) : "null")}}}");
}
