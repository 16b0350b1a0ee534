using System.Buffers.Binary;

namespace Throng.Desktop.Rendering;

/// <summary>
/// A TrueType or OpenType file checked before the rasteriser sees it. The rasteriser believes the
/// file's table directory and its glyph index and reads wherever they point, so a cut or damaged
/// file could take the process down; such a file, a device, an empty or a huge file is refused here
/// with the reason, and the atlas goes on with the other font or the built-in one. The outlines of
/// the glyphs themselves are not checked.
/// </summary>
public static class FontFile
{
    /// <summary>Larger than any font the game draws with (the Chinese one is about 4 MB).</summary>
    public const long MaxBytes = 32L * 1024 * 1024;

    private const uint TrueType = 0x00010000, AppleTrueType = 0x74727565, OpenTypeCff = 0x4F54544F;

    /// <summary>The bytes of the font at <paramref name="path"/>, or null and why not.</summary>
    public static byte[]? Read(string path, out string problem)
    {
        problem = "";
        try
        {
            // A device or a pipe reports no length; reading one could block or never end.
            var length = new FileInfo(path).Length;
            if (length == 0 || length > MaxBytes)
            {
                problem = length == 0 ? "empty or not a regular file" : $"{length} bytes, more than a font of {MaxBytes} bytes";
                return null;
            }
            var bytes = File.ReadAllBytes(path);
            problem = ProblemOf(bytes) ?? "";
            return problem.Length == 0 ? bytes : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>What makes the bytes unsafe for the rasteriser, or null when the directory and the tables it reads hold.</summary>
    public static string? ProblemOf(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return "too short for a font";
        var version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not (TrueType or AppleTrueType or OpenTypeCff)) return "not a TrueType or OpenType font";
        var count = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (count == 0 || 12 + 16L * count > font.Length) return "its table directory runs past the end";
        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var entry = font.Slice(12 + 16 * i, 16);
            var tag = System.Text.Encoding.ASCII.GetString(entry[..4]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (offset < 12 + 16 * count || (long)offset + length > font.Length) return $"its table \"{tag}\" lies outside the file";
            if (!tables.TryAdd(tag, ((int)offset, (int)length))) return $"its table \"{tag}\" is listed twice";
        }
        if (OverlapProblem(tables) is { } overlap) return overlap;
        foreach (var (tag, least) in new[] { ("cmap", 4), ("head", 54), ("hhea", 36), ("hmtx", 4), ("maxp", 6) })
            if (!tables.TryGetValue(tag, out var table) || table.Length < least) return $"its table \"{tag}\" is missing or short";
        return CharacterMapProblem(font.Slice(tables["cmap"].Offset, tables["cmap"].Length))
            ?? MetricsProblem(font, tables)
            ?? (tables.ContainsKey("CFF ") ? null : GlyphIndexProblem(font, tables));
    }

    /// <summary>Tables never share bytes; a moved offset lands inside a neighbour.</summary>
    private static string? OverlapProblem(Dictionary<string, (int Offset, int Length)> tables)
    {
        var ordered = tables.Where(t => t.Value.Length > 0).OrderBy(t => t.Value.Offset).ToList();
        for (var i = 1; i < ordered.Count; i++)
            if (ordered[i - 1].Value.Offset + (long)ordered[i - 1].Value.Length > ordered[i].Value.Offset)
                return $"its tables \"{ordered[i - 1].Key}\" and \"{ordered[i].Key}\" overlap";
        return null;
    }

    /// <summary>Every character map the rasteriser may pick is of a known format and lies inside the table.</summary>
    private static string? CharacterMapProblem(ReadOnlySpan<byte> cmap)
    {
        var maps = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        if (4 + 8L * maps > cmap.Length) return "its character maps run past their table";
        for (var i = 0; i < maps; i++)
        {
            var offset = BinaryPrimitives.ReadUInt32BigEndian(cmap[(4 + 8 * i + 4)..]);
            if (offset + 8L > cmap.Length) return $"its character map {i} lies outside its table";
            var map = cmap[(int)offset..];
            var format = BinaryPrimitives.ReadUInt16BigEndian(map);
            long length = format switch
            {
                0 or 2 or 4 or 6 => BinaryPrimitives.ReadUInt16BigEndian(map[2..]),
                10 or 12 or 13 => BinaryPrimitives.ReadUInt32BigEndian(map[4..]),
                14 => BinaryPrimitives.ReadUInt32BigEndian(map[2..]),
                _ => -1,
            };
            if (length < 0) return $"its character map {i} has the unknown format {format}";
            if (length > map.Length) return $"its character map {i} runs past its table";
            if (format == 4 && (length < 16 || 16 + 4L * BinaryPrimitives.ReadUInt16BigEndian(map[6..]) > length))
                return $"its character map {i} holds more segments than it has room for";
            if (format == 12 && (length < 16 || 16 + 12L * BinaryPrimitives.ReadUInt32BigEndian(map[12..]) > length))
                return $"its character map {i} holds more groups than it has room for";
        }
        return null;
    }

    /// <summary>The horizontal metrics hold an entry for every glyph.</summary>
    private static string? MetricsProblem(ReadOnlySpan<byte> font, Dictionary<string, (int Offset, int Length)> tables)
    {
        var glyphs = BinaryPrimitives.ReadUInt16BigEndian(font[(tables["maxp"].Offset + 4)..]);
        var metrics = BinaryPrimitives.ReadUInt16BigEndian(font[(tables["hhea"].Offset + 34)..]);
        if (metrics == 0 || metrics > glyphs) return "its metrics count does not match its glyph count";
        return 4L * metrics + 2L * (glyphs - metrics) > tables["hmtx"].Length ? "its metrics are shorter than its glyph count" : null;
    }

    /// <summary>Every glyph's place in "glyf", as "loca" gives it, lies inside "glyf" and in order.</summary>
    private static string? GlyphIndexProblem(ReadOnlySpan<byte> font, Dictionary<string, (int Offset, int Length)> tables)
    {
        if (!tables.TryGetValue("loca", out var loca) || !tables.TryGetValue("glyf", out var glyf)) return "it has neither TrueType outlines nor CFF";
        var glyphs = BinaryPrimitives.ReadUInt16BigEndian(font[(tables["maxp"].Offset + 4)..]);
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(font[(tables["head"].Offset + 50)..]) != 0;
        var size = longOffsets ? 4 : 2;
        if ((glyphs + 1L) * size > loca.Length) return "its glyph index is shorter than its glyph count";
        long previous = 0;
        for (var i = 0; i <= glyphs; i++)
        {
            var at = font[(loca.Offset + i * size)..];
            long place = longOffsets ? BinaryPrimitives.ReadUInt32BigEndian(at) : BinaryPrimitives.ReadUInt16BigEndian(at) * 2L;
            if (place < previous || place > glyf.Length) return $"its glyph {i} lies outside its outlines";
            previous = place;
        }
        return null;
    }
}
