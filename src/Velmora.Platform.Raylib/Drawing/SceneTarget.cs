using System.Numerics;
using Raylib_cs;

namespace Velmora.Platform.Raylib.Drawing;

/// <summary>
/// Where the 3D scene is drawn: straight into the window, or into a picture of the game's own that may be smaller
/// than the window (a render scale under 100%) and multisampled, then resolved and stretched over the window.
/// </summary>
/// <remarks>
/// At full scale the interface is drawn into the same picture (so it is smoothed alike); at a smaller scale it is drawn
/// over the stretched picture at the window's own resolution. Main thread only, between BeginDrawing and EndDrawing.
/// </remarks>
internal sealed class SceneTarget : IDisposable
{
    private RenderTexture2D _picture;
    private uint _multisampled, _multisampledColour, _multisampledDepth;
    private int _samples;
    private bool _began;
    private bool _windowRefusesResolve;
    private bool _holdsInterface = true;
    private bool _takenOver;

    /// <summary>Width of the scene's picture in pixels (the window's when drawn straight into it).</summary>
    public int Width { get; private set; }

    /// <summary>Height of the scene's picture in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>True when the scene is drawn straight into the window.</summary>
    public bool Direct => _picture.Id == 0;

    /// <summary>
    /// True when the interface is drawn into the picture too, before it is shown (full scale); false at a smaller
    /// scale, and in a frame whose scene was shown by other means (<see cref="TakeOver"/>).
    /// </summary>
    public bool HoldsInterface => _holdsInterface && !_takenOver;

    /// <summary>
    /// Tells the target that this frame's scene has already been drawn and shown over the window by other means: it
    /// presents nothing, and the interface goes straight into the window. Holds until the next <see cref="Configure"/>.
    /// </summary>
    public void TakeOver() => _takenOver = true;

    /// <summary>Samples per pixel of the picture now (0: none).</summary>
    public int Samples => _samples;

    /// <summary>
    /// Sizes the picture for a window of <paramref name="windowWidth"/> × <paramref name="windowHeight"/> at
    /// <paramref name="scalePercent"/> of its size with <paramref name="samples"/> samples per pixel; rebuilds it only
    /// when one of them changed. Multisampling needs <see cref="MultisampleGl"/>; without it the picture has none.
    /// </summary>
    public void Configure(int windowWidth, int windowHeight, int scalePercent, int samples)
    {
        _takenOver = false;
        int percent = Math.Clamp(scalePercent, 10, 100);
        int width = Math.Max(1, (windowWidth * percent + 50) / 100), height = Math.Max(1, (windowHeight * percent + 50) / 100);
        if (samples > 0 && !MultisampleGl.Available)
            samples = 0;
        bool direct = percent == 100 && samples == 0;
        if (width == Width && height == Height && samples == _samples && direct == Direct)
            return;
        Release();
        Width = direct ? windowWidth : width;
        Height = direct ? windowHeight : height;
        _holdsInterface = percent == 100;
        if (direct)
            return;
        _picture = Rl.LoadRenderTexture(width, height);
        Rl.SetTextureFilter(_picture.Texture, TextureFilter.Bilinear);
        if (samples > 0)
        {
            samples = Math.Min(samples, Math.Max(1, MultisampleGl.MostSamples()));
            _multisampled = MultisampleGl.CreateTarget(width, height, samples, out _multisampledColour, out _multisampledDepth);
        }
        _samples = _multisampled != 0 ? samples : 0;
    }

    /// <summary>Makes the picture the target of the next draws (for the window itself, sets its viewport).</summary>
    public void Begin()
    {
        _began = true;
        if (Direct)
        {
            Rlgl.Viewport(0, 0, Rl.GetRenderWidth(), Rl.GetRenderHeight());
            return;
        }
        // raylib only reads the target's framebuffer and size, so the multisampled one goes through it as well.
        RenderTexture2D target = _picture;
        if (_multisampled != 0)
            target.Id = _multisampled;
        Rl.BeginTextureMode(target);
    }

    /// <summary>Ends the draws into the picture and shows it over the whole window (nothing to do when direct).</summary>
    public void Present(int windowWidth, int windowHeight)
    {
        if (!_began)
            return;
        _began = false;
        if (Direct)
            return;
        Rl.EndTextureMode();
        // At the window's own size the samples can be resolved into the window itself, sparing a full-screen pass.
        if (_multisampled != 0 && !_windowRefusesResolve && Width == Rl.GetRenderWidth() && Height == Rl.GetRenderHeight() && Width == windowWidth
            && Height == windowHeight)
        {
            if (MultisampleGl.TryResolveIntoWindow(_multisampled, Width, Height))
                return;
            _windowRefusesResolve = true;
        }
        if (_multisampled != 0)
            MultisampleGl.Resolve(_multisampled, _picture.Id, Width, Height);
        // Textures are stored bottom row first: the source is read upside down. The picture's colours already hold
        // what translucent panels blended in, while its alpha is what they left there: it is copied, not blended.
        var source = new Rectangle(0, 0, Width, -Height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rl.DrawTexturePro(_picture.Texture, source, new Rectangle(0, 0, windowWidth, windowHeight), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Release()
    {
        if (_multisampled != 0)
            MultisampleGl.DeleteTarget(_multisampled, _multisampledColour, _multisampledDepth);
        _multisampled = _multisampledColour = _multisampledDepth = 0;
        if (_picture.Id != 0)
            Rl.UnloadRenderTexture(_picture);
        _picture = default;
        _samples = 0;
        Width = Height = 0;
    }

    public void Dispose() => Release();
}
