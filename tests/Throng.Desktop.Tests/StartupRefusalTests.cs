/*
 * Runs the game as a separate process with arguments or surroundings it cannot work with. Each
 * refusal must give exit code 2, nothing on standard output and one line on standard error. The
 * cases cover malformed numbers, data folders that cannot be used, and a window run with no
 * display to open.
 */
namespace Throng.Desktop.Tests;

/// <summary>Starts the real executable with what a new user might type, and checks it refuses in one line.</summary>
public sealed class StartupRefusalTests : IDisposable
{
    private readonly TempFolder _folder = new("throng-refusal-");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Not only unreadable text is refused: 1.5 is a number but lies outside 0 to 1, NaN parses as
    /// a double but is no duration, and "1,5" shows that a comma is not taken as a decimal point.
    /// </summary>
    [Theory]
    [InlineData("--quit-after abc", "--quit-after must be a number of seconds (0 or more), not \"abc\".")]
    [InlineData("--ad-fill lots", "--ad-fill must be a number from 0 to 1, not \"lots\".")]
    [InlineData("--ad-fill 1.5", "--ad-fill must be a number from 0 to 1, not \"1.5\".")]
    [InlineData("--ad-latency 1,5", "--ad-latency must be a number of seconds (0 or more), not \"1,5\".")]
    [InlineData("--after NaN", "--after must be a number of seconds (0 or more), not \"NaN\".")]
    [InlineData("--seed x7", "--seed must be a whole number, not \"x7\".")]
    public void A_wrong_number_is_named_in_one_line(string arguments, string sentence)
    {
        var (exitCode, stdout, stderr) = GameProcess.Run(null, [.. arguments.Split(' '), "--headless", "--data-dir", _folder.File("data")]);

        Assert.Equal(2, exitCode);
        Assert.Equal("", stdout);
        Assert.Equal($"Throng: {sentence} (--help lists every flag)", stderr.TrimEnd());
        // The flags must be checked before the data folder is created, so a mistyped start leaves
        // nothing on disk.
        Assert.False(Directory.Exists(_folder.File("data")));
    }

    /// <summary>
    /// Relative entries are joined to the temporary folder, where "file" is an existing file and
    /// "file/data" a path beneath it. "/proc/self" is used as it stands: a folder that exists but
    /// takes no new files.
    /// </summary>
    public static TheoryData<string, string> UnusableFolders => new()
    {
        { "file", "is a file: pass --data-dir a folder" },
        { "file/data", "lies under the file" },
        { "/proc/self", "cannot be written" },
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void An_unusable_data_folder_is_refused_in_one_line_and_left_alone(string folder, string problem)
    {
        var file = _folder.File("file");
        File.WriteAllText(file, "the player's file");
        var dataDir = Path.IsPathRooted(folder) ? folder : Path.Combine(_folder.Path, folder);

        var (exitCode, stdout, stderr) = GameProcess.Run(null, "--headless", "--quit-after", "0", "--data-dir", dataDir);

        Assert.Equal(2, exitCode);
        Assert.Equal("", stdout);
        // TrimEnd drops the closing line break, which would otherwise count as a second, empty
        // line.
        var line = Assert.Single(stderr.TrimEnd().Split('\n'));
        Assert.StartsWith($"Throng: the data folder {dataDir} ", line);
        Assert.Contains(problem, line);
        // The player's file must be neither replaced nor emptied while the game probes the path.
        Assert.Equal("the player's file", File.ReadAllText(file));
    }

    /// <summary>
    /// None of these names a display that can be opened. --headless is left out so that the game
    /// has to try for a window, and --quit-after 1 ends the run should it get one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(":1999")]
    [InlineData("no-display-here")]
    public void A_window_run_without_a_display_says_what_to_do(string display)
    {
        var (exitCode, stdout, stderr) = GameProcess.Run(display, "--quit-after", "1", "--data-dir", _folder.File("data"));

        Assert.Equal(2, exitCode);
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.TrimEnd().Split('\n'));
        Assert.StartsWith("Throng: no display: run under xvfb-run or pass --headless", line);
    }
}
