namespace Throng.Game;

/// <summary>A level file that cannot be played: names the file, the field and what is wrong with it.</summary>
public sealed class LevelDataException(string file, string field, string problem)
    : Exception($"Level file {file}: {(field.Length == 0 ? "the document" : "field " + field)}: {problem}")
{
    public string File { get; } = file;
    public string Field { get; } = field;
}
