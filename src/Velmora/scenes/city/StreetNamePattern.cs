/*
 * Paints a name as a pixel texture whose size follows from its length. Width and Height are
 * computed from Name and the layout constants, and Fill works in the same measures, so a layout
 * change must keep them in step. Fill first covers the whole plate with ground and edge, then
 * stamps each letter's set bits over it. The glyph table is shared and only read.
 */
using Velmora.Platform.Rendering;

namespace Velmora.Scenes.City;

/// <summary>
/// A street-name plate: <paramref name="Name"/> in white capitals of a small block font, centred on a dark green ground
/// with a white edge, as the city's name signs read from a car.
/// </summary>
internal sealed record StreetNamePattern(string Name) : TexturePattern
{
    private const int GlyphWidth = 5, GlyphHeight = 7, Scale = 2, Border = 3;
    /// <summary>
    /// One letter's advance in pixels: five glyph columns and one blank one, doubled, so 12.
    /// </summary>
    private const int Cell = (GlyphWidth + 1) * Scale;

    private static readonly Rgba Ground = Rgba.FromHex(0x1F5E3B);
    private static readonly Rgba Letter = Rgba.FromHex(0xF4F4EE);

    // Rows from the top, the leftmost column the highest bit of five.
    private static readonly Dictionary<char, byte[]> Glyphs = new()
    {
        ['A'] = [0x0E, 0x11, 0x11, 0x1F, 0x11, 0x11, 0x11],
        ['B'] = [0x1E, 0x11, 0x11, 0x1E, 0x11, 0x11, 0x1E],
        ['C'] = [0x0E, 0x11, 0x10, 0x10, 0x10, 0x11, 0x0E],
        ['D'] = [0x1E, 0x11, 0x11, 0x11, 0x11, 0x11, 0x1E],
        ['E'] = [0x1F, 0x10, 0x10, 0x1E, 0x10, 0x10, 0x1F],
        ['F'] = [0x1F, 0x10, 0x10, 0x1E, 0x10, 0x10, 0x10],
        ['G'] = [0x0E, 0x11, 0x10, 0x17, 0x11, 0x11, 0x0F],
        ['H'] = [0x11, 0x11, 0x11, 0x1F, 0x11, 0x11, 0x11],
        ['I'] = [0x0E, 0x04, 0x04, 0x04, 0x04, 0x04, 0x0E],
        ['J'] = [0x07, 0x02, 0x02, 0x02, 0x02, 0x12, 0x0C],
        ['K'] = [0x11, 0x12, 0x14, 0x18, 0x14, 0x12, 0x11],
        ['L'] = [0x10, 0x10, 0x10, 0x10, 0x10, 0x10, 0x1F],
        ['M'] = [0x11, 0x1B, 0x15, 0x15, 0x11, 0x11, 0x11],
        ['N'] = [0x11, 0x11, 0x19, 0x15, 0x13, 0x11, 0x11],
        ['O'] = [0x0E, 0x11, 0x11, 0x11, 0x11, 0x11, 0x0E],
        ['P'] = [0x1E, 0x11, 0x11, 0x1E, 0x10, 0x10, 0x10],
        ['Q'] = [0x0E, 0x11, 0x11, 0x11, 0x15, 0x12, 0x0D],
        ['R'] = [0x1E, 0x11, 0x11, 0x1E, 0x14, 0x12, 0x11],
        ['S'] = [0x0F, 0x10, 0x10, 0x0E, 0x01, 0x01, 0x1E],
        ['T'] = [0x1F, 0x04, 0x04, 0x04, 0x04, 0x04, 0x04],
        ['U'] = [0x11, 0x11, 0x11, 0x11, 0x11, 0x11, 0x0E],
        ['V'] = [0x11, 0x11, 0x11, 0x11, 0x11, 0x0A, 0x04],
        ['W'] = [0x11, 0x11, 0x11, 0x15, 0x15, 0x15, 0x0A],
        ['X'] = [0x11, 0x11, 0x0A, 0x04, 0x0A, 0x11, 0x11],
        ['Y'] = [0x11, 0x11, 0x0A, 0x04, 0x04, 0x04, 0x04],
        ['Z'] = [0x1F, 0x01, 0x02, 0x04, 0x08, 0x10, 0x1F],
    };

    /// <summary>The plate's width over its height, for a plate of the same shape as its texture.</summary>
    public float Aspect => Width / (float)Height;

    /// <inheritdoc />
    public override int Width => Name.Length * Cell + 2 * (Border + Scale * 2);

    /// <inheritdoc />
    public override int Height => GlyphHeight * Scale + 2 * (Border + Scale * 2);

    /// <inheritdoc />
    public override void Fill(Span<Rgba> pixels)
    {
        // A four-letter name gives 4 * 12 + 14 = 62 by 28 pixels; an empty one gives a bare plate
        // of 14 by 28.
        int width = Width, height = Height;
        // The length must match exactly, because the rows are laid end to end with width as the
        // stride.
        if (pixels.Length != width * height)
            throw new ArgumentException($"A {width} × {height} plate needs {width * height} pixels, not {pixels.Length}.", nameof(pixels));
        // Each pixel is written here, so whatever the span held before does not show through.
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // The edge is Border - 1 = 2 pixels thick on all four sides; the third pixel is
                // already ground.
                bool edge = x < Border - 1 || y < Border - 1 || x >= width - Border + 1 || y >= height - Border + 1;
                pixels[y * width + x] = edge ? Letter : Ground;
            }
        }
        int left = Border + Scale * 2, top = Border + Scale * 2;
        // The table holds capitals only. Invariant casing maps char by char, so the length still
        // matches the one Width used.
        string text = Name.ToUpperInvariant();
        for (int i = 0; i < text.Length; i++)
        {
            // A character without a glyph, such as a space or digit, leaves its cell blank, since
            // i still advances.
            if (!Glyphs.TryGetValue(text[i], out byte[]? rows))
                continue;
            for (int row = 0; row < GlyphHeight; row++)
            {
                for (int column = 0; column < GlyphWidth; column++)
                {
                    // Column 0 shifts by 4 and column 4 by 0, which reads the row from left to
                    // right.
                    if ((rows[row] >> (GlyphWidth - 1 - column) & 1) == 0)
                        continue;
                    // Each set bit becomes a 2 by 2 block. The lowest one ends at y = 7 + 6 * 2 +
                    // 1 = 20, inside the height of 28.
                    for (int dy = 0; dy < Scale; dy++)
                    {
                        for (int dx = 0; dx < Scale; dx++)
                            pixels[(top + row * Scale + dy) * width + left + i * Cell + column * Scale + dx] = Letter;
                    }
                }
            }
        }
    }
}
