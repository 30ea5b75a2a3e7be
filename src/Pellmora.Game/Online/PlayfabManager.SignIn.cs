using System.Collections;
using System.Globalization;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The start-up and the sign-in: the privacy notice, the device bootstrap, the loading screen, the
/// choice between the guest account (the device id), the social account and the platform account,
/// the version gate, the fall-back to offline play, and the loading screen's close once the login
/// has completed and the notice is accepted.
/// <para>
/// The desktop stands in for both phone platforms: it has the platform account (its manager, its
/// button, a guest holding a platform token signs in with it) and otherwise takes the other
/// platform's ways (its version keys, the device-id sign-in, no layout moves).
/// </para>
/// </summary>
public partial class PlayfabManager
{
    /// <summary>How this run starts; null plays on the device alone (tests, tools).</summary>
    public static StartUpOptions? StartUp;

    public const int Guest = 0, Facebook = 1, Apple = 2;

    /// <summary>The running build's number, compared with the backend's version numbers.</summary>
    public int APP_BUNDLE_VERSION = 11;

    /// <summary>LoginType of the current sign-in: Guest 0, Facebook 1, Apple 2 (DevicePrefs "LOGIN_TYPE").</summary>
    public int LOGIN_TYPE;

    /// <summary>The social network's access token.</summary>
    public string FBOOK_ACCESS_TOKEN = "";

    /// <summary>The platform account's identity token.</summary>
    public string appleUserID = "";

    /// <summary>The platform account's sign-in; absent where the platform has none.</summary>
    public AppleAuthManager? appleAuthManager;

    /// <summary>The social network.</summary>
    public SocialNetwork? facebook;

    public bool isAccountBanned;
    public bool isTryingToLoadLBFromOffline;
    public LoginResult? loginResult;
    public bool canTryToReconnectFacebook = true;
    public bool isMapUpdateFinished;

    /// <summary>The options the start-up ran with.</summary>
    private StartUpOptions? _startUp;

    /// <summary>The player's data folder of this run; null when the run keeps nothing on disk.</summary>
    public string? DataFolder => _startUp?.DataFolder;
    private Routine? _loadingWait;
    private bool _facebookTokenResent;

    private static string TitleId
    {
        get
        {
            var id = GameSettings.Current.PLAYFAB_TITLE_ID;
            if (id is null) Log.Warning("Settings: 'PLAYFAB_TITLE_ID' is not set; the sign-in names no title");
            return id ?? "";
        }
    }

    /// <summary>The start-up with sign-in, in order.</summary>
    private void StartSignIn(StartUpOptions startUp)
    {
        _startUp = startUp;
        PlayfabPlayerData.allowedPlayfabIDs = GameSettings.Current.allowedPlayfabIDs.ToList();
        backend = startUp.OpenBackend();
        facebook = new SocialNetwork(() => backend);
        // The desktop's social network starts at once and does nothing else; started, it serves the
        // boards' pictures also to players who never sign in with it.
        facebook.Init(GameSettings.Current.FACEBOOK_APP_ID ?? "", null);
        // The platform account's manager, and its button on the menu bar.
        appleAuthManager = new AppleAuthManager(startUp.DataFolder);
        var bm = ButtonManager.instance;
        if (bm && bm.iOSLoginButton) bm.iOSLoginButton!.SetActive(true);
        if (bm) bm.ShowStartUpLoading();

        if (Prefs.HasKey("PRIVACY_POLICY") || startUp.PrivacyAcceptedForRun) privacy_policy = 1;
        else
        {
            privacy_policy = 0;
            if (bm) bm.SlidePanelWithoutDelay(bm.privacyPolicyPanel);
        }
        if (startUp.AcceptPrivacy && privacy_policy == 0) AcceptPrivacyPolicy();

        cloudScript = new PlayfabCloudScript();
        Bootstrap();
        _loadingWait = StartCoroutine(CheckLoadingFinished());

        FBOOK_ACCESS_TOKEN = ReadCredential("FBOOK_ACCESS_TOKEN");
        playerFacebookInfo = new PlayfabPlayerData.FacebookInfo
        {
            FBOOK_ID = Prefs.HasKey("FBOOK_ID") ? Prefs.GetString("FBOOK_ID") : null,
            FBOOK_NAME = Prefs.HasKey("FBOOK_NAME") ? Prefs.GetString("FBOOK_NAME") : null,
        };
        LOGIN_TYPE = Prefs.GetInt("LOGIN_TYPE");
        Login();
    }

    /// <summary>The sign-in choice: the first launch without network stops at its notice; without network the run goes offline.</summary>
    public void Login()
    {
        if (!IsNetworkReachable)
        {
            if (!Prefs.HasKey("FIRST_TIME"))
            {
                var bm = ButtonManager.instance;
                if (bm) bm.SlidePanelWithoutDelay(bm.firstTimeLoginPanel);
                Prefs.SetInt("FIRST_TIME", 1);
                GameManager.Trace?.SignIn("first-time", LOGIN_TYPE);
                return;
            }
            LoginOffline();
            return;
        }
        LoginOnline();
    }

    /// <summary>With network: signs in by LOGIN_TYPE. A type that is none of the three signs in as a guest.</summary>
    public void LoginOnline()
    {
        switch (LOGIN_TYPE)
        {
            case Apple: LoginWithApple(); break;
            case Facebook: LoginFacebook(); break;
            case Guest:
                if (Prefs.HasKey("AppleUserId")) LoginWithApple();
                else GuestLoginPlayFab();
                break;
            default:
                Log.Warning($"Sign-in: the stored login type {LOGIN_TYPE.ToString(CultureInfo.InvariantCulture)} is unknown; signing in as a guest");
                GuestLoginPlayFab();
                break;
        }
    }

    /// <summary>The guest account: the device id "S_U_I".</summary>
    public void GuestLoginPlayFab()
    {
        LOGIN_TYPE = Guest;
        var deviceId = Prefs.GetString("S_U_I");
        if (backend is null) OnLoginFailed("ConnectionError");
        else backend.LoginWithAndroidDeviceID(TitleId, deviceId, onLoginResult, OnLoginFailed);
        Prefs.SetInt("LOGIN_TYPE", Guest);
    }

    /// <summary>The platform account's sign-in with the stored identity token.</summary>
    public void LoginWithApple()
    {
        if (backend is null) OnLoginFailed("ConnectionError");
        else backend.LoginWithApple(TitleId, appleUserID, onLoginResult, OnLoginFailed);
        Prefs.SetInt("LOGIN_TYPE", Apple);
        LOGIN_TYPE = Apple;
    }

    /// <summary>The platform-account button: a token first, then the sign-in.</summary>
    public void SignInWithAppleButtonPressed() => SignInWithApple();

    /// <summary>Asks the platform account for its identity token; a success signs in with it, a failure is only logged.</summary>
    public void SignInWithApple()
    {
        Log.Info("Trying to sign in with Apple!!!!!");
        if (appleAuthManager is null)
        {
            Log.Warning("Sign in with Apple failed Unavailable this platform has no platform account");
            return;
        }
        appleAuthManager.LoginWithAppleId(credential =>
        {
            Log.Info("Login success");
            var token = System.Text.Encoding.UTF8.GetString(credential.IdentityToken);
            StoreEncrypted("AppleUserId", token);
            appleUserID = token;
            LoginWithApple();
        }, error => Log.Warning("Sign in with Apple failed " + error.AuthorizationErrorCode + " " + error.Description));
    }

    /// <summary>Signs out of the platform account: the run goes on as the guest.</summary>
    public void LogoutFromApple()
    {
        LOGIN_TYPE = Guest;
        Prefs.SetInt("LOGIN_TYPE", Guest);
        var bm = ButtonManager.instance;
        if (bm && bm.iOSLoginButton && bm.iOSLoginButton!.GetComponent<Button>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(LoginWithApple);
        }
        GuestLoginPlayFab();
    }

    /// <summary>A sign-in succeeded: the version gate, then the new-map check and the login's server time.</summary>
    public void onLoginResult(LoginResult result)
    {
        if (!VersionGate(result)) return;
        playerData.playerPlayfabID = result.PlayFabId;
        isPlayfabLoggedIn = true;
        GameManager.Trace?.SignIn("signed-in", LOGIN_TYPE);
        if (backend is not null) FireBaseManager.FetchAfterSignIn(backend);
        CheckIfNewLevelsAdded(result);
        StartCoroutine(WaitForMapUpdate(result));
    }

    /// <summary>
    /// The backend's version numbers against this build: below the minimum the update panel opens
    /// without its exit and the sign-in stops (false); below the current one it opens with its exit.
    /// Missing or malformed numbers skip the gate.
    /// </summary>
    private bool VersionGate(LoginResult result)
    {
        try
        {
            var title = result.InfoResultPayload.TitleData;
            if (!title.TryGetValue("currentAndroidVersion", out var currentText) || !title.TryGetValue("minAndroidVersion", out var minText)) return true;
            Log.Info("currentVersion:::" + currentText);
            int current = int.Parse(currentText, NumberStyles.Integer, CultureInfo.InvariantCulture);
            int minimum = int.Parse(minText, NumberStyles.Integer, CultureInfo.InvariantCulture);
            Log.Info(currentText + "/" + minText);
            var bm = ButtonManager.instance;
            if (APP_BUNDLE_VERSION < minimum)
            {
                Log.Info("UYGULAMAYI GUNCELLEMELI!, DEVAM EDEMEZ");
                if (bm) bm.OpenUpdatePanel(exitButton: false, ButtonManager.Localized("Oyuna devam edebilmek için güncelleme yapmalısın!"));
                GameManager.Trace?.SignIn("update-required", LOGIN_TYPE);
                return false;
            }
            if (APP_BUNDLE_VERSION < current)
            {
                Log.Info("UYGULAMAYI GUNCELLEMELI!, DEVAM EDEBiLiR");
                if (bm) bm.OpenUpdatePanel(exitButton: true, ButtonManager.Localized("Oyuna devam edebilirsiniz fakat yeni içerikler için güncelleme yapmanız önerilir!"));
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            Log.Info("The version numbers cannot be read; no version check");
        }
        return true;
    }

    /// <summary>A sign-in failed: by the error code, again, nothing, banned, or offline.</summary>
    public void OnLoginFailed(string error)
    {
        Log.Info("ERROR::::" + error);
        switch (error)
        {
            case "InvalidFacebookToken":
                // Sent again once with the same token; a second refusal continues offline.
                if (!_facebookTokenResent)
                {
                    _facebookTokenResent = true;
                    LoginPlayFabWithFacebook();
                }
                else LoginOffline();
                break;
            case "AccountAlreadyLinked":
            case "LinkedAccountAlreadyClaimed":
                // Before the run has signed in or gone offline nothing else would ever close the loading screen.
                if (!isPlayfabLoggedIn && !isOfflineLogin) LoginOffline();
                break;
            case "AccountBanned":
                isAccountBanned = true;
                ButtonManager.instance?.ShowBannedText();
                GameManager.Trace?.SignIn("banned", LOGIN_TYPE);
                break;
            default:
                LoginOffline();
                break;
        }
    }

    /// <summary>The start-up's loading wait: until the login has completed (and, on a fresh install, the first level stands) or the run is offline.</summary>
    public IEnumerator CheckLoadingFinished()
    {
        var gm = GameManager.instance;
        if (prefsNewlyCreated)
            yield return new WaitUntil(() => (cloudScript.isEverythingLoaded && gm && gm.isLevelLoaded) || isOfflineLogin);
        else
            yield return new WaitUntil(() => cloudScript.isEverythingLoaded || isOfflineLogin);
        _loadingWait = null;
        StartCoroutine(CloseLoading());
    }

    /// <summary>Stops the start-up's loading wait (the login completion closes the loading screen itself).</summary>
    public void StopLoadingWait()
    {
        StopCoroutine(_loadingWait);
        _loadingWait = null;
    }

    /// <summary>Closes the loading screen once the privacy notice is accepted; a banned account keeps its text.</summary>
    public IEnumerator CloseLoading()
    {
        yield return new WaitUntil(() => privacy_policy == 1);
        // A level on its way in (one the command line started) keeps the cover until its board stands.
        var map = MapManager.instance;
        var gm = GameManager.instance;
        yield return new WaitUntil(() => !map || !map.isInGame || !gm || gm.isLevelLoaded);
        var bm = ButtonManager.instance;
        if (!bm) yield break;
        if (IsNetworkReachable && isAccountBanned) bm.ShowBannedText();
        if (!bm.loadingPanel || !bm.loadingPanel!.ActiveSelf) yield break;
        GameManager.instance.FadeToBlack(bm.loadingPanel, bm.durationOfFading);
        StartCoroutine(bm.LateOpenClose(bm.loadingPanel, false, bm.durationOfFading));
    }

    /// <summary>The privacy notice's accept: stored, and the notice closes.</summary>
    public void AcceptPrivacyPolicy()
    {
        Prefs.SetInt("PRIVACY_POLICY", 1);
        privacy_policy = 1;
        var bm = ButtonManager.instance;
        if (bm && bm.IsShown(bm.privacyPolicyPanel)) bm.SlideOutPanelWithoutAfterSlide(bm.privacyPolicyPanel);
    }

    /// <summary>The privacy notice's link: the privacy page in the current language (one of the five), else nothing.</summary>
    public void OpenPrivacyPolicy()
    {
        var code = Vostrel.Localization.Language;
        if (code is not ("tr" or "en" or "de" or "fr" or "es")) return;
        var page = GameSettings.Current.PRIVACY_POLICY_URL;
        if (page is null)
        {
            Log.Warning("Settings: 'PRIVACY_POLICY_URL' is not set; the privacy page cannot be opened");
            return;
        }
        LinkOpener.Open(page + "?lang=" + code, "the privacy page");
    }

    /// <summary>
    /// A stored sign-in credential. One that does not decipher is an old plain value: it is used as it
    /// stands and stored enciphered from now on.
    /// </summary>
    private string ReadCredential(string key)
    {
        if (!Prefs.HasKey(key)) return "";
        var stored = Prefs.GetString(key);
        if (TryDecrypt(stored, out var plain) && IsText(plain)) return plain;
        Log.Info($"Preferences: the stored '{key}' was kept plain; it is stored enciphered now");
        StoreEncrypted(key, stored);
        return stored;
    }

    // What deciphers to control characters (beyond the padding) was never enciphered text.
    private static bool IsText(string s) => s.Length > 0 && !s.Any(char.IsControl);
}
