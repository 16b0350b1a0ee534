/*
 * Instantiates each shipped level and checks that it is built soundly and plays as it should:
 * segments joined end to end, one finish at the far end, hazards that kill, cages that open and
 * roads that hold. The templates are loaded once and shared, while each test instantiates its own
 * copy, usually through Play, and finds objects by tag or name with Descendants. Tests that must
 * touch a runner move it straight to the spot and run a few frames, so they do not depend on
 * steering.
 */
using System.Numerics;
using Throng.Platform;

namespace Throng.Game.Tests.Track;

public class LevelCatalogTests : IDisposable
{
    /// <summary>
    /// Static because the theories need the level count before any test instance, and so any
    /// instance scope, exists; LoadShipped opens a scope of its own for the same reason.
    /// </summary>
    private static readonly IReadOnlyList<Template> Shipped = LoadShipped();

    private readonly PlatformScope _scope = new();
    /// <summary>
    /// Field initialisers run in order, so the host is created after the scope and within its
    /// services.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => _scope.Dispose();

    private static IReadOnlyList<Template> LoadShipped()
    {
        using var scope = new PlatformScope();
        return ShippedLevels.Templates();
    }

    public static TheoryData<int> LevelIndexes()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < Shipped.Count; i++) data.Add(i);
        return data;
    }

    private GameObject Play(int index)
    {
        var level = host.World.Instantiate(Shipped[index]);
        host.RunFrames(2);
        return level;
    }

    /// <summary>
    /// Walks depth first, each parent before its children, and leaves out the root itself. The
    /// order is the same for each copy of a template, which lets a test pick the nth match in a new
    /// world. It is lazy, so a query reads the tree as it stands when enumerated.
    /// </summary>
    private static IEnumerable<GameObject> Descendants(GameObject root)
    {
        for (var i = 0; i < root.transform.childCount; i++)
        {
            var child = root.transform.GetChild(i).gameObject;
            yield return child;
            foreach (var below in Descendants(child)) yield return below;
        }
    }

    /// <summary>
    /// Takes the crowd's first child, so it needs a level that still has a live runner.
    /// </summary>
    private static GameObject LiveRunner(GameObject level) =>
        Descendants(level).First(o => o.name == ObjectNames.LivePlayer).transform.GetChild(0).gameObject;

    /// <summary>Hazard segments a level holds, the faster the more they count.</summary>
    private static float Difficulty(LevelPlan plan) => plan.Segments.Sum(s => s switch
    {
        HammerPlan hammer => 3.2f / hammer.Period,
        RotatorPlan rotator => MathF.Abs(rotator.DegreesPerSecond) * rotator.Arms / 50f,
        LaserPlan laser => laser.Beams * laser.OnSeconds / laser.OffSeconds,
        NarrowPlan => 0.5f,
        _ => 0f,
    });

    [Fact]
    public void Difficulty_rises_in_a_curve_with_a_breather_every_few_levels()
    {
        ShippedLevels.Install();
        var plans = LevelCatalog.LoadPlans();
        // A hammer with a period of 1.6 s scores 2, a two-armed rotator at 50 degrees a second
        // also 2, a narrow passage 0.5, and gates, cages and blanks nothing.
        var difficulty = plans.Select(Difficulty).ToList();

        Assert.True(plans.Count >= 24);
        // Whole division, so with 25 levels the first 8 are compared with the last 8 and the
        // middle is left out.
        var thirds = plans.Count / 3;
        Assert.True(difficulty.TakeLast(thirds).Average() > 2f * difficulty.Take(thirds).Average(), string.Join(", ", difficulty));
        // A breather is a level easier than the one before it; none is ever more than five levels away.
        var breathers = Enumerable.Range(1, plans.Count - 1).Where(i => difficulty[i] < difficulty[i - 1]).ToList();
        // The start and the end of the list count as breathers too. Breathers at 4 and 9 among 25
        // levels give the pairs 0-4, 4-9 and 9-25, and the last one would fail.
        Assert.All(breathers.Prepend(0).Append(plans.Count).Zip(breathers.Append(plans.Count)), gap => Assert.True(gap.Second - gap.First <= 5, $"no breather from level {gap.First} to {gap.Second}: {string.Join(", ", difficulty)}"));
        Assert.True(plans[^1].Segments.OfType<CagesPlan>().Sum(s => s.Groups.Sum(g => g.Captives)) >= 20, "later levels hold big crowds");
    }

    [Theory]
    [MemberData(nameof(LevelIndexes))]
    public void Every_level_builds_and_runs_without_errors_with_a_live_crowd(int index)
    {
        var level = Play(index);

        Assert.DoesNotContain(_scope.Log.Entries, e => e.Severity == Severity.Error);
        // Single also fails if a level holds two live crowds, not only if it holds none.
        var crowd = Descendants(level).Single(o => o.name == ObjectNames.LivePlayer);
        Assert.True(crowd.transform.childCount >= 1);
        for (var i = 0; i < crowd.transform.childCount; i++)
        {
            var runner = crowd.transform.GetChild(i).gameObject;
            Assert.Equal(GameTags.Player, runner.tag);
            Assert.True(runner.GetComponent<PlayerController>()!.enabled);
            Assert.True(runner.GetComponent<CharacterMover>()!.enabled);
        }
        Assert.True(host.World.CountWithTag(GameTags.Player) > crowd.transform.childCount, "captives count as runners too");
    }

    [Theory]
    [MemberData(nameof(LevelIndexes))]
    public void Every_segment_starts_where_the_previous_one_ends(int index)
    {
        var level = Play(index);

        var segments = Enumerable.Range(0, level.transform.childCount).Select(i => level.transform.GetChild(i)).ToList();
        // The first two children begin at the same point, so the end-to-start chain is checked
        // only from the third child on.
        TrackFixtures.AssertNear(segments[0].position, segments[1].position);
        for (var i = 2; i < segments.Count; i++)
        {
            var end = SegmentEnd.Of(segments[i - 1]);
            Assert.NotNull(end);
            TrackFixtures.AssertNear(end.position, segments[i].position);
        }
    }

    [Theory]
    [MemberData(nameof(LevelIndexes))]
    public void Exactly_one_finish_volume_lies_in_the_last_segment_beyond_every_hazard_and_cage(int index)
    {
        var level = Play(index);

        var finish = Assert.Single(Descendants(level), o => o.GetComponent<Checker>() is not null);
        Assert.True(finish.GetComponent<BoxCollider>()!.isTrigger);
        Assert.Same(level.transform.GetChild(level.transform.childCount - 1), finish.transform.parent);
        // Compares the objects' positions, not their outer edges, and so asks for a metre to
        // spare.
        var farthest = Descendants(level).Where(o => o.tag is GameTags.Obstacle or GameTags.Cage).Max(o => o.transform.position.Z);
        Assert.True(finish.transform.position.Z > farthest + 1f);
    }

    [Theory]
    [MemberData(nameof(LevelIndexes))]
    public void Every_hazard_kills_a_runner_moved_into_it(int index)
    {
        var count = Descendants(Play(index)).Count(o => o.tag == GameTags.Obstacle);
        Assert.True(count > 0);

        for (var n = 0; n < count; n++)
        {
            // Each hazard gets its own scope, host and copy of the level, because a death changes
            // the crowd and could end the run for the hazards after it.
            using var scope = new PlatformScope();
            var fresh = new HeadlessHost();
            var level = fresh.World.Instantiate(Shipped[index]);
            fresh.RunFrames(1);
            // Relies on the fixed walking order: the nth obstacle here is the nth one counted
            // above.
            var hazard = Descendants(level).Where(o => o.tag == GameTags.Obstacle).ElementAt(n);
            var runner = LiveRunner(level);

            // Follow the hazard until it is on the road and lit, then stand the runner inside it.
            var killed = fresh.RunUntil(() =>
            {
                // Checked before anything is moved, so a runner that died in the last frame ends
                // the wait and is not placed again.
                if (runner.isDestroyed) return true;
                var at = hazard.transform.position;
                // A runner's position is at its feet, so going half a body height below the hazard
                // puts the body's middle on it. The limit on X waits for hazards that swing or
                // slide out past the road.
                if (hazard.activeInHierarchy && MathF.Abs(at.X) < 2.5f) runner.transform.position = at - new Vector3(0, TrackPosition.RunnerMiddle, 0);
                return false;
            }, 10f);

            Assert.True(killed, $"{hazard.name} #{n} of level {index + 1} never killed the runner");
            // Shows that the hazard killed the runner; one that falls off the road leaves a
            // different object behind.
            Assert.Contains(fresh.World.Roots(), o => o.name == "DeathFx");
        }
    }

    [Theory]
    [MemberData(nameof(LevelIndexes))]
    public void A_runner_touching_a_cage_frees_its_captive_into_the_crowd(int index)
    {
        var level = Play(index);
        var cage = Descendants(level).First(o => o.tag == GameTags.Cage);
        // The cage hangs under the captive it holds, so the captive is its parent and outlives it.
        var captive = cage.transform.parent!.gameObject;
        var runner = LiveRunner(level);
        Assert.False(captive.GetComponent<CharacterMover>()!.enabled);

        // Half a metre to the side and half a metre short, about 0.7 m from the captive: near
        // enough to touch the cage without standing inside the captive.
        runner.transform.position = captive.transform.position + new Vector3(0.5f, 0, -0.5f);
        host.RunFrames(3);

        Assert.True(cage.isDestroyed);
        Assert.Equal(ObjectNames.LivePlayer, captive.transform.parent!.gameObject.name);
        Assert.True(captive.GetComponent<PlayerController>()!.enabled);
        Assert.True(captive.GetComponent<CharacterMover>()!.enabled);
        Assert.False(runner.isDestroyed);
    }

    [Fact]
    public void A_runner_stepping_off_a_road_without_rails_falls_and_the_counter_drops_at_once()
    {
        // Picks a level whose plan has no rails and whose first segment does not set its own,
        // since the runner is placed on that stretch.
        var railless = ShippedLevels.Plans().ToList().FindIndex(p => !p.Rails && p.Segments[0].Rails is null);
        var game = new GameWorld(Shipped, storedLevel: railless);
        var level = game.World.Roots().Single(o => o.name.StartsWith("Level ", StringComparison.Ordinal));
        game.Host.RunFrames(2);
        var runner = LiveRunner(level);
        runner.transform.position = new Vector3(0f, 0.01f, 3f);
        // A second runner stays on the road: the crowd's last runner falls before it is counted off.
        var other = runner.transform.parent!.gameObject.CreateChild("Other");
        other.transform.position = new Vector3(-1f, 0.01f, 3f);
        Runner.Build(other, captive: false);
        // The second runner was built by hand and passed no gate or cage, so the counter has to be
        // raised for it.
        game.Run.AddScore();
        game.Host.RunFrames(1);
        var run = game.Run;
        var before = run.recount;

        // From the middle of the road, half the width plus 0.3 m puts the runner's centre past the
        // edge.
        runner.transform.position += new Vector3(TrackSegments.Width / 2f + 0.3f, 0, 0);
        game.Host.RunFrames(1);

        Assert.True(runner.isDestroyed);
        Assert.Equal(before - 1, run.recount);
        Assert.Contains(game.World.Roots(), o => o.name == FallingRunner.Template.Name);
        // A fall and a hazard's kill leave different objects, so this proves the runner was lost
        // to the edge.
        Assert.DoesNotContain(game.World.Roots(), o => o.name == "DeathFx");
    }

    [Fact]
    public void A_rail_keeps_the_runner_on_the_road()
    {
        var level = Play(0);
        var runner = LiveRunner(level);
        var mover = runner.GetComponent<CharacterMover>()!;
        runner.transform.position = new Vector3(0f, 0.01f, 3f);
        host.RunFrames(1);

        // Asks for 60 * 0.3 = 18 m to the side, far more than half the road, so only the rail can
        // keep X within the range checked. The small downward part presses the runner onto the
        // road as it slides.
        for (var i = 0; i < 60; i++) mover.Move(new Vector3(0.3f, -0.05f, 0f));
        host.RunFrames(2);

        Assert.False(runner.isDestroyed);
        Assert.InRange(runner.transform.position.X, 0f, TrackSegments.Width / 2f);
    }

    [Fact]
    public void Runners_stand_on_the_road_and_the_far_wall_stops_them()
    {
        var level = Play(0);
        var runner = LiveRunner(level);
        var mover = runner.GetComponent<CharacterMover>()!;
        var finish = Descendants(level).Single(o => o.GetComponent<Checker>() is not null);

        // 120 moves of half a metre would sink the runner 60 m if nothing held it.
        for (var i = 0; i < 120; i++) mover.Move(new Vector3(0, -0.5f, 0));
        Assert.True(runner.transform.position.Y > -0.05f, "the road holds the runner up");

        // Starts past the finish volume, so the wall is all that is left to stop the 100 m of
        // forward movement asked for below.
        runner.transform.position = finish.transform.position with { Y = 0 } + new Vector3(0, 0.01f, 3f);
        host.RunFrames(1);
        for (var i = 0; i < 200; i++) mover.Move(new Vector3(0, 0, 0.5f));
        Assert.True(runner.transform.position.Z < finish.transform.parent!.position.Z + TrackSegments.FinishLength);
    }
}

/// <summary>Heights on the track that the tests aim runners at.</summary>
internal static class TrackPosition
{
    /// <summary>From a runner's feet to the middle of its body.</summary>
    public const float RunnerMiddle = Runner.HEIGHT / 2f;
}
