using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.Vehicles;

/// <summary>
/// The vehicle package's follow camera: a smooth chase view behind and above the car it is given, looking a little
/// ahead of it as the speed rises, and pulled in towards the car when a building stands between them. It moves the
/// <see cref="Camera"/> on its own object in late update, after the car has moved for the frame.
/// </summary>
/// <remarks>
/// Main thread only. The followed car stays set until it is replaced; a destroyed or missing car is simply not
/// followed. A newly set car is picked up at once, without a swoop across the map. At a time scale of 0 the camera
/// holds still. Allocates nothing per frame.
/// </remarks>
public sealed class FollowCamera : Component
{
    private Transform? _target;
    private RigidBody? _targetBody;
    private bool _snap = true;
    private Vector3 _heading = -Vector3.UnitZ;
    private Vector3 _smoothedPosition;
    private float _distanceLimit = float.MaxValue;

    /// <summary>The car being followed (its transform), or null for none. Setting it makes the camera jump behind that car.</summary>
    public Transform? Target
    {
        get => _target;
        set
        {
            if (_target == value)
                return;
            _target = value;
            _targetBody = value?.GameObject.GetComponent<RigidBody>();
            _snap = true;
        }
    }

    /// <summary>Makes the camera jump behind the car on its next update instead of gliding there (after the car was moved).</summary>
    public void JumpBehind() => _snap = true;

    /// <summary>The camera this component moves (on the same object; added when missing).</summary>
    public Camera Camera => GameObject.GetComponent<Camera>() ?? GameObject.AddComponent<Camera>();

    /// <summary>How far behind the car the camera sits at a standstill, in metres.</summary>
    public float DistanceMetres { get; set; } = 10.5f;

    /// <summary>How high above the car's origin the camera sits.</summary>
    public float HeightMetres { get; set; } = 3.8f;

    /// <summary>How high above the car's origin the camera aims.</summary>
    public float LookHeightMetres { get; set; } = 1.1f;

    /// <summary>The camera falls back this much further per km/h, so speed reads on screen.</summary>
    public float ExtraDistancePerKmh { get; set; } = 0.02f;

    /// <summary>The aim moves ahead of the car by its speed times this many seconds (up to <see cref="MaxLookAheadMetres"/>).</summary>
    public float LookAheadSeconds { get; set; } = 0.35f;

    /// <summary>The farthest the aim moves ahead of the car.</summary>
    public float MaxLookAheadMetres { get; set; } = 9f;

    /// <summary>Time constant of the camera's position following its goal; larger is lazier.</summary>
    public float PositionSmoothingSeconds { get; set; } = 0.12f;

    /// <summary>Time constant of the camera swinging round behind the car's heading.</summary>
    public float HeadingSmoothingSeconds { get; set; } = 0.3f;

    /// <summary>How far in front of a wall the camera stops when pulled in.</summary>
    public float ClipMarginMetres { get; set; } = 0.4f;

    /// <summary>
    /// The closest the camera is pulled in towards the car's aim point while there is room; a wall nearer still brings it
    /// in front of the wall all the same, since a camera inside a wall shows nothing of the car.
    /// </summary>
    public float MinDistanceMetres { get; set; } = 1.5f;

    /// <summary>
    /// What else hides the car although nothing collides with it (tree crowns, posts), or null for none: the camera
    /// keeps its line to the car clear of these boxes as it does of solid colliders.
    /// </summary>
    public ViewBlockers? Blockers { get; set; }

    /// <summary>True when a wall, a building or a view blocker pulled the camera in this frame.</summary>
    public bool IsPulledIn { get; private set; }

    /// <inheritdoc />
    protected internal override void OnCreated() => _ = Camera;

    /// <inheritdoc />
    protected internal override void OnLateUpdate()
    {
        Transform? target = _target;
        if (target is null || !GameObject.IsAlive(target.GameObject))
            return;
        float dt = Time.DeltaTime;
        Vector3 carForward = CameraMath.Flat(target.Forward, _heading);
        Vector3 velocity = _targetBody?.Velocity ?? Vector3.Zero;
        float forwardSpeed = Vector3.Dot(velocity, carForward);
        if (_snap)
            _heading = carForward;
        else
            _heading = CameraMath.Flat(Vector3.Lerp(_heading, carForward, CameraMath.Follow(dt, HeadingSmoothingSeconds)), carForward);

        Vector3 pivot = target.Position + Axes.Up * LookHeightMetres;
        float distance = DistanceMetres + MathF.Max(forwardSpeed, 0f) * 3.6f * ExtraDistancePerKmh;
        Vector3 goal = pivot - _heading * distance + Axes.Up * (HeightMetres - LookHeightMetres);
        _smoothedPosition = _snap ? goal : Vector3.Lerp(_smoothedPosition, goal, CameraMath.Follow(dt, PositionSmoothingSeconds));
        Vector3 position = KeepInClearView(pivot, _smoothedPosition, dt);
        _snap = false;

        float lookAhead = Math.Clamp(forwardSpeed * LookAheadSeconds, 0f, MaxLookAheadMetres);
        Vector3 aim = pivot + _heading * lookAhead;
        Transform.SetPositionAndRotation(position, CameraMath.LookRotation(aim - position));
    }

    /// <summary>
    /// Casts from the car's aim point towards the camera; on a hit the camera comes in front of the wall at once, and
    /// eases back out once the view is clear again.
    /// </summary>
    private Vector3 KeepInClearView(Vector3 pivot, Vector3 wanted, float dt)
    {
        Vector3 offset = wanted - pivot;
        float wantedDistance = offset.Length();
        if (wantedDistance < 1e-3f)
            return wanted;
        Vector3 direction = offset / wantedDistance;
        float reach = wantedDistance + ClipMarginMetres;
        float nearest = Physics.Raycast(pivot, direction, reach, out RaycastHit hit, _targetBody) ? hit.Distance : float.MaxValue;
        if (Blockers is { } blockers && blockers.Raycast(pivot, direction, reach, out float blocked))
            nearest = MathF.Min(nearest, blocked);
        IsPulledIn = nearest <= reach;
        if (IsPulledIn)
        {
            float inFront = nearest - ClipMarginMetres;
            float allowed = inFront >= MinDistanceMetres ? inFront : MathF.Max(inFront, 0.05f);
            _distanceLimit = allowed < _distanceLimit || _snap ? allowed : _distanceLimit + (allowed - _distanceLimit) * CameraMath.Follow(dt, PositionSmoothingSeconds * 3f);
        }
        else if (_distanceLimit < float.MaxValue)
        {
            // The view is clear again: ease back out, and once out, stop limiting (a lagging camera may be further away).
            _distanceLimit += (wantedDistance - _distanceLimit) * CameraMath.Follow(dt, PositionSmoothingSeconds * 3f);
            if (_snap || _distanceLimit >= wantedDistance - 0.01f)
                _distanceLimit = float.MaxValue;
        }
        return pivot + direction * MathF.Min(wantedDistance, _distanceLimit);
    }
}
