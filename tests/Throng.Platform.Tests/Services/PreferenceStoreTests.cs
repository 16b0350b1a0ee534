using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Throng.Platform.Tests.Services;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly PlatformScope _scope = new();
    private readonly TempFolder _folder = new();
    private readonly List<IDisposable> _opened = [];

    public void Dispose()
    {
        foreach (var store in _opened)
            store.Dispose();
        _folder.Dispose();
        _scope.Dispose();
    }

    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    private IPreferenceStore Create(string kind) => kind switch
    {
        "memory" => new MemoryPreferenceStore(),
        "sqlite" => OpenSqlite(),
        _ => throw TableRows.Unknown(kind),
    };

    private SqlitePreferenceStore OpenSqlite()
    {
        var store = SqlitePreferenceStore.OpenIn(_folder.Path);
        _opened.Add(store);
        return store;
    }

    private void Close(SqlitePreferenceStore store)
    {
        store.Dispose();
        _opened.Remove(store);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Values_round_trip_and_absent_keys_read_as_defaults(string kind)
    {
        var store = Create(kind);
        store.SetInt("Level", 12);
        store.SetInt("min", int.MinValue);
        store.SetString("gbconfig", "{\"a\":1}");
        store.SetString("empty", "");
        store.SetString("quote'; DROP TABLE prefs; --", "\u4e2d\u6587 \u00e9");

        Assert.Equal(12, store.GetInt("Level", -1));
        Assert.Equal(int.MinValue, store.GetInt("min", 0));
        Assert.Equal("{\"a\":1}", store.GetString("gbconfig"));
        Assert.Equal("", store.GetString("empty"));
        Assert.Equal("\u4e2d\u6587 \u00e9", store.GetString("quote'; DROP TABLE prefs; --"));
        Assert.Equal(-1, store.GetInt("absent", -1));
        Assert.Null(store.GetString("absent"));
        Assert.False(store.HasKey("absent"));
        Assert.True(store.HasKey("empty"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void One_value_per_key_whatever_its_kind(string kind)
    {
        var store = Create(kind);
        store.SetString("k", "text");
        store.SetInt("k", 5);
        Assert.Equal(5, store.GetInt("k", -1));
        Assert.Null(store.GetString("k"));

        store.SetString("k", "back");
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("back", store.GetString("k"));

        store.Delete("k");
        store.Delete("never-there");
        Assert.False(store.HasKey("k"));
        Assert.Null(store.GetString("k"));
    }

    [Fact]
    public void Values_survive_closing_and_reopening()
    {
        var store = OpenSqlite();
        store.SetInt("Level", 3);
        store.SetString("adconfig", "doc");
        store.SetString("replaced", "old");
        store.SetInt("replaced", 9);
        store.SetInt("deleted", 1);
        store.Delete("deleted");
        Close(store);

        var reopened = OpenSqlite();
        Assert.Equal(3, reopened.GetInt("Level", -1));
        Assert.Equal("doc", reopened.GetString("adconfig"));
        Assert.Equal(9, reopened.GetInt("replaced", -1));
        Assert.Null(reopened.GetString("replaced"));
        Assert.False(reopened.HasKey("deleted"));
        Assert.DoesNotContain(_scope.Log.Entries, e => e.Severity == Severity.Error);
    }

    [Fact]
    public void Writes_that_returned_survive_the_writer_being_killed()
    {
        const int count = 200;
        var path = _folder.File(SqlitePreferenceStore.DefaultFileName);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll"));
        start.ArgumentList.Add(path);
        start.ArgumentList.Add(count.ToString());

        using (var writer = Process.Start(start)!)
        {
            Assert.Equal("done", writer.StandardOutput.ReadLine());
            writer.Kill();
            writer.WaitForExit();
        }

        var store = OpenSqlite();
        for (var i = 0; i < count; i++)
        {
            Assert.Equal(i * 7, store.GetInt($"int{i}", -1));
            Assert.Equal($"value {i}", store.GetString($"text{i}"));
        }
    }

    public static TheoryData<string, Action<string>> BrokenFiles => new()
    {
        { "not a database", path => File.WriteAllText(path, "this is not a database file, just some text that is long enough") },
        { "wrong columns", path => RunSql(path, "CREATE TABLE prefs (name TEXT, value TEXT); INSERT INTO prefs VALUES ('Level', '4');") },
        { "value of an unknown kind", path => RunSql(path, "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER, int_value INTEGER, text_value TEXT); INSERT INTO prefs VALUES ('Level', 7, 4, NULL);") },
        { "integer kind holding text", path => RunSql(path, "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER, int_value INTEGER, text_value TEXT); INSERT INTO prefs VALUES ('Level', 0, NULL, 'x');") },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_store_file_is_moved_aside_and_a_fresh_store_is_created(string what, Action<string> breakFile)
    {
        var path = _folder.File(SqlitePreferenceStore.DefaultFileName);
        breakFile(path);
        var original = File.ReadAllBytes(path);

        var store = OpenSqlite();

        var movedAside = Assert.Single(Directory.GetFiles(_folder.Path, "prefs.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal(original, File.ReadAllBytes(movedAside));
        Assert.Contains(_scope.Log.Entries, e => e.Severity == Severity.Error && e.Line.Contains(movedAside));
        Assert.False(store.HasKey("Level"), what);

        store.SetInt("Level", 1);
        Close(store);
        Assert.Equal(1, OpenSqlite().GetInt("Level", -1));
    }

    private static void RunSql(string path, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
