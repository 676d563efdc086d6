using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Play;

/// <summary>
/// Walks a figure's legs as it moves: from how far its object went since the last frame, the legs take the poses of a
/// stride in turn (feet together, left ahead, together, right ahead); standing still, the feet are together.
/// </summary>
/// <remarks>Whatever moves the object (a path mover, an animation) moves the legs with it. Allocates nothing. Main thread only.</remarks>
public sealed class FigureStride : Component
{
    // Metres of one whole stride (two steps), and the pace below which the figure counts as standing.
    private const float StrideMetres = 1.5f;
    private const float StandingMetresPerSecond = 0.2f;

    /// <summary>The legs' renderer, whose mesh is swapped.</summary>
    public MeshRenderer? legs;

    /// <summary>The legs' poses: feet together, the left foot ahead, the right foot ahead.</summary>
    public Mesh[] strides = [];

    private Vector3 _last;
    private float _stride;
    private bool _placed;

    /// <summary>Strides walked so far (a whole number for every stride).</summary>
    public float Strides => _stride;

    protected override void OnUpdate()
    {
        Vector3 at = Transform.Position;
        float dt = Time.DeltaTime;
        if (!_placed)
        {
            _last = at;
            _placed = true;
        }
        var moved = new Vector2(at.X - _last.X, at.Z - _last.Z);
        _last = at;
        if (legs is null || strides.Length < 3 || dt <= 0f)
            return;
        float metres = moved.Length();
        bool walking = metres > StandingMetresPerSecond * dt;
        if (walking)
            _stride += metres / StrideMetres;
        int quarter = (int)(_stride * 4f) & 3;
        Mesh pose = !walking ? strides[0] : quarter == 1 ? strides[1] : quarter == 3 ? strides[2] : strides[0];
        if (!ReferenceEquals(legs.Mesh, pose))
            legs.Mesh = pose;
    }
}
