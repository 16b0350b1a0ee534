/*
 * Sets a bound and a reason for each listed benchmark figure, so that a measured value can be
 * judged and its target shown beside it. A figure meets its target by name alone: Of scans the
 * static list All, Holds compares the value and Text words the bound. No unit is stored, so each
 * bound counts in the unit its benchmark reports, such as ms for sdk.init_ms. Renaming a figure in
 * a benchmark needs the same change here.
 */
namespace Throng.Bench;

/// <summary>What a figure must stay within for the game to feel right on a phone.</summary>
public sealed record Target(string Figure, bool AtMost, double Bound, string Why)
{
    /// <summary>
    /// The bound itself passes in both directions: 100 holds for sdk.init_ms (at most 100) and 1000
    /// for configserver.requests_per_s (at least 1000). NaN fails either way, since both
    /// comparisons with it are false, so a ratio of 0 / 0 does not count as met.
    /// </summary>
    public bool Holds(double value) => AtMost ? value <= Bound : value >= Bound;

    /// <summary>
    /// The invariant culture keeps the point in "≤ 16.7" whatever the machine's language. A bound
    /// with more than three decimals would show rounded, while Holds still compares the full value.
    /// </summary>
    public string Text => FormattableString.Invariant($"{(AtMost ? "≤" : "≥")} {Bound:0.###}");

    /// <summary>
    /// Needs the exact name, case included, so a group such as "sdk" finds nothing. A figure
    /// without a target gives null, and of two entries with one name the first would win.
    /// </summary>
    public static Target? Of(string figure) => All.FirstOrDefault(t => t.Figure == figure);

    /// <summary>
    /// False as the second argument marks a figure that must reach at least its bound, such as a
    /// share or a throughput. Related bounds have to agree: 300 ns for each of 1,000 movers and 330
    /// ns for each of 10,000 allow 0.3 ms and 3.3 ms, a factor of 11, inside the scaling limit of
    /// 12. The sdk ratio can fail alone: 90 ms against 20 ms meets both time bounds but gives 4.5,
    /// over 3.
    /// </summary>
    public static readonly IReadOnlyList<Target> All =
    [
        new("frame.ns_per_updating_object", true, 50, "10,000 updating objects in under a twentieth of a 60 fps frame"),
        new("frame.ns_idle_objects_added", true, 2, "objects without hooks cost nothing per frame"),
        new("frame.bytes_per_frame", true, 0, "no garbage, so no collector pauses in a steady frame"),
        new("physics.ns_per_mover_1k", true, 300, "a crowd's moves and contacts leave the frame to the rest"),
        new("physics.ns_per_mover_10k", true, 330, "the cost per mover holds as the crowd grows"),
        new("physics.scaling_10k_over_1k", true, 12, "ten times the movers cost at most twelve times as much"),
        new("physics.bytes_per_step", true, 0, "no garbage per fixed step"),
        new("crowd.ns_per_runner_1k", true, 250, "the real run scene's frame for every runner"),
        new("crowd.ns_per_runner_5k", true, 200, "5,000 runners in a millisecond of a frame"),
        new("crowd.scaling_5k_over_1k", true, 1.1, "linear in the crowd"),
        new("crowd.bytes_per_frame", true, 0, "a label whose text did not change keeps its string"),
        new("crowd.heap_bytes_per_runner", true, 1024, "a crowd of 20,000 in 20 MB of live heap"),
        new("arena.frame_ms_200", true, 0.2, "200 enemies wandering and chasing in an eightieth of a frame"),
        new("nav.query_us_searched", true, 60, "a searched path on a 60 m surface"),
        new("nav.query_us_shortcut", true, 3, "a path whose ends see each other needs no search"),
        new("nav.path_valid_share", false, 1, "no path leg crosses an unwalkable cell"),
        new("nav.path_length_vs_astar_p99", true, 1.02, "paths as short as plain A* with the same smoothing"),
        new("nav.frame_ms_200", true, 2, "200 agents all asking for a new path in the same frame"),
        new("ads.show_us_20", true, 50, "a level-end show picks its unit at once"),
        new("ads.event_us", true, 10, "a network callback reaches the game and the report quickly"),
        new("ads.snapshot_us_20", true, 100, "an open inspector takes its snapshot every frame within a hundredth of the frame"),
        new("ads.inspector_lines_us_20", true, 500, "an open inspector lays out its lines every frame within a thirtieth of the frame"),
        new("configserver.requests_per_s", false, 1000, "a launch wave of devices is answered as it comes"),
        new("configserver.p50_ms", true, 20, "a device's start-up request is answered at once"),
        new("configserver.p99_ms", true, 100, "no device waits long for its document at start-up"),
        new("configserver.vs_static", false, 0.85, "rules, rollout hashing and counting cost little beyond Kestrel answering the same bytes"),
        new("configserver.replicas3_p99_ms", true, 100, "no device waits long while three replicas share the machine and one store"),
        new("configserver.publish_to_all_worst_ms", true, 1000, "a change reaches every replica within a second"),
        new("localization.getstring_ns", true, 100, "a label's text lookup is a table read"),
        new("sdk.init_ms", true, 100, "start-up with the shipped documents in a fresh process, well under a splash screen"),
        new("sdk.parse_ms", true, 50, "the baseline: parsing both documents"),
        new("sdk.init_vs_parse_ratio", true, 3, "start-up (documents, preferences, strings, ad manager) costs little beyond reading its documents"),
        new("render.frame_ms_1000", true, 40, "our renderer on a thousand runners"),
        new("render.bare_frame_ms_1000", true, 40, "bare Raylib drawing the same meshes"),
        new("render.ratio_vs_bare_1000", true, 1.25, "our renderer adds little to bare instanced draws"),
        new("render.crowd_frame_ms_1000", true, 16.7, "the real run scene with 1,000 runners at 60 fps"),
        new("render.empty_frame_ms", true, 16.7, "an empty window, the floor of a frame"),
        new("render.crowd_vs_empty_1000", true, 3, "1,000 runners cost at most three empty windows"),
        new("prefs.normal.write_p99_us", true, 4000, "a preference write never costs a quarter of a frame"),
        new("prefs.full.write_p99_us", true, 4000, "a preference write never costs a quarter of a frame"),
        new("prefs.normal.kills", false, 100, "enough kills to find a lost write"),
        new("prefs.full.kills", false, 100, "enough kills to find a lost write"),
        new("prefs.normal.lost", true, 0, "no acknowledged write is lost to a kill"),
        new("prefs.full.lost", true, 0, "no acknowledged write is lost to a kill"),
        new("render.triangles_per_runner", true, 130, "1,000 near runners in 130,000 triangles a frame, well within what a mid-range phone draws at 60 fps"),
    ];
}
