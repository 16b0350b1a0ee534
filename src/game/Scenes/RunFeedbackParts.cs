/*
 * Puts the countdown and the finish cheer on the run's canvas and gives the run controller's own
 * object a RunFeedback holding the effects to play. The two labels exist as soon as Add returns,
 * while a burst is only a Template: its particles come into being when it is instantiated.
 */
using System.Numerics;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Game;

/// <summary>The run's countdown, its bursts and its finish cheer, added to the "Game" scene.</summary>
internal static class RunFeedbackParts
{
    private static readonly Color CountColour = new(1f, 0.6f, 0.12f);
    private static readonly Color CheerColour = new(1f, 0.84f, 0.2f);

    public static void Add(GameObject canvas, GameManager2 run)
    {
        var count = ScreenKit.Label(canvas, "Countdown", new Vector2(0f, 220f), new Vector2(900f, 420f), 240f, CountColour, bold: true);
        var countdown = count.gameObject.AddComponent<LeadInCountdown>();
        countdown.label = count;

        var feedback = run.gameObject.AddComponent<RunFeedback>();
        feedback.freedBurst = Burst("FreedBurst", new Color(0.35f, 0.95f, 0.5f), 26, 4f);
        feedback.gateBurst = Burst("GateBurst", new Color(1f, 0.85f, 0.2f), 40, 5f);
        // Four templates alike but for colour; they share one name, so a lookup by name cannot
        // tell them apart.
        feedback.celebrationBursts =
        [
            Burst("Confetti", new Color(1f, 0.82f, 0.2f), 60, 7f),
            Burst("Confetti", new Color(0.3f, 0.6f, 1f), 60, 7f),
            Burst("Confetti", new Color(1f, 0.4f, 0.7f), 60, 7f),
            Burst("Confetti", new Color(0.4f, 0.95f, 0.55f), 60, 7f),
        ];
        var cheer = ScreenKit.Label(canvas, "FinishCheer", new Vector2(0f, 300f), new Vector2(1000f, 260f), 160f, CheerColour, bold: true);
        cheer.text = POMILocalization.getString("awesome");
        feedback.celebration = cheer.gameObject;
    }

    /// <summary>
    /// The lambda keeps these arguments and runs again for each instance.
    /// </summary>
    private static Template Burst(string name, Color colour, int count, float speed) => new(name, root =>
    {
        var burst = root.AddComponent<ParticleBurst>();
        burst.color = colour;
        burst.count = count;
        burst.speed = speed;
        burst.lifetime = 1.1f;
        burst.size = 0.18f;
        // Outlasts the 1.1 of the particles, so the object's time does not run out before theirs.
        root.AddComponent<Lifetime>().lifetime = 1.5f;
    });
}
