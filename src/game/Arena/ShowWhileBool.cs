using Throng.Platform;

namespace Throng.Game;

/// <summary>Shows <see cref="content"/> exactly while a bool of the animator equals <see cref="showWhen"/>.</summary>
public sealed class ShowWhileBool : Behaviour
{
    public Animator? anim;
    public string parameter = "";
    public bool showWhen = true;
    public GameObject? content;

    protected override void LateUpdate()
    {
        if (anim is null || content is null) return;
        var show = anim.GetBool(parameter) == showWhen;
        if (content.activeSelf != show) content.SetActive(show);
    }
}
