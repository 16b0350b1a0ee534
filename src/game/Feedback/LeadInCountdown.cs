using System.Globalization;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// Counts the lead-in down as 3, 2, 1 in equal thirds, each number popping in large and settling, and
/// steps aside when the lead-in ends and the "Go" sign takes over.
/// </summary>
public sealed class LeadInCountdown : Behaviour
{
    public const int FROM = 3;
    public const float POP = 0.4f;

    public Text? label;
    public float seconds = GameManager2.LEAD_IN_SECONDS;
    public float fontSize = 240f;
    private float elapsed;

    /// <summary>The number on show, or 0 once the count is over.</summary>
    public int Showing { get; private set; } = FROM;

    protected override void Start() => Show();

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        Show();
    }

    private void Show()
    {
        if (elapsed >= seconds)
        {
            Showing = 0;
            gameObject.SetActive(false);
            return;
        }
        var step = seconds / FROM;
        Showing = FROM - (int)(elapsed / step);
        if (label is null) return;
        label.text = Showing.ToString(CultureInfo.InvariantCulture);
        var settled = elapsed % step / step;
        label.fontSize = fontSize * (1f + POP * (1f - settled));
        label.color = label.color.WithAlpha(1f - 0.3f * settled);
    }
}
