using Throng.Game;

namespace Throng.Desktop;

using Throng.Platform;

/// <summary>The desktop executable: parse the flags, start the services, run the game in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args) => new DesktopCommandLine().Invoke(args, Run);

    private static int Run(DesktopOptions options)
    {
        using var boot = new DesktopBoot(options);
        var world = new World(Platform.Random);
        RegisterScenes(world);
        try
        {
            if (options.Headless) return HeadlessRun.Run(world, boot, new InjectedInput());
            return new DesktopHost(boot).Run(world);
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            Platform.Log.Error("Throng could not start: " + e.Message);
            return 2;
        }
    }

    /// <summary>The build's scenes in build order; the first one opens.</summary>
    public static void RegisterScenes(World world) => GameScenes.Register(world.Scenes);
}
