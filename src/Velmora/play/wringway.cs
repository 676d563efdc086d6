using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Ui;
using Velmora.State;

namespace Velmora.Play;

/// <summary>
/// A stretch of road that must not be driven: while the player's car is inside, a warning shows and ten seconds count
/// down; when the count runs out the level fails.
/// </summary>
public sealed class wringway : Component
{
    private const float FullCountSeconds = 10f;
    private const float ResetDelaySeconds = 1f;

    /// <summary>The warning shown while the car is in the zone.</summary>
    public GameObject? wrongtext;

    /// <summary>Seconds of game time left before the zone fails the level.</summary>
    public float timeoflevel = FullCountSeconds;

    /// <summary>1 while the count runs, 0 while it is stopped. The zone's own, one per zone.</summary>
    public int StopLevelTime;

    /// <summary>The label showing the seconds left.</summary>
    public Label? leveltime;

    // What the count's label shows.
    private ShownSeconds _shown;

    protected override void OnUpdate()
    {
        if (StopLevelTime != 1)
            return;
        timeoflevel -= Time.DeltaTime;
        ShowSecondsLeft();
        if (timeoflevel < 0f)
        {
            StopLevelTime = 0;
            LevelSession.Of(Engine).Raise(FailureReason.WrongWay);
            Time.TimeScale = 0f;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!PlayerTag.IsOn(other))
            return;
        Required(wrongtext).SetActive(true);
        StopLevelTime = 1;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!PlayerTag.IsOn(other))
            return;
        Required(wrongtext).SetActive(false);
        StopLevelTime = 0;
        // The count stops at once but goes back to full only a second later; nothing cancels a scheduled reset.
        Invoke(nameof(delaytime), ResetDelaySeconds);
    }

    private void delaytime() => timeoflevel = FullCountSeconds;

    private void ShowSecondsLeft()
    {
        WholeSecondsLabel.Show(Required(leveltime), timeoflevel, ref _shown);
    }

}
