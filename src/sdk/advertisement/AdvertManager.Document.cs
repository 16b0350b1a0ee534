using System.Text.Json.Nodes;

namespace Throng.Sdk.Advertisement;

/// <summary>Applying an ad configuration document: vendors first, then the placements and their units.</summary>
public partial class AdvertManager
{
    public const string ADCONFIG_FILENAME = "adcfg.json";

    private void applyStoredOrShippedConfig()
    {
        var text = POMIUtil.getPreferenceString(POMIUtil.PREFERENCE_TAG_ADCONFIG);
        if (string.IsNullOrEmpty(text))
        {
            logInfo("getPreferenceString from Resources");
            text = POMIUtil.getStringFromStreamingAssets(ADCONFIG_FILENAME);
            if (string.IsNullOrEmpty(text))
            {
                logError("Init config can not find config");
                return;
            }
        }
        logInfo("Init config by " + POMIUtil.documentForLog(maskAppKeysInDocument(text)));
        libInitByJConfig(AdvertConfig.Parse(text));
    }

    private void applyPlacement(JsonObject place)
    {
        var name = AdvertConfig.ReadString(place, CFG_NAME);
        var type = getPlaceTypeByConfig(AdvertConfig.ReadString(place, CFG_TYPE));
        var playModel = getPlayModelByConfig(AdvertConfig.ReadString(place, CFG_PLAYMODEL));
        var launchTime = AdvertConfig.ReadInt(place, CFG_LAUNCHTIME);
        var show = AdvertConfig.ReadBool(place, CFG_SHOW);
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
