using System.Text.Json;
using System.Text.Json.Serialization;

namespace Throng.Desktop;

using Throng.Platform;

/// <summary>
/// Deployment settings that are not flags, read from settings.json in the data folder (or, failing
/// that, beside the executable). Flags win over the file; a missing or broken file leaves the defaults.
/// </summary>
public sealed record DesktopSettings
{
    public const string FileName = "settings.json";
    public const string DefaultFontPath = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";
    public const string DefaultLatinFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    public string? ConfigServer { get; init; }
    public string FeedbackAddress { get; init; } = "mailto:feedback@throng.example";
    public string PrivacyAddress { get; init; } = "https://throng.example/privacy";
    /// <summary>The font of Chinese (and every non-Latin) text.</summary>
    public string FontPath { get; init; } = DefaultFontPath;
    /// <summary>The font of Latin text and punctuation.</summary>
    public string LatinFontPath { get; init; } = DefaultLatinFontPath;
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    /// <summary>The longest answer a server may give, in kB; a longer one is refused as a network error.</summary>
    public int MaxAnswerKilobytes { get; init; } = HttpWeb.DefaultMaxAnswerBytes / 1024;

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>The first settings file found among <paramref name="folders"/>, or the defaults.</summary>
    public static DesktopSettings Load(params string[] folders)
    {
        foreach (var folder in folders)
        {
            var path = Path.Combine(folder, FileName);
            if (!File.Exists(path)) continue;
            try
            {
                var settings = StrictJson.ParseObject(File.ReadAllText(path), handWritten: true).Deserialize<DesktopSettings>(Json) ?? new DesktopSettings();
                Platform.Log.Info($"Settings read from {path}");
                return settings.WithSaneWindow();
            }
            catch (Exception e) when (e is StrictJsonException or JsonException or IOException or UnauthorizedAccessException)
            {
                Platform.Log.Error($"Settings file {path} is unreadable, using defaults: {e.Message}");
                return new DesktopSettings();
            }
        }
        return new DesktopSettings();
    }

    /// <summary>The settings with the command line's values laid over them.</summary>
    public DesktopSettings With(DesktopOptions options) =>
        options.ConfigServer is { } server ? this with { ConfigServer = server } : this;

    private DesktopSettings WithSaneWindow() => this with
    {
        WindowWidth = WindowWidth is >= 160 and <= 8192 ? WindowWidth : 540,
        WindowHeight = WindowHeight is >= 160 and <= 8192 ? WindowHeight : 960,
        FontPath = string.IsNullOrWhiteSpace(FontPath) ? DefaultFontPath : FontPath,
        LatinFontPath = string.IsNullOrWhiteSpace(LatinFontPath) ? DefaultLatinFontPath : LatinFontPath,
        MaxAnswerKilobytes = MaxAnswerKilobytes is >= 1 and <= 65536 ? MaxAnswerKilobytes : HttpWeb.DefaultMaxAnswerBytes / 1024,
    };
}
