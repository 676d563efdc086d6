using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Rendering;

/// <summary>A point of view on the scene; of the active cameras, the one with the highest <see cref="Depth"/> is drawn.</summary>
/// <remarks>It looks along its transform's forward (-Z) with +Y up. Main thread only.</remarks>
public sealed class Camera : Component
{
    /// <summary>Priority among cameras: the highest of the active ones is drawn.</summary>
    public float Depth { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfViewDegrees { get; set; } = 60f;

    /// <summary>Nearest distance drawn, in metres.</summary>
    public float Near { get; set; } = 0.3f;

    /// <summary>Farthest distance drawn, in metres.</summary>
    public float Far { get; set; } = 1000f;

    /// <summary>The sky straight above; the background fades from here to <see cref="Horizon"/>.</summary>
    public Rgba Sky { get; set; } = new(92, 148, 214);

    /// <summary>The sky at the horizon (fog usually matches it).</summary>
    public Rgba Horizon { get; set; } = new(196, 218, 236);

    /// <summary>
    /// True for a view that stands still over a still scene (a menu's backdrop): the window then draws the static
    /// renderers and the sky once into a picture of their own and, each frame, copies that picture and draws only the
    /// moving renderers over it. The picture is drawn again when the view, the picture's size, the light, the drawing
    /// options or the static renderers in view (their set, or their materials' colours) change. A moving renderer's
    /// shadow then falls only on moving ones, and a see-through static surface does not hide a moving renderer behind
    /// it. False by default: every frame draws everything.
    /// </summary>
    public bool StillBackdrop { get; set; }

    /// <summary>World to view space, looking along the transform's forward.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Vector3 position = Transform.Position;
            Quaternion rotation = Transform.Rotation;
            return Matrix4x4.CreateLookAt(position, position + Vector3.Transform(-Vector3.UnitZ, rotation), Vector3.Transform(Axes.Up, rotation));
        }
    }

    /// <summary>View to clip space for a picture <paramref name="aspect"/> wide per unit of height.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfViewDegrees * MathF.PI / 180f, aspect, Near, Far);

    /// <summary>
    /// The camera to draw: the highest <see cref="Depth"/> among those enabled on active objects, or null when none is.
    /// Of equal depths the one added last wins, as it would be drawn last. Allocates nothing.
    /// </summary>
    public static Camera? Choose(IReadOnlyList<Camera> cameras)
    {
        Camera? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera camera = cameras[i];
            if (camera.IsActiveAndEnabled && (best is null || camera.Depth >= best.Depth))
                best = camera;
        }
        return best;
    }
}
