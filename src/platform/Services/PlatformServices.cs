namespace Throng.Platform;

/// <summary>
/// One instance of every process-wide service. The host builds one with its real services and
/// installs it (<see cref="Platform.Install"/>) before the first frame; a test installs a fresh one.
/// A new instance holds in-memory services on the real clock.
/// </summary>
public sealed class PlatformServices
{
    public Log Log { get; } = new();
    public IPreferenceStore Preferences { get; set; } = new MemoryPreferenceStore();
    public IShippedText Text { get; set; } = new MemoryShippedText();
    public IWeb Web { get; set; } = new UnavailableWeb();
    public DeviceFacts Device { get; } = new();
    public IClock Clock { get; set; } = new SystemClock();
    public RandomSource Random { get; set; } = new();
    public JavaInterop Java { get; } = new();
    public MainThreadDispatcher Dispatcher { get; init; } = new();
    public UrlOpener Urls { get; } = new();
    public AdNetworkClients Ads { get; } = new();

    /// <summary>Raised when the application asks to quit; the host ends its loop.</summary>
    public event Action? QuitRequested;

    public bool IsQuitRequested { get; private set; }

    public void Quit()
    {
        IsQuitRequested = true;
        QuitRequested?.Invoke();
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
