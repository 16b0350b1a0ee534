/*
 * Gives typed, checked access to one JSON object and turns each bad value into a
 * LevelDataException that names the file and the full field path. The typed readers all fetch
 * through Take, which records the name in the set that RejectUnknown later compares with the
 * object's own fields. The Optional readers return null for an absent field, and their required
 * counterparts turn that null into a fault. Nested objects get their own instance with a longer
 * path and a separate record of reads.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Throng.Game;

/// <summary>
/// The fields of one JSON object of a level file, read by name, with the path that an error names.
/// Every read notes the field, so <see cref="RejectUnknown"/> finds the ones nobody asked for.
/// </summary>
public sealed class LevelFields(string file, string path, JsonObject node)
{
    private readonly HashSet<string> read = new(StringComparer.Ordinal);

    /// <summary>
    /// Returns the exception for the caller to throw, so kinds can report their own checks too. The
    /// field may carry an index: "gates[1]" under the path "segments[2]" is reported as
    /// "segments[2].gates[1]".
    /// </summary>
    public LevelDataException Fault(string field, string problem) => new(file, Path(field), problem);

    public string Text(string field) => OptionalText(field) ?? throw Fault(field, "missing; it must be a text");

    public string? OptionalText(string field)
    {
        var value = Take(field);
        if (value is null) return null;
        if (value.GetValueKind() != JsonValueKind.String) throw Fault(field, "must be a text");
        var text = value.GetValue<string>();
        // Trimming only serves the blank check; the text is returned with its spaces.
        return text.Trim().Length == 0 ? throw Fault(field, "must not be empty") : text;
    }

    public bool? OptionalBool(string field)
    {
        var value = Take(field);
        if (value is null) return null;
        return value.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fault(field, "must be true or false"),
        };
    }

    public float Number(string field, float min, float max) =>
        OptionalNumber(field, min, max) ?? throw Fault(field, "missing; it must be a number from " + Show(min) + " to " + Show(max));

    public float? OptionalNumber(string field, float min, float max)
    {
        var value = Take(field);
        if (value is null) return null;
        if (value.GetValueKind() != JsonValueKind.Number) throw Fault(field, "must be a number");
        var number = value.GetValue<double>();
        // The range is checked on the double, before narrowing to float.
        if (!double.IsFinite(number) || number < min || number > max)
            throw Fault(field, Show((float)number) + " is outside " + Show(min) + " to " + Show(max));
        return (float)number;
    }

    public int Integer(string field, int min, int max) =>
        OptionalInteger(field, min, max) ?? throw Fault(field, "missing; it must be a whole number from " + min + " to " + max);

    public int? OptionalInteger(string field, int min, int max)
    {
        // With bounds 1 to 4, 5 fails the range check here, while 2.5 passes it and is refused
        // below as not whole.
        var number = OptionalNumber(field, min, max);
        if (number is not { } n) return null;
        return n == MathF.Floor(n) ? (int)n : throw Fault(field, "must be a whole number");
    }

    public LevelFields Object(string field) =>
        Take(field) is JsonObject child ? new LevelFields(file, Path(field), child) : throw Fault(field, "missing; it must be an object");

    public List<LevelFields> Array(string field, int minimum)
    {
        if (Take(field) is not JsonArray items) throw Fault(field, "missing; it must be a list");
        if (items.Count < minimum) throw Fault(field, "must hold at least " + minimum + " entries");
        // ToList runs the checks at once, so a bad entry throws here and not when the caller walks
        // the list.
        return items.Select((item, i) => item is JsonObject child
            ? new LevelFields(file, Path(field) + "[" + i + "]", child)
            : throw Fault(field + "[" + i + "]", "must be an object")).ToList();
    }

    public List<string> TextArray(string field, int minimum, int maximum)
    {
        if (Take(field) is not JsonArray items) throw Fault(field, "missing; it must be a list of texts");
        if (items.Count < minimum || items.Count > maximum) throw Fault(field, "must hold " + minimum + " to " + maximum + " entries");
        // An empty text passes; judging the content is left to the caller.
        return items.Select((item, i) => item is JsonValue v && v.GetValueKind() == JsonValueKind.String
            ? v.GetValue<string>()
            : throw Fault(field + "[" + i + "]", "must be a text")).ToList();
    }

    /// <summary>A field this reader does not know is a typo or a file for another version: both are errors.</summary>
    public void RejectUnknown()
    {
        // Call this after the last read, since a field not yet asked for counts as unknown. It
        // covers this object only; a child needs its own call.
        foreach (var (name, _) in node)
            if (!read.Contains(name)) throw Fault(name, "is not a field of this object");
    }

    private JsonNode? Take(string field)
    {
        // Noted before the lookup, so asking for an absent field is harmless. A null result means
        // absent only, because an explicit JSON null throws.
        read.Add(field);
        if (!node.TryGetPropertyValue(field, out var value)) return null;
        return value ?? throw Fault(field, "must not be null");
    }

    private string Path(string field) => path.Length == 0 ? field : path + "." + field;

    private static string Show(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
