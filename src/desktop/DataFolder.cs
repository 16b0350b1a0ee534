namespace Throng.Desktop;

/// <summary>
/// The folder that holds the player's preferences, the log and the settings file, made ready before
/// anything opens a file in it. A folder that cannot be used refuses start-up with one sentence and
/// leaves whatever is there untouched.
/// </summary>
public static class DataFolder
{
    private const string ProbeName = ".throng-write-probe";

    /// <summary>Creates <paramref name="path"/> if needed and checks that files can be written in it.</summary>
    public static void Prepare(string path)
    {
        if (File.Exists(path))
            throw new StartupRefusal($"the data folder {path} is a file: pass --data-dir a folder");
        if (FileAbove(path) is { } file)
            throw new StartupRefusal($"the data folder {path} lies under the file {file}: pass --data-dir a folder");
        try
        {
            Directory.CreateDirectory(path);
            using var probe = new FileStream(Path.Combine(path, ProbeName), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            probe.WriteByte(0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupRefusal($"the data folder {path} cannot be written ({e.Message}): pass --data-dir a folder you can write to");
        }
    }

    private static string? FileAbove(string path)
    {
        for (var parent = Path.GetDirectoryName(path); !string.IsNullOrEmpty(parent); parent = Path.GetDirectoryName(parent))
        {
            if (File.Exists(parent)) return parent;
            if (Directory.Exists(parent)) return null;
        }
        return null;
    }
}
