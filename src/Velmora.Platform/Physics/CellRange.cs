namespace Velmora.Platform.Physics;

/// <summary>The cells of the trigger grid that a box's footprint covers, inclusive on both ends.</summary>
internal readonly record struct CellRange(int MinX, int MinZ, int MaxX, int MaxZ)
{
    /// <summary>Number of cells in the range.</summary>
    public long CellCount => (long)(MaxX - MinX + 1) * (MaxZ - MinZ + 1);
}
