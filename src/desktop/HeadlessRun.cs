namespace Throng.Desktop;

using Throng.Platform;

/// <summary>Runs the registered scenes without a window, at a fixed step, for a given number of seconds.</summary>
public static class HeadlessRun
{
    public const float DefaultSeconds = 3;

    public static int Run(World world, DesktopBoot boot)
    {
        world.ScreenWidth = boot.Settings.WindowWidth;
        world.ScreenHeight = boot.Settings.WindowHeight;
        var seconds = (float?)boot.Options.QuitAfterSeconds ?? DefaultSeconds;
        var host = new HeadlessHost(world);
        Platform.Log.Info(DesktopBoot.StartedLine(world.ScreenWidth, world.ScreenHeight) + " headless");
        var start = new SceneStart(world, boot.Options.Scene);
        start.Begin();
        for (var frames = 0; frames * host.Step < seconds && !Platform.IsQuitRequested; frames++)
        {
            boot.Ads.Step(host.Step);
            host.RunFrames(1);
            start.AfterFrame();
        }
        Platform.Log.Info($"Headless run ended at {world.Time.time:0.00} s of game time in scene {world.Scenes.ActiveName}");
        return 0;
    }
}
