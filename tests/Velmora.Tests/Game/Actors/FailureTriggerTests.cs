using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Play;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Actors;

public sealed class FailureTriggerTests : IDisposable
{
    private static readonly Vector3 Away = new(0f, 0f, 30f);
    private static readonly Vector3 Target = new(0f, 0f, 0f);

    public FailureTriggerTests() => SharedFlags.ResetToProcessStart();

    public void Dispose() => SharedFlags.ResetToProcessStart();

    private static int FailedLines(TestEngine game) => game.Log.Lines.Count(line => line == "Failed");

    // A trigger reads the tag of the collider's own object, so a tagged car whose box sits on an untagged child is not
    // seen by a failure zone.
    [Theory]
    [InlineData("Player", false, 1)]
    [InlineData("Untagged", false, 0)]
    [InlineData("Player", true, 0)]
    public void Failure_zone_fails_the_level_only_for_a_player_tagged_collider(string tag, bool colliderOnChild, int expectedFlag)
    {
        var game = new TestEngine();
        RigidBody car = null!;
        game.Build(e =>
        {
            car = ActorRig.Car(e, Away, tag, colliderOnChild);
            ActorRig.Volume(e, "failure zone", Target, new Vector3(6f, 4f, 6f)).AddComponent<levalfail>();
        });
        game.Frames(1);

        game.MoveTo(car, Target);
        game.Frames(1);

        Assert.Equal(expectedFlag, gamemanager.lvlfail);
    }

    // A collision reads the tag of the object holding the other party's rigid body: the car's box may sit on an
    // untagged child, and the traffic car's reporter may sit on the child that holds its box.
    [Theory]
    [InlineData("Player", false, false, 1)]
    [InlineData("Player", true, false, 1)]
    [InlineData("Player", false, true, 1)]
    [InlineData("Untagged", false, false, 0)]
    public void Traffic_hit_fails_the_level_only_for_the_player_car(string tag, bool carColliderOnChild, bool trafficColliderOnChild, int expectedFlag)
    {
        var game = new TestEngine();
        RigidBody car = null!;
        game.Build(e =>
        {
            car = ActorRig.Car(e, Away, tag, carColliderOnChild);
            // The player's car is a dynamic body; traffic is kinematic and follows its path.
            car.IsKinematic = false;
            car.UseGravity = false;
            Traffic(e, Target, trafficColliderOnChild);
        });
        game.Frames(1);

        DriveInto(game, car, Target);

        Assert.Equal(expectedFlag, gamemanager.lvlfail);
        Assert.Equal(expectedFlag, FailedLines(game));
    }

    [Fact]
    public void Every_new_contact_reports_again_but_continued_contact_does_not()
    {
        var game = new TestEngine();
        RigidBody car = null!;
        game.Build(e =>
        {
            car = ActorRig.Car(e, Away);
            car.IsKinematic = false;
            car.UseGravity = false;
            Traffic(e, Target, colliderOnChild: false);
        });
        game.Frames(1);

        DriveInto(game, car, Target);
        for (int i = 0; i < 30; i++)
            game.MoveTo(car, Target + new Vector3(0f, 0f, 3.5f));
        Assert.Equal(1, FailedLines(game));

        game.MoveTo(car, Away);
        game.Frames(2);
        gamemanager.lvlfail = 0;
        DriveInto(game, car, Target);

        Assert.Equal(2, FailedLines(game));
        Assert.Equal(1, gamemanager.lvlfail);
    }

    private static void Traffic(Engine e, Vector3 position, bool colliderOnChild)
    {
        GameObject traffic = e.CreateObject("traffic car");
        traffic.Transform.Position = position;
        traffic.AddComponent<RigidBody>().IsKinematic = true;
        GameObject holder = colliderOnChild ? e.CreateObject("traffic car body", traffic.Transform) : traffic;
        BoxCollider box = holder.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 1.5f, 4f);
        box.Centre = new Vector3(0f, 0.75f, 0f);
        holder.AddComponent<TrafficHit>();
    }

    // Closes in on the traffic car a little each frame until the boxes touch, and a few frames more.
    private static void DriveInto(TestEngine game, RigidBody car, Vector3 trafficAt)
    {
        for (float z = 8f; z >= 3.5f; z -= 0.25f)
            game.MoveTo(car, trafficAt + new Vector3(0f, 0f, z));
        game.Frames(2);
    }
}
