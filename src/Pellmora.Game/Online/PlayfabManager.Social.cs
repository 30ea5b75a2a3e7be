using System.Text.Json;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The social account: a token from the social network (asked for when none is stored), the
/// backend's sign-in with it, the player's name from the network's profile, and the sign-out.
/// <para>
/// <see cref="LoginFacebook"/> sets the login type to Facebook before it asks for a token, so the
/// token's answer always signs in with it; the branch that links the token to the account signed in
/// now is kept for a caller that asks for a token another way.
/// </para>
/// </summary>
public partial class PlayfabManager
{
    public const string ProfilePath = "/me?fields=first_name,last_name,email";

    /// <summary>The social sign-in: with the stored token, else a token first.</summary>
    public void LoginFacebook()
    {
        LOGIN_TYPE = Facebook;
        if (string.IsNullOrEmpty(FBOOK_ACCESS_TOKEN) || FBOOK_ACCESS_TOKEN == " ") InitFB();
        else LoginPlayFabWithFacebook();
    }

    /// <summary>The backend's social sign-in with the stored token.</summary>
    public void LoginPlayFabWithFacebook()
    {
        var network = facebook ??= new SocialNetwork(() => backend);
        if (!network.IsInitialized) network.Init(GameSettings.Current.FACEBOOK_APP_ID ?? "", null);
        if (backend is null) OnLoginFailed("ConnectionError");
        else backend.LoginWithFacebook(TitleId, FBOOK_ACCESS_TOKEN, onLoginResult, OnLoginFailed);
        Prefs.SetInt("LOGIN_TYPE", Facebook);
    }

    /// <summary>Obtains a token: initialises the network when needed, then its login.</summary>
    public void InitFB()
    {
        var network = facebook ??= new SocialNetwork(() => backend);
        if (network.IsInitialized)
        {
            Log.Info("Initialized, get login data");
            GetFBLoginData();
        }
        else network.Init(GameSettings.Current.FACEBOOK_APP_ID ?? "", SetInit);
    }

    private void SetInit()
    {
        if (facebook is not { IsInitialized: true }) return;
        facebook.ActivateApp();
        GetFBLoginData();
    }

    private void GetFBLoginData() =>
        facebook!.LogInWithReadPermissions(new[] { "public_profile,email,user_friends" }, AuthCallBack);

    /// <summary>
    /// The network's login answer. An error or a cancel before the run has signed in or gone offline
    /// continues offline, since nothing else would close the loading screen.
    /// </summary>
    public void AuthCallBack(SocialNetwork.LoginAnswer answer)
    {
        bool undecided = !isPlayfabLoggedIn && !isOfflineLogin;
        if (answer.Error is not null)
        {
            Log.Info("Social login failed: " + answer.Error);
            if (undecided) LoginOffline();
            return;
        }
        if (!answer.LoggedIn)
        {
            onFacebookLogout();
            if (undecided) LoginOffline();
            return;
        }
        var token = answer.AccessToken!;
        if (!Prefs.HasKey("FBOOK_NAME")) facebook!.Graph(token, ProfilePath, DisplayUserName, DisplayUserNameError);
        FBOOK_ACCESS_TOKEN = token;
        StoreEncrypted("FBOOK_ACCESS_TOKEN", token);
        if (Prefs.HasKey("IS_FACEBOOK_LINKED") || LOGIN_TYPE == Facebook) LoginFacebook();
        else if (backend is not null) backend.LinkFacebookAccount(token, onLinkWithFacebookResult, OnPlayFabError);
    }

    /// <summary>The social account is linked to the account signed in now; the next start signs in with it.</summary>
    public void onLinkWithFacebookResult()
    {
        LOGIN_TYPE = Facebook;
        Prefs.SetInt("LOGIN_TYPE", Facebook);
        StoreEncrypted("FBOOK_ACCESS_TOKEN", FBOOK_ACCESS_TOKEN);
        Prefs.SetInt("IS_FACEBOOK_LINKED", 1);
        if (facebook is not { IsLoggedIn: true }) onFacebookLogout();
        else facebook.Graph(FBOOK_ACCESS_TOKEN, ProfilePath, DisplayUserName, DisplayUserNameError);
    }

    /// <summary>A failed link changes nothing.</summary>
    private static void OnPlayFabError(string error) { }

    /// <summary>The profile: name and id stored, the e-mail kept when the network gives one.</summary>
    public void DisplayUserName(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            string Text(string name) => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
            playerFacebookInfo.FBOOK_NAME = Text("first_name") + " " + Text("last_name");
            playerFacebookInfo.FBOOK_ID = Text("id");
            var email = Text("email");
            if (email.Length > 0) playerFacebookInfo.EMAIL_ADDRESS = email;
            Prefs.SetString("FBOOK_NAME", playerFacebookInfo.FBOOK_NAME);
            Prefs.SetString("FBOOK_ID", playerFacebookInfo.FBOOK_ID);
        }
        catch (JsonException)
        {
            DisplayUserNameError("the profile is not JSON");
        }
    }

    /// <summary>The profile could not be read: signed out, and the login is tried once more.</summary>
    public void DisplayUserNameError(string error)
    {
        Log.Info("Social profile failed: " + error);
        onFacebookLogout();
        if (!canTryToReconnectFacebook) return;
        canTryToReconnectFacebook = false;
        LoginFacebook();
    }

    /// <summary>The social sign-out: the run stays on its backend account; the stored token stays.</summary>
    public void onFacebookLogout()
    {
        if (facebook is not { IsInitialized: true }) return;
        facebook.LogOut();
        LOGIN_TYPE = Guest;
        Prefs.SetInt("LOGIN_TYPE", Guest);
        var bm = ButtonManager.instance;
        if (!bm) return;
        if (bm.facebookBtnMenuBar) bm.facebookBtnMenuBar!.SetActive(true);
        bm.OnFacebookLoginButtonClickEvent();
    }
}
