using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>Small building blocks shared by the segment recipes: shaped, coloured children and volumes.</summary>
internal static class TrackParts
{
    /// <summary>A new child drawn as <paramref name="shape"/> scaled to <paramref name="scale"/>.</summary>
    public static GameObject Shape(GameObject parent, string name, MeshShape shape, Color color, Vector3 position, Vector3 scale, bool shadow = true)
    {
        var part = parent.CreateChild(name);
        part.transform.localPosition = position;
        part.transform.localScale = scale;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.shape = shape;
        renderer.color = color;
        renderer.castShadow = shadow;
        return part;
    }

    /// <summary>A cube that runners stand on or bump into.</summary>
    public static GameObject Solid(GameObject parent, string name, Color color, Vector3 position, Vector3 scale)
    {
        var part = Shape(parent, name, MeshShape.Cube, color, position, scale);
        part.AddComponent<BoxCollider>();
        return part;
    }

    /// <summary>An unseen box that runners bump into.</summary>
    public static GameObject Barrier(GameObject parent, string name, Vector3 position, Vector3 size)
    {
        var part = parent.CreateChild(name);
        part.transform.localPosition = position;
        part.transform.localScale = size;
        part.AddComponent<BoxCollider>();
        return part;
    }

    /// <summary>A hazard part: a runner touching its trigger box dies, and is counted as lost to <paramref name="cause"/>.</summary>
    public static GameObject Hazard(GameObject parent, string name, MeshShape shape, Color color, Vector3 position, Vector3 scale, LossCause cause, Vector3? colliderSize = null)
    {
        var part = Shape(parent, name, shape, color, position, scale);
        part.tag = GameTags.Obstacle;
        part.AddComponent<Lethal>().cause = cause;
        var volume = part.AddComponent<BoxCollider>();
        volume.size = colliderSize ?? Vector3.One;
        volume.isTrigger = true;
        return part;
    }

    /// <summary>An invisible trigger box, the finish line or a removal zone.</summary>
    public static GameObject Volume(GameObject parent, string name, Vector3 position, Vector3 size)
    {
        var part = parent.CreateChild(name);
        part.transform.localPosition = position;
        var volume = part.AddComponent<BoxCollider>();
        volume.size = size;
        volume.isTrigger = true;
        return part;
    }
}
