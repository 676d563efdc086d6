using Velmora.Content.Layout;
using Velmora.Platform.Storage;
using Velmora.State;

namespace Velmora;

/// <summary><c>--records</c>: one JSON line per level played, read from the data folder's progress without changing it.</summary>
public static class RecordsReport
{
    /// <summary>Writes the lines to <paramref name="output"/>; returns the exit status (0, or 1 when the progress cannot be read).</summary>
    public static int Run(string dataFolder, CityPlan city, TextWriter output, TextWriter error)
    {
        string path = Path.Combine(dataFolder, SqliteIntStore.FileName);
        // No progress yet: no level has been played.
        if (!File.Exists(path))
            return 0;
        try
        {
            using SqliteIntStore store = SqliteIntStore.OpenReadOnly(path);
            Write(store, city, output);
            return 0;
        }
        catch (Exception failure) when (failure is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"velmora: the progress in '{path}' cannot be read: {failure.Message}");
            return 1;
        }
    }

    /// <summary>The lines of every level played in <paramref name="store"/>, in level order.</summary>
    public static void Write(IIntStore store, CityPlan city, TextWriter output)
    {
        for (int level = StoredKeys.FirstLevel; level <= StoredKeys.LastLevel; level++)
        {
            LevelRecord record = LevelRecords.Of(store, level);
            if (record.Stars == 0 && !record.HasTime)
                continue;
            // A level completed before records were kept still has its coins to collect.
            if (record.CoinsTotal == 0)
                record = record with { CoinsTotal = city.Level(level).Layout.Coins };
            output.WriteLine(LevelRecords.ToJson(record));
        }
    }
}
