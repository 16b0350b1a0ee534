using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>Switches a laser beam on and off in a fixed rhythm; a beam that is off neither shows nor kills.</summary>
public sealed class LaserBlink : Behaviour, IHazardMotion
{
    public GameObject? beam;
    public float onSeconds = 1.5f;
    public float offSeconds = 1.5f;

    /// <summary>Seconds into the rhythm at which the laser starts.</summary>
    public float phase;

    private float elapsed;

    protected override void Start() => Show();

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        Show();
    }

    /// <summary>Whether the beam is on after <paramref name="seconds"/>.</summary>
    public bool IsOnAt(float seconds)
    {
        if (offSeconds <= 0f) return true;
        if (onSeconds <= 0f) return false;
        var cycle = onSeconds + offSeconds;
        var t = (seconds + phase) % cycle;
        if (t < 0f) t += cycle;
        return t < onSeconds;
    }

    /// <summary>The laser switches its beam; it moves nothing.</summary>
    public Matrix4x4? LocalAt(float seconds) => null;

    public bool KillsAt(float seconds) => IsOnAt(elapsed + seconds);

    private void Show()
    {
        if (Alive(beam)) beam.SetActive(IsOnAt(elapsed));
    }
}
