namespace Velmora.Autopilot;

/// <summary>What the built-in driver is heading for.</summary>
public enum AutopilotGoal
{
    /// <summary>Nothing: no car to drive, the car is held, or the level has nowhere left to go.</summary>
    None,

    /// <summary>The pick-up point, until the passenger has boarded.</summary>
    PickUp,

    /// <summary>The drop-off point, by the coins on the way.</summary>
    DropOff,
}
