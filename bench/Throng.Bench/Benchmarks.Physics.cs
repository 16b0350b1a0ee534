using System.Diagnostics;
using System.Numerics;
using Throng.Platform;

namespace Throng.Bench;

public static partial class Benchmarks
{
    public static Benchmark Physics => new("physics",
        ["physics.ns_per_mover_1k", "physics.ns_per_mover_10k", "physics.scaling_10k_over_1k", "physics.bytes_per_step"], report =>
    {
        var (small, large, bytes) = PhysicsBench.Measure(new PhysicsBench(1_000), new PhysicsBench(10_000));
        report.Figure("physics.ns_per_mover_1k", small, "ns");
        report.Figure("physics.ns_per_mover_10k", large, "ns");
        report.Figure("physics.scaling_10k_over_1k", large * 10_000 / (small * 1_000), "x");
        report.Figure("physics.bytes_per_step", bytes, "B");
    });
}

/// <summary>
/// One fixed step: every mover moves, then trigger contacts; among 200 triggers and 100 solid boxes on a
/// field that grows with the crowd. After a warm-up, both crowds run nine rounds each, taking turns, every
/// round the same 200,000 mover moves (200 steps of the small crowd, 20 of the large); each figure is the
/// median round's cost per mover. Taking turns lets a burst of load from outside slow both crowds alike,
/// and the median drops the rounds it hit.
/// </summary>
internal sealed class PhysicsBench
{
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(1.5);
        private const int MovesPerRound = 200_000;

    private readonly World world = new(new RandomSource(1));
    private readonly CharacterMover[] list;
    private readonly Vector3[] motion;

    public PhysicsBench(int movers)
    {
        var random = new Random(11);
        var half = MathF.Sqrt(movers) * 1.5f;
        Vector3 Anywhere(float y) => new(random.NextSingle() * 2 * half - half, y, random.NextSingle() * 2 * half - half);
        var ground = world.CreateObject("ground").AddComponent<BoxCollider>();
        ground.size = new Vector3(half * 2 + 10, 1, half * 2 + 10);
        ground.transform.position = new Vector3(0, -0.5f, 0);
        for (var i = 0; i < 100; i++)
        {
            var box = world.CreateObject("box").AddComponent<BoxCollider>();
            box.transform.position = Anywhere(1);
            box.size = new Vector3(2, 2, 2);
        }
        for (var i = 0; i < 200; i++)
        {
            var trigger = world.CreateObject("trigger").AddComponent<SphereCollider>();
            trigger.transform.position = Anywhere(1);
            trigger.isTrigger = true;
        }
        list = new CharacterMover[movers];
        motion = new Vector3[movers];
        for (var i = 0; i < movers; i++)
        {
            list[i] = world.CreateObject("runner").AddComponent<CharacterMover>();
            list[i].transform.position = Anywhere(1.01f);
            motion[i] = new Vector3(random.NextSingle() - 0.5f, -0.2f, random.NextSingle() - 0.5f) * 0.1f;
        }
    }

    private int StepsPerRound => MovesPerRound / list.Length;

    /// <summary>The median nanoseconds per mover of each crowd, and the bytes one step allocates, over both.</summary>
    public static (double Small, double Large, double BytesPerStep) Measure(PhysicsBench small, PhysicsBench large)
    {
        // A game steps for minutes: warm up long enough for the runtime to finish optimising the step.
        var warming = Stopwatch.GetTimestamp();
        for (var i = 0; i < 20 || Stopwatch.GetElapsedTime(warming) < WarmUp; i++)
        {
            small.Step();
            large.Step();
        }
        var smallRounds = new double[Benchmarks.Rounds];
        var largeRounds = new double[Benchmarks.Rounds];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < Benchmarks.Rounds; round++)
        {
            smallRounds[round] = small.Round();
            largeRounds[round] = large.Round();
        }
        var steps = Benchmarks.Rounds * (small.StepsPerRound + large.StepsPerRound);
        var bytesPerStep = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)steps;
        return (Benchmarks.Median(smallRounds), Benchmarks.Median(largeRounds), bytesPerStep);
    }

    private double Round()
    {
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < StepsPerRound; i++) Step();
        return Stopwatch.GetElapsedTime(started).TotalNanoseconds / MovesPerRound;
    }

    private void Step()
    {
        for (var i = 0; i < list.Length; i++)
        {
            list[i].Move(motion[i]);
            motion[i] = new Vector3(-motion[i].X, motion[i].Y, -motion[i].Z);
        }
        world.Physics.Step(0.02f);
    }
}
