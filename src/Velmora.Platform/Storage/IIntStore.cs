namespace Velmora.Platform.Storage;

/// <summary>Named signed 32-bit integers that survive restarts. A missing key reads 0; nothing deletes a key.</summary>
/// <remarks>
/// Main thread only. Outside a batch a set has reached the disk when it returns (for a persistent store); inside a
/// batch (<see cref="BeginBatch"/>) the sets reach it together when the batch ends, all or none, in the order they
/// were made. The hosts run each frame as a batch, so the sets of one operation (the coin bank and the completion
/// mark of a won level) are never torn apart by a crash.
/// </remarks>
public interface IIntStore : IDisposable
{
    /// <summary>The value under <paramref name="key"/>, or 0 when it was never set.</summary>
    int Get(string key);

    /// <summary>
    /// Stores <paramref name="value"/> under <paramref name="key"/>, creating or overwriting it. Reads see the value at
    /// once. A write that fails is logged with its key, kept in memory for the rest of the run and tried again at the
    /// next set; it never throws for a failing disk.
    /// </summary>
    void Set(string key, int value);

    /// <summary>True when the key has been set at some time.</summary>
    bool Contains(string key);

    /// <summary>False when new values live only in memory (an unwritable data folder): progress will not be saved.</summary>
    bool IsPersistent { get; }

    /// <summary>Holds the sets that follow until the matching <see cref="EndBatch"/>. Batches nest; the outermost one writes.</summary>
    void BeginBatch();

    /// <summary>Ends a batch; the outermost end writes every set made in it in one transaction.</summary>
    /// <exception cref="InvalidOperationException">No batch is open.</exception>
    void EndBatch();
}
