using System.Numerics;
using Throng.Game;

namespace Throng.Desktop;

using Throng.Platform;

/// <summary>
/// The pointer of the autopilot while a run is on, the window's own input everywhere else: each run
/// gets a fresh autopilot, which steers only by pressing, dragging and releasing the pointer. The keys
/// stay the window's during a run too, so the back key pauses it, and while the run is paused the
/// pointer is the window's again, for the pause panel's buttons.
/// </summary>
internal sealed class AutoPilotInput(World world, IFrameInput window) : IFrameInput
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private readonly InputState _window = new();
    private readonly Key[] _keys = new Key[AllKeys.Length];
    private AutoPilot? _pilot;
    private GameManager2? _run;

    public void Feed(InputState input)
    {
        window.Feed(_window);
        var count = 0;
        foreach (var key in AllKeys)
            if (_window.GetKey(key)) _keys[count++] = key;
        var (position, held) = Pointer();
        input.BeginFrame(position, held, _keys.AsSpan(0, count));
        input.SetCoveredAreas(_window.CoveredAreas);
    }

    private (Vector2 Position, bool Held) Pointer()
    {
        var run = world.FindFirst<GameManager2>();
        // A paused run gets a fresh autopilot when it goes on, whose first press places the joystick again.
        if (run is null || run.isDestroyed || run.GameEnd || world.FindFirst<PauseMenu>() is { IsPaused: true })
        {
            _run = null;
            return (_window.PointerPosition, _window.PointerHeld);
        }
        if (run != _run)
        {
            _run = run;
            _pilot = new AutoPilot(world);
        }
        var command = _pilot!.Next();
        return (command.Position, command.Held);
    }
}
