/*
 * Runs the game in a real window on an X display, lets it save a screenshot and exit, then judges
 * the run by exit code, log and decoded picture. One test covers a normal start in two languages,
 * the other a start whose configured fonts are both unusable. Each takes its display from
 * XvfbDisplay and starts the game through RunGame, which joins the two output streams.
 */
namespace Throng.Desktop.Tests;

/// <summary>Starts the real executable in a window on an X display and checks the screenshot it saves.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    private readonly TempFolder _folder = new("throng-smoke-");

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void Screenshot_shows_a_drawn_window_of_the_window_size(string language)
    {
        using var display = XvfbDisplay.Start(TimeSpan.FromSeconds(20));
        var screenshot = _folder.File("shot.png");
        // No --quit-after is passed: the game is expected to end by itself once the screenshot is
        // taken.
        var (exitCode, log) = RunGame(display.Name, "--data-dir", _folder.File("data"), "--lang", language,
            "--screenshot", screenshot, "--after", "2");

        Assert.True(exitCode == 0, $"the game exited with {exitCode}; its output:\n{log}");
        Assert.Contains(DesktopBoot.StartedLine(540, 960), log);
        Assert.True(File.Exists(screenshot), $"no screenshot at {screenshot}; output:\n{log}");
        var image = PngImage.Decode(File.ReadAllBytes(screenshot));
        Assert.Equal((540, 960), (image.Width, image.Height));
        var colors = image.DistinctColors();
        // A blank or single-coloured window would have the right size too, so the number of
        // colours shows that something was drawn.
        Assert.True(colors > 20, $"the screenshot is nearly flat: {colors} distinct colours over the sample grid");
    }

    [Fact]
    public void Broken_font_files_leave_the_built_in_font_and_the_window_draws()
    {
        using var display = XvfbDisplay.Start(TimeSpan.FromSeconds(20));
        var cut = _folder.File("cut.ttf");
        // The first 4096 bytes keep the start of a genuine font but lose most of its data, so the
        // file has to be refused over a table, not as an unknown format.
        File.WriteAllBytes(cut, File.ReadAllBytes(DesktopSettings.DefaultLatinFontPath)[..4096]);
        Directory.CreateDirectory(_folder.File("data"));
        // With $$ a single brace is literal JSON and {{cut}} is the inserted path. /dev/zero never
        // ends, so the game must reject it before trying to read it whole.
        File.WriteAllText(_folder.File("data/" + DesktopSettings.FileName), $$"""{ "fontPath": "{{cut}}", "latinFontPath": "/dev/zero" }""");
        var screenshot = _folder.File("shot.png");

        var (exitCode, log) = RunGame(display.Name, "--data-dir", _folder.File("data"), "--mute", "--consent", "granted", "--screenshot", screenshot, "--after", "1.5");

        Assert.True(exitCode == 0, $"the game exited with {exitCode}; its output:\n{log}");
        Assert.Contains($"Font file {cut} unusable (its table", log);
        Assert.Contains("Font file /dev/zero unusable (empty or not a regular file)", log);
        Assert.Contains("No font file found; using the built-in font", log);
        Assert.True(PngImage.Decode(File.ReadAllBytes(screenshot)).DistinctColors() > 20, "the window drew nearly nothing");
    }

    private static (int ExitCode, string Log) RunGame(string display, params string[] arguments)
    {
        var (exitCode, stdout, stderr) = GameProcess.Run(display, arguments);
        // Standard error follows all of standard output, so the order of lines across the two is
        // lost; tests search the text only for single messages.
        return (exitCode, stdout + stderr);
    }
}
