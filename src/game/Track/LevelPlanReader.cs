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

    private static LevelFields Document(string file, string text)
    {
        try
        {
            return new LevelFields(file, "", StrictJson.ParseObject(text));
        }
        catch (StrictJsonException e)
        {
            throw new LevelDataException(file, "", e.Message);
        }
    }

    private static LevelHint ReadHint(LevelFields hint)
    {
        var result = new LevelHint(hint.Text("en"), hint.OptionalText("zh"));
        hint.RejectUnknown();
        return result;
    }

    private static SegmentPlan ReadSegment(LevelFields segment)
    {
        var kindName = segment.Text("kind");
        var kind = SegmentKinds.Named(kindName)
            ?? throw segment.Fault("kind", "\"" + kindName + "\" is not a segment kind (" + string.Join(", ", SegmentKinds.All.Select(k => k.Name)) + ")");
        var rails = segment.OptionalBool("rails");
        var plan = kind.Read(segment) with { Rails = rails };
        segment.RejectUnknown();
        return plan;
    }
}
