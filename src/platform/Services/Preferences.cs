namespace Throng.Platform;

/// <summary>
/// Persistent integer and string values under text keys. One value per key: storing an integer
/// replaces a string under the same key and the other way round. Writes are durable when they return.
/// </summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none (or it holds a string).</summary>
    int GetInt(string key, int defaultValue);
    /// <summary>The string under <paramref name="key"/>, or null when there is none (or it holds an integer).</summary>
    string? GetString(string key);
    void SetInt(string key, int value);
    void SetString(string key, string value);
    void Delete(string key);
}

/// <summary>A preference store that lives only in memory.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string? GetString(string key) =>
        _values.TryGetValue(key, out var v) ? v as string : null;

    public void SetInt(string key, int value) => _values[key] = value;

    public void SetString(string key, string value) => _values[key] = value;

    public void Delete(string key) => _values.Remove(key);
}
