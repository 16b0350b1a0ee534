
namespace Throng.Desktop;

using Throng.Platform;

/// <summary>What the command line asked for; absent values fall back to the settings file or the defaults.</summary>
public sealed record DesktopOptions
{
    public string? DataDir { get; init; }
    public SystemLanguage? Language { get; init; }
    public string? ConfigServer { get; init; }
    public double AdFill { get; init; } = 1.0;
    public double AdLatencySeconds { get; init; } = 1.0;
    /// <summary>Names of the simulated networks that fail every load; "all" fails every network.</summary>
    public IReadOnlyList<string> AdFail { get; init; } = [];
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    /// <summary>A headless run on the stepped clock, as fast as frames can run, wall time following game time.</summary>
    public bool Fast { get; init; }
    public double? QuitAfterSeconds { get; init; }
    public string? ScreenshotFile { get; init; }
    public double ScreenshotAfterSeconds { get; init; } = 2.0;
    public bool ShowFps { get; init; }
    public bool Mute { get; init; }
    /// <summary>The ad inspector open from the start.</summary>
    public bool ShowInspector { get; init; }
    /// <summary>A simulated ad put on screen at start, to look at an overlay without playing to it.</summary>
    public string? PreviewAd { get; init; }
    /// <summary>A scene to open right after the start-up scene's first frame.</summary>
    public string? Scene { get; init; }
    /// <summary>A level number stored as the next level to play before the game starts.</summary>
    public int? Level { get; init; }
    /// <summary>The autopilot steers every run through the pointer.</summary>
    public bool Autoplay { get; init; }
    /// <summary>The consent answer for this run; none leaves it to the stored answer or the prompt.</summary>
    public Throng.Sdk.ConsentState? Consent { get; init; }
}
