using System.Runtime.Versioning;
using Throng.Platform;
using PlatformServices = Throng.Platform.Platform;

namespace Throng.Desktop.Tests;

[Collection("Platform")]
[UnsupportedOSPlatform("windows")]
public sealed class DesktopUrlLauncherTests : IDisposable
{
    private readonly MemoryLogSink _log = PlatformServices.Reset();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "throng-opener-" + Guid.NewGuid().ToString("N"));

    public DesktopUrlLauncherTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>An opener that writes its argument count and arguments to a file, then exits.</summary>
    private string RecordingOpener()
    {
        var script = Path.Combine(_folder, "opener");
        File.WriteAllText(script, "#!/bin/sh\nd=$(dirname \"$0\")\nprintf '%s\\n' \"$#\" \"$@\" > \"$d/args.tmp\"\nmv \"$d/args.tmp\" \"$d/args\"\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }

    [Theory]
    [InlineData("https://example.com/a?x=1&y=$(touch pwned);z=`id`|w")]
    [InlineData("mailto:support@example.com?subject=Hello%20there&body='quoted'")]
    public void The_address_reaches_the_opener_as_one_untouched_argument(string url)
    {
        var address = new Uri(url);
        new DesktopUrlLauncher(RecordingOpener()).Launch(address);

        var recorded = Path.Combine(_folder, "args");
        Assert.True(SpinWait.SpinUntil(() => File.Exists(recorded), TimeSpan.FromSeconds(20)), "the opener never ran");
        Assert.Equal(["1", address.AbsoluteUri], File.ReadAllLines(recorded));
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_missing_opener_is_logged_and_nothing_else_happens()
    {
        new DesktopUrlLauncher(Path.Combine(_folder, "no-such-opener")).Launch(new Uri("https://example.com"));

        Assert.Contains(_log.Entries, e => e.Severity == Severity.Error && e.Line.Contains("could not start"));
    }
}
