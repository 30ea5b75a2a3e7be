using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The sign-in's screens: the loading screen of the start-up with its loading and banned texts, the
/// privacy notice, the first-time notice, the update panel, the social account chooser, and the
/// signed-in and signed-out looks of the social and platform-account buttons.
/// </summary>
public partial class ButtonManager
{
    public GameObject? privacyPolicyPanel, firstTimeLoginPanel, updateGameVersionPanel, socialLoginPanel;
    public GameObject? loadingTextGo, bannedTextGo;
    public GameObject? updatePanelExitButton, updatePanelUpdateButton;
    public Label? updatePanelDescriptionText, updatePanelDescriptionTextBG;
    public GameObject? facebookBtn, facebookBtnMenuBar, iOSLoginButton;
    public Label? facebookLoginText, facebookLoginTextBG;

    /// <summary>The social chooser's row of account buttons (one per account, named by its social id).</summary>
    public Transform? socialAccountsParent;
    public Button? socialCancelButton;

    /// <summary>Makes one account button of the chooser (parent, account, its position, how many there are); the scene supplies it.</summary>
    public Func<Transform, SocialAccount, int, int, Button>? makeSocialAccountButton;

    /// <summary>Set by the daily bonus panel when a card was picked.</summary>
    public bool isDailyBonusCardClicked;

    /// <summary>The loading screen the game starts behind, with its loading text.</summary>
    public void ShowStartUpLoading()
    {
        if (!loadingPanel) return;
        loadingPanel!.SetActive(true);
        if (loadingPanel.GetComponent<Image>() is { } cover) cover.Color = cover.Color with { A = 1 };
        // The start-up has no hint: the level's loading screen brings its own.
        if (hintText) hintText!.Text = "";
        var hintIcon = loadingPanel.Transform.Find("hintIcon");
        if (hintIcon is not null) hintIcon.GameObject.SetActive(false);
        if (loadingTextGo) loadingTextGo!.SetActive(true);
        if (bannedTextGo) bannedTextGo!.SetActive(false);
    }

    /// <summary>A banned account: the banned text in place of the loading text.</summary>
    public void ShowBannedText()
    {
        if (bannedTextGo) bannedTextGo!.SetActive(true);
        if (loadingTextGo) loadingTextGo!.SetActive(false);
    }

    /// <summary>The update panel with its description, with or without the exit that lets the game go on.</summary>
    public void OpenUpdatePanel(bool exitButton, string description)
    {
        if (updatePanelExitButton) updatePanelExitButton!.SetActive(exitButton);
        // Alone, the update button stands in the middle; beside the exit, on the left.
        if (updatePanelUpdateButton)
        {
            var at = updatePanelUpdateButton!.Transform.LocalPosition;
            updatePanelUpdateButton.Transform.LocalPosition = at with { X = exitButton ? -210 : 0 };
        }
        SetWithShadow(updatePanelDescriptionText, updatePanelDescriptionTextBG, description);
        SlidePanelWithoutDelay(updateGameVersionPanel);
    }

    /// <summary>The update panel's exit: the game goes on with this build.</summary>
    public void CloseUpdatePanel() => SlideOutPanelWithoutAfterSlide(updateGameVersionPanel);

    /// <summary>
    /// The social chooser: a button for each account, then <paramref name="chosen"/> with its social id,
    /// or <paramref name="cancelled"/>. The chooser closes either way.
    /// </summary>
    public void OpenSocialLoginPanel(IReadOnlyList<SocialAccount> accounts, Action<string> chosen, Action cancelled)
    {
        if (!socialLoginPanel || socialAccountsParent is null || makeSocialAccountButton is null)
        {
            cancelled();
            return;
        }
        foreach (var old in socialAccountsParent.Children.ToArray()) EngineObject.Destroy(old.GameObject);
        bool answered = false;
        void Answer(Action a)
        {
            if (answered) return;
            answered = true;
            SlideOutPanelWithoutAfterSlide(socialLoginPanel);
            a();
        }
        for (int i = 0; i < accounts.Count; i++)
        {
            var account = accounts[i];
            var button = makeSocialAccountButton(socialAccountsParent, account, i, accounts.Count);
            button.OnClick.AddListener(() => Answer(() => chosen(account.SocialId)));
        }
        if (socialCancelButton)
        {
            socialCancelButton!.OnClick.RemoveAllListeners();
            socialCancelButton.OnClick.AddListener(() => Answer(cancelled));
        }
        SlidePanelWithoutDelay(socialLoginPanel);
    }

    /// <summary>The signed-out look of the social buttons: they sign in.</summary>
    public void OnFacebookLoginButtonClickEvent()
    {
        SocialButtons(signedIn: false);
        facebookLogin = false;
    }

    /// <summary>The signed-in look of the social buttons: they sign out, and the menu-bar button is hidden.</summary>
    public void OnFacebookLogoutButtonClickEvent()
    {
        SocialButtons(signedIn: true);
        facebookLogin = true;
        if (facebookBtnMenuBar) facebookBtnMenuBar!.SetActive(false);
    }

    private void SocialButtons(bool signedIn)
    {
        var pm = PlayfabManager.instance;
        foreach (var go in new[] { facebookBtn, facebookBtnMenuBar })
        {
            if (!go || go!.GetComponent<Button>() is not { } button) continue;
            button.OnClick.RemoveAllListeners();
            if (signedIn) button.OnClick.AddListener(() => pm.onFacebookLogout());
            else button.OnClick.AddListener(() => pm.LoginFacebook());
        }
        var text = Localized(signedIn ? "ÇIKIŞ" : "GİRİŞ");
        SetWithShadow(loginText, loginTextBG, text);
        SetWithShadow(menuBarLoginText, menuBarLoginTextBG, text);
        if (!signedIn) SetWithShadow(facebookLoginText, facebookLoginTextBG, text);
    }

    /// <summary>The platform button's signed-out look: it signs in with the stored token.</summary>
    public void OnAppleLoginButtonClickEvent()
    {
        if (iOSLoginButton && iOSLoginButton!.GetComponent<Button>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => PlayfabManager.instance.LoginWithApple());
        }
        SetWithShadow(appleLoginText, appleLoginTextBG, Localized("GİRİŞ_APPLE"));
        AppleLogin = false;
    }

    private Action? _appleSignOut, _appleSignIn;

    /// <summary>The login completion's look of the platform button: sign out when signed in with it, else sign in.</summary>
    public void ShowAppleLook(bool signedIn)
    {
        SetWithShadow(appleLoginText, appleLoginTextBG, Localized(signedIn ? "ÇIKIŞ_APPLE" : "GİRİŞ_APPLE"));
        // The language switch labels the button by this flag: it must follow the look given here.
        AppleLogin = signedIn;
        if (!iOSLoginButton || iOSLoginButton!.GetComponent<Button>() is not { } button) return;
        // Each action is made once and reused.
        _appleSignOut ??= () => PlayfabManager.instance.LogoutFromApple();
        _appleSignIn ??= () => PlayfabManager.instance.SignInWithApple();
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(signedIn ? _appleSignOut : _appleSignIn);
    }
}
