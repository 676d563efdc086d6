using Velmora.Platform.Vehicles;
using Velmora.Services;
using Velmora.State;

namespace Velmora.Play;

// The level screen's buttons; the scene binds them, no code calls them.
public sealed partial class gamemanager
{
    /// <summary>Freezes the level and shows the pause panel; once the level has failed or been completed, does nothing.</summary>
    public void pause() => UntilAStepFails(static self =>
    {
        // The end panel is up and time is frozen for good: a pause over it would only lead to a resume.
        if (self.IsOver)
            return;
        self.Time.TimeScale = 0f;
        self.pausepanel!.SetActive(true);
        if (AdPlacements.Exists)
        {
            AdPlacements.Instance!.ShowSmallBannerTopRight();
            AdPlacements.Instance!.ShowInterstitialPanels();
        }
    });

    /// <summary>Hides the pause panel and lets the level run again; a level that has ended stays frozen.</summary>
    public void resume() => UntilAStepFails(static self =>
    {
        if (!self.IsOver)
            self.Time.TimeScale = 1f;
        self.pausepanel!.SetActive(false);
        AdPlacements.InstanceOrFail.HideSmallBannerTopRight();
    });

    /// <summary>Replays the same level through the level selection screen, which starts loading it at once.</summary>
    public void restart() => UntilAStepFails(static self =>
    {
        self.Choices.ReplayRequest = 1;
        self.LoadScene(SceneNames.LevelSelection);
        self.Time.TimeScale = 1f;
        AdPlacements.InstanceOrFail.HideSmallBannerTopRight();
    });

    /// <summary>Back to the level selection screen; the player picks the next level there.</summary>
    public void next() => UntilAStepFails(static self =>
    {
        self.LoadScene(SceneNames.LevelSelection);
        AdPlacements.InstanceOrFail.HideSmallBannerTopRight();
    });

    /// <summary>Back to the main menu.</summary>
    public void home() => UntilAStepFails(static self =>
    {
        AdPlacements.InstanceOrFail.HideSmallBannerTopRight();
        self.LoadScene(SceneNames.MainMenu);
    });

    /// <summary>Switches to the next steering mode: tilt, then the on-screen wheel, then the default controls.</summary>
    public void SteeringControl() => UntilAStepFails(static self => self.NextSteeringMode());

    private void NextSteeringMode()
    {
        LevelSession level = Level;
        VehicleSteering steer = VehicleSteering.Of(Engine);
        // The mode only advances once both flags are written.
        if (level.NextSteering == 0)
        {
            steer.ByTilt = true;
            steer.ByOnScreenWheel = false;
            level.NextSteering = 1;
        }
        else if (level.NextSteering == 1)
        {
            steer.ByOnScreenWheel = true;
            steer.ByTilt = false;
            level.NextSteering = 2;
        }
        else if (level.NextSteering == 2)
        {
            steer.ByOnScreenWheel = false;
            steer.ByTilt = false;
            level.NextSteering = 0;
        }
    }
}
