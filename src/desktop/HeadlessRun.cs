namespace Throng.Desktop;

using Throng.Platform;

/// <summary>
/// Runs the registered scenes without a window for a given number of seconds: on real time by
/// default, so the run lasts as long as it says and real answers arrive; on the stepped clock, as
/// fast as it goes, with <c>--fast</c>.
/// </summary>
public static class HeadlessRun
{
    public const float DefaultSeconds = 3;

    /// <summary>Runs <paramref name="world"/>; <paramref name="input"/> is what plays it, nothing unless a test injects some.</summary>
    public static int Run(World world, DesktopBoot boot, IFrameInput input)
    {
        world.ScreenWidth = boot.Settings.WindowWidth;
        world.ScreenHeight = boot.Settings.WindowHeight;
        var seconds = (float?)boot.Options.QuitAfterSeconds ?? DefaultSeconds;
        Platform.Log.Info(DesktopBoot.StartedLine(world.ScreenWidth, world.ScreenHeight) + " headless");
        new FrameDriver(world, boot.FrameClock, input)
            .With(new SceneStart(world, boot.Options.Scene))
            .With(boot.Ads)
            .RunWhile(() => world.Time.unscaledTime < seconds && !Platform.IsQuitRequested);
        Platform.Log.Info($"Headless run ended at {world.Time.time:0.00} s of game time in scene {world.Scenes.ActiveName}");
        return 0;
    }
}
