using System.Globalization;
using System.Reflection;
using System.Text.Json.Nodes;
using Throng.Desktop.SimulatedAds;
using Throng.Desktop.StandIns;
using Throng.Sdk;
using Throng.Sdk.Advertisement;

namespace Throng.Desktop;

using Throng.Platform;

/// <summary>
/// Start-up of the desktop process: first the platform services the game and the SDK call (log
/// sinks, preferences, shipped text, web, device id, the URL opener), then the device facts and the
/// settings file, so that reading the settings can already log.
/// </summary>
public sealed class DesktopBoot : IDisposable
{
    /// <summary>The line that says the engine is up; the smoke test looks for it.</summary>
    public const string StartedLineFormat = "Throng engine started (window {0}x{1})";
    public const string PackageIdentifier = "com.throng.game";
    /// <summary>The frame rate of a headless run on real time, that of a common display.</summary>
    public const double HeadlessFrameRate = 60;

    private readonly DesktopServices _services;

    public DesktopOptions Options { get; }
    public DesktopSettings Settings { get; }
    public string DataDirectory { get; }
    public string AssetsDirectory { get; }
    /// <summary>The short messages the publisher bridge stand-in raises; the window shows them.</summary>
    public DesktopNotices Notices { get; } = new();
    public PublisherBridgeStandIn Bridge { get; }
    public SimulatedAdNetworks Ads { get; }
    /// <summary>
    /// The clock the frames run on: for a fast headless run, stepped over a manual wall clock that it
    /// moves with game time; otherwise real time, paced by the display or, headless, at <see cref="HeadlessFrameRate"/>.
    /// </summary>
    public IFrameClock FrameClock { get; }

    /// <param name="programFolder">
    /// Where the executable's shipped assets and its fallback settings file lie: the executable's own
    /// folder, unless a test starts the game from a copy it has damaged.
    /// </param>
    public DesktopBoot(DesktopOptions options, string? programFolder = null)
    {
        Options = options;
        programFolder ??= AppContext.BaseDirectory;
        DataDirectory = Path.GetFullPath(options.DataDir ?? DefaultDataDirectory());
        AssetsDirectory = Path.Combine(programFolder, "assets");
        DataFolder.Prepare(DataDirectory);
        var wall = options.Fast ? new ManualClock(DateTime.Now.Ticks) : null;
        FrameClock = wall is not null ? new SteppedClock(HeadlessHost.DefaultStep, wall)
            : new RealTimeClock(options.Headless ? HeadlessFrameRate : 0);
        _services = InstallServices(wall ?? (IClock)new SystemClock());
        Settings = DesktopSettings.Load(DataDirectory, programFolder).With(options);
        ApplySettings();
        Bridge = PublisherBridgeStandIn.Register(Notices);
        AndroidShareStandIns.Register(Bridge);
        Ads = new SimulatedAdNetworks(new SimulatedAdSettings
        {
            FillRate = options.AdFill,
            LatencySeconds = options.AdLatencySeconds,
            FailingNetworks = options.AdFail.ToHashSet(StringComparer.OrdinalIgnoreCase),
            Seed = options.Seed,
            UnityPlacements = UnityPlacementsOf(Path.Combine(AssetsDirectory, "StreamingAssets", AdvertManager.ADCONFIG_FILENAME)),
        });
        Ads.Install();
    }

    /// <summary>
    /// The Unity placements of the shipped ad document, which a Unity dashboard would list for the game:
    /// the network prepares them once initialized, as the controllers never name a placement before it is ready.
    /// </summary>
    public static IReadOnlyList<string> UnityPlacementsOf(string adDocumentPath)
    {
        try
        {
            var places = StrictJson.ParseObject(File.ReadAllText(adDocumentPath))[AdvertManager.CFG_PLACELIST] as JsonArray;
            return (places ?? [])
                .SelectMany(place => place?[AdvertManager.CFG_ADLIST] as JsonArray ?? [])
                .Where(ad => TextAt(ad, AdvertManager.CFG_SOURCE) == AdvertManager.ADSOURCE_UNITY)
                .Select(ad => TextAt(ad, AdvertBaseController.CFG_TAG_ADID))
                .OfType<string>()
                .Distinct()
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or StrictJsonException)
        {
            Platform.Log.Warning($"No Unity placements read from {adDocumentPath}: {e.Message}");
            return [];
        }
    }

    private static string? TextAt(JsonNode? node, string key) =>
        node is JsonObject entry && entry[key] is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;

    public static string DefaultDataDirectory() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Throng");

    public static string StartedLine(int width, int height) =>
        string.Format(CultureInfo.InvariantCulture, StartedLineFormat, width, height);

    /// <summary>Every text the shipped string tables hold, so the font atlas can carry their glyphs from the start.</summary>
    public IEnumerable<string> ShippedTexts()
    {
        var resources = Path.Combine(AssetsDirectory, "Resources");
        if (!Directory.Exists(resources)) yield break;
        foreach (var file in Directory.EnumerateFiles(resources, "*.*", SearchOption.AllDirectories))
            yield return File.ReadAllText(file);
    }

    /// <summary>The platform services this boot installed.</summary>
    public PlatformServices Services => _services.Services;

    public void Dispose() => _services.Dispose();

    private DesktopServices InstallServices(IClock clock)
    {
        var services = DesktopServices.Install(new DesktopServiceSettings(
            DataDirectory, Path.Combine(AssetsDirectory, "Resources"), Path.Combine(AssetsDirectory, "StreamingAssets"),
            Clock: clock, Seed: Options.Seed));
        var device = Platform.Device;
        device.PackageIdentifier = PackageIdentifier;
        device.Version = ApplicationVersion();
        device.Platform = RuntimePlatform.Desktop;
        device.DetectedLanguage = LanguageOf(CultureInfo.CurrentUICulture);
        device.LanguageOverride = Options.Language;
        if (Options.Level is { } level) Platform.Preferences.SetInt(Throng.Game.GameManager2.LEVEL_KEY, level);
        return services;
    }

    private void ApplySettings()
    {
        Platform.Device.ScreenWidth = Settings.WindowWidth;
        Platform.Device.ScreenHeight = Settings.WindowHeight;
        AdvertManager.ConfigServerUrl = Settings.ConfigServer;
        _services!.Web.MaxAnswerBytes = Settings.MaxAnswerKilobytes * 1024;
        PomiAbout.FeedbackAddress = MailRecipient(Settings.FeedbackAddress);
        PomiAbout.PrivacyAddress = Settings.PrivacyAddress;
        if (Options.Consent is { } consent) POMIConsent.setForRun(consent);
    }

    /// <summary>The settings file may give the feedback mailbox as a mailto address; the SDK wants the mailbox.</summary>
    private static string MailRecipient(string address) =>
        address.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase) ? address["mailto:".Length..] : address;

    /// <summary>The game's language for an OS culture: Chinese cultures by script, everything else English unless known.</summary>
    public static SystemLanguage LanguageOf(CultureInfo culture)
    {
        var name = culture.Name;
        return culture.TwoLetterISOLanguageName switch
        {
            "zh" when name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name is "zh-TW" or "zh-HK" or "zh-MO" => SystemLanguage.ChineseTraditional,
            "zh" => SystemLanguage.ChineseSimplified,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "ru" => SystemLanguage.Russian,
            "es" => SystemLanguage.Spanish,
            "pt" => SystemLanguage.Portuguese,
            _ => SystemLanguage.English,
        };
    }

    private static string ApplicationVersion()
    {
        var assembly = typeof(DesktopBoot).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (informational is not null) return informational.Split('+')[0];
        return assembly.GetName().Version?.ToString(3) ?? "1.0.0";
    }
}
