/*
 * Supplies fixed colours to the segment recipes, which pass them through TrackParts to each part's
 * MeshRenderer as a template is built.
 */
using Throng.Platform;

namespace Throng.Game;

/// <summary>The track's colours: a soft lilac-grey road with blue edges over green land, red and orange hazards, blue cages, bright gates, a chequered finish.</summary>
public static class TrackPalette
{
    /// <summary>
    /// Shared by the road slabs and the start block's apron, so the surface looks continuous where
    /// they meet.
    /// </summary>
    public static readonly Color Road = new(0.8f, 0.81f, 0.9f);
    /// <summary>
    /// Colours rails and edge lines alike, so a road without rails still shows its edges.
    /// </summary>
    public static readonly Color RoadEdge = new(0.3f, 0.56f, 0.96f);
    public static readonly Color Ground = new(0.5f, 0.8f, 0.5f);
    public static readonly Color Wall = new(0.55f, 0.62f, 0.75f);
    public static readonly Color Hazard = new(0.92f, 0.18f, 0.14f);
    public static readonly Color HazardFrame = new(1f, 0.55f, 0.1f);
    public static readonly Color LaserPost = new(0.25f, 0.27f, 0.33f);
    public static readonly Color LaserBeam = new(1f, 0.12f, 0.2f);
    public static readonly Color Cage = new(0.1f, 0.22f, 0.72f);
    /// <summary>
    /// Tiles where row + column is even; row 1, column 0 sums to 1 and takes FinishDark.
    /// </summary>
    public static readonly Color FinishLight = Color.White;
    public static readonly Color FinishDark = new(0.1f, 0.1f, 0.12f);
    public static readonly Color FinishArch = new(0.2f, 0.8f, 0.35f);
    public static readonly Color GateAdd = new(0.3f, 0.85f, 0.95f);
    public static readonly Color GateMultiply = new(0.35f, 0.9f, 0.45f);
    public static readonly Color GateTake = new(0.95f, 0.25f, 0.25f);
    public static readonly Color GateFrame = new(0.95f, 0.97f, 1f);
    public static readonly Color GateLabel = new(0.1f, 0.14f, 0.3f);
}
