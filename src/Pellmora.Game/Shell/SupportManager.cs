using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The support form: an e-mail address to answer to, a topic and a message, sent to the backend as one
/// support message. After a confirmed send the form stays shut for <see cref="messageResetHour"/> hours
/// ("LastSupportMessage", across restarts); a send that fails (offline included) says so and blocks
/// nothing. Send is offered only once both fields passed their checks.
/// </summary>
public class SupportManager : Behaviour
{
    public static SupportManager? instance;

    public const string LastMessagePref = "LastSupportMessage";
    public const string NotSelected = "SUPPORT_TYPE_NOT_SELECTED";

    public string emailString = "";
    public string messageString = "";
    public string supportTypeString = NotSelected;
    public bool isMailAccepted, isMessageAccepted;
    public int MINIMUM_MESSAGE_LENGHT = 10;
    public int MAXIMUM_MESSAGE_LENGHT = 500;
    public int messageResetHour = 3;

    /// <summary>The longest e-mail address the field takes.</summary>
    public const int MaximumEmailLength = 254;

    /// <summary>How long a send waits for the backend's answer before it counts as failed.</summary>
    public const float SendTimeout = 10f;

    public InputField? email, message;
    public Dropdown? supportType;
    public Label? dropdownLabel, dropdownLabelBG;
    public Button? sendButton;
    /// <summary>The notice after a support message.</summary>
    public GameObject? supportNotificationPanel;
    public Label? supportNotificationPanelText, supportNotificationPanelTextBG;
    public GameObject? supportMessageSendedIcon, supportMessageCannotBeSentIcon;

    private bool _sending;

    protected override void Awake() => instance = this;

    // ---- the e-mail check ----

    // Dot-separated pieces of letters, digits, "_" and + - / = ? ^ { | } ~ ` before the "@"; after it
    // dot-separated labels ending in a label of 2 to 4 letters, or four groups of 1 to 3 digits. The
    // nested repetition would backtrack for seconds on crafted input, so it runs without backtracking.
    // Building a pattern that runs without backtracking takes time and memory, and few players ever
    // open the form: it is built when an address is first checked, not when the game starts.
    private static class Email
    {
        public static readonly Regex Pattern = new(
            @"^[A-Za-z0-9_+\-/=?^{|}~`]+(\.[A-Za-z0-9_+\-/=?^{|}~`]+)*@(([A-Za-z0-9_\-]+\.)+[A-Za-z]{2,4}|[0-9]{1,3}\.[0-9]{1,3}\.[0-9]{1,3}\.[0-9]{1,3})\z",
            RegexOptions.NonBacktracking | RegexOptions.CultureInvariant);
    }

    /// <summary>The pattern's options (it must run without backtracking).</summary>
    public static RegexOptions EmailPatternOptions => Email.Pattern.Options;

    public static bool IsEmailAccepted(string? text) =>
        !string.IsNullOrEmpty(text) && text.Length <= MaximumEmailLength && Email.Pattern.IsMatch(text);

    public bool IsMessageLengthAccepted(string? text) =>
        text is not null && text.Length >= MINIMUM_MESSAGE_LENGHT && text.Length <= MAXIMUM_MESSAGE_LENGHT;

    // ---- the support button ----

    /// <summary>The help button: the form, or the wait notice while a message sent lately blocks it.</summary>
    public void CheckLastSendedMessageDate()
    {
        if (IsBlocked())
        {
            ShowNotice(sent: false, "SupportMessage_AlreadyReceived");
            GameManager.Trace?.Support("blocked");
            return;
        }
        ButtonManager.instance.SlidePanelWithoutDelay(ButtonManager.instance.supportPanel);
    }

    /// <summary>Whether a message was sent at most <see cref="messageResetHour"/> hours ago; an unreadable time counts as none.</summary>
    public bool IsBlocked()
    {
        if (!Prefs.HasKey(LastMessagePref)) return false;
        if (!DateTimeText.TryRead(Prefs.GetString(LastMessagePref), out var last))
        {
            Log.Warning($"The stored \"{LastMessagePref}\" does not read as a time; the support form opens");
            return false;
        }
        // Stored times are read to the second: a message sent at 10:00:00 still blocks at 13:00:00.9.
        long seconds = (long)Math.Floor((DateTimeText.Now - last).TotalSeconds);
        return seconds <= messageResetHour * 3600L;
    }

    // ---- the form ----

    /// <summary>Empties the form: both fields, the topic back to "Subject", and the social profile's address when there is one.</summary>
    public void ClearAllSupportPanel()
    {
        emailString = messageString = "";
        isMailAccepted = isMessageAccepted = false;
        if (email) email!.SetTextWithoutNotify("");
        if (message) message!.SetTextWithoutNotify("");
        ChangeDropdownLabel();
        SetDefaultEmail();
        RefreshSendButton();
    }

    public void ChangeDropdownLabel()
    {
        if (supportType) supportType!.SetValueWithoutNotify(3);
        ButtonManager.SetWithShadow(dropdownLabel, dropdownLabelBG, ButtonManager.Localized("KONU"));
        supportTypeString = NotSelected;
    }

    /// <summary>The social profile's e-mail address, when it has one, fills the field.</summary>
    public void SetDefaultEmail()
    {
        var pm = PlayfabManager.instance;
        var address = pm ? pm.playerFacebookInfo?.EMAIL_ADDRESS : null;
        if (string.IsNullOrEmpty(address)) return;
        var text = address.Length > MaximumEmailLength ? address[..MaximumEmailLength] : address;
        emailString = text;
        if (email) email!.SetTextWithoutNotify(text);
        isMailAccepted = IsEmailAccepted(text);
        RefreshSendButton();
    }

    public void EmailSectionOnValueChange(string text) => emailString = text ?? "";

    public void MessageSectionOnValueChange(string text) => messageString = text ?? "";

    public void EmailSectionOnEndEdit(string text)
    {
        emailString = text ?? "";
        isMailAccepted = IsEmailAccepted(emailString);
        RefreshSendButton();
    }

    public void MessageSectionOnEndEdit(string text)
    {
        messageString = text ?? "";
        isMessageAccepted = IsMessageLengthAccepted(messageString);
        RefreshSendButton();
    }

    public void ClearEmail()
    {
        emailString = "";
        isMailAccepted = false;
        if (email) email!.SetTextWithoutNotify("");
        RefreshSendButton();
    }

    public void OnDropdownValueChange(int index)
    {
        if (!supportType || index < 0 || index >= supportType!.Options.Count) return;
        supportTypeString = supportType.Options[index];
        ButtonManager.SetWithShadow(dropdownLabel, dropdownLabelBG, supportTypeString);
    }

    /// <summary>No operation: kept for the message field's binding.</summary>
    public void ModifyMessageEvent() { }

    /// <summary>Send looks disabled (and takes no press) until the address and the message passed their checks.</summary>
    public void RefreshSendButton()
    {
        if (!sendButton) return;
        bool ready = isMailAccepted && isMessageAccepted && !_sending;
        sendButton!.Interactable = ready;
        if (sendButton.GetComponent<Image>() is { } image) image.Color = ready ? Color.White : new Color(0.6f, 0.6f, 0.6f, 0.7f);
    }

    // ---- sending ----

    /// <summary>The subject: "&lt;PREMIUM&gt;-" for a purchaser, then "Pellmora ", the topic, " - " and the player's id.</summary>
    public string Subject()
    {
        var data = PlayfabManager.instance ? PlayfabManager.instance.playerData : null;
        var premium = data is not null && data.IsPlayerPurchasedPackage == 1 ? "<PREMIUM>-" : "";
        return premium + "Pellmora " + supportTypeString + " - " + (data?.playerPlayfabID ?? "");
    }

    /// <summary>The body: the message, then the platform, the game's version and the system's description, a line each.</summary>
    public string Body() =>
        messageString + "\n" + "Linux" + "\n" + GameVersion + "\n" + System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    public static string GameVersion =>
        typeof(SupportManager).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>The send button.</summary>
    public void SendMail()
    {
        if (!isMailAccepted || !isMessageAccepted || _sending) return;
        SendSupportMail();
    }

    /// <summary>Sends the form and waits for the backend (at most <see cref="SendTimeout"/> s): only a confirmed send starts the pause.</summary>
    public void SendSupportMail()
    {
        var pm = PlayfabManager.instance;
        var backend = pm ? pm.backend : null;
        ButtonManager.instance.SlideOutPanelWithoutAfterSlide(ButtonManager.instance.supportPanel);
        if (backend is null || !pm!.isPlayfabLoggedIn || !backend.IsReachable)
        {
            Failed("no backend to send to");
            return;
        }
        _sending = true;
        RefreshSendButton();
        int attempt = ++_attempt;
        backend.SendSupportMessage(emailString, Subject(), Body(),
            () => { if (attempt == _attempt) Sent(); },
            error => { if (attempt == _attempt) Failed(error); });
        StartCoroutine(GiveUpAfterTimeout(attempt));
    }

    private int _attempt;

    private IEnumerator GiveUpAfterTimeout(int attempt)
    {
        yield return new WaitForSecondsRealtime(SendTimeout);
        if (attempt != _attempt || !_sending) yield break;
        _attempt++; // a late answer is not taken any more
        Failed("no answer within " + SendTimeout.ToString(CultureInfo.InvariantCulture) + " s");
    }

    private void Sent()
    {
        _sending = false;
        Prefs.SetString(LastMessagePref, DateTimeText.WriteNow());
        ShowNotice(sent: true, "SupportMessage_Received");
        GameManager.Trace?.Support("sent");
        RefreshSendButton();
    }

    private void Failed(string why)
    {
        _sending = false;
        Log.Warning("The support message could not be sent (" + why + ")");
        ShowNotice(sent: false, "SupportMessage_NotSent");
        GameManager.Trace?.Support("failed");
        RefreshSendButton();
    }

    private void ShowNotice(bool sent, string key)
    {
        if (supportMessageSendedIcon) supportMessageSendedIcon!.SetActive(sent);
        if (supportMessageCannotBeSentIcon) supportMessageCannotBeSentIcon!.SetActive(!sent);
        ButtonManager.SetWithShadow(supportNotificationPanelText, supportNotificationPanelTextBG, ButtonManager.Localized(key));
        ButtonManager.instance.SlidePanel(supportNotificationPanel, 0.2f);
    }

    public void CloseSupportPanel() => ButtonManager.instance.SlideOutPanelWithoutAfterSlide(ButtonManager.instance.supportPanel);

    public void CloseNotification() => ButtonManager.instance.SlideOutPanelWithoutAfterSlide(supportNotificationPanel);
}
