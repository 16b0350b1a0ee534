/*
 * Checks which addresses Platform.OpenUrl passes on to the installed launcher and which it turns
 * down. Every test gets its own scope and a RecordingLauncher, then judges the returned flag
 * together with what the launcher received or what the scope's log holds. Only http, https and
 * mailto addresses appear among the accepted rows.
 */
namespace Throng.Platform.Tests.Services;

public sealed class UrlOpenerTests : IDisposable
{
    private readonly ServicesScope _scope = new();
    private readonly RecordingLauncher _launcher = new();

    /// <summary>
    /// Field initializers run before this body, so the scope is already in place when the launcher
    /// is set.
    /// </summary>
    public UrlOpenerTests() => Platform.Urls.Launcher = _launcher;

    public void Dispose() => _scope.Dispose();

    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=com.throng.game")]
    [InlineData("http://example.com/about")]
    [InlineData("HTTPS://EXAMPLE.COM/")]
    [InlineData("mailto:support@example.com?subject=Throng")]
    public void Web_and_mail_addresses_are_handed_to_the_opener(string url)
    {
        Assert.True(Platform.OpenUrl(url));
        // Comparing as Uri ignores the case of scheme and host, which lets the uppercase row
        // match.
        Assert.Equal(new Uri(url), Assert.Single(_launcher.Opened));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("www.example.com")]
    [InlineData("/about")]
    [InlineData("")]
    [InlineData("ftp://example.com/x")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("intent://scan/#Intent;scheme=zxing;end")]
    public void Anything_else_is_refused_and_logged(string url)
    {
        Assert.False(Platform.OpenUrl(url));
        Assert.Empty(_launcher.Opened);
        // A refusal must leave an error entry as well as return false.
        Assert.Contains(_scope.Log.Entries, e => e.Severity == Severity.Error && e.Line.Contains("OpenUrl refused"));
    }

    [Fact]
    public void Without_an_opener_nothing_opens_and_it_says_so()
    {
        Platform.Urls.Launcher = null;
        Assert.False(Platform.OpenUrl("https://example.com"));
        Assert.Contains(_scope.Log.Entries, e => e.Line.Contains("no opener"));
    }

    [Fact]
    public void An_opener_that_takes_nothing_makes_the_open_fail()
    {
        // The address is acceptable here, so false can only come from the launcher's answer.
        _launcher.NoBrowser = true;
        Assert.False(Platform.OpenUrl("https://example.com"));
        Assert.Empty(_launcher.Opened);
    }
}
