using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Throng.Platform;

namespace Throng.Testing;

/// <summary>
/// Broken copies of a good JSON document, one kind of damage each, drawn from a seeded source so a
/// failing copy can be made again from its seed and index. The damage is what a torn download, a
/// hand-edited file or a hostile server produces: a cut, a key repeated in an object at any depth, a
/// value of the wrong kind, an escape that is not valid text, a number no integer holds, nesting past
/// any reader's limit, overwritten bytes, and framing around the document.
/// </summary>
public sealed class DocumentMutator
{
    public static readonly string[] Kinds =
        ["truncated", "duplicate key", "wrong kind", "bad escape", "huge number", "deep nesting", "random bytes", "framing"];

    private static readonly string[] OtherValues =
        ["\"x\"", "\"\"", "7", "-1", "1.5", "0", "true", "false", "null", "{}", "[]", "[1, \"a\", null]", "{\"k\": 1}", "[{}]"];

    private static readonly string[] HugeNumbers =
        ["1e400", "-1e400", "1e-400", "123456789012345678901234567890", "2147483648", "-2147483649",
         "9223372036854775808", "-0", "1E+2", "0.0000001", "4294967296", "1" + new string('0', 400)];

    private static readonly string[] BadEscapes =
        ["\\x41", "\\u12", "\\ud800", "\\udc00", "\\uDFFF\\uD800", "\\", "\u0001", "\\u0000", "\\uZZZZ", "\\U0041", "\n", "\\\u00e9"];

    private static readonly string[] Framings =
        ["\uFEFF{0}", "{0} trailing", "{0}{0}", "// note\n{0}", "[{0}]", "\"{0}\"", "{0},", "", " ", "null", "{{}}{0}", "{0}\u0000"];

    private readonly string _text;
    private readonly byte[] _bytes;
    private readonly JsonNode _tree;
    private readonly int _nodeCount;
    private readonly int[] _objects;
    private readonly Random _random;

    public DocumentMutator(string document, int seed)
    {
        _text = document;
        _bytes = Encoding.UTF8.GetBytes(document);
        _tree = StrictJson.ParseNode(document) ?? throw new ArgumentException("the seed document is null", nameof(document));
        _nodeCount = Count(_tree);
        _objects = ObjectIndexes(_tree).ToArray();
        _random = new Random(seed);
    }

    /// <summary>The next broken copy and the name of its damage; kinds take turns so every kind is equally represented.</summary>
    public (string Kind, byte[] Bytes) Next(int index)
    {
        var kind = Kinds[index % Kinds.Length];
        return (kind, kind switch
        {
            "truncated" => _bytes[.._random.Next(_bytes.Length)],
            "random bytes" => Overwritten(),
            "framing" => Encoding.UTF8.GetBytes(string.Format(Framings[_random.Next(Framings.Length)], _text)),
            "duplicate key" => Encoding.UTF8.GetBytes(Rewrite(kind, _objects[_random.Next(_objects.Length)])),
            _ => Encoding.UTF8.GetBytes(Rewrite(kind, _random.Next(_nodeCount))),
        });
    }

    private byte[] Overwritten()
    {
        if (_random.Next(8) == 0)
        {
            var noise = new byte[_random.Next(1, 64)];
            _random.NextBytes(noise);
            return noise;
        }
        var copy = (byte[])_bytes.Clone();
        for (var n = _random.Next(1, 9); n > 0; n--)
            copy[_random.Next(copy.Length)] = (byte)_random.Next(256);
        return copy;
    }

    /// <summary>The document written out again with the node at <paramref name="target"/> (in walk order) damaged.</summary>
    private string Rewrite(string kind, int target)
    {
        var text = new StringBuilder();
        var index = 0;
        Write(_tree, text, ref index, kind, target);
        return text.ToString();
    }

    private void Write(JsonNode? node, StringBuilder text, ref int index, string kind, int target)
    {
        var here = index++;
        if (here == target && Damaged(node, kind) is { } damaged)
        {
            text.Append(damaged);
            SkipChildren(node, ref index);
            return;
        }
        switch (node)
        {
            case JsonObject o:
                text.Append('{');
                var brokenKey = here == target && kind == "bad escape" ? _random.Next(o.Count) : -1;
                var k = 0;
                foreach (var (key, value) in o)
                {
                    if (k > 0) text.Append(", ");
                    text.Append(k++ == brokenKey ? BrokenString(key) : Quoted(key)).Append(": ");
                    Write(value, text, ref index, kind, target);
                }
                if (here == target && kind == "duplicate key" && o.Count > 0)
                {
                    var (key, value) = o.ElementAt(_random.Next(o.Count));
                    text.Append(", ").Append(Quoted(key)).Append(": ")
                        .Append(_random.Next(2) == 0 ? value?.ToJsonString() ?? "null" : OtherValues[_random.Next(OtherValues.Length)]);
                }
                text.Append('}');
                break;
            case JsonArray a:
                text.Append('[');
                for (var i = 0; i < a.Count; i++)
                {
                    if (i > 0) text.Append(", ");
                    Write(a[i], text, ref index, kind, target);
                }
                text.Append(']');
                break;
            default:
                text.Append(node?.ToJsonString() ?? "null");
                break;
        }
    }

    /// <summary>The damaged text that stands in for the node, or null when the damage is made inside it (keys of an object).</summary>
    private string? Damaged(JsonNode? node, string kind) => kind switch
    {
        "wrong kind" => OtherValues[_random.Next(OtherValues.Length)],
        "huge number" => HugeNumbers[_random.Next(HugeNumbers.Length)],
        "deep nesting" => Nested(_random.Next(4) switch { 0 => 63, 1 => 65, 2 => 1_000, _ => 20_000 }),
        "bad escape" when node is JsonValue v && v.GetValueKind() == JsonValueKind.String => BrokenString(v.GetValue<string>()),
        "bad escape" when node is not JsonObject => BrokenString(node?.ToJsonString() ?? "null"),
        _ => null,
    };

    private string Nested(int depth) => _random.Next(2) == 0
        ? new string('[', depth) + "1" + new string(']', depth)
        : string.Concat(Enumerable.Repeat("{\"a\": ", depth)) + "1" + new string('}', depth);

    private string BrokenString(string value)
    {
        var quoted = Quoted(value);
        var at = _random.Next(1, quoted.Length);
        return quoted[..at] + BadEscapes[_random.Next(BadEscapes.Length)] + quoted[at..];
    }

    private static string Quoted(string value) => JsonSerializer.Serialize(value);

    private static void SkipChildren(JsonNode? node, ref int index) => index += Count(node) - 1;

    /// <summary>The walk-order indexes of the objects in the tree.</summary>
    private static IEnumerable<int> ObjectIndexes(JsonNode root)
    {
        var index = 0;
        var found = new List<int>();
        Collect(root);
        return found;

        void Collect(JsonNode? node)
        {
            if (node is JsonObject) found.Add(index);
            index++;
            foreach (var child in node switch { JsonObject o => o.Select(p => p.Value), JsonArray a => a, _ => [] })
                Collect(child);
        }
    }

    private static int Count(JsonNode? node) => node switch
    {
        JsonObject o => 1 + o.Sum(p => Count(p.Value)),
        JsonArray a => 1 + a.Sum(Count),
        _ => 1,
    };
}
