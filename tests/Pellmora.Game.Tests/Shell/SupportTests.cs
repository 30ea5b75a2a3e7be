/*
 * Checks the support form from the typed text to the stored message. SupportCheckTests calls the
 * address check directly and needs no scene. SupportTests builds a board on a controllable device
 * clock, fills the form through its fields and handlers, and answers the send by hand through a
 * scripted backend, so success, error and timeout can each be chosen. The last test sends through
 * an in-process backend and reads the message back from its store. The clock must be installed
 * before the board is built, and the static DeviceClock is put back afterwards.
 */
using System.Diagnostics;
using Pellmora.Backend;
using Pellmora.Engine;
using Pellmora.Game.Tests.Online;

namespace Pellmora.Game.Tests.Shell;

/// <summary>The support form's checks, its 3-hour pause, and sending through the backend.</summary>
public sealed class SupportCheckTests
{
    /// <summary>
    /// The refused rows each break one rule: an empty piece between two dots, an ending of one
    /// letter, an ending of six letters, a leading dot, a trailing line break, no text, and no at
    /// sign. The line break matters because "$" in a .NET pattern also matches just before a final
    /// "\n".
    /// </summary>
    [Theory]
    [InlineData("a.b+c@x-y.co", true)]
    [InlineData("u@1.2.3.4", true)]
    [InlineData("name_1@mail.example.com", true)]
    [InlineData("a..b@x.co", false)]
    [InlineData("a@b.c", false)]
    [InlineData("a@b.museum", false)]
    [InlineData(".a@x.co", false)]
    [InlineData("a@x.co\n", false)]
    [InlineData("", false)]
    [InlineData("no-at-sign.com", false)]
    public void The_e_mail_pattern(string address, bool accepted) => Assert.Equal(accepted, SupportManager.IsEmailAccepted(address));

    [Fact]
    public void A_hostile_address_of_254_characters_is_refused_at_once()
    {
        // Nested repetition over dot-separated pieces: a backtracking matcher tries every split.
        var hostile = string.Concat(Enumerable.Repeat("a.", 126)) + "a!";
        Assert.Equal(254, hostile.Length);
        // Times both refusals together. The length assertion stands before it, so it does not
        // count.
        var watch = Stopwatch.StartNew();
        Assert.False(SupportManager.IsEmailAccepted(hostile));
        Assert.False(SupportManager.IsEmailAccepted(hostile[..^2] + "@" + new string('b', 20) + "."));
        // Pins the engine as well as the time: with this option the time grows linearly with the
        // input, while a short measurement alone could pass by luck on a fast machine.
        Assert.True(SupportManager.EmailPatternOptions.HasFlag(System.Text.RegularExpressions.RegexOptions.NonBacktracking));
        TimingBudget.Within(watch.Elapsed.TotalMilliseconds, 50, "two hostile 254-character e-mail checks (ms)");
        Assert.False(SupportManager.IsEmailAccepted(new string('a', 250) + "@x.co")); // 255 characters
    }
}

[Collection("Scene")]
public sealed class SupportTests : IDisposable
{
    /// <summary>
    /// The moment at which each test begins, in UTC.
    /// </summary>
    private static readonly DateTimeOffset Ten = new(2026, 12, 29, 10, 0, 0, TimeSpan.Zero);
    private readonly SceneClock _clock = new(Ten);
    private readonly TimeProvider _clockBefore = DateTimeText.DeviceClock;
    /// <summary>
    /// Built in the constructor rather than here, because the device clock has to be in place
    /// first.
    /// </summary>
    private readonly Board.Board _b;
    private readonly ScriptedBackend _backend = new();

    /// <summary>
    /// Scene time already used up when the board is ready. SetNow measures the running time from
    /// here.
    /// </summary>
    private readonly double _t0;

    public SupportTests()
    {
        DateTimeText.DeviceClock = _clock;
        _b = new Board.Board();
        // Building the board may move the scene clock on. Taking that time off the start makes the
        // device clock read exactly 10:00:00 when the test body begins: with 2 seconds used, Start
        // becomes 09:59:58.
        _t0 = Clock.UnscaledTime;
        _clock.Start = Ten - TimeSpan.FromSeconds(_t0);
    }

    /// <summary>Sets the device clock to <paramref name="at"/> now; it runs on with the frames.</summary>
    private void SetNow(DateTimeOffset at) => _clock.Jump = at - Ten - TimeSpan.FromSeconds(Clock.UnscaledTime - _t0);

    public void Dispose()
    {
        _b.Dispose();
        DateTimeText.DeviceClock = _clockBefore;
    }

    private static SupportManager Sm => SupportManager.instance!;
    private static ButtonManager Bm => ButtonManager.instance;

    /// <summary>
    /// Opens the form first, since opening empties the fields. Setting Text is not the end of an
    /// edit, so the two handlers are called as leaving the field would call them; they decide
    /// whether Send is enabled. Entry 1 of the list is "Purchase".
    /// </summary>
    private void Fill(string email = "player@mail.example.com", string message = "The deck does not deal.")
    {
        Bm.OpenHelp();
        Sm.email!.Text = email;
        Sm.EmailSectionOnEndEdit(Sm.email.Text);
        Sm.message!.Text = message;
        Sm.MessageSectionOnEndEdit(Sm.message.Text);
        Sm.supportType!.Value = 1;
    }

    /// <summary>
    /// Signs in, clicks Send and returns the recorded call still unanswered. The test then plays
    /// the backend by invoking OnSuccess or OnError, or by letting time pass. Single also proves
    /// that one click sends one message.
    /// </summary>
    private ScriptedBackend.OtherCall SendAndTakeCall()
    {
        _backend.SignIn(PlayfabManager.instance);
        Sm.sendButton!.Click();
        return Assert.Single(_backend.Others, c => c.Kind == "support");
    }

    /// <summary>
    /// 9 and 10 stand on either side of the lower limit, and 500 is the upper limit itself.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(500, true)]
    public void A_message_needs_10_to_500_characters_and_Send_waits_for_both_checks(int length, bool accepted)
    {
        Fill(message: new string('m', length));
        Assert.Equal(accepted, Sm.isMessageAccepted);
        Assert.True(Sm.isMailAccepted);
        Assert.Equal(accepted, Sm.sendButton!.Interactable);
        Sm.message!.Text = new string('m', 600);
        Assert.Equal(500, Sm.message.Text.Length);       // the field caps what is typed
        Sm.email!.Text = new string('e', 300);
        Assert.Equal(254, Sm.email.Text.Length);
        // 254 letters without an at sign are short enough but no address, so Send goes off again
        // in the rows where it was on.
        Sm.EmailSectionOnEndEdit(Sm.email.Text);
        Assert.False(Sm.sendButton.Interactable);
        // Signed in and called directly, past the disabled button: the empty list then shows that
        // SendMail itself checks the form, not that a session was missing.
        _backend.SignIn(PlayfabManager.instance);
        Sm.SendMail();
        Assert.Empty(_backend.Others);
    }

    [Fact]
    public void A_confirmed_send_blocks_the_form_for_3_hours_to_the_second()
    {
        Fill();
        var call = SendAndTakeCall();
        Assert.False(Prefs.HasKey(SupportManager.LastMessagePref)); // nothing before the backend confirms
        ((Action)call.OnSuccess)();
        Assert.True(DateTimeText.TryRead(Prefs.GetString(SupportManager.LastMessagePref), out var stored));
        // No frame has run since the constructor, so the stored time is the starting time itself.
        Assert.Equal(Ten, stored);
        _b.Run(0.6f);
        Assert.True(Bm.IsShown(Sm.supportNotificationPanel));
        Assert.Equal("Your message has been sent.", Sm.supportNotificationPanelText!.Text);
        Assert.True(Sm.supportMessageSendedIcon!.ActiveSelf);
        Assert.False(Sm.supportMessageCannotBeSentIcon!.ActiveSelf);
        Sm.CloseNotification();
        _b.Run(0.5f);

        // Exactly 3 hours still counts as blocked; the form opens only once more than 3 hours have
        // passed, as the next step shows one second later.
        SetNow(Ten.AddHours(3));                                        // 13:00:00
        Bm.OpenHelp();
        _b.Run(0.6f);
        Assert.False(Bm.IsShown(Bm.supportPanel));
        Assert.Equal("We have already received your message, we will contact with you as soon as possible.", Sm.supportNotificationPanelText.Text);
        Assert.True(Sm.supportMessageCannotBeSentIcon.ActiveSelf);
        Sm.CloseNotification();
        _b.Run(0.5f);

        SetNow(Ten.AddHours(3).AddSeconds(1));                          // 13:00:01
        Bm.OpenHelp();
        Assert.True(Bm.IsShown(Bm.supportPanel));
        // The third opening succeeds and adds no event.
        Assert.Equal(new[] { "sent", "blocked" }, _b.Events("support").Select(e => (string)e["result"]!));
    }

    [Theory]
    [InlineData("error")]
    [InlineData("timeout")]
    [InlineData("offline")]
    public void A_send_that_fails_says_so_and_blocks_nothing(string how)
    {
        Fill();
        if (how == "offline")
        {
            // Without a backend there is no call to answer, so this row clicks Send itself instead
            // of using SendAndTakeCall.
            PlayfabManager.instance.backend = null;
            Sm.sendButton!.Click();
        }
        else
        {
            var call = SendAndTakeCall();
            if (how == "error") call.OnError("ConnectionError");
            else
            {
                // Waits just past the limit, so the send has already failed when the answer comes.
                // If the late success were taken, the time would be stored and the assertion below
                // would fail.
                _b.Run(SupportManager.SendTimeout + 0.2f);
                ((Action)call.OnSuccess)();            // too late: not taken any more
            }
        }
        _b.Run(0.6f);
        Assert.False(Prefs.HasKey(SupportManager.LastMessagePref));
        Assert.Equal("Your message could not be sent.", Sm.supportNotificationPanelText!.Text);
        Assert.True(Sm.supportMessageCannotBeSentIcon!.ActiveSelf);
        Assert.Equal("failed", (string)Assert.Single(_b.Events("support"))["result"]!);
        // Opening the form again is the practical proof that a failed send starts no pause.
        Bm.OpenHelp();
        Assert.True(Bm.IsShown(Bm.supportPanel));
    }

    [Fact]
    public void An_unreadable_last_message_time_counts_as_none()
    {
        // Written before the form opens, because opening is when the stored time is read.
        Prefs.SetString(SupportManager.LastMessagePref, "yesterday-ish");
        Bm.OpenHelp();
        Assert.True(Bm.IsShown(Bm.supportPanel));
    }

    [Theory]
    [InlineData(1, "<PREMIUM>-Pellmora Purchase - 0123456789ABCDEF")]
    [InlineData(0, "Pellmora Purchase - 0123456789ABCDEF")]
    public void The_subject_marks_a_purchaser_and_the_body_names_the_system_but_not_the_machine(int purchased, string subject)
    {
        _b.Player.IsPlayerPurchasedPackage = purchased;
        _b.Player.playerPlayfabID = "0123456789ABCDEF";
        // The line break, "&", "=" and quotes are there to show that the text is not escaped or
        // joined on its way.
        Fill(message: "Line one\nline two & more = \"quoted\"");
        var call = SendAndTakeCall();
        Assert.Equal("player@mail.example.com", call.Args[0]);
        Assert.Equal(subject, call.Args[1]);
        var body = ((string)call.Args[2]!).Split('\n');
        // The message's own line break makes two lines of the five; the system and the game
        // version follow it in that order.
        Assert.Equal(new[] { "Line one", "line two & more = \"quoted\"", "Linux", SupportManager.GameVersion }, body[..4]);
        Assert.Equal(5, body.Length);
        Assert.DoesNotContain(Environment.MachineName, (string)call.Args[2]!);
        Assert.DoesNotContain(Environment.UserName, (string)call.Args[2]!);
    }

    [Fact]
    public void The_form_empties_to_the_subject_label_and_takes_the_social_address()
    {
        PlayfabManager.instance.playerFacebookInfo.EMAIL_ADDRESS = "friend@social.net";
        Fill();
        Assert.Equal("Purchase", Sm.supportTypeString);
        Assert.Equal("Purchase", Sm.dropdownLabel!.Text);
        // The second opening clears the message and the subject. It also fills in the social
        // address and checks it, so the mail counts as accepted without an edit by the player.
        Bm.OpenHelp();
        Assert.Equal("friend@social.net", Sm.email!.Text);
        Assert.True(Sm.isMailAccepted);
        Assert.Equal("", Sm.message!.Text);
        Assert.Equal(SupportManager.NotSelected, Sm.supportTypeString);
        Assert.Equal("Subject", Sm.dropdownLabel.Text);
        PlayfabManager.instance.playerFacebookInfo.EMAIL_ADDRESS = null;
    }

    [Fact]
    public void Through_the_in_process_backend_the_typed_text_arrives_unchanged_with_the_players_own_id()
    {
        // Disposal runs in reverse order: the client, then the core with its database, and the
        // folder that holds the file last.
        using var folder = new TempFolder();
        // The fixed clock lets the time of receipt be compared exactly at the end.
        using var core = new BackendCore(new BackendCoreOptions { DatabasePath = Path.Combine(folder.Path, "backend.db"), DataFolder = folder.Path, Clock = new FixedClock(Ten) });
        using var client = new InProcessBackendClient(core);
        LoginResult? login = null;
        client.LoginWithAndroidDeviceID(BackendCore.DefaultTitleId, "device-support", r => login = r, _ => { });
        // The login answers through a callback while the scene runs, so frames are stepped until
        // it has come.
        Assert.True(_b.Scene.RunUntil(() => login is not null, 2));
        var pm = PlayfabManager.instance;
        // Sets by hand what a sign-in would set, so the form sends with the id this backend has
        // just given out.
        pm.backend = client;
        pm.isPlayfabLoggedIn = true;
        _b.Player.playerPlayfabID = login!.PlayFabId;
        Fill(email: "a.b+c@x-y.co", message: "Cards & deck = \"stuck\"\nafter level 3");
        Sm.sendButton!.Click();
        Assert.True(_b.Scene.RunUntil(() => _b.Events("support").Count > 0, 2));
        Assert.Equal("sent", (string)_b.Events("support")[0]["result"]!);

        var stored = Assert.Single(client.Core.SupportMessages());
        Assert.Equal(login.PlayFabId, stored.PlayFabId);
        Assert.Equal("a.b+c@x-y.co", stored.From);
        Assert.Equal("Pellmora Purchase - " + login.PlayFabId, stored.Subject);
        // Only the beginning is compared, since the version and a further line follow the system
        // name.
        Assert.StartsWith("Cards & deck = \"stuck\"\nafter level 3\nLinux\n", stored.Body);
        Assert.Equal(BackendCore.WireTime(Ten), stored.Received);
    }
}
