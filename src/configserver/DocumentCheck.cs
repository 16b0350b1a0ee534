using System.Buffers;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using Throng.Platform;
using Throng.Sdk.Advertisement;

namespace Throng.ConfigServer;

/// <summary>
/// What a device would say of a document, found with the readers the game itself runs: UTF-8 text,
/// the strict JSON reader for both kinds, then the ad manager's own check of the ad document's
/// entries. The offline check and publishing both take the bytes through <see cref="Decode"/>, then
/// the text through <see cref="FirstProblem"/>.
/// </summary>
public static class DocumentCheck
{
    private const string NotUtf8 = "the document is not UTF-8 text";

    /// <summary>The bytes as UTF-8 text without a leading byte order mark, or where the first byte that is not UTF-8 stands.</summary>
    public static (string? Text, DocumentProblem? Problem) Decode(ReadOnlySpan<byte> bytes)
    {
        var chars = new char[bytes.Length];
        if (Utf8.ToUtf16(bytes, chars, out var read, out var written, replaceInvalidSequences: false) != OperationStatus.Done)
        {
            var (line, column) = StrictJson.PositionOf(bytes.ToArray(), read);
            return (null, new DocumentProblem(NotUtf8, line, column));
        }
        var text = new string(chars, 0, written);
        return (text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text, null);
    }

    /// <summary>The first problem a device would refuse the document for, or null when it would take it.</summary>
    public static DocumentProblem? FirstProblem(DocumentKind kind, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length > HttpWeb.DefaultMaxAnswerBytes)
        {
            var (line, column) = StrictJson.PositionOf(bytes, HttpWeb.DefaultMaxAnswerBytes);
            return new DocumentProblem($"the document is longer than the {HttpWeb.DefaultMaxAnswerBytes} bytes a device takes", line, column);
        }
        JsonObject document;
        try
        {
            document = StrictJson.ParseObject(text);
        }
        catch (StrictJsonException e)
        {
            return new DocumentProblem(e.Problem, e.Line, e.Column);
        }
        if (kind == DocumentKind.Global)
            return null;
        var problem = AdvertConfigCheck.FirstProblem(document);
        if (problem is null)
            return null;
        var (entryLine, entryColumn) = JsonPositions.Of(text, problem.Path);
        return new DocumentProblem(problem.Message, entryLine, entryColumn);
    }
}
