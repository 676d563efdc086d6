namespace Velmora.Play;

/// <summary>Puts the chosen paint on a door: material slot 4, so the renderer needs at least 5 slots.</summary>
public sealed class doorcolorchange : PaintApplier
{
    protected override int Slot => 4;
}
