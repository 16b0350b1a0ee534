/*
 * Assembles configuration JSON from text pieces: Ad entries go into a Placement, and placements go
 * into With, which adds the vendor list. Arguments are inserted without escaping, so callers must
 * pass text that is valid inside JSON, and must put commas between several ads or placements
 * themselves.
 */
namespace Throng.Sdk.Tests.Advertisement;

/// <summary>Ad configuration documents the manager tests apply.</summary>
internal static class AdDocuments
{
    /// <summary>
    /// Equals the part after the bar in the TopOn appid below, so the two must change together.
    /// </summary>
    public const string TopOnKey = "f3c1e2d4a5b6c7d8e9f0a1b2c3d4e5f6";

    /// <summary>
    /// This is a bare property without braces, usable only inside an object such as the one With
    /// builds.
    /// </summary>
    public const string Vendors = """
        "vendorList": [
          { "name": "Admob", "appid": "ca-app-pub-3940256099942544~3347511713" },
          { "name": "TopOn", "appid": "a5f0c1d2e3b4a|f3c1e2d4a5b6c7d8e9f0a1b2c3d4e5f6" },
          { "name": "Unity", "appid": "4411223" }
        ]
        """;

    public static string With(string placeList) => "{" + Vendors + ", \"placeList\": [" + placeList + "]}";

    public static string Placement(string name, string type, string ads, int launchTime = 0, string playModel = "Priority") =>
        $$"""{ "name": "{{name}}", "type": "{{type}}", "playModel": "{{playModel}}", "launchTime": {{launchTime}}, "show": true, "adList": [{{ads}}] }""";

    public static string Ad(string source, string adid) =>
        $$"""{ "source": "{{source}}", "adid": "{{adid}}", "loadSecond": 3600, "showTimes": 1 }""";

    /// <summary>
    /// Covers three placement types; the interstitial lists three sources in order, and only the
    /// reward video has a non-zero launchTime.
    /// </summary>
    public static readonly string Standard = With(string.Join(",",
        Placement("levelend_it", "Interstitial", Ad("Admob", "ca-app-pub-3940256099942544/1033173712") + "," + Ad("TopOn", "b5f0c1d2e3b4a") + "," + Ad("Unity", "Interstitial_Android")),
        Placement("banner_position", "Banner", Ad("Admob", "ca-app-pub-3940256099942544/6300978111")),
        Placement("gethint_rv", "RewardVideo", Ad("Unity", "Rewarded_Android"), launchTime: 2)));
}
