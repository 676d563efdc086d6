namespace Velmora.Platform.Storage;

/// <summary>Stored integers held in memory only: for tests, and for a data folder that cannot be written.</summary>
public sealed class InMemoryIntStore : IIntStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private int _batchDepth;

    /// <inheritdoc />
    public bool IsPersistent => false;

    /// <summary>The keys set so far (for tests and diagnostics).</summary>
    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <inheritdoc />
    public int Get(string key) => _values.GetValueOrDefault(key);

    /// <inheritdoc />
    public void Set(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
    }

    /// <inheritdoc />
    public bool Contains(string key) => _values.ContainsKey(key);

    /// <inheritdoc />
    public void BeginBatch() => _batchDepth++;

    /// <inheritdoc />
    public void EndBatch()
    {
        if (_batchDepth == 0)
            throw new InvalidOperationException("EndBatch was called without a BeginBatch.");
        _batchDepth--;
    }

    /// <inheritdoc />
    public void Dispose() { }
}
