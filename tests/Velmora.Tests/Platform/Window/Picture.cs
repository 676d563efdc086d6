/*
 * Turns a saved BMP into an array of colours that tests can look up by x and y, counted from the
 * top left corner. ReadBmp does the decoding once, and the other members only read the array it
 * filled.
 */
using System.Buffers.Binary;

namespace Velmora.Tests.Platform.Window;

/// <summary>One pixel of a <see cref="Picture"/>.</summary>
internal readonly record struct Rgb(byte R, byte G, byte B);


/// <summary>A 24- or 32-bit uncompressed BMP, as raylib writes it.</summary>
internal sealed class Picture(int width, int height, Rgb[] pixels)
{
    public int Width => width;
    public int Height => height;
    public Rgb this[int x, int y] => pixels[y * width + x];

    public static Picture ReadBmp(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        // The BMP header holds little-endian fields at fixed offsets: pixel data start at 10,
        // width at 18, height at 22, bits per pixel at 28.
        int dataOffset = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(10));
        int width = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(18));
        int rawHeight = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(22));
        int bitsPerPixel = BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(28));
        Assert.True(bitsPerPixel is 24 or 32, $"Unexpected BMP depth {bitsPerPixel}.");
        int bytesPerPixel = bitsPerPixel / 8;
        int height = Math.Abs(rawHeight);
        // Each stored row is padded to a multiple of 4 bytes: 5 pixels of 3 bytes make 15, and (15
        // + 3) & ~3 gives 16.
        int stride = (width * bytesPerPixel + 3) & ~3;
        var pixels = new Rgb[width * height];
        for (int row = 0; row < height; row++)
        {
            // Positive heights store the bottom row first.
            int y = rawHeight > 0 ? height - 1 - row : row;
            int rowStart = dataOffset + row * stride;
            for (int x = 0; x < width; x++)
            {
                int at = rowStart + x * bytesPerPixel;
                // BMP stores blue first, then green and red; a fourth byte at 32 bits is skipped.
                pixels[y * width + x] = new Rgb(file[at + 2], file[at + 1], file[at]);
            }
        }
        return new Picture(width, height, pixels);
    }

    /// <summary>
    /// Samples every step-th pixel in row order, so the count is a lower bound unless step is 1;
    /// step must be positive for the loop to end.
    /// </summary>
    public int DistinctColours(int step)
    {
        var seen = new HashSet<Rgb>();
        for (int i = 0; i < pixels.Length; i += step)
            seen.Add(pixels[i]);
        return seen.Count;
    }
}
