/*
 * Drives the showcase scene through simulated taps and keys, then reads the results from the
 * world. The constructor resets the static platform, registers the scenes, loads the showcase and
 * runs two frames, so each test starts from a fresh scene. Tests find buttons by object name, act
 * through the host and check the crowd, the track or the platform.
 */
using Throng.Desktop.Scenes;
using Throng.Platform;

namespace Throng.Desktop.Tests;

/// <summary>
/// Classes in the same xUnit collection don't run in parallel with one another, which matters
/// because Platform is static and shared.
/// </summary>
[Collection("Platform")]
public sealed class ShowcaseSceneTests
{
    private readonly HeadlessHost _host;

    public ShowcaseSceneTests()
    {
        Platform.Platform.Reset();
        var world = new World(new RandomSource(3)) { ScreenWidth = 540, ScreenHeight = 960 };
        Program.RegisterScenes(world);
        world.Scenes.Load(ShowcaseScene.Name);
        _host = new HeadlessHost(world);
        _host.RunFrames(2);
    }

    private ShowcaseCrowd Crowd => _host.World.FindFirst<ShowcaseCrowd>()!;

    /// <summary>
    /// Taps are aimed at the button's laid-out screen rectangle, so tests keep working if the
    /// layout moves a button. A missing object or Button fails here.
    /// </summary>
    private (float X, float Y) CentreOf(string name)
    {
        var rect = _host.World.Find(name)!.GetComponent<Button>()!.GetScreenRect();
        return (rect.Center.X, rect.Center.Y);
    }

    [Fact]
    public void The_add_button_frees_ten_runners_and_throws_confetti()
    {
        var (x, y) = CentreOf("Add");
        _host.Tap(x, y);
        Assert.Equal(ShowcaseScene.StartingRunners + 10, Crowd.count);
        // Counting tagged objects as well as the crowd's own number catches a count that grows
        // without runners being created.
        Assert.Equal(ShowcaseScene.StartingRunners + 10, _host.World.CountWithTag("Player"));
        Assert.Contains(_host.World.FindAll<ParticleBurst>(), b => b.isPlaying);
        Assert.EndsWith("50", Crowd.counter!.text);
    }

    [Fact]
    public void The_run_button_stops_and_restarts_the_track()
    {
        var hammer = _host.World.Find("Hammer")!.transform;
        var (x, y) = CentreOf("Run");
        _host.Tap(x, y);
        Assert.False(Crowd.running);
        // Read after the tap, so any later difference in Z means that the track still moved.
        var stopped = hammer.position.Z;
        _host.RunFrames(30);
        Assert.Equal(stopped, hammer.position.Z);
        _host.Tap(x, y);
        _host.RunFrames(30);
        Assert.True(Crowd.running);
        Assert.NotEqual(stopped, hammer.position.Z);
    }

    /// <summary>
    /// A frame runs after the press, the move and the release, so the button gets to see each
    /// pointer state separately instead of only the last.
    /// </summary>
    [Fact]
    public void A_press_that_leaves_the_button_before_release_does_nothing()
    {
        var (x, y) = CentreOf("Add");
        _host.Press(x, y);
        _host.RunFrames(1);
        _host.MovePointer(5, 5);
        _host.RunFrames(1);
        _host.Release();
        _host.RunFrames(1);
        Assert.Equal(ShowcaseScene.StartingRunners, Crowd.count);
    }

    [Fact]
    public void The_back_key_quits()
    {
        _host.PressKey(Key.Escape);
        _host.RunFrames(1);
        Assert.True(Platform.Platform.IsQuitRequested);
    }

    [Fact]
    public void The_crowd_stops_growing_at_its_limit()
    {
        // Asking for twice the maximum in one call shows that the surplus is cut off and the
        // request isn't refused as a whole.
        Crowd.AddRunners(ShowcaseCrowd.MaxRunners * 2);
        Assert.Equal(ShowcaseCrowd.MaxRunners, Crowd.count);
    }
}
