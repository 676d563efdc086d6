namespace Velmora.Platform.Rendering;

/// <summary>
/// A facade: a wall with <paramref name="Columns"/> × <paramref name="Rows"/> windows, about
/// <paramref name="LitFraction"/> of them lit (and glowing), chosen by <paramref name="Seed"/>.
/// </summary>
public sealed record WindowGridPattern(Rgba Wall, Rgba Window, Rgba LitWindow, int Columns = 4, int Rows = 4, float LitFraction = 0.3f, int Seed = 1)
    : TexturePattern
{
    private const int CellPixels = 32;

    /// <inheritdoc />
    public override int Width => Columns * CellPixels;

    /// <inheritdoc />
    public override int Height => Rows * CellPixels;

    /// <inheritdoc />
    public override void Fill(Span<Rgba> pixels)
    {
        if (Columns < 1 || Rows < 1)
            throw new InvalidOperationException($"A window grid needs at least one column and row, not {Columns} × {Rows}.");
        CheckLength(pixels);
        // A window takes the middle of its cell, a little taller than wide, with wall all round it.
        const int marginX = 7, marginTop = 5, marginBottom = 9;
        for (int y = 0; y < Height; y++)
        {
            int cellY = y % CellPixels;
            for (int x = 0; x < Width; x++)
            {
                int cellX = x % CellPixels;
                bool inWindow = cellX >= marginX && cellX < CellPixels - marginX && cellY >= marginTop && cellY < CellPixels - marginBottom;
                Rgba colour = Wall;
                if (inWindow)
                {
                    bool lit = Scatter(x / CellPixels, y / CellPixels, Seed) < LitFraction;
                    colour = lit ? LitWindow with { A = 0 } : Window;
                }
                pixels[y * Width + x] = colour;
            }
        }
    }

    private void CheckLength(Span<Rgba> pixels)
    {
        if (pixels.Length != Width * Height)
            throw new ArgumentException($"A {Width} × {Height} pattern needs {Width * Height} pixels, not {pixels.Length}.", nameof(pixels));
    }
}
