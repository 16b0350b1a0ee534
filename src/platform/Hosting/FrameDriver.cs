namespace Throng.Platform;

/// <summary>
/// Runs the frames of every host, each in the same order: take the step from the clock, hand the
/// input over, advance the per-frame systems, run the world's frame. Hosts differ only in the clock,
/// the input and the systems they give it, and in when they stop.
/// </summary>
public sealed class FrameDriver(World world, IFrameClock clock, IFrameInput input)
{
    private readonly List<IFrameSystem> _systems = [];

    public World World { get; } = world;
    public IFrameClock Clock { get; } = clock;

    /// <summary>Adds a system advanced before every frame, in the order added.</summary>
    public FrameDriver With(IFrameSystem system)
    {
        _systems.Add(system);
        return this;
    }

    /// <summary>Runs frames while <paramref name="keepGoing"/> holds (checked before each); returns how many ran.</summary>
    public int RunWhile(Func<bool> keepGoing)
    {
        var frames = 0;
        while (keepGoing())
        {
            RunFrame();
            frames++;
        }
        return frames;
    }

    private void RunFrame()
    {
        var step = Clock.NextFrame();
        input.Feed(World.Input);
        foreach (var system in _systems) system.Step(step);
        World.Frame(step);
    }
}
