/*
 * Runs ad documents through two judges, a real AdvertManager in Applied and AdvertConfigCheck in
 * Checked. Both helpers reduce the outcome to one form, null, "refused" or the error text, so that
 * plain equality can compare them. Documents feeds them the malformed documents of
 * AdvertManagerDocumentTests together with the Accepted and Broken lists below. The constructor
 * puts fake clients in place first, because applying a document initializes its vendors. Further
 * tests look at the path of a problem and at the absence of side effects.
 */
using Throng.Platform;
using Throng.Sdk.Advertisement;
using Throng.Sdk.Tests.Fakes;

namespace Throng.Sdk.Tests.Advertisement;

using Platform = Throng.Platform.Platform;

/// <summary>
/// The check must refuse exactly what a device refuses: every document here is both applied by a
/// real manager and checked, and the two must agree on the outcome and the message.
/// </summary>
public sealed class AdvertConfigCheckTests : IDisposable
{
    private readonly PlatformScope _scope = AdTest.Scope();

    public AdvertConfigCheckTests()
    {
        Platform.Current.Ads.AdMob = new FakeAdMobClient();
        Platform.Current.Ads.TopOn = new FakeTopOnClient();
        Platform.Current.Ads.UnityAds = new FakeUnityAdsClient();
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>What a fresh manager says of a document: null when it applies, else its error, or "refused" for a missing list.</summary>
    private static string? Applied(string document)
    {
        // Dropping the instance makes getInstance build a new manager. Otherwise vendors
        // registered by one document would still be known when the next is applied, and its units
        // could be judged differently.
        AdvertManager.m_Instance = null;
        var manager = AdvertManager.getInstance("Throng", "crowd runner", false);
        try
        {
            return manager.libInitByJConfig(AdvertConfig.Parse(document)) ? null : "refused";
        }
        catch (AdvertConfigException e)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// For a missing list the manager returns false and logs the text, while the check returns that
    /// text as a problem. These two messages are therefore turned into "refused" to match Applied.
    /// </summary>
    private static string? Checked(string document)
    {
        var problem = AdvertConfigCheck.FirstProblem(AdvertConfig.Parse(document));
        return problem is null ? null : problem.Message is "libInitByJConfig vendorlist null" or "libInitByJConfig placelist null" ? "refused" : problem.Message;
    }

    public static TheoryData<string> Documents()
    {
        var data = new TheoryData<string>();
        foreach (var row in AdvertManagerDocumentTests.Malformed)
            data.Add((string)row[0]);
        foreach (var document in Accepted.Concat(Broken))
            data.Add(document);
        return data;
    }

    /// <summary>
    /// The first six apply and the last two lack a list, which both judges refuse. A test below
    /// relies on this order through Take(6), so a new document that applies goes before those two
    /// and raises that number. The TopOn entry has no appid and passes because notinit keeps it
    /// from being initialized.
    /// </summary>
    private static readonly string[] Accepted =
    [
        AdDocuments.Standard,
        // Units that get no controller are never read: a Splash placement, an unregistered source, a source without controllers.
        AdDocuments.With("""{ "name": "s", "launchTime": 0, "show": true, "adList": [ { "source": "Admob" } ] }"""),
        """{ "vendorList": [], "placeList": [ { "name": "p", "type": "Banner", "launchTime": 0, "show": true, "adList": [ { "source": "Admob" } ] } ] }""",
        """{ "vendorList": [ { "name": "GDT", "appid": "1" } ], "placeList": [ { "name": "p", "type": "Banner", "launchTime": 0, "show": true, "adList": [ { "source": "GDT" } ] } ] }""",
        """{ "vendorList": [ { "name": "TopOn", "notinit": true } ], "placeList": [] }""",
        // A repeated name keeps the first object's Splash type, so the second object's unit is never read.
        AdDocuments.With("""
            { "name": "twice", "launchTime": 0, "show": true },
            { "name": "twice", "type": "Banner", "launchTime": 0, "show": true, "adList": [ { "source": "Unity" } ] }
            """),
        """{ "placeList": [] }""",
        """{ "vendorList": [] }""",
    ];

    /// <summary>
    /// In turn: a unit without showTimes, a unit that is a number, a launchTime given as text, a
    /// source that is a number, and a notinit given as text.
    /// </summary>
    private static readonly string[] Broken =
    [
        AdDocuments.With("""{ "name": "p", "type": "Interstitial", "launchTime": 0, "show": true, "adList": [ { "source": "Unity", "adid": "u", "loadSecond": 1 } ] }"""),
        AdDocuments.With("""{ "name": "p", "type": "FullVideo", "launchTime": 0, "show": true, "adList": [ 3 ] }"""),
        AdDocuments.With("""{ "type": "Banner", "launchTime": "soon", "show": true }"""),
        AdDocuments.With("""{ "name": "p", "type": "RewardVideo", "launchTime": 0, "show": true, "adList": [ { "source": 5 } ] }"""),
        """{ "vendorList": [ { "name": "Unity", "appid": "7", "notinit": "no" } ], "placeList": [] }""",
    ];

    [Theory]
    [MemberData(nameof(Documents))]
    public void The_check_refuses_exactly_what_the_manager_refuses_with_the_same_message(string document)
    {
        Assert.Equal(Applied(document), Checked(document));
    }

    [Fact]
    public void Every_broken_case_is_really_refused_by_the_manager()
    {
        // Agreement alone would also hold if both judges accepted a broken document, so this ties
        // the lists to what the manager really does.
        Assert.All(Broken, document => Assert.NotNull(Applied(document)));
        Assert.All(Accepted.Take(6), document => Assert.Null(Applied(document)));
    }

    /// <summary>
    /// An object that lacks a key is named by its own path, down to adList[1]. The number 7 is no
    /// object to read, so the path stops at the placement, and the message gives the index within
    /// adList.
    /// </summary>
    [Theory]
    [InlineData("""{ "source": "Admob", "adid": "x" }""", "$.placeList[1].adList[1]", "loadSecond")]
    [InlineData("7", "$.placeList[1]", "entry 1 of \"adList\" is not a JSON object")]
    public void The_problem_names_the_entry_being_read_or_the_owner_of_an_entry_that_is_no_object(string badUnit, string path, string message)
    {
        var document = AdDocuments.With(AdDocuments.Placement("ok", "Banner", AdDocuments.Ad("Admob", "a")) + ","
            + $$"""{ "name": "p", "type": "Banner", "launchTime": 0, "show": true, "adList": [ {{AdDocuments.Ad("Admob", "b")}}, {{badUnit}} ] }""");

        var problem = AdvertConfigCheck.FirstProblem(AdvertConfig.Parse(document));

        Assert.Equal(path, problem?.Path);
        Assert.Contains(message, problem!.Message);
    }

    [Fact]
    public void Checking_registers_and_initializes_nothing()
    {
        // A fresh fake set before the manager is requested, so that its call list covers
        // everything that happens in this test.
        var adMob = new FakeAdMobClient();
        Platform.Current.Ads.AdMob = adMob;
        var manager = AdvertManager.getInstance("Throng", "crowd runner", false);

        Assert.Null(AdvertConfigCheck.FirstProblem(AdvertConfig.Parse(AdDocuments.Standard)));

        Assert.Empty(adMob.Calls.All);
        // A manager that had applied the standard document would know both the vendor and the
        // placement; null for both shows that the check left it alone.
        Assert.Null(manager.getAppId("Admob"));
        Assert.Null(manager.getPlacement("levelend_it"));
    }
}
