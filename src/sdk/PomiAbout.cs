using Throng.Platform;

namespace Throng.Sdk;

using Platform = Throng.Platform.Platform;

/// <summary>
/// The about panel: the localized application name and the version, a share button (driven by
/// its own <see cref="PomiShare"/>), the privacy page, a feedback mail, the consent prompt to
/// change the answer to, and a close button.
/// </summary>
public class PomiAbout : Behaviour
{
    public const string DEFAULT_FEEDBACK_ADDRESS = "feedback@throng.example";
    public const string DEFAULT_PRIVACY_ADDRESS = "https://throng.example/privacy";
    public const string NO_BROWSER_TEXT = "nobrowser";

    /// <summary>The publisher's feedback mailbox; the host sets it from its deployment settings.</summary>
    public static string FeedbackAddress
    {
        get => SdkState.Current.FeedbackAddress;
        set => SdkState.Current.FeedbackAddress = value;
    }

    /// <summary>The privacy page a host hands to <see cref="setAboutParam"/>; set from its deployment settings.</summary>
    public static string PrivacyAddress
    {
        get => SdkState.Current.PrivacyAddress;
        set => SdkState.Current.PrivacyAddress = value;
    }

    public Button? shareButton;
    public Button? privacyButton;
    public Button? feedbackButton;
    public Button? closeButton;
    /// <summary>Optional: puts the consent prompt up again to change the answer; hidden where no consent provider is installed.</summary>
    public Button? consentButton;
    public Text? appNameText;
    public Text? appVersionText;
    /// <summary>Optional: says so when the privacy page could not be opened.</summary>
    public Text? noteText;

    internal string? m_privacy;
    internal string? m_bbs;

    protected override void Start()
    {
        if (appNameText is not null)
            appNameText.text = POMILocalization.getString("appname");
        if (appVersionText is not null)
            appVersionText.text = Platform.Device.Version;
        SetLabel(privacyButton, "Privacy");
        SetLabel(feedbackButton, "Feedback");
        privacyButton?.onClick.AddListener(onPrivacyClicked);
        feedbackButton?.onClick.AddListener(onFeedbackClicked);
        closeButton?.onClick.AddListener(onCloseClicked);
        if (POMIConsent.provider is null)
        {
            consentButton?.gameObject.SetActive(false);
            return;
        }
        SetLabel(consentButton, "AdChoices");
        consentButton?.onClick.AddListener(onConsentClicked);
    }

    /// <summary>
    /// Without a subject the share button is hidden; a later subject fills its share action but
    /// leaves it hidden. Absent addresses keep the ones set before. An empty text is present: an
    /// empty subject is shared as it is, an empty address replaces the stored one.
    /// </summary>
    public void setAboutParam(string? shareSubject, string? shareBody, string? privacy, string? bbs)
    {
        if (shareSubject is not null)
            shareButton?.GetComponent<PomiShare>()?.setShareInfo(shareSubject, shareBody);
        else
            shareButton?.gameObject.SetActive(false);
        if (privacy is not null)
            m_privacy = privacy;
        if (bbs is not null)
            m_bbs = bbs;
    }

    public void onPrivacyClicked()
    {
        if (!string.IsNullOrEmpty(m_privacy) && !Platform.OpenUrl(m_privacy) && noteText is not null)
            noteText.text = POMILocalization.getString(NO_BROWSER_TEXT);
    }

    public void onFeedbackClicked() => POMIManager.mailString(FeedbackAddress, POMILocalization.getString("Feedback"), null);

    public void onCloseClicked() => gameObject.SetActive(false);

    public void onConsentClicked() => POMIConsent.ask(gameObject);

    private static void SetLabel(Button? button, string id)
    {
        var label = button?.GetComponentInChildren<Text>();
        if (label is not null)
            label.text = POMILocalization.getString(id);
    }
}
