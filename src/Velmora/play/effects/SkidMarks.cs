using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Vehicles;

namespace Velmora.Play.Effects;

/// <summary>
/// Dark rubber streaks on the road behind each tyre of the player's car while it slides, fading into the asphalt over
/// a few seconds, so a slide shows where it happened as well as by the squeal.
/// </summary>
/// <remarks>
/// The marks are a fixed pool of flat strips made by the scene builder; a new strip takes the oldest one when all are
/// in use, so a frame allocates nothing. Each strip joins a tyre's last mark point to where it touches the road now,
/// laid once the tyre has covered <see cref="segmentMetres"/>; a tyre that grips again, leaves the road or jumps (the
/// car put back at a start) begins a new streak. The fading counts game time, so marks stand still while the game is
/// paused. Main thread only.
/// </remarks>
public sealed class SkidMarks : Component
{
    private const int Wheels = WheelPositions.Count;

    // A tyre that moved further than this between two frames was put somewhere, not driven there.
    private const float JumpMetres = 3f;

    private readonly Vector3[] _lastPoint = new Vector3[Wheels];
    private readonly bool[] _marking = new bool[Wheels];
    private float[] _ages = [];
    private int _next;

    /// <summary>The car whose tyres leave marks.</summary>
    public CarController? car;

    /// <summary>
    /// The pooled strips: each a flat quad one metre square in its object's x and z, laid along its object's z axis
    /// and scaled to the streak's width and length.
    /// </summary>
    public List<MeshRenderer> marks = new();

    /// <summary>The strips' looks from fresh (first) to nearly gone (last); a strip steps through them as it ages.</summary>
    public Material[] shades = [];

    /// <summary>How hard a tyre must slide (0 to 1, as the car reports it) before it marks the road.</summary>
    public float minimumSlip = 0.3f;

    /// <summary>Metres a tyre covers between two mark points.</summary>
    public float segmentMetres = 0.6f;

    /// <summary>Width of a streak: about a tyre's tread.</summary>
    public float widthMetres = 0.24f;

    /// <summary>Height of the marks over where the tyre touches, enough to lie above the lane markings.</summary>
    public float heightMetres = 0.045f;

    /// <summary>Game seconds a mark lasts before it has faded away.</summary>
    public float lifetimeSeconds = 8f;

    /// <summary>Strips on the road now.</summary>
    public int ShownCount { get; private set; }

    protected override void OnStart()
    {
        _ages = new float[marks.Count];
        for (int i = 0; i < marks.Count; i++)
            Required(marks[i]).Enabled = false;
    }

    protected override void OnUpdate()
    {
        CarController driven = Required(car);
        float dt = Time.DeltaTime;
        Age(dt);
        if (dt <= 0f || marks.Count == 0)
            return;
        for (int i = 0; i < Wheels; i++)
            Follow(driven, (WheelPosition)i);
    }

    private void Follow(CarController driven, WheelPosition wheel)
    {
        int i = (int)wheel;
        bool sliding = driven.GameObject.ActiveInHierarchy && driven.IsGrounded(wheel) && driven.WheelSlip(wheel) >= minimumSlip;
        if (!sliding)
        {
            _marking[i] = false;
            return;
        }
        Vector3 point = driven.WheelContactPoint(wheel);
        if (!_marking[i] || Vector3.DistanceSquared(point, _lastPoint[i]) > JumpMetres * JumpMetres)
        {
            _marking[i] = true;
            _lastPoint[i] = point;
            return;
        }
        if (Vector3.DistanceSquared(point, _lastPoint[i]) < segmentMetres * segmentMetres)
            return;
        Lay(_lastPoint[i], point);
        _lastPoint[i] = point;
    }

    private void Lay(Vector3 from, Vector3 to)
    {
        MeshRenderer strip = marks[_next];
        _ages[_next] = 0f;
        _next = (_next + 1) % marks.Count;
        Vector3 along = to - from;
        float length = MathF.Sqrt(along.X * along.X + along.Z * along.Z);
        // A little longer than the gap, so the strips of one streak overlap instead of showing seams.
        Transform place = strip.Transform;
        place.SetPositionAndRotation((from + to) / 2f + Axes.Up * heightMetres, Quaternion.CreateFromAxisAngle(Axes.Up, MathF.Atan2(along.X, along.Z)));
        place.LocalScale = new Vector3(widthMetres, 1f, length + widthMetres / 2f);
        if (shades.Length > 0)
            strip.SetMaterial(0, shades[0]);
        if (!strip.Enabled)
        {
            strip.Enabled = true;
            ShownCount++;
        }
    }

    private void Age(float dt)
    {
        for (int i = 0; i < _ages.Length; i++)
        {
            MeshRenderer strip = marks[i];
            if (!strip.Enabled)
                continue;
            float age = _ages[i] += dt;
            if (age >= lifetimeSeconds)
            {
                strip.Enabled = false;
                ShownCount--;
                continue;
            }
            if (shades.Length > 1)
            {
                int shade = Math.Min((int)(age / lifetimeSeconds * shades.Length), shades.Length - 1);
                strip.SetMaterial(0, shades[shade]);
            }
        }
    }
}
