/*
 * Checks scene loading: a load is a request that the next frame carries out, replacing the old
 * scene's objects except those marked to be kept. The constructor registers three scenes whose
 * recipes run when a scene is loaded, not when it is added. The tests then request loads, run
 * frames and look at the active scene, the surviving objects and the hooks noted in the journal.
 */
namespace Throng.Platform.Tests.Engine;

public sealed class SceneTests : IDisposable
{
    private readonly ServicesScope _scope = new();
    private readonly Journal _journal = new();
    private readonly HeadlessHost _host = new();

    public SceneTests()
    {
        // The order of these calls sets the build indexes: Menu 0, Game 1, Boot 2. Inserting a
        // scene or reordering them breaks the tests that load by index.
        World.Scenes.Add("Menu", w => Spawn.Probe(w, _journal, "menu", "MenuRoot"));
        World.Scenes.Add("Game", w => Spawn.Probe(w, _journal, "game", "GameRoot"));
        World.Scenes.Add("Boot", w =>
        {
            Spawn.Object(w, "Boot", o => o.AddComponent<Singleton>());
            Spawn.Probe(w, _journal, "boot-scene", "BootRoot");
        });
    }

    public void Dispose() => _scope.Dispose();

    private World World => _host.World;

    [Theory]
    [InlineData("Game", -1, "Game", 1)]
    [InlineData(null, 1, "Game", 1)]
    [InlineData(null, 0, "Menu", 0)]
    public void A_load_by_name_or_index_takes_effect_on_the_next_frame(string? name, int index, string expectedName, int expectedIndex)
    {
        if (name is null) World.Scenes.Load(index);
        else World.Scenes.Load(name);
        // The request alone changes nothing: no scene is active and no object exists until a frame
        // runs.
        Assert.Null(World.Scenes.ActiveName);
        Assert.Equal(0, World.ObjectCount);

        _host.RunFrames(1);

        Assert.Equal(expectedName, World.Scenes.ActiveName);
        Assert.Equal(expectedIndex, World.Scenes.ActiveBuildIndex);
        Assert.NotNull(World.Find(expectedName + "Root"));
        // Relies on each probe's label being the scene name in lower case. Start already falls in
        // the frame that performs the load.
        Assert.Contains($"{expectedName.ToLowerInvariant()}.Start@1", _journal.Entries);
    }

    [Fact]
    public void The_last_request_before_a_frame_wins()
    {
        World.Scenes.Load("Game");
        World.Scenes.Load(0);
        _host.RunFrames(1);

        Assert.Equal("Menu", World.Scenes.ActiveName);
        Assert.Null(World.Find("GameRoot"));
    }

    /// <summary>
    /// With three scenes registered, index 3 is the first past the end. For the named case the
    /// index is not used.
    /// </summary>
    [Theory]
    [InlineData("Credits", -1)]
    [InlineData(null, 3)]
    [InlineData(null, -1)]
    public void An_unknown_scene_is_logged_and_nothing_changes(string? name, int index)
    {
        World.Scenes.Load("Menu");
        _host.RunFrames(1);

        if (name is null) World.Scenes.Load(index);
        else World.Scenes.Load(name);
        _host.RunFrames(1);

        Assert.Equal("Menu", World.Scenes.ActiveName);
        Assert.NotNull(World.Find("MenuRoot"));
        Assert.Single(_scope.Log.Entries, e => e.Severity == Severity.Error);
    }

    [Fact]
    public void Loading_removes_the_old_scene_with_its_hooks_but_keeps_kept_objects()
    {
        World.Scenes.Load("Menu");
        _host.RunFrames(1);
        var kept = Spawn.Probe(World, _journal, "kept");
        World.KeepAcrossLoads(kept.gameObject);
        // Taken before the load, because a lookup by name would no longer find the object
        // afterwards.
        var menuRoot = World.Find("MenuRoot")!;

        World.Scenes.Load("Game");
        _host.RunFrames(1);

        Assert.False(Objects.Alive(menuRoot));
        Assert.Contains("menu.OnDisable@2", _journal.Entries);
        Assert.Contains("menu.OnDestroy@2", _journal.Entries);
        Assert.True(Objects.Alive(kept));
        Assert.DoesNotContain(_journal.Entries, e => e.StartsWith("kept.OnD", StringComparison.Ordinal));
        // GameRoot and the kept probe.
        Assert.Equal(2, World.ObjectCount);
    }

    [Fact]
    public void A_second_copy_of_a_kept_singleton_removes_itself()
    {
        World.Scenes.Load("Boot");
        _host.RunFrames(1);
        var first = World.FindFirst<Singleton>()!;

        // The reload builds a second singleton, which wakes while the kept one is alive and should
        // destroy itself. The following load of Menu shows that the first copy still survives a
        // change of scene.
        World.Scenes.Load("Boot");
        _host.RunFrames(2);
        World.Scenes.Load("Menu");
        _host.RunFrames(1);

        Assert.Same(first, Assert.Single(World.FindAll<Singleton>()));
        Assert.True(Objects.Alive(first));
        Assert.Null(World.Find("BootRoot"));
    }

    private sealed class Singleton : Behaviour
    {
        protected override void Awake()
        {
            // The comparison with this covers a lookup that already returns the waking component.
            // It needs the older copy to be found first, or both would be kept.
            if (FindFirst<Singleton>() is { } existing && existing != this)
            {
                Destroy(gameObject);
                // Leaves before the duplicate could be marked as kept.
                return;
            }
            KeepAcrossLoads(gameObject);
        }
    }
}
