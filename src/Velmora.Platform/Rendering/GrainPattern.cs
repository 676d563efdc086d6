namespace Velmora.Platform.Rendering;

/// <summary>
/// A ground of <paramref name="Base"/> with about <paramref name="Density"/> of its pixels in <paramref name="Speck"/>:
/// asphalt grit, gravel, grass.
/// </summary>
public sealed record GrainPattern(Rgba Base, Rgba Speck, float Density = 0.15f, int Seed = 1) : TexturePattern
{
    private const int Size = 64;

    /// <inheritdoc />
    public override int Width => Size;

    /// <inheritdoc />
    public override int Height => Size;

    /// <inheritdoc />
    public override void Fill(Span<Rgba> pixels)
    {
        if (pixels.Length != Size * Size)
            throw new ArgumentException($"A {Size} × {Size} pattern needs {Size * Size} pixels, not {pixels.Length}.", nameof(pixels));
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
                pixels[y * Size + x] = Scatter(x, y, Seed) < Density ? Speck : Base;
        }
    }
}
