/*
 * Runs level JSON through LevelPlanReader directly and through LevelCatalog, which finds its text
 * by resource name in the platform's in-memory store. One valid document, Good, is the shared
 * base: reader tests compare its parsed plan with expected values, or spoil one piece of it and
 * inspect the exception. Catalogue tests fill the store first, then call Load or LoadPlans and
 * check the returned levels together with the error log. The last two tests build and run the
 * built-in level and read the shipped files.
 */
using Throng.Platform;

namespace Throng.Game.Tests.Track;

/// <summary>Level files: what the strict reader accepts, the errors it names, and the built-in level that stands in.</summary>
public sealed class LevelDataTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so every case starts with its own scope
    /// and log, and Dispose ends that scope before the next case.
    /// </summary>
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private const string File = "levels/test";

    /// <summary>
    /// Tests depend on this text literally. Segment order must match SegmentKinds.All, the
    /// positions appear in expected paths such as segments[2].phase, and the bad-file cases find
    /// their pieces by exact spelling and spacing.
    /// </summary>
    private const string Good = """
        {
          "name": "Test",
          "hint": { "en": "Go", "zh": "走" },
          "rails": false,
          "segments": [
            { "kind": "blank", "length": 6 },
            { "kind": "cages", "groups": [ { "x": -1.5, "z": 5, "captives": 4 } ] },
            { "kind": "hammer", "period": 2.5, "phase": 0.25, "rails": true },
            { "kind": "rotator", "speed": -60, "arms": 2 },
            { "kind": "laser", "on": 1, "off": 2, "beams": 3 },
            { "kind": "gate", "gates": ["+8", "x2"] },
            { "kind": "narrow", "width": 3, "length": 6 },
            { "kind": "clash", "enemies": 12 },
            { "kind": "boss", "strength": 30 }
          ]
        }
        """;

    [Fact]
    public void A_good_file_reads_every_field_of_every_segment_kind()
    {
        var plan = LevelPlanReader.Read(File, Good);

        Assert.Equal("Test", plan.Name);
        Assert.Equal("走", plan.Hint.For(chinese: true));
        Assert.False(plan.Rails);
        // Comparing with the whole kind list also checks coverage: a kind added to
        // SegmentKinds.All without a segment in Good fails here.
        Assert.Equal(SegmentKinds.All, plan.Segments.Select(s => s.Kind));
        Assert.Equal(6f, plan.Segments[0].Length);
        Assert.Equal(new CageGroup(-1.5f, 5f, 4), Assert.Single(((CagesPlan)plan.Segments[1]).Groups));
        // The hammer sets its own rails to true while the level says false. The plans for the
        // other segments leave Rails unset, so a segment without the field must read as that
        // default.
        Assert.Equal(new HammerPlan(2.5f, 0.25f) { Rails = true }, plan.Segments[2]);
        Assert.Equal(new RotatorPlan(-60f, 2), plan.Segments[3]);
        Assert.Equal(new LaserPlan(1f, 2f, 3), plan.Segments[4]);
        // The sign picks the effect: "+8" becomes an addition of 8 and "x2" a multiplication by 2,
        // in the order listed.
        Assert.Equal([GateEffect.Plus(8), GateEffect.Times(2)], ((GatePlan)plan.Segments[5]).Gates);
        // The arguments are length then width, the reverse of their order in the JSON, so swapping
        // the two values while reading would show here.
        Assert.Equal(new NarrowPlan(6f, 3f), plan.Segments[6]);
        Assert.Equal(new ClashPlan(12), plan.Segments[7]);
        Assert.Equal(new BossPlan(30), plan.Segments[8]);
    }

    /// <summary>
    /// Columns are a key for the damage, the expected Field and a fragment of the message. Field is
    /// empty when the fault belongs to the whole document, such as broken JSON or a repeated name.
    /// The blank-name row has an empty fragment, which any message contains, so that row checks
    /// only the file and field.
    /// </summary>
    [Theory]
    [InlineData("{", "", "not JSON")]
    [InlineData("[]", "", "not a JSON object")]
    [InlineData("\"segments\": [", "", "not JSON")]
    [InlineData("\"name\": \"Test\"", "", "appears twice")]
    [InlineData("\"name\": \"Test\",", "name", "")]
    [InlineData("\"hint\": { \"en\": \"Go\", \"zh\": \"走\" },", "hint", "missing")]
    [InlineData("\"en\": \"Go\"", "hint.en", "missing")]
    [InlineData("\"rails\": false", "rails", "true or false")]
    [InlineData("{ \"kind\": \"blank\", \"length\": 6 }", "segments[0].length", "missing")]
    [InlineData("\"length\": 6 }", "segments[0].length", "outside")]
    [InlineData("\"captives\": 4", "segments[1].groups[0].captives", "whole number")]
    [InlineData("\"x\": -1.5", "segments[1].groups[0].x", "outside")]
    [InlineData("\"phase\": 0.25", "segments[2].phase", "outside")]
    [InlineData("\"kind\": \"rotator\"", "segments[3].kind", "not a segment kind")]
    [InlineData("\"beams\": 3", "segments[4].beams", "outside")]
    [InlineData("\"x2\"", "segments[5].gates[1]", "not a gate")]
    [InlineData("\"width\": 3", "segments[6].width", "must be a number")]
    [InlineData("\"period\": 2.5", "segments[2].periode", "not a field")]
    public void A_bad_file_is_refused_with_the_field_at_fault(string goodPart, string field, string problem)
    {
        // The key selects a kind of damage and is matched exactly, so "name" with and without its
        // trailing comma are different cases. "{" and "[]" are complete inputs themselves; the
        // rest edit Good. Replace changes each occurrence: the "length": 6 } key spoils both the
        // blank and the narrow segment, and the expected path shows that the first is reported.
        // Removing "en" takes its comma too, so the text stays valid JSON and the missing field is
        // what fails.
        var bad = goodPart switch
        {
            "{" or "[]" => goodPart,
            "\"name\": \"Test\"," => Good.Replace(goodPart, "\"name\": \"   \",", StringComparison.Ordinal),
            "\"hint\": { \"en\": \"Go\", \"zh\": \"走\" }," => Good.Replace(goodPart, "", StringComparison.Ordinal),
            "\"en\": \"Go\"" => Good.Replace("\"en\": \"Go\", ", "", StringComparison.Ordinal),
            "\"rails\": false" => Good.Replace(goodPart, "\"rails\": \"no\"", StringComparison.Ordinal),
            "{ \"kind\": \"blank\", \"length\": 6 }" => Good.Replace(goodPart, "{ \"kind\": \"blank\" }", StringComparison.Ordinal),
            "\"length\": 6 }" => Good.Replace(goodPart, "\"length\": 600 }", StringComparison.Ordinal),
            "\"captives\": 4" => Good.Replace(goodPart, "\"captives\": 4.5", StringComparison.Ordinal),
            "\"x\": -1.5" => Good.Replace(goodPart, "\"x\": -9", StringComparison.Ordinal),
            "\"phase\": 0.25" => Good.Replace(goodPart, "\"phase\": 2", StringComparison.Ordinal),
            "\"kind\": \"rotator\"" => Good.Replace(goodPart, "\"kind\": \"spinner\"", StringComparison.Ordinal),
            "\"beams\": 3" => Good.Replace(goodPart, "\"beams\": 9", StringComparison.Ordinal),
            "\"x2\"" => Good.Replace(goodPart, "\"x7\"", StringComparison.Ordinal),
            "\"width\": 3" => Good.Replace(goodPart, "\"width\": \"3\"", StringComparison.Ordinal),
            "\"period\": 2.5" => Good.Replace(goodPart, "\"period\": 2.5, \"periode\": 3", StringComparison.Ordinal),
            "\"segments\": [" => Good.Replace(goodPart, "\"segments\": [[", StringComparison.Ordinal),
            "\"name\": \"Test\"" => Good.Replace(goodPart, "\"name\": \"Test\", \"name\": \"Again\"", StringComparison.Ordinal),
            _ => throw new ArgumentException(goodPart),
        };
        // Replace returns the text unchanged when it finds nothing. Without this check, an edit to
        // Good that breaks a key would surface only as a puzzling missing exception.
        Assert.NotEqual(Good, bad);

        var error = Assert.Throws<LevelDataException>(() => LevelPlanReader.Read(File, bad));

        Assert.Equal(File, error.File);
        Assert.Equal(field, error.Field);
        Assert.Contains(File, error.Message);
        Assert.Contains(problem, error.Message);
        // The message names a field only when there is a path to name, for example "field
        // segments[0].length".
        if (field.Length > 0) Assert.Contains("field " + field, error.Message);
    }

    /// <summary>
    /// The catalogue lists one good file, one with a value out of range and one with no text at
    /// all. A failed file keeps its slot, so later levels do not shift, and the logged level number
    /// is the zero-based slot: "level 1" is the second entry.
    /// </summary>
    [Fact]
    public void A_bad_level_file_is_logged_by_file_and_field_and_plays_the_built_in_level_in_its_place()
    {
        var log = _scope.Log;
        // The store must be filled before LoadPlans is called, since that call looks up the
        // catalogue and each file it names.
        var text = (MemoryShippedText)Platform.Platform.Text;
        text.Resources[LevelCatalog.CATALOGUE] = """{ "levels": ["one", "two", "three"] }""";
        text.Resources["levels/one"] = Good;
        // A period of -1 is still valid JSON and a valid number, so the reader gets as far as the
        // 0.5 to 10 range check.
        text.Resources["levels/two"] = Good.Replace("\"period\": 2.5", "\"period\": -1", StringComparison.Ordinal);

        var plans = LevelCatalog.LoadPlans();

        Assert.Equal(3, plans.Count);
        Assert.Equal("Test", plans[0].Name);
        // Assert.Same demands the BuiltIn instance itself, not an equal plan.
        Assert.Same(LevelCatalog.BuiltIn, plans[1]);
        Assert.Same(LevelCatalog.BuiltIn, plans[2]);
        var errors = log.Entries.Where(e => e.Severity == Severity.Error).Select(e => e.Line).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("Level file levels/two: field segments[2].period: -1 is outside 0.5 to 10; level 1 plays the built-in level instead", errors[0]);
        Assert.Contains("Level file levels/three: the document: missing; level 2 plays the built-in level instead", errors[1]);
    }

    /// <summary>
    /// The null row leaves the catalogue out of the store, the second has an empty list, and the
    /// third holds an entry refused as a file name before any level is read from it. Each must give
    /// exactly one level and one error that names the catalogue.
    /// </summary>
    [Theory]
    [InlineData(null, "missing")]
    [InlineData("""{ "levels": [] }""", "field levels: must hold 1 to 999 entries")]
    [InlineData("""{ "levels": ["../adcfg"] }""", "field levels[0]: \"../adcfg\" is not a level file name")]
    public void A_missing_or_bad_catalogue_leaves_the_built_in_level_alone(string? catalogue, string problem)
    {
        var log = _scope.Log;
        if (catalogue is not null) ((MemoryShippedText)Platform.Platform.Text).Resources[LevelCatalog.CATALOGUE] = catalogue;

        var levels = LevelCatalog.Load();

        Assert.Single(levels);
        var error = Assert.Single(log.Entries, e => e.Severity == Severity.Error);
        Assert.Contains("Level file " + LevelCatalog.CATALOGUE, error.Line);
        Assert.Contains(problem, error.Line);
    }

    /// <summary>
    /// Thirty frames let errors raised while running reach the log, not just those from building.
    /// The counts then confirm that the level holds one Checker and three objects tagged as the
    /// player.
    /// </summary>
    [Fact]
    public void The_built_in_level_builds_and_runs_without_errors()
    {
        var log = _scope.Log;
        var host = new HeadlessHost();
        host.World.Instantiate(LevelCatalog.Build(LevelCatalog.BuiltIn, 0));
        host.RunFrames(30);

        Assert.DoesNotContain(log.Entries, e => e.Severity == Severity.Error);
        Assert.Single(host.World.FindAll<Checker>());
        Assert.Equal(3, host.World.CountWithTag(GameTags.Player));
    }

    /// <summary>
    /// A file that fails to read would both log an error and put BuiltIn into the list, so the test
    /// rules out each sign separately. It also requires a non-blank Chinese hint in every plan.
    /// </summary>
    [Fact]
    public void Every_shipped_level_file_reads_without_an_error_and_there_are_at_least_twenty_four()
    {
        var log = _scope.Log;
        ShippedLevels.Install();

        var plans = LevelCatalog.LoadPlans();

        Assert.DoesNotContain(log.Entries, e => e.Severity == Severity.Error);
        Assert.True(plans.Count >= 24, $"{plans.Count} levels");
        Assert.DoesNotContain(LevelCatalog.BuiltIn, plans);
        Assert.All(plans, p => Assert.False(string.IsNullOrWhiteSpace(p.Hint.Chinese)));
    }
}
