namespace Velmora.Platform.Ui;

/// <summary>A generated picture in a colour, optionally filled only in part (a time bar, a radial gauge).</summary>
public sealed class UiImage : Widget
{
    private float _fillAmount = 1f;

    /// <summary>What is drawn.</summary>
    public UiPicture Picture { get; set; } = UiPicture.Rectangle;

    /// <summary>How a fill amount below 1 is shown.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>How much of the image shows, kept within 0 and 1: a value below 0 is stored as 0, above 1 as 1.</summary>
    /// <remarks>NaN is stored as 0, so a bar never draws garbage.</remarks>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Turn angle in degrees (clockwise on screen) about the image's centre, for a steering wheel.</summary>
    public float RotationDegrees { get; set; }
}
