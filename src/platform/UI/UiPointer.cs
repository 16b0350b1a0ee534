using System.Numerics;

namespace Throng.Platform;

/// <summary>Turns primary-pointer presses and releases into button clicks; the topmost element under the pointer wins.</summary>
internal sealed class UiPointer(World world)
{
    private readonly List<Canvas> _canvases = [];
    private Button? _pressed;

    public void Handle()
    {
        var input = world.Input;
        if (_pressed is not null && !_pressed.Usable) ClearPressed();
        if (input.PointerDown)
        {
            _pressed = ButtonAt(input.PointerPosition);
            if (_pressed is not null) _pressed.isPressed = true;
        }
        else if (input.PointerUp && _pressed is { } button)
        {
            ClearPressed();
            if (button.GetScreenRect().Contains(input.PointerPosition)) button.onClick.Invoke();
        }
    }

    private void ClearPressed()
    {
        _pressed!.isPressed = false;
        _pressed = null;
    }

    private Button? ButtonAt(Vector2 point)
    {
        Canvas.InDrawOrder(world, _canvases);
        for (var i = _canvases.Count - 1; i >= 0; i--)
            if (TryHit(_canvases[i].transform, point, out var button)) return button;
        return null;
    }

    /// <summary>
    /// Visits in reverse drawing order (last child first, then the node). True when something
    /// caught the point; <paramref name="button"/> is null when what caught it is no usable button.
    /// </summary>
    private bool TryHit(Transform node, Vector2 point, out Button? button)
    {
        button = null;
        var o = node.gameObject;
        if (!o.activeInHierarchy || o.isDestroyed) return false;
        for (var i = node.childCount - 1; i >= 0; i--)
            if (TryHit(node.GetChild(i), point, out button)) return true;
        if (o.GetComponent<Button>() is { isActiveAndEnabled: true } own && own.GetScreenRect().Contains(point))
        {
            button = own.interactable ? own : null;
            return true;
        }
        foreach (var component in o.Components)
        {
            if (component is not Graphic { raycastTarget: true, isActiveAndEnabled: true } graphic || !graphic.GetScreenRect().Contains(point)) continue;
            var owner = o.GetComponentInParent<Button>();
            button = owner is { Usable: true } ? owner : null;
            return true;
        }
        return false;
    }
}
