/*
 * Checks the two ways POMIUtil reads text shipped with the product: named resources, and files
 * under the streaming assets path. The path's meaning depends on the platform: a folder on disk
 * off Android, and a base address fetched over the web on Android. The constructor installs an
 * in-memory text source and a real HttpWeb, so the Android case goes through actual HTTP to a
 * loopback server.
 */
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Throng.Platform;

namespace Throng.Sdk.Tests;

using Platform = Throng.Platform.Platform;

public sealed class ShippedTextTests : IDisposable
{
    private readonly PlatformScope _scope = new();
    private readonly TempFolder _folder = new();
    private readonly HttpWeb _web = new(TimeSpan.FromSeconds(10));
    private readonly MemoryShippedText _text = new();

    public ShippedTextTests()
    {
        Platform.Current.Web = _web;
        Platform.Current.Text = _text;
    }

    public void Dispose()
    {
        _web.Dispose();
        _folder.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// For null the resource is never registered; an empty one is registered but treated the same,
    /// giving null and one error line.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Missing_or_empty_resource_is_absent_and_logged(string? content)
    {
        if (content is not null)
            _text.Resources["localizations/string"] = content;

        Assert.Null(POMIUtil.getStringFromAssets("localizations/string"));
        Assert.Equal(
            (Severity.Error, "POMIMSG POMIUtil Read Local Config file failed, confirm Resources/localizations/string.* is exist."),
            Assert.Single(_scope.Log.Entries));
    }

    [Fact]
    public void Present_resource_is_returned_without_a_message()
    {
        _text.Resources["localizations/string"] = "play|Play|开始游戏";

        Assert.Equal("play|Play|开始游戏", POMIUtil.getStringFromAssets("localizations/string"));
        Assert.Empty(_scope.Log.Lines);
    }

    [Fact]
    public void Streaming_asset_is_read_from_the_folder_as_UTF8_off_Android()
    {
        _text.StreamingAssetsPath = _folder.Path;
        // Written without a byte order mark, and with Chinese characters that decoding in another
        // encoding would garble.
        File.WriteAllText(_folder.File("gbcfg.json"), """{"appname":"人潮"}""", new UTF8Encoding(false));

        Assert.Equal("""{"appname":"人潮"}""", POMIUtil.getStringFromStreamingAssets("gbcfg.json"));
        Assert.Null(POMIUtil.getStringFromStreamingAssets("adcfg.json"));
    }

    [Fact]
    public async Task Streaming_asset_is_fetched_through_the_web_on_Android_and_a_missing_one_is_empty()
    {
        // One route is mapped, so the request for adcfg.json finds nothing on the server.
        await using var server = await LoopbackServer.StartAsync(app =>
            app.MapGet("/package/assets/gbcfg.json", () => Results.Text("""{"channel":"gp"}""")));
        Platform.Device.Platform = RuntimePlatform.Android;
        _text.StreamingAssetsPath = server.Address + "/package/assets";

        Assert.Equal("""{"channel":"gp"}""", POMIUtil.getStringFromStreamingAssets("gbcfg.json"));
        // A missing file differs by platform: empty text here, null when read from a folder, so
        // callers should test for both.
        Assert.Equal("", POMIUtil.getStringFromStreamingAssets("adcfg.json"));
    }
}
