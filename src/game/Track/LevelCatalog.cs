using Throng.Platform;

namespace Throng.Game;

using Platform = Throng.Platform.Platform;

/// <summary>
/// The authored levels in playing order, read from the shipped level files: the catalogue names
/// one file per level, each file one <see cref="LevelPlan"/>. A level whose file is missing or bad
/// is logged with the file and the field at fault and plays the built-in level instead, so bad data
/// never stops the game. Each level is one object tree: a start block with the crowd, its segments
/// end to end, the finish.
/// </summary>
public static class LevelCatalog
{
    public const string CATALOGUE = "levels/catalogue";
    public const string FOLDER = "levels/";

    /// <summary>The level played in place of one whose file cannot be read: short, railed and gentle.</summary>
    public static readonly LevelPlan BuiltIn = new(
        "Built-in",
        new LevelHint("Touch the cages to free the captives, then slip past the hammer while it swings away.", "触碰笼子解救俘虏，趁锤子摆开时通过。"),
        Rails: true,
        [
            new BlankPlan(6f),
            new CagesPlan([new CageGroup(0f, 5f, 2)]),
            new HammerPlan(3.2f),
            new BlankPlan(6f),
        ]);

    private static readonly Template Start = TrackSegments.StartBlock();
    private static readonly Template Finish = TrackSegments.Finish();

    /// <summary>The plans of the shipped levels; never empty.</summary>
    public static IReadOnlyList<LevelPlan> LoadPlans()
    {
        var names = ReadCatalogue();
        if (names is null) return [BuiltIn];
        return names.Select((name, index) => ReadLevel(FOLDER + name, index)).ToList();
    }

    /// <summary>The shipped levels as templates the run controller instantiates.</summary>
    public static IReadOnlyList<Template> Load() => LoadPlans().Select((plan, index) => Build(plan, index)).ToList();

    /// <summary>
    /// A level laid as the hand builder lays it: the first segment at the start block's origin, each
    /// next one at the previous one's end marker, all turned as the level itself.
    /// </summary>
    public static Template Build(LevelPlan plan, int number)
    {
        var segments = plan.Segments.Select(s => TrackSegments.For(s, plan.Rails)).Append(Finish).ToList();
        return new Template($"Level {number} {plan.Name}", root =>
        {
            var world = root.world;
            var cursor = world.Instantiate(Start, root.transform).transform;
            foreach (var segment in segments)
            {
                var placed = world.Instantiate(segment, root.transform).transform;
                placed.position = cursor.position;
                placed.rotation = root.transform.rotation;
                cursor = SegmentEnd.Of(placed)!;
            }
        });
    }

    /// <summary>The hint of the level the stored number <paramref name="level"/> plays, in the player's language.</summary>
    public static string HintFor(int level)
    {
        var plans = LoadPlans();
        var hint = level >= 0 && level < plans.Count ? plans[level].Hint : EndlessTrack.Hint;
        return hint.For(Platform.Device.SystemLanguage is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional);
    }

    private static List<string>? ReadCatalogue()
    {
        var text = Platform.Text.LoadResource(CATALOGUE);
        if (text is null)
        {
            Platform.Log.Error($"Level file {CATALOGUE}: missing; the built-in level is played");
            return null;
        }
        try
        {
            return LevelPlanReader.ReadCatalogue(CATALOGUE, text);
        }
        catch (LevelDataException e)
        {
            Platform.Log.Error(e.Message + "; the built-in level is played");
            return null;
        }
    }

    private static LevelPlan ReadLevel(string file, int index)
    {
        var text = Platform.Text.LoadResource(file);
        try
        {
            return LevelPlanReader.Read(file, text ?? throw new LevelDataException(file, "", "missing"));
        }
        catch (LevelDataException e)
        {
            Platform.Log.Error($"{e.Message}; level {index} plays the built-in level instead");
            return BuiltIn;
        }
    }
}
