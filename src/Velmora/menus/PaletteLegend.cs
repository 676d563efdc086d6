using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Velmora.State;

namespace Velmora.Menus;

/// <summary>
/// The access page's legend: one mark per signal, in its shape and in the colour of the palette chosen, so the player
/// sees what the colour-blind palette changes before a level starts.
/// </summary>
/// <remarks>Recolours only when the settings changed.</remarks>
public sealed class PaletteLegend : Component
{
    private int _shownVersion = -1;

    /// <summary>The settings whose palette is shown.</summary>
    public GameSettings? settings;

    /// <summary>The marks, in the order of <see cref="SignalPalette.All"/>.</summary>
    public UiImage?[] marks = [];

    protected override void OnUpdate()
    {
        GameSettings shown = Required(settings);
        if (shown.Version == _shownVersion)
            return;
        _shownVersion = shown.Version;
        Recolour(SignalPalette.For(shown.Current));
    }

    /// <summary>Colours the marks as <paramref name="palette"/> has them.</summary>
    public void Recolour(SignalPalette palette)
    {
        IReadOnlyList<(string Signal, uint Colour)> signals = palette.All;
        for (int i = 0; i < marks.Length && i < signals.Count; i++)
            Required(marks[i]).Colour = UiColour.FromHex(signals[i].Colour);
    }
}
