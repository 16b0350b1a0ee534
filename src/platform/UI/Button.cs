namespace Throng.Platform;

/// <summary>
/// A clickable area: a click is a press and a release of the primary pointer both inside it,
/// while it stays active, enabled and interactable.
/// </summary>
public sealed class Button : Behaviour
{
    public bool interactable { get; set; } = true;
    public ButtonClickedEvent onClick { get; } = new();

    /// <summary>Held down by the pointer; the renderer shows it pressed.</summary>
    public bool isPressed { get; internal set; }

    internal bool Usable => !isDestroyed && isActiveAndEnabled && interactable;

    public ScreenRect GetScreenRect() => RectTransform.ScreenRectOf(gameObject, gameObject.world.ScreenWidth, gameObject.world.ScreenHeight);

    protected override void OnDisable() => isPressed = false;
}

/// <summary>The click listeners of a button, called in the order added.</summary>
public sealed class ButtonClickedEvent
{
    private readonly List<Action> _listeners = [];

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener; one that throws is logged and the others still run.</summary>
    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Platform.Log.Error($"Button click listener failed: {e}");
            }
        }
    }
}
