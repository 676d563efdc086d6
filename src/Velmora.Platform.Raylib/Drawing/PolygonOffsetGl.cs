namespace Velmora.Platform.Raylib.Drawing;

/// <summary>
/// Pulls the depth of the next draws a little towards the eye, which rlgl does not wrap: a surface drawn again over a
/// picture of itself then wins the depth test against its own old depth, and still loses against anything in front.
/// </summary>
/// <remarks>Main thread only, with the window's GL context current.</remarks>
internal static unsafe class PolygonOffsetGl
{
    private const int PolygonOffsetFill = 0x8037;

    private static bool _looked;
    private static delegate* unmanaged<float, float, void> _polygonOffset;
    private static delegate* unmanaged<int, void> _enable;
    private static delegate* unmanaged<int, void> _disable;

    /// <summary>True when the system's GL library hands out the calls.</summary>
    public static bool Available
    {
        get
        {
            if (!_looked)
            {
                _looked = true;
                try
                {
                    Func<string, nint> find = MultisampleGl.Finder();
                    _enable = (delegate* unmanaged<int, void>)find("glEnable");
                    _disable = (delegate* unmanaged<int, void>)find("glDisable");
                    _polygonOffset = (delegate* unmanaged<float, float, void>)find("glPolygonOffset");
                }
                catch (Exception missing) when (missing is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
                {
                    _polygonOffset = null;
                }
            }
            return _polygonOffset != null && _enable != null && _disable != null;
        }
    }

    /// <summary>From now on, filled triangles are drawn a few depth steps nearer than they lie (needs <see cref="Available"/>).</summary>
    public static void PullNearer()
    {
        _polygonOffset(-1f, -4f);
        _enable(PolygonOffsetFill);
    }

    /// <summary>Triangles are drawn at their own depth again.</summary>
    public static void Stop()
    {
        _disable(PolygonOffsetFill);
        _polygonOffset(0f, 0f);
    }
}
