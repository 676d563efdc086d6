using Velmora.Platform.Core;

namespace Velmora.Play;

/// <summary>
/// The level controller: sets up the stored level with the stored car and turns the actors' flags into the
/// coin tally, the failure panel and the completion panel.
/// </summary>
public sealed class gamemanager : Component
{
    /// <summary>1 when the level has failed and the controller has not handled it yet.</summary>
    public static int lvlfail;

    /// <summary>1 when the level has been completed and the controller has not handled it yet.</summary>
    public static int lvlcomplete;

    /// <summary>1 when a coin has been collected since the controller last looked.</summary>
    public static int coinscoreStatus;

    /// <summary>The steering mode the next press of the steering button selects: 0 tilt, 1 wheel, 2 default.</summary>
    public static int steering;
}
