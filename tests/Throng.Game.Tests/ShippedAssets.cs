namespace Throng.Game.Tests;

/// <summary>The game's shipped assets in the repository, as the desktop build packs them.</summary>
internal static class ShippedAssets
{
    public static string Folder { get; } = Path.Combine(RepositoryRoot(), "src", "desktop", "assets");

    public static string Resources => Path.Combine(Folder, "Resources");

    public static string StreamingAssets => Path.Combine(Folder, "StreamingAssets");

    /// <summary>The text of one streaming-assets file.</summary>
    public static string Streaming(string file) => File.ReadAllText(Path.Combine(StreamingAssets, file));

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Throng.slnx")))
                return folder.FullName;
        throw new InvalidOperationException("The tests run outside the repository: Throng.slnx not found above " + AppContext.BaseDirectory);
    }
}
