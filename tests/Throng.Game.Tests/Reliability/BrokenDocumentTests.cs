using System.Diagnostics;
using System.Text;
using Throng.Platform;
using Throng.Sdk;
using Throng.Sdk.Advertisement;
using Xunit.Abstractions;

namespace Throng.Game.Tests.Reliability;

/// <summary>
/// Broken copies of the global and the ad configuration document, generated from the shipped ones,
/// through every way a document reaches the SDK: the shipped file, the stored copy and the server's
/// answer. Whatever the damage, no exception leaves start-up, start-up ends with the ad manager
/// created, a refused answer never replaces the stored copy, and the next start reads what was stored.
/// </summary>
[Collection(ReliabilityRun.Collection)]
public sealed class BrokenDocumentTests(ITestOutputHelper output) : IDisposable
{
    private readonly SdkProcess _process = new();
    private readonly List<string> _failures = [];

    public void Dispose() => _process.Dispose();

    [Theory]
    [InlineData(POMIManager.GBCONFIG_FILE, 1)]
    [InlineData(AdvertManager.ADCONFIG_FILENAME, 2)]
    public void No_broken_copy_escapes_stops_start_up_or_replaces_the_stored_copy(string file, int seed)
    {
        var copies = ReliabilityRun.Count(fast: 1_500, longRun: 50_000);
        var mutator = new DocumentMutator(SdkProcess.GoodCopyOf(file), seed);
        var refused = new Dictionary<string, int> { ["shipped file"] = 0, ["stored copy"] = 0, ["server answer"] = 0 };
        var clock = Stopwatch.StartNew();

        for (var i = 0; i < copies; i++)
        {
            var (kind, bytes) = mutator.Next(i);
            var where = $"{file} copy {i} ({kind}, seed {seed})";
            refused["shipped file"] += Shipped(file, bytes, where) ? 1 : 0;
            refused["stored copy"] += Stored(file, bytes, where) ? 1 : 0;
            refused["server answer"] += Served(file, bytes, where) ? 1 : 0;
        }

        output.WriteLine($"reliability: {file} broken copies {copies} ({ReliabilityRun.Mode} run, {DocumentMutator.Kinds.Length} kinds of damage, 3 entry points) in {clock.Elapsed.TotalSeconds:0.0} s");
        foreach (var (entry, count) in refused)
            output.WriteLine($"reliability: {file} {entry}: refused or logged {count}, taken {copies - count}, start-ups completed {copies}");
        output.WriteLine($"reliability: {file} escapes, failed start-ups and stored copies lost: {_failures.Count}");
        Assert.True(_failures.Count == 0, string.Join("\n", _failures.Take(10)));
    }

    /// <summary>The broken copy is the shipped file and nothing is stored yet (a first launch). True when start-up logged an error.</summary>
    private bool Shipped(string file, byte[] bytes, string where)
    {
        _process.Ship(file, bytes);
        _process.Start();
        var refused = StartsUp(where + " shipped");
        _process.ShipGood();
        return refused;
    }

    /// <summary>The broken copy is the stored one; the shipped files are good. True when start-up logged an error.</summary>
    private bool Stored(string file, byte[] bytes, string where)
    {
        _process.Start();
        var text = Encoding.UTF8.GetString(bytes);
        POMIUtil.setPreferenceString(SdkProcess.StoredKeyOf(file), text);
        var refused = StartsUp(where + " stored");
        if (_process.Stored(SdkProcess.StoredKeyOf(file)) != text)
            _failures.Add($"{where} stored: start-up changed the stored copy");
        if (_process.Errors.Any(IsRefusalOfStoredCopy) && !BootedTheShippedDocument(file))
            _failures.Add($"{where} stored: the stored copy was refused and the shipped document was not applied in its place");
        return refused;
    }

    /// <summary>
    /// A process that stored good copies asks the server, which answers with the broken copy; then
    /// the next process starts from whatever was stored. True when the answer was refused.
    /// </summary>
    private bool Served(string file, byte[] bytes, string where)
    {
        var web = new CannedWeb();
        if (file == POMIManager.GBCONFIG_FILE) web.GlobalAnswer = bytes;
        else web.AdAnswer = bytes;
        _process.Start(web);
        POMIUtil.setPreferenceString(POMIUtil.PREFERENCE_TAG_GBCONFIG, SdkProcess.GoodGlobal);
        POMIUtil.setPreferenceString(POMIUtil.PREFERENCE_TAG_ADCONFIG, SdkProcess.GoodAd);
        StartsUp(where + " server (first start)");
        var applied = POMIManager.m_gbcfgJson;

        var refused = file == POMIManager.GBCONFIG_FILE
            ? Refreshes(where) | ReferenceEquals(applied, POMIManager.m_gbcfgJson)
            : Refreshes(where) | POMIManager.m_adManager!.SupersededPlacements is null;
        var stored = _process.Stored(SdkProcess.StoredKeyOf(file));
        var expected = refused ? SdkProcess.GoodCopyOf(file) : Encoding.UTF8.GetString(bytes);
        if (stored != expected)
            _failures.Add($"{where} server: the stored copy is {(refused ? "not the previous one after a refused answer" : "not the answer that was applied")}");

        _process.Start(keepPreferences: true);
        StartsUp(where + " server (next start)");
        if (_process.Errors.FirstOrDefault(IsRefusalOfStoredCopy) is { } refusal)
            _failures.Add($"{where} server: the next start refused what the refresh stored: {refusal}");
        return refused;
    }

    /// <summary>The refresh; nothing may leave it. True when it refused the ad document's answer.</summary>
    private bool Refreshes(string where)
    {
        try
        {
            RoutineRunner.RunToEnd(POMIManager.updateRemoteConfig());
        }
        catch (Exception e)
        {
            _failures.Add($"{where} server: {e.GetType().Name} escaped the refresh: {e.Message}");
            return true;
        }
        return _process.Errors.Any(line => line.Contains("get remote config refused", StringComparison.Ordinal));
    }

    /// <summary>What the good shipped document sets: its name for the global one, its level-end placement for the ad one.</summary>
    private static bool BootedTheShippedDocument(string file) => file == POMIManager.GBCONFIG_FILE
        ? POMIManager.m_appname == StrictJson.ParseObject(SdkProcess.GoodGlobal)["appname"]!.GetValue<string>()
        : POMIManager.m_adManager?.getPlacement(POMIManager.AD_LEVELEND_INTERTISITIAL) is not null;

    /// <summary>A start-up line saying the stored copy could not be used (a changed channel is a choice, not a refusal).</summary>
    private static bool IsRefusalOfStoredCopy(string line) =>
        line.Contains("unreadable local config", StringComparison.Ordinal) ||
        line.Contains("refused the stored copy", StringComparison.Ordinal) ||
        line.Contains("read gbcfg ignored", StringComparison.Ordinal) ||
        line.Contains("init ad config error", StringComparison.Ordinal);

    /// <summary>One start-up; records a failure when it throws or ends without an ad manager. True when it logged an error.</summary>
    private bool StartsUp(string where)
    {
        try
        {
            if (!POMIManager.init() || POMIManager.m_adManager is null)
                _failures.Add($"{where}: start-up ended without the ad manager");
        }
        catch (Exception e)
        {
            _failures.Add($"{where}: {e.GetType().Name} escaped start-up: {e.Message}");
        }
        return _process.Errors.Any();
    }
}
