namespace Velmora.Platform.Rendering;

/// <summary>
/// A description of a texture that is generated in code. Equal descriptions make the same pixels, so the window
/// generates and uploads each distinct pattern once.
/// </summary>
/// <remarks>
/// A pixel's alpha says how much the scene's light shades it: 255 is an ordinary surface, 0 glows at its full colour
/// even at night (a lit window). Generation is deterministic and may run on any thread.
/// </remarks>
public abstract record TexturePattern
{
    /// <summary>Width in pixels.</summary>
    public abstract int Width { get; }

    /// <summary>Height in pixels.</summary>
    public abstract int Height { get; }

    /// <summary>Writes the pixels, row by row from the top, into <paramref name="pixels"/> (Width × Height long).</summary>
    public abstract void Fill(Span<Rgba> pixels);

    /// <summary>The pixels in a new array, row by row from the top.</summary>
    public Rgba[] Generate()
    {
        var pixels = new Rgba[Width * Height];
        Fill(pixels);
        return pixels;
    }

    /// <summary>A well-mixed hash of a cell and a seed, 0..1, so lit windows and specks scatter the same way every run.</summary>
    protected static float Scatter(int x, int y, int seed)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
        h ^= h >> 13;
        h *= 0x5BD1E995u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
