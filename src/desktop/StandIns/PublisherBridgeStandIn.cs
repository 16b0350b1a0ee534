using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Desktop.StandIns;

using Platform = Throng.Platform.Platform;

/// <summary>One analytics event as the bridge received it.</summary>
public sealed record BridgeEvent(DateTime Time, string? Name, string? Params);

/// <summary>
/// What the publisher's Android layer does, done on a desktop: analytics events go to a JSON-lines
/// file in the data folder (and the latest few stay in memory for the window), a share goes to the
/// clipboard, a feedback mail opens the mail program (or says that none could be opened), and a quit ends the host.
/// </summary>
public sealed class PublisherBridgeStandIn(DesktopNotices notices) : IJavaClassStandIn
{
    public const string EventsFileName = "events.jsonl";
    public const int RecentEventLimit = 200;

    private static readonly JsonSerializerOptions EventLineOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly object _gate = new();
    private readonly Queue<BridgeEvent> _recent = new();

    /// <summary>Set by a host with a clipboard; a headless host has none.</summary>
    public IClipboard? Clipboard { get; set; }

    public string? GBConfig { get; private set; }

    public int? AppRunCount { get; private set; }

    public static string EventsFilePath => Path.Combine(Platform.Device.PersistentDataPath, EventsFileName);

    public IReadOnlyList<BridgeEvent> RecentEvents
    {
        get { lock (_gate) return _recent.ToArray(); }
    }

    /// <summary>Makes a stand-in and registers it under the bridge's class name.</summary>
    public static PublisherBridgeStandIn Register(DesktopNotices notices)
    {
        var standIn = new PublisherBridgeStandIn(notices);
        Platform.Java.Register(POMIManager.BRIDGE_CLASS_NAME, standIn);
        return standIn;
    }

    public object? CallStatic(string method, object?[] args)
    {
        switch (method)
        {
            case "reportEvent":
                Report(TextAt(args, 2), TextAt(args, 3));
                break;
            case "setGBConfig":
                GBConfig = TextAt(args, 1);
                break;
            case "shareString":
                Share(TextAt(args, 1), TextAt(args, 2));
                break;
            case "mailString":
                Mail(TextAt(args, 1), TextAt(args, 2), TextAt(args, 3));
                break;
            case "setAppRunCount":
                AppRunCount = args.Length > 0 && args[0] is int count ? count : null;
                break;
            case "Quit":
                Platform.Quit();
                break;
            default:
                Platform.Log.Warning($"{POMIManager.BRIDGE_CLASS_NAME}: no desktop stand-in for {method}; call ignored");
                break;
        }
        return null;
    }

    public object? GetStatic(string field)
    {
        Platform.Log.Warning($"{POMIManager.BRIDGE_CLASS_NAME}: no static field {field} on the desktop");
        return null;
    }

    public IJavaObjectStandIn Construct(object?[] args) => new UnusedInstance();

    /// <summary>The mail program's address for a message; every part escaped so that none can add headers.</summary>
    public static string MailtoAddress(string? recipient, string? subject, string? body)
    {
        var address = "mailto:" + Uri.EscapeDataString(recipient ?? "").Replace("%40", "@", StringComparison.Ordinal);
        var fields = new List<string>();
        if (subject is not null)
            fields.Add("subject=" + Uri.EscapeDataString(subject));
        if (body is not null)
            fields.Add("body=" + Uri.EscapeDataString(body));
        return fields.Count == 0 ? address : address + "?" + string.Join("&", fields);
    }

    private void Report(string? name, string? parameters)
    {
        var reported = new BridgeEvent(new DateTime(Platform.Clock.NowTicks), name, parameters);
        lock (_gate)
        {
            _recent.Enqueue(reported);
            while (_recent.Count > RecentEventLimit)
                _recent.Dequeue();
        }
        AppendToFile(reported);
    }

    private static void AppendToFile(BridgeEvent reported)
    {
        var line = new JsonObject
        {
            ["time"] = reported.Time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture),
            ["name"] = reported.Name,
            ["params"] = reported.Params,
        }.ToJsonString(EventLineOptions);
        try
        {
            Directory.CreateDirectory(Platform.Device.PersistentDataPath);
            File.AppendAllText(EventsFilePath, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Platform.Log.Warning($"Analytics event {reported.Name} not written to {EventsFilePath}: {e.Message}");
        }
    }

    /// <summary>A phone would offer a share sheet; here the shared text goes to the clipboard.</summary>
    private void Share(string? subject, string? body)
    {
        if (Clipboard is null)
        {
            notices.Raise(POMILocalization.getString("sharenoclipboard"));
            return;
        }
        Clipboard.SetText(string.IsNullOrEmpty(body) ? subject ?? "" : body);
        notices.Raise(POMILocalization.getString("sharecopied"));
    }

    private static string? TextAt(object?[] args, int index) => index < args.Length ? args[index] as string : null;

    private void Mail(string? recipient, string? subject, string? body)
    {
        if (!Platform.OpenUrl(MailtoAddress(recipient, subject, body)))
            notices.Raise(POMILocalization.getString("nomail"));
    }

    /// <summary>The bridge is only ever called statically; an instance just says so.</summary>
    private sealed class UnusedInstance : IJavaObjectStandIn
    {
        public object? Call(string method, object?[] args)
        {
            Platform.Log.Warning($"{POMIManager.BRIDGE_CLASS_NAME}: instance call {method} ignored on the desktop");
            return null;
        }
    }
}
