namespace Velmora.Platform.Raylib.Drawing;

/// <summary>
/// Turns on the GPU's own depth comparison for a depth texture, which rlgl does not wrap: a shadow sampler then
/// makes the depth test in the fetch itself, one texel per lookup.
/// </summary>
/// <remarks>Main thread only, with the window's GL context current.</remarks>
internal static unsafe class DepthCompareGl
{
    private const int Texture2D = 0x0DE1, CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;
    private const int MinFilter = 0x2801, MagFilter = 0x2800, Nearest = 0x2600;

    private static bool _looked;
    private static delegate* unmanaged<int, uint, void> _bindTexture;
    private static delegate* unmanaged<int, int, int, void> _texParameteri;

    /// <summary>
    /// Makes <paramref name="depthTexture"/> compare a lookup's depth against its own (lit where the lookup is not
    /// farther), reading the nearest texel: the shader spreads its own lookups, and four blended ones would cost a
    /// software renderer four times the fetches.
    /// </summary>
    /// <exception cref="InvalidOperationException">The system's GL library does not hand out the calls.</exception>
    public static void Enable(uint depthTexture)
    {
        if (!_looked)
        {
            _looked = true;
            try
            {
                Func<string, nint> find = MultisampleGl.Finder();
                _bindTexture = (delegate* unmanaged<int, uint, void>)find("glBindTexture");
                _texParameteri = (delegate* unmanaged<int, int, int, void>)find("glTexParameteri");
            }
            catch (Exception missing) when (missing is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                _texParameteri = null;
            }
        }
        if (_bindTexture == null || _texParameteri == null)
            throw new InvalidOperationException("The shadow map's depth comparison could not be turned on (the GL library hands out no glTexParameteri).");
        _bindTexture(Texture2D, depthTexture);
        _texParameteri(Texture2D, CompareMode, CompareRefToTexture);
        _texParameteri(Texture2D, CompareFunc, LessOrEqual);
        _texParameteri(Texture2D, MinFilter, Nearest);
        _texParameteri(Texture2D, MagFilter, Nearest);
        _bindTexture(Texture2D, 0);
    }
}
