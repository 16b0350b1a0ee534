/*
 * Builds the pause button and a full-screen dimmed panel, both driven by one PauseMenu component
 * on the canvas. Clicks go to that component's methods, and it reaches the run, the button and the
 * panel through the fields filled here.
 */
using System.Numerics;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Game;

/// <summary>The run's pause button in the top-left corner and the panel it opens: Resume, Restart, Main Menu.</summary>
internal static class PausePanel
{
    private static readonly Color Dim = new(0.05f, 0.07f, 0.14f, 0.6f);

    public static PauseMenu Add(GameObject canvas, GameManager2 run)
    {
        var pause = canvas.AddComponent<PauseMenu>();
        pause.run = run;
        var button = ScreenKit.CornerButton(canvas, "PauseButton", "II", 64f);
        button.onClick.AddListener(pause.Pause);
        pause.pauseButton = button.gameObject;

        var panel = canvas.CreateChild("PausePanel");
        panel.AddComponent<RectTransform>().Stretch();
        // Stretched over the whole canvas, the image dims the run behind the card.
        panel.AddComponent<Image>().color = Dim;
        var card = ScreenKit.Panel(panel, "PauseCard", new Vector2(0f, 40f), new Vector2(820f, 860f), ScreenKit.PanelFace);
        ScreenKit.Label(card, "PausedTitle", new Vector2(0f, 300f), new Vector2(760f, 160f), 110f, ScreenKit.Ink, bold: true).text = POMILocalization.getString("paused");
        Choice(card, "ResumeButton", 90f, ScreenKit.Green, "resume", pause.Resume);
        Choice(card, "RestartButton", -100f, ScreenKit.Orange, "restart", pause.Restart);
        Choice(card, "PauseHomeButton", -290f, ScreenKit.Slate, "mainmenu", pause.Home);
        // The panel is still active when handed over; showing and hiding it is left to PauseMenu.
        pause.panel = panel;
        return pause;
    }

    /// <summary>
    /// Choices are 150 high and placed 190 apart (90, -100, -290), which leaves 40 between
    /// neighbours.
    /// </summary>
    private static void Choice(GameObject card, string name, float y, Color face, string textId, Action action)
    {
        var button = ScreenKit.Button(card, name, new Vector2(0f, y), new Vector2(640f, 150f), face, 64f, out var label);
        label.text = POMILocalization.getString(textId);
        button.onClick.AddListener(action);
    }
}
