using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// How a runner looks: a capsule body and a head in the skin's colour and head shape, and the skin's
/// hat through its <see cref="RunnerOutfit"/>; a captive is grey and bare-headed until freed.
/// </summary>
public static class RunnerLook
{
    public const string BODY = "Body";
    public const string HEAD = "Head";

    public static readonly Color CrowdColour = RunnerSkins.Classic.Colour;
    public static readonly Color CaptiveColour = new(0.62f, 0.64f, 0.68f);

    /// <summary>Adds the body and head as children, worn as <paramref name="skin"/>, or as a captive when it is null; the runner's origin is at its feet.</summary>
    public static void AddBody(GameObject runner, RunnerSkin? skin)
    {
        var body = runner.CreateChild(BODY);
        body.transform.localPosition = new Vector3(0f, 0.55f, 0f);
        body.transform.localScale = new Vector3(0.55f, 0.55f, 0.55f);
        body.AddComponent<MeshRenderer>().shape = MeshShape.Capsule;
        var head = runner.CreateChild(HEAD);
        head.transform.localPosition = new Vector3(0f, 1.35f, 0f);
        head.transform.localScale = new Vector3(0.45f, 0.45f, 0.45f);
        var headMesh = head.AddComponent<MeshRenderer>();
        headMesh.shape = MeshShape.Sphere;
        // The body's blob already covers the ground under the head: one shadow a runner halves the blended shadow pixels of a crowd.
        headMesh.castShadow = false;
        if (skin is null)
            Paint(runner, CaptiveColour, MeshShape.Sphere);
        else
            Wear(runner, skin);
    }

    /// <summary>
    /// Dresses the runner in <paramref name="skin"/>: its colour and head shape on body and head, its hat
    /// through the outfit. A runner gets an outfit only for a skin with a hat, so a crowd in the plain
    /// skin carries nothing more than before.
    /// </summary>
    public static void Wear(GameObject runner, RunnerSkin skin)
    {
        Paint(runner, skin.Colour, skin.HeadShape);
        var outfit = runner.GetComponent<RunnerOutfit>();
        if (outfit is null && skin.Hat.Count > 0) outfit = runner.AddComponent<RunnerOutfit>();
        if (outfit is not null) outfit.skin = skin;
    }

    /// <summary>Recolours the body and head; a cage or anything else the runner carries keeps its colour.</summary>
    private static void Paint(GameObject runner, Color colour, MeshShape headShape)
    {
        for (var i = 0; i < runner.transform.childCount; i++)
        {
            var part = runner.transform.GetChild(i).gameObject;
            if (part.name is not (BODY or HEAD) || part.GetComponent<MeshRenderer>() is not { } mesh) continue;
            mesh.color = colour;
            if (part.name == HEAD) mesh.shape = headShape;
        }
    }
}
