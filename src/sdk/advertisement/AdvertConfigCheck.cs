using System.Text.Json.Nodes;

namespace Throng.Sdk.Advertisement;

/// <summary>Why the ad manager would refuse a document, and the entry it was reading ("$.placeList[1]").</summary>
public sealed record AdvertConfigProblem(string Message, string Path);

/// <summary>
/// Reads an ad configuration document with the manager's own entry readers, in the order
/// <see cref="AdvertManager.libInitByJConfig"/> applies it, without registering a vendor,
/// initializing a network or creating a placement: a publisher learns before publishing what a
/// device would refuse.
/// </summary>
public static class AdvertConfigCheck
{
    /// <summary>The first problem that would stop the document on a device, or null when it would apply.</summary>
    public static AdvertConfigProblem? FirstProblem(JsonObject config)
    {
        // The entry being read; between entries its list's owner, which is where an entry that is not an object is reported.
        JsonObject entry = config;
        try
        {
            var vendors = AdvertConfig.ReadObjectList(config, AdvertManager.CFG_VENDORLIST);
            if (vendors is null)
                return new AdvertConfigProblem("libInitByJConfig vendorlist null", config.GetPath());
            var registered = new Dictionary<string, string?>(StringComparer.Ordinal);
            foreach (var vendor in vendors)
            {
                entry = vendor;
                var (name, appId, notinit) = AdvertManager.readVendor(vendor);
                if (!string.IsNullOrEmpty(name))
                {
                    if (!notinit && name == AdvertManager.ADSOURCE_TOPON)
                        AdvertManager.topOnAppIdParts(appId);
                    registered[name] = appId;
                }
                entry = config;
            }
            var places = AdvertConfig.ReadObjectList(config, AdvertManager.CFG_PLACELIST);
            if (places is null)
                return new AdvertConfigProblem("libInitByJConfig placelist null", config.GetPath());
            var typeByName = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var place in places)
            {
                entry = place;
                var (name, type, _, _, _) = AdvertManager.readPlacement(place);
                if (!string.IsNullOrEmpty(name))
                {
                    // A repeated name adds its units to the first placement of that name, of the first one's type.
                    if (!typeByName.TryAdd(name, type))
                        type = typeByName[name];
                    foreach (var ad in AdvertConfig.ReadObjectList(place, AdvertManager.CFG_ADLIST) ?? [])
                    {
                        entry = ad;
                        var source = AdvertConfig.ReadString(ad, AdvertManager.CFG_SOURCE);
                        if (!string.IsNullOrEmpty(source) && registered.GetValueOrDefault(source) is not null
                            && AdvertPlacement.buildsController(source, type))
                            AdvertBaseController.readUnit(ad);
                        entry = place;
                    }
                }
                entry = config;
            }
            return null;
        }
        catch (AdvertConfigException e)
        {
            return new AdvertConfigProblem(e.Message, entry.GetPath());
        }
    }
}
