namespace Throng.ConfigServer;

/// <summary>Why a device would refuse a document, and where in the text (1-based line and column).</summary>
public sealed record DocumentProblem(string Message, long Line, long Column)
{
    public override string ToString() => $"line {Line}, column {Column}: {Message}";
}
