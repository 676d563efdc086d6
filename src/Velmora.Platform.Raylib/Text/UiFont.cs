using System.Numerics;
using Raylib_cs;

namespace Velmora.Platform.Raylib.Text;

/// <summary>The interface's font on the GPU: Inter, rasterised once at a size that stays sharp on a 1280x720 canvas.</summary>
/// <remarks>Main thread only; valid until disposed.</remarks>
internal sealed unsafe class UiFont : IDisposable
{
    // Big enough for the largest titles at 1080p, and mipmapped so small captions stay smooth.
    private const int RasterSize = 72;

    private UiFont(Font font) => Font = font;

    /// <summary>The raylib font.</summary>
    public Font Font { get; }

    /// <summary>Loads the Inter face (e.g. "Inter-SemiBold") with the glyphs of Latin-1 and Latin Extended-A (Polish, among others).</summary>
    /// <exception cref="InvalidOperationException">The font could not be read or rasterised.</exception>
    public static UiFont Load(string face = "Inter-SemiBold")
    {
        byte[] ttf = InterFont.Load(face);
        int[] codepoints = Codepoints();
        int count = codepoints.Length;
        Font font;
        fixed (byte* data = ttf)
        fixed (int* points = codepoints)
        {
            sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'t', (sbyte)'t', (sbyte)'f', 0 };
            font = Rl.LoadFontFromMemory(type, data, ttf.Length, RasterSize, points, count);
        }
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
            throw new InvalidOperationException($"The font {face} could not be rasterised (texture id {font.Texture.Id}, {font.GlyphCount} glyphs).");
        Texture2D texture = font.Texture;
        Rl.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new UiFont(font);
    }

    /// <summary>The characters the font is rasterised with; any other shows as a question mark.</summary>
    public static int[] Codepoints()
    {
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++)
            codepoints.Add(c);
        for (int c = 160; c < 256; c++)
            codepoints.Add(c);
        for (int c = LatinExtendedAStart; c < LatinExtendedAEnd; c++)
            codepoints.Add(c);
        codepoints.AddRange(Extra);
        return [.. codepoints];
    }

    /// <summary>The size the glyphs are rasterised at, in pixels.</summary>
    public const int RasterPixels = RasterSize;

    /// <summary>The space between letters at a size, as every drawing and measuring of the interface uses it.</summary>
    public static float SpacingAt(float size) => Spacing(size);

    // Ā to ž: the letters the interface's languages add to Latin-1 (ą, ę, ł, ś, ż, œ, ...).
    private const int LatinExtendedAStart = 0x100, LatinExtendedAEnd = 0x180;

    // Typographic marks the game's texts may use beyond Latin-1: quotes of every language, dashes, the narrow no-break
    // space that French puts before its colons.
    private static readonly int[] Extra = ['€', '…', '–', '—', '‘', '’', '‚', '“', '”', '„', '‹', '›', '•', '→', '←', '\u202F'];

    /// <summary>Size of null-terminated UTF-8 text drawn <paramref name="size"/> pixels high.</summary>
    public Vector2 Measure(byte* utf8, float size) => Rl.MeasureTextEx(Font, (sbyte*)utf8, size, Spacing(size));

    /// <summary>Draws null-terminated UTF-8 text with its top-left at <paramref name="position"/>.</summary>
    public void Draw(byte* utf8, Vector2 position, float size, Color colour)
    {
        Rl.SetTextLineSpacing((int)(size * 1.15f));
        Rl.DrawTextEx(Font, (sbyte*)utf8, position, size, Spacing(size), colour);
    }

    private static float Spacing(float size) => size * 0.01f;

    public void Dispose() => Rl.UnloadFont(Font);
}
