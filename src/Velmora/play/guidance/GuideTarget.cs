namespace Velmora.Play.Guidance;

/// <summary>Where the route guide leads the car.</summary>
public enum GuideTarget
{
    /// <summary>Nowhere: no car is driving (before the level starts, after it ends).</summary>
    None,

    /// <summary>The pick-up point, until the passenger has boarded.</summary>
    PickUp,

    /// <summary>The drop-off point, once the passenger is in the car.</summary>
    DropOff,
}
