namespace Velmora.Platform.Ui;

/// <summary>An 8-bit RGBA colour for interface widgets.</summary>
public readonly record struct UiColour(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Opaque white.</summary>
    public static readonly UiColour White = new(255, 255, 255);

    /// <summary>Opaque black.</summary>
    public static readonly UiColour Black = new(0, 0, 0);

    /// <summary>Fully transparent: draws nothing.</summary>
    public static readonly UiColour Transparent = new(0, 0, 0, 0);

    /// <summary>A colour from a 0xRRGGBB number, fully opaque unless <paramref name="alpha"/> says otherwise.</summary>
    public static UiColour FromHex(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    /// <summary>This colour with another alpha.</summary>
    public UiColour WithAlpha(byte alpha) => this with { A = alpha };

    /// <summary>This colour scaled towards black by <paramref name="factor"/> (1 keeps it).</summary>
    public UiColour Shade(float factor) => new((byte)Math.Clamp(R * factor, 0, 255), (byte)Math.Clamp(G * factor, 0, 255), (byte)Math.Clamp(B * factor, 0, 255), A);
}
