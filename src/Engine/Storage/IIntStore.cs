namespace Stuntline.Engine.Storage;

/// <summary>
/// A persistent store of 32-bit integers by key. Every write is durable before it returns;
/// a store that cannot write keeps the value in memory and says so once in the debug log.
/// </summary>
public interface IIntStore
{
    /// <summary>The stored value, or <paramref name="fallback"/> when the key is missing.</summary>
    int Read(string key, int fallback = 0);
    void Write(string key, int value);
    bool Contains(string key);
    /// <summary>Every stored key and value, sorted by key.</summary>
    IReadOnlyList<KeyValuePair<string, int>> Snapshot();
}

/// <summary>A store that lives only as long as the process: tests and throwaway runs.</summary>
public sealed class MemoryIntStore : IIntStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public int Read(string key, int fallback = 0)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) ? v : fallback;
    }

    public void Write(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) _values[key] = value;
    }

    public bool Contains(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public IReadOnlyList<KeyValuePair<string, int>> Snapshot()
    {
        lock (_gate) return _values.OrderBy(p => p.Key, StringComparer.Ordinal).ToArray();
    }
}
