using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Core;
using Velmora.Platform.Raylib.Text;
using Velmora.Platform.Ui;
using Transform = Velmora.Platform.Core.Transform;

namespace Velmora.Platform.Raylib.Interface;

/// <summary>
/// Draws every active canvas over the scene, lowest sort order first, each widget tree in order (a parent before
/// its children), scaled from the 1280x720 reference into the window with letterboxing.
/// </summary>
/// <remarks>
/// Main thread only, between BeginDrawing and EndDrawing. Allocates nothing per frame except when a label's text changes
/// or a map view's picture is made (once, and again only when it changes or the window grows much larger).
/// </remarks>
internal sealed unsafe partial class CanvasRenderer(UiFont font)
{
    // The contents of a button that cannot be pressed fade to this much of their alpha.
    private const float DimmedAlpha = 0.55f;

    private readonly Dictionary<Label, Utf8Text> _texts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Label> _staleTexts = new();
    private readonly List<Canvas> _canvases = new();
    private CanvasViewport _view;
    // Window pixels per canvas unit for the widget being drawn: the window's scale times the widgets' own scales.
    private float _unit;
    private float _textScale = 1f;
    private long _frame;
    private readonly List<Cover> _covers = new();
    private bool _collecting;

    /// <summary>Draws the canvases of <paramref name="engine"/> into a window laid out as <paramref name="view"/> says.</summary>
    public void Draw(Engine engine, CanvasViewport view)
    {
        _view = view;
        _unit = view.Scale;
        _textScale = engine.Interface.TextScale;
        if (++_frame % 600 == 0)
        {
            DropDestroyedTexts();
            DropDestroyedMaps();
        }
        SortCanvases(engine.All<Canvas>());
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas canvas = _canvases[i];
            if (canvas.IsActiveAndEnabled)
                DrawChildren(canvas.Transform, UiPlacement.Canvas, dimmed: false);
        }
    }

    /// <summary>
    /// Finds the panels of <paramref name="engine"/>'s canvases that will hide what lies under them (nearly opaque and
    /// large), as <see cref="Covers"/>, and makes the textures of map views that need one, without drawing anything
    /// into the window; call before the scene, so it can leave the covered parts out and no texture is drawn into
    /// while the scene's picture is the target.
    /// </summary>
    public void FindCovers(Engine engine, CanvasViewport view)
    {
        _covers.Clear();
        _view = view;
        _unit = view.Scale;
        _collecting = true;
        SortCanvases(engine.All<Canvas>());
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas canvas = _canvases[i];
            if (canvas.IsActiveAndEnabled)
                DrawChildren(canvas.Transform, UiPlacement.Canvas, dimmed: false);
        }
        _collecting = false;
    }

    /// <summary>What <see cref="FindCovers"/> found: window rectangles (inside the rounded corners) and their panels' colours.</summary>
    public ReadOnlySpan<Cover> Covers => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_covers);

    /// <summary>A rectangle in canvas units as window pixels.</summary>
    public Rectangle ToWindow(float x, float y, float width, float height) =>
        new(x * _view.Scale + _view.OffsetX, y * _view.Scale + _view.OffsetY, width * _view.Scale, height * _view.Scale);

    private void SortCanvases(IReadOnlyList<Canvas> canvases)
    {
        // Insertion sort into a reused list: stable (creation order breaks ties) and allocation-free.
        _canvases.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            int at = _canvases.Count;
            while (at > 0 && _canvases[at - 1].SortOrder > canvas.SortOrder)
                at--;
            _canvases.Insert(at, canvas);
        }
    }

    private void DrawChildren(Transform parent, UiPlacement placement, bool dimmed)
    {
        IReadOnlyList<Transform> children = parent.Children;
        for (int i = 0; i < children.Count; i++)
            DrawObject(children[i], placement, dimmed);
    }

    private void DrawObject(Transform node, UiPlacement parent, bool dimmed)
    {
        GameObject gameObject = node.GameObject;
        if (!gameObject.ActiveInHierarchy)
            return;
        UiPlacement placement = parent;
        bool placed = false;
        IReadOnlyList<Component> components = gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Widget widget)
                continue;
            UiRect rect = widget.Rect;
            // As Widget.CanvasRect does: the first widget of an object places it and everything under it.
            if (!placed)
            {
                placement = widget.PlacementIn(parent);
                placed = true;
            }
            if (!widget.Enabled)
                continue;
            Rectangle area = ToWindow(placement.X, placement.Y, rect.Width * placement.Scale, rect.Height * placement.Scale);
            _unit = _view.Scale * placement.Scale;
            DrawWidget(widget, area, dimmed);
            if (widget is Button { Interactable: false })
                dimmed = true;
        }
        DrawChildren(node, placement, dimmed);
    }

    private void DrawWidget(Widget widget, Rectangle area, bool dimmed)
    {
        if (_collecting)
        {
            if (widget is Panel panel)
                NoteCover(panel, area, dimmed);
            else if (widget is UiMapView map)
                PrepareMap(map, _unit);
            return;
        }
        switch (widget)
        {
            case Button button:
                DrawButton(button, area, dimmed);
                break;
            case Panel panel:
                DrawPanel(panel, area, dimmed);
                break;
            case UiImage image:
                DrawImage(image, area, Tint(image.Colour, dimmed));
                break;
            case Label label:
                DrawLabel(label, area, Tint(label.Colour, dimmed));
                break;
            case UiShapes shapes:
                DrawShapes(shapes, area, dimmed);
                break;
            case UiMapView map:
                DrawMapView(map, area, dimmed);
                break;
        }
    }

    private void DrawPanel(Panel panel, Rectangle area, bool dimmed)
    {
        Color fill = Tint(panel.Colour, dimmed);
        if (fill.A > 0)
            FillRounded(area, panel.Roundness, fill);
        if (panel.Outline.A > 0)
            Rl.DrawRectangleRoundedLinesEx(area, panel.Roundness, 12, MathF.Max(1f, 2f * _unit), Tint(panel.Outline, dimmed));
    }

    private void DrawButton(Button button, Rectangle area, bool dimmed)
    {
        UiColour look = !button.Interactable ? button.DisabledColour
            : button.IsPressed && button.IsHovered ? button.PressedColour
            : button.IsHovered ? button.HoverColour
            : button.Colour;
        Color fill = Tint(look, dimmed);
        // A pressed button sinks a little: its shadow edge disappears.
        if (!(button.IsPressed && button.IsHovered) && fill.A > 0)
            FillRounded(new Rectangle(area.X, area.Y + 3f * _unit, area.Width, area.Height), button.Roundness, new Color(0, 0, 0, (int)(fill.A * 0.35f)));
        if (fill.A > 0)
            FillRounded(area, button.Roundness, fill);
    }

    private void DrawLabel(Label label, Rectangle area, Color colour)
    {
        if (label.Text.Length == 0 || colour.A == 0)
            return;
        Utf8Text text = TextOf(label);
        float size = TextSize(label.FontSize * _unit, text.UnitSize, area);
        Vector2 measured = text.UnitSize * size;
        float x = label.Alignment switch
        {
            TextAlignment.Left => area.X,
            TextAlignment.Right => area.X + area.Width - measured.X,
            _ => area.X + (area.Width - measured.X) / 2f,
        };
        var position = new Vector2(MathF.Round(x), MathF.Round(area.Y + (area.Height - measured.Y) / 2f));
        fixed (byte* utf8 = text.Bytes)
        {
            if (label.Shadow)
            {
                float offset = MathF.Max(1f, 2f * _unit);
                font.Draw(utf8, position + new Vector2(offset, offset), size, new Color(0, 0, 0, (int)(colour.A * 0.6f)));
            }
            font.Draw(utf8, position, size, colour);
        }
    }

    private float TextSize(float laidOut, Vector2 unitSize, Rectangle area) =>
        Label.DrawnSize(laidOut, unitSize.X, unitSize.Y, area.Width, area.Height, _textScale);

    private Utf8Text TextOf(Label label)
    {
        if (!_texts.TryGetValue(label, out Utf8Text? text))
        {
            text = new Utf8Text();
            _texts.Add(label, text);
        }
        if (text.Version != label.TextVersion)
        {
            text.Set(label.Text, label.TextVersion);
            fixed (byte* utf8 = text.Bytes)
                text.UnitSize = font.Measure(utf8, 100f) / 100f;
        }
        return text;
    }

    private void DropDestroyedTexts()
    {
        _staleTexts.Clear();
        foreach (KeyValuePair<Label, Utf8Text> entry in _texts)
        {
            if (entry.Key.IsDestroyed)
                _staleTexts.Add(entry.Key);
        }
        for (int i = 0; i < _staleTexts.Count; i++)
            _texts.Remove(_staleTexts[i]);
    }

    // Panels at least this opaque hide the scene: what would show through is at most a sixth of it.
    private const int CoverAlpha = 215;
    private const float SmallestCoverPixels = 48f;

    private void NoteCover(Panel panel, Rectangle area, bool dimmed)
    {
        Color fill = Tint(panel.Colour, dimmed);
        if (fill.A < CoverAlpha || area.Width < SmallestCoverPixels || area.Height < SmallestCoverPixels)
            return;
        // raylib rounds a corner by half the shorter side times the roundness; the cover keeps clear of the corners.
        float inset = Math.Clamp(panel.Roundness, 0f, 1f) * MathF.Min(area.Width, area.Height) * 0.5f + 1f;
        _covers.Add(new Cover(new Rectangle(area.X + inset, area.Y + 1f, area.Width - 2f * inset, area.Height - 2f),
            fill with { A = 255 }));
        _covers.Add(new Cover(new Rectangle(area.X + 1f, area.Y + inset, area.Width - 2f, area.Height - 2f * inset), fill with { A = 255 }));
    }

    /// <summary>A window rectangle a panel hides, and the panel's colour made opaque.</summary>
    public readonly record struct Cover(Rectangle Area, Color Colour);

    private static void FillRounded(Rectangle area, float roundness, Color colour)
    {
        if (roundness <= 0f)
            Rl.DrawRectangleRec(area, colour);
        else
            Rl.DrawRectangleRounded(area, Math.Clamp(roundness, 0f, 1f), 12, colour);
    }

    private static Color Tint(UiColour colour, bool dimmed) =>
        new(colour.R, colour.G, colour.B, dimmed ? (int)(colour.A * DimmedAlpha) : colour.A);
}
