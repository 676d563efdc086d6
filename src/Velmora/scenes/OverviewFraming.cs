using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Vehicles;

namespace Velmora.Scenes;

/// <summary>
/// The level's closing shot on the default camera: when the level ends and the camera comes on, it frames the place
/// where the car was, from above and behind it where the view is clear (else from another side, else from overhead),
/// with the car left of the middle, where the end panels leave it in sight, and leaves a still copy of the car there,
/// since the car itself is put away with the level.
/// </summary>
/// <remarks>
/// Works once per activation, at the end of a level, so the copy it makes of the car's looks then is no frame's cost.
/// Without a car to frame the camera keeps where the scene put it. Main thread only.
/// </remarks>
public sealed class OverviewFraming : Component
{
    // From this far away and this steep above the car the shot takes in the street round it.
    private const float DistanceMetres = 26f;
    private const float ElevationDegrees = 34f;
    private const float OverheadMetres = 40f;
    private const float AimHeightMetres = 1f;
    private const float ClearanceMetres = 1f;
    // The end panels take the middle of the screen, so the shot turns this far right and shows the car left of them.
    private const float TurnRightDegrees = 34f;

    // Headings tried, in degrees off straight behind the car.
    private static readonly float[] Bearings = [0f, 35f, -35f, 70f, -70f, 110f, -110f, 150f, -150f, 180f];

    /// <summary>The follow camera, whose car the shot frames.</summary>
    public FollowCamera? follow;

    /// <summary>What also hides the car without being solid: tree crowns and posts.</summary>
    public ViewBlockers? blockers;

    private GameObject? _standIn;

    /// <summary>Where the car stood when the shot was framed; null before.</summary>
    public Vector3? Framed { get; private set; }

    /// <summary>The still copy of the car, once made.</summary>
    public GameObject? StandIn => _standIn;

    protected override void OnEnabled() => Frame();

    /// <summary>Frames the followed car where it stands now.</summary>
    public void Frame()
    {
        Transform? car = follow?.Target;
        if (car is null || car.GameObject.IsDestroyed)
            return;
        Vector3 aim = car.Position + Axes.Up * AimHeightMetres;
        Vector3 behind = -Flat(car.Forward);
        Vector3 eye = aim + Axes.Up * OverheadMetres + behind * 4f;
        for (int i = 0; i < Bearings.Length; i++)
        {
            Vector3 candidate = aim + Offset(behind, Bearings[i]);
            if (ClearBetween(aim, candidate))
            {
                eye = candidate;
                break;
            }
        }
        Quaternion turnRight = Quaternion.CreateFromAxisAngle(Axes.Up, -TurnRightDegrees * MathF.PI / 180f);
        Transform.SetPositionAndRotation(eye, EulerRotation.LookRotation(Vector3.Transform(aim - eye, turnRight)));
        Framed = car.Position;
        LeaveStandIn(car);
    }

    private static Vector3 Offset(Vector3 behind, float bearingDegrees)
    {
        Quaternion turn = Quaternion.CreateFromAxisAngle(Axes.Up, bearingDegrees * MathF.PI / 180f);
        Vector3 away = Vector3.Transform(behind, turn);
        float elevation = ElevationDegrees * MathF.PI / 180f;
        return (away * MathF.Cos(elevation) + Axes.Up * MathF.Sin(elevation)) * DistanceMetres;
    }

    private bool ClearBetween(Vector3 aim, Vector3 eye)
    {
        Vector3 offset = eye - aim;
        float distance = offset.Length();
        Vector3 direction = offset / distance;
        float reach = distance + ClearanceMetres;
        if (Physics.Raycast(aim, direction, reach, out _))
            return false;
        return blockers is null || !blockers.Raycast(aim, direction, reach, out _);
    }

    // A copy of every renderer of the car at its pose, so the shot shows the car where the level ended it.
    private void LeaveStandIn(Transform car)
    {
        if (_standIn is not null)
            Engine.Destroy(_standIn);
        _standIn = Engine.CreateObject($"{car.GameObject.Name} where the level ended");
        // The car itself is switched off by now; what of it was showing is what its parts show.
        CopyRenderers(car, _standIn.Transform);
    }

    private void CopyRenderers(Transform from, Transform into)
    {
        foreach (Component component in from.GameObject.Components)
        {
            if (component is not MeshRenderer { Enabled: true, Mesh: { } mesh } renderer)
                continue;
            GameObject copy = Engine.CreateObject($"{from.GameObject.Name} copy", into);
            copy.Transform.SetPositionAndRotation(from.Position, from.Rotation);
            copy.Transform.LocalScale = from.LossyScale;
            MeshRenderer drawn = copy.AddComponent<MeshRenderer>();
            drawn.Mesh = mesh;
            drawn.Materials = renderer.Materials;
        }
        foreach (Transform child in from.Children)
        {
            if (child.GameObject.ActiveSelf)
                CopyRenderers(child, into);
        }
    }

    private static Vector3 Flat(Vector3 direction)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        float length = flat.Length();
        return length > 1e-4f ? flat / length : -Vector3.UnitZ;
    }
}
