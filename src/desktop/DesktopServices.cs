using Throng.Platform;
using PlatformServices = Throng.Platform.Platform;

namespace Throng.Desktop;

/// <summary>Where the desktop keeps its files and which salt its device id uses.</summary>
public sealed record DesktopServiceSettings(
    string DataDirectory,
    string ResourcesFolder,
    string StreamingAssetsFolder,
    string DeviceIdSalt = DeviceIdentity.DefaultSalt);

/// <summary>
/// The real process-wide services of the desktop, installed into the platform holder before the
/// first frame and released when the host ends.
/// </summary>
public sealed class DesktopServices : IDisposable
{
    public const string LogFileName = "throng.log";

    private readonly ConsoleLogSink _consoleLog = new();
    private readonly FileLogSink _fileLog;
    private readonly SqlitePreferenceStore _preferences;
    private readonly HttpWeb _web;

    private DesktopServices(DesktopServiceSettings settings)
    {
        Directory.CreateDirectory(settings.DataDirectory);
        _fileLog = new FileLogSink(Path.Combine(settings.DataDirectory, LogFileName));
        PlatformServices.Log.AddSink(_consoleLog);
        PlatformServices.Log.AddSink(_fileLog);
        _preferences = SqlitePreferenceStore.OpenIn(settings.DataDirectory);
        _web = new HttpWeb();
        PlatformServices.Preferences = _preferences;
        PlatformServices.Web = _web;
        PlatformServices.Text = new FolderShippedText(settings.ResourcesFolder, settings.StreamingAssetsFolder);
        PlatformServices.Device.PersistentDataPath = settings.DataDirectory;
        PlatformServices.Device.DeviceId = DeviceIdentity.ForThisMachine(settings.DataDirectory, settings.DeviceIdSalt);
        PlatformServices.Urls.Launcher = new DesktopUrlLauncher();
    }

    public static DesktopServices Install(DesktopServiceSettings settings) => new(settings);

    public HttpWeb Web => _web;

    public void Dispose()
    {
        _web.Dispose();
        _preferences.Dispose();
        PlatformServices.Log.RemoveSink(_consoleLog);
        PlatformServices.Log.RemoveSink(_fileLog);
        _fileLog.Dispose();
    }
}
