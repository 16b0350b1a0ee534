namespace Throng.Platform;

/// <summary>
/// The process-wide services, reached statically because the SDK's facades are static. Each
/// property reads the installed <see cref="PlatformServices"/>; the host installs its own before
/// the first frame, and a test installs fresh ones for its own duration.
/// </summary>
public static class Platform
{
    private static readonly CurrentSlot<PlatformServices> Slot = new(() => new PlatformServices());

    public static PlatformServices Current => Slot.Value;

    /// <summary>Makes <paramref name="services"/> the current services until the handle is disposed.</summary>
    public static IDisposable Install(PlatformServices services) => Slot.Install(services);

    public static Log Log => Current.Log;
    public static IPreferenceStore Preferences => Current.Preferences;
    public static IShippedText Text => Current.Text;
    public static IWeb Web => Current.Web;
    public static DeviceFacts Device => Current.Device;
    public static IClock Clock => Current.Clock;
    public static RandomSource Random => Current.Random;
    public static JavaInterop Java => Current.Java;
    public static MainThreadDispatcher Dispatcher => Current.Dispatcher;
    public static UrlOpener Urls => Current.Urls;
    public static bool IsQuitRequested => Current.IsQuitRequested;

    public static void Quit() => Current.Quit();

    public static bool OpenUrl(string url) => Urls.Open(url);
}
