namespace Throng.Testing;

/// <summary>For the helpers that turn a [Theory] row's name into a case: a name they do not know is an error, never a default.</summary>
public static class TableRows
{
    public static ArgumentException Unknown(string? row) => new($"No table row is named \"{row}\".", nameof(row));
}
