using System.Globalization;
using Velmora.Platform.Ui;
using Velmora.Platform.Core;

namespace Velmora.Play.Guidance;

/// <summary>
/// The speedometer: the guided car's speed in whole km/h (or mph) on a label, and a ring gauge that fills with it.
/// Shows 0 while no car drives.
/// </summary>
/// <remarks>
/// The label's text changes only when the shown number does, and then to one of a table of texts made once, so a
/// frame allocates nothing. Main thread only.
/// </remarks>
public sealed class Speedometer : Component
{
    /// <summary>The highest speed the label shows; faster shows this.</summary>
    public const int MaxShownKmh = 399;

    private const float KmPerMile = 1.609344f;
    private static readonly string[] WholeNumbers = MakeNumbers();
    private int _shownKmh = -1;
    private int _shownNumber = -1;
    private bool _shownInMiles;

    /// <summary>The route guide, whose car is measured.</summary>
    public RouteGuide? guide;

    /// <summary>The label showing the number.</summary>
    public Label? reading;

    /// <summary>The label naming the unit; optional.</summary>
    public Label? unit;

    /// <summary>True to show miles per hour instead of km/h.</summary>
    public bool miles;

    /// <summary>The ring that fills with the speed; optional.</summary>
    public UiImage? gauge;

    /// <summary>The speed at which the ring is full, in km/h.</summary>
    public float fullScaleKmh = 160f;

    /// <summary>The speed in whole km/h, whichever unit is shown.</summary>
    public int ShownKmh => Math.Max(0, _shownKmh);

    /// <summary>The number on the label, in the unit shown.</summary>
    public int ShownNumber => Math.Max(0, _shownNumber);

    protected override void OnLateUpdate() => Show();

    /// <summary>Shows the car's speed of this frame.</summary>
    internal void Show()
    {
        float kmh = Required(guide).Car is { } car ? car.SpeedKmh : 0f;
        _shownKmh = Whole(kmh);
        if (gauge is not null)
            gauge.FillAmount = _shownKmh / fullScaleKmh;
        int number = miles ? Whole(kmh / KmPerMile) : _shownKmh;
        if (miles != _shownInMiles || _shownNumber < 0)
        {
            _shownInMiles = miles;
            if (unit is not null)
                unit.Show(UiText.Keyed(miles ? "level.mph" : "level.kmh"));
        }
        else if (number == _shownNumber)
            return;
        _shownNumber = number;
        Required(reading).Text = WholeNumbers[number];
    }

    private static int Whole(float speed) => float.IsFinite(speed) ? (int)MathF.Min(MathF.Round(speed), MaxShownKmh) : 0;

    private static string[] MakeNumbers()
    {
        var numbers = new string[MaxShownKmh + 1];
        for (int i = 0; i < numbers.Length; i++)
            numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        return numbers;
    }
}
