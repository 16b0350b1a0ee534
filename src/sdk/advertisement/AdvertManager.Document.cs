using System.Text.Json.Nodes;

namespace Throng.Sdk.Advertisement;

/// <summary>Applying an ad configuration document: vendors first, then the placements and their units.</summary>
public partial class AdvertManager
{
    public const string ADCONFIG_FILENAME = "adcfg.json";

    private void applyStoredOrShippedConfig()
    {
        var text = POMIUtil.getPreferenceString(POMIUtil.PREFERENCE_TAG_ADCONFIG);
        var source = ConfigDocumentSource.Stored;
        if (string.IsNullOrEmpty(text))
        {
            source = ConfigDocumentSource.Shipped;
            logInfo("getPreferenceString from Resources");
            text = POMIUtil.getStringFromStreamingAssets(ADCONFIG_FILENAME);
            if (string.IsNullOrEmpty(text))
            {
                logError("Init config can not find config");
                return;
            }
        }
        logInfo("Init config by " + POMIUtil.documentForLog(maskAppKeysInDocument(text)));
        if (libInitByJConfig(AdvertConfig.Parse(text)))
            ConfigDocuments.Record(ConfigDocumentKind.Ad, source);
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
