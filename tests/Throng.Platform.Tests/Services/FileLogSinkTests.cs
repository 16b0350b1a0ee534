/*
 * Checks the log sink that writes stamped lines to a file: line format, immediate writing, failure
 * on a full disk, appending and use from several threads. A ManualClock supplies the time, so
 * stamps are known in advance. Files live in a temporary folder, except for the full-disk case.
 */
namespace Throng.Platform.Tests.Services;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static string[] ReadWhileOpen(string path)
    {
        // The sink still holds the file open for writing, so this reader must share write access
        // or the open could be refused.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Each_line_is_stamped_tagged_and_on_disk_as_soon_as_it_is_written()
    {
        var path = _folder.File("logs/throng.log");
        var clock = new ManualClock(new DateTime(2024, 3, 5, 14, 7, 9, 250).Ticks);
        // The sink stays open until the test ends, so lines found by ReadWhileOpen got there
        // without the help of a closing flush.
        using var sink = new FileLogSink(path, clock);

        sink.Write(Severity.Info, "POMIMSG POMIUtil Download url https://x");
        // 09.250 plus 1.5 s gives 10.750. The clock moves only when told to, so the next two lines
        // carry the same stamp.
        clock.AdvanceSeconds(1.5);
        sink.Write(Severity.Warning, "careful");
        sink.Write(Severity.Error, "\u51fa\u9519");

        Assert.Equal(
            [
                "2024-03-05 14:07:09.250 [info] POMIMSG POMIUtil Download url https://x",
                "2024-03-05 14:07:10.750 [warn] careful",
                "2024-03-05 14:07:10.750 [error] \u51fa\u9519",
            ],
            ReadWhileOpen(path));
    }

    [Fact]
    public void A_log_on_a_full_disk_drops_its_lines_and_the_other_sinks_get_every_one()
    {
        var log = new Log();
        var memory = new MemoryLogSink();
        // On Linux, writes to /dev/full fail as if no space were left. This sink is added first,
        // so an exception escaping from it would keep the line from the memory sink.
        using var full = new FileLogSink("/dev/full", new ManualClock());
        log.AddSink(full);
        log.AddSink(memory);

        for (var i = 0; i < 3; i++)
            log.Error("line " + i);

        Assert.Equal(["line 0", "line 1", "line 2"], memory.Lines);
    }

    [Fact]
    public void A_reopened_log_keeps_what_was_there()
    {
        var path = _folder.File("throng.log");
        // The first sink is closed before the second opens the same path, as in two runs one after
        // the other; the second must append and not truncate.
        using (var first = new FileLogSink(path, new ManualClock()))
            first.Write(Severity.Info, "first run");
        using (var second = new FileLogSink(path, new ManualClock()))
            second.Write(Severity.Info, "second run");

        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("first run", lines[0]);
        Assert.EndsWith("second run", lines[1]);
    }

    [Fact]
    public void Lines_from_many_threads_stay_whole()
    {
        const int threads = 8, perThread = 250;
        var path = _folder.File("throng.log");
        using (var sink = new FileLogSink(path, new ManualClock()))
        {
            var writers = Enumerable.Range(0, threads)
                .Select(t => new Thread(() =>
                {
                    for (var i = 0; i < perThread; i++)
                        sink.Write(Severity.Info, $"thread {t} line {i} " + new string('x', 100));
                }))
                .ToList();
            // All writers are joined before the block disposes the sink, so no thread writes to a
            // closed one.
            writers.ForEach(w => w.Start());
            writers.ForEach(w => w.Join());
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(threads * perThread, lines.Length);
        // The pattern is anchored at both ends, so two lines mixed together would not match. Its
        // single digit for the thread fits 0 to 7; more than ten threads would need a wider
        // pattern.
        Assert.All(lines, l => Assert.Matches(@"^0001-01-01 00:00:00\.000 \[info\] thread \d line \d+ x{100}$", l));
        // 8 * 250 = 2000 distinct lines show that none was lost and another written twice in its
        // place.
        Assert.Equal(threads * perThread, lines.Distinct().Count());
    }
}
