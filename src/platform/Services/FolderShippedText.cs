/*
 * Turns a resource name into the text of a matching file under the resources folder. LoadResource
 * asks FindResource for a path, then reads it. Null covers a refused name, a missing file and a
 * failed read; only a missing file goes unlogged.
 */
using System.Text;

namespace Throng.Platform;

/// <summary>
/// Shipped text read from folders beside the application: resources by name without extension, and
/// the streaming-assets folder.
/// </summary>
public sealed class FolderShippedText(string resourcesFolder, string streamingAssetsFolder) : IShippedText
{
    /// <summary>When one name has several files, the first extension here wins; others follow by name.</summary>
    private static readonly string[] PreferredExtensions = [".txt", ".json", ".bytes"];

    /// <summary>
    /// Made absolute once, so a later change of working directory cannot move it.
    /// </summary>
    private readonly string _resourcesFolder = Path.GetFullPath(resourcesFolder);

    public string StreamingAssetsPath { get; } = Path.GetFullPath(streamingAssetsFolder);

    public string? LoadResource(string name)
    {
        var file = FindResource(name);
        if (file is null)
            return null;
        try
        {
            return File.ReadAllText(file, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Platform.Log.Error($"Shipped text {name}: {file} could not be read ({e.Message})");
            return null;
        }
    }

    private string? FindResource(string name)
    {
        var segments = name.Split('/', '\\');
        // An empty segment also rejects doubled, leading or trailing separators, such as "a//b" or
        // "a/".
        if (name.Length == 0 || Path.IsPathRooted(name) || segments.Any(s => s is "" or "." or ".."))
        {
            Platform.Log.Error($"Shipped text refused: {name} is not a resource name inside the resources folder");
            return null;
        }
        var folder = Path.Combine([_resourcesFolder, .. segments[..^1]]);
        if (!Directory.Exists(folder))
            return null;
        var stem = segments[^1];
        // Names match case-sensitively and without their last extension: "a.b" finds "a.b.txt",
        // never "a.b" itself. The ordinal sort settles equal ranks, since enumeration order is not
        // guaranteed.
        return Directory.EnumerateFiles(folder)
            .Where(f => Path.GetFileNameWithoutExtension(f) == stem && Path.GetExtension(f).Length > 1)
            .OrderBy(f => Rank(Path.GetExtension(f)))
            .ThenBy(f => f, StringComparer.Ordinal)
            .FirstOrDefault();
    }

    private static int Rank(string extension)
    {
        var index = Array.FindIndex(PreferredExtensions, e => e.Equals(extension, StringComparison.OrdinalIgnoreCase));
        // Unlisted extensions get 3, after the listed 0 to 2; ".JSON" still gets 1.
        return index < 0 ? PreferredExtensions.Length : index;
    }
}
