/*
 * Checks the form fields that POMIUtil.getWebRequestParam builds for a web request: their order,
 * their values and the line it logs. The device id and package identifier come from the platform's
 * device facts, while a document read earlier through POMIManager can override the package name.
 */
using Throng.Platform;

namespace Throng.Sdk.Tests;

using Platform = Throng.Platform.Platform;

public sealed class RequestFormTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public RequestFormTests()
    {
        Platform.Device.DeviceId = "d1e2";
        Platform.Device.PackageIdentifier = "com.throng.game";
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// A base_application_id given as a string wins, even when empty; a JSON null, a missing key or
    /// no document falls back to the device's package. The os field says Android on Desktop too.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Desktop, null, "com.throng.game")]
    [InlineData(RuntimePlatform.Android, null, "com.throng.game")]
    [InlineData(RuntimePlatform.Android, """{"channel":"gp"}""", "com.throng.game")]
    [InlineData(RuntimePlatform.Desktop, """{"base_application_id":"com.publisher.throng"}""", "com.publisher.throng")]
    [InlineData(RuntimePlatform.Android, """{"base_application_id":""}""", "")]
    [InlineData(RuntimePlatform.Android, """{"base_application_id":null}""", "com.throng.game")]
    public void Form_fields_in_order_with_the_package_name_chosen(RuntimePlatform platform, string? document, string packageName)
    {
        Platform.Device.Platform = platform;
        if (document is not null)
            POMIManager.readGbConfig(document);
        // Reading the document logs lines of its own, which would break the check for a single
        // line below.
        _scope.Log.Clear();

        var form = POMIUtil.getWebRequestParam("gp");

        Assert.Equal(
            [new("did", "d1e2"), new("package_name", packageName), new("channel", "gp"), new("os", "Android")],
            form);
        Assert.Equal("POMIMSG POMIUtil getWebRequestParam did d1e2 package_name " + packageName + " channel gp", Assert.Single(_scope.Log.Lines));
    }

    [Fact]
    public void Absent_channel_is_sent_as_empty_text()
    {
        var form = POMIUtil.getWebRequestParam(null);

        Assert.Equal(new KeyValuePair<string, string>("channel", ""), form[2]);
    }
}
