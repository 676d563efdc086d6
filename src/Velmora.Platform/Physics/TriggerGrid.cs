using System.Numerics;

namespace Velmora.Platform.Physics;

/// <summary>
/// The live trigger volumes sorted into square cells of the ground plane, so that a body looks only at the volumes in
/// the cells its footprint covers. A volume is re-filed only when the cells it covers change.
/// </summary>
/// <remarks>
/// Cells are hashed into a fixed table of buckets, so finding a cell is an array read; a bucket may also hold
/// volumes of other cells that hash alike, which the reader tells apart by their cell range. A bucket's list is
/// made the first time a volume lands in it and kept, so a volume riding on a car across the city allocates nothing
/// once the buckets it passes have been used. Main thread only.
/// </remarks>
internal sealed class TriggerGrid
{
    /// <summary>Edge of a cell: a few car lengths, about the size of the game's larger volumes.</summary>
    public const float CellMetres = 16f;

    /// <summary>
    /// How far a box found with no volume filed within this margin of its reach may travel (on either ground axis) before
    /// it needs looking at again: a cell's edge, so that a car passes a look every couple of seconds.
    /// </summary>
    public const float ClearMarginMetres = CellMetres;

    // A volume wider than this many cells (a zone along a whole street) is tested against every body instead of
    // being filed in hundreds of cells.
    private const long MaxCellsPerVolume = 64;

    // Keeps cell numbers well inside int range whatever a stray coordinate is.
    private const float MaxCellIndex = 1_000_000f;

    // A power of two, many more buckets than a city's volumes fill, so few buckets hold more than one cell's volumes.
    private const int BucketCount = 8192;

    private readonly List<BoxCollider>?[] _buckets = new List<BoxCollider>?[BucketCount];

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
            {
                List<BoxCollider> bucket = _buckets[Bucket(x, z)] ??= new List<BoxCollider>(4);
                // Two cells of one volume may hash alike; it is listed once per bucket.
                if (!bucket.Contains(trigger))
                    bucket.Add(trigger);
            }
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
                _buckets[Bucket(x, z)]?.Remove(trigger);
        }
    }

    /// <summary>True when a volume is filed under a cell of <paramref name="range"/>.</summary>
    /// <remarks>
    /// A bucket also holds the volumes of the other cells that hash alike, which are told apart by their own cells: in
    /// a large city most buckets hold some volume, and a body near none must not be taken for one near a volume.
    /// </remarks>
    public bool AnyIn(CellRange range)
    {
        // A range this wide is rare (a box larger than the cells); it is taken to hold volumes rather than walked.
        if (range.CellCount > MaxCellsPerVolume)
            return true;
        for (int x = range.MinX; x <= range.MaxX; x++)
        {
            for (int z = range.MinZ; z <= range.MaxZ; z++)
            {
                if (_buckets[Bucket(x, z)] is not { Count: > 0 } bucket)
                    continue;
                for (int i = 0; i < bucket.Count; i++)
                {
                    CellRange cells = bucket[i].Overlaps!.Cells;
                    if (x >= cells.MinX && x <= cells.MaxX && z >= cells.MinZ && z <= cells.MaxZ)
                        return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// The volumes that may be filed under cell (x, z), or null: the bucket of the cell, which can also hold volumes of
    /// other cells. Read each volume's <see cref="TriggerOverlaps.Cells"/> to know.
    /// </summary>
    public List<BoxCollider>? At(int x, int z) => _buckets[Bucket(x, z)];

    private static int Cell(float coordinate) => (int)Math.Clamp(MathF.Floor(coordinate / CellMetres), -MaxCellIndex, MaxCellIndex);

    private static int Bucket(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & (BucketCount - 1);
}
