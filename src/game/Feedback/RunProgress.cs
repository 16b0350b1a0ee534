using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// The bar on the run's screen that fills as the crowd gets on from the start to the finish line. It
/// never runs back: a leader that falls behind (or a new one further back) leaves it where it was.
/// </summary>
public sealed class RunProgress : Behaviour
{
    public RectTransform? fill;
    public float fullWidth = 600f;

    private CameraFollow? follow;
    private float startZ;
    private float finishZ;
    private bool ready;

    /// <summary>How much of the way to the finish the crowd has come, 0 to 1.</summary>
    public float Share { get; private set; }

    protected override void Start()
    {
        follow = FindFirst<CameraFollow>();
        var finish = FindFirst<Checker>();
        if (finish is null || follow?.camTarget is not { } leader) return;
        startZ = leader.position.Z;
        // Full where a runner first touches the finish volume, which decides the run.
        finishZ = finish.transform.position.Z - (finish.GetComponent<BoxCollider>()?.size.Z / 2f ?? 0f) - Runner.RADIUS;
        ready = finishZ > startZ;
        Show();
    }

    protected override void Update()
    {
        if (!ready || follow?.camTarget is not { } leader || !Alive(leader)) return;
        Share = MathF.Max(Share, Math.Clamp((leader.position.Z - startZ) / (finishZ - startZ), 0f, 1f));
        Show();
    }

    private void Show()
    {
        if (fill is not null) fill.sizeDelta = new Vector2(fullWidth * Share, fill.sizeDelta.Y);
    }
}
