/*
 * Tests where the follow camera sits and looks as its target moves, is replaced, is hidden by
 * obstacles or is paused. The constructor places a box with a rigid body at the origin as the
 * target, facing -Z, so that behind it is +Z. Tests then change the target or the scene, run
 * frames and compare the camera's position with its own distance and height settings. Obstacles
 * come in two kinds, boxes built into the scene and ViewBlockers handed to the camera.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Vehicles;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Vehicles;

public sealed class FollowCameraTests
{
    private readonly TestEngine _game = new();
    private readonly FollowCamera _camera;
    private readonly GameObject _car;
    private readonly RigidBody _body;

    public FollowCameraTests()
    {
        FollowCamera camera = null!;
        GameObject car = null!;
        _game.Build(e =>
        {
            // A floating box stands in for the car: the camera needs only its transform and its body's velocity.
            car = e.CreateObject("car");
            car.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.2f, 6.8f);
            // There is no ground in this scene, so with gravity on the box would fall and take the
            // camera with it.
            car.AddComponent<RigidBody>().UseGravity = false;
            camera = e.CreateObject("follow camera").AddComponent<FollowCamera>();
            camera.Target = car.Transform;
        });
        _camera = camera;
        _car = car;
        _body = car.RequireComponent<RigidBody>();
    }

    private Vector3 CameraPosition => _camera.Transform.Position;

    private Vector3 CameraForward => _camera.Transform.Forward;

    [Fact]
    public void It_sits_behind_and_above_the_car_looking_at_it()
    {
        // One frame is enough, so the camera has to start in its place and not glide there.
        _game.Frames(1);
        Assert.NotNull(_camera.GetComponent<Velmora.Platform.Rendering.Camera>());
        Assert.Equal(_camera.DistanceMetres, CameraPosition.Z, 0.1f);
        Assert.Equal(_camera.HeightMetres, CameraPosition.Y, 0.1f);
        // The point looked at is LookHeightMetres above the car's position. A dot product above
        // 0.99 allows about 8 degrees between the two directions.
        Vector3 towardsCar = Vector3.Normalize(_car.Transform.Position + Axes.Up * _camera.LookHeightMetres - CameraPosition);
        Assert.True(Vector3.Dot(CameraForward, towardsCar) > 0.99f);
    }

    [Fact]
    public void A_newly_followed_car_is_picked_up_at_once()
    {
        _game.Frames(5);
        GameObject other = null!;
        _game.Build(e =>
        {
            other = e.CreateObject("other car");
            // A turn of -90 degrees about the up axis takes the forward direction from -Z to +X.
            // At 300 m away on both axes, a camera that merely eased across could not arrive in
            // one frame.
            other.Transform.SetPositionAndRotation(new Vector3(300f, 0f, 300f), Quaternion.CreateFromAxisAngle(Axes.Up, -MathF.PI / 2f));
        });
        _camera.Target = other.Transform;
        _game.Frames(1);
        // Facing +X, so the camera is behind it towards -X.
        Assert.Equal(300f - _camera.DistanceMetres, CameraPosition.X, 0.1f);
        Assert.Equal(300f, CameraPosition.Z, 0.1f);
    }

    [Fact]
    public void It_lags_a_jump_of_the_car_and_then_catches_up()
    {
        _game.Frames(5);
        _car.Transform.Position = new Vector3(0f, 0f, -10f);
        _game.Frames(1);
        // The camera started at Z = DistanceMetres, so this is how far it moved in one frame.
        // Between 0.5 and 8 of the 10 metres means that it neither stood still nor jumped the
        // whole way.
        float movedAtOnce = _camera.DistanceMetres - CameraPosition.Z;
        Assert.InRange(movedAtOnce, 0.5f, 8f);
        _game.Seconds(1.5);
        Assert.Equal(-10f + _camera.DistanceMetres, CameraPosition.Z, 0.05f);
    }

    [Fact]
    public void At_speed_it_aims_ahead_of_the_car()
    {
        // 25 m/s is 90 km/h, straight ahead along -Z.
        _body.Velocity = new Vector3(0f, 0f, -25f);
        _game.Seconds(1.0);
        Vector3 pivot = _car.Transform.Position + Axes.Up * _camera.LookHeightMetres;
        // Follows the line of sight down to the height of the pivot. The camera is above it and
        // looks down, so both differences are negative and the length comes out positive.
        float along = (pivot.Y - CameraPosition.Y) / CameraForward.Y;
        Vector3 aim = CameraPosition + CameraForward * along;
        // Ahead of the car is -Z, so an aim point in front gives a positive distance.
        float ahead = pivot.Z - aim.Z;
        Assert.InRange(ahead, 5f, _camera.MaxLookAheadMetres + 0.5f);
    }

    [Fact]
    public void A_building_behind_the_car_pulls_the_camera_in_and_it_eases_out_when_it_is_gone()
    {
        GameObject building = null!;
        // Centred at Z = 6 and 2 m deep, the building reaches from Z = 5 to 7, which is why the
        // check below measures from 5.
        _game.Build(e => building = ProvingGroundTracks.Box(e, "building", new Vector3(0f, 5f, 6f), new Vector3(30f, 10f, 2f)).GameObject);
        _game.Frames(2);
        Assert.True(_camera.IsPulledIn);
        Assert.True(CameraPosition.Z < 5f - _camera.ClipMarginMetres / 2f, $"The camera is at {CameraPosition}, inside the building.");

        _game.Engine.Destroy(building);
        _game.Frames(1);
        // One frame after the building is gone the camera must still be more than a metre short of
        // its full distance, which shows that it eases out and does not snap.
        float justAfter = CameraPosition.Z;
        _game.Seconds(3.0);
        Assert.True(justAfter < _camera.DistanceMetres - 1f);
        Assert.Equal(_camera.DistanceMetres, CameraPosition.Z, 0.1f);
        Assert.False(_camera.IsPulledIn);
    }

    // A tree crown or a post hides the car as well as a wall does, though nothing collides with it.
    [Theory]
    [InlineData("tree crown", -2.3f, 2.2f, 4f, 2.3f, 7.2f, 8.6f)]
    [InlineData("post", -0.25f, 0f, 5.75f, 0.25f, 7f, 6.25f)]
    public void A_view_blocker_behind_the_car_pulls_the_camera_in_and_it_eases_out_when_it_is_gone(
        string what, float minX, float minY, float minZ, float maxX, float maxY, float maxZ)
    {
        var blockers = new ViewBlockers();
        // Takes the lowest and highest corners, not a centre and a size as Box does. No collider
        // is created, so the camera can learn of the obstacle only through Blockers.
        blockers.Add(new Vector3(minX, minY, minZ), new Vector3(maxX, maxY, maxZ));
        _camera.Blockers = blockers;
        _game.Frames(2);
        Assert.True(_camera.IsPulledIn, what);
        Assert.False(blockers.Contains(CameraPosition), $"The camera is at {CameraPosition}, inside the {what}.");
        // Being outside the blocker is not enough, since a camera beyond it would still have its
        // view of the car cut off.
        Assert.True(CameraPosition.Z < minZ, $"The camera is at {CameraPosition}, not in front of the {what}.");

        _camera.Blockers = null;
        _game.Seconds(3.0);
        Assert.False(_camera.IsPulledIn);
        Assert.Equal(_camera.DistanceMetres, CameraPosition.Z, 0.1f);
    }

    /// <summary>
    /// The beam spans heights 1.2 to 4 m and Z from 1 to 1.6, so the room in front of it ends 1 m
    /// behind the car's centre.
    /// </summary>
    [Fact]
    public void A_beam_right_behind_the_car_brings_the_camera_in_front_of_it_nearer_than_its_least_distance()
    {
        // Just above the car's roof and just behind its aim point, as a bridge's girder or an awning would be.
        _game.Build(e => ProvingGroundTracks.Box(e, "beam", new Vector3(0f, 2.6f, 1.3f), new Vector3(30f, 2.8f, 0.6f)));
        _game.Frames(2);

        Assert.True(_camera.IsPulledIn);
        Vector3 pivot = _car.Transform.Position + Axes.Up * _camera.LookHeightMetres;
        // The least distance gives way to the obstacle: keeping to it would leave the camera
        // inside the beam or behind it.
        Assert.True(Vector3.Distance(CameraPosition, pivot) < _camera.MinDistanceMetres, $"the camera is at {CameraPosition}");
        Assert.True(CameraPosition.Z < 1f, $"The camera is at {CameraPosition}, inside the beam.");
    }

    [Fact]
    public void It_holds_still_while_the_game_is_paused()
    {
        _game.Frames(2);
        Vector3 before = CameraPosition;
        // Frames still run at a time scale of 0, but no game time passes in them. The car is moved
        // 30 m so that a camera which still followed would be noticed.
        _game.Engine.Clock.TimeScale = 0f;
        _car.Transform.Position = new Vector3(0f, 0f, -30f);
        _game.Frames(10);
        Assert.Equal(before, CameraPosition);
    }
}
