/*
 * Lays out the run's progress bar, the counter's change label and the teaching hand and tip, then
 * hands each to the component that drives it. Add expects the counter to exist already, since
 * CounterPop goes on the counter's own object. The components get direct references, so renaming
 * an object here does not break that wiring.
 */
using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>The run screen's progress bar, the counter's pops and the teaching hand and lines, added to the "Game" scene.</summary>
internal static class RunHudParts
{
    public const float BAR_WIDTH = 620f;
    private const float BarHeight = 34f;
    /// <summary>
    /// Measured from the canvas's top edge, y up, so a negative value lies below it.
    /// </summary>
    private const float BarTop = -318f;

    private static readonly Color BarBack = new(0.08f, 0.12f, 0.28f, 0.55f);
    private static readonly Color BarFill = new(1f, 0.8f, 0.2f);

    public static void Add(GameObject canvas, GameManager2 run, Text counter)
    {
        AddProgressBar(canvas);
        var pop = counter.gameObject.AddComponent<CounterPop>();
        pop.run = run;
        pop.counter = counter;
        // A child of the canvas and not of the counter, so moving or scaling the counter leaves it
        // alone.
        var change = ScreenKit.Label(canvas, "CounterChange", new Vector2(410f, 700f), new Vector2(260f, 110f), 70f, CounterPop.Gain, bold: true);
        change.raycastTarget = false;
        pop.change = change;
        AddOnboarding(canvas);
    }

    private static void AddProgressBar(GameObject canvas)
    {
        // The extra 12 leaves a border of 6 on each side: the back is 632 by 46, and with its
        // pivot at half height it spans 295 to 341 below the top edge.
        var back = TopRect(canvas, "ProgressBar", new Vector2(0f, BarTop), new Vector2(BAR_WIDTH + 12f, BarHeight + 12f), 0.5f);
        Face(back.gameObject, BarBack);
        // Starts at zero width, 6 in from the back's left edge. Anchor and pivot both sit on the
        // left, so a wider fill grows only to the right; at the full 620 it ends at 626 of 632,
        // leaving the same border of 6.
        var fill = RectTransform.Create(back.gameObject, "ProgressFill", new Vector2(6f, 0f), new Vector2(0f, BarHeight));
        fill.anchorMin = fill.anchorMax = new Vector2(0f, 0.5f);
        fill.pivot = new Vector2(0f, 0.5f);
        Face(fill.gameObject, BarFill);
        var progress = back.gameObject.AddComponent<RunProgress>();
        progress.fill = fill;
        // The fill's width when complete, without the back's border.
        progress.fullWidth = BAR_WIDTH;
    }

    /// <summary>The hand over the lower screen, where a player's thumb goes, and the line for a new kind of road or gate.</summary>
    private static void AddOnboarding(GameObject canvas)
    {
        var onboarding = canvas.AddComponent<Onboarding>();
        // Holds both the figure and its caption pill, so switching this object off hides the two
        // together.
        var hand = RectTransform.Create(canvas, "Hand", new Vector2(0f, -420f), new Vector2(860f, 600f)).gameObject;
        var figure = RectTransform.Create(hand, "HandFigure", new Vector2(0f, 60f), new Vector2(240f, 300f)).gameObject;
        Shape(figure, "Ring", new Vector2(0f, 90f), new Vector2(120f, 120f), Image.CircleSprite, Color.White.WithAlpha(0.45f));
        Shape(figure, "Finger", new Vector2(0f, 40f), new Vector2(64f, 170f), Image.RoundedSprite, Color.White);
        Shape(figure, "Palm", new Vector2(10f, -70f), new Vector2(150f, 150f), Image.RoundedSprite, Color.White);
        Shape(figure, "Thumb", new Vector2(-78f, -40f), new Vector2(56f, 110f), Image.RoundedSprite, Color.White);
        onboarding.hand = hand;
        // Given apart from the hand: the pill is the figure's sibling, so moving the figure leaves
        // the caption still.
        onboarding.handFigure = figure.GetComponent<RectTransform>();
        var pill = ScreenKit.Panel(hand, "HandPill", new Vector2(0f, -200f), new Vector2(860f, 130f), ScreenKit.Pill);
        pill.GetComponent<Image>()!.raycastTarget = false;
        onboarding.handLabel = ScreenKit.Label(pill, "HandText", Vector2.Zero, new Vector2(840f, 120f), 60f, Color.White, bold: true);

        // Over the crowd's front, below the road ahead: the line explains the gates and edges coming up,
        // so it must not hide them; it stays clear of the hand's figure on level 0.
        var tip = ScreenKit.Panel(canvas, "TipPill", new Vector2(0f, -120f), new Vector2(940f, 140f), new Color(0.1f, 0.1f, 0.14f, 0.85f));
        tip.GetComponent<Image>()!.raycastTarget = false;
        onboarding.tip = tip;
        onboarding.tipLabel = ScreenKit.Label(tip, "TipText", Vector2.Zero, new Vector2(900f, 130f), 46f, Color.White, bold: true);
    }

    /// <summary>
    /// Anchors to the middle of the top edge, so the bar keeps its distance from the top whatever
    /// the canvas's height.
    /// </summary>
    private static RectTransform TopRect(GameObject canvas, string name, Vector2 position, Vector2 size, float pivotY)
    {
        var rect = RectTransform.Create(canvas, name, position, size);
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1f);
        rect.pivot = new Vector2(0.5f, pivotY);
        return rect;
    }

    /// <summary>
    /// Dresses an object that already has its rectangle, where Shape creates a new child.
    /// </summary>
    private static void Face(GameObject box, Color colour)
    {
        var image = box.AddComponent<Image>();
        image.sprite = Image.RoundedSprite;
        image.color = colour;
        image.raycastTarget = false;
    }

    private static void Shape(GameObject parent, string name, Vector2 position, Vector2 size, string sprite, Color colour)
    {
        var image = RectTransform.Create(parent, name, position, size).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = colour;
        image.raycastTarget = false;
    }
}
