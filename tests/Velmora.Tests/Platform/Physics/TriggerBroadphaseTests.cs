using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Physics;

/// <summary>
/// Volumes are found through a grid of ground cells; these crossings put volume and body across cell edges, far from
/// the origin, over many cells and beyond the size that is filed in cells at all, and let either side do the moving.
/// Whatever the placement, a crossing must report one Enter, a Stay for every step inside and one Exit.
/// </summary>
public sealed class TriggerBroadphaseTests
{
    private const float StepMetres = 0.1f;

    private sealed class Mover : Component
    {
        public Vector3 Step;
        protected internal override void OnFixedUpdate() => Transform.Position += Step;
    }

    [Theory]
    [InlineData(0f, 2f, false)]         // the volume straddles a cell edge
    [InlineData(-1000.3f, 2f, false)]   // far out on the negative side
    [InlineData(40f, 40f, false)]       // filed in a dozen cells, the body in one or two of them at a time
    [InlineData(5f, 200f, false)]       // too wide to file: tested against every body
    [InlineData(0f, 2f, true)]          // the volume rides on a body and passes over one that stands
    [InlineData(-1000.3f, 2f, true)]
    [InlineData(40f, 40f, true)]        // a wide volume re-filed as it travels
    public void A_crossing_reports_one_enter_a_stay_for_each_step_inside_and_one_exit(float centreX, float zoneSize, bool volumeMoves)
    {
        EventRecorder zone = null!;
        // The unit box and the cube volume overlap while their centres are within half the volume plus half a metre;
        // the mover starts 23.55 m short (over a cell away) of that and takes 0.1 m steps.
        float reach = zoneSize / 2f + 0.5f;
        float start = centreX - reach - 23.55f;
        int stepsInside = (int)MathF.Floor(20f * reach + 0.5f);
        var game = PhysicsScene.Game(e =>
        {
            if (volumeMoves)
            {
                zone = PhysicsScene.Trigger(e, "zone", new Vector3(start, 0f, 0f), new Vector3(zoneSize));
                zone.GameObject.AddComponent<RigidBody>().IsKinematic = true;
                zone.GameObject.AddComponent<Mover>().Step = new Vector3(StepMetres, 0f, 0f);
                PhysicsScene.Body(e, "body", new Vector3(centreX, 0f, 0f), kinematic: true);
            }
            else
            {
                zone = PhysicsScene.Trigger(e, "zone", new Vector3(centreX, 0f, 0f), new Vector3(zoneSize));
                RigidBody mover = PhysicsScene.Body(e, "body", new Vector3(start, 0f, 0f), kinematic: true);
                mover.GameObject.AddComponent<Mover>().Step = new Vector3(StepMetres, 0f, 0f);
            }
        });

        game.Frames(stepsInside + 500);

        Assert.Equal(1, zone.Count("Enter:body"));
        Assert.Equal(stepsInside - 1, zone.Count("Stay:body"));
        Assert.Equal(1, zone.Count("Exit:body"));
        Assert.Equal("Enter:body", zone.Events[0]);
        Assert.Equal("Exit:body", zone.Events[^1]);
    }

    [Fact]
    public void Volumes_report_in_the_order_they_were_listed_and_each_body_in_body_order()
    {
        var zones = new List<EventRecorder>();
        var order = new List<string>();
        var game = PhysicsScene.Game(e =>
        {
            // Three bodies inside two overlapping volumes, created in an order unlike their positions.
            PhysicsScene.Body(e, "c", new Vector3(20f, 0f, 0f), kinematic: true);
            PhysicsScene.Body(e, "a", new Vector3(-20f, 0f, 0f), kinematic: true);
            PhysicsScene.Body(e, "b", new Vector3(0f, 0f, 0f), kinematic: true);
            foreach (string name in (string[])["first", "second"])
            {
                EventRecorder zone = PhysicsScene.Trigger(e, name, Vector3.Zero, new Vector3(50f, 4f, 4f));
                zone.GameObject.AddComponent<OrderLog>().Lines = order;
                zones.Add(zone);
            }
        });

        game.Frames(1);

        Assert.Equal(["first:c", "first:a", "first:b", "second:c", "second:a", "second:b"], order);
    }

    private sealed class OrderLog : Component
    {
        public List<string> Lines = null!;
        protected internal override void OnTriggerEnter(Collider other) => Lines.Add(GameObject.Name + ":" + other.GameObject.Name);
    }
}
