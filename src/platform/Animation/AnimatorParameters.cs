namespace Throng.Platform.Animation;

public enum AnimatorParameterKind : byte
{
    Trigger,
    Bool,
    Int,
    Float,
}

/// <summary>
/// Named animator parameters. A trigger is raised with the number of the frame it was set in and
/// lapses once that frame is over, unless a reader consumed it first; a trigger is never carried into
/// a later frame. Reading a name that was never written gives the type's default; using a name as
/// another kind than it was first written as is logged and ignored, as a mistyped scene would be.
/// A value held in its animator's own field, so an animator is one object on the heap and its array.
/// </summary>
public struct AnimatorParameters
{
    // A handful of names an animator at most, so a short list searched in order: a dictionary would cost
    // more memory than a crowd's thousands of animators should, and more time than a few comparisons.
    // Names and values in one array, first made for one: a runner's animator has the one parameter "Moving".
    // Null until the first write, as in the default value: count is 0 then, so nothing reads it.
    private Parameter[] values;
    private int count;

    private struct Parameter
    {
        public string Name;
        public AnimatorParameterKind Kind;
        public float Number;
        public long RaisedInFrame;
    }

    public void SetTrigger(string name, long frame) => Write(name, AnimatorParameterKind.Trigger, 1f, frame);

    public void ResetTrigger(string name) => Write(name, AnimatorParameterKind.Trigger, 0f, -1);

    /// <summary>Whether the trigger stands in this frame, without taking it.</summary>
    public bool IsTriggerSet(string name, long frame) =>
        TryGet(name, out var p) && p.Kind == AnimatorParameterKind.Trigger && p.Number != 0f && p.RaisedInFrame == frame;

    /// <summary>Takes the trigger if it stands in this frame: true once, then it is reset.</summary>
    public bool ConsumeTrigger(string name, long frame)
    {
        if (!IsTriggerSet(name, frame)) return false;
        ResetTrigger(name);
        return true;
    }

    public void SetBool(string name, bool value) => Write(name, AnimatorParameterKind.Bool, value ? 1f : 0f, 0);

    public bool GetBool(string name) => Read(name, AnimatorParameterKind.Bool) != 0f;

    public void SetInteger(string name, int value) => Write(name, AnimatorParameterKind.Int, value, 0);

    public int GetInteger(string name) => (int)Read(name, AnimatorParameterKind.Int);

    public void SetFloat(string name, float value) => Write(name, AnimatorParameterKind.Float, value, 0);

    public float GetFloat(string name) => Read(name, AnimatorParameterKind.Float);

    private void Write(string name, AnimatorParameterKind kind, float number, long frame)
    {
        ArgumentNullException.ThrowIfNull(name);
        var at = IndexOf(name);
        if (at >= 0 && values[at].Kind != kind)
        {
            WrongKind(name, values[at].Kind, kind);
            return;
        }
        if (at < 0)
        {
            if (values is null || count == values.Length) Array.Resize(ref values, Math.Max(1, count * 2));
            at = count++;
        }
        values[at] = new Parameter { Name = name, Kind = kind, Number = number, RaisedInFrame = frame };
    }

    private int IndexOf(string name)
    {
        for (var i = 0; i < count; i++)
            if (ReferenceEquals(values[i].Name, name) || string.Equals(values[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    private bool TryGet(string name, out Parameter parameter)
    {
        var at = IndexOf(name);
        parameter = at >= 0 ? values[at] : default;
        return at >= 0;
    }

    private float Read(string name, AnimatorParameterKind kind)
    {
        if (!TryGet(name, out var p)) return 0f;
        if (p.Kind == kind) return p.Number;
        WrongKind(name, p.Kind, kind);
        return 0f;
    }

    private static void WrongKind(string name, AnimatorParameterKind actual, AnimatorParameterKind used) =>
        Platform.Log.Warning($"Animator parameter \"{name}\" is a {actual}, not a {used}; ignored.");
}
