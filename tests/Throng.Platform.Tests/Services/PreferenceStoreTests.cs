/*
 * Checks the preference stores: values by key, persistence across closing and killing, and what
 * happens when the SQLite file is broken, locked, failing or oddly filled. Tests work on a store
 * file in a temporary folder, often prepared by raw SQL or SavedStore, then open it and compare
 * values, log entries and file bytes. FailingFile injects SQLite errors at a chosen step. A store
 * that cannot use its file goes on in memory, which IsWritingToFile reveals, so tests close it and
 * open another to see what the file really holds.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Throng.Platform.Tests.Services;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly ServicesScope _scope = new();
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Stores still open when a test ends, whether it passed or failed; Close takes a store out
    /// again.
    /// </summary>
    private readonly List<IDisposable> _opened = [];

    public void Dispose()
    {
        // Stores go first because an open database file can keep the folder from being deleted.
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
        // Disposing in mid-test releases the file for byte checks or reopening; removal from the
        // list keeps Dispose from closing the store a second time.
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
        // The key would end a string literal if it were pasted into SQL, so it checks that keys
        // travel as data. The value adds text outside ASCII.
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
        // Setting an int replaces the string under the same key, so reading the key as a string
        // then gives null and not the old text.
        store.SetInt("k", 5);
        Assert.Equal(5, store.GetInt("k", -1));
        Assert.Null(store.GetString("k"));

        store.SetString("k", "back");
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("back", store.GetString("k"));

        store.Delete("k");
        // Deleting a key that is not there must pass quietly.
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
        // The key changes kind before closing, so the reopened store must find 9 and no trace of
        // the old string.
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
        // The dotnet command sets DOTNET_HOST_PATH to its own host; without it, the one on the
        // search path is used.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // The writer runs as a separate process, so it can be killed without ending the test run.
        // Its DLL must lie beside the test assembly.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll"));
        start.ArgumentList.Add(path);
        start.ArgumentList.Add(count.ToString());

        using (var writer = Process.Start(start)!)
        {
            // ReadLine blocks until the writer reports, so the kill comes after its writes have
            // returned.
            Assert.Equal("done", writer.StandardOutput.ReadLine());
            writer.Kill();
            // Kill does not wait for the process to end; opening the store sooner could meet files
            // the writer still holds.
            writer.WaitForExit();
        }

        var store = OpenSqlite();
        for (var i = 0; i < count; i++)
        {
            // The values follow from the index, as the writer must produce them: for i = 3, int3
            // is 21 and text3 is "value 3".
            Assert.Equal(i * 7, store.GetInt($"int{i}", -1));
            Assert.Equal($"value {i}", store.GetString($"text{i}"));
        }
    }

    /// <summary>
    /// The table layout the store expects. As the rows below show, kind 0 keeps its value in
    /// int_value and kind 1 in text_value.
    /// </summary>
    private const string PrefsTable = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, text_value TEXT);";

    /// <summary>
    /// The two cases fail differently: the text file lacks the SQLite header, while the malformed
    /// one has a sound first page and broken ones after it.
    /// </summary>
    public static TheoryData<string, Action<string>> BrokenFiles => new()
    {
        { "not a database", path => File.WriteAllText(path, "this is not a database file, just some text that is long enough") },
        { "malformed", BreakPages },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_file_SQLite_cannot_read_as_a_database_is_moved_aside_and_a_fresh_store_is_created(string what, Action<string> breakFile)
    {
        var path = _folder.File(SqlitePreferenceStore.DefaultFileName);
        breakFile(path);
        // Taken after the damage, so the file moved aside can be shown to be the same bytes.
        var original = File.ReadAllBytes(path);

        var store = OpenSqlite();

        // The pattern also matches -wal and -shm companions moved along with the database, so
        // these are filtered out before expecting a single file.
        var movedAside = Assert.Single(Directory.GetFiles(_folder.Path, "prefs.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal(original, File.ReadAllBytes(movedAside));
        Assert.Contains(_scope.Log.Entries, e => e.Severity == Severity.Error && e.Line.Contains(movedAside));
        Assert.False(store.HasKey("Level"), what);

        store.SetInt("Level", 1);
        Close(store);
        // Reopening proves that the fresh store was written to the usual path and is not just held
        // in memory.
        Assert.Equal(1, OpenSqlite().GetInt("Level", -1));
    }

    /// <summary>A store whose rows span many pages, with the pages after the first overwritten: SQLite calls it malformed.</summary>
    private static void BreakPages(string path)
    {
        // 200 rows of 100 characters give over 20,000 bytes, so the 8192 bytes overwritten from
        // offset 4096 lie well inside the file.
        RunSql(path, PrefsTable + string.Concat(Enumerable.Range(0, 200).Select(i => $"INSERT INTO prefs VALUES ('key{i}', 1, NULL, '{new string('v', 100)}');")));
        using var file = new FileStream(path, FileMode.Open, FileAccess.Write);
        file.Position = 4096;
        file.Write(Enumerable.Repeat((byte)0x5A, 8192).ToArray());
    }

    [Fact]
    public void A_file_locked_by_another_process_is_left_untouched_and_read_on_a_later_start()
    {
        var (path, original) = SavedStore("adconfig");

        SqlitePreferenceStore store;
        // Without pooling, disposing the connection really closes it and lets go of the lock.
        using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            other.Open();
            // The update leaves the value as it is and is not committed, so the lock is held while
            // the file's content stays the same.
            RunSql(other, "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET int_value = int_value WHERE key = 'Level';");

            store = OpenSqlite();

            Assert.False(store.IsWritingToFile);
            store.SetInt("Level", 6);
            Assert.Equal(6, store.GetInt("Level", -1));
            // Closed while the lock is still held, so the 6 set above has no way into the file.
            Close(store);
        }

        var error = Assert.Single(_scope.Log.Entries, e => e.Severity == Severity.Error);
        Assert.Contains("left untouched", error.Line);
        Assert.Empty(Directory.GetFiles(_folder.Path, "prefs.db.corrupt-*"));
        Assert.Equal(original, File.ReadAllBytes(path));
        var later = OpenSqlite();
        Assert.True(later.IsWritingToFile);
        // Level is 5 again: the 6 lived in the memory of the earlier store.
        Assert.Equal((5, "doc"), (later.GetInt("Level", -1), later.GetString("adconfig")));
    }

    /// <summary>A closed store holding "Level" 5 and "doc" under <paramref name="documentKey"/>, and its file's bytes.</summary>
    private (string Path, byte[] Original) SavedStore(string documentKey)
    {
        var store = OpenSqlite();
        store.SetInt("Level", 5);
        store.SetString(documentKey, "doc");
        // The bytes are read after closing, when the store has no more writes to bring into the
        // file.
        Close(store);
        return (store.Path, File.ReadAllBytes(store.Path));
    }

    /// <summary>
    /// Each row pairs a step of FailingFile with the SQLite result code it throws there.
    /// </summary>
    public static TheoryData<string, int> OpenFailures => new()
    {
        { "open", 10 },    // SQLITE_IOERR
        { "open", 14 },    // SQLITE_CANTOPEN
        { "read", 10 },
        { "prepare", 13 }, // SQLITE_FULL
        { "prepare", 8 },  // SQLITE_READONLY
    };

    [Theory]
    [MemberData(nameof(OpenFailures))]
    public void Any_other_failure_at_open_keeps_the_file_and_runs_on_what_was_read(string failingStep, int errorCode)
    {
        var (path, original) = SavedStore("gbconfig");

        var store = new SqlitePreferenceStore(path, full => new FailingFile(full) { FailingStep = failingStep, ErrorCode = errorCode, RowsBeforeFailure = 1 });
        _opened.Add(store);

        Assert.False(store.IsWritingToFile);
        // Counts which of the two saved keys were loaded before the failure.
        var read = new[] { store.HasKey("Level"), store.HasKey("gbconfig") }.Count(k => k);
        // Failing at open loads nothing. Failing at read comes after one row, as RowsBeforeFailure
        // is 1. Prepare runs after reading, so both rows are there.
        Assert.Equal(failingStep switch { "open" => 0, "read" => 1, _ => 2 }, read);
        store.SetInt("Level", 9);
        Assert.Equal(9, store.GetInt("Level", -1));
        Close(store);

        // A single entry of Warning or above also shows that the later SetInt, kept in memory,
        // adds no error of its own.
        var error = Assert.Single(_scope.Log.Entries, e => e.Severity >= Severity.Warning);
        Assert.Equal(Severity.Error, error.Severity);
        Assert.Contains($"starting from the {read} values read", error.Line);
        Assert.Equal(original, File.ReadAllBytes(path));
        Assert.Empty(Directory.GetFiles(_folder.Path, "prefs.db.corrupt-*"));
        var later = OpenSqlite();
        Assert.Equal((5, "doc"), (later.GetInt("Level", -1), later.GetString("gbconfig")));
    }

    [Fact]
    public void A_failed_write_is_logged_keeps_its_value_in_memory_and_loses_nothing_written_before()
    {
        var path = _folder.File(SqlitePreferenceStore.DefaultFileName);
        // FailingStep is still null here, so opening and the first two writes go through to the
        // real file.
        var failing = new FailingFile(path);
        var store = new SqlitePreferenceStore(path, _ => failing);
        _opened.Add(store);
        store.SetInt("Level", 4);
        store.SetString("adconfig", "old");

        failing.FailingStep = "write";
        failing.ErrorCode = 13;
        store.SetString("adconfig", "new");
        store.SetInt("Level", 5);

        // Memory holds the new values although both writes failed; the reopened file below still
        // has "old" and 4, so closing does not write them later.
        Assert.Equal(("new", 5), (store.GetString("adconfig"), store.GetInt("Level", -1)));
        Assert.Equal(2, _scope.Log.Entries.Count(e => e.Severity == Severity.Error && e.Line.Contains("write failed")));
        Close(store);
        var later = OpenSqlite();
        Assert.Equal(("old", 4), (later.GetString("adconfig"), later.GetInt("Level", -1)));
    }

    /// <summary>
    /// The SQL values are in the order key, kind, int_value, text_value. SQLite column types are
    /// loose, so a blob fits in a TEXT column and 1.5 in an INTEGER one. 9999999999 is beyond
    /// int.MaxValue, 2147483647.
    /// </summary>
    public static TheoryData<string, string> OddRows => new()
    {
        { "an unknown kind", "INSERT INTO prefs VALUES ('odd', 7, 4, NULL);" },
        { "an integer kind holding text", "INSERT INTO prefs VALUES ('odd', 0, NULL, 'x');" },
        { "a string kind holding NULL", "INSERT INTO prefs VALUES ('odd', 1, NULL, NULL);" },
        { "a blob", "INSERT INTO prefs VALUES ('odd', 1, NULL, x'00ff');" },
        { "an integer too large", "INSERT INTO prefs VALUES ('odd', 0, 9999999999, NULL);" },
        { "a real number", "INSERT INTO prefs VALUES ('odd', 0, 1.5, NULL);" },
    };

    [Theory]
    [MemberData(nameof(OddRows))]
    public void A_row_of_an_unexpected_kind_is_skipped_with_a_warning_and_the_rest_load(string what, string insert)
    {
        var path = _folder.File(SqlitePreferenceStore.DefaultFileName);
        // Two good rows go in before the odd one, to show that it does not cost the others.
        RunSql(path, PrefsTable + "INSERT INTO prefs VALUES ('Level', 0, 12, NULL); INSERT INTO prefs VALUES ('gbconfig', 1, NULL, 'doc');" + insert);

        var store = OpenSqlite();

        // Unlike a failure at open, an odd row leaves the store writing to its file.
        Assert.True(store.IsWritingToFile, what);
        Assert.Equal((12, "doc", false), (store.GetInt("Level", -1), store.GetString("gbconfig"), store.HasKey("odd")));
        var warning = Assert.Single(_scope.Log.Entries, e => e.Severity >= Severity.Warning);
        Assert.Equal(Severity.Warning, warning.Severity);
        Assert.Contains("under key odd", warning.Line);
        Assert.Empty(Directory.GetFiles(_folder.Path, "prefs.db.corrupt-*"));
    }

    [Fact]
    public void A_table_of_another_shape_is_left_untouched()
    {
        var path = _folder.File(SqlitePreferenceStore.DefaultFileName);
        RunSql(path, "CREATE TABLE prefs (name TEXT, value TEXT); INSERT INTO prefs VALUES ('Level', '4');");
        var original = File.ReadAllBytes(path);

        var store = OpenSqlite();
        store.SetInt("Level", 1);
        Close(store);

        // In write-ahead mode a change can sit in the -wal file while the main file's bytes stay
        // equal, so both are checked.
        Assert.False(File.Exists(path + "-wal") && new FileInfo(path + "-wal").Length > 0);
        Assert.Equal(original, File.ReadAllBytes(path));
        Assert.Contains(_scope.Log.Entries, e => e.Severity == Severity.Error && e.Line.Contains("unexpected columns"));
    }

    /// <summary>The real file, failing at one step with the SQLite error a full disk or a broken device gives.</summary>
    private sealed class FailingFile(string path) : PreferenceFile(path, SqliteSynchronous.Normal)
    {
        /// <summary>
        /// Null lets all steps through; it can be set after opening, as the failed write test does.
        /// </summary>
        public string? FailingStep { get; set; }
        public int ErrorCode { get; set; }
        public int RowsBeforeFailure { get; init; }

        public override bool Open()
        {
            FailAt("open");
            return base.Open();
        }

        public override IEnumerable<PreferenceRow> ReadRows()
        {
            var given = 0;
            foreach (var row in base.ReadRows())
            {
                // As an iterator, this throws while rows are being taken, not when ReadRows is
                // called. With RowsBeforeFailure 1, the first row is handed out and the second
                // throws. A file with no more rows than that would not fail at all.
                if (given == RowsBeforeFailure) FailAt("read");
                given++;
                yield return row;
            }
        }

        public override void Prepare()
        {
            FailAt("prepare");
            base.Prepare();
        }

        public override void Upsert(string key, long kind, long? intValue, string? textValue)
        {
            // Throws before the base call, so nothing of the failed write reaches the file.
            FailAt("write");
            base.Upsert(key, kind, intValue, textValue);
        }

        private void FailAt(string step)
        {
            if (step == FailingStep)
                throw new SqliteException($"injected failure at {step}", ErrorCode);
        }
    }

    private static void RunSql(string path, string sql)
    {
        // Pooling is off so that the file is closed on return; tests then read or overwrite its
        // bytes directly.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        RunSql(connection, sql);
    }

    private static void RunSql(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        // One command may hold several statements separated by semicolons; all are run.
        command.ExecuteNonQuery();
    }
}
