using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The settings panel and the pause panel's mirrors: the sound, music and notification switches
/// (kept in the preferences "SOUND", "MUSIC" and "NOTIFICATIONS", 1 on and 0 off, absent meaning
/// on), the click sound, the store page, the help button and the testers' language button.
///
/// Each switch operation rebinds both of its buttons to the opposite operation, so a click on either
/// always turns the switch over and both show the same picture.
/// </summary>
public partial class ButtonManager
{
    public const string SoundPref = "SOUND", MusicPref = "MUSIC", NotificationsPref = "NOTIFICATIONS";

    public Button? settingsPanelSoundButton, settingsPanelMusicButton, settingsPanelNotificationButton, settingsPanelNotificationText;
    public GameObject? settingsPanelNotificationCheck;
    public Image? settingsPanelNotificationImage;
    public Sprite? settingsPanelSoundOpen, settingsPanelSoundClose, settingsPanelMusicOpen, settingsPanelMusicClose;
    public Button? inGameSettingsPanelSoundButton, inGameSettingsPanelMusicButton;
    public Sprite? inGameSettingsPanelSoundOpen, inGameSettingsPanelSoundClose, inGameSettingsPanelMusicOpen, inGameSettingsPanelMusicClose;
    /// <summary>The testers' language button.</summary>
    public GameObject? languageChangerGo;

    /// <summary>Restores the three switches when the scene starts, in the order notifications, sound, music.</summary>
    private void RestoreSwitches()
    {
        CheckNotificationsOnStart();
        CheckSoundOnStart();
        CheckMusicOnStart();
    }

    /// <summary>A stored switch: absent means on (the caller then stores 1); only 1 is on.</summary>
    private static bool? StoredSwitch(string key) => Prefs.HasKey(key) ? Prefs.GetInt(key) == 1 : null;

    public void CheckNotificationsOnStart()
    {
        if (StoredSwitch(NotificationsPref) is not { } on) { OpenNotifications(); return; }
        ShowNotifications(on);
    }

    public void CheckSoundOnStart()
    {
        if (StoredSwitch(SoundPref) is not { } on) { OpenSound(); return; }
        ShowSound(on);
    }

    public void CheckMusicOnStart()
    {
        if (StoredSwitch(MusicPref) is not { } on) { OpenMusic(); return; }
        var audio = AudioPlayer.instance;
        if (audio)
        {
            audio.isMusicEnabled = on;
            if (on) audio.PlayAttachedMusic(audio.menuMusic);
            else audio.StopMusic(audio.menuMusic);
        }
        ShowMusic(on);
    }

    public void OpenSound() => SetSound(true);
    public void CloseSound() => SetSound(false);

    /// <summary>Sounds already playing are not stopped; only new ones follow the switch.</summary>
    private void SetSound(bool on)
    {
        Prefs.SetInt(SoundPref, on ? 1 : 0);
        ShowSound(on);
    }

    private void ShowSound(bool on)
    {
        if (AudioPlayer.instance) AudioPlayer.instance.isSoundEnabled = on;
        Bind(settingsPanelSoundButton, on ? settingsPanelSoundOpen : settingsPanelSoundClose, on ? CloseSound : OpenSound);
        Bind(inGameSettingsPanelSoundButton, on ? inGameSettingsPanelSoundOpen : inGameSettingsPanelSoundClose, on ? CloseSound : OpenSound);
        GameManager.Trace?.Switch(SoundPref, on);
    }

    public void OpenMusic()
    {
        var audio = AudioPlayer.instance;
        if (audio)
        {
            audio.isMusicEnabled = true;
            // The tune of the screen the player is on: the level's while a level is up, else the map's.
            bool inGame = MapManager.instance && MapManager.instance.isInGame;
            audio.PlayAttachedMusic(inGame ? audio.inGameBackgroundSound : audio.menuMusic);
        }
        Prefs.SetInt(MusicPref, 1);
        ShowMusic(true);
    }

    public void CloseMusic()
    {
        var audio = AudioPlayer.instance;
        if (audio)
        {
            audio.isMusicEnabled = false;
            audio.StopMusic(audio.menuMusic);
            audio.StopMusic(audio.inGameBackgroundSound);
        }
        Prefs.SetInt(MusicPref, 0);
        ShowMusic(false);
    }

    private void ShowMusic(bool on)
    {
        Bind(settingsPanelMusicButton, on ? settingsPanelMusicOpen : settingsPanelMusicClose, on ? CloseMusic : OpenMusic);
        Bind(inGameSettingsPanelMusicButton, on ? inGameSettingsPanelMusicOpen : inGameSettingsPanelMusicClose, on ? CloseMusic : OpenMusic);
        GameManager.Trace?.Switch(MusicPref, on);
    }

    public void OpenNotifications()
    {
        Prefs.SetInt(NotificationsPref, 1);
        ShowNotifications(true);
    }

    public void CloseNotifications()
    {
        Prefs.SetInt(NotificationsPref, 0);
        ShowNotifications(false);
    }

    private void ShowNotifications(bool on)
    {
        LocalNotificationManager.isNotificationsEnabled = on;
        if (settingsPanelNotificationImage) settingsPanelNotificationImage!.SetNativeSize();
        if (settingsPanelNotificationCheck) settingsPanelNotificationCheck!.SetActive(on);
        Action next = on ? CloseNotifications : OpenNotifications;
        Bind(settingsPanelNotificationButton, null, next);
        Bind(settingsPanelNotificationText, null, next);
        GameManager.Trace?.Switch(NotificationsPref, on);
    }

    /// <summary>Gives a switch button its picture (when given) and makes its click run <paramref name="click"/> only.</summary>
    private static void Bind(Button? button, Sprite? sprite, Action click)
    {
        if (!button) return;
        if (sprite is not null && button!.GetComponent<Image>() is { } image) image.Sprite = sprite;
        button!.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(click);
    }

    /// <summary>The click sound of the shell's buttons: silent while card play holds the input, or with sound off.</summary>
    public void PlayButtonClickSound()
    {
        var gm = GameManager.instance;
        var audio = AudioPlayer.instance;
        if (!audio || (gm && !gm.generalClick)) return;
        audio.PlayAttachedSound(audio.buttonClickSound);
    }

    /// <summary>The update panel's button: the game's store page.</summary>
    public void UpdateGame() => WebPage.Open(GameSettings.Current.STORE_PAGE_URL, "the store page");

    // ---- the settings panel ----

    /// <summary>The menu bar's gear: the settings panel, with the testers' language button when it applies.</summary>
    public void OpenSettingsPanel()
    {
        DebugLanguageChangerCheck();
        SlidePanelWithoutDelay(settingsPanel);
    }

    public void CloseSettingsPanel() => SlideOutPanelWithoutAfterSlide(settingsPanel);

    /// <summary>The language button is shown to tester accounts only.</summary>
    public void DebugLanguageChangerCheck()
    {
        if (!languageChangerGo) return;
        var pm = PlayfabManager.instance;
        var data = pm ? pm.playerData : null;
        languageChangerGo!.SetActive(data is not null && data.playerPlayfabID.Length > 0 && PlayfabPlayerData.allowedPlayfabIDs.Contains(data.playerPlayfabID));
    }

    /// <summary>Help: the support form is emptied, then it opens, or the wait notice when a message went out lately.</summary>
    public void OpenHelp()
    {
        var support = SupportManager.instance;
        if (!support) return;
        support!.ClearAllSupportPanel();
        support.CheckLastSendedMessageDate();
    }
}
