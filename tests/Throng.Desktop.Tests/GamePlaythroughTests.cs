/*
 * Plays the desktop game without a window, over a fresh data folder and a fixed seed. The
 * constructor boots the services, registers the scenes and joins the world and the simulated ads
 * to a headless host, whose frames move everything on. One test goes from the splash to the end of
 * a level by tap and key, and one reports wins directly to the SDK to check the ad pacing. The
 * last builds its own frame driver, so that autopilot and window input act together.
 */
using Throng.Game;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Desktop.Tests;

using Platform = Throng.Platform.Platform;

/// <summary>
/// The whole game as the desktop wires it, without a window: the start-up scene boots the SDK with the
/// shipped documents and the simulated networks, the splash hands over to the menu, Play starts a run,
/// and a crowd held on the forward key plays the first level to its end.
/// </summary>
public sealed class GamePlaythroughTests : IDisposable
{
    private readonly PlatformScope _scope = new();
    private readonly TempFolder _data = new("throng-play-");
    private readonly MemoryLogSink _log = new();
    private readonly DesktopBoot _boot;
    private readonly World _world;
    private readonly HeadlessHost _host;

    public GamePlaythroughTests()
    {
        _boot = new DesktopBoot(new DesktopOptions
        {
            DataDir = _data.Path, AdLatencySeconds = 0.2, Seed = 7, Language = SystemLanguage.English, Headless = true, Fast = true,
        });
        _boot.Services.Log.AddSink(_log);
        _world = new World(Platform.Random);
        GameScenes.Register(_world.Scenes);
        _host = new HeadlessHost(_world).With(_boot.Ads);
    }

    public void Dispose()
    {
        _boot.Dispose();
        _data.Dispose();
        _scope.Dispose();
    }

    private bool RunUntil(Func<bool> condition, float seconds) => _host.RunUntil(condition, seconds);

    [Fact]
    public void From_start_up_through_the_menu_to_the_end_of_the_first_level()
    {
        _world.Scenes.Load(0);
        Assert.True(RunUntil(() => _world.Scenes.ActiveName == SceneNames.Menu, 2), "the splash never handed over to the menu");
        Assert.True(POMIManager.m_ifInit);
        // The data folder is new for each test, so this boot is the first one counted.
        Assert.Equal(1, POMIUtil.AppRunCount);

        // Single also fails when two buttons carry the label, so the tap cannot land on the wrong
        // one.
        var play = _world.FindAll<Button>().Single(b => b.GetComponentInChildren<Text>()?.text == "Play");
        var rect = play.GetScreenRect();
        _host.Tap(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        Assert.True(RunUntil(() => _world.Scenes.ActiveName == SceneNames.Game, 1), "Play did not start a run");

        _host.HoldKey(Key.Up, true);
        // The limit is in game seconds. On a timeout the message gives the crowd's position, which
        // shows where it got stuck.
        Assert.True(RunUntil(() => _world.Scenes.ActiveName is SceneNames.GameWin or SceneNames.GameOver, 90),
            "the run never ended; the crowd is stuck at " + _world.FindFirst<CharacterMover>()?.transform.position);

        // The first level is a straight run: the crowd wins it and the stored level moves on (0 is read
        // as 1 by the win, so it becomes 2); a fresh install sees no interstitial after its first win.
        Assert.Equal(SceneNames.GameWin, _world.Scenes.ActiveName);
        Assert.Equal(2, POMIUtil.getPreferenceInt(GameManager2.LEVEL_KEY));
        var events = _boot.Bridge.RecentEvents.Select(e => e.Name).ToList();
        string[] expected = ["level0_enter", "level2_success", "iner_arrive"];
        // The filter lets through the three expected names plus any ad-show or trigger event.
        // Equality therefore checks the order of the three and, at the same time, that no
        // interstitial was triggered.
        Assert.Equal(expected, events.Where(e => expected.Contains(e) || e!.StartsWith("ADSHOW_", StringComparison.Ordinal) || e == "iner_trigger"));
        Assert.Null(_boot.Ads.Screen.FullScreen);
        Assert.DoesNotContain(_log.Entries, e => e.Severity == Severity.Error && e.Line.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_pacing_shows_the_level_end_interstitial_from_the_fourth_win_on()
    {
        _world.Scenes.Load(0);
        Assert.True(RunUntil(() => _world.Scenes.ActiveName == SceneNames.Menu, 2));
        var host = _world.Find(SplashScene.BootObjectName)!;
        var shownAfter = new List<int>();
        // Win N reports the stored level N + 1: a fresh install's first win stores 2.
        for (var win = 1; win <= 4; win++)
        {
            var level = win + 1;
            POMIManager.levelStart(host, (level - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), level - 1, "0");
            // Waits for a loaded ad before reporting the win, so a win without an interstitial is
            // down to the pacing and not to an ad that was not ready.
            Assert.True(RunUntil(() => POMIManager.isLoadAdvertment(POMIManager.AD_LEVELEND_INTERTISITIAL), 3), "the interstitial never loaded");
            var before = _boot.Bridge.RecentEvents.Count(e => e.Name == "iner_trigger");
            POMIManager.levelSuccess(host, level.ToString(System.Globalization.CultureInfo.InvariantCulture), level, null, "0", true);
            if (_boot.Bridge.RecentEvents.Count(e => e.Name == "iner_trigger") > before) shownAfter.Add(win);
            // Closes the interstitial so that it does not stay up into the next win.
            if (_boot.Ads.Screen.FullScreen is not null) _boot.Ads.Screen.Skip();
            // The condition never holds, so this just runs 0.2 s of frames.
            RunUntil(() => false, 0.2f);
        }

        // The list holds the wins that raised a trigger: the first three must not, and the fourth
        // must.
        Assert.Equal([4], shownAfter);
    }

    [Fact]
    public void An_autoplayed_run_pauses_on_the_back_key_and_its_panel_takes_the_window_pointer()
    {
        var window = new InjectedInput();
        // The stepped clock is given the platform's manual clock as well, so both move by the same
        // step. The autopilot wraps the window's input, which lets the test press keys and buttons
        // while the run plays itself.
        var driver = new FrameDriver(_world, new SteppedClock(HeadlessHost.DefaultStep, Platform.Clock as ManualClock), new AutoPilotInput(_world, window))
            .With(_boot.Ads);
        void Run(float seconds)
        {
            // Turns seconds into whole frames, dropping any remainder; the lambda counts them down
            // and stops the driver at zero.
            var frames = (int)(seconds / HeadlessHost.DefaultStep);
            driver.RunWhile(() => frames-- > 0);
        }
        _world.Scenes.Load(0);
        Run(1f);
        _world.Scenes.Load(SceneNames.Game);
        Run(3f);
        var pause = _world.FindFirst<PauseMenu>()!;

        window.PressKey(Key.Escape);
        Run(0.1f);
        Assert.True(pause.IsPaused);

        // Looked up after pausing, since the Resume button is on the pause panel.
        var resume = _world.FindAll<Button>().Single(b => b.GetComponentInChildren<Text>()?.text == "Resume").GetScreenRect();
        window.Press(resume.X + resume.Width / 2, resume.Y + resume.Height / 2);
        Run(0.1f);
        // Press and release are kept frames apart so the interface sees both states; the click is
        // complete once the pointer is up.
        window.Release();
        Run(0.1f);
        Assert.False(pause.IsPaused);
        // Resuming has to carry on in the same scene, not leave for the menu.
        Assert.Equal(SceneNames.Game, _world.Scenes.ActiveName);
    }
}
