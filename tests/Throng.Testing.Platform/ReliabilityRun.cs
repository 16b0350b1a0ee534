namespace Throng.Testing;

/// <summary>
/// How hard the reliability suite pushes: a few thousand cases by default, so the whole test run
/// stays quick, and the long run with <c>THRONG_RELIABILITY=long</c>.
/// </summary>
public static class ReliabilityRun
{
    public const string Setting = "THRONG_RELIABILITY";

    /// <summary>The name of the collection each test project gives its reliability tests, which run beside no other test.</summary>
    public const string Collection = "Reliability";

    public static bool IsLong => string.Equals(Environment.GetEnvironmentVariable(Setting), "long", StringComparison.OrdinalIgnoreCase);

    public static int Count(int fast, int longRun) => IsLong ? longRun : fast;

    public static string Mode => IsLong ? "long" : "fast";
}
