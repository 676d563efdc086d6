using Velmora.Platform.Core;
using Velmora.Services;
using Velmora.State;

namespace Velmora.Menus;

/// <summary>
/// The main menu: covers itself with a loading panel for its first five seconds while the large banner shows, owns
/// the music and sound switches that every scene obeys when it starts, opens the settings and quit panels, leads on
/// to the car selection screen, opens the two store pages and quits the game.
/// </summary>
/// <remarks>
/// Every operation but the opening sequence runs its steps under a catch-all: a missing reference or a missing ad
/// placement manager ends the operation at that step, what it did before stays done, and nothing is reported.
/// References are set by the scene and never assigned here.
/// </remarks>
public sealed partial class mainmenu : ScreenComponent<mainmenu>
{
    private const float OpeningSeconds = 5f;

    /// <summary>The game's own page on the store, opened by <see cref="Rateus"/>.</summary>
    public string RateAddress = "https://play.google.com/store/apps/details?id=com.velmora.limousinecity";

    /// <summary>The maker's page of games on the store, opened by <see cref="More"/>.</summary>
    public string MoreAddress = "https://play.google.com/store/apps/developer?id=Velmora+Road+Works";

    /// <summary>Covers the menu while the opening sequence waits.</summary>
    public GameObject? loadinpanel;

    /// <summary>
    /// True when the menu opens as it stands once the opening has passed: no cover, no wait, the small banner up (a run
    /// that names the menu with --scene asks for the menu itself).
    /// </summary>
    public bool openingShown;

    /// <summary>The settings panel.</summary>
    public GameObject? settingpanel;

    /// <summary>The quit panel.</summary>
    public GameObject? quitpanel;

    /// <summary>The music button shown while music is on.</summary>
    public GameObject? MusicOnbtn;

    /// <summary>The music button shown while music is off.</summary>
    public GameObject? MusicOffbtn;

    /// <summary>The menu's music player, active while music is on.</summary>
    public GameObject? Music;

    /// <summary>The menu's sound player, active while sounds are on.</summary>
    public GameObject? Sound;

    /// <summary>The sound button shown while sounds are on.</summary>
    public GameObject? soundonbtn;

    /// <summary>The sound button shown while sounds are off.</summary>
    public GameObject? soundoffbtn;

    protected override void OnStart() => UntilAStepFails(static self => self.SetUp());

    private void SetUp()
    {
        Time.TimeScale = 1f;
        if (AdPlacements.Exists)
            AdPlacements.Instance!.ShowLargeBannerBottomLeft();
        StartSequence(example());
        ShowMusicSwitch();
        ShowSoundSwitch();
    }

    // No catch-all here: a missing loading panel ends the sequence, and the banner switch after the wait never comes.
    private IEnumerator<float> example()
    {
        if (!openingShown)
        {
            Required(loadinpanel).SetActive(true);
            yield return OpeningSeconds;
        }
        Required(loadinpanel).SetActive(false);
        if (AdPlacements.Exists)
        {
            AdPlacements.Instance!.HideLargeBannerBottomLeft();
            AdPlacements.Instance!.ShowSmallBannerTopRight();
        }
    }

    /// <summary>Leads on to the car and paint selection screen.</summary>
    public void playgame() => UntilAStepFails(static self =>
    {
        self.LoadScene(SceneNames.CarSelection);
        AdPlacements.InstanceOrFail.HideSmallBannerTopRight();
        AdPlacements.InstanceOrFail.ShowSmallBannerTopRight();
    });

    /// <summary>Opens the settings panel.</summary>
    public void settingpanelactivated() => UntilAStepFails(static self => self.OpenPanel(self.settingpanel));

    /// <summary>Closes the settings panel.</summary>
    public void settingpaneldeactivated() => UntilAStepFails(static self => self.ClosePanel(self.settingpanel));

    /// <summary>Opens the quit panel.</summary>
    public void showQUITAPP() => UntilAStepFails(static self => self.OpenPanel(self.quitpanel));

    /// <summary>Closes the quit panel.</summary>
    public void hideQUITAPP() => UntilAStepFails(static self => self.ClosePanel(self.quitpanel));

    /// <summary>Quits the game; the host closes the store before the process ends.</summary>
    public void QUITAPP() => UntilAStepFails(static self => self.Engine.Desktop.Quit());

    /// <summary>Switches music on.</summary>
    public void MusicOn() => UntilAStepFails(static self =>
    {
        self.Choices.Music = 1;
        self.ShowMusicSwitch();
    });

    /// <summary>Switches music off.</summary>
    public void MusicOff() => UntilAStepFails(static self =>
    {
        self.Choices.Music = 0;
        self.ShowMusicSwitch();
    });

    /// <summary>Switches sounds on.</summary>
    public void SoundOn() => UntilAStepFails(static self =>
    {
        self.Choices.Sounds = 1;
        self.ShowSoundSwitch();
    });

    /// <summary>Switches sounds off.</summary>
    public void SoundOff() => UntilAStepFails(static self =>
    {
        self.Choices.Sounds = 0;
        self.ShowSoundSwitch();
    });

    /// <summary>Opens the game's own store page.</summary>
    public void Rateus() => UntilAStepFails(static self => self.Engine.Desktop.OpenUrl(self.RateAddress));

    /// <summary>Opens the maker's page of games.</summary>
    public void More() => UntilAStepFails(static self => self.Engine.Desktop.OpenUrl(self.MoreAddress));

    private void OpenPanel(GameObject? panel)
    {
        Required(panel).SetActive(true);
        AdPlacements.InstanceOrFail.HideSmallBannerTopRight();
        if (AdPlacements.Exists)
        {
            AdPlacements.Instance!.ShowSmallBannerTopRight();
            AdPlacements.Instance!.ShowInterstitialLoading();
        }
    }

    private void ClosePanel(GameObject? panel)
    {
        Required(panel).SetActive(false);
        AdPlacements.InstanceOrFail.HideSmallBannerTopRight();
        if (AdPlacements.Exists)
            AdPlacements.Instance!.ShowSmallBannerTopRight();
    }

    // The player, then the off button, then the on button, as each switch brings them into line; any value but 0 and
    // 1 leaves all three as they are.
    private MenuChoices Choices => MenuChoices.Of(Engine);

    private void ShowMusicSwitch() => ShowSwitch(Choices.Music, Music, MusicOffbtn, MusicOnbtn);

    private void ShowSoundSwitch() => ShowSwitch(Choices.Sounds, Sound, soundoffbtn, soundonbtn);

    private void ShowSwitch(int value, GameObject? player, GameObject? offButton, GameObject? onButton)
    {
        if (value != 0 && value != 1)
            return;
        bool on = value == 1;
        Required(player).SetActive(on);
        Required(offButton).SetActive(!on);
        Required(onButton).SetActive(on);
    }
}
