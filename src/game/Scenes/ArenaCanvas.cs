/*
 * Builds the arena's whole user interface in its constructor and keeps the animators and texts
 * that the match has to drive. Panels react to animator parameters: Show ties an object's
 * visibility to a bool, Fading ties an alpha fade to a trigger, and the game-over content waits
 * for its own trigger. Code that sets those parameters therefore needs no knowledge of the objects
 * behind them. After construction, Wire hands the references to the GameManager, while
 * RunningScore is read separately for the scoring circle.
 */
using System.Globalization;
using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

using Platform = Throng.Platform.Platform;

/// <summary>The arena's canvas: joystick, match HUD, tutorial hint, start screen, game-over panel and the restart transition.</summary>
internal sealed class ArenaCanvas
{
    private static readonly Color Ink = new(0.12f, 0.14f, 0.2f);
    private static readonly Color Accent = new(1f, 0.8f, 0.1f);

    private readonly Animator startPanel;
    private readonly Animator startOverlay;
    private readonly Animator gamePanel;
    private readonly Animator tutorial;
    private readonly Animator gameOverPanel;
    private readonly Animator transition;
    private readonly Animator moveCamera;
    /// <summary>
    /// The score and best values on the game-over card; the best shown in the HUD pill is a
    /// separate text to which no reference is kept.
    /// </summary>
    private readonly Text bestText;
    private readonly Text scoreText;

    public ArenaCanvas(World world)
    {
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        ScreenKit.AddJoystick(canvas);
        // This animator sits on an object of its own, outside the canvas, because it drives the
        // camera: ArenaScene passes it on to the ArenaCamera.
        moveCamera = world.CreateObject("CameraMove").AddComponent<Animator>();

        gamePanel = canvas.CreateChild("GamePanel").AddComponent<Animator>();
        // The HUD is a child of the animator's object, so hiding it leaves the animator and the
        // ShowWhileBool that brings it back active.
        var hud = Stretched(gamePanel.gameObject, "Hud").gameObject;
        Show(gamePanel, ArenaNames.Visible, true, hud);
        var bestPill = RectTransform.Create(hud, "BestPill", new Vector2(0f, -130f), new Vector2(340f, 90f));
        // Both anchors sit at the middle of the top edge, so the pill keeps its size and hangs 130
        // units below that edge on a screen of any height.
        bestPill.anchorMin = bestPill.anchorMax = new Vector2(0.5f, 1f);
        var pillFace = bestPill.gameObject.AddComponent<Image>();
        pillFace.sprite = Image.RoundedSprite;
        pillFace.color = ScreenKit.Pill;
        pillFace.raycastTarget = false;
        // The stored best is read once, while the canvas is built, and counts as 0 when nothing
        // has been saved.
        Label(bestPill.gameObject, "Best", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340f, 90f),
            ArenaScene.Localized("best") + " " + Platform.Preferences.GetInt(ArenaNames.BestKey, 0).ToString(CultureInfo.InvariantCulture), 52f, Color.White).bold = true;
        RunningScore = Label(hud, "Score", new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(600f, 180f), "0", 150f, Ink);
        RunningScore.bold = true;

        tutorial = canvas.CreateChild("Tutorial").AddComponent<Animator>();
        // The hint shows while Invisible is false, the opposite sense to the HUD's flag, so the
        // flag is raised here to begin with the hint hidden.
        tutorial.SetBool(ArenaNames.Invisible, true);
        var hint = Label(tutorial.gameObject, "Hint", new Vector2(0.5f, 0f), new Vector2(0f, 360f), new Vector2(1000f, 110f), ArenaScene.Localized("arenahint"), 58f, Ink);
        Show(tutorial, ArenaNames.Invisible, false, hint.gameObject);

        startPanel = Fading(Backdrop(canvas, "StartPanel", new Color(0.08f, 0.1f, 0.18f, 0.25f)).gameObject, ArenaNames.Fade, 0f);
        var startCard = RectTransform.Create(canvas, "StartCard", new Vector2(0f, -520f), new Vector2(760f, 220f)).gameObject;
        var startFace = startCard.AddComponent<Image>();
        startFace.color = new Color(0.1f, 0.13f, 0.26f, 0.82f);
        startFace.sprite = Image.RoundedSprite;
        startFace.raycastTarget = false;
        // The card hangs on the same Visible flag as the HUD but with the opposite value, so the
        // two swap when the match begins. Show leaves its content inactive, hence the
        // SetActive(true) that follows, which has the card up from the start.
        Show(gamePanel, ArenaNames.Visible, false, startCard);
        startCard.SetActive(true);
        startOverlay = Fading(Label(canvas, "StartOverlay", new Vector2(0.5f, 0.5f), new Vector2(0f, -520f), new Vector2(1000f, 160f),
            ArenaScene.Localized("taptostart"), 96f, Color.White).gameObject, ArenaNames.Fade, 0f);

        gameOverPanel = canvas.CreateChild("GameOverPanel").AddComponent<Animator>();
        // The backdrop and card live in a child that starts inactive; ShowOnTrigger stays on the
        // active parent, where it can react to the trigger.
        var over = Backdrop(gameOverPanel.gameObject, "Content", new Color(0.08f, 0.1f, 0.18f, 0.78f)).gameObject;
        var reveal = gameOverPanel.gameObject.AddComponent<ShowOnTrigger>();
        reveal.anim = gameOverPanel;
        reveal.trigger = ArenaNames.GameOver;
        reveal.content = over;
        over.SetActive(false);
        var card = RectTransform.Create(over, "Card", new Vector2(0f, 40f), new Vector2(860f, 900f)).gameObject;
        var cardImage = card.AddComponent<Image>();
        cardImage.color = Color.White;
        cardImage.sprite = Image.RoundedSprite;
        Label(card, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(800f, 150f), ArenaScene.Localized("gameover"), 110f, Ink).bold = true;
        // Two columns: positions at -190 and 190 are 380 apart and each text is 360 wide, which
        // leaves a gap of 20.
        Label(card, "ScoreLabel", new Vector2(0.5f, 1f), new Vector2(-190f, -330f), new Vector2(360f, 80f), ArenaScene.Localized("score"), 56f, Ink);
        scoreText = Label(card, "ScoreValue", new Vector2(0.5f, 1f), new Vector2(-190f, -440f), new Vector2(360f, 140f), "0", 120f, Ink);
        Label(card, "BestLabel", new Vector2(0.5f, 1f), new Vector2(190f, -330f), new Vector2(360f, 80f), ArenaScene.Localized("best"), 56f, Ink);
        bestText = Label(card, "BestValue", new Vector2(0.5f, 1f), new Vector2(190f, -440f), new Vector2(360f, 140f), "0", 120f, Accent);
        Label(card, "Again", new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(800f, 100f), ArenaScene.Localized("taptorestart"), 62f, Ink);

        var exit = canvas.AddComponent<BackToMenu>();
        ScreenKit.HomeButton(canvas).onClick.AddListener(exit.Home);

        // The curtain covers the screen from the start at alpha 0, so it must not take part in
        // raycasts or it would catch taps meant for the controls. The Transition trigger fades it
        // to solid black.
        var curtain = Backdrop(canvas, "Transition", Color.Black.WithAlpha(0f));
        curtain.raycastTarget = false;
        transition = Fading(curtain.gameObject, ArenaNames.Transition, 1f);
    }

    /// <summary>The running score of the match, hidden until the first point.</summary>
    public Text RunningScore { get; }

    /// <summary>
    /// Must run before anything reads these references from the manager, such as the camera and the
    /// target in ArenaScene.Build.
    /// </summary>
    public void Wire(GameManager manager)
    {
        manager.startPanel = startPanel;
        manager.gamePanel = gamePanel;
        manager.gameOverPanel = gameOverPanel;
        manager.startOverlay = startOverlay;
        manager.tutorial = tutorial;
        manager.moveCamera = moveCamera;
        manager.transition = transition;
        manager.bestText = bestText;
        manager.scoreText = scoreText;
    }

    /// <summary>
    /// Puts a new animator and its fade on the target itself, so the target must stay active for
    /// the trigger to have an effect.
    /// </summary>
    private static Animator Fading(GameObject target, string trigger, float alpha)
    {
        var animator = target.AddComponent<Animator>();
        var fade = target.AddComponent<AnimatorFade>();
        fade.animator = animator;
        fade.trigger = trigger;
        fade.targetAlpha = alpha;
        fade.duration = 0.45f;
        return animator;
    }

    /// <summary>
    /// Content must be a different object from the animator's, as it is switched off here at once.
    /// It may share an animator with other content, as the HUD and the start card do.
    /// </summary>
    private static void Show(Animator anim, string parameter, bool when, GameObject content)
    {
        var show = anim.gameObject.AddComponent<ShowWhileBool>();
        show.anim = anim;
        show.parameter = parameter;
        show.showWhen = when;
        show.content = content;
        content.SetActive(false);
    }

    private static Image Backdrop(GameObject parent, string name, Color colour)
    {
        var image = Stretched(parent, name).gameObject.AddComponent<Image>();
        image.color = colour;
        return image;
    }

    /// <summary>
    /// A single anchor point fixes the size and makes the position an offset from that point of the
    /// parent. Labels ignore raycasts, so a tap on the words reaches whatever lies behind them.
    /// </summary>
    private static Text Label(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color colour)
    {
        var rect = RectTransform.Create(parent, name, position, size);
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        var label = rect.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = colour;
        label.raycastTarget = false;
        return label;
    }

    private static RectTransform Stretched(GameObject parent, string name)
    {
        var rect = parent.CreateChild(name).AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }
}
