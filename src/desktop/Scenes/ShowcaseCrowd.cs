/*
 * Builds a crowd out of simple meshes and animates it by formula. AddRunners gives each new runner
 * the next slot of the spiral, has BuildRunner assemble its objects and stores their transforms in
 * _runners; Update then poses each stored runner. A pose is computed afresh from the clock and the
 * runner's own phase and pace, so no animation state carries over between frames. The list only
 * grows, and its length is both the crowd's size and the next free slot.
 */
using System.Globalization;
using System.Numerics;
using Throng.Sdk;

namespace Throng.Desktop.Scenes;

using Throng.Platform;

/// <summary>
/// The showcase's crowd: runners packed in a sunflower spiral, each with a capsule body, a round
/// head and two legs that swing in step while the body bobs. The crowd runs or stands; new runners
/// join at the rim.
/// </summary>
public sealed class ShowcaseCrowd : Behaviour
{
    public const int MaxRunners = 1000;
    public const float RunSpeed = 4.5f;

    private static readonly Color[] Shirts = [new(0.16f, 0.45f, 0.95f), new(0.12f, 0.55f, 0.98f), new(0.2f, 0.4f, 0.88f)];
    private static readonly Color Skin = new(1f, 0.8f, 0.62f);
    private static readonly Color Trousers = new(0.15f, 0.18f, 0.32f);

    private readonly List<RunnerParts> _runners = [];

    public bool running { get; set; } = true;
    public int count => _runners.Count;
    /// <summary>The label that shows the crowd's size.</summary>
    public Text? counter { get; set; }

    /// <summary>
    /// Stops quietly once MaxRunners is reached: with 995 runners, a call for 10 adds 5. Zero or a
    /// negative n adds none but still refreshes the label.
    /// </summary>
    public void AddRunners(int n)
    {
        for (var i = 0; i < n && _runners.Count < MaxRunners; i++)
        {
            var slot = _runners.Count;
            // The square root keeps the density even, since the area inside the ring grows in step
            // with the slot. Slot 0 stands at the centre, slot 4 at 1.1 units and slot 100 at 5.5.
            var ring = MathF.Sqrt(slot) * 0.55f;
            // About 137.5 degrees, the golden angle, so successive runners do not line up in
            // spokes.
            var angle = slot * 2.39996f;
            var offset = new Vector3(MathF.Cos(angle) * ring, 0, MathF.Sin(angle) * ring);
            _runners.Add(BuildRunner(gameObject, "Runner", offset, Shirts[slot % Shirts.Length], Random.Range(0f, MathF.Tau), Random.Range(0.9f, 1.1f)));
        }
        ShowCount();
    }

    /// <summary>A runner under <paramref name="parent"/>; also used for the captive in the cage.</summary>
    internal static RunnerParts BuildRunner(GameObject parent, string name, Vector3 at, Color shirt, float phase, float pace)
    {
        var root = parent.CreateChild(name);
        root.tag = "Player";
        root.transform.localPosition = at;
        var body = Part(root, "Body", MeshShape.Capsule, new Vector3(0, 0.78f, 0), new Vector3(0.5f, 0.3f, 0.42f), shirt, shadow: true);
        var head = Part(root, "Head", MeshShape.Sphere, new Vector3(0, 1.27f, 0.03f), new Vector3(0.36f), Skin, shadow: false);
        var left = Leg(root, -0.11f);
        var right = Leg(root, 0.11f);
        return new RunnerParts(root.transform, body, head, left, right, at, phase, pace);
    }

    protected override void Update()
    {
        var t = Time.time;
        // Standing only shrinks the motion: at 0.15 the legs swing at most 0.09 radians instead of
        // 0.6, at the same tempo.
        var stride = running ? 1f : 0.15f;
        foreach (var runner in _runners) Animate(runner, t, stride);
    }

    internal static void Animate(RunnerParts runner, float t, float stride)
    {
        var step = t * 11f * runner.Pace + runner.Phase;
        // The absolute value gives two rises per leg cycle, one for each step.
        var bob = MathF.Abs(MathF.Sin(step)) * 0.08f * stride;
        var swing = MathF.Sin(step) * 0.6f * stride;
        var drift = new Vector3(MathF.Sin(t * 0.9f + runner.Phase), 0, MathF.Cos(t * 0.7f + runner.Phase)) * 0.08f;
        // Drift is added to Home, not to the current position, so the sway cannot accumulate and
        // carry a runner out of its slot.
        runner.Root.localPosition = runner.Home + drift;
        // 0.78 here and 1.27 below repeat the rest heights in BuildRunner; change them together,
        // or the parts jump when first animated.
        runner.Body.localPosition = new Vector3(0, 0.78f + bob, 0);
        runner.Body.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f * stride);
        runner.Head.localPosition = new Vector3(0, 1.27f + bob, 0.03f);
        runner.LeftLeg.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing);
        runner.RightLeg.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing);
    }

    private void ShowCount()
    {
        // Reached only through AddRunners, so a label assigned afterwards stays as it is until the
        // next call.
        if (counter is not null)
            counter.text = POMILocalization.getString("hunter") + "  " + _runners.Count.ToString(CultureInfo.InvariantCulture);
    }

    private static Transform Part(GameObject parent, string name, MeshShape shape, Vector3 at, Vector3 scale, Color color, bool shadow)
    {
        var o = parent.CreateChild(name);
        o.transform.localPosition = at;
        o.transform.localScale = scale;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.shape = shape;
        renderer.color = color;
        renderer.castShadow = shadow;
        return o.transform;
    }

    /// <summary>A leg hangs from a hip pivot, so that turning the pivot swings it.</summary>
    private static Transform Leg(GameObject root, float side)
    {
        var hip = root.CreateChild("Hip");
        hip.transform.localPosition = new Vector3(side, 0.62f, 0);
        Part(hip, "Leg", MeshShape.Cube, new Vector3(0, -0.3f, 0), new Vector3(0.13f, 0.6f, 0.13f), Trousers, shadow: false);
        return hip.transform;
    }

    internal sealed record RunnerParts(Transform Root, Transform Body, Transform Head, Transform LeftLeg, Transform RightLeg, Vector3 Home, float Phase, float Pace);
}
