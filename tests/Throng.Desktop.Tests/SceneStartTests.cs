/*
 * Runs SceneStart under a headless host to check that Boot loads once and that a requested scene,
 * if there is one, becomes and stays active.
 */
using Throng.Platform;

namespace Throng.Desktop.Tests;

public sealed class SceneStartTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per case, so each gets its own scope, disposed afterwards.
    /// </summary>
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Theory]
    [InlineData(null, "Boot")]
    [InlineData("Arena", "Arena")]
    public void The_first_scene_boots_then_the_requested_one_opens_and_stays(string? requested, string expected)
    {
        var world = new World();
        var booted = 0;
        world.Scenes.Add("Boot", _ => booted++);
        world.Scenes.Add("Arena", _ => { });
        var host = new HeadlessHost(world).With(new SceneStart(world, requested));

        host.RunFrames(3);

        Assert.Equal(1, booted);
        Assert.Equal(expected, world.Scenes.ActiveName);
    }
}
