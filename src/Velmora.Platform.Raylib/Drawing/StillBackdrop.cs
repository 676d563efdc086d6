using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Rendering;
using Velmora.Platform.Rendering.Culling;

namespace Velmora.Platform.Raylib.Drawing;

/// <summary>
/// The still part of a view that stands still (<see cref="Camera.StillBackdrop"/>), drawn once into pictures of its own
/// and reused: each frame the picture is copied, the moving renderers are drawn over it only inside the rectangle of
/// the window they cover (against the still picture's depth), and the result is shown. What a frame then costs follows
/// what moves, not the pixels the whole scene covers.
/// </summary>
/// <remarks>
/// Four framebuffers of the scene picture's size: the still picture with the picture's samples, a working copy with
/// those of the moving renderers (colour and depth), the still picture resolved (colour and depth), and the picture
/// shown, into which the working copy's rectangle is resolved. When the scene picture has the window's size, the resolved still picture and that rectangle are copied
/// straight into the window; a scaled one is put together in the picture shown first and stretched. Needs
/// <see cref="MultisampleGl"/>. Main thread only, with the window's GL context current; allocates nothing per frame.
/// </remarks>
internal sealed class StillBackdrop : IDisposable
{
    private const int ColourAndDepth = MultisampleGl.ColourBufferBit | MultisampleGl.DepthBufferBit;

    private Target _still, _work, _flat, _shown;
    private Key _key;
    private bool _valid;
    // What moved in the picture shown the last time it was put together, and what moved this frame.
    private PixelArea _lastArea, _movingArea;

    /// <summary>Width of the pictures in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height of the pictures in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>Samples per pixel of the still picture (0: none).</summary>
    public int Samples { get; private set; }

    /// <summary>
    /// Samples per pixel the moving renderers are drawn with: the still picture's, or 0, over the resolved still picture
    /// (on a software renderer, which shades every sample, that halves what a frame over the backdrop costs).
    /// </summary>
    public int MovingSamples { get; private set; }

    /// <summary>Times the still picture has been drawn since this was made.</summary>
    public int Redraws { get; private set; }

    /// <summary>
    /// Makes the pictures for a scene picture of <paramref name="width"/> × <paramref name="height"/> with
    /// <paramref name="samples"/> samples, when they are not so already (a new size draws the still picture again);
    /// the moving renderers are drawn with the same samples when <paramref name="smoothMoving"/>, else with one over
    /// the resolved still picture. False when this GL cannot make them; nothing is then drawn through them.
    /// </summary>
    public bool Fit(int width, int height, int samples, bool smoothMoving = true)
    {
        if (!MultisampleGl.Available)
            return false;
        int movingSamples = smoothMoving ? samples : 0;
        if (_still.Framebuffer != 0 && width == Width && height == Height && samples == Samples && movingSamples == MovingSamples)
            return true;
        Release();
        Width = width;
        Height = height;
        Samples = samples;
        MovingSamples = movingSamples;
        _still = Target.Make(width, height, samples);
        _work = Target.Make(width, height, MovingSamples);
        _flat = samples > 0 ? Target.Make(width, height, 0) : default;
        _shown = Target.Make(width, height, 0);
        if (_still.Framebuffer == 0 || _work.Framebuffer == 0 || (samples > 0 && _flat.Framebuffer == 0) || _shown.Framebuffer == 0)
        {
            Release();
            return false;
        }
        return true;
    }

    /// <summary>True when the still picture was drawn for <paramref name="key"/> and can be used as it is.</summary>
    public bool Holds(in Key key) => _valid && key == _key;

    /// <summary>Makes the still picture the target of the next draws, cleared to <paramref name="background"/>.</summary>
    public void BeginStill(Color background)
    {
        _valid = false;
        Begin(_still);
        Rl.ClearBackground(background);
    }

    /// <summary>Ends the still picture's draws; from now on it stands for <paramref name="key"/>.</summary>
    public void EndStill(in Key key)
    {
        Rl.EndTextureMode();
        // Depth too, for moving renderers drawn over the resolved picture.
        if (Samples > 0)
            MultisampleGl.CopyRegion(_still.Framebuffer, _flat.Framebuffer, 0, 0, Width, Height, ColourAndDepth);
        MultisampleGl.CopyRegion(Flat.Framebuffer, _shown.Framebuffer, 0, 0, Width, Height, MultisampleGl.ColourBufferBit);
        _lastArea = default;
        _movingArea = default;
        _key = key;
        _valid = true;
        Redraws++;
    }

    /// <summary>
    /// Makes the working picture the target of the moving renderers' draws, inside <paramref name="area"/> only: there
    /// it holds the still picture's colour and depth.
    /// </summary>
    public void BeginMoving(PixelArea area)
    {
        MultisampleGl.CopyRegion(MovingSamples == Samples ? _still.Framebuffer : Flat.Framebuffer, _work.Framebuffer, area.X, area.Y, area.Width, area.Height, ColourAndDepth);
        Begin(_work);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(area.X, area.Y, area.Width, area.Height);
    }

    /// <summary>Ends the moving renderers' draws inside <paramref name="area"/> and resolves them into the picture shown; <see cref="Show"/> shows them.</summary>
    public void EndMoving(PixelArea area)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rl.EndTextureMode();
        // Into the window only the rectangle of the picture shown is copied, so what lies beside it there may stay stale.
        if (!FillsWindow)
            RestoreLastArea();
        MultisampleGl.CopyRegion(_work.Framebuffer, _shown.Framebuffer, area.X, area.Y, area.Width, area.Height, MultisampleGl.ColourBufferBit);
        _lastArea = _movingArea = area;
    }

    /// <summary>
    /// Shows the still picture with this frame's moving renderers over the whole window, whose own picture is
    /// <paramref name="pixelWidth"/> × <paramref name="pixelHeight"/>; forgets them afterwards.
    /// </summary>
    public void Show(int pixelWidth, int pixelHeight)
    {
        Rlgl.DrawRenderBatchActive();
        PixelArea area = _movingArea;
        _movingArea = default;
        if (pixelWidth == Width && pixelHeight == Height && FillsWindow)
        {
            // Two copies straight into the window, the still picture and over it what moved, rather than the whole
            // picture shown put together first and copied again.
            MultisampleGl.CopyRegion(Flat.Framebuffer, 0, 0, 0, Width, Height, MultisampleGl.ColourBufferBit);
            if (!area.IsEmpty)
                MultisampleGl.CopyRegion(_shown.Framebuffer, 0, area.X, area.Y, area.Width, area.Height, MultisampleGl.ColourBufferBit);
            return;
        }
        // Stretched, the edge of a copied rectangle would blur into whatever lay beside it: the whole picture shown
        // is stretched instead, with nothing of the last moving rectangle left where nothing moves now.
        if (area.IsEmpty)
            RestoreLastArea();
        MultisampleGl.Stretch(_shown.Framebuffer, Width, Height, 0, pixelWidth, pixelHeight);
    }

    /// <summary>Nothing moves this frame: <see cref="Show"/> shows the still picture alone.</summary>
    public void ShowStillOnly() => _movingArea = default;

    /// <summary>Forgets the still picture, so the next frame draws it again.</summary>
    public void Forget() => _valid = false;

    private Target Flat => Samples > 0 ? _flat : _still;

    // The pictures have the size of the window's own: shown by copying, not stretching.
    private bool FillsWindow => Width == Rl.GetRenderWidth() && Height == Rl.GetRenderHeight();

    // What moved in the picture shown is painted over with the still picture again; the rest of it never changed.
    private void RestoreLastArea()
    {
        if (_lastArea.IsEmpty)
            return;
        MultisampleGl.CopyRegion(Flat.Framebuffer, _shown.Framebuffer, _lastArea.X, _lastArea.Y, _lastArea.Width, _lastArea.Height, MultisampleGl.ColourBufferBit);
        _lastArea = default;
    }

    // raylib reads only a target's framebuffer and size, so a framebuffer of the GL's own goes through it as well.
    private void Begin(Target target)
    {
        Rlgl.DrawRenderBatchActive();
        Rl.BeginTextureMode(new RenderTexture2D { Id = target.Framebuffer, Texture = new Texture2D { Width = Width, Height = Height } });
    }

    private void Release()
    {
        _still.Delete();
        _work.Delete();
        _flat.Delete();
        _shown.Delete();
        _still = _work = _flat = _shown = default;
        Width = Height = Samples = MovingSamples = 0;
        _valid = false;
        _lastArea = _movingArea = default;
    }

    public void Dispose() => Release();

    /// <summary>
    /// The rectangle of the pictures that moving renderers cover, in pixels from the bottom left (as GL counts them):
    /// the corners of their world boxes seen through <paramref name="viewProjection"/>, a pixel or two wider; the whole
    /// picture when a box reaches behind the eye; empty when nothing moves. With <paramref name="shadowsAlong"/> (the
    /// sunlight's direction) it also covers their shadows on the level their lowest box stands on, where they shade
    /// what turns in place under them.
    /// </summary>
    public static PixelArea AreaOf(ReadOnlySpan<VisibleRenderer> moving, in Matrix4x4 viewProjection, int width, int height, Vector3? shadowsAlong = null)
    {
        if (moving.IsEmpty)
            return default;
        float floor = float.MaxValue;
        for (int i = 0; i < moving.Length; i++)
            floor = MathF.Min(floor, moving[i].Mesh.Bounds.Transformed(moving[i].World).Min.Y);
        // A sun near the horizon throws shadows too long to bound: then only the boxes themselves.
        Vector3 along = shadowsAlong is { Y: < -0.1f } sunlight ? sunlight : Vector3.Zero;
        var extent = new PixelExtent(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (int i = 0; i < moving.Length; i++)
        {
            Bounds box = moving[i].Mesh.Bounds.Transformed(moving[i].World);
            for (int corner = 0; corner < 8; corner++)
            {
                var point = new Vector3((corner & 1) == 0 ? box.Min.X : box.Max.X, (corner & 2) == 0 ? box.Min.Y : box.Max.Y,
                    (corner & 4) == 0 ? box.Min.Z : box.Max.Z);
                if (!extent.Take(point, viewProjection, width, height, out extent))
                    return new PixelArea(0, 0, width, height);
                if (along != Vector3.Zero && !extent.Take(point + along * ((floor - point.Y) / along.Y), viewProjection, width, height, out extent))
                    return new PixelArea(0, 0, width, height);
            }
        }
        float left = extent.Left, bottom = extent.Bottom, right = extent.Right, top = extent.Top;
        int x0 = Math.Clamp((int)MathF.Floor(left) - 2, 0, width), x1 = Math.Clamp((int)MathF.Ceiling(right) + 2, 0, width);
        int y0 = Math.Clamp((int)MathF.Floor(bottom) - 2, 0, height), y1 = Math.Clamp((int)MathF.Ceiling(top) + 2, 0, height);
        return new PixelArea(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// What the still picture shows: the view, the picture's size and samples, the light and the sky, and
    /// <paramref name="Look"/>, a digest of the drawing options and the static renderers in view with their materials.
    /// </summary>
    internal readonly record struct Key(Matrix4x4 ViewProjection, Vector3 Eye, Vector3 LightDirection, Vector3 LightColour, Vector3 Ambient,
        Vector3 FogColour, float FogDensity, Rgba Sky, Rgba Horizon, int Width, int Height, int Samples, long Look);

    // The pixels' reach so far; Take widens it by a world point, false when the point lies behind the eye.
    private readonly record struct PixelExtent(float Left, float Bottom, float Right, float Top)
    {
        public bool Take(Vector3 point, in Matrix4x4 viewProjection, int width, int height, out PixelExtent wider)
        {
            Vector4 clip = Vector4.Transform(new Vector4(point, 1f), viewProjection);
            if (clip.W <= 1e-3f)
            {
                wider = this;
                return false;
            }
            float x = (clip.X / clip.W * 0.5f + 0.5f) * width, y = (clip.Y / clip.W * 0.5f + 0.5f) * height;
            wider = new PixelExtent(MathF.Min(Left, x), MathF.Min(Bottom, y), MathF.Max(Right, x), MathF.Max(Top, y));
            return true;
        }
    }

    /// <summary>A rectangle of pixels, from the bottom left.</summary>
    internal readonly record struct PixelArea(int X, int Y, int Width, int Height)
    {
        public bool IsEmpty => Width <= 0 || Height <= 0;
    }

    private readonly record struct Target(uint Framebuffer, uint Colour, uint Depth)
    {
        public static Target Make(int width, int height, int samples)
        {
            uint framebuffer = MultisampleGl.CreateTarget(width, height, samples, out uint colour, out uint depth);
            return new Target(framebuffer, colour, depth);
        }

        public void Delete()
        {
            if (Framebuffer != 0)
                MultisampleGl.DeleteTarget(Framebuffer, Colour, Depth);
        }
    }
}
