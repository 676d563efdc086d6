using Velmora.Platform.Core;

namespace Velmora.State;

/// <summary>
/// The level being played, for one engine: the flags the level's actors raise and the controller clears, the coin
/// tally, the timer's running flag and what failed the level last. It outlives scene loads, as the flags always have.
/// </summary>
/// <remarks>
/// Main thread only. The flags are integers: a reader acts only on the exact value it tests for, so any other value
/// does nothing. <c>gamemanager.lvlfail</c> and the other names the level's screens know forward here.
/// </remarks>
public sealed class LevelSession : IEngineState
{
    /// <summary>1 when the level has failed and the controller has not handled it yet (<c>gamemanager.lvlfail</c>).</summary>
    public int FailureFlag { get; set; }

    /// <summary>1 when the level has been completed and the controller has not handled it yet (<c>gamemanager.lvlcomplete</c>).</summary>
    public int CompletionFlag { get; set; }

    /// <summary>1 when a coin has been collected since the controller last looked (<c>gamemanager.coinscoreStatus</c>).</summary>
    public int CoinFlag { get; set; }

    /// <summary>The steering mode the next press of the steering button selects: 0 tilt, 1 wheel, 2 default (<c>gamemanager.steering</c>).</summary>
    public int NextSteering { get; set; }

    /// <summary>1 while the level's time runs; 0 once it has run out or before it starts (<c>timecontrol.StopLevelTime</c>).</summary>
    public int TimeRunning { get; set; }

    /// <summary>The coins collected in this level, 10 each; set to 0 when the level starts.</summary>
    public int CoinTally { get; set; }

    /// <summary>What raised the failure flag last; <see cref="FailureReason.None"/> until a level first fails.</summary>
    public FailureReason Cause { get; set; }

    /// <summary>The session of <paramref name="engine"/>.</summary>
    public static LevelSession Of(Engine engine) => PerEngine<LevelSession>.Of(engine);

    /// <summary>Fails the level for <paramref name="reason"/>: the controller handles it on its next frame.</summary>
    public void Raise(FailureReason reason)
    {
        // The reason first, so that whoever sees the flag also sees why.
        Cause = reason;
        FailureFlag = 1;
    }

    /// <inheritdoc />
    public void Reset()
    {
        FailureFlag = 0;
        CompletionFlag = 0;
        CoinFlag = 0;
        NextSteering = 0;
        TimeRunning = 0;
        CoinTally = 0;
        Cause = FailureReason.None;
    }
}
