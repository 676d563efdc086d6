using Velmora.Platform.Core;
using Velmora.State;

namespace Velmora.Play;

// The level's flags by the names the level's actors and screens know; they are the current engine's LevelSession.
public sealed partial class gamemanager
{
    /// <summary>1 when the level has failed and the controller has not handled it yet (<see cref="LevelSession.FailureFlag"/>).</summary>
    public static int lvlfail
    {
        get => PerEngine<LevelSession>.Current.FailureFlag;
        set => PerEngine<LevelSession>.Current.FailureFlag = value;
    }

    /// <summary>1 when the level has been completed and the controller has not handled it yet (<see cref="LevelSession.CompletionFlag"/>).</summary>
    public static int lvlcomplete
    {
        get => PerEngine<LevelSession>.Current.CompletionFlag;
        set => PerEngine<LevelSession>.Current.CompletionFlag = value;
    }

    /// <summary>1 when a coin has been collected since the controller last looked (<see cref="LevelSession.CoinFlag"/>).</summary>
    public static int coinscoreStatus
    {
        get => PerEngine<LevelSession>.Current.CoinFlag;
        set => PerEngine<LevelSession>.Current.CoinFlag = value;
    }

    /// <summary>The steering mode the next press of the steering button selects: 0 tilt, 1 wheel, 2 default (<see cref="LevelSession.NextSteering"/>).</summary>
    public static int steering
    {
        get => PerEngine<LevelSession>.Current.NextSteering;
        set => PerEngine<LevelSession>.Current.NextSteering = value;
    }
}
