namespace Throng.Desktop;

using Throng.Platform;

/// <summary>Runs the registered scenes without a window, at a fixed step, for a given number of seconds.</summary>
public static class HeadlessRun
{
    public const float DefaultSeconds = 3;

    public static int Run(World world, DesktopOptions options, DesktopSettings settings)
    {
        world.ScreenWidth = settings.WindowWidth;
        world.ScreenHeight = settings.WindowHeight;
        var seconds = (float?)options.QuitAfterSeconds ?? DefaultSeconds;
        var host = new HeadlessHost(world);
        Platform.Log.Info(DesktopBoot.StartedLine(world.ScreenWidth, world.ScreenHeight) + " headless");
        if (world.Scenes.Count > 0) world.Scenes.Load(0);
        host.RunUntil(() => Platform.IsQuitRequested, seconds);
        Platform.Log.Info($"Headless run ended at {world.Time.time:0.00} s of game time in scene {world.Scenes.ActiveName}");
        return 0;
    }
}
