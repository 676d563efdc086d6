namespace Velmora.Autopilot;

/// <summary>What the built-in driver is heading for.</summary>
public enum AutopilotGoal
{
    /// <summary>Nothing: no car to drive, the car is held, or the level has nowhere left to go.</summary>
    None,

    /// <summary>The pick-up point, until the passenger has boarded.</summary>
    PickUp,

    /// <summary>A coin that is still to be had and lies on the way to the drop-off.</summary>
    Coin,

    /// <summary>The drop-off point.</summary>
    DropOff,
}
