/*
 * Passes faulty store settings to ConfigServerApp.Create in this process and checks the message of
 * the exception. Create has to fail by itself, as no test starts the app. Each case gets a
 * temporary data directory of its own, which one test also uses to see that nothing was written.
 */
namespace Throng.ConfigServer.Tests;

/// <summary>A store the settings name but the server cannot open stops the start with the reason.</summary>
public sealed class StoreSettingsTests : IDisposable
{
    private readonly TempFolder _folder = new("throng-store-settings-");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// NaN has a row of its own because comparisons such as NaN &lt;= 0 are false, so a check that
    /// only refuses values up to zero would let it through.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-1")]
    [InlineData("NaN")]
    public void A_refresh_that_is_not_a_positive_time_stops_the_start(string seconds)
    {
        var settings = new Dictionary<string, string?>
        {
            ["ConfigServer:Url"] = "http://127.0.0.1:0",
            ["ConfigServer:DataDirectory"] = _folder.Path,
            ["ConfigServer:RefreshSeconds"] = seconds,
        };

        var error = Assert.Throws<InvalidOperationException>(() => ConfigServerApp.Create([], settings));

        Assert.Contains("ConfigServer:RefreshSeconds must be a positive number of seconds", error.Message);
    }

    /// <summary>
    /// The first two rows fail on the settings alone, the third on a real connection attempt. A
    /// host that begins with a slash is a Unix socket directory to Npgsql, so that row needs no
    /// network, and its timeout is two seconds.
    /// </summary>
    [Theory]
    [InlineData("mysql", null, "ConfigServer:Store is \"sqlite\" or \"postgresql\", not \"mysql\"")]
    [InlineData("postgresql", null, "ConfigServer:Store \"postgresql\" needs ConfigServer:ConnectionString")]
    [InlineData("postgresql", "Host=/nowhere/at/all;Username=postgres;Timeout=2", "the PostgreSQL store failed: Failed to connect to /nowhere/at/all")]
    public void A_store_that_cannot_be_opened_stops_the_start(string store, string? connectionString, string message)
    {
        var settings = new Dictionary<string, string?>
        {
            ["ConfigServer:Url"] = "http://127.0.0.1:0",
            ["ConfigServer:DataDirectory"] = _folder.Path,
            ["ConfigServer:Store"] = store,
            ["ConfigServer:ConnectionString"] = connectionString,
        };

        // The rows fail with different exception types, so any is caught here and the next check
        // narrows it to the two allowed, printing the type's name if it is another.
        var error = Assert.ThrowsAny<Exception>(() => ConfigServerApp.Create([], settings));

        Assert.True(error is InvalidOperationException or DocumentStoreException, error.GetType().Name);
        Assert.Contains(message, error.Message);
        // A data directory is set in each row, so an empty folder shows that the server did not
        // fall back to a SQLite file.
        Assert.Empty(Directory.GetFiles(_folder.Path));
    }
}
