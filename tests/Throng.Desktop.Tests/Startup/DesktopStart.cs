using System.Text;
using System.Text.RegularExpressions;
using Throng.Game;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Desktop.Tests.Startup;

using Platform = Throng.Platform.Platform;

/// <summary>What one start of the game came to.</summary>
/// <param name="LogLines">What this start appended to throng.log, as the player would read it.</param>
internal sealed record StartOutcome(bool ReachedMenu, bool ShippedAdsBooted, bool PlayedLevel, IReadOnlyList<string> Escapes, IReadOnlyList<string> LogLines)
{
    /// <summary>The start ended in the menu and then in a level, and nothing escaped a component, a routine or the boot.</summary>
    public bool Completed => ReachedMenu && PlayedLevel && Escapes.Count == 0;
}

/// <summary>
/// Starts of the desktop game as the executable makes them (<c>--headless --fast</c>), each a fresh
/// process state, from a program folder of their own, a copy of the shipped assets that a test may
/// damage, and a data folder kept from one start to the next as it is on disk: the boot, the splash
/// scene until the menu, then the level the preferences name.
/// </summary>
internal sealed partial class DesktopStart : IDisposable
{
    private const double MenuLimitSeconds = 3;
    private const double LevelSeconds = 0.3;

    private static readonly string ShippedAssets = Path.Combine(AppContext.BaseDirectory, "assets");

    public DesktopStart()
    {
        foreach (var file in Directory.EnumerateFiles(ShippedAssets, "*", SearchOption.AllDirectories))
        {
            var copy = Asset(Path.GetRelativePath(ShippedAssets, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public TempFolder Program { get; } = new("throng-program-");

    public TempFolder Data { get; } = new("throng-start-data-");

    /// <summary>The path of a shipped asset in this program folder ("StreamingAssets/adcfg.json").</summary>
    public string Asset(string relative) => Path.Combine(Program.Path, "assets", relative);

    /// <summary>The shipped file, as the build put it beside the tests.</summary>
    public static string Shipped(string relative) => Path.Combine(ShippedAssets, relative);

    /// <summary>Puts the shipped copy of a damaged asset back.</summary>
    public void Restore(string relative) => File.Copy(Shipped(relative), Asset(relative), overwrite: true);

    /// <summary>
    /// One start. <paramref name="beforeFirstFrame"/> runs once the services are up and before the SDK
    /// boots, where a test stores what an earlier run would have left in the preferences.
    /// </summary>
    public StartOutcome Run(int? level = null, Action? beforeFirstFrame = null)
    {
        using var scope = new PlatformScope();
        var escapes = new List<string>();
        var logPath = Path.Combine(Data.Path, DesktopServices.LogFileName);
        var logStart = LogLength(logPath);
        bool menu = false, ads = false, played = false;
        try
        {
            using var boot = new DesktopBoot(new DesktopOptions
            {
                DataDir = Data.Path, Headless = true, Fast = true, Seed = 1, Language = SystemLanguage.English, Level = level,
            }, Program.Path);
            beforeFirstFrame?.Invoke();
            var world = new World(Platform.Random);
            Throng.Desktop.Program.RegisterScenes(world);
            var driver = new FrameDriver(world, boot.FrameClock, new InjectedInput()).With(new SceneStart(world, null)).With(boot.Ads);
            driver.RunWhile(() => world.Scenes.ActiveName != SceneNames.Menu && world.Time.unscaledTime < MenuLimitSeconds);
            menu = world.Scenes.ActiveName == SceneNames.Menu;
            ads = POMIManager.m_adManager?.getPlacement(POMIManager.AD_LEVELEND_INTERTISITIAL) is not null;
            world.Scenes.Load(SceneNames.Game);
            var until = world.Time.unscaledTime + LevelSeconds;
            driver.RunWhile(() => world.Time.unscaledTime < until);
            played = world.Scenes.ActiveName == SceneNames.Game && GameManager2.instance is not null;
        }
        catch (Exception e)
        {
            escapes.Add($"{e.GetType().Name} escaped the start: {e.Message}");
        }
        var lines = LogSince(logPath, logStart);
        escapes.AddRange(lines.Where(line => line.Contains("[error]", StringComparison.Ordinal) && EscapedException().IsMatch(line)));
        return new StartOutcome(menu, ads, played, escapes, lines);
    }

    /// <summary>The log's length, or null when it is no regular file the test may read (a link to a device, say).</summary>
    private static long? LogLength(string path)
    {
        var file = new FileInfo(path);
        if (file.LinkTarget is not null) return null;
        return file.Exists ? file.Length : 0;
    }

    private static IReadOnlyList<string> LogSince(string path, long? start)
    {
        if (start is not { } offset || !File.Exists(path)) return [];
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        stream.Seek(offset, SeekOrigin.Begin);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    public void Dispose()
    {
        Data.Dispose();
        Program.Dispose();
    }

    /// <summary>An error line carrying an exception that a component, a routine or a frame let out (the engine logs it whole).</summary>
    [GeneratedRegex(@"\b[A-Z]\w*Exception: ")]
    private static partial Regex EscapedException();
}
