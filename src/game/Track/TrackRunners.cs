using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>Runner figures as the level templates place them: a live runner of the crowd, or a captive waiting in a cage.</summary>
public static class TrackRunners
{
    public const float Radius = 0.35f;
    public const float Height = 1.8f;

    /// <summary>A runner of the live crowd under <paramref name="crowd"/>.</summary>
    public static GameObject Live(GameObject crowd, Vector3 position) => Figure(crowd, "Runner", position, live: true);

    /// <summary>A captive: counted as a runner, but it neither moves nor touches anything until freed.</summary>
    public static GameObject Captive(GameObject parent, Vector3 position) => Figure(parent, "Captive", position, live: false);

    private static GameObject Figure(GameObject parent, string name, Vector3 position, bool live)
    {
        var runner = parent.CreateChild(name);
        runner.tag = TrackTags.Player;
        runner.transform.localPosition = position;
        TrackParts.Shape(runner, "Body", MeshShape.Capsule, TrackPalette.Runner, new Vector3(0, 0.6f, 0), new Vector3(0.7f, 0.6f, 0.7f));
        TrackParts.Shape(runner, "Head", MeshShape.Sphere, TrackPalette.Skin, new Vector3(0, 1.5f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var mover = runner.AddComponent<CharacterMover>();
        mover.center = new Vector3(0, Height / 2f, 0);
        mover.radius = Radius;
        mover.height = Height;
        mover.enabled = live;
        return runner;
    }
}
