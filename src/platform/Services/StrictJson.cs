using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Throng.Platform;

/// <summary>
/// The one reader for JSON documents that come from outside the process (shipped files, stored
/// copies, server answers). System.Text.Json accepts a repeated key or a string holding a lone
/// surrogate escape at parse time and throws only when that object or string is first read, far
/// from the parse. This reader walks the whole text first and refuses such a document at once,
/// saying where the problem is, so a node it returns never throws on a later read.
/// </summary>
public static class StrictJson
{
    /// <summary>
    /// Parses a document whose top is an object; anything else throws <see cref="StrictJsonException"/>.
    /// A file a person writes by hand (<paramref name="handWritten"/>) may also hold comments and trailing commas.
    /// </summary>
    public static JsonObject ParseObject(string text, bool handWritten = false)
    {
        var bytes = BytesOf(text);
        var options = OptionsFor(handWritten);
        var top = Check(bytes, options);
        if (top.Kind != JsonTokenType.StartObject)
        {
            var (line, column) = PositionOf(bytes, top.Start);
            throw new StrictJsonException($"the document is not a JSON object but {KindName(top.Kind)}", line, column);
        }
        return (JsonObject)Parse(bytes, options)!;
    }

    /// <summary>Parses any JSON document (an object, array or single value) under the same checks.</summary>
    public static JsonNode? ParseNode(string text)
    {
        var bytes = BytesOf(text);
        var options = OptionsFor(handWritten: false);
        Check(bytes, options);
        return Parse(bytes, options);
    }

    /// <summary>
    /// The text as UTF-8 without a leading byte order mark: an editor or a server may put one before
    /// a document that arrives as text, and the byte reader refuses it. Positions count from after it.
    /// </summary>
    private static byte[] BytesOf(string text) =>
        Encoding.UTF8.GetBytes(text.StartsWith(ByteOrderMark) ? text[1..] : text);

    private const char ByteOrderMark = '\uFEFF';

    private static JsonDocumentOptions OptionsFor(bool handWritten) => handWritten
        ? new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }
        : default;

    // The one place a document is parsed: the whole text has passed Check by now.
#pragma warning disable RS0030
    private static JsonNode? Parse(byte[] bytes, JsonDocumentOptions options) => JsonNode.Parse(bytes, documentOptions: options);
#pragma warning restore RS0030

    /// <summary>Reads every token; returns the kind and start of the first.</summary>
    private static (JsonTokenType Kind, long Start) Check(byte[] bytes, JsonDocumentOptions options)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
        {
            CommentHandling = options.CommentHandling,
            AllowTrailingCommas = options.AllowTrailingCommas,
            MaxDepth = options.MaxDepth,
        });
        var keys = new Stack<HashSet<string>?>();
        (JsonTokenType, long) top = (JsonTokenType.None, 0);
        try
        {
            while (reader.Read())
            {
                if (top.Item1 == JsonTokenType.None)
                    top = (reader.TokenType, reader.TokenStartIndex);
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        keys.Push(new HashSet<string>(StringComparer.Ordinal));
                        break;
                    case JsonTokenType.StartArray:
                        keys.Push(null);
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        keys.Pop();
                        break;
                    case JsonTokenType.PropertyName:
                        var name = TextOf(ref reader, bytes, "a key");
                        if (!keys.Peek()!.Add(name))
                            throw Refusal(bytes, reader.TokenStartIndex, $"the key \"{name}\" appears twice in one object");
                        break;
                    case JsonTokenType.String:
                        TextOf(ref reader, bytes, "a string");
                        break;
                }
            }
        }
        catch (JsonException e)
        {
            var lineStart = LineStartOf(bytes, e.LineNumber ?? 0);
            throw Refusal(bytes, lineStart + (e.BytePositionInLine ?? 0), "not JSON: " + ReaderProblem(e.Message));
        }
        return top;
    }

    private static string TextOf(ref Utf8JsonReader reader, byte[] bytes, string what)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw Refusal(bytes, reader.TokenStartIndex, $"{what} holds an escape that is not valid text (a lone surrogate)");
        }
    }

    private static StrictJsonException Refusal(byte[] bytes, long offset, string problem)
    {
        var (line, column) = PositionOf(bytes, offset);
        return new StrictJsonException(problem, line, column);
    }

    /// <summary>The reader's own text without its 0-based position, which the refusal replaces.</summary>
    private static string ReaderProblem(string message)
    {
        var at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (at < 0 ? message : message[..at]).TrimEnd();
    }

    private static long LineStartOf(byte[] bytes, long lineIndex)
    {
        long start = 0;
        for (var i = 0; i < bytes.Length && lineIndex > 0; i++)
        {
            if (bytes[i] != (byte)'\n') continue;
            start = i + 1;
            lineIndex--;
        }
        return start;
    }

    /// <summary>1-based line and column (in characters) of a byte offset into UTF-8 text.</summary>
    public static (long Line, long Column) PositionOf(byte[] bytes, long offset)
    {
        var end = (int)Math.Min(offset, bytes.Length);
        var lineStart = 0;
        long line = 1;
        for (var i = 0; i < end; i++)
        {
            if (bytes[i] != (byte)'\n') continue;
            line++;
            lineStart = i + 1;
        }
        return (line, Encoding.UTF8.GetCharCount(bytes, lineStart, end - lineStart) + 1);
    }

    private static string KindName(JsonTokenType kind) => kind switch
    {
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        _ => "null",
    };
}
