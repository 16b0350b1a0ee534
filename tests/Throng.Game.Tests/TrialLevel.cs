/*
 * Turns a few init-only settings into a Template whose build callback lays out the whole level
 * under one root. Build places the ground and the crowd first, then the captives through
 * AddCaptive, and last the trigger volumes through AddVolume. What a volume does is decided by the
 * caller, which adds a tag or a component to the returned object.
 */
using System.Numerics;
using Throng.Platform;

namespace Throng.Game.Tests;

/// <summary>
/// A small straight level for tests: ground, one runner under "LivePlayer" at the origin, captives
/// in cages on the runner's lane (freed on the way) or beside it (left behind), optional obstacle
/// and removal volumes on the lane, and the finish volume.
/// </summary>
internal sealed class TrialLevel
{
    public const float FinishZ = 20f;
    public const float SideLaneX = 6f;

    public string Name { get; init; } = "TrialLevel";
    public int Runners { get; init; } = 1;
    public int CaptivesOnLane { get; init; }
    public int CaptivesAside { get; init; }
    public float? ObstacleZ { get; init; }
    public float? RemovalZ { get; init; }
    public bool Finish { get; init; } = true;

    public Template Template => new(Name, Build);

    /// <summary>
    /// Captives stand 2.5 apart from z = 4: index 0 gives 4, index 6 gives 19, and index 7 gives
    /// 21.5, which is already past FinishZ.
    /// </summary>
    public static float CaptiveZ(int index) => 4f + 2.5f * index;

    private void Build(GameObject root)
    {
        var ground = root.CreateChild("Ground");
        // The box is 1 high and centred at -0.5, so its top lies at y = 0 where the runners stand;
        // along z it reaches from -10 to 90.
        ground.transform.localPosition = new Vector3(0f, -0.5f, 40f);
        ground.AddComponent<BoxCollider>().size = new Vector3(30f, 1f, 100f);
        var crowd = root.CreateChild(ObjectNames.LivePlayer);
        for (var i = 0; i < Runners; i++)
        {
            var runner = crowd.CreateChild("Runner" + i);
            runner.transform.localPosition = new Vector3(i * 0.7f, 0f, 0f);
            Runner.Build(runner, captive: false);
        }
        for (var i = 0; i < CaptivesOnLane; i++) AddCaptive(root, "LaneCaptive" + i, new Vector3(0f, 0f, CaptiveZ(i)));
        for (var i = 0; i < CaptivesAside; i++) AddCaptive(root, "SideCaptive" + i, new Vector3(SideLaneX, 0f, CaptiveZ(i)));
        if (ObstacleZ is { } obstacleZ) AddVolume(root, "Obstacle", obstacleZ).tag = GameTags.Obstacle;
        if (RemovalZ is { } removalZ) AddVolume(root, "Removal", removalZ).AddComponent<Destroyer>();
        if (Finish) AddVolume(root, "Finish", FinishZ).AddComponent<Checker>();
    }

    public static GameObject AddCaptive(GameObject parent, string name, Vector3 position)
    {
        var captive = parent.CreateChild(name);
        captive.transform.localPosition = position;
        Runner.Build(captive, captive: true);
        var cage = captive.CreateChild("Cage");
        cage.tag = GameTags.Cage;
        var trigger = cage.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, 1f, 0f);
        trigger.size = new Vector3(1.6f, 2f, 1.6f);
        return captive;
    }

    private static GameObject AddVolume(GameObject root, string name, float z)
    {
        var volume = root.CreateChild(name);
        volume.transform.localPosition = new Vector3(0f, 1f, z);
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // With its centre at y = 1 the box spans heights 0 to 2 and x from -1.5 to 1.5, so it
        // covers the lane but not the captives at SideLaneX.
        box.size = new Vector3(3f, 2f, 0.5f);
        return volume;
    }
}
