namespace Throng.Platform.Physics;

/// <summary>
/// The pairs of colliders touching in this step and the last, by collider number, so that a pair
/// counts as an entry only in the step it begins to touch. The two sets swap every step and keep
/// their capacity, so steady steps allocate nothing.
/// </summary>
public sealed class TriggerContacts
{
    private HashSet<ulong> previous = new();
    private HashSet<ulong> current = new();

    public int Count => current.Count;

    public void BeginStep()
    {
        (previous, current) = (current, previous);
        current.Clear();
    }

    /// <summary>Records that two colliders touch now; true when they did not touch in the last step.</summary>
    public bool Touch(int a, int b)
    {
        var key = a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;
        return current.Add(key) && !previous.Contains(key);
    }

    /// <summary>Forgets every pair, so everything touching counts as entering again.</summary>
    public void Clear()
    {
        previous.Clear();
        current.Clear();
    }
}
