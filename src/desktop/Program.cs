using Throng.Game;

namespace Throng.Desktop;

using Throng.Platform;

/// <summary>The desktop executable: parse the flags, start the services, run the game in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args) => new DesktopCommandLine().Invoke(args, RunOrRefuse);

    /// <summary>A start-up the user can fix ends with its one sentence on standard error, nothing else.</summary>
    private static int RunOrRefuse(DesktopOptions options)
    {
        try
        {
            if (!options.Headless && DisplayProbe.ProblemOf(Environment.GetEnvironmentVariable("DISPLAY")) is { } problem)
                throw new StartupRefusal(problem);
            return Run(options);
        }
        catch (StartupRefusal refusal)
        {
            Console.Error.WriteLine(DesktopCommandLine.RefusalLine(refusal.Message));
            return StartupRefusal.ExitCode;
        }
    }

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
