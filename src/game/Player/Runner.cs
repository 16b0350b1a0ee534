using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// The recipe of a runner for level templates: tagged "Player", a character mover, a controller
/// steered by the scene's joystick, an animator and the runner's look. A captive's controller
/// and mover start disabled and it wears the captive colour until a runner frees it;
/// the crowd wears the skin the player chose.
/// </summary>
public static class Runner
{
    public const float SPEED = 6f;
    public const float GRAVITY = 20f;
    public const float RADIUS = 0.3f;
    public const float HEIGHT = 1.6f;
    public const float DEATH_FX_SECONDS = 1.2f;

    /// <summary>The burst a runner leaves where an obstacle kills it; it removes itself.</summary>
    public static readonly Template DeathFx = new("DeathFx", root =>
    {
        var burst = root.AddComponent<ParticleBurst>();
        burst.color = new Color(0.9f, 0.12f, 0.1f);
        burst.count = 24;
        burst.speed = 4.5f;
        root.AddComponent<Lifetime>().lifetime = DEATH_FX_SECONDS;
    });

    private const float JoinSpacing = 0.55f;
    private const float JoinRoadMargin = 0.45f;

    /// <summary>
    /// Adds <paramref name="count"/> runners to the crowd in rows across the road just behind
    /// <paramref name="at"/>, the nearest rows first, so none starts beyond a rail or over a drop; the
    /// formation draws them into the crowd from there. Each is counted like a freed captive.
    /// </summary>
    public static void Join(GameObject crowd, string name, Vector3 at, Quaternion rotation, int count)
    {
        var middle = RoadMiddleAt(crowd.world, at.Z) ?? at.X;
        var columns = Math.Max(1, (int)((TrackSegments.Width - 2f * JoinRoadMargin) / JoinSpacing) + 1);
        var across = (columns - 1) * JoinSpacing;
        for (var i = 0; i < count; i++)
        {
            var row = i / columns;
            // Every other row shifts by half a place, so the rows pack like a crowd, not a grid.
            var x = middle - across / 2f + (i % columns + (row % 2) * 0.5f) * JoinSpacing;
            var runner = crowd.CreateChild(name);
            runner.transform.position = new Vector3(MathF.Min(x, middle + across / 2f), at.Y + 0.05f, at.Z - 0.3f - row * JoinSpacing);
            runner.transform.rotation = rotation;
            Build(runner, captive: false);
            GameManager2.instance?.AddScore();
        }
    }

    private static float? RoadMiddleAt(World world, float z)
    {
        foreach (var span in world.FindAll<RoadSpan>())
            if (!span.isDestroyed && span.Covers(z)) return span.Middle;
        return null;
    }

    public static void Build(GameObject root, bool captive)
    {
        root.tag = GameTags.Player;
        var mover = root.AddComponent<CharacterMover>();
        mover.center = new Vector3(0f, HEIGHT / 2f, 0f);
        mover.radius = RADIUS;
        mover.height = HEIGHT;
        var player = root.AddComponent<PlayerController>();
        player.controller = mover;
        player.anim = root.AddComponent<Animator>();
        player.speed = SPEED;
        player.gravity = GRAVITY;
        player.DeathFx = DeathFx;
        RunnerLook.AddBody(root, captive ? null : Wallet.Current.Chosen);
        if (!captive) return;
        player.enabled = false;
        mover.enabled = false;
    }
}
