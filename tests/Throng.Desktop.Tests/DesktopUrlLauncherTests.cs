/*
 * Checks how a web or mail address is handed to the program that opens it. A small shell script
 * plays the opener and records its arguments in a file, which the test waits for and compares. A
 * path with no program behind it covers the failure, which has to end as a logged error and not as
 * an exception.
 */
using System.Runtime.Versioning;
using Throng.Platform;
using PlatformServices = Throng.Platform.Platform;

namespace Throng.Desktop.Tests;

/// <summary>
/// The tests depend on /bin/sh and on Unix file modes, neither of which Windows offers.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class DesktopUrlLauncherTests : IDisposable
{
    private readonly PlatformScope _scope = new();
    private readonly TempFolder _folder = new("throng-opener-");

    public void Dispose()
    {
        _folder.Dispose();
        _scope.Dispose();
    }

    /// <summary>An opener that writes its argument count and arguments to a file, then exits.</summary>
    private string RecordingOpener()
    {
        var script = _folder.File("opener");
        // The script writes to args.tmp and renames it when finished, so a test polling for args
        // never reads a half-written file. The argument count comes first.
        File.WriteAllText(script, "#!/bin/sh\nd=$(dirname \"$0\")\nprintf '%s\\n' \"$#\" \"$@\" > \"$d/args.tmp\"\nmv \"$d/args.tmp\" \"$d/args\"\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }

    /// <summary>
    /// The addresses contain characters that a shell would interpret, so passing them through one
    /// would split the argument or run part of it.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/a?x=1&y=$(touch pwned);z=`id`|w")]
    [InlineData("mailto:support@example.com?subject=Hello%20there&body='quoted'")]
    public void The_address_reaches_the_opener_as_one_untouched_argument(string url)
    {
        var address = new Uri(url);
        new DesktopUrlLauncher(RecordingOpener()).Launch(address);

        var recorded = _folder.File("args");
        // The opener is a separate process, so the test has to wait for its file.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(recorded), TimeSpan.FromSeconds(20)), "the opener never ran");
        // The comparison uses AbsoluteUri because Uri percent-encodes some characters, such as the
        // backtick.
        Assert.Equal(["1", address.AbsoluteUri], File.ReadAllLines(recorded));
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
        Assert.Empty(_scope.Log.Entries);
    }

    [Fact]
    public void A_missing_opener_is_logged_and_nothing_else_happens()
    {
        new DesktopUrlLauncher(_folder.File("no-such-opener")).Launch(new Uri("https://example.com"));

        Assert.Contains(_scope.Log.Entries, e => e.Severity == Severity.Error && e.Line.Contains("could not start"));
    }
}
