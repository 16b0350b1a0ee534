/*
 * Checks that the TopOn app key reaches the ad client in full while the log shows only its last
 * four characters. The tests feed AdvertManager the key as a stored document, as a vendor
 * registered directly or as a served document, then search the lines captured by the platform
 * scope. A separate theory pins the masking function itself, case by case. The constructor puts
 * fake ad clients on Platform.Current before a test asks for the manager, and Dispose ends the
 * scope that holds the log.
 */
using Throng.Platform;
using Throng.Sdk.Advertisement;
using Throng.Sdk.Tests.Fakes;

namespace Throng.Sdk.Tests.Advertisement;

using Platform = Throng.Platform.Platform;

public sealed class AppKeyMaskingTests : IDisposable
{
    /// <summary>
    /// One asterisk stands for each hidden character, followed by the last four characters
    /// unchanged, so the masked form keeps the key's length.
    /// </summary>
    private const string MaskedKey = "****************************e5f6";
    private readonly PlatformScope _scope = AdTest.Scope();
    private readonly FakeTopOnClient _topOn = new();

    public AppKeyMaskingTests()
    {
        Platform.Current.Ads.AdMob = new FakeAdMobClient();
        Platform.Current.Ads.TopOn = _topOn;
        Platform.Current.Ads.UnityAds = new FakeUnityAdsClient();
    }

    public void Dispose() => _scope.Dispose();

    private void AssertKeyNeverLogged()
    {
        // An empty log would satisfy the next check without proving anything, so some output is
        // required first.
        Assert.NotEmpty(_scope.Log.Lines);
        Assert.DoesNotContain(_scope.Log.Lines, l => l.Contains(AdDocuments.TopOnKey, StringComparison.Ordinal));
    }

    [Fact]
    public void Applying_a_document_logs_the_TopOn_key_masked_yet_hands_it_to_the_client_in_full()
    {
        // The document has to be stored before getInstance runs, because the log lines and the
        // client call checked below all come from that one call.
        POMIUtil.setPreferenceString(POMIUtil.PREFERENCE_TAG_ADCONFIG, AdDocuments.Standard);

        AdvertManager.getInstance("Throng", null, true);

        AssertKeyNeverLogged();
        var lines = AdTest.Lines(_scope.Log, AdvertManager.TAG);
        Assert.Contains("initVendor source TopOn appId a5f0c1d2e3b4a|" + MaskedKey + " notinit False", lines);
        Assert.Contains("initVendor init TopOn channel  appid a5f0c1d2e3b4a appkey " + MaskedKey + " ifdebug True", lines);
        Assert.Contains(lines, l => l.StartsWith("Init config by ", StringComparison.Ordinal) && l.Contains("a5f0c1d2e3b4a|" + MaskedKey));
        // The fake records what it was given, which proves that masking touches the logged text
        // and not the value passed on.
        Assert.Contains("Initialize a5f0c1d2e3b4a " + AdDocuments.TopOnKey, _topOn.Calls.All);
    }

    [Fact]
    public void A_vendor_registered_without_initialization_logs_the_key_masked()
    {
        // With true as the last argument the vendor is registered but its client is not
        // initialized, hence the empty call list below.
        AdvertManager.getInstance("Throng", null, false).initVendorByAppID("TopOn", "id|" + AdDocuments.TopOnKey, true);

        AssertKeyNeverLogged();
        Assert.Empty(_topOn.Calls.All);
    }

    [Fact]
    public void The_served_document_is_logged_with_the_key_masked()
    {
        // Line breaks between JSON tokens disappear when the masked document is written out
        // compactly, so the prefix and the masked key can be found in the same log line.
        var web = new ServingWeb(AdDocuments.Standard.Replace("\n", "\r\n"));
        Platform.Current.Web = web;
        AdvertManager.ConfigServerUrl = "https://config.example.com/";
        var manager = AdvertManager.getInstance("Throng", null, false);

        RoutineRunner.RunToEnd(manager.updateRemoteConfig("google"));

        AssertKeyNeverLogged();
        Assert.Contains(AdTest.Lines(_scope.Log, AdvertManager.TAG), l => l.StartsWith("get remote config {", StringComparison.Ordinal) && l.Contains(MaskedKey));
    }

    /// <summary>
    /// The key is everything after the first bar: in "id|k1|k2" it is the five characters "k1|k2",
    /// so one is starred and "1|k2" stays. A key of three characters is starred whole, and an appid
    /// without a bar or with null is left alone. An array or object under appid collapses to four
    /// asterisks. Escapes are decoded before masking, and the result is compact JSON. Text that
    /// does not parse is replaced by its length, here 32, so nothing of it leaks.
    /// </summary>
    [Theory]
    [InlineData("""{"appid":"id|abcdefgh"}""", """{"appid":"id|****efgh"}""")]
    [InlineData("""{ "appid" :  "id|ab\"cdefgh", "x": 1 }""", """{"appid":"id|*****efgh","x":1}""")]
    [InlineData("""{"appid":"4411223"}""", """{"appid":"4411223"}""")]
    [InlineData("""{"appid":"id|k1|k2"}""", """{"appid":"id|*1|k2"}""")]
    [InlineData("""{"appid":"id|abc"}""", """{"appid":"id|***"}""")]
    [InlineData("""[{"appid":"a|12345"},{"appid":"b|67890"}]""", """[{"appid":"a|*2345"},{"appid":"b|*7890"}]""")]
    [InlineData("""{"appid":"id\u007cabcdefgh"}""", """{"appid":"id|****efgh"}""")]
    [InlineData("""{"app\u0069d":"id|abcdefgh"}""", """{"appid":"id|****efgh"}""")]
    [InlineData("""{"v":[{"appid":["id|abcdefgh"]}]}""", """{"v":[{"appid":"****"}]}""")]
    [InlineData("""{"appid":{"k":"id|abcdefgh"}}""", """{"appid":"****"}""")]
    [InlineData("""{"name":"\u5173","appid":null}""", "{\"name\":\"\u5173\",\"appid\":null}")]
    [InlineData("not json, \"appid\": \"x|secretkey\"", "(not a readable document, 32 characters)")]
    public void Every_appid_in_a_document_shows_only_the_last_four_characters_of_its_key(string document, string logged) =>
        Assert.Equal(logged, AdvertManager.maskAppKeysInDocument(document));

    /// <summary>
    /// Each row hides the key from a plain text search: an escaped bar, an escaped letter in the
    /// property name, an array around the value, and a second appid nested under another property.
    /// Replace returns its input unchanged when nothing matches, so the search strings must follow
    /// the exact spelling in AdDocuments.Standard.
    /// </summary>
    public static TheoryData<string> Spellings => new()
    {
        AdDocuments.Standard.Replace("a5f0c1d2e3b4a|", "a5f0c1d2e3b4a\\u007c"),
        AdDocuments.Standard.Replace("\"TopOn\", \"appid\"", "\"TopOn\", \"app\\u0069d\""),
        AdDocuments.Standard.Replace("\"a5f0c1d2e3b4a|" + AdDocuments.TopOnKey + "\"", "[\"a5f0c1d2e3b4a|" + AdDocuments.TopOnKey + "\"]"),
        AdDocuments.Standard.Replace("\"name\": \"TopOn\", ", "\"name\": \"TopOn\", \"notinit\": {\"appid\": \"x|" + AdDocuments.TopOnKey + "\"}, "),
    };

    [Theory]
    [MemberData(nameof(Spellings))]
    public void The_key_is_masked_however_the_document_spells_it(string document)
    {
        POMIUtil.setPreferenceString(POMIUtil.PREFERENCE_TAG_ADCONFIG, document);

        // A document may be rejected with an exception, whose message must not carry the key
        // either; null means nothing was thrown.
        string? error = null;
        try
        {
            AdvertManager.getInstance("Throng", null, true);
        }
        catch (AdvertConfigException e)
        {
            error = e.Message;
        }

        AssertKeyNeverLogged();
        Assert.DoesNotContain(AdDocuments.TopOnKey, error ?? "");
        // Either outcome is accepted, applied or refused, but one must be logged to show that the
        // manager really handled the document.
        Assert.Contains(AdTest.Lines(_scope.Log, AdvertManager.TAG), l => l.StartsWith("Init config by {", StringComparison.Ordinal)
            || l.StartsWith("Init config refused the stored copy", StringComparison.Ordinal));
    }

    /// <summary>Answers every POST at once with one body, as a server would.</summary>
    private sealed class ServingWeb(string body) : IWeb
    {
        public WebRequest Get(string url) => throw new NotSupportedException();

        public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields)
        {
            // The request is completed before it is returned, so the routine that waits on it has
            // its answer from the start.
            var request = new WebRequest(url);
            request.CompleteWithResponse(200, System.Text.Encoding.UTF8.GetBytes(body));
            return request;
        }
    }
}
