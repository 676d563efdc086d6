using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;

namespace Velmora.Tests.Platform.Physics;

/// <summary>
/// Boxes without a rigid body are static geometry: the boxes of one object make one static body, left alone by the
/// step until code moves the object (or an object above it), from when on it is swept like a kinematic body.
/// </summary>
public sealed class StaticBoxTests
{
    private static readonly float[] BoxX = [-4f, 0f, 4f];

    private static bool HitsAt(PhysicsWorld physics, float x, out float heightHit)
    {
        bool hit = physics.Raycast(new Vector3(x, 20f, 0f), -Axes.Up, 40f, out RaycastHit result);
        heightHit = result.Point.Y;
        return hit;
    }

    [Fact]
    public void The_boxes_of_one_object_share_one_body_and_each_still_stops_rays()
    {
        var boxes = new List<BoxCollider>();
        var game = PhysicsScene.Game(e =>
        {
            GameObject building = e.CreateObject("building");
            for (int i = 0; i < BoxX.Length; i++)
            {
                BoxCollider box = building.AddComponent<BoxCollider>();
                box.Centre = new Vector3(BoxX[i], i + 1f, 0f);
                box.Size = new Vector3(2f, 2f * (i + 1f), 2f);
                boxes.Add(box);
            }
        });
        game.Frames(1);
        PhysicsWorld physics = game.Engine.Physics;

        Assert.Equal(1, physics.BodyCount);
        for (int i = 0; i < BoxX.Length; i++)
        {
            Assert.True(HitsAt(physics, BoxX[i], out float height));
            Assert.Equal(2f * (i + 1f), height, 3);
        }

        boxes[1].Enabled = false;
        game.Frames(1);
        Assert.Equal(1, physics.BodyCount);
        Assert.False(HitsAt(physics, BoxX[1], out _));
        Assert.True(HitsAt(physics, BoxX[2], out _));

        boxes[0].Enabled = false;
        boxes[2].Enabled = false;
        game.Frames(1);
        Assert.Equal(0, physics.BodyCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the wall's parent is what the code moves
    public void A_static_box_that_code_moves_sweeps_a_resting_dynamic_box_ahead_of_it(bool moveParent)
    {
        RigidBody crate = null!;
        Transform moved = null!;
        var game = PhysicsScene.Game(e =>
        {
            PhysicsScene.Floor(e);
            GameObject holder = e.CreateObject("holder");
            holder.Transform.Position = new Vector3(-3f, 0f, 0f);
            GameObject wall = e.CreateObject("wall", holder.Transform);
            wall.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 4f);
            crate = PhysicsScene.Body(e, "crate", new Vector3(0f, 0.5f, 0f));
            moved = moveParent ? holder.Transform : wall.Transform;
        });
        game.Seconds(2);
        Assert.Equal(0f, crate.Transform.Position.X, 2);

        // 3 m/s for two seconds: the wall's face passes x = 3, so the crate must have been pushed past x = 3.4.
        for (int i = 0; i < 120; i++)
        {
            moved.Position += new Vector3(0.05f, 0f, 0f);
            game.Frames(1);
        }

        Assert.True(crate.Transform.Position.X > 3.4f, $"the crate stayed at x = {crate.Transform.Position.X}");
        Assert.True(crate.Transform.Position.Y > 0.3f, "the crate was pushed, not run over");
    }
}
