/*
 * Maps the words of the ad configuration document to numeric codes, and holds the keys it is read
 * by. readPlacement passes a placement's type and play model through placeTypeOf and playModelOf;
 * AdvertConfigCheck uses that same reader, so checking and applying agree. Unknown words get a
 * default instead of an error.
 */
namespace Throng.Sdk.Advertisement;

/// <summary>The names and numeric codes of the ad configuration document.</summary>
public partial class AdvertManager
{
    /// <summary>
    /// The codes are not contiguous: 4 is unassigned, so they cannot serve as a dense index.
    /// </summary>
    public const int ADTYPE_SPLASH = 1;
    public const int ADTYPE_BANNER = 2;
    public const int ADTYPE_INTERSTITIAL = 3;
    public const int ADTYPE_REWARDVIDEO = 5;
    public const int ADTYPE_FULLVIDEO = 6;

    public const string ADSOURCE_ADMOB = "Admob";
    public const string ADSOURCE_TOPON = "TopOn";
    public const string ADSOURCE_UNITY = "Unity";
    public const string ADSOURCE_GDT = "GDT";
    public const string ADSOURCE_TT = "TT";
    public const string ADSOURCE_VIVO = "vivo";

    public const string ADPOSITION_DEFSPLASH = "splash_position";
    public const string ADPOSITION_DEFSETUPBANNER = "setupbanner_position";
    public const string ADPOSITION_DEFSETUPRETINTERSTITIAL = "setupinterstitial_position";

    /// <summary>
    /// Log masking matches this key too, so changing it changes which values are hidden.
    /// </summary>
    public const string ADAPPID = "appid";

    internal const string CFG_VENDORLIST = "vendorList";
    public const string CFG_PLACELIST = "placeList";
    internal const string CFG_NAME = "name";
    internal const string CFG_NOTINIT = "notinit";
    internal const string CFG_TYPE = "type";
    internal const string CFG_PLAYMODEL = "playModel";
    /// <summary>
    /// Required with "show": readPlacement throws when either is absent or null, whereas "notinit"
    /// may be absent.
    /// </summary>
    internal const string CFG_LAUNCHTIME = "launchTime";
    internal const string CFG_SHOW = "show";
    public const string CFG_ADLIST = "adList";
    public const string CFG_SOURCE = "source";

    public int getPlaceTypeByConfig(string? type) => placeTypeOf(type);

    public int getPlayModelByConfig(string? playModel) => playModelOf(playModel);

    internal static int playModelOf(string? playModel) => playModel switch
    {
        "Rotate" => AdvertPlacement.SHOWTYPE_ROTATE,
        "Random" => AdvertPlacement.SHOWTYPE_RANDOM,
        _ => AdvertPlacement.SHOWTYPE_PRIORITY,
    };

    /// <summary>
    /// Matching is case-sensitive: "Banner" gives 2, but "banner", null and "Splash" all reach the
    /// default, 1.
    /// </summary>
    internal static int placeTypeOf(string? type) => type switch
    {
        "Banner" => ADTYPE_BANNER,
        "Interstitial" => ADTYPE_INTERSTITIAL,
        "RewardVideo" => ADTYPE_REWARDVIDEO,
        "FullVideo" => ADTYPE_FULLVIDEO,
        _ => ADTYPE_SPLASH,
    };

    /// <summary>
    /// Reverses placeTypeOf for the defined codes; 4 gives "UnknowType".
    /// </summary>
    public static string getAdTtypeString(int type) => type switch
    {
        ADTYPE_SPLASH => "Splash",
        ADTYPE_BANNER => "Banner",
        ADTYPE_INTERSTITIAL => "Interstitial",
        ADTYPE_REWARDVIDEO => "RewardVideo",
        ADTYPE_FULLVIDEO => "FullVideo",
        _ => "UnknowType",
    };
}
