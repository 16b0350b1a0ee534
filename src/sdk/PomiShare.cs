using Throng.Platform;

namespace Throng.Sdk;

/// <summary>Turns the button it sits on into a share action for the subject and body it was given.</summary>
public class PomiShare : Behaviour
{
    internal string? m_shareSubject;
    internal string? m_shareBody;

    protected override void Start()
    {
        var button = GetComponent<Button>();
        if (button is null)
            POMIUtil.POMILog(POMIUtil.LOG_TYPE_WARNING, POMIManager.TAG, "PomiShare on " + name + " has no button to connect");
        else
            button.onClick.AddListener(onClick);
    }

    public void setShareInfo(string? subject, string? body)
    {
        m_shareSubject = subject;
        m_shareBody = body;
    }

    public void onClick() => POMIManager.shareString(m_shareSubject, m_shareBody);
}
