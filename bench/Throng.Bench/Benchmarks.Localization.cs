using System.Diagnostics;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Bench;

using Platform = Throng.Platform.Platform;

public static partial class Benchmarks
{
    /// <summary>One string lookup once the table is built, as every label the screens fill costs.</summary>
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

        const int Calls = 2_000_000;
        var length = 0;
        for (var i = 0; i < Calls / 10; i++)
            length += POMILocalization.getString("needmoremen").Length;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Calls; i++)
            length += POMILocalization.getString("needmoremen").Length;
        watch.Stop();
        GC.KeepAlive(length);
        report.Figure("localization.getstring_ns", watch.Elapsed.TotalNanoseconds / Calls, "ns");
    });
}
