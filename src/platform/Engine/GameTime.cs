namespace Throng.Platform;

/// <summary>Game time of a world. Inside a fixed step, <see cref="deltaTime"/> is the fixed step.</summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const int MaxFixedStepsPerFrame = 5;

    private float _frameDeltaTime;

    /// <summary>Seconds of game time since the previous frame (scaled).</summary>
    public float deltaTime => inFixedTimeStep ? fixedDeltaTime : _frameDeltaTime;
    public float unscaledDeltaTime { get; private set; }
    /// <summary>Game seconds since the first frame, at the start of this frame.</summary>
    public float time => (float)timeAsDouble;
    public double timeAsDouble { get; private set; }
    public float unscaledTime { get; private set; }
    public float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    /// <summary>How fast game time runs against real time; 0 pauses it.</summary>
    public float timeScale { get; set; } = 1f;
    public int frameCount { get; private set; }
    public bool inFixedTimeStep { get; internal set; }

    internal double FixedAccumulator;

    internal void BeginFrame(float realDelta)
    {
        var unscaled = Math.Max(0f, realDelta);
        unscaledDeltaTime = unscaled;
        unscaledTime += unscaled;
        _frameDeltaTime = unscaled * Math.Max(0f, timeScale);
        timeAsDouble += _frameDeltaTime;
        FixedAccumulator += _frameDeltaTime;
        frameCount++;
    }
}
