namespace Throng.Platform;

/// <summary>
/// Shows something while an animator bool equals <see cref="visibleWhen"/>: it activates <see cref="target"/>
/// when one is set, otherwise it enables the mesh renderers and UI graphics of its own object and children.
/// Applied after every Update, so a bool set during a frame shows in that frame.
/// </summary>
public sealed class AnimatorShow : Behaviour
{
    private readonly List<MeshRenderer> meshes = new();
    private readonly List<Graphic> graphics = new();

    public Animator? animator { get; set; }
    public string parameter { get; set; } = "Visible";

    /// <summary>The bool value that shows; false suits a parameter such as "Invisible".</summary>
    public bool visibleWhen { get; set; } = true;

    public GameObject? target { get; set; }

    protected override void LateUpdate()
    {
        if (animator is null) return;
        var visible = animator.GetBool(parameter) == visibleWhen;
        if (target is not null)
        {
            if (target.activeSelf != visible) target.SetActive(visible);
            return;
        }
        meshes.Clear();
        graphics.Clear();
        Collect(transform);
        foreach (var mesh in meshes) mesh.enabled = visible;
        foreach (var graphic in graphics) graphic.enabled = visible;
    }

    private void Collect(Transform node)
    {
        node.gameObject.GetComponents(meshes);
        node.gameObject.GetComponents(graphics);
        for (var i = 0; i < node.childCount; i++) Collect(node.GetChild(i));
    }
}
