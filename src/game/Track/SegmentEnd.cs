using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// Marks where a segment ends and the next one begins: a direct child of the segment's root. The
/// builders look for the marker, not for a child at some index, so a segment may hold its parts in
/// any order and a piece made of several segments has one end of its own.
/// </summary>
public sealed class SegmentEnd : Component
{
    public const string NAME = "End";

    /// <summary>Puts the end marker of <paramref name="segment"/> at <paramref name="z"/> along its road.</summary>
    public static GameObject Place(GameObject segment, float z)
    {
        var marker = segment.CreateChild(NAME);
        marker.transform.localPosition = new Vector3(0f, 0f, z);
        marker.AddComponent<SegmentEnd>();
        return marker;
    }

    /// <summary>The end marker of <paramref name="segment"/>; null when it has none.</summary>
    public static Transform? Of(Transform segment)
    {
        for (var i = 0; i < segment.childCount; i++)
        {
            var child = segment.GetChild(i);
            if (child.gameObject.GetComponent<SegmentEnd>() is not null) return child;
        }
        return null;
    }
}
