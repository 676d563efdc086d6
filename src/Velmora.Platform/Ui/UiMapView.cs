using System.Numerics;

namespace Velmora.Platform.Ui;

/// <summary>
/// A still picture seen through a round window: the disc inscribed in the widget's rectangle shows the picture turned
/// by <see cref="TurnRadians"/> and magnified by <see cref="Zoom"/> about <see cref="Centre"/>, which lies at the
/// disc's centre. For a map that turns and zooms with what it follows while the picture itself never changes.
/// </summary>
/// <remarks>
/// The picture (<see cref="Still"/> and <see cref="StillOver"/>) is drawn in its own units, from its top-left corner, and is turned into a texture
/// once when it is first shown, then only again after <see cref="StillChanged"/> (or when the window grows so much
/// that it would look soft); each frame then only moves the view, so a frame costs one textured disc and allocates
/// nothing. Outside the picture the disc shows <see cref="Background"/>. Main thread only.
/// </remarks>
public sealed class UiMapView : Widget
{
    private Vector2 _stillSize = Vector2.One;
    private float _zoom = 1f;
    private float _detail = 1f;

    /// <summary>The picture, in picture units from its top-left corner (x right, y down).</summary>
    public UiShapeList Still { get; } = new();

    /// <summary>
    /// More of the picture, drawn over the whole of <see cref="Still"/> (each list draws its strips, dots, then
    /// triangles), so lines can lie over areas and marks over lines.
    /// </summary>
    public UiShapeList StillOver { get; } = new();

    /// <summary>The picture's width and height in its own units; both at least a unit.</summary>
    public Vector2 StillSize
    {
        get => _stillSize;
        set => _stillSize = new Vector2(Positive(value.X, 1f), Positive(value.Y, 1f));
    }

    /// <summary>What shows where the picture draws nothing, and beyond its edges.</summary>
    public UiColour Background { get; set; } = UiColour.FromHex(0x222833);

    /// <summary>
    /// The colour the disc's rim fades into over about two pixels, so that its edge is smooth at any size: that of what
    /// lies round it. Transparent (the default) leaves a hard edge.
    /// </summary>
    public UiColour RimColour { get; set; } = UiColour.Transparent;

    /// <summary>Grows by one with every <see cref="StillChanged"/>, so a renderer makes its texture again only then.</summary>
    public int StillVersion { get; private set; }

    /// <summary>Tells the renderer that the picture has been drawn anew.</summary>
    public void StillChanged() => StillVersion++;

    /// <summary>The picture point shown at the disc's centre, in picture units.</summary>
    public Vector2 Centre { get; set; }

    /// <summary>Canvas units per picture unit; kept positive.</summary>
    public float Zoom
    {
        get => _zoom;
        set => _zoom = Positive(value, _zoom);
    }

    /// <summary>How far the picture is turned about <see cref="Centre"/>, clockwise on the screen, in radians.</summary>
    public float TurnRadians { get; set; }

    /// <summary>
    /// The largest <see cref="Zoom"/> the view will be shown at: the texture is made sharp enough for it, and no
    /// sharper. Kept positive.
    /// </summary>
    public float Detail
    {
        get => _detail;
        set => _detail = Positive(value, _detail);
    }

    /// <summary>
    /// The picture point under canvas offset <paramref name="fromCentre"/> from the disc's centre (in this widget's
    /// units), as the renderer maps it.
    /// </summary>
    public Vector2 PictureAt(Vector2 fromCentre)
    {
        float cos = MathF.Cos(TurnRadians), sin = MathF.Sin(TurnRadians);
        // The picture turns clockwise by the angle, so the screen is read back by turning the other way.
        var unturned = new Vector2(fromCentre.X * cos + fromCentre.Y * sin, -fromCentre.X * sin + fromCentre.Y * cos);
        return Centre + unturned / Zoom;
    }

    private static float Positive(float value, float fallback) => float.IsFinite(value) && value > 0f ? value : fallback;
}
