namespace Velmora.Play;

/// <summary>Puts the chosen paint on the front: material slot 27, so the renderer needs at least 28 slots.</summary>
public sealed class frontcolorchange : PaintApplier
{
    protected override int Slot => 27;
}
