using System.Numerics;
using Throng.Platform;

namespace Throng.Sdk;

/// <summary>
/// The consent prompt as a template: a shaded screen that takes every press, with a centred card
/// holding the title, the question, the current answer and the two answers as buttons of the same
/// size and colour, so neither is the easier one to press. It draws above the about panel.
/// </summary>
public static class PomiConsentPanel
{
    public const string NAME = "PomiConsentPanel";
    public const int SORT_ORDER = PomiAboutPanel.SORT_ORDER + 10;

    private static readonly Color Shade = new(0.04f, 0.06f, 0.14f, 0.88f);
    private static readonly Color Card = new(1f, 1f, 1f);
    private static readonly Color Quiet = new(0.4f, 0.44f, 0.54f);
    private static readonly Color Answer = new(0.2f, 0.45f, 0.95f);

    public static Template Create() => new(NAME, root =>
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.sortOrder = SORT_ORDER;
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Image>().color = Shade;

        var card = RectTransform.Create(root, "Card", Vector2.Zero, new Vector2(900, 1300)).gameObject;
        var face = card.AddComponent<Image>();
        face.color = Card;
        face.sprite = Image.RoundedSprite;
        var prompt = root.AddComponent<PomiConsentForm>();
        prompt.titleText = PomiAboutPanel.Label(card, "Title", new Vector2(0, 520), new Vector2(800, 120), 76, bold: true);
        prompt.bodyText = PomiAboutPanel.Label(card, "Body", new Vector2(0, 160), new Vector2(800, 560), 44, bold: false);
        prompt.currentText = PomiAboutPanel.Label(card, "Current", new Vector2(0, -170), new Vector2(800, 70), 38, bold: false, Quiet);
        prompt.acceptButton = PomiAboutPanel.PanelButton(card, "AcceptButton", -320, Answer, "");
        prompt.declineButton = PomiAboutPanel.PanelButton(card, "DeclineButton", -490, Answer, "");
    });
}
