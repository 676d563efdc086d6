using System.Numerics;

namespace Velmora.Platform.Physics;

/// <summary>
/// The live trigger volumes sorted into square cells of the ground plane, so that a body looks only at the volumes in
/// the cells its footprint covers. A volume is re-filed only when the cells it covers change.
/// </summary>
/// <remarks>
/// Cells exist only while they hold a volume; emptied ones are kept for reuse, so a volume riding on a car across
/// the city allocates nothing once the first few cells have been made. Main thread only.
/// </remarks>
internal sealed class TriggerGrid
{
    /// <summary>Edge of a cell: a few car lengths, about the size of the game's larger volumes.</summary>
    public const float CellMetres = 16f;

    // A volume wider than this many cells (a zone along a whole street) is tested against every body instead of
    // being filed in hundreds of cells.
    private const long MaxCellsPerVolume = 64;

    // Keeps cell numbers well inside int range whatever a stray coordinate is.
    private const float MaxCellIndex = 1_000_000f;

    private readonly Dictionary<long, List<BoxCollider>> _cells = new(256);
    private readonly Stack<List<BoxCollider>> _spareCells = new();

    /// <summary>Volumes too wide to file, tested against every body.</summary>
    public List<BoxCollider> Oversized { get; } = new();

    /// <summary>The cells covered by an axis-aligned box, given by its centre and half extents.</summary>
    public static CellRange RangeOf(Vector3 centre, Vector3 halfExtents) => new(
        Cell(centre.X - halfExtents.X), Cell(centre.Z - halfExtents.Z),
        Cell(centre.X + halfExtents.X), Cell(centre.Z + halfExtents.Z));

    /// <summary>Files the volume under the cells of <paramref name="range"/> (leaving it where it is if they have not changed).</summary>
    public void Place(BoxCollider trigger, CellRange range)
    {
        TriggerOverlaps overlaps = trigger.Overlaps!;
        if (overlaps.InGrid && overlaps.Cells == range)
            return;
        Remove(trigger);
        overlaps.InGrid = true;
        overlaps.Cells = range;
        if (range.CellCount > MaxCellsPerVolume)
        {
            Oversized.Add(trigger);
            return;
        }
        for (int x = range.MinX; x <= range.MaxX; x++)
        {
            for (int z = range.MinZ; z <= range.MaxZ; z++)
                CellFor(Key(x, z)).Add(trigger);
        }
    }

    /// <summary>Takes the volume out of the grid (nothing happens if it is not in it).</summary>
    public void Remove(BoxCollider trigger)
    {
        TriggerOverlaps overlaps = trigger.Overlaps!;
        if (!overlaps.InGrid)
            return;
        overlaps.InGrid = false;
        CellRange range = overlaps.Cells;
        if (range.CellCount > MaxCellsPerVolume)
        {
            Oversized.Remove(trigger);
            return;
        }
        for (int x = range.MinX; x <= range.MaxX; x++)
        {
            for (int z = range.MinZ; z <= range.MaxZ; z++)
                RemoveFromCell(Key(x, z), trigger);
        }
    }

    /// <summary>The volumes filed under one cell, or null when it holds none.</summary>
    public List<BoxCollider>? At(int x, int z) => _cells.GetValueOrDefault(Key(x, z));

    private static int Cell(float coordinate) => (int)Math.Clamp(MathF.Floor(coordinate / CellMetres), -MaxCellIndex, MaxCellIndex);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private List<BoxCollider> CellFor(long key)
    {
        if (!_cells.TryGetValue(key, out List<BoxCollider>? cell))
        {
            cell = _spareCells.Count > 0 ? _spareCells.Pop() : new List<BoxCollider>(4);
            _cells.Add(key, cell);
        }
        return cell;
    }

    private void RemoveFromCell(long key, BoxCollider trigger)
    {
        if (!_cells.TryGetValue(key, out List<BoxCollider>? cell))
            return;
        cell.Remove(trigger);
        if (cell.Count > 0)
            return;
        _cells.Remove(key);
        _spareCells.Push(cell);
    }
}
