using System.Numerics;

namespace Throng.Platform;

/// <summary>
/// The root of a UI tree. Layout is authored against a portrait reference resolution of 1080 × 1920
/// and scaled uniformly to fit the screen: the whole reference area is always visible, and on a
/// screen of another shape the canvas grows along the longer side. Canvases draw in ascending
/// <see cref="sortOrder"/>, later ones on top when equal.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    public Vector2 referenceResolution { get; set; } = DefaultReferenceResolution;
    public int sortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor(int screenWidth, int screenHeight) => FitScale(referenceResolution, screenWidth, screenHeight);

    /// <summary>The top-level canvases of the world, bottom first.</summary>
    public static List<Canvas> InDrawOrder(World world)
    {
        var canvases = world.FindAll<Canvas>();
        canvases.RemoveAll(c => c.transform.parent?.gameObject.GetComponentInParent<Canvas>() is not null);
        return [.. canvases.OrderBy(c => c.sortOrder)];
    }

    /// <summary>The enabled graphics on active objects of this canvas, in drawing (hierarchy) order.</summary>
    public void CollectGraphics(List<Graphic> into) => Collect(transform, into);

    internal static float FitScale(Vector2 reference, int screenWidth, int screenHeight) =>
        Math.Max(1e-6f, Math.Min(screenWidth / reference.X, screenHeight / reference.Y));

    private static void Collect(Transform node, List<Graphic> into)
    {
        var o = node.gameObject;
        if (!o.activeInHierarchy || o.IsDestroyed) return;
        foreach (var component in o.Components)
            if (component is Graphic { isActiveAndEnabled: true } graphic) into.Add(graphic);
        for (var i = 0; i < node.childCount; i++) Collect(node.GetChild(i), into);
    }
}
