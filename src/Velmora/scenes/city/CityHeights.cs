namespace Velmora.Scenes.City;

/// <summary>The heights (metres above the ground) the city's layers lie at, each just above the one below it.</summary>
internal static class CityHeights
{
    /// <summary>The road surface's top; the car's ground is the collider at 0 beneath it.</summary>
    public const float Road = 0.02f;

    /// <summary>Lane lines and crossings, painted on the road.</summary>
    public const float Paint = 0.035f;

    /// <summary>The top of kerbs and sidewalks.</summary>
    public const float Kerb = 0.15f;

    /// <summary>The top of lawns, plaza paving and building-site earth, laid on the sidewalk level.</summary>
    public const float Lawn = 0.18f;

    /// <summary>Paths on a lawn.</summary>
    public const float LawnPath = 0.2f;

    /// <summary>The river's surface, below the quay.</summary>
    public const float Water = -1.1f;

    /// <summary>The foot of the quay walls and the river bed.</summary>
    public const float RiverBed = -1.8f;
}
