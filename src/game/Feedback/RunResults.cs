using Throng.Platform;

namespace Throng.Game;

using Platform = Throng.Platform.Platform;

/// <summary>Why a level was lost, as the loss screen tells it.</summary>
public enum LossReason
{
    None = 0,
    EveryRunnerLost = 1,
    TooFewAtFinish = 2,
    /// <summary>The crowd's last runners fell off the road.</summary>
    Fell = 3,
}

/// <summary>
/// A won level as the win screen shows it: runners saved against needed, stars, the level's best,
/// and whether the level's boss was broken (false on a level without one).
/// </summary>
public readonly record struct WinResult(int Level, int Saved, int Needed, int Stars, int Best, bool BossBeaten);

/// <summary>
/// The outcome of the latest run, kept in the preference store so the end screen that the run loads
/// can show it, and the most runners ever saved on each level.
/// </summary>
public static class RunResults
{
    public const string LEVEL_KEY = "ResultLevel";
    public const string SAVED_KEY = "ResultSaved";
    public const string NEEDED_KEY = "ResultNeeded";
    public const string STARS_KEY = "ResultStars";
    public const string LOSS_KEY = "ResultLoss";
    public const string CAUSE_KEY = "ResultCause";
    public const string BOSS_KEY = "ResultBoss";
    public const string BEST_KEY_PREFIX = "BestSaved";

    /// <summary>Shares of the starting crowd that earn the second and the third star; a win earns the first.</summary>
    public const float TWO_STARS = 0.7f;
    public const float THREE_STARS = 0.9f;

    /// <summary>0 for a loss (fewer than half of <paramref name="count"/>, rounded down); otherwise 1 to 3 by the share saved.</summary>
    public static int Stars(int saved, int count)
    {
        if (saved <= 0 || saved < count / 2) return 0;
        var share = count <= 0 ? 1f : (float)saved / count;
        return share >= THREE_STARS ? 3 : share >= TWO_STARS ? 2 : 1;
    }

    public static void RecordWin(int level, int saved, int count, bool bossBeaten = false)
    {
        var prefs = Platform.Preferences;
        prefs.SetInt(LEVEL_KEY, level);
        prefs.SetInt(SAVED_KEY, saved);
        prefs.SetInt(NEEDED_KEY, count / 2);
        prefs.SetInt(STARS_KEY, Stars(saved, count));
        prefs.SetInt(BOSS_KEY, bossBeaten ? 1 : 0);
        if (saved > Best(level)) prefs.SetInt(BestKey(level), saved);
    }

    /// <summary>Why the run was lost, and what took the most runners on the way (none when nothing did).</summary>
    public static void RecordLoss(LossReason reason, LossCause? mostLost = null)
    {
        Platform.Preferences.SetInt(LOSS_KEY, (int)reason);
        Platform.Preferences.SetInt(CAUSE_KEY, mostLost is { } cause ? (int)cause : -1);
    }

    /// <summary>The latest win, or null when this install has won nothing yet.</summary>
    public static WinResult? LastWin()
    {
        var prefs = Platform.Preferences;
        if (!prefs.HasKey(LEVEL_KEY)) return null;
        var level = prefs.GetInt(LEVEL_KEY, 0);
        return new WinResult(level, prefs.GetInt(SAVED_KEY, 0), prefs.GetInt(NEEDED_KEY, 0), prefs.GetInt(STARS_KEY, 0), Best(level), prefs.GetInt(BOSS_KEY, 0) == 1);
    }

    public static LossReason LastLoss() => (LossReason)Platform.Preferences.GetInt(LOSS_KEY, (int)LossReason.None);

    /// <summary>What took the most runners in the latest lost run; null when nothing did or nothing was recorded.</summary>
    public static LossCause? LastLossCause()
    {
        var cause = Platform.Preferences.GetInt(CAUSE_KEY, -1);
        return Enum.IsDefined((LossCause)cause) ? (LossCause)cause : null;
    }

    /// <summary>
    /// A loss with no runner left (none counted, or none under the crowd's parent) lost them all, or
    /// fell when a fall took the last of them; any other loss is a crowd that reached the finish too small.
    /// </summary>
    public static LossReason ReasonOf(GameManager2 run, RunTally? tally = null)
    {
        if (!HasLiveRunner(run)) return tally?.Latest == LossCause.Fall ? LossReason.Fell : LossReason.EveryRunnerLost;
        return LossReason.TooFewAtFinish;
    }

    private static bool HasLiveRunner(GameManager2 run)
    {
        if (run.recount <= 0) return false;
        var crowd = run.gameObject.world.Find(ObjectNames.LivePlayer)?.transform;
        if (crowd is null) return false;
        for (var i = 0; i < crowd.childCount; i++)
            if (crowd.GetChild(i).gameObject is { isDestroyed: false, activeSelf: true }) return true;
        return false;
    }

    public static int Best(int level) => Platform.Preferences.GetInt(BestKey(level), 0);

    private static string BestKey(int level) => BEST_KEY_PREFIX + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
