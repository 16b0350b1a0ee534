/*
 * Checks that the ad layer stays shut until the player's consent is known, and what each kind of
 * answer sets free. Boot loads a scene with the boot component, the counting provider records the
 * question without answering it, and a test gives the answer through POMIConsent. StartAgain
 * imitates a later process, with new SDK state over the same preferences, to show whether an
 * answer was stored. The facade's log runs on across such restarts, while the call lists of the
 * clients are cleared.
 */
using Throng.Platform;
using Throng.Sdk.Advertisement;
using Throng.Sdk.Tests.Advertisement;
using Throng.Sdk.Tests.Fakes;

namespace Throng.Sdk.Tests.Facade;

using Platform = Throng.Platform.Platform;

/// <summary>A consent provider that only counts how often the player is asked.</summary>
internal sealed class CountingConsentProvider : IConsentProvider
{
    public List<GameObject> Asked { get; } = [];

    /// <summary>
    /// Records the host and gives no answer, so consent stays unknown until a test calls answer.
    /// </summary>
    public void ask(GameObject host) => Asked.Add(host);
}

public sealed class ConsentTests : IDisposable
{
    private readonly PlatformScope _scope = FacadeTest.Scope();
    private readonly TempFolder _streamingAssets = new("throng-consent-");
    private readonly FakeAdMobClient _adMob = new();
    private readonly FakeTopOnClient _topOn = new();
    private readonly FakeUnityAdsClient _unity = new();
    private readonly CountingConsentProvider _provider = new();
    /// <summary>
    /// Handles of the SDK states installed by StartAgain, kept so that Dispose can undo them.
    /// </summary>
    private readonly List<IDisposable> _laterStarts = [];
    private HeadlessHost _host = new();

    public ConsentTests()
    {
        ((MemoryShippedText)Platform.Text).StreamingAssetsPath = _streamingAssets.Path;
        File.WriteAllText(_streamingAssets.File("adcfg.json"), AdDocuments.Standard);
        File.WriteAllText(_streamingAssets.File("gbcfg.json"), """{ "appname": "Throng", "channel": "desktop" }""");
        Platform.Current.Ads.AdMob = _adMob;
        Platform.Current.Ads.TopOn = _topOn;
        Platform.Current.Ads.UnityAds = _unity;
        // Has to come before Boot: without a provider the SDK counts consent as granted and
        // nothing would wait.
        POMIConsent.installProvider(_provider);
    }

    public void Dispose()
    {
        // Undoes the newest state first, so each one gives way to the state it replaced. The
        // explicit type argument selects the LINQ Reverse, which returns a sequence; the list's
        // own Reverse returns nothing and could not be chained.
        _laterStarts.Reverse<IDisposable>().ToList().ForEach(d => d.Dispose());
        _streamingAssets.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// Joins the calls of the three clients, so one empty check covers every network.
    /// </summary>
    private IReadOnlyList<string> NetworkCalls => [.. _adMob.Calls.All, .. _topOn.Calls.All, .. _unity.Calls.All];

    /// <summary>
    /// Registers the scene on the current host each time, which is why it works again after
    /// StartAgain has replaced the host.
    /// </summary>
    private void Boot()
    {
        _host.World.Scenes.Add("First", world => world.CreateObject("Boot").AddComponent<Adcontrol>());
        _host.World.Scenes.Load("First");
        _host.RunFrames(3);
    }

    /// <summary>A new process on the same device: fresh SDK state, the same preference store, the same consent provider.</summary>
    private void StartAgain()
    {
        _laterStarts.Add(SdkState.Install(new SdkState()));
        POMIConsent.installProvider(_provider);
        _adMob.Calls.Clear();
        _topOn.Calls.Clear();
        _unity.Calls.Clear();
        _host = new HeadlessHost();
    }

    /// <summary>
    /// Takes the placement name, the third word of the line. Lines from before a restart are
    /// included, so a test with two starts has to pick the last ones.
    /// </summary>
    private List<string> LoadLines() =>
        FacadeTest.Lines(_scope.Log).Where(l => l.StartsWith("isLoadAdvertment placement", StringComparison.Ordinal)).Select(l => l.Split(' ')[2]).ToList();

    [Fact]
    public void While_consent_is_unknown_no_network_is_called_and_nothing_is_requested()
    {
        Boot();
        // The following calls try the ways a game reaches ads: a level start, a level end that
        // asks for an ad, and a direct load.
        POMIManager.levelStart(null, "1", 1, "0");
        POMIManager.levelSuccess(null, "1", 1, "100", "0", true);
        POMIManager.loadAdvertment("gethint_rv", null, null);
        _host.RunFrames(5);

        Assert.Empty(NetworkCalls);
        Assert.Empty(_unity.Listeners);
        Assert.Null(_topOn.InterstitialListener);
        // Not even the ad manager is created while the answer is open.
        Assert.Null(AdvertManager.m_Instance);
        Assert.Single(_provider.Asked);
        Assert.Same(_host.World.Find("Boot"), _provider.Asked[0]);
        Assert.Empty(LoadLines());
        Assert.Contains("POMIManager init ad layer waits for consent", FacadeTest.Lines(_scope.Log));
        Assert.Contains(FacadeTest.Lines(_scope.Log), l => l == "loadAdvertment waits for consent, placement gethint_rv");
        // Asking alone stores nothing; only an answer does.
        Assert.Null(POMIUtil.getPreferenceString(POMIUtil.PREFERENCE_TAG_CONSENT));
    }

    [Fact]
    public void The_configuration_refresh_waits_for_the_answer_as_its_ad_document_would_start_networks()
    {
        Boot();
        var refresh = POMIManager.updateRemoteConfig();
        for (var frame = 0; frame < 5; frame++)
            Assert.True(refresh.MoveNext() && refresh.Current is null);
        Assert.DoesNotContain(FacadeTest.Lines(_scope.Log), l => l.StartsWith("updateRemoteConfig", StringComparison.Ordinal));

        // A refusal ends the wait just as a grant does; the refresh waits for any answer, not for
        // a yes.
        POMIConsent.answer(false);
        Assert.True(refresh.MoveNext());

        Assert.Contains("updateRemoteConfig no config server set, keeping the local config", FacadeTest.Lines(_scope.Log));
    }

    [Fact]
    public void The_answer_lets_start_up_go_on_in_its_order_and_is_stored()
    {
        Boot();
        POMIConsent.answer(true);

        Assert.Equal(POMIConsent.CONSENT_GRANTED, POMIUtil.getPreferenceString(POMIUtil.PREFERENCE_TAG_CONSENT));
        Assert.Equal(["levelend_it", "banner_position", "gethint_rv"], LoadLines());
        var adMob = _adMob.Calls.All;
        // The network has to be initialised before any ad is created on it, so the position of
        // this call matters.
        Assert.Equal("Initialize", adMob[0]);
        Assert.Contains(adMob, c => c.StartsWith("CreateInterstitial", StringComparison.Ordinal));
        Assert.Contains(_topOn.Calls.All, c => c.StartsWith("Initialize", StringComparison.Ordinal));
        Assert.Contains(_unity.Calls.All, c => c.StartsWith("Initialize", StringComparison.Ordinal));
        Assert.Single(_provider.Asked);
    }

    [Theory]
    [InlineData(true, ConsentState.Granted)]
    [InlineData(false, ConsentState.Denied)]
    public void The_stored_answer_is_used_at_the_next_start_without_asking(bool granted, ConsentState expected)
    {
        Boot();
        POMIConsent.answer(granted);
        StartAgain();

        Boot();

        Assert.Equal(expected, POMIConsent.state);
        // The first entry is the question of the first start; there must be none after it.
        Assert.Empty(_provider.Asked.Skip(1));
        Assert.Equal("Initialize", _adMob.Calls.All[0]);
        // The log still holds the first start's lines, so the last three are those of the second.
        Assert.Equal(["levelend_it", "banner_position", "gethint_rv"], LoadLines().TakeLast(3));
        // The waiting line comes from the first start only; the second knows the answer from the
        // beginning.
        Assert.Single(FacadeTest.Lines(_scope.Log), l => l == "POMIManager init ad layer waits for consent");
    }

    [Fact]
    public void An_answer_for_the_run_is_neither_asked_for_nor_stored()
    {
        // Set before Boot, so that consent is already known when the SDK starts and the provider
        // is passed over.
        POMIConsent.setForRun(ConsentState.Denied);
        Boot();

        Assert.Empty(_provider.Asked);
        // Denied does not shut the networks out: they are called, only without personalised ads.
        Assert.NotEmpty(_adMob.Calls.All);
        Assert.False(POMIConsent.personalizedAds);
        Assert.Null(POMIUtil.getPreferenceString(POMIUtil.PREFERENCE_TAG_CONSENT));
    }

    [Fact]
    public void Without_a_provider_the_SDK_counts_as_granted()
    {
        // Takes away the provider that the constructor installed.
        POMIConsent.installProvider(null);
        Boot();

        Assert.Equal(ConsentState.Granted, POMIConsent.state);
        Assert.Empty(_provider.Asked);
        Assert.Equal(["levelend_it", "banner_position", "gethint_rv"], LoadLines());
        // With consent granted, the full-screen requests to this client carry no extra keys.
        Assert.Empty(_topOn.FullScreenExtras.SelectMany(e => e.Keys));
    }
}
