using System.Numerics;
using Throng.Platform;

namespace Throng.Game.Tests.Player;

/// <summary>
/// A world with a floating joystick on a canvas at reference size (one canvas unit per pixel), ground and a
/// crowd; with <c>system</c> the crowd is a <see cref="Game.Crowd"/> whose formation neither pulls nor pushes,
/// so that it moves each runner as the runner's own controller would.
/// </summary>
internal sealed class JoystickWorld
{
    public const float BaseSize = 200f;
    public const float Range = 0.5f;
    public const float Radius = BaseSize * Range;

    public JoystickWorld(bool fixedJoystick = false, bool ground = true, bool system = false)
    {
        Platform.Platform.Log.AddSink(Log);
        Host = new HeadlessHost();
        var canvas = World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var holder = canvas.CreateChild(ObjectNames.Joystick);
        holder.AddComponent<RectTransform>().Stretch();
        Joystick = holder.AddComponent<Joystick>();
        Joystick.center = Disc(holder, "Base", BaseSize);
        Joystick.knob = Disc(holder, "Knob", 80f);
        Joystick.range = Range;
        Joystick.fixedJoystick = fixedJoystick;
        if (ground)
        {
            var floor = World.CreateObject("Ground");
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
        }
        Crowd = World.CreateObject(ObjectNames.LivePlayer);
        if (system)
        {
            var crowd = Crowd.AddComponent<Game.Crowd>();
            crowd.pull = 0f;
            crowd.push = 0f;
        }
        Run = World.CreateObject("Run").AddComponent<GameManager2>();
    }

    public MemoryLogSink Log { get; } = new();
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Joystick Joystick { get; }
    public GameObject Crowd { get; }
    public GameManager2 Run { get; }

    public Vector2 BasePosition => ScreenPlacement.Get(Joystick.center!);
    public Vector2 KnobPosition => ScreenPlacement.Get(Joystick.knob!);

    public GameObject AddRunner(Vector3 position)
    {
        var runner = Crowd.CreateChild("Runner" + Crowd.transform.childCount);
        runner.transform.position = position;
        Runner.Build(runner, captive: false);
        return runner;
    }

    /// <summary>Presses at <paramref name="from"/> for one frame, then holds at <paramref name="to"/> for one frame.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        Host.Press(from.X, from.Y);
        Host.RunFrames(1);
        Host.MovePointer(to.X, to.Y);
        Host.RunFrames(1);
    }

    private static RectTransform Disc(GameObject parent, string name, float size)
    {
        var disc = parent.CreateChild(name);
        var rect = disc.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.sizeDelta = new Vector2(size, size);
        disc.AddComponent<Image>();
        return rect;
    }
}
