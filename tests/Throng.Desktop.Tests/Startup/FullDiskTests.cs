/*
 * Starts the game twice on one data folder whose log is a link to /dev/full, a Linux device that
 * fails each write as if the disk were full, and checks that both starts complete and the
 * preferences last between them.
 */
using Throng.Sdk;

namespace Throng.Desktop.Tests.Startup;

/// <summary>A data folder on a disk with no room left for the log.</summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly DesktopStart _start = new();

    public void Dispose() => _start.Dispose();

    [Fact]
    public void A_log_file_that_cannot_be_written_never_stops_the_game_and_the_preferences_are_kept()
    {
        File.CreateSymbolicLink(Path.Combine(_start.Data.Path, DesktopServices.LogFileName), "/dev/full");

        var first = _start.Run();
        // The count of 1 was stored by the first start. Run catches a failed assertion made in
        // this callback and lists it as an escape, so it surfaces through second.Completed.
        var second = _start.Run(beforeFirstFrame: () => Assert.Equal(1, POMIUtil.AppRunCount));

        Assert.True(first.Completed, string.Join("\n", first.Escapes));
        Assert.True(second.Completed, string.Join("\n", second.Escapes));
        Assert.True(second.ShippedAdsBooted);
    }
}
