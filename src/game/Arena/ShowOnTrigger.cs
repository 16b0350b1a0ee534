using Throng.Platform;

namespace Throng.Game;

/// <summary>Shows <see cref="content"/> when the animator's trigger fires; it stays shown.</summary>
public sealed class ShowOnTrigger : Behaviour
{
    public Animator? anim;
    public string trigger = "";
    public GameObject? content;

    protected override void LateUpdate()
    {
        if (anim is not null && content is not null && anim.ConsumeTrigger(trigger)) content.SetActive(true);
    }
}
