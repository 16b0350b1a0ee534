/*
 * Produces damaged versions of one seed text for the start-up fuzz test. The constructor decides
 * by parsing: strict JSON goes to a DocumentMutator, other text to NextText. Next takes a running
 * index that selects the kind of damage in turn, while the seeded random source picks the place,
 * so the same seed and the same order of calls repeat the same copies.
 */
using System.Text;
using Throng.Platform;

namespace Throng.Desktop.Tests.Reliability;

/// <summary>
/// Broken copies of a shipped file: a JSON document gets the document mutator's damage; a string
/// table, which is lines of "id|English|Chinese", gets the damage a torn write or a careless edit
/// does to such lines.
/// </summary>
internal sealed class BrokenCopies
{
    private static readonly string[] TextKinds =
        ["truncated", "random bytes", "repeated line", "cut line", "empty", "invalid UTF-8", "huge line", "framing"];

    private readonly DocumentMutator? _document;
    private readonly string _text;
    private readonly Random _random;

    public BrokenCopies(string seedText, int seed)
    {
        _text = seedText;
        _random = new Random(seed);
        // A failed parse is the normal path for a string table, not an error.
        try
        {
            StrictJson.ParseNode(seedText);
            _document = new DocumentMutator(seedText, seed);
        }
        catch (StrictJsonException)
        {
            _document = null;
        }
    }

    public int Kinds => _document is null ? TextKinds.Length : DocumentMutator.Kinds.Length;

    public (string Kind, byte[] Bytes) Next(int index) => _document?.Next(index) ?? NextText(TextKinds[index % TextKinds.Length]);

    private (string Kind, byte[] Bytes) NextText(string kind)
    {
        var bytes = Encoding.UTF8.GetBytes(_text);
        var lines = _text.Split('\n');
        var line = _random.Next(lines.Length);
        // Cutting "7|Play|x" leaves "7|", and a line without a bar becomes empty because IndexOf
        // gives -1. The default case, "framing", adds a byte order mark, CRLF line ends and a
        // closing NUL.
        return (kind, kind switch
        {
            "truncated" => bytes[.._random.Next(bytes.Length)],
            "random bytes" => Overwritten(bytes),
            "repeated line" => Lines(lines.Take(line + 1).Append(lines[line].Replace("|", "|x", StringComparison.Ordinal)).Concat(lines.Skip(line + 1))),
            "cut line" => Lines(lines.Select((l, i) => i == line ? l[..(l.IndexOf('|') + 1)] : l)),
            "empty" => [],
            "invalid UTF-8" => [.. bytes[..(bytes.Length / 2)], 0xC3, 0x28, 0xED, 0xA0, 0x80, 0xFF, .. bytes[(bytes.Length / 2)..]],
            "huge line" => Lines(lines.Append("big|" + new string('x', 200_000) + "|" + new string('\u5927', 50_000))),
            _ => Encoding.UTF8.GetBytes("\uFEFF" + _text.Replace("\n", "\r\n", StringComparison.Ordinal) + "\u0000"),
        });
    }

    private byte[] Overwritten(byte[] bytes)
    {
        // Works on a clone and overwrites one to eight bytes; positions may repeat.
        var copy = (byte[])bytes.Clone();
        for (var n = _random.Next(1, 9); n > 0; n--)
            copy[_random.Next(copy.Length)] = (byte)_random.Next(256);
        return copy;
    }

    private static byte[] Lines(IEnumerable<string> lines) => Encoding.UTF8.GetBytes(string.Join('\n', lines));
}
