namespace Velmora.Platform.Rendering;

/// <summary>An 8-bit RGBA colour of the 3D scene: materials, lights, fog and sky.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Opaque white.</summary>
    public static readonly Rgba White = new(255, 255, 255);

    /// <summary>Opaque black.</summary>
    public static readonly Rgba Black = new(0, 0, 0);

    /// <summary>Opaque mid grey.</summary>
    public static readonly Rgba Grey = new(128, 128, 128);

    /// <summary>A colour from a 0xRRGGBB number, fully opaque unless <paramref name="alpha"/> says otherwise.</summary>
    public static Rgba FromHex(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    /// <summary>A colour from components in 0..1 (clamped).</summary>
    public static Rgba FromFloats(float r, float g, float b, float a = 1f) => new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>The straight line from <paramref name="from"/> (t = 0) to <paramref name="to"/> (t = 1), t clamped.</summary>
    public static Rgba Lerp(Rgba from, Rgba to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba(
            (byte)MathF.Round(from.R + (to.R - from.R) * t),
            (byte)MathF.Round(from.G + (to.G - from.G) * t),
            (byte)MathF.Round(from.B + (to.B - from.B) * t),
            (byte)MathF.Round(from.A + (to.A - from.A) * t));
    }

    /// <summary>This colour scaled towards black by <paramref name="factor"/> (1 keeps it; alpha stays).</summary>
    public Rgba Shade(float factor) => new(ToByte(R / 255f * factor), ToByte(G / 255f * factor), ToByte(B / 255f * factor), A);

    /// <summary>
    /// This colour under a tint of <paramref name="tint"/>, channel by channel, as a surface's colour shows through its
    /// material's (white leaves it as it is).
    /// </summary>
    public Rgba Times(Rgba tint) => new((byte)(R * tint.R / 255), (byte)(G * tint.G / 255), (byte)(B * tint.B / 255), (byte)(A * tint.A / 255));

    private static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
