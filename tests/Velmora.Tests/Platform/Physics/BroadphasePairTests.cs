using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Physics;

public sealed class BroadphasePairTests
{
    // A street of buildings standing wall to wall on the floor, and a box dropped beside them.
    private static (TestEngine Game, RigidBody Box) Street(int buildings)
    {
        RigidBody box = null!;
        var game = PhysicsScene.Game(e =>
        {
            PhysicsScene.Floor(e, 400f);
            for (int i = 0; i < buildings; i++)
            {
                GameObject building = e.CreateObject($"building {i}");
                building.Transform.Position = new Vector3(i * 4f - 100f, 4f, 10f);
                building.AddComponent<BoxCollider>().Size = new Vector3(4f, 8f, 4f);
            }
            box = PhysicsScene.Body(e, "box", new Vector3(0f, 3f, 0f));
        });
        return (game, box);
    }

    [Fact]
    public void Static_boxes_against_each_other_make_no_pairs_and_the_table_stays_small()
    {
        var (game, box) = Street(50);

        // Straight after the build the falling box is still clear of everything; the 50 buildings and the floor they
        // stand on would make about a hundred pairs.
        game.Frames(1);
        Assert.True(game.Engine.Physics.PairTableShrunk);
        Assert.Equal((JitterPairTable.Slots, 0), game.Engine.Physics.BroadphasePairs);

        game.Seconds(3);

        Assert.Equal(JitterPairTable.Slots, game.Engine.Physics.BroadphasePairs.Slots);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_crowd_larger_than_the_small_table_grows_it_and_still_collides()
    {
        var bodies = new List<RigidBody>();
        var game = PhysicsScene.Game(e =>
        {
            PhysicsScene.Floor(e, 400f);
            // 30 stacks of 20 boxes, each touching the ones above and below it: about 600 pairs.
            for (int stack = 0; stack < 30; stack++)
            {
                for (int level = 0; level < 20; level++)
                    bodies.Add(PhysicsScene.Body(e, $"box {stack}/{level}", new Vector3(stack * 3f - 45f, 0.5f + level * 0.999f, 0f)));
            }
        });

        game.Seconds(1);

        Assert.True(game.Engine.Physics.BroadphasePairs.Slots > JitterPairTable.Slots);
        // Every stack still stands: no box fell through the one beneath it.
        foreach (RigidBody body in bodies)
            Assert.True(body.Transform.Position.Y > 0.3f, $"{body.GameObject.Name} at {body.Transform.Position}");
        Assert.True(bodies[19].Transform.Position.Y > 15f, $"the first stack's top box is at {bodies[19].Transform.Position}");
    }

    [Fact]
    public void A_static_box_that_code_moves_into_a_resting_body_still_pushes_it()
    {
        RigidBody crate = null!;
        Transform gate = null!;
        var game = PhysicsScene.Game(e =>
        {
            PhysicsScene.Floor(e);
            crate = PhysicsScene.Body(e, "crate", new Vector3(0f, 0.5f, 0f));
            GameObject wall = e.CreateObject("gate");
            wall.Transform.Position = new Vector3(-3f, 1f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 3f);
            gate = wall.Transform;
        });
        game.Seconds(2); // the crate settles and sleeps

        for (int frame = 0; frame < 120; frame++)
        {
            gate.Position += new Vector3(0.05f, 0f, 0f);
            game.Frames(1);
        }

        Assert.True(crate.Transform.Position.X > 2f, $"the crate should have been shoved along, it is at {crate.Transform.Position}");
    }
}
