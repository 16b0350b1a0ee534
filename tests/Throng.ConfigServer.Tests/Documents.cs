namespace Throng.ConfigServer.Tests;

/// <summary>Documents the server tests publish.</summary>
internal static class Documents
{
    public static string Global(string appname, string channel = "desktop") =>
        $$"""{ "appname": "{{appname}}", "channel": "{{channel}}", "debug": false }""";

    /// <summary>An ad document with one interstitial placement of the given name.</summary>
    public static string Ad(string placement) => $$"""
        {
          "vendorList": [ { "name": "Admob", "appid": "ca-app-pub-3940256099942544~3347511713" } ],
          "placeList": [
            { "name": "{{placement}}", "type": "Interstitial", "launchTime": 0, "show": true,
              "adList": [ { "source": "Admob", "adid": "ca-app-pub-3940256099942544/1033173712", "loadSecond": 3600, "showTimes": 1 } ] }
          ]
        }
        """;

    /// <summary>The document of the day the ads stopped: "placeList" given twice.</summary>
    public const string RepeatedKey = """
        {
          "vendorList": [],
          "placeList": [],
          "placeList": []
        }
        """;

    /// <summary>Good JSON that the ad manager stops at: a unit without "loadSecond".</summary>
    public const string UnitWithoutExpiry = """
        {
          "vendorList": [ { "name": "Admob", "appid": "a" } ],
          "placeList": [
            { "name": "levelend_it", "type": "Interstitial", "launchTime": 0, "show": true,
              "adList": [ { "source": "Admob", "adid": "x", "showTimes": 1 } ] }
          ]
        }
        """;

    /// <summary>The folder of the documents the game ships, copied beside the tests with the desktop's assets.</summary>
    public static string ShippedFolder() => Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets");
}
