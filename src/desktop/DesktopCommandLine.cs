/*
 * Turns the process arguments into a DesktopOptions record, or into one refusal line when a flag
 * is wrong. The constructor attaches parsers and validators to the option fields, then registers
 * them on a root command, which has to happen before anything is parsed. Invoke and Parse both run
 * the arguments through that command and build the record with Read. A parser or validator reports
 * a bad value by adding an error to the parse result rather than throwing, and Invoke and Parse
 * look at those errors before the options reach a caller.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Throng.Desktop.Overlays;
using Throng.Sdk;

namespace Throng.Desktop;

using Throng.Platform;

/// <summary>The executable's flags: each one parsed into <see cref="DesktopOptions"/>, explained by --help.</summary>
public sealed class DesktopCommandLine
{
    private readonly Option<string> _dataDir = new("--data-dir")
    {
        Description = "Folder for preferences, logs and settings.json (default: ~/.local/share/Throng).",
        HelpName = "DIR",
    };

    private readonly Option<string> _lang = new("--lang")
    {
        Description = "Language of the game's texts instead of the system's: en or zh.",
        HelpName = "en|zh",
    };

    private readonly Option<string> _configServer = new("--config-server")
    {
        Description = "Address of the configuration server (overrides settings.json).",
        HelpName = "URL",
    };

    /// <summary>
    /// The default here is what a run without the flag gets: Read assigns every parsed value, so
    /// the 1.0 initialiser in DesktopOptions is overwritten. Change both together; the same goes
    /// for --ad-latency and --after.
    /// </summary>
    private readonly Option<double> _adFill = new("--ad-fill")
    {
        Description = "Share of ad loads the simulated networks fill, 0 to 1.",
        HelpName = "RATE",
        DefaultValueFactory = _ => 1.0,
    };

    private readonly Option<double> _adLatency = new("--ad-latency")
    {
        Description = "Seconds a simulated ad network takes to answer a load.",
        HelpName = "SECONDS",
        DefaultValueFactory = _ => 1.0,
    };

    /// <summary>
    /// Names may be separated by commas, by spaces or by repeating the flag. Read splits and
    /// flattens them, so "a, b" followed by c gives a, b and c.
    /// </summary>
    private readonly Option<string[]> _adFail = new("--ad-fail")
    {
        Description = "Simulated networks whose every load fails (comma separated, or \"all\").",
        HelpName = "NETWORKS",
        AllowMultipleArgumentsPerToken = true,
    };

    /// <summary>
    /// Nullable so that an omitted flag (null) stays distinct from --seed 0.
    /// </summary>
    private readonly Option<int?> _seed = new("--seed")
    {
        Description = "Seed of the game's random numbers, for a repeatable run.",
        HelpName = "N",
    };

    private readonly Option<bool> _headless = new("--headless")
    {
        Description = "Run the scenes without a window and print the log to standard output.",
    };

    private readonly Option<bool> _fast = new("--fast")
    {
        Description = "With --headless: run the frames as fast as they go, the wall clock following game time.",
    };

    /// <summary>
    /// No default value: null reaches the window's loop condition, where a comparison with null is
    /// false, so the run has no time limit.
    /// </summary>
    private readonly Option<double?> _quitAfter = new("--quit-after")
    {
        Description = "Quit after this many seconds (headless default: 3).",
        HelpName = "SECONDS",
    };

    private readonly Option<string> _screenshot = new("--screenshot")
    {
        Description = "Save a PNG of the window to FILE and quit (see --after).",
        HelpName = "FILE",
    };

    private readonly Option<double> _after = new("--after")
    {
        Description = "Seconds to run before taking the --screenshot.",
        HelpName = "SECONDS",
        DefaultValueFactory = _ => 2.0,
    };

    private readonly Option<bool> _fps = new("--fps")
    {
        Description = "Show a frame-rate readout in the corner of the window: the display interval and the frame's own work time.",
    };

    private readonly Option<bool> _inspector = new("--inspector")
    {
        Description = "Open the ad inspector over the game at start (F1 opens and closes it).",
    };

    private readonly Option<bool> _mute = new("--mute")
    {
        Description = "Play no sound and leave the audio device closed.",
    };

    private readonly Option<string> _previewAd = new("--preview-ad")
    {
        Description = "Put a simulated ad on screen at start: interstitial, rewarded, banner-top, banner-bottom, or a notice toast.",
        HelpName = "KIND",
    };

    private readonly Option<string> _scene = new("--scene")
    {
        Description = "Go straight to a scene once the start-up scene has booted the SDK: Menu, Game, GameWin, GameOver, Arena or Shop.",
        HelpName = "NAME",
    };

    private readonly Option<int?> _level = new("--level")
    {
        Description = "Store N as the level to play next before the game starts (0 is the first level; past the authored ones the tracks are endless).",
        HelpName = "N",
    };

    private readonly Option<bool> _autoplay = new("--autoplay")
    {
        Description = "Let the autopilot play every run with the pointer; menus and end screens stay the player's. With --headless it plays one run (of the Game scene unless --scene names another), logs its \"run:\" line and quits.",
    };

    private readonly Option<string> _consent = new("--consent")
    {
        Description = "The player's answer to the consent prompt for this run, without asking or storing it: granted or denied (denied serves non-personalised ads).",
        HelpName = "granted|denied",
    };

    /// <summary>
    /// A root command brings its own --help option, which is why none is declared above and Invoke
    /// looks it up by name.
    /// </summary>
    private readonly RootCommand _root = new("Throng: a crowd-runner game in a desktop window.");

    public DesktopCommandLine()
    {
        // Read's switch repeats these two values. One added only here would pass validation and
        // then come out as no language at all.
        OneOf(_lang, "en", "zh");
        OneOf(_previewAd, AdPreview.Kinds);
        OneOf(_scene, SceneStart.Names);
        OneOf(_consent, POMIConsent.CONSENT_GRANTED, POMIConsent.CONSENT_DENIED);
        _adFill.CustomParser = r => NumberIn(r, 0, 1, "a number from 0 to 1");
        // These two share a parser with --quit-after, which is set apart below because its type is
        // double? and a method returning double needs a lambda to convert.
        foreach (var seconds in new[] { _adLatency, _after })
            seconds.CustomParser = Seconds;
        _quitAfter.CustomParser = r => Seconds(r);
        _seed.CustomParser = r => WholeNumber(r);
        // Looks at the value, not mere presence, so an explicit "--fast false" is accepted without
        // --headless. The other flag is read from the whole parse, so their order on the command
        // line does not matter.
        _fast.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<bool>() && !r.GetValue(_headless)) r.AddError("--fast runs only with --headless.");
        });
        _screenshot.Validators.Add(r =>
        {
            if (r.GetValue(_headless)) r.AddError("--screenshot needs the window, so it does not run with --headless.");
        });
        // Text that is no whole number gives null, and null < 0 is false, so it earns only
        // WholeNumber's error. With -1 the number parses, and the error comes from here.
        _level.CustomParser = r =>
        {
            var level = WholeNumber(r);
            if (level < 0) r.AddError("--level must not be negative.");
            return level;
        };
        // Being absolute is not enough: "localhost:8080" parses as an absolute address whose
        // scheme is "localhost", so the scheme is compared as well.
        _configServer.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string>();
            if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                r.AddError($"--config-server must be an http or https address, not \"{value}\".");
        });
        // A flag missing from this list is unknown to the parser, so a new field has to be added
        // here and in Read too.
        foreach (var option in new Option[] { _dataDir, _lang, _configServer, _adFill, _adLatency, _adFail, _seed, _headless, _fast, _quitAfter, _screenshot, _after, _fps, _mute, _inspector, _previewAd, _scene, _level, _autoplay, _consent })
            _root.Options.Add(option);
    }

    /// <summary>The one line the executable prints when it refuses to start.</summary>
    public static string RefusalLine(string problem) => "Throng: " + problem;

    /// <summary>Parses the arguments; runs <paramref name="run"/> with the options unless help was asked or a flag was wrong.</summary>
    public int Invoke(string[] args, Func<DesktopOptions, int> run)
    {
        _root.SetAction(result => run(Read(result)));
        var parsed = _root.Parse(args);
        // Help wins over errors: "--level x --help" prints the help instead of refusing. Otherwise
        // any error skips run, and the exit code is the refusal's rather than one from run.
        if (parsed.Errors.Count == 0 || parsed.GetValue<bool>("--help"))
            return parsed.Invoke();
        Console.Error.WriteLine(RefusalLine(ErrorsOf(parsed) + " (--help lists every flag)"));
        return StartupRefusal.ExitCode;
    }

    /// <summary>The options of a parse that has no errors; for callers that want parsing alone.</summary>
    public DesktopOptions Parse(string[] args)
    {
        // No action is invoked here, so --help prints nothing and simply yields options.
        var result = _root.Parse(args);
        if (result.Errors.Count > 0)
            throw new ArgumentException(ErrorsOf(result));
        return Read(result);
    }

    private static string ErrorsOf(ParseResult result) => string.Join(" ", result.Errors.Select(e => e.Message));

    /// <summary>
    /// Expects a parse without errors. The validators have already refused unknown languages and
    /// consent answers, so the null arms stand for omitted flags. An omitted --ad-fail becomes an
    /// empty list, and empty entries are dropped: "a,,b" gives two names.
    /// </summary>
    private DesktopOptions Read(ParseResult result) => new()
    {
        DataDir = result.GetValue(_dataDir),
        Language = result.GetValue(_lang) switch
        {
            "en" => SystemLanguage.English,
            "zh" => SystemLanguage.ChineseSimplified,
            _ => null,
        },
        ConfigServer = result.GetValue(_configServer),
        AdFill = result.GetValue(_adFill),
        AdLatencySeconds = result.GetValue(_adLatency),
        AdFail = (result.GetValue(_adFail) ?? [])
            .SelectMany(v => v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            .ToArray(),
        Seed = result.GetValue(_seed),
        Headless = result.GetValue(_headless),
        Fast = result.GetValue(_fast),
        QuitAfterSeconds = result.GetValue(_quitAfter),
        ScreenshotFile = result.GetValue(_screenshot),
        ScreenshotAfterSeconds = result.GetValue(_after),
        ShowFps = result.GetValue(_fps),
        Mute = result.GetValue(_mute),
        ShowInspector = result.GetValue(_inspector),
        PreviewAd = result.GetValue(_previewAd),
        Scene = result.GetValue(_scene),
        Level = result.GetValue(_level),
        Autoplay = result.GetValue(_autoplay),
        Consent = result.GetValue(_consent) switch
        {
            POMIConsent.CONSENT_GRANTED => ConsentState.Granted,
            POMIConsent.CONSENT_DENIED => ConsentState.Denied,
            _ => null,
        },
    };

    /// <summary>Takes only <paramref name="values"/>, and says so in one sentence that names the flag.</summary>
    private static void OneOf(Option<string> option, params string[] values) => option.Validators.Add(r =>
    {
        // The comparison is exact and case-sensitive, so "--lang EN" is refused. An omitted flag
        // has no result to validate, so its null value raises no error.
        var value = r.GetValueOrDefault<string>();
        if (!values.Contains(value)) r.AddError($"{option.Name} must be one of {string.Join(", ", values)}, not \"{value}\".");
    });

    /// <summary>
    /// The upper bound shuts out infinity, while zero is allowed.
    /// </summary>
    private static double Seconds(ArgumentResult result) => NumberIn(result, 0, double.MaxValue, "a number of seconds (0 or more)");

    /// <summary>A number in invariant notation within [min, max]; anything else is an error that names the flag.</summary>
    private static double NumberIn(ArgumentResult result, double min, double max, string expected)
    {
        // Invariant culture keeps "0.5" valid whatever the system's locale, and "0,5" is refused.
        // NaN parses but fails both range comparisons, so it ends in the error as well, as does
        // 1.5 for --ad-fill.
        var text = string.Join(" ", result.Tokens.Select(t => t.Value));
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
            return value;
        result.AddError($"{NameOf(result)} must be {expected}, not \"{text}\".");
        // Only a filler: the error just added keeps Invoke and Parse from handing it on.
        return default;
    }

    /// <summary>
    /// Null always comes with an error. A leading sign is allowed, so -5 is a valid seed; "3.0",
    /// "1e3" and 2147483648, one above the int range, are refused.
    /// </summary>
    private static int? WholeNumber(ArgumentResult result)
    {
        var text = string.Join(" ", result.Tokens.Select(t => t.Value));
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            return value;
        result.AddError($"{NameOf(result)} must be a whole number, not \"{text}\".");
        return null;
    }

    /// <summary>
    /// The option's name includes its dashes, so messages read "--seed must be ...".
    /// </summary>
    private static string NameOf(ArgumentResult result) => result.Parent is OptionResult option ? option.Option.Name : "a flag";
}
