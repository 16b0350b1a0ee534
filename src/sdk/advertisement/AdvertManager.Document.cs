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
        logInfo("Init config by " + maskAppKeysInDocument(text));
        libInitByJConfig(AdvertConfig.Parse(text));
    }

    /// <summary>
    /// Applies one document. A malformed entry raises <see cref="AdvertConfigException"/> at that
    /// entry; the vendors, the superseding and the placements handled before it stay applied.
    /// </summary>
    public virtual bool libInitByJConfig(JsonObject? config)
    {
        if (config is null)
        {
            logError("libInitByJConfig param null");
            return false;
        }
        var vendors = AdvertConfig.ReadObjectList(config, CFG_VENDORLIST);
        if (vendors is null)
        {
            logError("libInitByJConfig vendorlist null");
            return false;
        }
        foreach (var vendor in vendors)
        {
            var notinit = vendor.ContainsKey(CFG_NOTINIT) && AdvertConfig.ReadBool(vendor, CFG_NOTINIT);
            initVendorByAppID(AdvertConfig.ReadString(vendor, CFG_NAME), AdvertConfig.ReadString(vendor, ADAPPID), notinit);
        }
        var places = AdvertConfig.ReadObjectList(config, CFG_PLACELIST);
        if (places is null)
        {
            logError("libInitByJConfig placelist null");
            return false;
        }
        if (m_placementList.Count > 0)
        {
            if (m_bkplacementList is not null)
            {
                logError("libInitByJConfig placelist and bk placelist all not null");
                return false;
            }
            m_bkplacementList = m_placementList;
            m_placementList = new OrderedDictionary<string, AdvertPlacement>(StringComparer.Ordinal);
        }
        foreach (var place in places)
            applyPlacement(place);
        return true;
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
