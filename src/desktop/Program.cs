using Throng.Desktop.Scenes;

namespace Throng.Desktop;

using Throng.Platform;

/// <summary>The desktop executable: parse the flags, start the services, run the game in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args) => new DesktopCommandLine().Invoke(args, Run);

    private static int Run(DesktopOptions options)
    {
        using var boot = new DesktopBoot(options);
        try
        {
            var sdk = SdkSession.Install(options, boot.Settings);
            if (options.Headless) return HeadlessRun.Run(options, sdk);
            return new DesktopHost(options, boot.Settings, boot.ShippedTexts()).Run(() => new ShowcaseScene(sdk: sdk));
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            Platform.Log.Error("Throng could not start: " + e.Message);
            return 2;
        }
    }
}
