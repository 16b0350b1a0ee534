/*
 * Plays the real game in a child process until its output reports a paid run, kills it at once,
 * and opens the preference database it left behind. The paid amount and the balance from that line
 * must match what Wallet.Load reads. The platform scope belongs to the test process, where it
 * carries the reopened store.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Throng.Game;
using Throng.Platform;

namespace Throng.Desktop.Tests;

using Platform = Throng.Platform.Platform;

/// <summary>
/// The real game, run headless with the autopilot, killed by SIGKILL right after a run has paid its
/// coins: the next start finds every coin the log reported.
/// </summary>
public sealed partial class WalletKillTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private readonly PlatformScope _scope = new();
    private readonly TempFolder _folder = new("throng-wallet-kill-");

    public void Dispose()
    {
        _folder.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// Group 1 is the run's pay and group 2 the balance after it: "paid 12, balance 30" must load
    /// as LastRunCoins 12 and Coins 30.
    /// </summary>
    [GeneratedRegex(@"coins: the run paid (\d+), balance (\d+)")]
    private static partial Regex PaidLine();

    [Fact]
    public void Coins_a_run_paid_survive_the_game_being_killed_at_once()
    {
        var dataDir = _folder.File("data");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Throng.dll"));
        // An hour's --quit-after lies far beyond the limit, so the game cannot end in an orderly
        // way, and save on exit, before it is killed.
        foreach (var argument in new[] { "--headless", "--fast", "--autoplay", "--mute", "--consent", "granted", "--scene", "Game", "--quit-after", "3600", "--data-dir", dataDir })
            start.ArgumentList.Add(argument);
        start.Environment.Remove("DISPLAY");
        using var game = Process.Start(start)!;
        // Standard error is read and thrown away, because a full pipe would block the game.
        game.ErrorDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        Match? paid = null;
        // ReadLine gives null once the game closes its output, so an early exit also ends the
        // loop, with paid still null.
        while (paid is null && clock.Elapsed < Limit && game.StandardOutput.ReadLine() is { } line)
            if (PaidLine().Match(line) is { Success: true } match) paid = match;
        // The kill leaves no chance for exit code to save anything. Waiting for the exit ensures
        // the process has let go of the database before it is opened below.
        game.Kill();
        game.WaitForExit();
        // Asserted only after the kill, so a failure leaves no game running.
        Assert.NotNull(paid);

        using var store = new SqlitePreferenceStore(Path.Combine(dataDir, SqlitePreferenceStore.DefaultFileName));
        // Must come before Wallet.Load, which takes its values from the platform's current
        // preferences.
        Platform.Current.Preferences = store;
        var wallet = Wallet.Load();
        Assert.Equal(int.Parse(paid.Groups[2].Value), wallet.Coins);
        Assert.Equal(int.Parse(paid.Groups[1].Value), wallet.LastRunCoins);
        Assert.True(wallet.Coins > 0);
    }
}
