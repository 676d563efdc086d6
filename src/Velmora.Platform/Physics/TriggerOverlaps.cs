namespace Velmora.Platform.Physics;

/// <summary>The colliders inside one trigger volume: last step's set and the one being built now.</summary>
internal sealed class TriggerOverlaps
{
    public List<Collider> Current { get; private set; } = new(4);

    public List<Collider> Next { get; private set; } = new(4);

    /// <summary>Set while the volume is on the world's trigger list.</summary>
    public bool Listed { get; set; }

    public void Swap() => (Current, Next) = (Next, Current);
}
