namespace Velmora.Platform.Storage;

/// <summary>Named signed 32-bit integers that survive restarts. A missing key reads 0; nothing deletes a key.</summary>
/// <remarks>Main thread only. A set has reached the disk when it returns (for a persistent store).</remarks>
public interface IIntStore : IDisposable
{
    /// <summary>The value under <paramref name="key"/>, or 0 when it was never set.</summary>
    int Get(string key);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, creating or overwriting it.</summary>
    void Set(string key, int value);

    /// <summary>True when the key has been set at some time.</summary>
    bool Contains(string key);

    /// <summary>False when values live only in memory (an unwritable data folder): progress will not be saved.</summary>
    bool IsPersistent { get; }
}
