namespace Throng.Platform;

public enum RuntimePlatform
{
    Desktop,
    Android,
}

/// <summary>The languages a device can report.</summary>
public enum SystemLanguage
{
    Unknown,
    English,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    French,
    German,
    Japanese,
    Korean,
    Russian,
    Spanish,
    Portuguese,
}

/// <summary>Facts about the application and the device it runs on; the host fills them in.</summary>
public sealed class DeviceFacts
{
    /// <summary>Where the application may keep its own files; created on first use.</summary>
    public string PersistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "throng-data");
    public string PackageIdentifier { get; set; } = "com.throng.game";
    public string Version { get; set; } = "1.0.0";
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;
    public SystemLanguage DetectedLanguage { get; set; } = SystemLanguage.English;
    /// <summary>A language chosen by a setting, in place of the detected one.</summary>
    public SystemLanguage? LanguageOverride { get; set; }
    public SystemLanguage SystemLanguage => LanguageOverride ?? DetectedLanguage;
    /// <summary>The device's unique identifier: never the raw machine id (see <see cref="DeviceIdentity"/>).</summary>
    public string DeviceId { get; set; } = "";
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
}
