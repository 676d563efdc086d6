using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Physics;

public sealed class RaycastTests
{
    // Along +X from the origin: a trigger at x = 2, a kinematic body at x = 5, a static wall at x = 10 (unit boxes).
    private static (TestEngine Game, RigidBody Near) Row()
    {
        RigidBody near = null!;
        var game = PhysicsScene.Game(e =>
        {
            PhysicsScene.Trigger(e, "trigger", new Vector3(2f, 0f, 0f), Vector3.One);
            near = PhysicsScene.Body(e, "near", new Vector3(5f, 0f, 0f), kinematic: true);
            GameObject wall = e.CreateObject("wall");
            wall.Transform.Position = new Vector3(10f, 0f, 0f);
            wall.AddComponent<BoxCollider>();
        });
        return (game, near);
    }

    [Theory]
    [InlineData(false, 100f, "near", 4.5f)]   // the nearest solid box; the trigger in front is not hit
    [InlineData(true, 100f, "wall", 9.5f)]    // the ignored body is passed through
    [InlineData(false, 4f, null, 0f)]         // out of reach
    public void A_ray_hits_the_nearest_solid_box(bool ignoreNear, float reach, string? expected, float expectedDistance)
    {
        var (game, near) = Row();
        game.Frames(1);

        bool found = game.Engine.Physics.Raycast(Vector3.Zero, new Vector3(2f, 0f, 0f), reach, out RaycastHit hit, ignoreNear ? near : null);

        Assert.Equal(expected is not null, found);
        if (expected is null)
            return;
        Assert.Equal(expected, hit.Collider.GameObject.Name);
        Assert.Equal(expectedDistance, hit.Distance, 3);
        Assert.Equal(new Vector3(expectedDistance, 0f, 0f), hit.Point);
        Assert.Equal(-1f, hit.Normal.X, 3);
    }

    [Fact]
    public void A_ray_does_not_hit_boxes_of_inactive_objects_or_disabled_colliders()
    {
        var (game, near) = Row();
        game.Frames(1);
        near.GameObject.SetActive(false);
        game.Engine.Find("wall")!.GetComponent<BoxCollider>()!.Enabled = false;

        bool found = game.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, out _);

        Assert.False(found);
    }

    [Fact]
    public void A_rotated_box_is_hit_on_its_slanted_face()
    {
        var game = PhysicsScene.Game(e =>
        {
            GameObject ramp = e.CreateObject("ramp");
            ramp.Transform.Position = new Vector3(0f, 0f, 0f);
            ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
            ramp.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        });

        bool found = game.Engine.Physics.Raycast(new Vector3(0.5f, 5f, 0f), -Axes.Up, 10f, out RaycastHit hit);

        Assert.True(found);
        // The top corner of the turned cube is at y = sqrt(2); half a metre to the side the face is half a metre lower.
        Assert.Equal(MathF.Sqrt(2f) - 0.5f, hit.Point.Y, 3);
        Assert.Equal(MathF.Sqrt(0.5f), hit.Normal.X, 3);
        Assert.Equal(MathF.Sqrt(0.5f), hit.Normal.Y, 3);
    }
}
