namespace Velmora.Play;

/// <summary>Puts the chosen paint on the car body: material slot 0, so the renderer needs at least 1 slots.</summary>
public sealed class carcolorchange : PaintApplier
{
    protected override int Slot => 0;
}
