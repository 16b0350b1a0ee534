namespace Throng.Game;

/// <summary>What a gate does to the crowd that runs through it.</summary>
public enum GateKind
{
    Plus,
    Times,
    Minus,
    Divide,
}

/// <summary>
/// What a gate does to the crowd that runs through it: add runners or multiply the live crowd (the
/// gates that give), take runners away or divide the crowd (the red gates that take).
/// </summary>
public sealed record GateEffect(GateKind Kind, int Value)
{
    /// <summary>No gate makes the crowd larger than this, so a lucky chain of multipliers stays playable.</summary>
    public const int LargestCrowd = 999;

    public static GateEffect Plus(int runners) => new(GateKind.Plus, runners);

    public static GateEffect Times(int factor) => new(GateKind.Times, factor);

    public static GateEffect Minus(int runners) => new(GateKind.Minus, runners);

    public static GateEffect Divide(int divisor) => new(GateKind.Divide, divisor);

    /// <summary>
    /// The gate a label names: "+N" or "-N" (1 to 99), "xN" (2, 3 or 5) or "÷N" (2 to 5); null for
    /// anything else.
    /// </summary>
    public static GateEffect? Parse(string label)
    {
        if (label.Length < 2 || !int.TryParse(label.AsSpan(1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var value)) return null;
        return label[0] switch
        {
            '+' when value is >= 1 and <= 99 => Plus(value),
            'x' or 'X' when value is 2 or 3 or 5 => Times(value),
            '-' when value is >= 1 and <= 99 => Minus(value),
            '÷' when value is >= 2 and <= 5 => Divide(value),
            _ => null,
        };
    }

    /// <summary>A red gate takes runners away.</summary>
    public bool Takes => Kind is GateKind.Minus or GateKind.Divide;

    /// <summary>
    /// The live crowd after the gate, never above <see cref="LargestCrowd"/> (and never below what a
    /// giving gate found). A division rounds up, so it never empties a crowd; a "-N" larger than the
    /// crowd does.
    /// </summary>
    public int CrowdAfter(int crowd)
    {
        var after = Kind switch
        {
            GateKind.Plus => crowd + Value,
            GateKind.Times => crowd * Value,
            GateKind.Minus => crowd - Value,
            _ => (crowd + Value - 1) / Value,
        };
        return Takes ? Math.Max(0, after) : Math.Clamp(after, crowd, Math.Max(crowd, LargestCrowd));
    }

    /// <summary>How many runners the gate adds to a live crowd of <paramref name="crowd"/>; negative for a red gate.</summary>
    public int RunnersFor(int crowd) => CrowdAfter(crowd) - crowd;

    /// <summary>The label over the gate: "+8", "x2", "-10" or "÷2".</summary>
    public string Label => Kind switch
    {
        GateKind.Plus => "+",
        GateKind.Times => "x",
        GateKind.Minus => "-",
        _ => "÷",
    } + Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
