/*
 * Builds canvas elements in layers: Element makes a positioned rectangle, Panel adds an image to
 * one, and Button adds a click handler to a panel. Label differs by stretching over its parent
 * instead of taking a position.
 */
using System.Numerics;

namespace Throng.Desktop.Scenes;

using Throng.Platform;

/// <summary>Short-hands for laying out canvas elements in reference units (1080 × 1920, y up).</summary>
public static class UiBuilder
{
    public static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = parent.CreateChild(name);
        var rect = o.AddComponent<RectTransform>();
        // Both anchors share one point, so the element keeps a fixed size, and sizeDelta is that
        // size rather than a margin. With the centred pivot, position gives the offset from the
        // anchor to the element's centre.
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return o;
    }

    public static Image Panel(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, string? sprite = "rounded")
    {
        var image = Element(parent, name, anchor, position, size).AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        return image;
    }

    /// <summary>A label filling its parent.</summary>
    public static Text Label(GameObject parent, string text, float size, Color color, bool bold = false)
    {
        var o = parent.CreateChild("Label");
        o.AddComponent<RectTransform>().Stretch();
        var label = o.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.bold = bold;
        return label;
    }

    public static Button Button(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, Action onClick)
    {
        var image = Panel(parent, name, anchor, position, size, color);
        // Sits on the panel's own object, so callers can parent labels to the button's gameObject.
        var button = image.gameObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        return button;
    }
}
