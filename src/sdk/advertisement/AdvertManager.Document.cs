using System.Text.Json.Nodes;

namespace Throng.Sdk.Advertisement;

/// <summary>Applying an ad configuration document: vendors first, then the placements and their units.</summary>
public partial class AdvertManager
{
    public const string ADCONFIG_FILENAME = "adcfg.json";

    /// <summary>
    /// The stored copy when it would apply in full, else the shipped one. A refused stored copy is
    /// named in one error line and kept: it is evidence of what the server sent, and the next good
    /// document from the server replaces it.
    /// </summary>
    private void applyStoredOrShippedConfig()
    {
        var stored = POMIUtil.getPreferenceString(POMIUtil.PREFERENCE_TAG_ADCONFIG);
        if (!string.IsNullOrEmpty(stored))
        {
            if (refusalOf(stored) is not { } refusal)
            {
                apply(stored, ConfigDocumentSource.Stored);
                return;
            }
            logError("Init config refused the stored copy, using the shipped one: " + refusal);
        }
        logInfo("getPreferenceString from Resources");
        var shipped = POMIUtil.getStringFromStreamingAssets(ADCONFIG_FILENAME);
        if (string.IsNullOrEmpty(shipped))
        {
            logError("Init config can not find config");
            return;
        }
        apply(shipped, ConfigDocumentSource.Shipped);
    }

    private void apply(string text, ConfigDocumentSource source)
    {
        logInfo("Init config by " + POMIUtil.documentForLog(maskAppKeysInDocument(text)));
        if (libInitByJConfig(AdvertConfig.Parse(text)))
            ConfigDocuments.Record(ConfigDocumentKind.Ad, source);
    }

    /// <summary>Why the document would not apply in full, read without applying any of it; null when it would.</summary>
    private static string? refusalOf(string text)
    {
        try
        {
            return AdvertConfigCheck.FirstProblem(AdvertConfig.Parse(text)) is { } problem
                ? problem.Message + " (at " + problem.Path + ")"
                : null;
        }
        catch (AdvertConfigException e)
        {
            return e.Message;
        }
    }

    /// <summary>A vendor entry's name, application id and "notinit" flag; "notinit" is read first, and only when present.</summary>
    internal static (string? Name, string? AppId, bool NotInit) readVendor(JsonObject vendor)
    {
        var notinit = vendor.ContainsKey(CFG_NOTINIT) && AdvertConfig.ReadBool(vendor, CFG_NOTINIT);
        return (AdvertConfig.ReadString(vendor, CFG_NAME), AdvertConfig.ReadString(vendor, ADAPPID), notinit);
    }

    /// <summary>A placement entry's name, type, play model, launch gate and show switch, read in that order.</summary>
    internal static (string? Name, int Type, int PlayModel, int LaunchTime, bool Show) readPlacement(JsonObject place) =>
        (AdvertConfig.ReadString(place, CFG_NAME),
            placeTypeOf(AdvertConfig.ReadString(place, CFG_TYPE)),
            playModelOf(AdvertConfig.ReadString(place, CFG_PLAYMODEL)),
            AdvertConfig.ReadInt(place, CFG_LAUNCHTIME),
            AdvertConfig.ReadBool(place, CFG_SHOW));

    private void applyPlacement(JsonObject place)
    {
        var (name, type, playModel, launchTime, show) = readPlacement(place);
        var placement = createPlacement(type, name, playModel, launchTime, show);
        if (placement is null) return;
        var ads = AdvertConfig.ReadObjectList(place, CFG_ADLIST);
        if (ads is null)
        {
            logError("libInitByJConfig place " + name + " without adlist ");
            return;
        }
        foreach (var ad in ads)
            placement.addAdvertController(ad, AdvertConfig.ReadString(ad, CFG_SOURCE));
    }
}
