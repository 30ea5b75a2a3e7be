/*
 * Builds the screens that sign-in can show and keeps their words in the active language.
 * BuildSignInPanels stores the panels, buttons and labels in ButtonManager and sends the clicks to
 * it or to PlayfabManager. Labels get their text by one of two ways: a fixed place in
 * texts.textList, or the words list, which goes to a SignInTexts component at the end. That
 * component writes its labels at Start and again when a language is activated. The loading panel
 * must exist before the build.
 */
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The sign-in's screens: the loading screen's loading and banned texts, the privacy notice, the
/// first-time notice, the update panel and the social account chooser, over every other panel, and
/// the social and platform-account buttons on the map's menu bar.
/// </summary>
public static partial class ShellPanels
{
    private static void BuildSignInPanels(Transform root, ButtonManager bm, SceneTexts texts, GameObject menuBar)
    {
        // Collects label, shadow and key for the labels that have no place in texts.textList;
        // SignInTexts takes the list over at the end.
        var words = new List<(Label Label, Label Shadow, string Key)>();
        var loading = bm.loadingPanel!.Transform;
        var loadingText = MakeLabel(loading, "loadingTextGo", new Vector3(0, -130, 0), new Vector2(1200, 80), 48, out var loadingShadow);
        bm.loadingTextGo = loadingText.GameObject;
        // Puts the shadow under its text, so switching loadingTextGo hides both. ShadowOf could no
        // longer find it beside the label, which is why the entry is made with the shadow at hand.
        // The banned text is treated alike.
        loadingShadow.Transform.SetParent(loadingText.Transform, true);
        words.Add((loadingText, loadingShadow, LoadingKey));
        var banned = MakeLabel(loading, "bannedTextGo", new Vector3(0, -130, 0), new Vector2(1600, 80), 48, out var bannedShadow);
        banned.Color = new Color(1f, 0.55f, 0.45f, 1);
        bm.bannedTextGo = banned.GameObject;
        bannedShadow.Transform.SetParent(banned.Transform, true);
        words.Add((banned, bannedShadow, BannedKey));
        // It lies on the same spot as the loading text, so it starts hidden and the two should not
        // be shown together.
        banned.GameObject.SetActive(false);

        // ---- the privacy notice ----
        bm.privacyPolicyPanel = SlidingPanel(root, "privacyPolicyPanel", new Vector2(1200, 620), out var privacy);
        texts.textList[52] = PanelLabel(privacy, "title", new Vector3(0, 215, 0), new Vector2(1100, 90), 64, out _);
        texts.textList[53] = PanelLabel(privacy, "notice", new Vector3(0, 80, 0), new Vector2(1080, 150), 46, out _);
        var link = PanelLabel(privacy, "privacyLink", new Vector3(0, -40, 0), new Vector2(900, 70), 40, out var linkShadow);
        link.Color = new Color(0.12f, 0.38f, 0.78f, 1);
        link.RaycastTarget = true;
        var linkButton = link.GameObject.AddComponent<Button>();
        // PlayfabManager.instance is looked up at the click, so it need not exist during the
        // build.
        linkButton.OnClick.AddListener(() => PlayfabManager.instance.OpenPrivacyPolicy());
        words.Add((link, linkShadow, PrivacyLinkKey));
        var accept = MakeButton(privacy, "acceptButton", "button_green", new Vector3(0, -200, 0), out var acceptLabel);
        texts.textList[54] = acceptLabel;
        accept.OnClick.AddListener(() => PlayfabManager.instance.AcceptPrivacyPolicy());
        bm.privacyPolicyPanel.SetActive(false);

        // ---- the first launch without network ----
        bm.firstTimeLoginPanel = SlidingPanel(root, "firstTimeLoginPanel", new Vector2(1200, 420), out var firstTime);
        texts.textList[55] = PanelLabel(firstTime, "message", Vector3.Zero, new Vector2(1100, 260), 52, out _);
        bm.firstTimeLoginPanel.SetActive(false);

        // ---- the update panel ----
        bm.updateGameVersionPanel = SlidingPanel(root, "updateGameVersionPanel", new Vector2(1200, 600), out var update);
        texts.textList[56] = PanelLabel(update, "title", new Vector3(0, 205, 0), new Vector2(1100, 90), 64, out _);
        // No text is set here: label and shadow go to bm, which supplies the description.
        bm.updatePanelDescriptionText = PanelLabel(update, "description", new Vector3(0, 55, 0), new Vector2(1080, 180), 46, out var descriptionShadow);
        bm.updatePanelDescriptionTextBG = descriptionShadow;
        var updateButton = MakeButton(update, "updateButton", "button_green", new Vector3(-210, -190, 0), out var updateLabel);
        texts.textList[57] = updateLabel;
        bm.updatePanelUpdateButton = updateButton.GameObject;
        updateButton.OnClick.AddListener(bm.UpdateGame);
        var exit = MakeButton(update, "updatePanelExitButton", "button_blue", new Vector3(210, -190, 0), out var exitLabel);
        words.Add((exitLabel, ShadowOf(exitLabel), ContinueKey));
        exit.OnClick.AddListener(bm.CloseUpdatePanel);
        bm.updatePanelExitButton = exit.GameObject;
        bm.updateGameVersionPanel.SetActive(false);

        // ---- the social account chooser ----
        bm.socialLoginPanel = SlidingPanel(root, "socialLoginPanel", new Vector2(1500, 760), out var social);
        var socialTitle = PanelLabel(social, "title", new Vector3(0, 300, 0), new Vector2(1300, 90), 60, out var socialTitleShadow);
        words.Add((socialTitle, socialTitleShadow, ChooseAccountKey));
        var accounts = new GameObject("accounts", social);
        accounts.Transform.LocalPosition = new Vector3(0, 40, 0);
        bm.socialAccountsParent = accounts.Transform;
        // Stored for bm to call once per account, with i as the account's place and count as the
        // total. The caller attaches the click to the button returned.
        bm.makeSocialAccountButton = (parent, account, i, count) =>
        {
            // Three columns of "First Last" on blue buttons, the rows closer together the more there
            // are, so every account fits between the title and the cancel button.
            int rows = Math.Max(1, (count + 2) / 3);
            // Rows are count / 3 rounded up, and at least one: 12 accounts give 4 rows, a step of
            // 110 and a height of 96. With 7 accounts there are 3 rows, and 440 / 3 is capped at
            // 130.
            float step = Math.Min(130f, 440f / rows), height = step - 14;
            // Columns stand at -470, 0 and 470, and the top row's upper edge stays at 210. Of 12
            // accounts, number 4 is in the middle column, second row: 210 - 48 - 110 = 52.
            var at = new Vector3((i % 3 - 1) * 470, 210 - height / 2 - (i / 3) * step, 0);
            var go = MakeImage(parent, account.SocialId, "button_blue", at, new Vector2(450, height));
            // The font shrinks with the button: a height of 96 keeps 40, while 74 (15 accounts)
            // gives 31.
            var name = MakeLabel(go.Transform, "label", new Vector3(0, 3, 0), new Vector2(420, height * 0.75f), (int)Math.Min(40, height * 0.42f), out var nameShadow);
            name.Text = nameShadow.Text = account.FirstName + " " + account.LastName;
            return go.AddComponent<Button>();
        };
        var cancel = MakeButton(social, "cancelButton", "button_red", new Vector3(0, -290, 0), out var cancelLabel);
        words.Add((cancelLabel, ShadowOf(cancelLabel), CancelKey));
        // The button goes to bm without a listener, unlike the other buttons here, so its action
        // has to be attached there.
        bm.socialCancelButton = cancel;
        bm.socialLoginPanel.SetActive(false);

        // ---- the menu bar's social and platform-account buttons ----
        var facebook = MakeImage(menuBar.Transform, "facebookBtnMenuBar", "button_blue", new Vector3(-450, 0, 0), new Vector2(420, 96));
        facebook.AddComponent<Button>().OnClick.AddListener(() => PlayfabManager.instance.LoginFacebook());
        bm.menuBarLoginText = MakeLabel(facebook.Transform, "label", new Vector3(0, 3, 0), new Vector2(400, 70), 34, out var menuShadow);
        bm.menuBarLoginTextBG = menuShadow;
        bm.facebookBtnMenuBar = facebook;
        var apple = MakeImage(menuBar.Transform, "iOSLoginButton", "button_grey", new Vector3(430, 0, 0), new Vector2(420, 96));
        apple.AddComponent<Button>().OnClick.AddListener(() => PlayfabManager.instance.SignInWithApple());
        bm.appleLoginText = MakeLabel(apple.Transform, "label", new Vector3(0, 3, 0), new Vector2(400, 70), 34, out var appleShadow);
        bm.appleLoginTextBG = appleShadow;
        bm.iOSLoginButton = apple;
        // Starts hidden; its labels are stored all the same, so they can be written before it is
        // shown.
        apple.SetActive(false);

        // Words is replaced right after the component is added, which must happen before Start
        // reads it.
        new GameObject("signInTexts", root).AddComponent<SignInTexts>().Words = words;
    }

    /// <summary>
    /// Relies on the naming rule that a shadow is called like its label plus "BG" and has the same
    /// parent. It fails with a null reference where that does not hold.
    /// </summary>
    private static Label ShadowOf(Label label) => label.Transform.Parent!.Find(label.Name + "BG")!.GetComponent<Label>()!;

    /// <summary>
    /// The Turkish texts serve as lookup keys, so a change of wording here needs the same change
    /// where they are looked up.
    /// </summary>
    public const string LoadingKey = "Yükleniyor...";
    public const string BannedKey = "Hesabın askıya alındı.";
    public const string PrivacyLinkKey = "Gizlilik politikasını oku";
    public const string ChooseAccountKey = "Hesabını seç";
    public const string CancelKey = "İptal";
    public const string ContinueKey = "Devam et";

    /// <summary>Writes the sign-in screens' own labels in the active language, and again at each change of language.</summary>
    private sealed class SignInTexts : Behaviour
    {
        public List<(Label Label, Label Shadow, string Key)> Words = new();

        protected override void Start()
        {
            var lm = LocalizationManager.instance;
            // Without a LocalizationManager there is nothing to follow, and the labels keep the
            // text they have.
            if (!lm) return;
            lm.LanguageActivated += _ => Write();
            Write();
        }

        private void Write()
        {
            // Entries whose label is gone are skipped, so the rest are still written.
            foreach (var (label, shadow, key) in Words)
                if (label) ButtonManager.SetWithShadow(label, shadow, ButtonManager.Localized(key));
            var bm = ButtonManager.instance;
            // Written just while bm.facebookLogin is false, so a language change does not
            // overwrite what the button shows after signing in.
            if (bm && bm.facebookBtnMenuBar && !bm.facebookLogin)
                ButtonManager.SetWithShadow(bm.menuBarLoginText, bm.menuBarLoginTextBG, ButtonManager.Localized("GİRİŞ"));
            // This button has a key for either state, so it is rewritten whether signed in or not,
            // and even while hidden.
            if (bm && bm.iOSLoginButton)
                ButtonManager.SetWithShadow(bm.appleLoginText, bm.appleLoginTextBG, ButtonManager.Localized(bm.AppleLogin ? "ÇIKIŞ_APPLE" : "GİRİŞ_APPLE"));
        }
    }
}
