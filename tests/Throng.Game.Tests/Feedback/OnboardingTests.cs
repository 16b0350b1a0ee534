/*
 * Checks the first level's hand and the one-time teaching lines in small levels built for each
 * test. Play makes a world at a given stored level, Teacher finds its Onboarding component, and
 * the tests then drive the host's pointer or run the crowd forward. Preferences belong to the
 * test's PlatformScope, so two worlds made in one test act as two sessions of the same install.
 */
using Throng.Platform;

namespace Throng.Game.Tests.Feedback;

/// <summary>The first level's hand stays until the first drag; the lines for a road without rails and for a red gate come once per install.</summary>
public sealed class OnboardingTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The level's own hint is left empty. The stored level decides whether this counts as the
    /// first level: 0 shows the hand, 3 does not.
    /// </summary>
    private static GameWorld Play(bool rails, int storedLevel, params SegmentPlan[] segments) =>
        new([LevelCatalog.Build(new LevelPlan("Teaching test", new LevelHint("", null), rails, segments), 0)], storedLevel: storedLevel);

    private static Onboarding Teacher(GameWorld game) => game.World.FindFirst<Onboarding>()!;

    [Fact]
    public void The_first_level_shows_the_hand_until_the_player_first_drags()
    {
        var game = Play(true, 0, new BlankPlan(20f));
        // Three seconds without input show that time alone does not take the hand away.
        game.Host.RunSeconds(3f);
        Assert.True(Teacher(game).HandShown, "the hand is gone before any drag");

        game.Host.Press(500f, 900f);
        // A frame between press and move lets the game see the pointer go down before it travels.
        game.Host.RunFrames(1);
        game.Host.MovePointer(500f, 820f);
        game.Host.RunFrames(2);
        game.Host.Release();
        game.Host.RunSeconds(1f);

        Assert.False(Teacher(game).HandShown);
    }

    [Fact]
    public void A_later_level_shows_no_hand()
    {
        var game = Play(true, 3, new BlankPlan(20f));
        game.Host.RunFrames(2);

        Assert.False(Teacher(game).HandShown);
    }

    [Fact]
    public void The_line_sits_below_the_road_ahead_and_clear_of_the_hand()
    {
        var game = Play(true, 0, new BlankPlan(20f));
        game.Host.RunFrames(1);
        var tip = Teacher(game).tip!.GetComponent<RectTransform>()!;
        var line = tip.GetScreenRect();
        var hand = Teacher(game).handFigure!.GetScreenRect();

        // Y grows down the screen here, so at least half the height puts the line in the lower
        // half.
        Assert.True(line.Y >= game.World.ScreenHeight / 2f, $"the line {line} hides the road ahead on a screen {game.World.ScreenHeight} high");
        Assert.False(line.Overlaps(hand), $"the line {line} covers the hand {hand}");
    }

    [Theory]
    [InlineData(false, Onboarding.NO_RAILS_TEXT, Onboarding.NO_RAILS_KEY)]
    [InlineData(true, Onboarding.RED_GATE_TEXT, Onboarding.RED_GATE_KEY)]
    public void The_line_for_a_new_kind_of_road_or_gate_comes_once_per_install(bool rails, string text, string key)
    {
        SegmentPlan[] level =
        [
            new BlankPlan(16f) { Rails = true },
            new GatePlan([GateEffect.Minus(1), GateEffect.Plus(5)]) { Rails = rails },
            new BlankPlan(10f) { Rails = rails },
        ];
        var first = Play(true, 3, level);
        // The railed stretch before the gate gives a start at which no line is due yet.
        Assert.Null(Teacher(first).TipShown);
        Assert.True(first.RunForwardUntil(() => Teacher(first).TipShown == text, 6f), "the line never came");
        Assert.Equal(1, Platform.Platform.Preferences.GetInt(key, 0));

        var again = Play(true, 3, level);
        var shown = new HashSet<string?>();
        // Collects the line shown at each check until the run ends or ten seconds pass. Null and
        // other lines may turn up; only the one already taught must be missing.
        again.RunForwardUntil(() =>
        {
            shown.Add(Teacher(again).TipShown);
            return again.Run.GameEnd;
        }, 10f);

        Assert.DoesNotContain(text, shown);
    }
}
