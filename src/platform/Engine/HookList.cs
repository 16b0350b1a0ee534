namespace Throng.Platform;

/// <summary>
/// The started, active components that override one per-frame hook, in the order they joined.
/// Leaving only clears the slot, so a component removed mid-frame gets no further calls; the
/// holes close at the end of the frame.
/// </summary>
internal sealed class HookList(Hooks hook)
{
    private readonly OrderedSlots<Component> _slots = new();
    private readonly Action<Component, int> _moved = hook switch
    {
        Hooks.Update => (c, slot) => c.UpdateSlot = slot,
        Hooks.LateUpdate => (c, slot) => c.LateUpdateSlot = slot,
        _ => (c, slot) => c.FixedUpdateSlot = slot,
    };

    public Hooks Hook { get; } = hook;
    public int End => _slots.End;
    public Component? this[int slot] => _slots[slot];

    public void Join(Component c)
    {
        ref var slot = ref SlotOf(c);
        if (slot < 0) slot = _slots.Add(c);
    }

    public void Leave(Component c)
    {
        ref var slot = ref SlotOf(c);
        if (slot < 0) return;
        _slots.RemoveAt(slot);
        slot = -1;
    }

    public void Compact() => _slots.Compact(_moved);

    private ref int SlotOf(Component c)
    {
        switch (Hook)
        {
            case Hooks.Update: return ref c.UpdateSlot;
            case Hooks.LateUpdate: return ref c.LateUpdateSlot;
            default: return ref c.FixedUpdateSlot;
        }
    }
}
