using Velmora.Platform.Core;
using System.Numerics;
using Raylib_cs;

namespace Velmora.Platform.Raylib.Drawing;

/// <summary>
/// The sun's depth picture of a square of the scene around the camera's focus. The square turns with the sun, not
/// with the camera, and its centre moves in whole texels, so shadow edges stay still while the camera drives on.
/// </summary>
/// <remarks>Needs the window's GL context; main thread only.</remarks>
internal sealed class ShadowMap : IDisposable
{
    private readonly uint _framebuffer;

    /// <summary>Makes a square map of <paramref name="size"/> texels covering <paramref name="radiusMetres"/> either side of its centre.</summary>
    public ShadowMap(int size, float radiusMetres, float depthRangeMetres)
    {
        Size = size;
        RadiusMetres = radiusMetres;
        DepthRangeMetres = depthRangeMetres;
        _framebuffer = Rlgl.LoadFramebuffer();
        DepthTexture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(_framebuffer, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (_framebuffer == 0 || DepthTexture == 0 || !Rlgl.FramebufferComplete(_framebuffer))
        {
            Dispose();
            throw new InvalidOperationException($"The {size}x{size} shadow map could not be made (no depth-texture framebuffer on this GPU).");
        }
        // The lit shader reads it through a shadow sampler, which makes the depth test in the lookup.
        DepthCompareGl.Enable(DepthTexture);
    }

    /// <summary>Texels along a side.</summary>
    public int Size { get; }

    /// <summary>Half the side of the covered square, in metres.</summary>
    public float RadiusMetres { get; }

    /// <summary>How far before and behind the square's centre (along the sunlight) casters are taken.</summary>
    public float DepthRangeMetres { get; }

    /// <summary>The GL framebuffer the map is drawn through.</summary>
    public uint Framebuffer => _framebuffer;

    /// <summary>The GL depth texture.</summary>
    public uint DepthTexture { get; }

    /// <summary>World to the light's clip space with depth 0..1 (for culling the casters; row-vector convention).</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>The same as GL clips it (depth -1..1), for the shaders.</summary>
    public Matrix4x4 GlViewProjection { get; private set; }

    /// <summary>Depth subtracted before comparing, in the map's 0..1 units: ten centimetres.</summary>
    public float DepthBias => 0.1f / (2f * DepthRangeMetres);

    /// <summary>How far a receiving point is pushed along its normal before the lookup: a texel (the shader adds more where the sun grazes).</summary>
    public float NormalOffsetMetres => 2f * RadiusMetres / Size;

    /// <summary>
    /// Centres the map near <paramref name="focus"/> for sunlight travelling along <paramref name="lightDirection"/>: on
    /// the nearest point of a grid of <paramref name="stepMetres"/> (a whole number of texels) across the sunlight, so
    /// that the map stays where it is while the focus moves within a step.
    /// </summary>
    public void Place(Vector3 focus, Vector3 lightDirection, float stepMetres = 0f)
    {
        Vector3 up = MathF.Abs(lightDirection.Y) > 0.99f ? Vector3.UnitZ : Axes.Up;
        // The light's view is anchored at the world origin, so only the sun's direction turns it.
        Matrix4x4 view = Matrix4x4.CreateLookAt(Vector3.Zero, lightDirection, up);
        Vector3 centre = Vector3.Transform(focus, view);
        float texel = 2f * RadiusMetres / Size;
        float step = MathF.Max(texel, MathF.Round(stepMetres / texel) * texel);
        centre.X = MathF.Round(centre.X / step) * step;
        centre.Y = MathF.Round(centre.Y / step) * step;
        // Along the sunlight the depth range is wide: steps there only keep the matrix the same between frames.
        centre.Z = MathF.Round(centre.Z / step) * step;
        // The view looks down -Z: a point d metres ahead has z = -d.
        Matrix4x4 projection = Matrix4x4.CreateOrthographicOffCenter(
            centre.X - RadiusMetres, centre.X + RadiusMetres, centre.Y - RadiusMetres, centre.Y + RadiusMetres,
            -centre.Z - DepthRangeMetres, -centre.Z + DepthRangeMetres);
        ViewProjection = view * projection;
        GlViewProjection = ClipSpace.ToGl(ViewProjection);
    }

    /// <summary>Makes the map the target of the next draws, and clears it unless <paramref name="clear"/> is false (to draw over a copy).</summary>
    public void Begin(bool clear = true)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        if (clear)
            Rlgl.ClearScreenBuffers();
    }

    /// <summary>Returns the draws to the window's picture of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static void End(int width, int height)
    {
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
    }

    public void Dispose()
    {
        if (DepthTexture != 0)
            Rlgl.UnloadTexture(DepthTexture);
        if (_framebuffer != 0)
            Rlgl.UnloadFramebuffer(_framebuffer);
    }
}
