using System.Text;
using System.Text.Json.Nodes;
using Throng.Platform;
using Throng.Sdk.Advertisement;

namespace Throng.ConfigServer;

/// <summary>
/// What a device would say of a document, found with the readers the game itself runs: the strict
/// JSON reader for both kinds, then the ad manager's own check of the ad document's entries.
/// </summary>
public static class DocumentCheck
{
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
