using System.Runtime.InteropServices;

namespace Velmora.Platform.Raylib.Drawing;

/// <summary>
/// The few OpenGL 3.3 calls that raylib's rlgl does not wrap and a multisampled picture needs: renderbuffers with
/// samples, and a blit that resolves them. Looked up from the system's GL library, so that anti-aliasing can live in
/// a target of the game's own and change while the game runs, instead of being asked of the window when it opens.
/// </summary>
/// <remarks>
/// Every GL 3.3 context has these calls; what can be missing is a way to look them up, and then
/// <see cref="Available"/> is false and the window's own multisampling is the only choice. Call the functions on the
/// main thread with the window's context current.
/// </remarks>
internal static unsafe class MultisampleGl
{
    public const int Renderbuffer = 0x8D41, Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    public const int ColourAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, Rgba8 = 0x8058, DepthComponent24 = 0x81A6;
    public const int ColourBufferBit = 0x4000, DepthBufferBit = 0x0100, Nearest = 0x2600, Linear = 0x2601, MaxSamples = 0x8D57, FramebufferComplete = 0x8CD5;

    private static bool _looked;
    private static delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private static delegate* unmanaged<int, uint, void> _bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> _renderbufferStorageMultisample;
    private static delegate* unmanaged<int, uint*, void> _genFramebuffers;
    private static delegate* unmanaged<int, uint*, void> _deleteFramebuffers;
    private static delegate* unmanaged<int, uint, void> _bindFramebuffer;
    private static delegate* unmanaged<int, int, int, uint, void> _framebufferRenderbuffer;
    private static delegate* unmanaged<int, int> _checkFramebufferStatus;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blitFramebuffer;
    private static delegate* unmanaged<int, int*, void> _getIntegerv;
    private static delegate* unmanaged<int> _getError;

    /// <summary>True when the calls were found (on Linux, Windows and macOS with their usual GL libraries).</summary>
    public static bool Available
    {
        get
        {
            if (!_looked)
            {
                _looked = true;
                try
                {
                    LookUp();
                }
                catch (Exception missing) when (missing is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
                {
                    _blitFramebuffer = null;
                }
            }
            return _blitFramebuffer != null;
        }
    }

    /// <summary>The most samples a multisampled renderbuffer may have on this GPU.</summary>
    public static int MostSamples()
    {
        int most = 0;
        _getIntegerv(MaxSamples, &most);
        return most;
    }

    /// <summary>A framebuffer with a colour and a depth renderbuffer of <paramref name="samples"/> samples each; 0 when it cannot be made.</summary>
    public static uint CreateTarget(int width, int height, int samples, out uint colour, out uint depth)
    {
        uint framebuffer = 0, colourBuffer = 0, depthBuffer = 0;
        _genFramebuffers(1, &framebuffer);
        _genRenderbuffers(1, &colourBuffer);
        _genRenderbuffers(1, &depthBuffer);
        _bindRenderbuffer(Renderbuffer, colourBuffer);
        _renderbufferStorageMultisample(Renderbuffer, samples, Rgba8, width, height);
        _bindRenderbuffer(Renderbuffer, depthBuffer);
        _renderbufferStorageMultisample(Renderbuffer, samples, DepthComponent24, width, height);
        _bindRenderbuffer(Renderbuffer, 0);
        _bindFramebuffer(Framebuffer, framebuffer);
        _framebufferRenderbuffer(Framebuffer, ColourAttachment0, Renderbuffer, colourBuffer);
        _framebufferRenderbuffer(Framebuffer, DepthAttachment, Renderbuffer, depthBuffer);
        bool complete = _checkFramebufferStatus(Framebuffer) == FramebufferComplete;
        _bindFramebuffer(Framebuffer, 0);
        colour = colourBuffer;
        depth = depthBuffer;
        if (complete)
            return framebuffer;
        DeleteTarget(framebuffer, colourBuffer, depthBuffer);
        colour = depth = 0;
        return 0;
    }

    /// <summary>Deletes what <see cref="CreateTarget"/> made.</summary>
    public static void DeleteTarget(uint framebuffer, uint colour, uint depth)
    {
        uint* buffers = stackalloc uint[2] { colour, depth };
        _deleteRenderbuffers(2, buffers);
        _deleteFramebuffers(1, &framebuffer);
    }

    /// <summary>Resolves the samples of <paramref name="from"/> into the single-sample <paramref name="into"/> of the same size.</summary>
    public static void Resolve(uint from, uint into, int width, int height)
    {
        _bindFramebuffer(ReadFramebuffer, from);
        _bindFramebuffer(DrawFramebuffer, into);
        _blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColourBufferBit, Nearest);
        _bindFramebuffer(Framebuffer, 0);
    }

    /// <summary>
    /// Resolves the samples of <paramref name="from"/> straight into the window's own picture of the same size; false
    /// when the GL refused (the window's pixel format differs from the picture's), and then nothing was drawn.
    /// </summary>
    public static bool TryResolveIntoWindow(uint from, int width, int height)
    {
        while (_getError() != 0)
        {
            // Errors left by earlier calls are not this one's.
        }
        Resolve(from, 0, width, height);
        return _getError() == 0;
    }

    /// <summary>
    /// Copies the rectangle at (<paramref name="x"/>, <paramref name="y"/>) of <paramref name="from"/> (GL's pixels, from
    /// the bottom left) into the same place of <paramref name="into"/>: the buffers of <paramref name="mask"/>, samples
    /// resolved when only <paramref name="from"/> has them. Leaves no framebuffer bound.
    /// </summary>
    public static void CopyRegion(uint from, uint into, int x, int y, int width, int height, int mask)
    {
        _bindFramebuffer(ReadFramebuffer, from);
        _bindFramebuffer(DrawFramebuffer, into);
        _blitFramebuffer(x, y, x + width, y + height, x, y, x + width, y + height, mask, Nearest);
        _bindFramebuffer(Framebuffer, 0);
    }

    /// <summary>
    /// Stretches the colour of the single-sample <paramref name="from"/> (<paramref name="fromWidth"/> × <paramref name="fromHeight"/>)
    /// over the whole of <paramref name="into"/> (<paramref name="intoWidth"/> × <paramref name="intoHeight"/>), filtered
    /// when the sizes differ. Leaves no framebuffer bound.
    /// </summary>
    public static void Stretch(uint from, int fromWidth, int fromHeight, uint into, int intoWidth, int intoHeight)
    {
        _bindFramebuffer(ReadFramebuffer, from);
        _bindFramebuffer(DrawFramebuffer, into);
        bool same = fromWidth == intoWidth && fromHeight == intoHeight;
        _blitFramebuffer(0, 0, fromWidth, fromHeight, 0, 0, intoWidth, intoHeight, ColourBufferBit, same ? Nearest : Linear);
        _bindFramebuffer(Framebuffer, 0);
    }

    /// <summary>Copies the depth of the square framebuffer <paramref name="from"/> into <paramref name="into"/>, both <paramref name="size"/> texels a side.</summary>
    public static void CopyDepth(uint from, uint into, int size)
    {
        _bindFramebuffer(ReadFramebuffer, from);
        _bindFramebuffer(DrawFramebuffer, into);
        _blitFramebuffer(0, 0, size, size, 0, 0, size, size, DepthBufferBit, Nearest);
        _bindFramebuffer(Framebuffer, 0);
    }

    private static void LookUp()
    {
        Func<string, nint> find = Finder();
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Required(find, "glGenRenderbuffers");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Required(find, "glDeleteRenderbuffers");
        _bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Required(find, "glBindRenderbuffer");
        _renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Required(find, "glRenderbufferStorageMultisample");
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)Required(find, "glGenFramebuffers");
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Required(find, "glDeleteFramebuffers");
        _bindFramebuffer = (delegate* unmanaged<int, uint, void>)Required(find, "glBindFramebuffer");
        _framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Required(find, "glFramebufferRenderbuffer");
        _checkFramebufferStatus = (delegate* unmanaged<int, int>)Required(find, "glCheckFramebufferStatus");
        _getIntegerv = (delegate* unmanaged<int, int*, void>)Required(find, "glGetIntegerv");
        _getError = (delegate* unmanaged<int>)Required(find, "glGetError");
        // Last, as Available tests it: all or nothing.
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Required(find, "glBlitFramebuffer");
    }

    private static nint Required(Func<string, nint> find, string name)
    {
        nint function = find(name);
        return function != 0 ? function : throw new EntryPointNotFoundException(name);
    }

    /// <summary>
    /// Finds a GL call by name: each platform's GL library exports its old calls and hands out the newer ones through a
    /// look-up of its own. Returns 0 for a call it does not know.
    /// </summary>
    internal static Func<string, nint> Finder()
    {
        if (OperatingSystem.IsWindows())
        {
            nint library = NativeLibrary.Load("opengl32.dll");
            var lookUp = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(library, "wglGetProcAddress");
            return name => Exported(library, name) is var exported && exported != 0 ? exported : ByName(lookUp, name);
        }
        if (OperatingSystem.IsMacOS())
        {
            nint framework = NativeLibrary.Load("/System/Library/Frameworks/OpenGL.framework/OpenGL");
            return name => Exported(framework, name);
        }
        nint gl = NativeLibrary.Load("libGL.so.1");
        var glx = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(gl, "glXGetProcAddressARB");
        return name => Exported(gl, name) is var exported && exported != 0 ? exported : ByName(glx, name);
    }

    private static nint Exported(nint library, string name) => NativeLibrary.TryGetExport(library, name, out nint function) ? function : 0;

    private static nint ByName(delegate* unmanaged<byte*, nint> lookUp, string name)
    {
        byte[] bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* text = bytes)
            return lookUp(text);
    }
}
