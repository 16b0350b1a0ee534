using System.Diagnostics;
using System.Text;
using Throng.Desktop.Tests.Startup;
using Throng.Sdk;
using Throng.Sdk.Advertisement;
using Xunit.Abstractions;

namespace Throng.Desktop.Tests.Reliability;

/// <summary>
/// Broken copies of every file the desktop reads when it starts and opens a level: the two shipped
/// documents, their stored copies, the settings file, the level catalogue and every level file, and
/// the two string tables. Each copy is one start of the game from the broken file with everything
/// else as shipped: no copy may end the process or let an exception out of a component, every start
/// reaches the menu and then plays a level, and the shipped ads boot whenever the shipped ad document
/// is good (a stored copy either applies in full or gives way to the shipped one).
/// </summary>
public sealed class StartupFileFuzzTests(ITestOutputHelper output) : IDisposable
{
    private const string GoodSettings = """
        {
          "configServer": "http://127.0.0.1:9/",
          "feedbackAddress": "mailto:feedback@throng.example",
          "privacyAddress": "https://throng.example/privacy",
          "fontPath": "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
          "latinFontPath": "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
          "windowWidth": 540,
          "windowHeight": 960,
          "maxAnswerKilobytes": 256
        }
        """;

    private readonly DesktopStart _start = new();
    private readonly List<string> _failures = [];

    public void Dispose() => _start.Dispose();

    /// <summary>Where a broken copy goes, what it is made from, and the log text that says the start refused it.</summary>
    private abstract record Target(string Name, string Seed, string Refusal)
    {
        public virtual int? Level => null;
        public virtual bool IsShippedAdDocument => false;
    }

    private sealed record Asset(string Relative, string Refusal, int? PlayedLevel = null)
        : Target(Relative, File.ReadAllText(DesktopStart.Shipped(Relative)), Refusal)
    {
        public override int? Level => PlayedLevel;
        public override bool IsShippedAdDocument => Relative.EndsWith(AdvertManager.ADCONFIG_FILENAME, StringComparison.Ordinal);
    }

    private sealed record Stored(string Key, string ShippedFile, string Refusal)
        : Target("stored " + Key, File.ReadAllText(DesktopStart.Shipped("StreamingAssets/" + ShippedFile)), Refusal);

    private sealed record Settings() : Target(DesktopSettings.FileName, GoodSettings, "Settings file");

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var target in Targets()) data.Add(target.Name);
        return data;
    }

    private static IEnumerable<Target> Targets()
    {
        yield return new Asset("StreamingAssets/" + POMIManager.GBCONFIG_FILE, "read gbcfg ignored");
        yield return new Asset("StreamingAssets/" + AdvertManager.ADCONFIG_FILENAME, "init ad config error");
        yield return new Stored(POMIUtil.PREFERENCE_TAG_GBCONFIG, POMIManager.GBCONFIG_FILE, "unreadable local config");
        yield return new Stored(POMIUtil.PREFERENCE_TAG_ADCONFIG, AdvertManager.ADCONFIG_FILENAME, "refused the stored copy");
        yield return new Settings();
        yield return new Asset("Resources/levels/catalogue.json", "Level file");
        var levels = Directory.GetFiles(DesktopStart.Shipped("Resources/levels"), "level*.json").Order(StringComparer.Ordinal).ToList();
        for (var i = 0; i < levels.Count; i++)
            yield return new Asset("Resources/levels/" + Path.GetFileName(levels[i]), "Level file", i);
        yield return new Asset("Resources/localizations/string.txt", "can not find this id");
        yield return new Asset("Resources/localizations/pomistring.txt", "can not find this id");
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void No_broken_copy_stops_a_start_and_the_shipped_ads_boot_while_their_document_is_good(string file)
    {
        var target = Targets().Single(t => t.Name == file);
        var copies = ReliabilityRun.Count(fast: 8, longRun: 400);
        var mutator = new BrokenCopies(target.Seed, seed: file.Length);
        int completed = 0, refused = 0;
        var clock = Stopwatch.StartNew();

        for (var i = 0; i < copies; i++)
        {
            var (kind, bytes) = mutator.Next(i);
            var outcome = Start(target, bytes);
            var where = $"{file} copy {i} ({kind})";
            if (outcome.Completed) completed++;
            else _failures.Add($"{where}: menu {outcome.ReachedMenu}, level {outcome.PlayedLevel}; {string.Join(" | ", outcome.Escapes.Take(2))}");
            var refusal = outcome.LogLines.Any(l => l.Contains(target.Refusal, StringComparison.Ordinal));
            refused += refusal ? 1 : 0;
            if (!outcome.ShippedAdsBooted && !target.IsShippedAdDocument && (target is not Stored { Key: POMIUtil.PREFERENCE_TAG_ADCONFIG } || refusal))
                _failures.Add($"{where}: the shipped ad document is good and its ads did not boot");
        }

        output.WriteLine($"reliability: {file} broken copies {copies} ({ReliabilityRun.Mode} run, {mutator.Kinds} kinds of damage) in {clock.Elapsed.TotalSeconds:0.0} s: "
            + $"refused {refused} (\"{target.Refusal}\"), taken {copies - refused}; {completed} of {copies} starts reached the menu and played a level; failures {_failures.Count}");
        Assert.True(_failures.Count == 0, string.Join("\n", _failures.Take(10)));
    }

    /// <summary>One start with the broken copy in place and every other file as shipped; the copy is put back afterwards.</summary>
    private StartOutcome Start(Target target, byte[] bytes)
    {
        switch (target)
        {
            case Asset asset:
                File.WriteAllBytes(_start.Asset(asset.Relative), bytes);
                try
                {
                    return _start.Run(asset.Level);
                }
                finally
                {
                    _start.Restore(asset.Relative);
                }
            case Stored stored:
                return _start.Run(beforeFirstFrame: () => POMIUtil.setPreferenceString(stored.Key, Encoding.UTF8.GetString(bytes)));
            default:
                var settings = Path.Combine(_start.Data.Path, DesktopSettings.FileName);
                File.WriteAllBytes(settings, bytes);
                try
                {
                    return _start.Run();
                }
                finally
                {
                    File.Delete(settings);
                }
        }
    }
}
