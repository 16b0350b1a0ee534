using System.Numerics;

namespace Throng.Game;

/// <summary>
/// The formation's slot model: where each runner of a crowd stands from the crowd's centre. Slot 0 is
/// the centre (the leader's place) and slot k lies on a sunflower spiral, at <see cref="spacing"/> × √k,
/// so a round crowd of n reaches <see cref="Reach"/> = spacing × √n. Where the road leaves less room
/// across, the spiral is squeezed across and stretched along by the same factor: the crowd keeps the
/// density its spacing sets at every size, and a long crowd runs as a column instead of jamming.
/// </summary>
public sealed class CrowdSlots
{
    private const float GoldenAngle = 2.39996323f;

    private Vector2[] spiral = [];
    private int spiralCount;
    private float spiralSpacing;

    /// <summary>How far apart the spiral's turns lie, in metres.</summary>
    public float spacing = 0.5f;

    /// <summary>How far a round crowd of <paramref name="count"/> reaches from its centre.</summary>
    public float Reach(int count) => spacing * MathF.Sqrt(count);

    /// <summary>
    /// How a crowd of <paramref name="count"/> is squeezed across and stretched along a road whose
    /// runners may stand up to <paramref name="allowed"/> from its middle: the two factors multiply to 1.
    /// </summary>
    public (float Across, float Along) Squeeze(int count, float allowed)
    {
        var across = MathF.Min(1f, MathF.Max(allowed, spacing) / MathF.Max(Reach(count), spacing));
        return (across, 1f / across);
    }

    /// <summary>How far the crowd of <paramref name="count"/> reaches along the road each way from its centre, squeezed as <see cref="Squeeze"/> says.</summary>
    public float ReachAlong(int count, float allowed) => Reach(count) * Squeeze(count, allowed).Along;

    /// <summary>Where the runner in <paramref name="slot"/> stands from the crowd's centre (X across, Y along the road).</summary>
    public Vector2 SlotOffset(int slot, float across, float along)
    {
        var point = SpiralPoint(slot);
        return new Vector2(point.X * across, point.Y * along);
    }

    /// <summary>Where the runner in <paramref name="slot"/> of a crowd of <paramref name="count"/> stands, on a road leaving <paramref name="allowed"/> each side.</summary>
    public Vector2 SlotOffset(int slot, int count, float allowed)
    {
        var (across, along) = Squeeze(count, allowed);
        return SlotOffset(slot, across, along);
    }

    /// <summary>Where a slot lies on the round spiral; worked out once per slot and spacing, as the crowd grows.</summary>
    private Vector2 SpiralPoint(int slot)
    {
        if (spiralSpacing != spacing)
        {
            spiralSpacing = spacing;
            spiralCount = 0;
        }
        if (slot >= spiral.Length) Array.Resize(ref spiral, Math.Max(slot + 1, spiral.Length * 2));
        for (; spiralCount <= slot; spiralCount++)
        {
            var radius = spacing * MathF.Sqrt(spiralCount);
            var angle = spiralCount * GoldenAngle;
            spiral[spiralCount] = new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
        return spiral[slot];
    }
}
