using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// How a runner looks: its <see cref="RunnerFigure"/> (body and head) in the skin's colour and head shape,
/// and the skin's hat through its <see cref="RunnerOutfit"/>; a captive is grey and bare-headed until freed.
/// </summary>
public static class RunnerLook
{
    public static readonly Color CrowdColour = RunnerSkins.Classic.Colour;
    public static readonly Color CaptiveColour = new(0.62f, 0.64f, 0.68f);

    /// <summary>Gives the runner its figure, worn as <paramref name="skin"/>, or as a captive when it is null; the runner's origin is at its feet.</summary>
    public static void AddBody(GameObject runner, RunnerSkin? skin)
    {
        var figure = runner.AddComponent<RunnerFigure>();
        if (skin is null)
            figure.color = CaptiveColour;
        else
            Wear(runner, skin);
    }

    /// <summary>
    /// Dresses the runner in <paramref name="skin"/>: its colour and head shape on the figure, its hat
    /// through the outfit. A runner gets an outfit only for a skin with a hat, so a crowd in the plain
    /// skin carries nothing more than its figure.
    /// </summary>
    public static void Wear(GameObject runner, RunnerSkin skin)
    {
        if (runner.GetComponent<RunnerFigure>() is { } figure)
        {
            figure.color = skin.Colour;
            figure.headShape = skin.HeadShape;
        }
        var outfit = runner.GetComponent<RunnerOutfit>();
        if (outfit is null && skin.Hat.Count > 0) outfit = runner.AddComponent<RunnerOutfit>();
        if (outfit is not null) outfit.skin = skin;
    }
}
