/*
 * Checks the three places where desktop settings come from: command line flags, the settings file
 * and the culture of the operating system. Flags are parsed strictly, and a wrong one throws with
 * its name in the message. The settings file is treated leniently: a bad value or an unreadable
 * file gives defaults. Where both set the same thing, With lays the flags over what Load returned.
 */
using Throng.Platform;

namespace Throng.Desktop.Tests;

public sealed class DesktopCommandLineTests
{
    /// <summary>
    /// The cases cover range, spelling and combination. Fill 1.5 and -0.1 fall outside the accepted
    /// range, while 0.25 is accepted further down. Scene names are case sensitive, so "menu" is
    /// refused although Menu is listed. The flag --fast is refused alone but accepted with
    /// --headless, and --screenshot is refused together with --headless.
    /// </summary>
    [Theory]
    [InlineData("--ad-fill 1.5", "--ad-fill")]
    [InlineData("--ad-fill -0.1", "--ad-fill")]
    [InlineData("--ad-latency -1", "--ad-latency")]
    [InlineData("--lang fr", "--lang must be one of en, zh, not \"fr\".")]
    [InlineData("--scene Store", "--scene must be one of Menu, Game, GameWin, GameOver, Arena, Shop, not \"Store\".")]
    [InlineData("--scene menu", "--scene")]
    [InlineData("--config-server ftp://host/x", "--config-server")]
    [InlineData("--quit-after -2", "--quit-after")]
    [InlineData("--preview-ad popup", "--preview-ad must be one of")]
    [InlineData("--fast", "--fast")]
    [InlineData("--headless --screenshot x.png", "--screenshot needs the window")]
    [InlineData("--level -1", "--level")]
    [InlineData("--level two", "--level")]
    public void Wrong_values_are_refused_with_the_flag_named(string arguments, string named)
    {
        // The line is split at each space, so a value in the cases above cannot contain one.
        // Assert.Throws wants exactly ArgumentException; a derived type would fail the test.
        var error = Assert.Throws<ArgumentException>(() => new DesktopCommandLine().Parse(arguments.Split(' ')));
        Assert.Contains(named, error.Message);
    }

    [Fact]
    public void A_fast_headless_run_reaches_the_options()
    {
        var options = new DesktopCommandLine().Parse(["--headless", "--fast"]);
        Assert.True(options.Headless);
        Assert.True(options.Fast);
    }

    [Fact]
    public void Every_flag_reaches_the_options()
    {
        // The flags --headless and --fast are left out because --screenshot cannot be combined
        // with the first, and the second is refused without it. They are checked as false below.
        var options = new DesktopCommandLine().Parse([
            "--data-dir", "/tmp/d", "--lang", "zh", "--config-server", "https://cfg.example", "--ad-fill", "0.25",
            "--ad-latency", "0.5", "--ad-fail", "Admob,TopOn", "--seed", "7", "--quit-after", "4",
            "--screenshot", "x.png", "--after", "3", "--fps", "--mute", "--level", "12", "--autoplay",
            "--scene", "Arena", "--preview-ad", "rewarded",
        ]);
        Assert.Equal("/tmp/d", options.DataDir);
        Assert.Equal(SystemLanguage.ChineseSimplified, options.Language);
        Assert.Equal("https://cfg.example", options.ConfigServer);
        Assert.Equal((0.25, 0.5), (options.AdFill, options.AdLatencySeconds));
        // One comma-separated value becomes a list, in the order given.
        Assert.Equal(["Admob", "TopOn"], options.AdFail);
        Assert.Equal((int?)7, options.Seed);
        Assert.Equal((double?)4, options.QuitAfterSeconds);
        Assert.Equal(("x.png", 3.0), (options.ScreenshotFile, options.ScreenshotAfterSeconds));
        Assert.True(options.ShowFps);
        Assert.True(options.Mute);
        Assert.Equal((int?)12, options.Level);
        Assert.True(options.Autoplay);
        Assert.Equal(("Arena", "rewarded"), (options.Scene, options.PreviewAd));
        Assert.False(options.Headless);
        Assert.False(options.Fast);
        // With no arguments Level is null, not 0, so a reader can tell that no level was asked
        // for.
        var defaults = new DesktopCommandLine().Parse([]);
        Assert.False(defaults.Mute);
        Assert.Null(defaults.Level);
        Assert.False(defaults.Autoplay);
    }
}

public sealed class DesktopSettingsTests : IDisposable
{
    private readonly TempFolder _folder = new("throng-settings-");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A bad value costs only itself: width 5 becomes 540. Comments, a trailing comma and a leading
    /// byte order mark are accepted. A repeated key makes the whole file unreadable, so the last
    /// case loses its configServer too and gets width 540, neither 600 nor 700.
    /// </summary>
    [Theory]
    [InlineData("""{ "configServer": "https://file.example", "windowWidth": 600 }""", "https://file.example", 600)]
    [InlineData("""{ "windowWidth": 5 }""", null, 540)]
    [InlineData("not json", null, 540)]
    [InlineData("{ // the test server\n  \"configServer\": \"https://file.example\", \"windowWidth\": 600, }", "https://file.example", 600)]
    [InlineData("\uFEFF{ \"windowWidth\": 600 }", null, 600)]
    [InlineData("""{ "windowWidth": 600, "configServer": "https://file.example", "windowWidth": 700 }""", null, 540)]
    public void The_file_is_read_and_bad_values_fall_back(string json, string? server, int width)
    {
        File.WriteAllText(Path.Combine(_folder.Path, DesktopSettings.FileName), json);
        var settings = DesktopSettings.Load(_folder.Path);
        Assert.Equal((server, width), (settings.ConfigServer, settings.WindowWidth));
    }

    /// <summary>
    /// Zero counts as a bad value and gives the same 256 as a file that leaves the key out.
    /// </summary>
    [Theory]
    [InlineData("""{ "maxAnswerKilobytes": 64 }""", 64)]
    [InlineData("""{ "maxAnswerKilobytes": 0 }""", 256)]
    [InlineData("""{ "windowWidth": 600 }""", 256)]
    public void The_answer_cap_is_read_in_kilobytes(string json, int kilobytes)
    {
        File.WriteAllText(Path.Combine(_folder.Path, DesktopSettings.FileName), json);
        Assert.Equal(kilobytes, DesktopSettings.Load(_folder.Path).MaxAnswerKilobytes);
    }

    [Fact]
    public void A_repeated_key_refuses_the_file_in_one_error_line_naming_the_key_and_where()
    {
        // The scope has to exist before Load runs, since the error is looked for in its log.
        using var scope = new PlatformScope();
        var path = Path.Combine(_folder.Path, DesktopSettings.FileName);
        File.WriteAllText(path, "{\n  \"fontPath\": \"/a.ttf\",\n  \"fontPath\": \"/b.ttf\"\n}");

        // Neither of the two paths wins; the default font is used.
        Assert.Equal(DesktopSettings.DefaultFontPath, DesktopSettings.Load(_folder.Path).FontPath);

        var error = Assert.Single(scope.Log.Entries, e => e.Severity == Severity.Error);
        Assert.Equal($"Settings file {path} is unreadable, using defaults: the key \"fontPath\" appears twice in one object at line 3, column 3", error.Line);
    }

    [Fact]
    public void A_flag_wins_over_the_file()
    {
        File.WriteAllText(Path.Combine(_folder.Path, DesktopSettings.FileName), """{ "configServer": "https://file.example" }""");
        // With takes the flag's address although the file has set one as well.
        var settings = DesktopSettings.Load(_folder.Path).With(new DesktopOptions { ConfigServer = "https://flag.example" });
        Assert.Equal("https://flag.example", settings.ConfigServer);
    }
}

public sealed class LanguageOfCultureTests
{
    /// <summary>
    /// For Chinese the script decides: Hans gives Simplified and Hant gives Traditional, while a
    /// bare region is resolved, CN to Simplified and TW to Traditional. The culture is built from
    /// its name, so the result does not depend on the machine running the test.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans-SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("de-DE", SystemLanguage.German)]
    [InlineData("", SystemLanguage.English)]
    public void Os_cultures_map_to_game_languages(string culture, SystemLanguage expected) =>
        Assert.Equal(expected, DesktopBoot.LanguageOf(new System.Globalization.CultureInfo(culture)));
}
