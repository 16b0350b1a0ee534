namespace Throng.Platform;

/// <summary>
/// Everything one running game holds: the loaded scene and the objects kept across loads, time,
/// input, routines, randomness, the screen size and the fixed-step systems. Several worlds may
/// live in one process; nothing of a world is static.
/// </summary>
public sealed partial class World
{
    private readonly List<IFixedStepSystem> _fixedStepSystems = [];
    private readonly HookList _update = new(Hooks.Update);
    private readonly HookList _lateUpdate = new(Hooks.LateUpdate);
    private readonly HookList _fixedUpdate = new(Hooks.FixedUpdate);
    private readonly UiPointer _uiPointer;

    public World(RandomSource? random = null)
    {
        Random = random ?? new RandomSource();
        Routines = new RoutineScheduler(this);
        _uiPointer = new UiPointer(this);
        Physics = new PhysicsWorld(this);
        AddFixedStepSystem(Physics);
        Navigation = new NavigationWorld();
    }

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public SceneRegistry Scenes { get; } = new();
    public RoutineScheduler Routines { get; }
    public RandomSource Random { get; }
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;

    /// <summary>Called once per frame after LateUpdate; the desktop host draws here.</summary>
    public Action? Draw { get; set; }

    internal ObjectRegistry Registry { get; } = new();

    /// <summary>Live objects, the kept ones included.</summary>
    public int ObjectCount => Registry.ObjectCount;

    /// <summary>Adds a system stepped after FixedUpdate in every fixed step, in the order added.</summary>
    public void AddFixedStepSystem(IFixedStepSystem system) => _fixedStepSystems.Add(system);

    /// <summary>One frame of <paramref name="deltaTime"/> real seconds; every host runs it through <see cref="FrameDriver"/>.</summary>
    internal void Frame(float deltaTime)
    {
        Time.BeginFrame(deltaTime);
        Platform.Dispatcher.Pump();
        ApplyPendingScene();
        RunStarts();
        RunFixedSteps();
        _uiPointer.Handle();
        RunHook(_update);
        Routines.RunFrameWaits();
        RunHook(_lateUpdate);
        RunDraw();
        Routines.RunEndOfFrame();
        RunRemovals();
        _update.Compact();
        _lateUpdate.Compact();
        _fixedUpdate.Compact();
    }

    /// <summary>
    /// A trigger contact that began: OnTriggerEnter on the enabled components of both objects,
    /// each receiving the other's collider. Physics calls this from its fixed step.
    /// </summary>
    public void DeliverTriggerEnter(Collider a, Collider b)
    {
        if (a.isDestroyed || b.isDestroyed) return;
        a.gameObject.RaiseTriggerEnter(b);
        if (!a.isDestroyed && !b.isDestroyed) b.gameObject.RaiseTriggerEnter(a);
    }

    private void RunFixedSteps()
    {
        var step = Time.fixedDeltaTime;
        var steps = 0;
        while (Time.FixedAccumulator + 1e-7 >= step && steps < GameTime.MaxFixedStepsPerFrame)
        {
            Time.FixedAccumulator -= step;
            steps++;
            Time.inFixedTimeStep = true;
            RunHook(_fixedUpdate);
            foreach (var system in _fixedStepSystems) StepSystem(system, step);
            Time.inFixedTimeStep = false;
        }
        // A frame too long for the step limit drops the rest rather than falling ever further behind.
        if (steps == GameTime.MaxFixedStepsPerFrame) Time.FixedAccumulator %= step;
        Time.FixedAccumulator = Math.Max(0, Time.FixedAccumulator);
    }

    private static void StepSystem(IFixedStepSystem system, float step)
    {
        try
        {
            system.Step(step);
        }
        catch (Exception e)
        {
            Platform.Log.Error($"Fixed-step system {system.GetType().Name} failed: {e}");
        }
    }

    private void RunHook(HookList list)
    {
        var end = list.End;
        for (var i = 0; i < end; i++)
            if (list[i] is { } component) Call(component, list.Hook);
    }

    private void RunDraw()
    {
        if (Draw is null) return;
        try
        {
            Draw();
        }
        catch (Exception e)
        {
            Platform.Log.Error($"Draw failed: {e}");
        }
    }
}
