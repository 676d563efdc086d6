using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;

namespace Velmora.Tests.Platform.Physics;

public sealed class SteadyStateAllocationTests
{
    private sealed class Traffic : Component
    {
        public void Move(int step) =>
            Transform.Position = new Vector3(3f * MathF.Sin(step * 0.02f), Transform.Position.Y, Transform.Position.Z);
    }

    private static void StepWithRays(Engine engine, RigidBody car, int steps)
    {
        PhysicsWorld physics = engine.Physics;
        IReadOnlyList<Traffic> traffic = engine.All<Traffic>();
        for (int i = 0; i < steps; i++)
        {
            for (int t = 0; t < traffic.Count; t++)
                traffic[t].Move(i);
            physics.Raycast(car.Transform.Position, -Axes.Up, 2f, out _, car);
            physics.Step(GameClock.FixedStepSeconds);
        }
    }

    // A volume with a handler that keeps nothing, so that only the engine's own work is measured.
    private static void QuietTrigger(Engine engine, Vector3 position, Vector3 size)
    {
        GameObject zone = engine.CreateObject("zone");
        zone.Transform.Position = position;
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        zone.AddComponent<Counter>();
    }

    private sealed class Counter : Component
    {
        public int Events;
        protected internal override void OnTriggerEnter(Collider other) => Events++;
        protected internal override void OnTriggerStay(Collider other) => Events++;
        protected internal override void OnTriggerExit(Collider other) => Events++;
    }

    [Fact]
    public void Steps_with_moving_kinematic_boxes_triggers_contacts_and_rays_allocate_nothing()
    {
        RigidBody car = null!;
        var game = PhysicsScene.Game(e =>
        {
            PhysicsScene.Floor(e);
            for (int i = 0; i < 10; i++)
                PhysicsScene.Body(e, "traffic", new Vector3(0f, 0.5f, -10f + 2f * i), kinematic: true).GameObject.AddComponent<Traffic>();
            car = PhysicsScene.Body(e, "car", new Vector3(0f, 0.5f, 12f));
            // The car rests inside a trigger (stays every step) and against the floor (a standing contact).
            QuietTrigger(e, new Vector3(0f, 0.5f, 12f), new Vector3(3f, 3f, 3f));
            QuietTrigger(e, new Vector3(0f, 0.5f, 0f), new Vector3(8f, 2f, 4f));
        });
        game.Frames(120);
        // Lists grow and bodies fall asleep in the first seconds; steady state comes after.
        StepWithRays(game.Engine, car, steps: 600);

        long before = GC.GetAllocatedBytesForCurrentThread();
        StepWithRays(game.Engine, car, steps: 120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The measured steps did deliver trigger events (the car inside its zone stays every step).
        Assert.All(game.Engine.All<Counter>(), counter => Assert.True(counter.Events > 120));
    }

    [Fact]
    public void Far_traffic_going_dormant_and_waking_across_the_city_allocates_nothing()
    {
        var cars = new List<RigidBody>();
        RigidBody box = null!;
        var game = PhysicsScene.Game(e =>
        {
            PhysicsScene.Floor(e, 4000f);
            for (int i = 0; i < 20; i++)
                cars.Add(PhysicsScene.Body(e, $"car {i}", new Vector3(-900f + 90f * i, 0.75f, 3f * (i % 3)), kinematic: true, size: new Vector3(4f, 1.5f, 2f)));
            box = PhysicsScene.Body(e, "box", new Vector3(0f, 0.5f, 20f));
            QuietTrigger(e, new Vector3(0f, 0.5f, 0f), new Vector3(8f, 2f, 4f));
        });
        PhysicsWorld physics = game.Engine.Physics;
        int dormantLow = int.MaxValue;
        int dormantHigh = 0;
        void Drive(int from, int steps)
        {
            for (int step = from; step < from + steps; step++)
            {
                // The cars sweep along the road and back; the box is carried across the city beside them.
                for (int i = 0; i < cars.Count; i++)
                    cars[i].Transform.Position = new Vector3(-900f + 90f * i + 400f * MathF.Sin(step * 0.01f), 0.75f, 3f * (i % 3));
                box.Transform.Position = new Vector3(800f * MathF.Sin(step * 0.003f), 0.5f, 20f);
                physics.Raycast(new Vector3(600f * MathF.Cos(step * 0.02f), 10f, 3f), -Axes.Up, 20f, out _);
                physics.Step(GameClock.FixedStepSeconds);
                dormantLow = Math.Min(dormantLow, physics.DormantBodyCount);
                dormantHigh = Math.Max(dormantHigh, physics.DormantBodyCount);
            }
        }
        // Every cell the run goes through is seen once first.
        Drive(0, 2100);

        dormantLow = int.MaxValue;
        dormantHigh = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Drive(2100, 600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Cars did go dormant and wake again while it was measured.
        Assert.True(dormantHigh > dormantLow, $"dormant between {dormantLow} and {dormantHigh}");
    }
}
