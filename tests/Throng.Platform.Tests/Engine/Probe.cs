namespace Throng.Platform.Tests.Engine;

/// <summary>Records the hooks called on every probe of a test, in call order, with the frame number.</summary>
public sealed class Journal
{
    public List<string> Entries { get; } = [];

    public void Add(string entry) => Entries.Add(entry);

    public IEnumerable<string> Of(string label) => Entries.Where(e => e.StartsWith(label + ".", StringComparison.Ordinal));
}

/// <summary>A behaviour that notes every lifecycle hook in its journal.</summary>
public class Probe : Behaviour
{
    public Journal Journal { get; set; } = new();
    public string Label { get; set; } = "p";

    public void Note(string what) => Journal.Add($"{Label}.{what}@{gameObject.world.Time.frameCount}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void OnTriggerEnter(Collider other) => Note("OnTriggerEnter");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>A component with no hooks at all.</summary>
public sealed class Marker : Component;

public static class Spawn
{
    /// <summary>Builds a root object through a template, so components wake after the recipe ran.</summary>
    public static GameObject Object(World world, string name, Action<GameObject> recipe) => world.Instantiate(new Template(name, recipe));

    public static Probe Probe(World world, Journal journal, string label, string? name = null) =>
        Object(world, name ?? label, o =>
        {
            var probe = o.AddComponent<Probe>();
            probe.Journal = journal;
            probe.Label = label;
        }).GetComponent<Probe>()!;
}
