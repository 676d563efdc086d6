using System.Globalization;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Ui;
using Velmora.Services;
using Velmora.State;

namespace Velmora.Menus;

/// <summary>
/// The car and paint selection screen: browses the two cars, previews the five paints on the car shown, sells the
/// four paid paints for coins from the bank, and goes on to the level selection screen with the car shown.
/// </summary>
/// <remarks>
/// Every operation runs its steps under a catch-all: a missing reference or a missing ad placement manager ends the
/// operation at that step, what it did before stays done, and nothing is reported. References are set by the scene
/// and never assigned here.
/// </remarks>
public sealed partial class selectcar : ScreenComponent<selectcar>
{
    /// <summary>The two cars on show; element 0 is car 0, element 1 car 1.</summary>
    public GameObject?[] Car = [];

    /// <summary>Four lock images, one per paid paint: red, black, blue, yellow.</summary>
    public GameObject?[] lockImage = [];

    /// <summary>The button that leads on; usable only while the chosen paint is owned.</summary>
    public Button? nextbutton;

    /// <summary>The select button, activated by browsing.</summary>
    public GameObject? SelectBtn;

    /// <summary>The screen's music player, active while music is on.</summary>
    public GameObject? Music;

    /// <summary>The screen's sound player, active while sounds are on.</summary>
    public GameObject? Sound;

    /// <summary>The purchase button, shown while a paint that is not owned is chosen.</summary>
    public GameObject? purchaseItem;

    /// <summary>Shown when the coin bank is too small for a purchase.</summary>
    public GameObject? lessCashPanel;

    /// <summary>Shows the coin bank.</summary>
    public Label? score;

    /// <summary>The five paint materials, by paint index.</summary>
    public Material?[] Tex = [];

    /// <summary>The car bodies that take the paint; element k is the body of car k.</summary>
    public GameObject?[] CarBody = [];

    /// <summary>The working copy of the material array being painted, overwritten before each use.</summary>
    public Material[] mats = [];

    private int i;
    private int _shownBank = int.MinValue;

    protected override void OnStart() => UntilAStepFails(static self => self.SetUp());

    protected override void OnUpdate() => UntilAStepFails(static self => self.ShowBank());

    private void SetUp()
    {
        Time.TimeScale = 1f;
        // Nothing is shown, hidden or painted for this: the scene starts on car 0 in white.
        i = 0;
        MenuChoices choices = Choices;
        choices.SelectedPaint = 0;
        AdPlacements.InstanceOrFail.HideSmallAdmobBannerBL();
        ApplySwitch(choices.Music, Music);
        ApplySwitch(choices.Sounds, Sound);
    }

    private MenuChoices Choices => MenuChoices.Of(Engine);

    // The text is rebuilt only when the bank changes, so a frame on this screen allocates nothing.
    private void ShowBank()
    {
        int bank = Store.Get(StoredKeys.CoinScore);
        if (bank == _shownBank && score is not null)
            return;
        Required(score).Text = bank.ToString(CultureInfo.InvariantCulture);
        _shownBank = bank;
    }

    /// <summary>Shows the next car; at the last one it does nothing.</summary>
    public void NextCharacter()
    {
        if (i > 0)
            return;
        UntilAStepFails(static self =>
        {
            self.Car[self.i]!.SetActive(false);
            self.i++;
            self.Car[self.i]!.SetActive(true);
            self.Required(self.SelectBtn).SetActive(true);
            self.ShowChosenPaint();
        });
    }

    /// <summary>Shows the previous car; at the first one it only brings the select button back.</summary>
    public void PreviousCharacter() => UntilAStepFails(static self =>
    {
        if (self.i == 1)
        {
            self.Car[1]!.SetActive(false);
            self.i--;
            self.Car[self.i]!.SetActive(true);
            self.Required(self.SelectBtn).SetActive(true);
            self.ShowChosenPaint();
        }
        if (self.i == 0)
            self.Required(self.SelectBtn).SetActive(true);
    });

    /// <summary>Takes the car shown on to the level selection screen, which then opens on its mode choice.</summary>
    public void SelectCar() => UntilAStepFails(static self =>
    {
        self.Store.Set(StoredKeys.Car, self.i);
        self.Choices.PanelMode = 0;
        self.LoadScene(SceneNames.LevelSelection);
    });

    /// <summary>Back to the main menu.</summary>
    public void back() => UntilAStepFails(static self =>
    {
        self.LoadScene(SceneNames.MainMenu);
        AdPlacements.InstanceOrFail.HideSmallBannerTopRight();
    });
}
