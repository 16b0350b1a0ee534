namespace Throng.Platform;

/// <summary>
/// The process-wide services. The host installs real ones before the first frame; tests call
/// <see cref="Reset"/> to get fresh in-memory ones.
/// </summary>
public static class Platform
{
    public static Log Log { get; private set; } = new();
    public static IPreferenceStore Preferences { get; set; } = new MemoryPreferenceStore();
    public static IShippedText Text { get; set; } = new MemoryShippedText();
    public static IWeb Web { get; set; } = new UnavailableWeb();
    public static DeviceFacts Device { get; set; } = new();
    public static IClock Clock { get; set; } = new SystemClock();
    public static RandomSource Random { get; set; } = new();
    public static JavaInterop Java { get; private set; } = new();
    public static MainThreadDispatcher Dispatcher { get; private set; } = new();
    public static UrlOpener Urls { get; private set; } = new();
    public static ISoundEffects Sound { get; set; } = new SilentSoundEffects();

    /// <summary>Raised when the application asks to quit; the host ends its loop.</summary>
    public static event Action? QuitRequested;

    public static bool IsQuitRequested { get; private set; }

    public static void Quit()
    {
        IsQuitRequested = true;
        QuitRequested?.Invoke();
    }

    public static bool OpenUrl(string url) => Urls.Open(url);

    /// <summary>Fresh in-memory services, a manual clock and no ad networks; returns the memory log sink.</summary>
    public static MemoryLogSink Reset()
    {
        Log = new Log();
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        Preferences = new MemoryPreferenceStore();
        Text = new MemoryShippedText();
        Web = new UnavailableWeb();
        Device = new DeviceFacts();
        Clock = new ManualClock();
        Random = new RandomSource(1);
        Java = new JavaInterop();
        Dispatcher = new MainThreadDispatcher();
        Urls = new UrlOpener();
        Sound = new SilentSoundEffects();
        AdNetworks.Reset();
        QuitRequested = null;
        IsQuitRequested = false;
        return sink;
    }

    /// <summary>The web before a host installs one: every request fails at once with a network error.</summary>
    private sealed class UnavailableWeb : IWeb
    {
        public WebRequest Get(string url) => Fail(url);
        public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) => Fail(url);

        private static WebRequest Fail(string url)
        {
            var request = new WebRequest(url);
            request.CompleteWithNetworkError("no network on this host");
            return request;
        }
    }
}
