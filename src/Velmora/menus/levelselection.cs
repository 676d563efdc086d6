using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Velmora.Services;
using Velmora.State;

namespace Velmora.Menus;

/// <summary>
/// The level selection screen: a mode choice with the easy, medium and difficult panels behind it, level buttons
/// that unlock as earlier levels are completed, and the loading sequence that stores nothing itself but loads the
/// level scene four seconds after a level button (or a replay request) starts it.
/// </summary>
/// <remarks>
/// Start-up and the panel operations run their steps under a catch-all: a missing reference or a missing ad
/// placement manager ends the operation at that step, and what it did before stays done. The level buttons and the
/// loading sequence have none. References are set by the scene and never assigned here.
/// </remarks>
public sealed partial class levelselection : ScreenComponent<levelselection>
{
    private const float LoadingSeconds = 4f;

    /// <summary>The easy difficulty panel.</summary>
    public GameObject? easypanel;

    /// <summary>The difficult difficulty panel.</summary>
    public GameObject? difficultpanel;

    /// <summary>The medium difficulty panel.</summary>
    public GameObject? mediumpanel;

    /// <summary>The mode selection panel, shown while no difficulty panel is open.</summary>
    public GameObject? selectionpanel;

    /// <summary>The panel the loading sequence shows while the level scene is on its way.</summary>
    public GameObject? loadingpanel;

    /// <summary>The screen's music player, active while music is on.</summary>
    public GameObject? Music;

    /// <summary>The screen's sound player, active while sounds are on.</summary>
    public GameObject? Sound;

    /// <summary>The lockable buttons of the easy panel.</summary>
    public Button?[] levelseasy = [];

    /// <summary>The lockable buttons of the difficult panel.</summary>
    public Button?[] levelsdifficult = [];

    /// <summary>The lockable buttons of the medium panel.</summary>
    public Button?[] levelsmedium = [];

    /// <summary>Lock images of the easy panel, parallel to <see cref="levelseasy"/>.</summary>
    public GameObject?[] levellocks = [];

    /// <summary>Lock images of the difficult panel, parallel to <see cref="levelsdifficult"/>.</summary>
    public GameObject?[] levellocksdifficult = [];

    /// <summary>Lock images of the medium panel, parallel to <see cref="levelsmedium"/>.</summary>
    public GameObject?[] levellocksmedium = [];

    protected override void OnStart() => UntilAStepFails(static self => self.SetUp());

    private void SetUp()
    {
        Time.TimeScale = 1f;
        AdPlacements.InstanceOrFail.ShowSmallBannerTopRight();
        MenuChoices choices = Choices;
        if (choices.ReplayRequest == 1)
        {
            // The replay goes on underneath the panels and locks set up below.
            StartSequence(LoadingPanel());
            choices.ReplayRequest = 0;
        }
        ApplySwitch(choices.Music, Music);
        ApplySwitch(choices.Sounds, Sound);
        OpenPanelOfMode();
        ApplyLocks();
    }

    private MenuChoices Choices => MenuChoices.Of(Engine);

    // Mode 0 does not touch the medium panel: the scene starts it hidden.
    private void OpenPanelOfMode()
    {
        switch (Choices.PanelMode)
        {
            case 0:
                Required(selectionpanel).SetActive(true);
                Required(easypanel).SetActive(false);
                Required(difficultpanel).SetActive(false);
                break;
            case 1:
                Show(easypanel);
                break;
            case 2:
                Show(difficultpanel);
                break;
            case 3:
                Show(mediumpanel);
                break;
        }
    }

    private void Show(GameObject? difficultyPanel)
    {
        Required(difficultyPanel).SetActive(true);
        Required(selectionpanel).SetActive(false);
    }

    /// <summary>Opens the easy panel.</summary>
    public void easypanelactivated() => UntilAStepFails(static self =>
    {
        self.Choices.PanelMode = 1;
        self.Show(self.easypanel);
    });

    /// <summary>Opens the difficult panel.</summary>
    public void difficultpanelactivated() => UntilAStepFails(static self =>
    {
        self.Choices.PanelMode = 2;
        self.Show(self.difficultpanel);
    });

    /// <summary>Opens the medium panel.</summary>
    public void mediumpanelactivated() => UntilAStepFails(static self =>
    {
        self.Choices.PanelMode = 3;
        self.Show(self.mediumpanel);
    });

    /// <summary>Closes the easy panel; the mode stays, so a return from a level reopens it.</summary>
    public void hideeasy() => UntilAStepFails(static self => self.Hide(self.easypanel));

    /// <summary>Closes the difficult panel.</summary>
    public void hidedifficult() => UntilAStepFails(static self => self.Hide(self.difficultpanel));

    /// <summary>Closes the medium panel.</summary>
    public void hidemedium() => UntilAStepFails(static self => self.Hide(self.mediumpanel));

    private void Hide(GameObject? difficultyPanel)
    {
        Required(difficultyPanel).SetActive(false);
        Required(selectionpanel).SetActive(true);
    }

    /// <summary>Back to the car selection screen, the one before this in the flow.</summary>
    public void backtomainmenu() => UntilAStepFails(static self =>
    {
        self.LoadScene(SceneNames.CarSelection);
        AdPlacements.InstanceOrFail.HideSmallBannerTopRight();
        AdPlacements.InstanceOrFail.HideSmallAdmobBannerBL();
        AdPlacements.InstanceOrFail.ShowSmallBannerTopRight();
    });

    // The loading sequence. Without an ad placement manager it skips the ad calls and still loads the level: stopping
    // here would leave the player on this screen with the level choice already stored and nothing happening.
    private IEnumerator<float> LoadingPanel()
    {
        if (AdPlacements.Exists)
            AdPlacements.Instance!.HideSmallBannerTopRight();
        Required(loadingpanel).SetActive(true);
        if (AdPlacements.Exists)
        {
            AdPlacements.Instance!.ShowLargeBannerBottomLeft();
            AdPlacements.Instance!.ShowInterstitialLoading();
        }
        yield return LoadingSeconds;
        LoadScene(SceneNames.Downtown);
    }
}
