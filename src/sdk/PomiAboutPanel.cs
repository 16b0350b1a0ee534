using System.Numerics;
using Throng.Platform;

namespace Throng.Sdk;

/// <summary>
/// The about panel as a template a scene can place: a dimmed screen with a centred card holding
/// the application's name and version and the Share, Privacy, Feedback, Ad choices and Close buttons, wired
/// to a <see cref="PomiAbout"/> on the root. The privacy page is the host's
/// <see cref="PomiAbout.PrivacyAddress"/>.
/// </summary>
public static class PomiAboutPanel
{
    public const string NAME = "PomiAboutPanel";
    public const int SORT_ORDER = 100;

    private static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    private static readonly Color Card = new(1f, 1f, 1f);
    private static readonly Color Ink = new(0.12f, 0.16f, 0.3f);
    private static readonly Color Accent = new(0.2f, 0.45f, 0.95f);
    private static readonly Color Quiet = new(0.55f, 0.58f, 0.66f);

    /// <summary>The panel; its share button shares <paramref name="shareSubject"/> and is hidden without one.</summary>
    public static Template Create(string? shareSubject, string? shareBody) => new(NAME, root =>
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.sortOrder = SORT_ORDER;
        root.AddComponent<RectTransform>().Stretch();
        var shade = root.AddComponent<Image>();
        shade.color = Dim;

        var card = RectTransform.Create(root, "Card", new Vector2(0, 0), new Vector2(820, 1340)).gameObject;
        var cardFace = card.AddComponent<Image>();
        cardFace.color = Card;
        cardFace.sprite = Image.RoundedSprite;
        var about = root.AddComponent<PomiAbout>();
        about.appNameText = Label(card, "AppName", new Vector2(0, 520), new Vector2(760, 140), 84, bold: true);
        about.appVersionText = Label(card, "AppVersion", new Vector2(0, 410), new Vector2(760, 70), 44, bold: false);
        about.shareButton = PanelButton(card, "ShareButton", 230, Accent, POMILocalization.getString("Share"));
        about.shareButton.gameObject.AddComponent<PomiShare>();
        about.privacyButton = PanelButton(card, "PrivacyButton", 80, Accent, "");
        about.feedbackButton = PanelButton(card, "FeedbackButton", -70, Accent, "");
        about.consentButton = PanelButton(card, "ConsentButton", -220, Accent, "");
        about.noteText = Label(card, "Note", new Vector2(0, -335), new Vector2(760, 70), 40, bold: false);
        about.closeButton = PanelButton(card, "CloseButton", -470, Quiet, POMILocalization.getString("Close"));
        about.setAboutParam(shareSubject, shareBody, PomiAbout.PrivacyAddress, null);
    });

    internal static Text Label(GameObject parent, string name, Vector2 position, Vector2 size, float fontSize, bool bold) =>
        Label(parent, name, position, size, fontSize, bold, Ink);

    /// <summary>A text label of a panel's card.</summary>
    internal static Text Label(GameObject parent, string name, Vector2 position, Vector2 size, float fontSize, bool bold, Color color)
    {
        var label = RectTransform.Create(parent, name, position, size).gameObject.AddComponent<Text>();
        label.color = color;
        label.fontSize = fontSize;
        label.bold = bold;
        return label;
    }

    /// <summary>A rounded button of a panel's card with its white caption.</summary>
    internal static Button PanelButton(GameObject card, string name, float y, Color face, string text)
    {
        var box = RectTransform.Create(card, name, new Vector2(0, y), new Vector2(620, 130)).gameObject;
        var boxFace = box.AddComponent<Image>();
        boxFace.color = face;
        boxFace.sprite = Image.RoundedSprite;
        var button = box.AddComponent<Button>();
        var label = box.CreateChild("Label");
        label.AddComponent<RectTransform>().Stretch();
        var caption = label.AddComponent<Text>();
        caption.text = text;
        caption.fontSize = 52;
        caption.color = Color.White;
        return button;
    }
}
