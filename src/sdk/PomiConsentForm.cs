using Throng.Platform;

namespace Throng.Sdk;

/// <summary>
/// The consent prompt: a title, what the player is asked, the current answer once there is one, and
/// two buttons of equal weight. Either answer is stored and the prompt goes away.
/// </summary>
public class PomiConsentForm : Behaviour
{
    public Text? titleText;
    public Text? bodyText;
    public Text? currentText;
    public Button? acceptButton;
    public Button? declineButton;

    protected override void Start()
    {
        SetText(titleText, "consent_title");
        SetText(bodyText, "consent_body");
        SetText(currentText, POMIConsent.state switch
        {
            ConsentState.Granted => "consent_now_granted",
            ConsentState.Denied => "consent_now_denied",
            _ => null,
        });
        SetText(acceptButton?.GetComponentInChildren<Text>(), "consent_accept");
        SetText(declineButton?.GetComponentInChildren<Text>(), "consent_decline");
        acceptButton?.onClick.AddListener(onAcceptClicked);
        declineButton?.onClick.AddListener(onDeclineClicked);
    }

    public void onAcceptClicked() => answer(true);

    public void onDeclineClicked() => answer(false);

    private void answer(bool granted)
    {
        Destroy(gameObject);
        POMIConsent.answer(granted);
    }

    private static void SetText(Text? label, string? id)
    {
        if (label is not null)
            label.text = id is null ? "" : POMILocalization.getString(id);
    }
}
