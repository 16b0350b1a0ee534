/*
 * Follows the player from screen to screen: the start-up splash, the menu, the level, the result
 * screens and the arena. Tests register either the full scene list or a small set around an empty
 * level, enter a screen, then act through time, a click, a key or a direct controller call. A
 * requested scene is in place after the next frame, so the active scene name is read only once a
 * frame has run.
 */
using Throng.Platform;

namespace Throng.Game.Tests.Menus;

using Platform = Throng.Platform.Platform;

public sealed class SceneFlowTests : IDisposable
{
    private readonly PlatformScope _scope = new();
    private readonly MenuWorld _game = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void The_build_starts_with_the_start_up_scene_and_lists_the_screens_in_order()
    {
        GameScenes.Register(_game.Scenes);

        // The position in this list matters, because the splash tests load the start-up scene by
        // index 0.
        var names = Enumerable.Range(0, _game.Scenes.Count).Select(_game.Scenes.NameAt);

        Assert.Equal([SceneNames.Splash, SceneNames.Menu, SceneNames.Game, SceneNames.GameWin, SceneNames.GameOver, SceneNames.Arena, SceneNames.Shop], names);
    }

    /// <summary>
    /// Real time is 0.5 divided by the time scale: at scale 2 the splash lasts 0.25 seconds, at
    /// scale 0.5 a full second.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(2f, 0.25f)]
    public void The_splash_moves_on_to_the_menu_after_half_a_second_of_game_time(float timeScale, float realSeconds)
    {
        GameScenes.Register(_game.Scenes);
        _game.World.Time.timeScale = timeScale;
        // Load is called directly because Enter would run a frame that the count below misses.
        _game.Scenes.Load(0);

        var frames = 0;
        // The cap of 600 frames turns a splash that never moves on into a failed assertion instead
        // of an endless loop.
        while (_game.Scenes.ActiveName != SceneNames.Menu && frames < 600)
        {
            _game.Host.RunFrames(1);
            frames++;
        }

        var elapsed = frames * _game.Host.Step;
        Assert.Equal(SceneNames.Menu, _game.Scenes.ActiveName);
        // Leaving early is not tolerated at all; leaving late is allowed by up to three steps,
        // since scene changes only happen on whole frames.
        Assert.InRange(elapsed, realSeconds, realSeconds + 3 * _game.Host.Step);
    }

    [Fact]
    public void The_boot_component_of_the_start_up_scene_lives_on_into_the_menu()
    {
        GameScenes.Register(_game.Scenes);
        _game.Scenes.Load(0);

        _game.Host.RunUntil(() => _game.Scenes.ActiveName == SceneNames.Menu, 2f);

        Assert.True(Objects.Alive(_game.World.Find(SplashScene.BootObjectName)));
        // The canvas must be gone, which shows that the splash was really unloaded and only the
        // boot object outlived it.
        Assert.Null(_game.World.Find("SplashCanvas"));
    }

    [Theory]
    [InlineData(SceneNames.Menu, "PlayButton", SceneNames.Game)]
    [InlineData(SceneNames.GameWin, "ContinueButton", SceneNames.Game)]
    [InlineData(SceneNames.GameWin, "MainMenuButton", SceneNames.Menu)]
    [InlineData(SceneNames.GameOver, "RetryButton", SceneNames.Game)]
    [InlineData(SceneNames.GameOver, "MainMenuButton", SceneNames.Menu)]
    public void Screen_buttons_lead_to_the_level_or_home(string screen, string button, string expected)
    {
        RegisterScreensAroundAnEmptyLevel();
        _game.Enter(screen);

        _game.Click(button);

        Assert.Equal(expected, _game.Scenes.ActiveName);
    }

    /// <summary>
    /// The lambdas look up their controller when invoked, so the data can be built before any world
    /// exists.
    /// </summary>
    public static TheoryData<string, Action<World>> Operations => new()
    {
        { SceneNames.Game, w => Controller<MenuManager>(w).LoadLevel() },
        { SceneNames.Game, w => Controller<MenuManager>(w).Restart() },
        { SceneNames.Menu, w => Controller<MenuManager>(w).Home() },
        { SceneNames.Game, w => Controller<UIManager>(w).Restart() },
        { SceneNames.Menu, w => Controller<UIManager>(w).Home() },
        { SceneNames.Game, w => Controller<GameOverMenu>(w).LoadLevel() },
        { SceneNames.Menu, w => Controller<GameOverMenu>(w).MainMenu() },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Every_navigation_operation_loads_its_scene_by_name(string expected, Action<World> operation)
    {
        RegisterScreensAroundAnEmptyLevel();
        _game.Scenes.Add("Controllers", world =>
        {
            // One object carries all three controllers and there are no buttons, so the operations
            // are tested apart from any screen layout.
            var holder = world.CreateObject("Controllers");
            holder.AddComponent<MenuManager>();
            holder.AddComponent<UIManager>();
            holder.AddComponent<GameOverMenu>();
        });
        _game.Enter("Controllers");

        operation(_game.World);
        _game.Host.RunFrames(1);

        Assert.Equal(expected, _game.Scenes.ActiveName);
    }

    [Theory]
    [InlineData(SceneNames.Menu, true)]
    [InlineData(SceneNames.GameWin, true)]
    [InlineData(SceneNames.GameOver, true)]
    [InlineData(SceneNames.Splash, false)]
    public void Holding_the_back_key_quits_on_the_first_frame_it_is_down_where_a_menu_controller_runs(string screen, bool quits)
    {
        GameScenes.Register(_game.Scenes);
        _game.Enter(screen);
        _game.Host.RunFrames(2);
        Assert.False(Platform.IsQuitRequested);

        _game.Host.PressKey(Key.Escape);
        _game.Host.RunFrames(1);

        Assert.Equal(quits, Platform.IsQuitRequested);
    }

    [Fact]
    public void The_arena_button_shows_only_when_the_build_has_the_arena()
    {
        RegisterScreensAroundAnEmptyLevel();
        _game.Enter(SceneNames.Menu);
        // FindAnywhere is needed here because World.Find skips hidden objects; the button exists
        // but is inactive.
        Assert.False(_game.FindAnywhere("ArenaButton")!.activeSelf);

        _game.Scenes.Add(SceneNames.Arena, _ => { });
        // The menu is entered again because the arena was added after the first visit had already
        // hidden the button.
        _game.Enter(SceneNames.Menu);
        Assert.True(_game.World.Find("ArenaButton")!.activeSelf);

        _game.Click("ArenaButton");
        Assert.Equal(SceneNames.Arena, _game.Scenes.ActiveName);
    }

    /// <summary>
    /// Leaves Arena out, which the arena button test relies on. The empty Game builder lets a
    /// button reach the level without level content.
    /// </summary>
    private void RegisterScreensAroundAnEmptyLevel()
    {
        _game.Scenes.Add(SceneNames.Menu, MenuScene.Build);
        _game.Scenes.Add(SceneNames.Game, _ => { });
        _game.Scenes.Add(SceneNames.GameWin, GameWinScene.Build);
        _game.Scenes.Add(SceneNames.GameOver, GameOverScene.Build);
    }

    private static T Controller<T>(World world) where T : class => world.FindFirst<T>()!;
}
