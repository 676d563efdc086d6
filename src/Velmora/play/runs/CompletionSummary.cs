using System.Globalization;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;

namespace Velmora.Play.Runs;

/// <summary>
/// The completion panel's account of the run: its time, the best time (with "New best!" when this run is it), the
/// coins collected of the level's, and the stars earned, which appear one after another over the first second.
/// </summary>
/// <remarks>
/// It fills its labels once, when the panel first shows; the reveal runs on real time, since the level's time stands
/// still under the panel. Main thread only.
/// </remarks>
public sealed class CompletionSummary : Component
{
    /// <summary>Seconds between one star's appearance and the next.</summary>
    public const float SecondsPerStar = 0.3f;

    private float _shownFor;
    private int _stars;

    /// <summary>The run whose result is shown.</summary>
    public LevelRun? run;

    /// <summary>This run's time.</summary>
    public Label? time;

    /// <summary>The best time kept.</summary>
    public Label? best;

    /// <summary>Shown when this run is the new best.</summary>
    public GameObject? newBest;

    /// <summary>Coins collected of the level's, "n/m".</summary>
    public Label? coins;

    /// <summary>The gold stars of the three slots, first to third.</summary>
    public GameObject?[] stars = [];

    /// <summary>How many stars show so far.</summary>
    public int StarsShown { get; private set; }

    /// <summary>Game time as the panel writes it: minutes, seconds and hundredths, "1:05.83".</summary>
    public static UiText Format(int milliseconds)
    {
        int hundredths = (milliseconds + 5) / 10;
        return UiText.Keyed("level.clock", TextArg.Number("minutes", hundredths / 6000),
            TextArg.Of("seconds", (hundredths / 100 % 60).ToString("00", CultureInfo.InvariantCulture)),
            TextArg.Of("hundredths", (hundredths % 100).ToString("00", CultureInfo.InvariantCulture)), DecimalSeparator);
    }

    // The separator comes from the language shown, so a switch writes the time anew.
    private static readonly TextArg DecimalSeparator = TextArg.Text("decimal", "language.decimal_separator");

    protected override void OnStart()
    {
        for (int i = 0; i < stars.Length; i++)
            stars[i]?.SetActive(false);
        if (run?.Result is not RunResult result)
            return;
        time!.Show(Format(result.Milliseconds));
        best!.Show(Format(result.BestMilliseconds));
        newBest?.SetActive(result.NewBest);
        coins!.Show(UiText.Keyed("level.of", TextArg.Number("count", result.Coins), TextArg.Number("total", result.CoinsTotal)));
        _stars = result.Stars;
    }

    protected override void OnUpdate()
    {
        if (StarsShown >= _stars)
            return;
        _shownFor += Time.UnscaledDeltaTime;
        int due = Math.Min(_stars, 1 + (int)(_shownFor / SecondsPerStar));
        while (StarsShown < due)
            stars[StarsShown++]?.SetActive(true);
    }
}
