using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// A crowd of enemies waiting across the road. When the crowd's front comes near they charge; an enemy
/// that touches a runner takes it with it: both die, and the runner is counted off like a hazard's
/// death, so the counter stays true. Enemies stay on the road and never stop chasing the nearest runner.
/// </summary>
public sealed class EnemyCrowd : Behaviour
{
    public const string ENEMY = "Enemy";
    /// <summary>How an enemy looks: a runner in red; no shop sells it.</summary>
    public static readonly RunnerSkin EnemySkin = new("enemy", new Color(0.92f, 0.22f, 0.2f), MeshShape.Sphere, [], 0);

    /// <summary>How close the crowd's front comes before the enemies charge.</summary>
    public float wakeDistance = 10f;
    public float speed = 4f;
    /// <summary>How close an enemy and a runner come before both die.</summary>
    public float touch = 0.6f;
    public float halfWidth = TrackSegments.Width / 2f - 0.3f;

    private readonly List<Transform> enemies = [];
    private readonly List<Transform> runners = [];
    private bool charging;

    /// <summary>The enemies still standing.</summary>
    public int Left => enemies.Count;


    protected override void Start() => Muster();

    /// <summary>Sends all but the first <paramref name="most"/> enemies away, the rows farthest back first.</summary>
    public void Thin(int most)
    {
        Muster();
        for (var e = enemies.Count - 1; e >= Math.Max(0, most); e--)
        {
            Destroy(enemies[e].gameObject);
            enemies.RemoveAt(e);
        }
    }

    private void Muster()
    {
        enemies.Clear();
        for (var i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).gameObject is { name: ENEMY, isDestroyed: false }) enemies.Add(transform.GetChild(i));
    }

    protected override void Update()
    {
        if (enemies.Count == 0) return;
        LiveCrowd.Gather(gameObject.world, runners);
        if (runners.Count == 0) return;
        if (!charging) charging = Front() > Nearest() - wakeDistance;
        if (!charging) return;
        var step = speed * Time.deltaTime;
        for (var e = enemies.Count - 1; e >= 0; e--)
        {
            var enemy = enemies[e];
            var (target, distance) = Closest(enemy.position);
            if (target is null) return;
            if (distance <= touch)
            {
                Clash(enemy, target);
                enemies.RemoveAt(e);
                continue;
            }
            var to = target.position - enemy.position;
            var move = new Vector3(to.X, 0f, to.Z) * (MathF.Min(step, distance) / distance);
            var at = enemy.position + move;
            var middle = transform.position.X;
            enemy.position = at with { X = Math.Clamp(at.X, middle - halfWidth, middle + halfWidth) };
            enemy.rotation = VectorMath.LookRotation(move);
        }
    }

    private void Clash(Transform enemy, Transform runner)
    {
        LiveCrowd.Kill(runner, LossCause.Enemy);
        runners.Remove(runner);
        Destroy(enemy.gameObject);
        CameraLens.Of(gameObject.world)?.Shake(RunFeedback.CLASH_SHAKE);
    }

    private float Front()
    {
        var front = float.MinValue;
        foreach (var runner in runners) front = MathF.Max(front, runner.position.Z);
        return front;
    }

    private float Nearest()
    {
        var nearest = float.MaxValue;
        foreach (var enemy in enemies) nearest = MathF.Min(nearest, enemy.position.Z);
        return nearest;
    }

    private (Transform? Runner, float Distance) Closest(Vector3 from)
    {
        Transform? best = null;
        var bestDistance = float.MaxValue;
        foreach (var runner in runners)
        {
            var d = runner.position - from;
            var distance = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            if (distance < bestDistance)
            {
                best = runner;
                bestDistance = distance;
            }
        }
        return (best, bestDistance);
    }
}
