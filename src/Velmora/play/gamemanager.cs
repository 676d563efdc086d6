using System.Globalization;
using Microsoft.Extensions.Logging;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Velmora.Platform.Vehicles;
using Velmora.Services;
using Velmora.State;

namespace Velmora.Play;

/// <summary>
/// The level controller: sets up the stored level with the stored car and turns the actors' flags into the
/// coin tally, the failure panel and the completion panel.
/// </summary>
/// <remarks>
/// The level's actors never call the controller; they raise the coin, failure or completion flag of the engine's
/// <see cref="LevelSession"/>, and the controller looks at them once per frame. Every operation runs its steps under a
/// catch-all: a missing reference ends the operation at that step, what it did before stays done, and the player sees
/// nothing of it. References are set by the scene and never assigned here.
/// </remarks>
public sealed partial class gamemanager : ScreenComponent<gamemanager>
{
    private const int CoinValue = 10;

    /// <summary>The player cars; the stored "Car" indexes them.</summary>
    public GameObject?[] cars = [];

    /// <summary>The failure panel.</summary>
    public GameObject? failpanel;

    /// <summary>The pause panel.</summary>
    public GameObject? pausepanel;

    /// <summary>The completion panel.</summary>
    public GameObject? levelcompletepanel;

    /// <summary>The object carrying the vehicle package's follow camera.</summary>
    public GameObject? RccCamera;

    /// <summary>The camera shown once the level has ended and the car is put away.</summary>
    public GameObject? defaultcamera;

    /// <summary>The level's music player; active while music is on.</summary>
    public GameObject? Music;

    /// <summary>The level's sound player; active while sounds are on.</summary>
    public GameObject? Sound;

    /// <summary>The completion sound, activated by <c>lvlcomsound</c>.</summary>
    public GameObject? lvlcom;

    /// <summary>Shown as the last step of the completion.</summary>
    public GameObject? thankyou;

    /// <summary>The failure sound.</summary>
    public GameObject? lvlfailsound;

    /// <summary>The completion panel's label for the level's coin tally.</summary>
    public Label? score;

    /// <summary>The in-level label for the coin tally.</summary>
    public Label? coinTextScore;

    private int getlevel;
    private int getcar;
    private bool _ended;

    /// <summary>
    /// True once the level has failed or been completed, or an actor has just raised either flag: from then on the
    /// level's clock stays frozen and pausing does nothing.
    /// </summary>
    public bool IsOver => _ended || Level.FailureFlag == 1 || Level.CompletionFlag == 1;

    private LevelSession Level => LevelSession.Of(Engine);

    private MenuChoices Choices => MenuChoices.Of(Engine);

    /// <summary>The run of the level: told of the completion and the failure, to keep the records and the replay.</summary>
    internal Runs.LevelRun? run;

    /// <summary>How many coins the level's tally holds so far.</summary>
    internal int CoinsTaken => Level.CoinTally / CoinValue;

    protected override void OnStart() => UntilAStepFails(static self => self.SetUp());

    protected override void OnUpdate() => UntilAStepFails(static self => self.HandleFlags());

    /// <summary>Stores the completion mark of the level being played ("level1" to "level20"); any other level stores nothing.</summary>
    public void levelcom() => UntilAStepFails(static self => self.StoreCompletionMark());

    // For the scene to invoke; no code calls it.
    private void lvlcomsound() => UntilAStepFails(static self => self.lvlcom!.SetActive(true));

    private void SetUp()
    {
        LevelSession level = Level;
        level.CoinFlag = 0;
        level.CoinTally = 0;
        level.NextSteering = 0;
        AdPlacements.InstanceOrFail.HideSmallBannerTopLeft();
        AdPlacements.InstanceOrFail.HideSmallBannerTopRight();
        AdPlacements.InstanceOrFail.HideLargeBannerBottomLeft();
        ApplySwitch(Choices.Music, Music);
        ApplySwitch(Choices.Sounds, Sound);
        getcar = Store.Get(StoredKeys.Car);
        Time.TimeScale = 1f;
        getlevel = Store.Get(StoredKeys.Level);
        ANALYTICS.InstanceOrFail.levelStartAnalytics();
        PlaceCars();
    }

    private void PlaceCars()
    {
        // Every car is moved to the start, but only the chosen one is switched on and followed. The chosen car is
        // activated in the first pass, before its own pass places it.
        for (int i = 0; i < cars.Length; i++)
        {
            if (getcar == 1)
                ActivateAndFollow(cars[1]);
            else if (getcar == 0)
                ActivateAndFollow(cars[0]);
            if (StoredKeys.IsLevel(getlevel))
            {
                LevelObjectsOf(getlevel)!.SetActive(true);
                Transform start = LevelStartingPointOf(getlevel)!.Transform;
                Transform car = cars[i]!.Transform;
                car.Position = start.Position;
                car.Rotation = start.Rotation;
            }
        }
    }

    private void ActivateAndFollow(GameObject? car)
    {
        car!.SetActive(true);
        RccCamera!.GetComponent<FollowCamera>()!.Target = car.Transform;
    }

    private void HandleFlags()
    {
        LevelSession level = Level;
        if (level.CoinFlag == 1)
            CountCoin(level);
        if (level.FailureFlag == 1)
            HandleFailure(level);
        if (level.CompletionFlag == 1)
            HandleCompletion(level);
    }

    private void CountCoin(LevelSession level)
    {
        // Cleared first as well: with the label missing, a late clear would add 10 every frame and starve the
        // failure and completion checks behind it for the rest of the level.
        level.CoinFlag = 0;
        level.CoinTally += CoinValue;
        coinTextScore!.Text = level.CoinTally.ToString(CultureInfo.InvariantCulture);
    }

    private void HandleFailure(LevelSession level)
    {
        // Cleared first, so that a step failing below cannot bring the whole branch back next frame.
        level.FailureFlag = 0;
        EndLevel();
        run?.Fail();
        ANALYTICS.InstanceOrFail.levelFailAnalytics();
        failpanel!.SetActive(true);
        lvlfailsound!.SetActive(true);
        FreezeAndShowAds();
        PutCarAway();
    }

    private void HandleCompletion(LevelSession level)
    {
        // Cleared first, so that a step failing below can never bank the tally a second time.
        level.CompletionFlag = 0;
        EndLevel();
        ANALYTICS.InstanceOrFail.levelCompleteAnalytics();
        levelcompletepanel!.SetActive(true);
        // A bank at the top of the integer range stays there rather than wrapping round to a debt.
        Store.Set(StoredKeys.CoinScore, (int)Math.Min((long)Store.Get(StoredKeys.CoinScore) + level.CoinTally, int.MaxValue));
        Log.LogInformation("{CoinScore}", Store.Get(StoredKeys.CoinScore));
        score!.Text = level.CoinTally.ToString(CultureInfo.InvariantCulture);
        FreezeAndShowAds();
        levelcom();
        // In the same frame as the mark, so the record and the mark reach the disk in one batch.
        run?.Complete(level.CoinTally);
        PutCarAway();
        thankyou!.SetActive(true);
    }

    // A pause panel opened in the frame the level ended gives way to the end panel.
    private void EndLevel()
    {
        _ended = true;
        pausepanel?.SetActive(false);
    }

    private void PutCarAway()
    {
        cars[getcar]!.SetActive(false);
        defaultcamera!.SetActive(true);
    }

    private void FreezeAndShowAds()
    {
        Time.TimeScale = 0f;
        if (!AdPlacements.Exists)
            return;
        AdPlacements.Instance!.ShowSmallBannerTopRight();
        AdPlacements.Instance!.ShowInterstitialPanels();
    }

    private void StoreCompletionMark()
    {
        if (StoredKeys.IsLevel(getlevel))
            Store.Set(StoredKeys.LevelCompleted(getlevel), 1);
    }
}
