using System.Globalization;
using Throng.Platform;

namespace Throng.Game;

/// <summary>A number of coins that counts up to its target on its label, as "+N" for coins earned or "N" for a balance.</summary>
public sealed class CoinCounter : Behaviour
{
    public const float SECONDS = 1.2f;

    public Text? label;
    /// <summary>Written before the number: "+" for coins earned, nothing for a balance.</summary>
    public string prefix = "";
    /// <summary>Where the count starts when the screen opens.</summary>
    public int from;
    public int target;

    private float shown;
    private float speed;

    public int Shown => (int)shown;

    protected override void Start()
    {
        shown = from;
        CountTo(target);
    }

    /// <summary>Counts on from the number shown to <paramref name="value"/>, in about <see cref="SECONDS"/>.</summary>
    public void CountTo(int value)
    {
        target = value;
        speed = Math.Max(1f, Math.Abs(target - shown) / SECONDS);
        Show();
    }

    /// <summary>Shows <paramref name="value"/> at once: a balance that fell by a purchase does not count down.</summary>
    public void Set(int value)
    {
        target = value;
        shown = value;
        Show();
    }

    protected override void Update()
    {
        if ((int)shown == target) return;
        shown = shown < target ? Math.Min(target, shown + speed * Time.unscaledDeltaTime) : Math.Max(target, shown - speed * Time.unscaledDeltaTime);
        Show();
    }

    private void Show()
    {
        if (label is not null) label.text = prefix + ((int)shown).ToString(CultureInfo.InvariantCulture);
    }
}
