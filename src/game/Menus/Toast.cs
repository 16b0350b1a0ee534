using Throng.Platform;

namespace Throng.Game;

/// <summary>A short message over the lower part of a screen that goes away by itself.</summary>
public sealed class Toast : Behaviour
{
    public const float SECONDS = 2.5f;

    public Text? label;
    private float left;

    /// <summary>The toast of the world's screen, if it has one.</summary>
    public static Toast? Of(World world) => world.FindFirst<Toast>();

    protected override void Start()
    {
        if (left <= 0f) Hide();
    }

    protected override void Update()
    {
        if (left <= 0f) return;
        left -= Time.unscaledDeltaTime;
        if (left <= 0f) Hide();
    }

    public void Show(string text)
    {
        if (label is null) return;
        label.text = text;
        label.transform.parent?.gameObject.SetActive(true);
        left = SECONDS;
    }

    public bool IsShowing => label is not null && label.transform.parent is { } box && box.gameObject.activeSelf;

    private void Hide() => label?.transform.parent?.gameObject.SetActive(false);
}
