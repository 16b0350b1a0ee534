/*
 * Checks what instantiating a template yields: the root's placement, the order of its children,
 * and components that wake even if the recipe throws. The shared segment template is authored off
 * the origin and turned, so a lost position or rotation shows up in its child's world position.
 * The last test drives the same kind of world through a host to see how the time scale acts on
 * fixed steps and delayed removal.
 */
using System.Numerics;

namespace Throng.Platform.Tests.Engine;

public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// Must stay above the segment template: static fields are initialised in textual order, and
    /// the template's initialiser reads this value.
    /// </summary>
    private static readonly Quaternion Turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

    private static readonly Template Segment = new("Segment", root =>
    {
        root.CreateChild("Floor");
        root.CreateChild("End").transform.localPosition = new Vector3(0, 0, 10);
    })
    {
        Position = new Vector3(0, 0, 5),
        Rotation = Turned,
    };

    private readonly ServicesScope _scope = new();
    private readonly World _world = new();

    public void Dispose() => _scope.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Instantiating_places_the_root_as_authored_or_where_asked_and_keeps_child_order()
    {
        var authored = _world.Instantiate(Segment);
        var placed = _world.Instantiate(Segment, new Vector3(3, 0, 0), Quaternion.Identity);
        var holder = _world.CreateObject("holder");
        holder.transform.position = new Vector3(100, 0, 0);
        var parented = _world.Instantiate(Segment, holder.transform);

        Assert.Equal("Segment", authored.name);
        Assert.Equal(["Floor", "End"], new[] { authored.transform.GetChild(0).gameObject.name, authored.transform.GetChild(1).gameObject.name });
        // The quarter turn takes the child's offset (0, 0, 10) to (10, 0, 0), and the root's own
        // (0, 0, 5) is added.
        Near(new Vector3(10, 0, 5), authored.transform.GetChild(1).position);
        Near(new Vector3(3, 0, 10), placed.transform.GetChild(1).position);
        Assert.Same(holder.transform, parented.transform.parent);
        // The authored position counts as local to the holder: (100, 0, 0) + (0, 0, 5).
        Near(new Vector3(100, 0, 5), parented.transform.position);
        Assert.Equal(3, _world.Roots().Count);
    }

    [Fact]
    public void A_recipe_that_throws_is_logged_and_what_it_built_still_wakes()
    {
        var broken = new Template("Broken", root =>
        {
            // Added before the throw, so it is part of what must survive.
            root.AddComponent<Probe>();
            throw new InvalidOperationException("recipe broke");
        });

        var built = _world.Instantiate(broken);

        Assert.True(built.GetComponent<Probe>()!.isActiveAndEnabled);
        Assert.Contains(_scope.Log.Entries, e => e.Severity == Severity.Error && e.Line.Contains("\"Broken\"") && e.Line.Contains("recipe broke"));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 2)]
    [InlineData(1f, 4)]
    public void Time_scale_slows_game_time_fixed_steps_and_timed_waits(float scale, int expectedFixedSteps)
    {
        var host = new HeadlessHost(_world, step: 0.02f);
        var probe = Spawn.Probe(_world, new Journal(), "p");
        _world.Time.timeScale = scale;
        // The delay runs in game time. At full scale three frames give 0.06 and the fourth 0.08,
        // so the probe goes at the end of frame 4, after its fourth fixed step. At half scale only
        // 0.04 has passed and it stays.
        _world.Destroy(probe.gameObject, 0.07f);

        host.RunFrames(4);

        Assert.Equal(expectedFixedSteps, probe.Journal.Entries.Count(e => e.Contains("FixedUpdate")));
        Assert.Equal(0.08f * scale, _world.Time.time, 4);
        Assert.Equal(0.08f, _world.Time.unscaledTime, 4);
        Assert.Equal(scale >= 1f, probe.isDestroyed);
    }
}
