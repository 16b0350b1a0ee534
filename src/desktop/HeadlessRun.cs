using Throng.Desktop.Scenes;

namespace Throng.Desktop;

using Throng.Platform;

/// <summary>Runs the start-up scene without a window, at a fixed step, for a given number of seconds.</summary>
public static class HeadlessRun
{
    public const double DefaultSeconds = 3;
    public const float Step = 1f / 60f;

    public static int Run(DesktopOptions options, SdkSession? sdk = null)
    {
        var seconds = options.QuitAfterSeconds ?? DefaultSeconds;
        Platform.Log.Info(DesktopBoot.StartedLine(Platform.Device.ScreenWidth, Platform.Device.ScreenHeight) + " headless");
        var scene = new ShowcaseScene(sdk: sdk);
        var none = new PointerFrame();
        var frames = 0;
        for (var t = 0.0; t < seconds && !Platform.IsQuitRequested; t += Step, frames++)
        {
            Platform.Dispatcher.Pump();
            scene.Update(Step, none, Platform.Device.ScreenWidth, Platform.Device.ScreenHeight);
        }
        Platform.Log.Info($"Headless run ended after {frames} frames");
        return 0;
    }
}
