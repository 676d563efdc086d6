namespace Velmora.Platform.Physics;

/// <summary>
/// The colliders inside one trigger volume: last step's set and the one being built now, and where the volume is
/// filed in the trigger grid.
/// </summary>
internal sealed class TriggerOverlaps
{
    public List<Collider> Current { get; private set; } = new(4);

    public List<Collider> Next { get; private set; } = new(4);

    /// <summary>Set while the volume is on the world's trigger list.</summary>
    public bool Listed { get; set; }

    /// <summary>Set while the volume is filed in the trigger grid (only live volumes are).</summary>
    public bool InGrid { get; set; }

    /// <summary>The grid cells it is filed under, while <see cref="InGrid"/>.</summary>
    public CellRange Cells { get; set; }

    /// <summary>Where the volume stood when it was last filed, to tell when it moved or changed.</summary>
    public OrientedBox FiledBox { get; set; }

    public void Swap() => (Current, Next) = (Next, Current);
}
