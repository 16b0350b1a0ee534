/*
 * Tests the offline document check by its exit code and printed lines: 0 when the documents pass,
 * 1 when one has an error, 2 when no file is given. Most tests write documents into a temporary
 * folder and call CheckCommand.Run through the Check helper, which captures the output; the last
 * goes through Program.Main to cover the command word as well. The shipped documents are checked
 * in place.
 */
namespace Throng.ConfigServer.Tests;

/// <summary><c>check FILE…</c>: the documents read offline as a device reads them.</summary>
public sealed class CheckCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each has its own folder and file
    /// names can repeat between tests.
    /// </summary>
    private readonly TempFolder _folder = new("throng-check-");

    public void Dispose() => _folder.Dispose();

    private string Write(string name, string text)
    {
        var path = _folder.File(name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Empty entries are removed, so the line break at the end of the output does not count as a
    /// line and Assert.Single can mean one message.
    /// </summary>
    private static (int Exit, string[] Lines) Check(params string[] files)
    {
        var output = new StringWriter();
        var exit = CheckCommand.Run(files, output);
        return (exit, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void The_shipped_documents_pass()
    {
        var shipped = Directory.GetFiles(Documents.ShippedFolder(), "*.json").Order().ToArray();
        // Guards against a wrong or empty folder, which would otherwise show up as the usage exit
        // code.
        Assert.NotEmpty(shipped);

        var (exit, lines) = Check(shipped);

        Assert.Equal(0, exit);
        Assert.Equal(shipped.Select(f => f + ": ok (" + (Path.GetFileName(f).StartsWith("adcfg", StringComparison.Ordinal) ? "ad" : "global") + " document)"), lines);
    }

    /// <summary>
    /// Each row holds a file name, its text and what must follow the path in the output. Positions
    /// count from 1: in the second line of the "tru" row the broken word fills columns 12 to 14, so
    /// the error stands at 15. A missing member is reported at the opening brace of its object, as
    /// with column 36 in the last row.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "adcfg.json", Documents.RepeatedKey, ":4:3: the key \"placeList\" appears twice in one object" },
        { "adcfg.json", Documents.UnitWithoutExpiry, ":5:19: \"loadSecond\" is missing; it must be an integer" },
        { "adcfg.json", "{ \"vendorList\": [ { \"name\": \"TopOn\", \"appid\": \"no-key\" } ], \"placeList\": [] }", ":1:19: the \"appid\" of \"TopOn\" must hold the application id and key joined by \"|\"" },
        { "gbcfg.json", "{\n  \"debug\": tru\n}", ":2:15: not JSON" },
        { "gbcfg.json", "\"just text\"", ":1:1: the document is not a JSON object but a string" },
        // Named neither way, the lists make it an ad document.
        { "served.json", "{ \"vendorList\": [], \"placeList\": [ { \"name\": \"p\", \"show\": true } ] }", ":1:36: \"launchTime\" is missing; it must be an integer" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Each_error_is_printed_with_its_line_and_column_and_the_exit_code_says_so(string name, string text, string expected)
    {
        var bad = Write(name, text);
        var good = Write("gbcfg-good.json", Documents.Global("Throng"));

        // The good file goes first, which shows that it keeps its ok line while one bad file is
        // enough to make the exit code 1.
        var (exit, lines) = Check(good, bad);

        Assert.Equal(1, exit);
        Assert.Equal(good + ": ok (global document)", lines[0]);
        Assert.StartsWith(bad + expected, lines[1]);
    }

    [Fact]
    public void A_document_longer_than_a_device_takes_is_an_error()
    {
        // The padding alone fills the limit, and the 22 other characters push the file over it.
        // Spaces between tokens are valid JSON, so length is the only thing reported.
        var padding = new string(' ', Throng.Platform.HttpWeb.DefaultMaxAnswerBytes);
        var (exit, lines) = Check(Write("gbcfg.json", "{ \"appname\": \"Throng\"" + padding + "}"));

        Assert.Equal(1, exit);
        Assert.Contains($"longer than the {Throng.Platform.HttpWeb.DefaultMaxAnswerBytes} bytes a device takes", Assert.Single(lines));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_an_error()
    {
        // The path lies in the test's folder but is never written, so the read fails; that has to
        // give one line and exit code 1, not an exception.
        var (exit, lines) = Check(_folder.File("missing.json"));

        Assert.Equal(1, exit);
        Assert.Contains("cannot be read", Assert.Single(lines));
    }

    [Fact]
    public void Without_files_it_prints_its_usage()
    {
        Assert.Equal(2, Check().Exit);
    }

    /// <summary>
    /// Covers the step from the "check" argument to the command, which the tests that call
    /// CheckCommand.Run directly do not reach.
    /// </summary>
    [Fact]
    public void The_executable_runs_the_check_and_exits_non_zero_on_an_error()
    {
        Assert.Equal(1, Program.Main(["check", Write("adcfg.json", Documents.RepeatedKey)]));
        Assert.Equal(0, Program.Main(["check", Write("gbcfg.json", Documents.Global("Throng"))]));
    }
}
