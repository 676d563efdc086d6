namespace Velmora.Platform.Rendering.Culling;

/// <summary>Where a box lies with respect to a view volume.</summary>
public enum Containment
{
    /// <summary>Wholly outside: nothing of it can be seen.</summary>
    Outside,

    /// <summary>Partly inside: it crosses at least one of the volume's planes.</summary>
    Intersecting,

    /// <summary>Wholly inside: everything under it is inside too.</summary>
    Inside,
}
