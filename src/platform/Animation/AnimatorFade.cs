namespace Throng.Platform;

/// <summary>
/// On its trigger, fades the alpha of the object's UI graphic or mesh colour to <see cref="targetAlpha"/>
/// over <see cref="duration"/> seconds. It looks for the trigger late in the frame, so that one set by any
/// component's Update or by a routine in the same frame is seen whatever the order of the components.
/// </summary>
public sealed class AnimatorFade : Behaviour
{
    private float startAlpha;
    private float elapsed = -1f;

    public Animator? animator { get; set; }
    public string trigger { get; set; } = "Fade";
    public float targetAlpha { get; set; }
    public float duration { get; set; } = 0.5f;

    protected override void LateUpdate()
    {
        if (animator is not null && animator.ConsumeTrigger(trigger))
        {
            startAlpha = Alpha;
            elapsed = 0f;
        }
        if (elapsed < 0f) return;
        elapsed += Time.deltaTime;
        var t = duration > 0f ? elapsed / duration : 1f;
        Alpha = VectorMath.Lerp(startAlpha, targetAlpha, t);
        if (t >= 1f) elapsed = -1f;
    }

    private float Alpha
    {
        get => GetComponent<Graphic>()?.color.a ?? GetComponent<MeshRenderer>()?.color.a ?? 1f;
        set
        {
            if (GetComponent<Graphic>() is { } graphic) graphic.color = graphic.color.WithAlpha(value);
            if (GetComponent<MeshRenderer>() is { } mesh) mesh.color = mesh.color.WithAlpha(value);
        }
    }
}
