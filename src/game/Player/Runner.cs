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

    private const float JoinSpread = 0.45f;

    /// <summary>
    /// Adds <paramref name="count"/> runners to the crowd in a small sunflower behind <paramref name="at"/>,
    /// from where the formation spreads them, each counted like a freed captive.
    /// </summary>
    public static void Join(GameObject crowd, string name, Vector3 at, Quaternion rotation, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var radius = JoinSpread * MathF.Sqrt(i + 1);
            var angle = i * 2.39996f;
            var runner = crowd.CreateChild(name);
            runner.transform.position = at + new Vector3(MathF.Cos(angle) * radius, 0.05f, MathF.Sin(angle) * radius * 0.6f - 0.3f);
            runner.transform.rotation = rotation;
            Build(runner, captive: false);
            GameManager2.instance?.AddScore();
        }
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
