using System.Diagnostics;
using System.Numerics;
using Throng.Platform;

namespace Throng.Bench;

public static partial class Benchmarks
{
    public static Benchmark Physics => new("physics",
        ["physics.ns_per_mover_1k", "physics.ns_per_mover_10k", "physics.scaling_10k_over_1k", "physics.bytes_per_step"], report =>
    {
        var small = PhysicsBench.NanosecondsPerMover(1_000, out _);
        var large = PhysicsBench.NanosecondsPerMover(10_000, out var bytes);
        report.Figure("physics.ns_per_mover_1k", small, "ns");
        report.Figure("physics.ns_per_mover_10k", large, "ns");
        report.Figure("physics.scaling_10k_over_1k", large * 10_000 / (small * 1_000), "x");
        report.Figure("physics.bytes_per_step", bytes, "B");
    });
}

/// <summary>
/// One fixed step: every mover moves, then trigger contacts; among 200 triggers and 100 solid boxes on a
/// field that grows with the crowd. Each size runs seven rounds of the same twenty steps after the warm-up
/// and reports the median round's cost per mover.
/// </summary>
internal static class PhysicsBench
{
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(1.5);
    private const int Rounds = 7;
    private const int StepsPerRound = 20;

    public static double NanosecondsPerMover(int movers, out double bytesPerStep)
    {
        var world = new World(new RandomSource(1));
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
        var list = new CharacterMover[movers];
        var motion = new Vector3[movers];
        for (var i = 0; i < movers; i++)
        {
            list[i] = world.CreateObject("runner").AddComponent<CharacterMover>();
            list[i].transform.position = Anywhere(1.01f);
            motion[i] = new Vector3(random.NextSingle() - 0.5f, -0.2f, random.NextSingle() - 0.5f) * 0.1f;
        }
        void Step()
        {
            for (var i = 0; i < list.Length; i++)
            {
                list[i].Move(motion[i]);
                motion[i] = new Vector3(-motion[i].X, motion[i].Y, -motion[i].Z);
            }
            world.Physics.Step(0.02f);
        }
        // A game steps for minutes: warm up long enough for the runtime to finish optimising the step.
        var warming = Stopwatch.GetTimestamp();
        for (var i = 0; i < 20 || Stopwatch.GetElapsedTime(warming) < WarmUp; i++) Step();
        // The machine is shared, so one round can be slowed from outside: report the median round.
        var rounds = new double[Rounds];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < Rounds; round++)
        {
            var started = Stopwatch.GetTimestamp();
            for (var i = 0; i < StepsPerRound; i++) Step();
            rounds[round] = Stopwatch.GetElapsedTime(started).TotalNanoseconds / StepsPerRound / movers;
        }
        bytesPerStep = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)(Rounds * StepsPerRound);
        Array.Sort(rounds);
        return rounds[Rounds / 2];
    }
}
