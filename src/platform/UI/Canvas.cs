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

    /// <summary>Fills <paramref name="into"/> with the top-level canvases, bottom first, without allocating in steady state.</summary>
    public static void InDrawOrder(World world, List<Canvas> into)
    {
        world.FindAll(into);
        into.RemoveAll(IsNested);
        // A stable insertion sort: canvases of equal order keep their hierarchy order.
        for (var i = 1; i < into.Count; i++)
        {
            var canvas = into[i];
            var j = i - 1;
            for (; j >= 0 && into[j].sortOrder > canvas.sortOrder; j--) into[j + 1] = into[j];
            into[j + 1] = canvas;
        }
    }

    private static readonly Predicate<Canvas> IsNested = c => c.transform.parent?.gameObject.GetComponentInParent<Canvas>() is not null;

    /// <summary>The enabled graphics on active objects of this canvas, in drawing (hierarchy) order.</summary>
    public void CollectGraphics(List<Graphic> into) => Collect(transform, into);

    internal static float FitScale(Vector2 reference, int screenWidth, int screenHeight) =>
        Math.Max(1e-6f, Math.Min(screenWidth / reference.X, screenHeight / reference.Y));

    private static void Collect(Transform node, List<Graphic> into)
    {
        var o = node.gameObject;
        if (!o.activeInHierarchy || o.isDestroyed) return;
        foreach (var component in o.Components)
            if (component is Graphic { isActiveAndEnabled: true } graphic) into.Add(graphic);
        for (var i = 0; i < node.childCount; i++) Collect(node.GetChild(i), into);
    }
}
