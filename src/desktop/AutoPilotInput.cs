using Throng.Game;

namespace Throng.Desktop;

using Throng.Platform;

/// <summary>
/// The pointer of the autopilot while a run is on, the window's own input everywhere else: each run
/// gets a fresh autopilot, which steers only by pressing, dragging and releasing the pointer.
/// </summary>
internal sealed class AutoPilotInput(World world, IFrameInput window) : IFrameInput
{
    private AutoPilot? _pilot;
    private GameManager2? _run;

    public void Feed(InputState input)
    {
        var run = world.FindFirst<GameManager2>();
        if (run is null || run.isDestroyed || run.GameEnd)
        {
            _run = null;
            window.Feed(input);
            return;
        }
        if (run != _run)
        {
            _run = run;
            _pilot = new AutoPilot(world);
        }
        var command = _pilot!.Next();
        input.BeginFrame(command.Position, command.Held, ReadOnlySpan<Key>.Empty);
    }
}
