namespace Throng.Platform;

/// <summary>A JSON document that <see cref="StrictJson"/> refuses, with where the problem starts (1-based).</summary>
public sealed class StrictJsonException : Exception
{
    public StrictJsonException(string problem, long line, long column)
        : base($"{problem} at line {line}, column {column}")
    {
        Problem = problem;
        Line = line;
        Column = column;
    }

    /// <summary>What is wrong, without the position.</summary>
    public string Problem { get; }

    public long Line { get; }

    public long Column { get; }
}
