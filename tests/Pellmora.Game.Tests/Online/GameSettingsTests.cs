/*
 * Checks how GameSettings lays an optional override over the shipped settings, either from a file
 * in the data folder through Load or from two JSON texts through FromTexts. Keys are judged one by
 * one: a well-formed value wins, while a malformed or unknown one leaves the shipped value in
 * place and gives a warning that names the key. The constructor subscribes to the static log, and
 * Problems narrows the lines kept to those above Info level.
 */
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Online;

/// <summary>The settings file and its override in the data folder. The log is shared, so these run with the scene tests.</summary>
[Collection("Scene")]
public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// Well formed, and different from the override values in the tests, so a result shows which
    /// source it came from.
    /// </summary>
    private const string Shipped = """{ "PasswordHash": "111111111", "SaltKey": "111111111", "VIKey": "aaaaaaaaaaaaaaaa" }""";
    private readonly List<(LogLevel Level, string Message)> _logs = new();

    public GameSettingsTests()
    {
        Log.ToConsole = false;
        Log.Written += OnLog;
    }

    private void OnLog(LogLevel level, string message)
    {
        // Tests outside the scene collection run alongside and log too.
        if (message.StartsWith("Settings:", StringComparison.Ordinal)) lock (_logs) _logs.Add((level, message));
    }

    /// <summary>
    /// The log event is static, so a handler left on it would keep this instance alive and
    /// collecting.
    /// </summary>
    public void Dispose() => Log.Written -= OnLog;

    private List<string> Problems
    {
        get { lock (_logs) return _logs.Where(l => l.Level != LogLevel.Info).Select(l => l.Message).ToList(); }
    }

    [Fact]
    public void The_shipped_settings_have_the_cipher_settings_form()
    {
        var s = GameSettings.Load(null);
        Assert.Empty(Problems);
        Assert.Matches("^[0-9]{9}$", s.PasswordHash);
        Assert.Equal(s.PasswordHash, s.SaltKey);
        Assert.Matches("^[a-z]{16}$", s.VIKey);
    }

    [Fact]
    public void A_settings_file_in_the_data_folder_overrides_each_key_it_holds()
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, GameSettings.FileName), """{ "VIKey": "qwertyuiopasdfgh" }""");
        var shipped = GameSettings.Load(null);
        var s = GameSettings.Load(folder.Path);
        Assert.Equal("qwertyuiopasdfgh", s.VIKey);
        // Keys the file does not hold keep their shipped values.
        Assert.Equal((shipped.PasswordHash, shipped.SaltKey), (s.PasswordHash, s.SaltKey));
        Assert.Empty(Problems);
        // The override is announced at Info level, since Problems is empty, and the line gives the
        // key without its value.
        lock (_logs) Assert.Contains(_logs, l => l.Message.Contains("'VIKey'") && !l.Message.Contains("qwertyuiopasdfgh"));
    }

    /// <summary>
    /// The json column goes into the text as it stands, quotes included, so a row can also hold a
    /// number or null. The rows miss the form by length, by character or by JSON type.
    /// </summary>
    [Theory]
    [InlineData("PasswordHash", "\"12345678\"")]
    [InlineData("PasswordHash", "\"12345678a\"")]
    [InlineData("PasswordHash", "123456789")]      // a number, not a text
    [InlineData("SaltKey", "\"１２３４５６７８９\"")] // digits, but not ASCII ones
    [InlineData("VIKey", "\"abcdefghijklmnoP\"")]
    [InlineData("VIKey", "\"abcdefghijklmnopq\"")]
    [InlineData("VIKey", "null")]
    public void A_malformed_value_is_reported_by_name_never_by_value_and_the_shipped_one_is_used(string name, string json)
    {
        var s = GameSettings.FromTexts(Shipped, $$"""{ "{{name}}": {{json}} }""");
        Assert.Equal(GameSettings.FromTexts(Shipped, null).Get(name), s.Get(name));
        var warning = Assert.Single(Problems);
        Assert.Contains($"'{name}'", warning);
        // The quotes are trimmed so that the bare value is looked for, however the warning might
        // quote it.
        Assert.DoesNotContain(json.Trim('"'), warning);
    }

    /// <summary>
    /// The first text breaks off after a comma, the second is valid JSON but an array. Both must
    /// leave the shipped value.
    /// </summary>
    [Theory]
    [InlineData("{ \"VIKey\": \"zzzzzzzzzzzzzzzz\", ")]
    [InlineData("[ \"VIKey\", \"zzzzzzzzzzzzzzzz\" ]")]
    public void An_override_that_is_not_a_json_object_is_set_aside_with_one_line(string text)
    {
        var s = GameSettings.FromTexts(Shipped, text);
        Assert.Equal("aaaaaaaaaaaaaaaa", s.VIKey);
        Assert.DoesNotContain("zzzz", Assert.Single(Problems));
    }

    [Fact]
    public void An_unknown_setting_is_named_and_ignored()
    {
        // Differs from VIKey only in the small k, so names are matched case-sensitively.
        var s = GameSettings.FromTexts(Shipped, """{ "VIkey": "zzzzzzzzzzzzzzzz" }""");
        Assert.Equal("aaaaaaaaaaaaaaaa", s.VIKey);
        Assert.Contains("'VIkey'", Assert.Single(Problems));
    }

    [Fact]
    public void A_shipped_setting_that_is_missing_is_reported_and_has_no_value()
    {
        var s = GameSettings.FromTexts("""{ "PasswordHash": "111111111", "VIKey": "aaaaaaaaaaaaaaaa" }""", null);
        Assert.Null(s.SaltKey);
        Assert.Contains("'SaltKey'", Assert.Single(Problems));
    }
}
