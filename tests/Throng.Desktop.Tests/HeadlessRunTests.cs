using System.Globalization;
using System.Text.RegularExpressions;
using Throng.Game;
using Throng.Platform;

namespace Throng.Desktop.Tests;

using Platform = Throng.Platform.Platform;

/// <summary>
/// The headless run as the command line starts it (<c>--headless --fast --scene Game</c>), played by
/// a test that holds the forward key: the wall clock the SDK times levels by moves with game time,
/// so the level report's duration is the game time between the level's start and its win.
/// </summary>
public sealed partial class HeadlessRunTests : IDisposable
{
    private readonly PlatformScope _scope = new();
    private readonly TempFolder _data = new("throng-headless-");

    public void Dispose()
    {
        _data.Dispose();
        _scope.Dispose();
    }

    [Fact]
    public void A_fast_run_reports_the_level_duration_in_game_time()
    {
        using var boot = new DesktopBoot(new DesktopOptions
        {
            DataDir = _data.Path, Headless = true, Fast = true, Scene = SceneNames.Game, QuitAfterSeconds = 60, Seed = 3,
            Language = SystemLanguage.English,
        });
        var world = new World(Platform.Random);
        Program.RegisterScenes(world);
        var player = new StampingPlayer(world);
        boot.Services.Log.AddSink(player);

        Assert.Equal(0, HeadlessRun.Run(world, boot, player));

        var started = player.GameTimeOf("levelstart level ");
        var (won, line) = player.Stamped("levelsuccess level ");
        var duration = int.Parse(Duration().Match(line).Groups[1].Value, CultureInfo.InvariantCulture) / 1000.0;
        Assert.True(won - started > 3, $"the level took {won - started} s of game time");
        Assert.InRange(duration, won - started - HeadlessHost.DefaultStep, won - started + HeadlessHost.DefaultStep);
    }

    [Fact]
    public void An_autoplayed_headless_run_plays_one_level_logs_its_line_and_ends_with_it()
    {
        using var boot = new DesktopBoot(new DesktopOptions
        {
            DataDir = _data.Path, Headless = true, Fast = true, Autoplay = true, Level = 1, Seed = 3, Language = SystemLanguage.English,
        });
        var world = new World(Platform.Random);
        Program.RegisterScenes(world);
        var log = new MemoryLogSink();
        boot.Services.Log.AddSink(log);

        Assert.Equal(0, HeadlessRun.Run(world, boot, new InjectedInput()));

        var line = Assert.Single(log.Lines, l => l.Contains(RunTally.LINE_PREFIX, StringComparison.Ordinal));
        Assert.Matches(@"run: level 1 won saved \d+ needed \d+ peak \d+ time \d+\.\d s$", line);
        Assert.Equal(SceneNames.GameWin, world.Scenes.ActiveName);
        Assert.True(world.Time.unscaledTime < HeadlessRun.AutoplaySeconds / 2, $"the process ran on to {world.Time.unscaledTime:0} s");
    }

    [GeneratedRegex(" duration ([0-9]+) ")]
    private static partial Regex Duration();

    /// <summary>Holds the forward key from the start, and notes the game time at which each log line was written.</summary>
    private sealed class StampingPlayer(World world) : IFrameInput, ILogSink
    {
        private readonly InjectedInput _keys = new();
        private readonly List<(double GameTime, string Line)> _lines = [];

        public void Feed(InputState input)
        {
            _keys.HoldKey(Key.Up, true);
            _keys.Feed(input);
        }

        public void Write(Severity severity, string line) => _lines.Add((world.Time.timeAsDouble, line));

        public (double GameTime, string Line) Stamped(string text) =>
            _lines.FirstOrDefault(l => l.Line.Contains(text, StringComparison.Ordinal)) is { Line: not null } found
                ? found
                : throw new Xunit.Sdk.XunitException($"no line with \"{text}\" was written");

        public double GameTimeOf(string text) => Stamped(text).GameTime;
    }
}
