using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// Lays its shown children side by side across its own width, so a row whose offer is hidden (a video
/// that failed to load) closes up instead of keeping a hole.
/// </summary>
public sealed class ButtonRow : Behaviour
{
    public float gap = 20f;
    private int laidOut = -1;

    protected override void LateUpdate()
    {
        var shown = 0;
        for (var i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).gameObject.activeSelf) shown++;
        if (shown == laidOut || shown == 0) return;
        laidOut = shown;
        var rowWidth = GetComponent<RectTransform>()!.sizeDelta.X;
        var width = (rowWidth - gap * (shown - 1)) / shown;
        var x = -rowWidth / 2f + width / 2f;
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            if (!child.activeSelf || child.GetComponent<RectTransform>() is not { } rect) continue;
            rect.anchoredPosition = new Vector2(x, rect.anchoredPosition.Y);
            rect.sizeDelta = new Vector2(width, rect.sizeDelta.Y);
            x += width + gap;
        }
    }
}
