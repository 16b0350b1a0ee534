using System.Globalization;
using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// Pops the crowd counter whenever the crowd changes: the counter swells for a moment and the change
/// ("+24", "-3") rises beside it and fades, green for runners won and red for runners lost. Changes
/// that come while a pop is showing add up into it, so a hazard taking runners one by one reads as one
/// number.
/// </summary>
public sealed class CounterPop : Behaviour
{
    public const float SECONDS = 0.9f;
    private const float Swell = 0.35f;
    private const float Rise = 90f;

    // Deep enough to read against the sky beside the counter.
    public static readonly Color Gain = new(0.05f, 0.55f, 0.2f);
    public static readonly Color Loss = new(0.85f, 0.1f, 0.1f);

    public GameManager2? run;
    public Text? counter;
    public Text? change;

    private int seen = int.MinValue;
    private int shown;
    private float left;
    private float restSize;
    private Vector2 restPosition;

    /// <summary>The change the pop shows now; 0 when none is showing.</summary>
    public int Showing => left > 0f ? shown : 0;

    protected override void Start()
    {
        if (counter is not null) restSize = counter.fontSize;
        if (change?.GetComponent<RectTransform>() is { } rect) restPosition = rect.anchoredPosition;
        change?.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (run is null) return;
        var now = run.recount;
        if (seen == int.MinValue) seen = now;
        if (now != seen)
        {
            shown = left > 0f ? shown + now - seen : now - seen;
            seen = now;
            left = shown == 0 ? 0f : SECONDS;
            if (change is not null)
            {
                change.text = (shown > 0 ? "+" : "") + shown.ToString(CultureInfo.InvariantCulture);
                change.color = shown > 0 ? Gain : Loss;
            }
        }
        Animate(Time.deltaTime);
    }

    private void Animate(float dt)
    {
        left = MathF.Max(0f, left - dt);
        var progress = 1f - left / SECONDS;
        if (counter is not null) counter.fontSize = restSize * (1f + (left > 0f ? Swell * MathF.Sin(MathF.PI * MathF.Min(1f, progress * 3f)) : 0f));
        if (change is null) return;
        change.gameObject.SetActive(left > 0f);
        if (change.GetComponent<RectTransform>() is { } rect) rect.anchoredPosition = restPosition + new Vector2(0f, Rise * progress);
        change.color = change.color with { a = MathF.Min(1f, left / SECONDS * 2f) };
    }
}
