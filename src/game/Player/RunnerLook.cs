using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>How a runner looks: a capsule body and a sphere head in the crowd's or a captive's colour.</summary>
public static class RunnerLook
{
    public const string BODY = "Body";
    public const string HEAD = "Head";

    public static readonly Color CrowdColour = new(0.16f, 0.55f, 0.98f);
    public static readonly Color CaptiveColour = new(0.62f, 0.64f, 0.68f);

    /// <summary>Adds the body and head as children; the runner's origin is at its feet.</summary>
    public static void AddBody(GameObject runner, Color colour)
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
        Paint(runner, colour);
    }

    /// <summary>Recolours the body and head; a cage or anything else the runner carries keeps its colour.</summary>
    public static void Paint(GameObject runner, Color colour)
    {
        for (var i = 0; i < runner.transform.childCount; i++)
        {
            var part = runner.transform.GetChild(i).gameObject;
            if (part.name is BODY or HEAD && part.GetComponent<MeshRenderer>() is { } mesh) mesh.color = colour;
        }
    }
}
