using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Velmora.State;

namespace Velmora.Play;

/// <summary>
/// The level timer: takes the stored level's time limit, counts it down, shows whole seconds and drains a bar; when
/// the time runs out it fails the level.
/// </summary>
/// <remarks>
/// The bar loses frame time ÷ (2.3 × remaining time) each frame, so it drains slowly at first and ever faster, and is
/// empty when just over a tenth of the limit is left. The level therefore fails after about nine tenths of its table
/// time (225 s for 250, 180 s for 200, 135 s for 150). That is how long the levels are meant to take: a linear bar
/// would change every level's limit.
/// </remarks>
public sealed partial class timecontrol : Component
{
    // Levels 16 to 20 have more time than 11 to 15 on purpose.
    private static readonly float[] LevelTimeLimits =
    [
        250f, 250f, 250f, 250f, 250f,
        200f, 200f, 200f, 200f, 200f,
        150f, 150f, 150f, 150f, 150f,
        200f, 200f, 200f, 200f, 200f,
    ];

    private const float DrainDivisor = -2.3f;

    /// <summary>Shows the remaining whole seconds.</summary>
    public Label? leveltime;

    /// <summary>Remaining seconds. The scene's value stands only when the stored level is not 1 to 20.</summary>
    public float timeofEach;

    /// <summary>The time bar; the scene starts it full.</summary>
    public UiImage? timeBar;

    // What the seconds label shows.
    private ShownSeconds _shown;

    /// <summary>The time limit of <paramref name="level"/> in seconds, or null when it is not 1 to 20.</summary>
    public static float? TimeLimitOf(int level) => StoredKeys.IsLevel(level) ? LevelTimeLimits[level - 1] : null;

    private LevelSession Level => LevelSession.Of(Engine);

    protected override void OnStart()
    {
        Level.TimeRunning = 1;
        int level = Store.Get(StoredKeys.Level);
        if (TimeLimitOf(level) is float limit)
            timeofEach = limit;
    }

    protected override void OnUpdate()
    {
        if (Level.TimeRunning != 1)
            return;
        float frameSeconds = Time.DeltaTime;
        timeofEach -= frameSeconds;
        DrainBar(frameSeconds);
        ShowSeconds();
        if (timeofEach < 0f)
            Expire();
    }

    private void DrainBar(float frameSeconds)
    {
        UiImage bar = timeBar ?? throw new InvalidOperationException(
            $"timecontrol on '{GameObject.Name}' has no timeBar; the remaining time goes down but the level cannot fail by time.");
        // Once the remaining time is below zero the quotient turns positive, and in the frame after the bar emptied it
        // is always frame ÷ (2.3 × frame), so the bar would jump back to 43% full as the level fails: time that has
        // run out shows an empty bar.
        if (timeofEach < 0f)
        {
            bar.FillAmount = 0f;
            return;
        }
        float fill = bar.FillAmount;
        float product = timeofEach * DrainDivisor;
        float quotient = frameSeconds / product;
        // 0 ÷ 0 happens when the game is paused in the very frame the bar emptied; the bar then stays as it is.
        if (!float.IsNaN(quotient))
            bar.FillAmount = fill + quotient;
        if (bar.FillAmount == 0f)
            timeofEach = 0f;
    }

    private void ShowSeconds()
    {
        Label label = leveltime ?? throw new InvalidOperationException(
            $"timecontrol on '{GameObject.Name}' has no leveltime label; the level cannot fail by time.");
        WholeSecondsLabel.Show(label, timeofEach, ref _shown);
    }

    private void Expire()
    {
        LevelSession level = Level;
        level.TimeRunning = 0;
        level.Raise(FailureReason.Time);
        Time.TimeScale = 0f;
    }
}
