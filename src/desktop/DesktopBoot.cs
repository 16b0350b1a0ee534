using System.Globalization;
using System.Reflection;

namespace Throng.Desktop;

using Throng.Platform;

/// <summary>
/// Start-up of the desktop process: settings, then the platform services the game and the SDK call
/// (log sinks, preferences, shipped text, web, device facts, the URL opener), in that order so that
/// every later step can log.
/// </summary>
public sealed class DesktopBoot : IDisposable
{
    /// <summary>The line that says the engine is up; the smoke test looks for it.</summary>
    public const string StartedLineFormat = "Throng engine started (window {0}x{1})";
    public const string PackageIdentifier = "com.throng.game";

    private readonly List<IDisposable> _owned = [];

    public DesktopOptions Options { get; }
    public DesktopSettings Settings { get; }
    public string DataDirectory { get; }
    public string AssetsDirectory { get; }

    public DesktopBoot(DesktopOptions options)
    {
        Options = options;
        DataDirectory = Path.GetFullPath(options.DataDir ?? DefaultDataDirectory());
        AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets");
        Directory.CreateDirectory(DataDirectory);
        InstallLog();
        Settings = DesktopSettings.Load(DataDirectory, AppContext.BaseDirectory).With(options);
        InstallServices();
    }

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

    public void Dispose()
    {
        for (var i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
        _owned.Clear();
    }

    private void InstallLog()
    {
        Platform.Log.AddSink(new ConsoleLogSink());
        try
        {
            var file = new FileLogSink(Path.Combine(DataDirectory, "throng.log"));
            _owned.Add(file);
            Platform.Log.AddSink(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Platform.Log.Error($"Log file in {DataDirectory} cannot be opened: {e.Message}");
        }
    }

    private void InstallServices()
    {
        var preferences = SqlitePreferenceStore.OpenIn(DataDirectory);
        _owned.Add(preferences);
        Platform.Preferences = preferences;
        Platform.Text = new FolderShippedText(Path.Combine(AssetsDirectory, "Resources"), Path.Combine(AssetsDirectory, "StreamingAssets"));
        var web = new HttpWeb();
        _owned.Add(web);
        Platform.Web = web;
        Platform.Device = new DeviceFacts
        {
            PersistentDataPath = DataDirectory,
            PackageIdentifier = PackageIdentifier,
            Version = ApplicationVersion(),
            Platform = RuntimePlatform.Desktop,
            DetectedLanguage = LanguageOf(CultureInfo.CurrentUICulture),
            LanguageOverride = Options.Language,
            DeviceId = DeviceIdentity.ForThisMachine(DataDirectory),
            ScreenWidth = Settings.WindowWidth,
            ScreenHeight = Settings.WindowHeight,
        };
        Platform.Urls.Launcher = new DesktopUrlLauncher();
        if (Options.Seed is { } seed) Platform.Random = new RandomSource(seed);
    }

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
