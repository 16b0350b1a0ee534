using Throng.Platform;

namespace Throng.Game;

using Platform = Throng.Platform.Platform;

/// <summary>Why a level was lost, as the loss screen tells it.</summary>
public enum LossReason
{
    None = 0,
    EveryRunnerLost = 1,
    TooFewAtFinish = 2,
}

/// <summary>A won level as the win screen shows it: runners saved against needed, stars, and the level's best.</summary>
public readonly record struct WinResult(int Level, int Saved, int Needed, int Stars, int Best);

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

    public static void RecordWin(int level, int saved, int count)
    {
        var prefs = Platform.Preferences;
        prefs.SetInt(LEVEL_KEY, level);
        prefs.SetInt(SAVED_KEY, saved);
        prefs.SetInt(NEEDED_KEY, count / 2);
        prefs.SetInt(STARS_KEY, Stars(saved, count));
        if (saved > Best(level)) prefs.SetInt(BestKey(level), saved);
    }

    public static void RecordLoss(LossReason reason) => Platform.Preferences.SetInt(LOSS_KEY, (int)reason);

    /// <summary>The latest win, or null when this install has won nothing yet.</summary>
    public static WinResult? LastWin()
    {
        var prefs = Platform.Preferences;
        if (!prefs.HasKey(LEVEL_KEY)) return null;
        var level = prefs.GetInt(LEVEL_KEY, 0);
        return new WinResult(level, prefs.GetInt(SAVED_KEY, 0), prefs.GetInt(NEEDED_KEY, 0), prefs.GetInt(STARS_KEY, 0), Best(level));
    }

    public static LossReason LastLoss() => (LossReason)Platform.Preferences.GetInt(LOSS_KEY, (int)LossReason.None);

    /// <summary>
    /// A loss with no runner left (none counted, or none under the crowd's parent) lost them all;
    /// any other loss is a crowd that reached the finish too small.
    /// </summary>
    public static LossReason ReasonOf(GameManager2 run)
    {
        if (run.recount <= 0) return LossReason.EveryRunnerLost;
        var crowd = run.gameObject.world.Find(ObjectNames.LivePlayer)?.transform;
        if (crowd is null) return LossReason.EveryRunnerLost;
        for (var i = 0; i < crowd.childCount; i++)
            if (crowd.GetChild(i).gameObject is { isDestroyed: false, activeSelf: true }) return LossReason.TooFewAtFinish;
        return LossReason.EveryRunnerLost;
    }

    public static int Best(int level) => Platform.Preferences.GetInt(BestKey(level), 0);

    private static string BestKey(int level) => BEST_KEY_PREFIX + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
