using System.Diagnostics;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Bench;

using Platform = Throng.Platform.Platform;

public static partial class Benchmarks
{
    /// <summary>
    /// One string lookup once the table is built, as every label the screens fill costs: eight keys in turn (one
    /// that the table lacks among them), the median of nine rounds after one of warm-up.
    /// </summary>
    public static Benchmark Localization => new("localization", ["localization.getstring_ns"], report =>
    {
        InstallFreshServices();
        var text = new MemoryShippedText();
        text.Resources["localizations/pomistring"] = "Privacy|Privacy Policy|隐私政策\nFeedback|Feedback|意见反馈";
        text.Resources["localizations/string"] = string.Join('\n', Enumerable.Range(0, 200).Select(i => $"text{i}|Text number {i}\\nsecond line|第{i}条文字"))
            + "\nneedmoremen|Not enough runners!\\nFree more of them next time.|人数不够！\\n下次多救些伙伴吧。";
        Platform.Current.Text = text;
        Platform.Device.DetectedLanguage = SystemLanguage.English;
        POMILocalization.init();

        string[] keys = ["needmoremen", "Privacy", "Feedback", "text0", "text57", "text123", "text199", "missing"];
        const int CallsPerRound = 400_000;
        var length = 0;
        var rounds = new double[Rounds];
        for (var round = -1; round < Rounds; round++)
        {
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < CallsPerRound; i++)
                length += POMILocalization.getString(keys[i & 7]).Length;
            if (round >= 0) rounds[round] = watch.Elapsed.TotalNanoseconds / CallsPerRound;
        }
        GC.KeepAlive(length);
        report.Figure("localization.getstring_ns", Median(rounds), "ns");
    });
}
