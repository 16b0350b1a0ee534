/*
 * Feeds the same bytes to CheckCommand as a file and to the running server as a PUT, then compares
 * both answers with one expected problem. Files lists the cases as raw bytes, because several
 * can't be written as a string. The two sides word their answers differently, so the test derives
 * both from the one problem text. The server is started before each case and stopped after it.
 */
using System.Net;
using System.Text;

namespace Throng.ConfigServer.Tests;

/// <summary>The offline check and publishing judge the same bytes alike, encoding included.</summary>
public sealed class OneCheckTests : IAsyncLifetime
{
    private readonly TempFolder _folder = new("throng-one-check-");
    private RunningServer _server = null!;

    public async Task InitializeAsync() => _server = await RunningServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _folder.Dispose();
    }

    /// <summary>
    /// GetBytes adds no byte order mark, so the case that needs one joins it on by hand.
    /// </summary>
    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    private static byte[] Joined(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>The file's name, its bytes, and the problem both must report ("" for none).</summary>
    public static TheoryData<string, byte[], string> Files => new()
    {
        { "gbcfg.json", Utf8(Documents.Global("Throng")), "" },
        { "adcfg.json", Utf8(Documents.Ad("levelend_it")), "" },
        { "gbcfg.json", Joined([0xEF, 0xBB, 0xBF], Utf8(Documents.Global("Throng"))), "" },
        { "gbcfg.json", Utf8("{ \"appname\": \"Caf\u00e9\" }"), "" },
        // Latin-1: "Café" saved by an editor that does not write UTF-8.
        { "gbcfg.json", Joined(Utf8("{\n  \"appname\": \"Caf"), [0xE9], Utf8("\"\n}")), "line 2, column 18: the document is not UTF-8 text" },
        // UTF-16 with its byte order mark.
        { "gbcfg.json", Joined([0xFF, 0xFE], Encoding.Unicode.GetBytes("{ \"appname\": \"Throng\" }")), "line 1, column 1: the document is not UTF-8 text" },
        // A surrogate half encoded on its own, as CESU-8 writes it.
        { "adcfg.json", Joined(Utf8("{ \"vendorList\": [], \"placeList\": [], \"x\": \""), [0xED, 0xA0, 0x80], Utf8("\" }")), "line 1, column 44: the document is not UTF-8 text" },
        // Cut in the middle of a character.
        { "gbcfg.json", Joined(Utf8("{ \"appname\": \"\u00e9"), [0xC3]), "line 1, column 16: the document is not UTF-8 text" },
        { "adcfg.json", Utf8(Documents.RepeatedKey), "line 4, column 3: the key \"placeList\" appears twice in one object" },
        { "gbcfg.json", Utf8("[]"), "line 1, column 1: the document is not a JSON object but an array" },
    };

    /// <summary>
    /// Columns in the expected problems count characters, not bytes. In the document cut after "é",
    /// that letter takes two bytes but one column, 15, so the stray byte is reported at column 16.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public async Task Check_and_publishing_give_the_same_verdict(string name, byte[] bytes, string problem)
    {
        var file = _folder.File(name);
        File.WriteAllBytes(file, bytes);
        var output = new StringWriter();
        var exit = CheckCommand.Run([file], output);
        // The check is given only the file and must work out the kind from its name, while the
        // server is told it in the path. The kind printed in the "ok" line shows that they agree.
        var kind = name.StartsWith("adcfg", StringComparison.Ordinal) ? "ad" : "global";

        using var answer = await _server.Send(HttpMethod.Put, $"/admin/documents/{kind}/com.throng.game/google", RunningServer.Token, new ByteArrayContent(bytes));
        var said = await answer.Content.ReadAsStringAsync();

        if (problem == "")
        {
            Assert.Equal((0, $"{file}: ok ({kind} document)"), (exit, output.ToString().TrimEnd()));
            Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
            return;
        }
        var at = problem[..problem.IndexOf(':')].Replace("line ", "").Replace(", column ", ":");
        Assert.Equal((1, $"{file}:{at}{problem[problem.IndexOf(':')..]}"), (exit, output.ToString().TrimEnd()));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, answer.StatusCode);
        // The server's answer is compared whole, with its final newline, while the check's output
        // is trimmed first.
        Assert.Equal($"refused, the document in force stays: {problem}\n", said);
    }
}
