using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Velmora.Platform.Raylib.Text;

/// <summary>
/// The interface font's measures without a window: the glyph advances raylib rasterises the font with, read on the
/// processor, and the text measured exactly as raylib's MeasureTextEx measures it for the drawing. For checks that a
/// text fits its place (the tests), and anywhere a size is wanted before a window opens.
/// </summary>
/// <remarks>Immutable once loaded; any thread.</remarks>
internal sealed unsafe class TextMetrics
{
    private readonly Dictionary<int, float> _advance;
    private readonly float _fallbackAdvance;
    private readonly int _baseSize;

    private TextMetrics(Dictionary<int, float> advance, int baseSize)
    {
        _advance = advance;
        _baseSize = baseSize;
        // raylib draws and measures a character it has no glyph for as its question mark.
        _fallbackAdvance = advance.TryGetValue('?', out float question) ? question : 0f;
    }

    /// <summary>Reads the glyphs of <paramref name="face"/> as <see cref="UiFont.Load"/> rasterises them.</summary>
    /// <exception cref="InvalidOperationException">The font could not be read.</exception>
    public static TextMetrics Load(string face = "Inter-SemiBold")
    {
        byte[] ttf = InterFont.Load(face);
        int[] codepoints = UiFont.Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* points = codepoints)
            glyphs = Rl.LoadFontData(data, ttf.Length, UiFont.RasterPixels, points, codepoints.Length, FontType.Default);
        if (glyphs is null)
            throw new InvalidOperationException($"The glyphs of {face} could not be read.");
        var advance = new Dictionary<int, float>(codepoints.Length);
        try
        {
            for (int i = 0; i < codepoints.Length; i++)
            {
                GlyphInfo glyph = glyphs[i];
                // A glyph without an advance is measured by its picture's width, as raylib does.
                advance[glyph.Value] = glyph.AdvanceX > 0 ? glyph.AdvanceX : glyph.Image.Width + glyph.OffsetX;
            }
        }
        finally
        {
            Rl.UnloadFontData(glyphs, codepoints.Length);
        }
        return new TextMetrics(advance, UiFont.RasterPixels);
    }

    /// <summary>True when the font has a glyph for <paramref name="codepoint"/> (otherwise it shows a question mark).</summary>
    public bool Has(int codepoint) => _advance.ContainsKey(codepoint);

    /// <summary>
    /// The size of <paramref name="text"/> drawn <paramref name="size"/> high, as the interface draws it: width of the longest
    /// line, and the height of its lines.
    /// </summary>
    public Vector2 Measure(string text, float size)
    {
        float longest = 0f, width = 0f, height = size, scale = size / _baseSize;
        int mostLetters = 0, letters = 0;
        foreach (Rune rune in text.EnumerateRunes())
        {
            letters++;
            if (rune.Value == '\n')
            {
                longest = MathF.Max(longest, width);
                width = 0f;
                letters = 0;
                height += size * 1.15f;
                continue;
            }
            width += _advance.TryGetValue(rune.Value, out float advance) ? advance : _fallbackAdvance;
            mostLetters = Math.Max(mostLetters, letters);
        }
        longest = MathF.Max(longest, width);
        return new Vector2(longest * scale + (mostLetters - 1) * UiFont.SpacingAt(size), height);
    }
}
