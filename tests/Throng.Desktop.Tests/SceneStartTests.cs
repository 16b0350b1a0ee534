using Throng.Platform;

namespace Throng.Desktop.Tests;

[Collection("Platform")]
public sealed class SceneStartTests
{
    public SceneStartTests() => Throng.Platform.Platform.Reset();

    [Theory]
    [InlineData(null, "Boot")]
    [InlineData("Arena", "Arena")]
    public void The_first_scene_boots_then_the_requested_one_opens_and_stays(string? requested, string expected)
    {
        var world = new World();
        var booted = 0;
        world.Scenes.Add("Boot", _ => booted++);
        world.Scenes.Add("Arena", _ => { });
        var host = new HeadlessHost(world);
        var start = new SceneStart(world, requested);

        start.Begin();
        for (var frame = 0; frame < 3; frame++)
        {
            host.RunFrames(1);
            start.AfterFrame();
        }

        Assert.Equal(1, booted);
        Assert.Equal(expected, world.Scenes.ActiveName);
    }
}
