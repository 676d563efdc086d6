namespace Velmora.Platform.Rendering;

/// <summary>
/// <paramref name="Stripes"/> bands alternating between <paramref name="First"/> and <paramref name="Second"/>,
/// across the texture (vertical bands) or down it: road markings, crossings, awnings.
/// </summary>
public sealed record StripePattern(Rgba First, Rgba Second, int Stripes = 2, bool Vertical = true) : TexturePattern
{
    private const int Size = 64;

    /// <inheritdoc />
    public override int Width => Size;

    /// <inheritdoc />
    public override int Height => Size;

    /// <inheritdoc />
    public override void Fill(Span<Rgba> pixels)
    {
        if (Stripes < 1)
            throw new InvalidOperationException($"A stripe pattern needs at least one stripe, not {Stripes}.");
        if (pixels.Length != Size * Size)
            throw new ArgumentException($"A {Size} × {Size} pattern needs {Size * Size} pixels, not {pixels.Length}.", nameof(pixels));
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                int along = Vertical ? x : y;
                int band = along * Stripes / Size;
                pixels[y * Size + x] = band % 2 == 0 ? First : Second;
            }
        }
    }
}
