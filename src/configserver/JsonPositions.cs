/*
 * Finds a value by walking the text's tokens, so the position found is one in the raw text. Of
 * cuts the path into a list of names and indexes, OffsetOf reads the UTF-8 bytes while keeping a
 * stack of the containers still open, and IsTarget compares that stack with the list. The first
 * match in the text wins, and its byte offset is turned into line and column.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Throng.Platform;

namespace Throng.ConfigServer;

/// <summary>Where in a JSON text a value named by its path ("$.placeList[1].adList[0]") starts.</summary>
public static partial class JsonPositions
{
    [GeneratedRegex(@"\.([A-Za-z_][A-Za-z0-9_]*)|\[(\d+)\]", RegexOptions.CultureInvariant)]
    private static partial Regex Segment();

    /// <summary>1-based line and column of the value; the text's start when the path names nothing in it.</summary>
    public static (long Line, long Column) Of(string text, string path)
    {
        // Names become strings and indexes boxed ints: "$.a[1]" gives "a" and 1, and "$" gives an
        // empty list, which matches the root.
        var target = Segment().Matches(path)
            .Select(m => m.Groups[1].Success ? (object)m.Groups[1].Value : int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture))
            .ToList();
        var bytes = Encoding.UTF8.GetBytes(text);
        var offset = OffsetOf(bytes, target);
        return StrictJson.PositionOf(bytes, offset);
    }

    private sealed class Container(object? segment, bool isArray)
    {
        public object? Segment { get; } = segment;
        public bool IsArray { get; } = isArray;
        public int NextIndex { get; set; }
    }

    private static long OffsetOf(byte[] bytes, List<object> target)
    {
        var reader = new Utf8JsonReader(bytes);
        var open = new List<Container>();
        string? key = null;
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    key = reader.GetString();
                    continue;
                case JsonTokenType.EndObject or JsonTokenType.EndArray:
                    open.RemoveAt(open.Count - 1);
                    continue;
            }
            // A value takes its segment once, here, scalars included, so NextIndex counts every
            // element of the array and not just the containers in it.
            object? segment = open.Count == 0 ? null : open[^1].IsArray ? open[^1].NextIndex++ : key;
            if (IsTarget(open, segment, target))
                return reader.TokenStartIndex;
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                open.Add(new Container(segment, reader.TokenType == JsonTokenType.StartArray));
        }
        return 0;
    }

    /// <summary>The root's own segment is null; every container below it adds one segment.</summary>
    private static bool IsTarget(List<Container> open, object? segment, List<object> target)
    {
        // For "$.a[1]" two containers must be open, the root and a, and the value's own segment
        // must be 1.
        if (open.Count != target.Count)
            return false;
        for (var i = 1; i < open.Count; i++)
            if (!Equals(open[i].Segment, target[i - 1]))
                return false;
        return open.Count == 0 || Equals(segment, target[^1]);
    }
}
