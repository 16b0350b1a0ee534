using Microsoft.Data.Sqlite;

namespace Throng.Platform;

/// <summary>
/// Preferences kept in one SQLite file. Reads come from a cache loaded at open; every write goes
/// straight to the file as one autocommit statement in WAL mode, so a value whose Set returned
/// survives the process being killed.
/// The player's data is never thrown away: only a file SQLite itself calls "not a database" or
/// malformed is moved aside. Any other failure at open (a full disk, an I/O error, a lock, a
/// read-only file) leaves the file untouched and runs on the values read so far, in memory, with
/// nothing written to the file until a later start can open it. A row of an unexpected kind is
/// skipped with a warning; a failed write keeps its value in memory and says so.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string DefaultFileName = "prefs.db";

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly object _gate = new();
    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    private readonly Func<PreferenceFile> _openFile;
    private PreferenceFile? _file;

    /// <summary>Opens (or creates) the store at <paramref name="path"/>.</summary>
    public SqlitePreferenceStore(string path, SqliteSynchronous synchronous = SqliteSynchronous.Normal)
        : this(path, fullPath => new PreferenceFile(fullPath, synchronous))
    {
    }

    internal SqlitePreferenceStore(string path, Func<string, PreferenceFile> openFile)
    {
        Path = System.IO.Path.GetFullPath(path);
        _openFile = () => openFile(Path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        _file = Open();
    }

    /// <summary>The store in <paramref name="dataDirectory"/> under its usual file name.</summary>
    public static SqlitePreferenceStore OpenIn(string dataDirectory) =>
        new(System.IO.Path.Combine(dataDirectory, DefaultFileName));

    public string Path { get; }

    /// <summary>False while the store runs in memory because its file could not be opened.</summary>
    public bool IsWritingToFile
    {
        get { lock (_gate) return _file is not null; }
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _cache.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue)
    {
        lock (_gate) return _cache.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public string? GetString(string key)
    {
        lock (_gate) return _cache.TryGetValue(key, out var v) ? v as string : null;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _cache[key] = value;
            Write(file => file.Upsert(key, PreferenceFile.KindInt, value, null));
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            _cache[key] = value;
            Write(file => file.Upsert(key, PreferenceFile.KindString, null, value));
        }
    }

    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _cache.Remove(key);
            Write(file => file.Delete(key));
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>A failed write keeps the value for this run and says so: the caller has no way to hear of it otherwise.</summary>
    private void Write(Action<PreferenceFile> write)
    {
        if (_file is null)
            return;
        try
        {
            write(_file);
        }
        catch (SqliteException e)
        {
            Platform.Log.Error($"Preference store {Path}: write failed ({e.Message}); the value is kept for this run only");
        }
    }

    /// <summary>The open file, or null when the store must run in memory.</summary>
    private PreferenceFile? Open()
    {
        var file = _openFile();
        try
        {
            Load(file);
            return file;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteNotADatabase or SqliteCorrupt)
        {
            file.Dispose();
            _cache.Clear();
            string movedTo;
            try
            {
                movedTo = MoveAside();
            }
            catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
            {
                Platform.Log.Error($"Preference store {Path} is not a readable database ({e.Message}) and could not be moved aside "
                    + $"({moveFailure.Message}); the file is left untouched and this run keeps its preferences in memory");
                return null;
            }
            Platform.Log.Error($"Preference store {Path} is not a readable database ({e.Message}); moved to {movedTo} and started afresh");
            return OpenFresh();
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            file.Dispose();
            Platform.Log.Error($"Preference store {Path} could not be opened ({e.Message}); the file is left untouched and "
                + $"this run keeps its preferences in memory, starting from the {_cache.Count} values read");
            return null;
        }
    }

    /// <summary>A new file where the broken one was; if even that fails, the store runs in memory.</summary>
    private PreferenceFile? OpenFresh()
    {
        var file = _openFile();
        try
        {
            Load(file);
            return file;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            file.Dispose();
            Platform.Log.Error($"Preference store {Path} could not be created ({e.Message}); this run keeps its preferences in memory");
            return null;
        }
    }

    /// <summary>Reads every row into the cache, then prepares the file for writing: nothing is written before the file has been read.</summary>
    private void Load(PreferenceFile file)
    {
        if (file.Open())
        {
            foreach (var row in file.ReadRows())
                Take(row);
        }
        file.Prepare();
    }

    private void Take(PreferenceRow row)
    {
        if (row.Key is not string key)
        {
            Platform.Log.Warning($"Preference store {Path}: skipped a row whose key is {Describe(row.Key)}");
            return;
        }
        object? value = row.Kind switch
        {
            PreferenceFile.KindInt when row.IntValue is long number && number is >= int.MinValue and <= int.MaxValue => (int)number,
            PreferenceFile.KindString when row.TextValue is string text => text,
            _ => null,
        };
        if (value is null)
            Platform.Log.Warning($"Preference store {Path}: skipped the value under key {key} (kind {Describe(row.Kind)}, "
                + $"integer {Describe(row.IntValue)}, text {Describe(row.TextValue)})");
        else
            _cache[key] = value;
    }

    private static string Describe(object value) => value switch
    {
        DBNull => "NULL",
        string => "text",
        byte[] => "a blob",
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "?",
    };

    private string MoveAside()
    {
        var movedTo = $"{Path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmssfff}";
        File.Move(Path, movedTo);
        foreach (var sidecar in new[] { "-wal", "-shm" })
            if (File.Exists(Path + sidecar))
                File.Move(Path + sidecar, movedTo + sidecar);
        return movedTo;
    }
}
