using System.Text.Json;
using System.Text.Json.Serialization;
using Throng.Desktop.SimulatedAds;
using Throng.Sdk;
using Throng.Sdk.Advertisement;

namespace Throng.Desktop.Inspector;

using Platform = Throng.Platform.Platform;

/// <summary>
/// What a tester can do from the inspector: load or show a placement now through the facade, as the
/// game would; set how a simulated network answers its next requests; clear the stored documents and
/// the level-interval countdowns, so the next start reads the shipped documents afresh; export the
/// inspector's view, with the latest events, as one JSON file in the data folder.
/// </summary>
public sealed class AdInspectorControls(SimulatedAdNetworks networks)
{
    public const string ExportPrefix = "ad-inspector-";

    private static readonly JsonSerializerOptions ExportJson = new()
    {
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public static bool Load(string placement) => POMIManager.loadAdvertment(placement, null, null);

    public static bool Show(string placement) => POMIManager.showAdvertment(placement, null, null);

    /// <summary>The network's next mode, in the order as configured, fill, no fill, fail, slow; returns it.</summary>
    public SimulatedNetworkMode CycleMode(string network)
    {
        var modes = Enum.GetValues<SimulatedNetworkMode>();
        var next = modes[(Array.IndexOf(modes, networks.ModeOf(network)) + 1) % modes.Length];
        networks.SetMode(network, next);
        Platform.Log.Info($"Ad inspector: {network} answers {next} from its next request on");
        return next;
    }

    /// <summary>
    /// Writes <paramref name="view"/> and its lines as the inspector shows them to a new file in the
    /// data folder, named by the wall clock; returns the file's path. A folder that cannot be written
    /// is an <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> for the caller to show.
    /// </summary>
    public static string Export(AdInspectorView view)
    {
        var taken = view.Ads.Taken;
        var path = Path.Combine(Platform.Device.PersistentDataPath, ExportPrefix + taken.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".json");
        var document = new { view, lines = AdInspectorLines.Build(view, null).Select(l => l.Text) };
        File.WriteAllText(path, JsonSerializer.Serialize(document, ExportJson));
        Platform.Log.Info("Ad inspector: exported to " + path);
        return path;
    }

    /// <summary>Deletes the stored ad and global documents and the countdown of every placement the view knows.</summary>
    public static void ClearStored(AdLayerSnapshot ads)
    {
        POMIUtil.delPreference(POMIUtil.PREFERENCE_TAG_ADCONFIG);
        POMIUtil.delPreference(POMIUtil.PREFERENCE_TAG_GBCONFIG);
        foreach (var name in ads.Placements.Concat(ads.Superseded).Select(p => p.Name).Append(ads.Pacing.Placement).Distinct())
            POMIUtil.delPreference(POMIManager.levelIntervalCountdownKey(name));
        Platform.Log.Info("Ad inspector: stored documents and countdowns cleared");
    }
}
