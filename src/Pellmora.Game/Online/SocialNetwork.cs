namespace Pellmora.Game;

/// <summary>
/// The social network on the desktop: its accounts are the backend's fixture accounts. Logging in
/// shows the account chooser (<see cref="ButtonManager.OpenSocialLoginPanel"/>); the chosen account's
/// access token comes from the backend, and the graph's answers too. Without a backend every login
/// fails. Answers come on the main thread, later.
/// </summary>
public sealed class SocialNetwork
{
    /// <summary>The answer of a login: an access token, a cancel, or an error.</summary>
    public sealed record LoginAnswer(string? AccessToken, bool Cancelled, string? Error)
    {
        public bool LoggedIn => AccessToken is { Length: > 0 };
    }

    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn { get; private set; }
    public string? AccessToken { get; private set; }

    private readonly Func<IBackendClient?> _backend;

    public SocialNetwork(Func<IBackendClient?> backend) => _backend = backend;

    /// <summary>Initialises the network for the app (nothing to wait for here); <paramref name="onInit"/> runs at once.</summary>
    public void Init(string appId, Action? onInit)
    {
        IsInitialized = true;
        onInit?.Invoke();
    }

    /// <summary>Announces the app's activation (nothing to do on the desktop).</summary>
    public void ActivateApp() { }

    /// <summary>Asks the player for an account and logs in with it.</summary>
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginAnswer> callback)
    {
        var backend = _backend();
        if (backend is null || !backend.IsReachable)
        {
            callback(new LoginAnswer(null, false, "ConnectionError"));
            return;
        }
        backend.GetSocialAccounts(accounts =>
        {
            var bm = ButtonManager.instance;
            if (!bm)
            {
                callback(new LoginAnswer(null, false, "NoChooser"));
                return;
            }
            bm.OpenSocialLoginPanel(accounts,
                chosen => backend.SocialLogin(chosen, token =>
                {
                    IsLoggedIn = true;
                    AccessToken = token;
                    callback(new LoginAnswer(token, false, null));
                }, error => callback(new LoginAnswer(null, false, error))),
                () => callback(new LoginAnswer(null, true, null)));
        }, error => callback(new LoginAnswer(null, false, error)));
    }

    /// <summary>Logs out of the network; the game's stored token is left alone.</summary>
    public void LogOut()
    {
        IsLoggedIn = false;
        AccessToken = null;
    }

    /// <summary>A graph request (GET) with the token; the answer is JSON text.</summary>
    public void Graph(string token, string path, Action<string> onSuccess, Action<string> onError)
    {
        var backend = _backend();
        if (backend is null)
        {
            onError("ConnectionError");
            return;
        }
        backend.SocialGraph(token, path, onSuccess, onError);
    }
}
