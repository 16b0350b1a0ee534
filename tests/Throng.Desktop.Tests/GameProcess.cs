/*
 * Starts the built game through the dotnet host, waits up to 90 seconds and returns its exit code
 * with everything it printed.
 */
using System.Diagnostics;

namespace Throng.Desktop.Tests;

/// <summary>The real executable run as a child process, on a display of the test's choosing (none when null or empty).</summary>
internal static class GameProcess
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(90);

    public static (int ExitCode, string Stdout, string Stderr) Run(string? display, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Throng.dll"));
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        // Removed in every case, so that DISPLAY alone decides whether the child has a screen. An
        // inherited DISPLAY is dropped too when none is asked for.
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display)) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        using var game = Process.Start(start)!;
        // Both reads start before the wait. A child that filled an unread pipe would block and
        // never exit.
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(RunLimit))
        {
            // Ends child processes too; one still holding the pipes would keep the reads below
            // from completing.
            game.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {RunLimit.TotalSeconds} s; output:\n{stdout.Result}{stderr.Result}");
        }
        return (game.ExitCode, stdout.Result, stderr.Result);
    }
}
