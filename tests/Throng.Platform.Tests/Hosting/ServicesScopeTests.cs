/*
 * Checks that a ServicesScope swaps in its own platform services, restores the previous ones on
 * dispose, and is seen just by the async flow that opened it.
 */
namespace Throng.Platform.Tests.Hosting;

public sealed class ServicesScopeTests
{
    [Fact]
    public void A_scope_installs_fresh_services_and_puts_the_previous_back_on_dispose()
    {
        using var outer = new ServicesScope();
        Platform.Preferences.SetInt("Level", 4);
        string data;

        using (var inner = new ServicesScope())
        {
            // The path is copied out because it is needed after the scope is disposed, to see that
            // its directory is gone.
            data = inner.Data.Path;
            Assert.Same(inner.Services, Platform.Current);
            Assert.False(Platform.Preferences.HasKey("Level"));
            Assert.Equal(data, Platform.Device.PersistentDataPath);
        }

        Assert.Same(outer.Services, Platform.Current);
        Assert.Equal(4, Platform.Preferences.GetInt("Level", 0));
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public async Task Scopes_on_parallel_flows_do_not_see_each_other()
    {
        using var mine = new ServicesScope();
        // The two semaphores keep both scopes open while each side looks at Platform.Current.
        using var started = new SemaphoreSlim(0);
        using var checkedMine = new SemaphoreSlim(0);

        var other = Task.Run(async () =>
        {
            using var theirs = new ServicesScope();
            started.Release();
            await checkedMine.WaitAsync();
            return Platform.Current == theirs.Services;
        });
        await started.WaitAsync();
        var stillMine = Platform.Current == mine.Services;
        // Released before the asserts, so a failed one cannot leave the other task waiting.
        checkedMine.Release();

        Assert.True(stillMine);
        Assert.True(await other);
        Assert.Same(mine.Services, Platform.Current);
    }
}
