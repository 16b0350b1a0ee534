using System.Globalization;

namespace Throng.Game;

/// <summary>What a gate does to the crowd that runs through it: add runners, or multiply the live crowd.</summary>
public sealed record GateEffect(int Add, int Multiply)
{
    public static GateEffect Plus(int runners) => new(runners, 1);

    public static GateEffect Times(int factor) => new(0, factor);

    /// <summary>The gate a label names: "+N" (1 to 30) or "xN" (2 or 3); null for anything else.</summary>
    public static GateEffect? Parse(string label)
    {
        if (label.Length < 2 || !int.TryParse(label.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var value)) return null;
        return label[0] switch
        {
            '+' when value is >= 1 and <= 30 => Plus(value),
            'x' or 'X' when value is 2 or 3 => Times(value),
            _ => null,
        };
    }

    /// <summary>How many runners the gate adds to a live crowd of <paramref name="crowd"/>.</summary>
    public int RunnersFor(int crowd) => Add + crowd * (Multiply - 1);

    /// <summary>The label over the gate: "+8" or "x2".</summary>
    public string Label => Multiply > 1 ? "x" + Multiply : "+" + Add;
}
