/*
 * Runs POMIUtil.netRequest against a real loopback server and checks two results: what ends up in
 * the target file and which lines reach the platform log. The constructor installs an HttpWeb as
 * the current platform's web, so the requests go through actual HTTP. Most tests drive the routine
 * with RoutineRunner.RunToEnd, while the last one runs it inside a component over headless frames.
 * Success, error status, refused connection and failed write are all expected to end the routine
 * normally, with failures visible only in the log.
 */
using System.Collections;
using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Throng.Platform;

namespace Throng.Sdk.Tests;

using Platform = Throng.Platform.Platform;

public sealed class NetRequestTests : IDisposable
{
    /// <summary>
    /// These bytes are not valid UTF-8 (0xFF cannot occur in it), so a download that passed through
    /// a string on its way to disk would not compare equal.
    /// </summary>
    private static readonly byte[] Body = [0x00, 0xFF, 0xFE, 0xC3, 0x28, 0x80, 0x0A, 0x41];

    private readonly PlatformScope _scope = new();
    private readonly TempFolder _folder = new();
    private readonly HttpWeb _web = new(TimeSpan.FromSeconds(10));

    public NetRequestTests()
    {
        // The field initializers have already run here, so the scope exists before the current
        // platform is changed.
        Platform.Current.Web = _web;
    }

    /// <summary>
    /// Disposes in reverse order of creation: the web first, and the platform scope last because
    /// the other two were set up inside it.
    /// </summary>
    public void Dispose()
    {
        _web.Dispose();
        _folder.Dispose();
        _scope.Dispose();
    }

    [Fact]
    public async Task Body_is_written_as_raw_bytes_replacing_the_file()
    {
        await using var server = await LoopbackServer.StartAsync(app =>
            app.MapGet("/blob", () => Results.Bytes(Body, "application/octet-stream")));
        var file = _folder.File("blob.bin");
        // The old text is longer than the eight bytes of Body, so a write that did not truncate
        // the file would leave a tail and fail the comparison.
        File.WriteAllText(file, "an older and much longer download that must not survive");
        var url = server.Address + "/blob";

        RoutineRunner.RunToEnd(POMIUtil.netRequest(url, file));

        Assert.Equal(Body, File.ReadAllBytes(file));
        // Compares the whole log, so an added, missing or reordered line fails the test. The
        // second line ends right after "return " because no error text follows it.
        Assert.Equal(
            [
                "POMIMSG POMIUtil Download url " + url,
                "POMIMSG POMIUtil Download url " + url + " return ",
                "POMIMSG POMIUtil Download file save file " + file,
                "POMIMSG POMIUtil Download file return call",
            ],
            _scope.Log.Lines);
        // The target must be the folder's one file, so a download that left a temporary file
        // beside it would fail here.
        Assert.Equal([file], Directory.GetFiles(_folder.Path));
    }

    /// <summary>
    /// Each path becomes one run of the theory: "/missing" answers 404 and "/broken" answers 500.
    /// </summary>
    public static TheoryData<string> FailingPaths => new() { "/missing", "/broken" };

    [Theory]
    [MemberData(nameof(FailingPaths))]
    public async Task Error_status_leaves_the_file_untouched(string path)
    {
        await using var server = await LoopbackServer.StartAsync(app =>
        {
            app.MapGet("/missing", () => Results.NotFound("no such file"));
            app.MapGet("/broken", () => Results.StatusCode(500));
        });
        var file = _folder.File("keep.txt");
        File.WriteAllText(file, "kept");

        RoutineRunner.RunToEnd(POMIUtil.netRequest(server.Address + path, file));

        Assert.Equal("kept", File.ReadAllText(file));
        // Matches only up to "HTTP/1.1 ", as the rest of the line depends on the status of the
        // path being tested.
        Assert.Contains(_scope.Log.Entries, e => e.Severity == Severity.Error && e.Line.StartsWith("POMIMSG POMIUtil NembraNetLoader netRequest error HTTP/1.1 ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Unreachable_address_leaves_the_file_untouched_and_logs_four_lines_in_order()
    {
        string url;
        // The server is started only to obtain a loopback address and is disposed at the end of
        // this statement, so nothing of the test listens there when the request is made.
        await using (var server = await LoopbackServer.StartAsync(_ => { }))
            url = server.Address + "/gone";
        var file = _folder.File("keep.txt");
        File.WriteAllText(file, "kept");

        RoutineRunner.RunToEnd(POMIUtil.netRequest(url, file));

        Assert.Equal("kept", File.ReadAllText(file));
        var entries = _scope.Log.Entries;
        Assert.Equal(4, entries.Count);
        Assert.Equal((Severity.Info, "POMIMSG POMIUtil Download url " + url), entries[0]);
        Assert.Equal((Severity.Info, "POMIMSG POMIUtil Download url " + url + " return "), entries[1]);
        Assert.Equal(Severity.Error, entries[2].Severity);
        Assert.StartsWith("POMIMSG POMIUtil NembraNetLoader netRequest error ", entries[2].Line, StringComparison.Ordinal);
        // The error text comes from the network layer and may differ between systems, so the test
        // only requires that something follows the prefix.
        Assert.True(entries[2].Line.Length > "POMIMSG POMIUtil NembraNetLoader netRequest error ".Length, "the error line carries the request's error text");
        Assert.Equal((Severity.Info, "POMIMSG POMIUtil Download file return call"), entries[3]);
    }

    [Fact]
    public async Task File_that_cannot_be_written_is_logged_and_the_routine_still_ends()
    {
        await using var server = await LoopbackServer.StartAsync(app =>
            app.MapGet("/blob", () => Results.Bytes(Body, "application/octet-stream")));
        // The parent folder is never created, so the download itself succeeds and the failure
        // comes from saving the file.
        var file = Path.Combine(_folder.Path, "no-such-folder", "blob.bin");

        RoutineRunner.RunToEnd(POMIUtil.netRequest(server.Address + "/blob", file));

        Assert.False(File.Exists(file));
        // Index 2 is the third entry: the two url lines come first, as in the successful download,
        // and the save error takes the place of the "save file" line.
        Assert.Equal(Severity.Error, _scope.Log.Entries[2].Severity);
        Assert.StartsWith("POMIMSG POMIUtil Download file save failed " + file, _scope.Log.Lines[2], StringComparison.Ordinal);
        Assert.Equal("POMIMSG POMIUtil Download file return call", _scope.Log.Lines[^1]);
    }

    [Fact]
    public async Task Download_runs_as_a_routine_of_a_component_in_the_frame_loop()
    {
        await using var server = await LoopbackServer.StartAsync(app =>
            app.MapGet("/blob", () => Results.Bytes(Body, "application/octet-stream")));
        var file = _folder.File("blob.bin");
        var host = new HeadlessHost();
        var downloader = host.World.CreateObject("Downloader").AddComponent<Downloader>();
        host.RunFrames(1);

        downloader.Download(server.Address + "/blob", file);
        var watch = Stopwatch.StartNew();
        // Each pass advances one frame. The 20 second limit turns a download that never finishes
        // into a failed assertion below instead of a hanging test.
        while (!downloader.Done && watch.Elapsed < TimeSpan.FromSeconds(20))
            host.RunFrames(1);

        Assert.True(downloader.Done);
        Assert.Equal(Body, File.ReadAllBytes(file));
    }

    private sealed class Downloader : Behaviour
    {
        public bool Done { get; private set; }

        public void Download(string url, string file) => StartRoutine(Run(url, file));

        private IEnumerator Run(string url, string file)
        {
            // Yielding the nested routine suspends this one until netRequest has ended, so Done
            // cannot become true before the file has been handled.
            yield return StartRoutine(POMIUtil.netRequest(url, file));
            Done = true;
        }
    }
}
