/*
 * Builds the settings side of the shell's interface in code: it makes the objects, hands them to
 * the managers that run them and connects the clicks. BuildSettingsPanels is the entry; it makes
 * the gear and the settings panel, extends the pause panel, then calls BuildSupportForm,
 * BuildRatePrompt and BuildFilePicker. Results go into fields of ButtonManager, SupportManager,
 * RateUs and FileLoad, and into fixed places in texts.textList. The map bar, the pause cover and
 * the quit panel must exist beforehand. The five panels are switched off once filled, and their
 * stacking is settled last.
 */
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The settings panel (sound, music, notifications, the social sign-in button, help and the testers'
/// language button), the pause panel's sound and music mirrors, the support form with its notice, the
/// rate prompt, the testers' file picker and its load button, and the menu bar's gear.
/// </summary>
public static partial class ShellPanels
{
    /// <summary>
    /// Carries the three managers created here, the picker and the flag picture back to the caller,
    /// so that it can go on connecting them without searching the scene.
    /// </summary>
    public sealed record SettingsParts(SupportManager Support, RateUs Rate, FileLoad Files, FilePickerPanel Picker, Image LanguageFlag);

    /// <summary>
    /// Reads bm.mapTopBar, bm.inGameSettingsCover and bm.exitGamePanel without a null check, so it
    /// must run after those are built. Panels go under the canvas, the new manager objects under
    /// managers.
    /// </summary>
    public static SettingsParts BuildSettingsPanels(Canvas canvas, ButtonManager bm, SceneTexts texts, Transform managers)
    {
        var root = canvas.Transform;
        var support = new GameObject("SupportManager", managers).AddComponent<SupportManager>();
        var rate = new GameObject("RateUs", managers).AddComponent<RateUs>();
        var files = new GameObject("FileLoad", managers).AddComponent<FileLoad>();

        // Both looks of the sound and music switches are handed to bm, for the settings panel and
        // for the pause panel. The field names double as the art names, and the switches made
        // below start with the "Open" picture of the same set.
        bm.settingsPanelSoundOpen = GameArt.Get("settingsPanelSoundOpen");
        bm.settingsPanelSoundClose = GameArt.Get("settingsPanelSoundClose");
        bm.settingsPanelMusicOpen = GameArt.Get("settingsPanelMusicOpen");
        bm.settingsPanelMusicClose = GameArt.Get("settingsPanelMusicClose");
        bm.inGameSettingsPanelSoundOpen = GameArt.Get("inGameSettingsPanelSoundOpen");
        bm.inGameSettingsPanelSoundClose = GameArt.Get("inGameSettingsPanelSoundClose");
        bm.inGameSettingsPanelMusicOpen = GameArt.Get("inGameSettingsPanelMusicOpen");
        bm.inGameSettingsPanelMusicClose = GameArt.Get("inGameSettingsPanelMusicClose");

        // ---- the menu bar's gear ----
        var gear = MakeImage(bm.mapTopBar!.Transform, "settingsButton", "icon_settings", new Vector3(1040, 0, 0), new Vector2(96, 96));
        gear.AddComponent<Button>().OnClick.AddListener(bm.OpenSettingsPanel);

        // ---- the settings panel ----
        bm.settingsPanel = SlidingPanel(root, "settingsPanel", new Vector2(1100, 940), out var window);
        // The index in texts.textList ties a label to its text, so the number must stay with the
        // label when the layout changes. The discarded out value is the label's shadow twin.
        texts.textList[22] = PanelLabel(window, "title", new Vector3(0, 380, 0), new Vector2(900, 100), 70, out _);
        MakeImage(window, "closeButton", "icon_close", new Vector3(490, 410, 0), new Vector2(100, 100))
            .AddComponent<Button>().OnClick.AddListener(bm.CloseSettingsPanel);
        bm.settingsPanelSoundButton = Switch(window, "settingsPanelSoundButton", "settingsPanelSoundOpen", new Vector3(-300, 200, 0));
        texts.textList[23] = PanelLabel(window, "soundText", new Vector3(-300, 85, 0), new Vector2(300, 70), 46, out _);
        bm.settingsPanelMusicButton = Switch(window, "settingsPanelMusicButton", "settingsPanelMusicOpen", new Vector3(0, 200, 0));
        texts.textList[25] = PanelLabel(window, "musicText", new Vector3(0, 85, 0), new Vector2(300, 70), 46, out _);
        // Flag and caption share one parent object, so a single SetActive on languageChangerGo
        // shows or hides both. It starts hidden and is given to bm, which can switch it on.
        var language = new GameObject("languageChangerGo", window);
        language.AddComponent<UIRect>().Size = new Vector2(300, 220);
        language.Transform.LocalPosition = new Vector3(300, 150, 0);
        var flag = MakeImage(language.Transform, "flag", "flag_en", new Vector3(0, 50, 0), new Vector2(150, 100));
        // The lambda looks up LocalizationManager.instance at the click, so the manager need not
        // exist while the panel is being built.
        flag.AddComponent<Button>().OnClick.AddListener(() => LocalizationManager.instance.SelectLanguage());
        texts.textList[27] = PanelLabel(language.Transform, "languageText", new Vector3(0, -65, 0), new Vector2(300, 70), 46, out _);
        language.SetActive(false);
        bm.languageChangerGo = language;

        var box = MakeImage(window, "settingsPanelNotificationButton", "settings_checkBox", new Vector3(-330, -40, 0), new Vector2(80, 80));
        bm.settingsPanelNotificationButton = box.AddComponent<Button>();
        bm.settingsPanelNotificationImage = box.GetComponent<Image>();
        // The check mark is a separate picture over the box, so it can be switched without
        // changing the box. It takes no pointer hits, which leaves the click to the box's button
        // beneath.
        var check = MakeImage(box.Transform, "settingsPanelNotificationCheck", "settings_checkMark", new Vector3(4, 6, 0), new Vector2(80, 80));
        check.GetComponent<Image>()!.RaycastTarget = false;
        bm.settingsPanelNotificationCheck = check;
        // The shadow is a label of its own, so the alignment is set on both; left on one alone,
        // text and shadow would drift apart.
        var notificationText = PanelLabel(window, "settingsPanelNotificationText", new Vector3(80, -40, 0), new Vector2(680, 80), 48, out var notificationShadow);
        notificationText.Align = notificationShadow.Align = TextAlign.MiddleLeft;
        // The caption becomes a second button beside the box, and must accept pointer hits for
        // that button to be clicked.
        notificationText.RaycastTarget = true;
        bm.settingsPanelNotificationText = notificationText.GameObject.AddComponent<Button>();
        texts.textList[26] = notificationText;

        // The social sign-in button: its look follows the sign-in state.
        var social = MakeImage(window, "facebookBtn", "button_blue", new Vector3(0, -185, 0), new Vector2(640, 110));
        social.AddComponent<Button>().OnClick.AddListener(() => PlayfabManager.instance.LoginFacebook());
        // Text and shadow are both kept in bm, because a change of sign-in state has to rewrite
        // the two together.
        bm.loginText = MakeLabel(social.Transform, "loginText", new Vector3(0, 3, 0), new Vector2(620, 80), 38, out var loginShadow);
        bm.loginTextBG = loginShadow;
        bm.facebookBtn = social;
        var help = MakeButton(window, "helpButton", "button_green", new Vector3(0, -340, 0), out var helpLabel);
        // MakeButton takes no size, so a button that needs another one has its rectangle changed
        // afterwards.
        help.GetComponent<UIRect>()!.Size = new Vector2(420, 120);
        texts.textList[28] = helpLabel;
        help.OnClick.AddListener(bm.OpenHelp);
        bm.settingsPanel.SetActive(false);

        // ---- the pause panel's mirrors, under its three buttons ----
        var pause = bm.inGameSettingsCover!.Transform.GetChild(0);
        pause.GetComponent<UIRect>()!.Size = new Vector2(760, 900);
        // The children already there move up by 90 before the two switches are added, so the
        // switches stay at the heights given below. With the window 900 high, its lower edge is at
        // -450, and a switch of 130 centred on -300 ends at -365, inside it.
        foreach (var child in pause.Children) child.LocalPosition += new Vector3(0, 90, 0);
        bm.inGameSettingsPanelSoundButton = Switch(pause, "inGameSettingsPanelSoundButton", "inGameSettingsPanelSoundOpen", new Vector3(-110, -300, 0), 130);
        bm.inGameSettingsPanelMusicButton = Switch(pause, "inGameSettingsPanelMusicButton", "inGameSettingsPanelMusicOpen", new Vector3(110, -300, 0), 130);

        // The three builders must run before the loop below, which reads the panels they store.
        // None of them sets the stacking order itself.
        BuildSupportForm(root, bm, texts, support);
        BuildRatePrompt(root, rate);
        // In the loop below, a panel takes the quit panel's current index and pushes the quit
        // panel up by one. With the quit panel at 5, settings goes to 5 and quit to 6; support
        // then goes to 6 and quit to 7. Later entries in the array therefore cover earlier ones.
        // This works because these panels were added after the quit panel; one standing before it
        // would end up above it.
        var picker = BuildFilePicker(root, files);

        // Under the quit question, which stays over everything; each over the one before it (the form over the settings).
        foreach (var p in new[] { bm.settingsPanel, bm.supportPanel, support.supportNotificationPanel, rate.rateUsPanel, picker.panel })
            p!.Transform.SetSiblingIndex(bm.exitGamePanel!.Transform.GetSiblingIndex());
        return new SettingsParts(support, rate, files, picker, flag.GetComponent<Image>()!);
    }

    /// <summary>
    /// A picture with a button on it and no click listener; the sprite given is just the starting
    /// look. The caller stores the button in bm. The pause panel passes 130 in place of the default
    /// 150.
    /// </summary>
    private static Button Switch(Transform parent, string name, string sprite, Vector3 at, float size = 150) =>
        MakeImage(parent, name, sprite, at, new Vector2(size, size)).AddComponent<Button>();

    /// <summary>An input field on a white plate: its text and its placeholder, left and top aligned.</summary>
    private static InputField Field(Transform parent, string name, Vector3 at, Vector2 size, int limit, out Label placeholder)
    {
        var plate = MakeImage(parent, name, "panel", at, size);
        plate.GetComponent<Image>()!.Color = new Color(1, 1, 1, 1);
        var field = plate.AddComponent<InputField>();
        // The height decides between one line and many: the email field (110) and the folder field
        // (100) get centred, unwrapped text, while the message field (380) starts at the top and
        // wraps.
        var align = size.Y > 150 ? TextAlign.UpperLeft : TextAlign.MiddleLeft;
        // Text and placeholder come from the same local function, so they share size, font and
        // alignment, and the hint sits just where typing will begin.
        Label FieldLabel(string labelName, Color color)
        {
            var label = new GameObject(labelName, plate.Transform).AddComponent<Label>();
            // Leaves a margin inside the plate: 1060 by 110 gives a label of 1000 by 70, which is
            // 30 at either side and 20 above and below.
            label.GetComponent<UIRect>()!.Size = size - new Vector2(60, 40);
            label.FontSize = 40;
            label.Color = color;
            label.Align = align;
            label.Wrap = size.Y > 150;
            return label;
        }
        var text = FieldLabel("Text", PanelInk);
        // Handed out because its words are set by the caller: the form puts it in texts.textList,
        // the file picker writes it directly.
        placeholder = FieldLabel("Placeholder", new Color(0.55f, 0.45f, 0.35f, 0.8f));
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CaretColor = PanelInk;
        field.CharacterLimit = limit;
        return field;
    }

    /// <summary>
    /// Builds the form and its notice. The form's panel is stored in bm, while the notice and the
    /// input parts are stored in sm, whose methods receive the events.
    /// </summary>
    private static void BuildSupportForm(Transform root, ButtonManager bm, SceneTexts texts, SupportManager sm)
    {
        bm.supportPanel = SlidingPanel(root, "supportPanel", new Vector2(1300, 1000), out var window);
        texts.textList[29] = PanelLabel(window, "title", new Vector3(0, 420, 0), new Vector2(1000, 100), 66, out _);
        MakeImage(window, "closeButton", "icon_close", new Vector3(590, 440, 0), new Vector2(100, 100))
            .AddComponent<Button>().OnClick.AddListener(sm.CloseSupportPanel);

        // The length limits come from SupportManager, here and for the message, so the fields and
        // the manager work with the same numbers.
        sm.email = Field(window, "email", new Vector3(-40, 280, 0), new Vector2(1060, 110), SupportManager.MaximumEmailLength, out var emailHint);
        texts.textList[30] = emailHint;
        // Two events are connected for a text field: one for changes while typing, one for the end
        // of editing.
        sm.email.OnValueChanged.AddListener(sm.EmailSectionOnValueChange);
        sm.email.OnEndEdit.AddListener(sm.EmailSectionOnEndEdit);
        MakeImage(window, "clearEmailButton", "icon_close", new Vector3(560, 280, 0), new Vector2(70, 70))
            .AddComponent<Button>().OnClick.AddListener(sm.ClearEmail);

        // The topic: a drop-down whose own caption stays hidden; the label over it shows "Subject" until a choice.
        var topic = MakeImage(window, "supportType", "button_blue", new Vector3(0, 140, 0), new Vector2(1140, 110));
        var dropdown = topic.AddComponent<Dropdown>();
        // ToList makes a new list, so changing this drop-down's options leaves
        // SupportTopics.English as it is.
        dropdown.Options = SupportTopics.English.ToList();
        var caption = new GameObject("caption", topic.Transform).AddComponent<Label>();
        caption.Color = new Color(0, 0, 0, 0);
        caption.Enabled = false;
        dropdown.Caption = caption;
        dropdown.ItemTextColor = PanelInk;
        sm.dropdownLabel = MakeLabel(topic.Transform, "dropdownLabel", new Vector3(0, 3, 0), new Vector2(1080, 80), 42, out var dropdownShadow);
        sm.dropdownLabelBG = dropdownShadow;
        // The visible label and its shadow lie over the drop-down, so they let pointer hits
        // through to it.
        foreach (var l in new[] { sm.dropdownLabel, dropdownShadow }) l.RaycastTarget = false;
        dropdown.OnValueChanged.AddListener(sm.OnDropdownValueChange);
        sm.supportType = dropdown;

        sm.message = Field(window, "message", new Vector3(0, -120, 0), new Vector2(1140, 380), sm.MAXIMUM_MESSAGE_LENGHT, out var messageHint);
        texts.textList[32] = messageHint;
        sm.message.OnValueChanged.AddListener(sm.MessageSectionOnValueChange);
        sm.message.OnEndEdit.AddListener(sm.MessageSectionOnEndEdit);

        var send = MakeButton(window, "sendButton", "button_green", new Vector3(0, -405, 0), out var sendLabel);
        texts.textList[33] = sendLabel;
        send.OnClick.AddListener(sm.SendMail);
        sm.sendButton = send;
        // Called after the fields, the drop-down and the send button have been stored in sm, so
        // the button's first state can be worked out from them. Keep it below those assignments.
        sm.RefreshSendButton();
        bm.supportPanel.SetActive(false);

        // ---- its notice: sent, not sent, or wait ----
        sm.supportNotificationPanel = SlidingPanel(root, "supportNotificationPanel", new Vector2(1000, 580), out var notice);
        // Both icons occupy the same spot and neither is switched off here, so whoever shows the
        // notice has to choose between them.
        sm.supportMessageSendedIcon = MakeImage(notice, "supportMessageSendedIcon", "support_sent", new Vector3(0, 150, 0), new Vector2(134, 134));
        sm.supportMessageCannotBeSentIcon = MakeImage(notice, "supportMessageCannotBeSentIcon", "support_notSent", new Vector3(0, 150, 0), new Vector2(134, 134));
        sm.supportNotificationPanelText = PanelLabel(notice, "supportNotificationPanelText", new Vector3(0, -30, 0), new Vector2(900, 170), 46, out var noticeShadow);
        sm.supportNotificationPanelTextBG = noticeShadow;
        var ok = MakeButton(notice, "okButton", "button_green", new Vector3(0, -195, 0), out var okLabel);
        okLabel.Text = "OK";
        // Joins the OK labels of the store's notices in one list on bm, so the word can be
        // rewritten for them together.
        bm.noticeOkLabels.Add(okLabel);
        ok.OnClick.AddListener(sm.CloseNotification);
        sm.supportNotificationPanel.SetActive(false);
    }

    /// <summary>
    /// The Turkish sentence is itself the lookup key, so editing its wording changes which entry is
    /// looked up. The same holds for the literal keys "Evet" and "Hayır" below.
    /// </summary>
    public const string RateTitleKey = "Bizi değerlendir!";
    public const string RateMessageKey = "Pellmora'yı beğendin mi? Bize puan verir misin?";
    public const string RateLaterKey = "Daha sonra";

    /// <summary>
    /// Builds the prompt without writing its words: each label goes into rate.words with its shadow
    /// and key, for RateUs to fill in.
    /// </summary>
    private static void BuildRatePrompt(Transform root, RateUs rate)
    {
        rate.rateUsPanel = SlidingPanel(root, "rateUsPanel", new Vector2(1200, 640), out var window);
        var stars = new GameObject("stars", window);
        stars.AddComponent<UIRect>();
        stars.Transform.LocalPosition = new Vector3(0, 190, 0);
        // Five stars in a shallow arch: x runs -220, -110, 0, 110, 220 and y runs 0, 12, 24, 12,
        // 0, so the middle one stands highest.
        for (int i = 0; i < 5; i++) MakeImage(stars.Transform, $"star{i + 1}", "icon_star", new Vector3((i - 2) * 110, i is 1 or 3 ? 12 : i == 2 ? 24 : 0, 0), new Vector2(100, 100));
        var title = PanelLabel(window, "title", new Vector3(0, 60, 0), new Vector2(1100, 90), 62, out var titleShadow);
        var text = PanelLabel(window, "message", new Vector3(0, -50, 0), new Vector2(1100, 120), 44, out var textShadow);
        rate.words.Add((title, titleShadow, RateTitleKey));
        rate.words.Add((text, textShadow, RateMessageKey));
        // One entry per answer keeps name, colour, place, key and action together; a further
        // answer needs just another entry and room beside the others.
        var answers = new (string Name, string Sprite, float X, string Key, Action Click)[]
        {
            ("yesButton", "button_green", -370, "Evet", rate.ClickYES),
            ("laterButton", "button_blue", 0, RateLaterKey, rate.ClickLater),
            ("noButton", "button_red", 370, "Hayır", rate.ClickNO),
        };
        foreach (var (name, sprite, x, key, click) in answers)
        {
            var button = MakeButton(window, name, sprite, new Vector3(x, -215, 0), out var label);
            // MakeButton hands out the label alone, so ShadowOf finds the twin by name.
            rate.words.Add((label, ShadowOf(label), key));
            button.OnClick.AddListener(click);
        }
        rate.rateUsPanel.SetActive(false);
    }

    /// <summary>
    /// Builds the picker's window, fills the fields of FilePickerPanel and gives the result to
    /// files. The folder logic lives in the picker; here are the places, looks and connections.
    /// </summary>
    private static FilePickerPanel BuildFilePicker(Transform root, FileLoad files)
    {
        var panel = SlidingPanel(root, "filePickerPanel", new Vector2(1500, 1100), out var window);
        var picker = panel.AddComponent<FilePickerPanel>();
        picker.panel = panel;
        picker.titleText = PanelLabel(window, "title", new Vector3(0, 475, 0), new Vector2(1200, 90), 56, out var titleShadow);
        picker.titleTextBG = titleShadow;
        MakeImage(window, "closeButton", "icon_close", new Vector3(690, 490, 0), new Vector2(90, 90))
            .AddComponent<Button>().OnClick.AddListener(picker.Cancel);
        var up = MakeButton(window, "upButton", "button_blue", new Vector3(-600, 360, 0), out var upLabel);
        up.GetComponent<UIRect>()!.Size = new Vector2(150, 100);
        upLabel.Text = "..";
        up.OnClick.AddListener(picker.Up);
        picker.folderField = Field(window, "folderField", new Vector3(40, 360, 0), new Vector2(1080, 100), 1024, out var folderHint);
        folderHint.Text = "/";
        // Connected to the end of editing alone, so a half-typed path is not followed.
        picker.folderField.OnEndEdit.AddListener(picker.OnFolderTyped);
        var users = MakeButton(window, "usersButton", "button_blue", new Vector3(-600, 240, 0), out var usersLabel);
        users.GetComponent<UIRect>()!.Size = new Vector2(200, 90);
        usersLabel.FontSize = 36;
        picker.quickLinkText = usersLabel;
        users.OnClick.AddListener(picker.QuickLink);
        picker.filterText = PanelLabel(window, "filterText", new Vector3(280, 240, 0), new Vector2(700, 70), 36, out _);
        picker.filterText.Align = TextAlign.MiddleRight;

        var rows = new GameObject("entries", window);
        rows.AddComponent<UIRect>().Size = new Vector2(1300, 640);
        rows.Transform.LocalPosition = new Vector3(0, -110, 0);
        picker.rowsParent = rows.Transform;
        // The picker calls this to make a row, which keeps the layout here. Row i is centred at
        // 260 - 76 * i, with 6 between rows of 70. Rows 0 to 7 fit the 640 high frame: row 7 is at
        // -272 and ends at -307, above the edge at -320. Row 8 would fall outside, so i has to
        // count from the top of the page.
        picker.makeRow = (parent, name, isFolder, i) =>
        {
            var row = MakeImage(parent, name, "button_grey", new Vector3(0, 260 - i * 76, 0), new Vector2(1300, 70));
            row.GetComponent<Image>()!.Color = new Color(1, 1, 1, isFolder ? 0.95f : 0.75f);
            MakeImage(row.Transform, "icon", isFolder ? "picker_folder" : "picker_file", new Vector3(-610, 0, 0), new Vector2(52, 52)).GetComponent<Image>()!.RaycastTarget = false;
            var label = MakeLabel(row.Transform, "label", new Vector3(40, 2, 0), new Vector2(1180, 60), 36, out var shadow);
            label.Align = shadow.Align = TextAlign.MiddleLeft;
            // The slash that marks a folder is in the label alone; the row object keeps the bare
            // name.
            label.Text = shadow.Text = isFolder ? name + "/" : name;
            label.RaycastTarget = shadow.RaycastTarget = false;
            // No click is connected here; the button is returned so that the caller can attach the
            // action for its entry.
            return row.AddComponent<Button>();
        };
        var previous = MakeButton(window, "previousPageButton", "button_blue", new Vector3(-600, -470, 0), out var previousLabel);
        previous.GetComponent<UIRect>()!.Size = new Vector2(150, 100);
        previousLabel.Text = "<";
        previous.OnClick.AddListener(picker.PreviousPage);
        picker.pageText = PanelLabel(window, "pageText", new Vector3(-420, -470, 0), new Vector2(180, 70), 36, out _);
        var next = MakeButton(window, "nextPageButton", "button_blue", new Vector3(-240, -470, 0), out var nextLabel);
        next.GetComponent<UIRect>()!.Size = new Vector2(150, 100);
        nextLabel.Text = ">";
        next.OnClick.AddListener(picker.NextPage);
        picker.pickedText = PanelLabel(window, "pickedText", new Vector3(180, -470, 0), new Vector2(520, 70), 38, out _);
        var load = MakeButton(window, "loadButton", "button_green", new Vector3(560, -470, 0), out var loadLabel);
        load.GetComponent<UIRect>()!.Size = new Vector2(260, 110);
        picker.loadButtonText = loadLabel;
        picker.loadButton = load;
        load.OnClick.AddListener(picker.Load);
        panel.SetActive(false);
        files.picker = picker;

        // The load button, over the map and the win panel while the picker is on.
        var button = MakeButton(root, "fileLoadButton", "button_red", new Vector3(-880, 420, 0), out var buttonLabel);
        button.GetComponent<UIRect>()!.Size = new Vector2(300, 100);
        buttonLabel.Text = "Load";
        buttonLabel.FontSize = 40;
        button.OnClick.AddListener(files.StartLevelSelection);
        // Hidden until something switches on files.fileLoadButton. It hangs on the root and not in
        // the picker's panel, so it can show while the picker is closed.
        button.GameObject.SetActive(false);
        files.fileLoadButton = button.GameObject;
        return picker;
    }
}
