namespace Throng.Desktop;

using Throng.Game;
using Throng.Platform;

/// <summary>
/// Runs the registered scenes without a window for a given number of seconds: on real time by
/// default, so the run lasts as long as it says and real answers arrive; on the stepped clock, as
/// fast as it goes, with <c>--fast</c>. With <c>--autoplay</c> the autopilot plays one run (of the
/// "Game" scene unless another scene is asked for) and the process ends with that run, so that its
/// "run:" line tells a level designer how the level went.
/// </summary>
public static class HeadlessRun
{
    public const float DefaultSeconds = 3;

    /// <summary>How long an autoplayed run may take before the process gives up on it.</summary>
    public const float AutoplaySeconds = 600;

    /// <summary>Runs <paramref name="world"/>; <paramref name="input"/> is what plays it, nothing unless a test injects some.</summary>
    public static int Run(World world, DesktopBoot boot, IFrameInput input)
    {
        world.ScreenWidth = boot.Settings.WindowWidth;
        world.ScreenHeight = boot.Settings.WindowHeight;
        var autoplay = boot.Options.Autoplay;
        if (autoplay) input = new AutoPilotInput(world, input);
        var seconds = (float?)boot.Options.QuitAfterSeconds ?? (autoplay ? AutoplaySeconds : DefaultSeconds);
        var scene = boot.Options.Scene ?? (autoplay ? SceneNames.Game : null);
        Platform.Log.Info(DesktopBoot.StartedLine(world.ScreenWidth, world.ScreenHeight) + " headless");
        new FrameDriver(world, boot.FrameClock, input)
            .With(new SceneStart(world, scene))
            .With(boot.Ads)
            .RunWhile(() => world.Time.unscaledTime < seconds && !Platform.IsQuitRequested && !(autoplay && RunEnded(world)));
        Platform.Log.Info($"Headless run ended at {world.Time.time:0.00} s of game time in scene {world.Scenes.ActiveName}");
        return 0;
    }

    private static bool RunEnded(World world) => world.Scenes.ActiveName is SceneNames.GameWin or SceneNames.GameOver;
}
