using System.Net;

namespace Throng.ConfigServer.Tests;

/// <summary>Requests the device paths refuse: each is one short line in the log, and a flood of them is not a flood of log.</summary>
public sealed class DeviceRefusalTests
{
    [Fact]
    public async Task A_flood_of_oversized_forms_is_refused_in_a_few_short_lines()
    {
        await using var server = await RunningServer.StartAsync();
        var form = RunningServer.Form("com.throng.game", "google").Append(new("padding", new string('p', 70 * 1024)));

        for (var i = 0; i < 100; i++)
        {
            using var answer = await server.Ask("GetGBConfig", form);
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.StatusCode);
        }
        using (var malformed = await server.Ask("GetGBConfig", RunningServer.Form("com.throng.game", "../etc")))
            Assert.Equal(HttpStatusCode.BadRequest, malformed.StatusCode);
        await server.StopAsync();

        var refusals = server.Logs.Lines.Where(l => l.Contains("Refused a device request", StringComparison.Ordinal)).ToList();
        Assert.InRange(refusals.Count, 1, 10);
        Assert.Contains("/appserver/index.php/GetGBConfig with 413", refusals[0]);
        // What the server's own log filters let through: its own lines, and the framework's from Warning up.
        var written = server.Logs.Lines.Where(l => l.Split(' ') is [var level, var category, ..]
            && (category.StartsWith("Throng", StringComparison.Ordinal) || level is "Warning" or "Error" or "Critical"));
        Assert.DoesNotContain(written, l => l.Contains("Exception", StringComparison.Ordinal) || l.Contains("   at ", StringComparison.Ordinal));
    }

    [Fact]
    public void After_a_quiet_minute_the_next_line_counts_the_refusals_not_logged()
    {
        var logs = new CapturedLogs();
        var time = new ManualTime(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        var log = new RefusalLog(logs.CreateLogger("Throng.ConfigServer"), time);

        for (var i = 0; i < 25; i++)
            log.Refused("Refused a device request to /appserver/index.php/GetADConfig with 400: the body is not a URL-encoded form");
        time.Now = time.Now.AddMinutes(1);
        log.Refused("Refused a device request to /appserver/index.php/GetADConfig with 413: Request body too large.");

        Assert.Equal(10 + 1, logs.Lines.Count);
        Assert.Equal("Information Throng.ConfigServer Refused a device request to /appserver/index.php/GetADConfig with 400: the body is not a URL-encoded form ", logs.Lines.First());
        Assert.Contains($"with 413: Request body too large. ({25 - 10} more refused before it, not logged)", logs.Lines.Last());
    }
}
