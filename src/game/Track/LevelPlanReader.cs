using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// Reads a level file into a <see cref="LevelPlan"/>. The reader is strict: a missing or mistyped
/// field, a value out of its range and a field it does not know each stop it with a
/// <see cref="LevelDataException"/> that names the file and the field, so a typo never plays as a
/// silently different level.
/// </summary>
public static class LevelPlanReader
{
    public const int MostCaptivesPerCage = 16;
    public const int MostGatesPerRow = 3;
    public const float LongestSegment = 40f;
    public const float NarrowestPassage = 1.5f;

    private const float CageLength = TrackSegments.CageLength;
    private const float GroupReach = TrackSegments.Width / 2f - 0.5f;

    public static LevelPlan Read(string file, string text)
    {
        var level = Document(file, text);
        var plan = new LevelPlan(
            level.Text("name"),
            ReadHint(level.Object("hint")),
            level.OptionalBool("rails") ?? false,
            level.Array("segments", minimum: 1).Select(ReadSegment).ToList());
        level.RejectUnknown();
        return plan;
    }

    /// <summary>The catalogue: the names of the level files in playing order.</summary>
    public static List<string> ReadCatalogue(string file, string text)
    {
        var catalogue = Document(file, text);
        var names = catalogue.TextArray("levels", 1, 999);
        for (var i = 0; i < names.Count; i++)
            if (names[i].Length == 0 || names[i].Any(c => !char.IsAsciiLetterOrDigit(c) && c is not '-' and not '_'))
                throw catalogue.Fault($"levels[{i}]", "\"" + names[i] + "\" is not a level file name (letters, digits, - and _)");
        catalogue.RejectUnknown();
        return names;
    }

    private static Fields Document(string file, string text)
    {
        try
        {
            return new Fields(file, "", StrictJson.ParseObject(text));
        }
        catch (StrictJsonException e)
        {
            throw new LevelDataException(file, "", e.Message);
        }
    }

    private static LevelHint ReadHint(Fields hint)
    {
        var result = new LevelHint(hint.Text("en"), hint.OptionalText("zh"));
        hint.RejectUnknown();
        return result;
    }

    private static SegmentPlan ReadSegment(Fields segment)
    {
        var kindName = segment.Text("kind");
        if (!Enum.TryParse<SegmentKind>(kindName, ignoreCase: true, out var kind) || !Enum.IsDefined(kind) || char.IsDigit(kindName[0]))
            throw segment.Fault("kind", "\"" + kindName + "\" is not a segment kind (" + string.Join(", ", Enum.GetNames<SegmentKind>().Select(n => n.ToLowerInvariant())) + ")");
        var plan = new SegmentPlan(kind) { Rails = segment.OptionalBool("rails") };
        plan = kind switch
        {
            SegmentKind.Blank => plan with { Length = segment.Number("length", 1f, LongestSegment) },
            SegmentKind.Cages => plan with
            {
                Length = CageLength,
                Groups = segment.Array("groups", minimum: 1).Select(ReadGroup).ToList(),
            },
            SegmentKind.Hammer => plan with
            {
                Period = segment.Number("period", 0.5f, 10f),
                Phase = segment.OptionalNumber("phase", 0f, 1f) ?? 0f,
            },
            SegmentKind.Rotator => plan with
            {
                DegreesPerSecond = segment.Number("speed", -360f, 360f),
                Count = segment.OptionalInteger("arms", 1, 4) ?? 1,
            },
            SegmentKind.Laser => plan with
            {
                OnSeconds = segment.Number("on", 0.2f, 10f),
                OffSeconds = segment.Number("off", 0.2f, 10f),
                Count = segment.OptionalInteger("beams", 1, 4) ?? 1,
            },
            SegmentKind.Gate => plan with { Gates = ReadGates(segment) },
            SegmentKind.Narrow => plan with
            {
                Length = segment.Number("length", 1f, LongestSegment),
                Width = segment.Number("width", NarrowestPassage, TrackSegments.Width - 1f),
            },
            _ => plan,
        };
        segment.RejectUnknown();
        return plan;
    }

    private static CageGroup ReadGroup(Fields group)
    {
        var result = new CageGroup(
            group.Number("x", -GroupReach, GroupReach),
            group.Number("z", 1.5f, CageLength - 1.5f),
            group.Integer("captives", 1, MostCaptivesPerCage));
        group.RejectUnknown();
        return result;
    }

    private static List<GateEffect> ReadGates(Fields segment)
    {
        var labels = segment.TextArray("gates", 1, MostGatesPerRow);
        return labels.Select((label, i) => GateEffect.Parse(label) ?? throw segment.Fault($"gates[{i}]", "\"" + label + "\" is not a gate; write \"+N\" (1 to 99), \"xN\" (2, 3 or 5), \"-N\" (1 to 99) or \"÷N\" (2 to 5)")).ToList();
    }

    /// <summary>The fields of one JSON object, read by name, with the path that an error names.</summary>
    private sealed class Fields(string file, string path, JsonObject node)
    {
        private readonly HashSet<string> read = new(StringComparer.Ordinal);

        public LevelDataException Fault(string field, string problem) => new(file, Path(field), problem);

        public string Text(string field) => OptionalText(field) ?? throw Fault(field, "missing; it must be a text");

        public string? OptionalText(string field)
        {
            var value = Take(field);
            if (value is null) return null;
            if (value.GetValueKind() != JsonValueKind.String) throw Fault(field, "must be a text");
            var text = value.GetValue<string>();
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
            if (!double.IsFinite(number) || number < min || number > max)
                throw Fault(field, Show((float)number) + " is outside " + Show(min) + " to " + Show(max));
            return (float)number;
        }

        public int Integer(string field, int min, int max) =>
            OptionalInteger(field, min, max) ?? throw Fault(field, "missing; it must be a whole number from " + min + " to " + max);

        public int? OptionalInteger(string field, int min, int max)
        {
            var number = OptionalNumber(field, min, max);
            if (number is not { } n) return null;
            return n == MathF.Floor(n) ? (int)n : throw Fault(field, "must be a whole number");
        }

        public Fields Object(string field) =>
            Take(field) is JsonObject child ? new Fields(file, Path(field), child) : throw Fault(field, "missing; it must be an object");

        public List<Fields> Array(string field, int minimum)
        {
            if (Take(field) is not JsonArray items) throw Fault(field, "missing; it must be a list");
            if (items.Count < minimum) throw Fault(field, "must hold at least " + minimum + " entries");
            return items.Select((item, i) => item is JsonObject child
                ? new Fields(file, Path(field) + "[" + i + "]", child)
                : throw Fault(field + "[" + i + "]", "must be an object")).ToList();
        }

        public List<string> TextArray(string field, int minimum, int maximum)
        {
            if (Take(field) is not JsonArray items) throw Fault(field, "missing; it must be a list of texts");
            if (items.Count < minimum || items.Count > maximum) throw Fault(field, "must hold " + minimum + " to " + maximum + " entries");
            return items.Select((item, i) => item is JsonValue v && v.GetValueKind() == JsonValueKind.String
                ? v.GetValue<string>()
                : throw Fault(field + "[" + i + "]", "must be a text")).ToList();
        }

        /// <summary>A field this reader does not know is a typo or a file for another version: both are errors.</summary>
        public void RejectUnknown()
        {
            foreach (var (name, _) in node)
                if (!read.Contains(name)) throw Fault(name, "is not a field of this object");
        }

        private JsonNode? Take(string field)
        {
            read.Add(field);
            if (!node.TryGetPropertyValue(field, out var value)) return null;
            return value ?? throw Fault(field, "must not be null");
        }

        private string Path(string field) => path.Length == 0 ? field : path + "." + field;

        private static string Show(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);
    }
}
