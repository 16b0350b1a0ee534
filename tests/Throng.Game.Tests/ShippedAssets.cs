namespace Throng.Game.Tests;

/// <summary>The game's shipped assets as the desktop build packs them, copied beside the tests.</summary>
internal static class ShippedAssets
{
    public static string Folder { get; } = Path.Combine(AppContext.BaseDirectory, "assets");

    public static string Resources => Path.Combine(Folder, "Resources");

    public static string StreamingAssets => Path.Combine(Folder, "StreamingAssets");

    /// <summary>The text of one streaming-assets file.</summary>
    public static string Streaming(string file) => File.ReadAllText(Path.Combine(StreamingAssets, file));
}
