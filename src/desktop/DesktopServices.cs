using Throng.Platform;
using PlatformHolder = Throng.Platform.Platform;

namespace Throng.Desktop;

/// <summary>Where the desktop keeps its files, which salt its device id uses, its wall clock and its random seed.</summary>
public sealed record DesktopServiceSettings(
    string DataDirectory,
    string ResourcesFolder,
    string StreamingAssetsFolder,
    string DeviceIdSalt = DeviceIdentity.DefaultSalt,
    IClock? Clock = null,
    int? Seed = null);

/// <summary>
/// The real process-wide services of the desktop, installed as the current platform services
/// before the first frame; disposing releases them and puts the previous services back.
/// </summary>
public sealed class DesktopServices : IDisposable
{
    public const string LogFileName = "throng.log";

    private readonly FileLogSink? _fileLog;
    private readonly SqlitePreferenceStore _preferences;
    private readonly HttpWeb _web;
    private readonly IDisposable _installation;

    private DesktopServices(DesktopServiceSettings settings)
    {
        Directory.CreateDirectory(settings.DataDirectory);
        var logPath = Path.Combine(settings.DataDirectory, LogFileName);
        string? logProblem = null;
        try
        {
            _fileLog = new FileLogSink(logPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logProblem = e.Message;
        }
        Services = new PlatformServices
        {
            Text = new FolderShippedText(settings.ResourcesFolder, settings.StreamingAssetsFolder),
            Clock = settings.Clock ?? new SystemClock(),
            Random = settings.Seed is { } seed ? new RandomSource(seed) : new RandomSource(),
        };
        Services.Log.AddSink(new ConsoleLogSink());
        if (_fileLog is not null) Services.Log.AddSink(_fileLog);
        // Installed before the stores open, so that what they report on opening reaches the log file.
        _installation = PlatformHolder.Install(Services);
        if (logProblem is not null)
            Services.Log.Error($"Log file {logPath} could not be opened ({logProblem}); this run logs to standard output only");
        _preferences = SqlitePreferenceStore.OpenIn(settings.DataDirectory);
        _web = new HttpWeb();
        Services.Preferences = _preferences;
        Services.Web = _web;
        Services.Device.PersistentDataPath = settings.DataDirectory;
        Services.Device.DeviceId = DeviceIdentity.ForThisMachine(settings.DataDirectory, settings.DeviceIdSalt);
        Services.Urls.Launcher = new DesktopUrlLauncher();
    }

    public PlatformServices Services { get; }

    public static DesktopServices Install(DesktopServiceSettings settings) => new(settings);

    public HttpWeb Web => _web;

    public void Dispose()
    {
        _installation.Dispose();
        _web.Dispose();
        _preferences.Dispose();
        _fileLog?.Dispose();
    }
}
