namespace Throng.Platform;

/// <summary>Text that ships with the application.</summary>
public interface IShippedText
{
    /// <summary>The built-in text resource named by a path without extension ("localizations/string"), or null.</summary>
    string? LoadResource(string name);

    /// <summary>The folder of raw files shipped beside the application.</summary>
    string StreamingAssetsPath { get; }
}

/// <summary>Shipped text held in memory; for tests.</summary>
public sealed class MemoryShippedText(string streamingAssetsPath = "") : IShippedText
{
    public Dictionary<string, string> Resources { get; } = new(StringComparer.Ordinal);

    public string StreamingAssetsPath { get; set; } = streamingAssetsPath;

    public string? LoadResource(string name) => Resources.GetValueOrDefault(name);
}
