using System.Globalization;
using Velmora.Platform.Ui;
using Velmora.Platform.Core;

namespace Velmora.Play.Guidance;

/// <summary>
/// The speedometer: the guided car's speed in whole km/h on a label, and a ring gauge that fills with it. Shows 0
/// while no car drives.
/// </summary>
/// <remarks>
/// The label's text changes only when the shown number does, and then to one of a table of texts made once, so a
/// frame allocates nothing. Main thread only.
/// </remarks>
public sealed class Speedometer : Component
{
    /// <summary>The highest speed the label shows; faster shows this.</summary>
    public const int MaxShownKmh = 399;

    private static readonly string[] s_numbers = MakeNumbers();
    private int _shownKmh = -1;

    /// <summary>The route guide, whose car is measured.</summary>
    public RouteGuide? guide;

    /// <summary>The label showing the number.</summary>
    public Label? reading;

    /// <summary>The ring that fills with the speed; optional.</summary>
    public UiImage? gauge;

    /// <summary>The speed at which the ring is full, in km/h.</summary>
    public float fullScaleKmh = 160f;

    /// <summary>The number shown, in km/h.</summary>
    public int ShownKmh => Math.Max(0, _shownKmh);

    protected override void OnLateUpdate() => Show();

    /// <summary>Shows the car's speed of this frame.</summary>
    internal void Show()
    {
        float kmh = Required(guide).Car is { } car ? car.SpeedKmh : 0f;
        int rounded = float.IsFinite(kmh) ? (int)MathF.Min(MathF.Round(kmh), MaxShownKmh) : 0;
        if (gauge is not null)
            gauge.FillAmount = rounded / fullScaleKmh;
        if (rounded == _shownKmh)
            return;
        _shownKmh = rounded;
        Required(reading).Text = s_numbers[rounded];
    }

    private static string[] MakeNumbers()
    {
        var numbers = new string[MaxShownKmh + 1];
        for (int i = 0; i < numbers.Length; i++)
            numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        return numbers;
    }
}
