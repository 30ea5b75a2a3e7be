using System.Text.Json.Nodes;
using Pellmora.Engine;
using Pellmora.Game;

namespace Pellmora.Backend.Tests;

/// <summary>
/// Two players' games, each on its own device, against one backend service over HTTP on a loopback
/// port: a life one sends from its inbox's friend list reaches the other's sign-in answer, badge and
/// inbox at its next sign-in.
/// </summary>
[Collection("Scene")]
public sealed class GiftOverHttpTests : IDisposable
{
    private const string AyseSocial = "100001234567801", MehmetSocial = "100001234567802";

    private readonly TempFolder _folder = new();
    private readonly ManualClock _clock = new(BackendTests.Start);
    private readonly LoopbackService _service;
    private readonly List<IDisposable> _clients = new();
    private readonly List<string> _trace = new();
    private readonly GameTrace? _traceBefore = GameManager.Trace;
    private readonly GameSettings _settingsBefore = GameSettings.Current;
    private readonly PrefsStore _storeBefore = Prefs.Store;
    private readonly StartUpOptions? _startUpBefore = PlayfabManager.StartUp;
    private GameSession? _session;

    public GiftOverHttpTests()
    {
        Log.ToConsole = false;
        GameSettings.Current = GameSettings.FromTexts(
            "{\"PasswordHash\":\"123456789\",\"SaltKey\":\"123456789\",\"VIKey\":\"abcdefghijklmnop\",\"PLAYFAB_TITLE_ID\":\"" + BackendCore.DefaultTitleId + "\"}", null);
        _service = new LoopbackService(_folder.Path, _clock);
    }

    public void Dispose()
    {
        foreach (var c in _clients) c.Dispose();
        _service.Dispose();
        GameManager.Trace = _traceBefore;
        GameSettings.Current = _settingsBefore;
        Prefs.Store = _storeBefore;
        PlayfabManager.StartUp = _startUpBefore;
        _folder.Dispose();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; the answers come from the service's threads through the main-thread queue.</summary>
    private void StepUntil(Func<bool> done, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "still waiting for " + what);
            Thread.Sleep(2);
            _session!.Step();
        }
    }

    private List<JsonObject> Events(string name)
    {
        lock (_trace) return _trace.Select(l => JsonNode.Parse(l)!.AsObject()).Where(o => (string?)o["event"] == name).ToList();
    }

    /// <summary>
    /// Starts a game on <paramref name="device"/> with the social login: the first time the player
    /// picks <paramref name="socialId"/> in the account chooser, later the stored token signs in.
    /// Returns once the login has completed.
    /// </summary>
    private PlayfabManager Play(PrefsStore device, string socialId)
    {
        foreach (var c in _clients) c.Dispose();
        _clients.Clear();
        lock (_trace) _trace.Clear();
        Prefs.Store = device;
        Prefs.SetInt("PRIVACY_POLICY", 1);
        Prefs.SetInt("LOGIN_TYPE", PlayfabManager.Facebook);
        PlayfabManager.StartUp = new StartUpOptions
        {
            OpenBackend = () =>
            {
                var client = BackendConnection.Open(new BackendOptions { Url = _service.Address.ToString() });
                _clients.Add(client);
                return client;
            },
        };
        var trace = new GameTrace(TextWriter.Null);
        trace.LineWritten += line => { lock (_trace) _trace.Add(line); };
        GameManager.Trace = trace;
        _session = new GameSession();
        _session.Step();
        var pm = PlayfabManager.instance;
        var bm = ButtonManager.instance;
        StepUntil(() => Events("login").Count > 0 || bm.IsShown(bm.socialLoginPanel), "the sign-in or the account chooser");
        if (bm.IsShown(bm.socialLoginPanel)) bm.socialAccountsParent!.Find(socialId)!.GetComponent<Button>()!.OnClick.Invoke();
        StepUntil(() => Events("login").Count > 0 && pm.isPlayfabLoggedIn, "the login completion");
        Assert.Equal(PlayfabManager.Facebook, pm.LOGIN_TYPE);
        return pm;
    }

    [Fact]
    public void A_life_sent_by_one_player_reaches_the_friends_inbox_after_the_friend_signs_in()
    {
        PrefsStore deviceA = PrefsStore.InMemory(), deviceB = PrefsStore.InMemory();
        // B plays first as Ayse, A then as Mehmet: each takes its fixture player's place, so they are friends.
        var b = Play(deviceB, AyseSocial);
        string idB = b.playerData.playerPlayfabID;
        Assert.Empty(b.lifes_received_From_friends);

        var a = Play(deviceA, MehmetSocial);
        string idA = a.playerData.playerPlayfabID;
        Assert.NotEqual(idA, idB);
        // A opens the inbox; its friend list shows B by B's social account, and A presses that row's send button.
        ButtonManager.instance.OnInboxButton();
        var inbox = InboxManager.instance;
        StepUntil(() => inbox.isFriendListLoaded, "A's friend list");
        int k = inbox.playerFriendList.FindIndex(f => f.FACEBOOK_ID == AyseSocial);
        Assert.True(k >= 0, "B is not among A's friends");
        Assert.Equal(idB, inbox.playerFriendList[k].PLAYFAB_ID);
        inbox.SendLifeToFriend(k);
        StepUntil(() => Events("gift").Count > 0, "the gift's answer");
        var gift = Events("gift").Single();
        Assert.Equal((idB, true), ((string)gift["to"]!, (bool)gift["ok"]!));

        // B's next start signs in with its stored token; its sign-in answer carries the gift.
        var again = Play(deviceB, AyseSocial);
        Assert.Equal(idB, again.playerData.playerPlayfabID);
        Assert.Equal(idA + "/", again.loginResult!.InfoResultPayload.UserData!["LIFE_SENDER_FRIEND_IDS"]);
        Assert.Equal(idA + "/", again.lifes_received_From_friends);
        Assert.Equal(new[] { idA, "" }, again.life_sender_friend_IDs);
        // The badge counts the sender, and B's inbox shows the gift.
        Assert.True(again.totalNotification >= 1);
        Assert.Contains(Events("badge"), e => (int)e["count"]! == again.totalNotification);
        ButtonManager.instance.OnInboxButton();
        StepUntil(() => Events("inbox").Count > 0, "B's inbox rows");
        Assert.Contains(((JsonArray)Events("inbox").Last()["rows"]!), r => (string)r!["kind"]! == "gift");
    }
}
