using System.Numerics;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Vehicles;

namespace Velmora.Tests.Game.Autopilot;

/// <summary>
/// The camera a player sees never sits inside something that would hide the car: a building, a kerb, a railing, a
/// traffic car, a tree crown or a post, all through a level driven by the built-in driver.
/// </summary>
public sealed class CameraSightTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(11)]
    [InlineData(20)]
    public void The_camera_drawn_is_never_inside_a_collider_or_a_tree_crown(int level)
    {
        AutoplayRun run = AutoplayRun.Load(level, 0);
        FollowCamera follow = Assert.Single(run.Game.Engine.All<FollowCamera>());
        ViewBlockers blockers = follow.Blockers ?? throw new Xunit.Sdk.XunitException("The follow camera has no view blockers.");
        Assert.True(blockers.Count > 100, $"the city's trees and posts are blockers ({blockers.Count})");
        var solids = new List<BoxCollider>();
        foreach (BoxCollider box in run.Game.Engine.All<BoxCollider>())
        {
            if (!box.IsTrigger)
                solids.Add(box);
        }
        int framesLooked = 0;

        run.RunToOutcome(r =>
        {
            Camera? drawn = Camera.Choose(r.Game.Engine.All<Camera>());
            if (drawn is null)
                return;
            Vector3 eye = drawn.Transform.Position;
            framesLooked++;
            Assert.False(blockers.Contains(eye), $"the camera is inside a tree or a post at {eye}, {r.Summary()}");
            RigidBody? car = r.ActiveCar()?.GameObject.GetComponent<RigidBody>();
            foreach (BoxCollider box in solids)
            {
                if (!box.IsActiveAndEnabled || box.AttachedRigidBody is { } body && body == car)
                    continue;
                Assert.False(Inside(box.WorldBox(), eye), $"the camera is inside '{box.GameObject.Name}' at {eye}, {r.Summary()}");
            }
        });

        Assert.True(run.Completed, run.Summary());
        // The check had something to check: a camera was drawn all the way.
        Assert.True(framesLooked > 1000, $"{framesLooked} frames looked at");
    }

    private static bool Inside(in OrientedBox box, Vector3 point)
    {
        Vector3 offset = point - box.Centre;
        for (int axis = 0; axis < 3; axis++)
        {
            if (MathF.Abs(Vector3.Dot(offset, box.Axis(axis))) > box.HalfExtent(axis))
                return false;
        }
        return true;
    }
}
