/*
 * Nests one PlatformScope in another to show that scopes stack: the inner one starts with empty
 * preferences and SDK settings, and disposing it brings back the outer one's objects together with
 * the values written to them.
 */
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Game.Tests.Testing;

public sealed class PlatformScopeTests
{
    [Fact]
    public void A_scope_installs_fresh_services_sdk_and_game_state_and_puts_the_previous_back_on_dispose()
    {
        using var outer = new PlatformScope();
        Platform.Platform.Preferences.SetInt("Level", 4);
        POMIManager.readGbConfig("""{ "channel": "outer" }""");
        string data;

        using (var inner = new PlatformScope())
        {
            // Kept in a variable declared outside the inner block, because the folder's removal
            // can only be checked once that scope is gone.
            data = inner.Data.Path;
            Assert.Same(inner.Services, Platform.Platform.Current);
            Assert.Same(inner.Sdk, SdkState.Current);
            Assert.Same(inner.Game, GameState.Current);
            Assert.False(Platform.Platform.Preferences.HasKey("Level"));
            Assert.Equal("", POMIManager.channel);
            Assert.Equal(data, Platform.Platform.Device.PersistentDataPath);
        }

        Assert.Same(outer.Services, Platform.Platform.Current);
        Assert.Same(outer.Sdk, SdkState.Current);
        Assert.Same(outer.Game, GameState.Current);
        Assert.Equal(4, Platform.Platform.Preferences.GetInt("Level", 0));
        Assert.Equal("outer", POMIManager.channel);
        Assert.False(Directory.Exists(data));
    }
}
