using System.Numerics;
using Velmora.Content;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Vehicles;
using Velmora.Play;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Play;

/// <summary>
/// The traffic's saloons, vans, buses and taxis: each still fails the level on contact, its collider is its body, it
/// keeps its distance by its own length, and its lamps light at dusk and when it brakes.
/// </summary>
public sealed class TrafficKindsTests : IDisposable
{
    public TrafficKindsTests() => SharedFlags.ResetToProcessStart();

    public void Dispose() => SharedFlags.ResetToProcessStart();

    [Theory]
    [InlineData(1)]
    [InlineData(11)]
    [InlineData(20)]
    public void Every_vehicle_fails_the_level_on_contact_and_its_collider_is_its_body(int level)
    {
        TestEngine game = DowntownGame.Open(level);
        game.Frames(1);

        IReadOnlyList<TrafficVehicle> vehicles = Active(game);
        Assert.NotEmpty(vehicles);
        foreach (TrafficVehicle vehicle in vehicles)
        {
            GameObject car = vehicle.GameObject;
            Assert.NotNull(car.GetComponent<TrafficHit>());
            Assert.True(car.RequireComponent<RigidBody>().IsKinematic);
            BoxCollider box = car.RequireComponent<BoxCollider>();
            Bounds body = car.RequireComponent<MeshRenderer>().Mesh!.Bounds;
            // The collider stands on the ground and is the body's box: lamps and bumpers stand a few centimetres proud,
            // a taxi's sign a little over the roof.
            Assert.Equal(box.Size.Y / 2f, box.Centre.Y, precision: 3);
            Assert.InRange(body.Size.X - box.Size.X, -0.05f, 0.1f);
            Assert.InRange(body.Size.Z - box.Size.Z, -0.1f, 0.1f);
            Assert.InRange(body.Max.Y - box.Size.Y, -0.1f, 0.2f);
            // The body rides on its wheels, its lowest part (a bumper, a sill) under half a metre off the ground.
            Assert.InRange(body.Min.Y, 0.2f, 0.5f);
            Assert.Equal(TrafficVehicles.BodySize(vehicle.kind), box.Size);
        }
    }

    [Fact]
    public void Level_one_drives_all_four_kinds_with_one_bus_of_twelve_metres()
    {
        TestEngine game = DowntownGame.Open(1);
        game.Frames(1);

        IReadOnlyList<TrafficVehicle> vehicles = Active(game);
        Assert.Equal(4, TrafficVehicle.KindsIn(game.Engine));
        TrafficVehicle bus = Assert.Single(vehicles, v => v.kind == VehicleKind.Bus);
        Assert.Equal(12f, bus.GameObject.RequireComponent<BoxCollider>().Size.Z);
        Assert.Contains(vehicles, v => v.kind == VehicleKind.Taxi);
        Assert.Contains(vehicles, v => v.kind == VehicleKind.Van);
        Assert.Contains(vehicles, v => v.kind == VehicleKind.Saloon);
    }

    // A vehicle that breaks down holds up the one behind: that one stops with the gap between their bumpers kept by
    // its own length (a bus judged as long as a saloon would run into it), and stands with its brake lamps lit.
    [Theory]
    [InlineData(VehicleKind.Bus)]
    [InlineData(VehicleKind.Saloon)]
    public void The_vehicle_behind_a_breakdown_stops_short_by_its_own_length_with_its_brake_lamps_lit(VehicleKind behindKind)
    {
        TestEngine game = DowntownGame.Open(1);
        game.Frames(1);
        ActiveCar(game).GameObject.SetActive(false);
        TrafficVehicle behind = Assert.IsType<TrafficVehicle>(Active(game).First(v => v.kind == behindKind && v.GameObject.Name.EndsWith(".1", StringComparison.Ordinal)));
        string loop = behind.GameObject.Name[..^2];
        TrafficVehicle broken = Active(game).Single(v => v.GameObject.Name == loop + ".2");
        broken.GameObject.RequireComponent<BezierMover>().Enabled = false;
        TrafficDriver driver = behind.GameObject.RequireComponent<TrafficDriver>();

        float closestGap = float.MaxValue;
        bool stoodBehindIt = false;
        for (int frame = 0; frame < 90 * 60; frame++)
        {
            game.Frames(1);
            float centres = Vector2.Distance(Ground(behind.Transform.Position), Ground(broken.Transform.Position));
            float gap = centres - HalfLength(behind) - HalfLength(broken);
            closestGap = MathF.Min(closestGap, gap);
            if (driver.Waiting == TrafficWait.TrafficCar && driver.WaitingFor?.GameObject == broken.GameObject && driver.Speed == 0f)
            {
                stoodBehindIt = true;
                break;
            }
        }
        // Still held a moment later: the lamps stay lit while it stands.
        game.Frames(60);

        Assert.True(stoodBehindIt, $"the {behindKind} came up behind the broken-down car and stood");
        Assert.InRange(closestGap, 0.5f, 6f);
        Assert.Equal(0f, driver.Speed);
        Assert.True(behind.IsBraking);
        Material tail = behind.GameObject.RequireComponent<MeshRenderer>().MaterialAt(TrafficVehicles.TailLampSlot);
        Assert.Same(behind.brakeLamps, tail);
        Assert.True(tail.Emissive);
        Assert.False(game.Log.Contains("Failed"));
    }

    // By day the lamps are glass that the sun lights; at dusk the head and tail lamps glow by themselves.
    [Theory]
    [InlineData(1, false)]
    [InlineData(16, true)]
    public void Head_and_tail_lamps_glow_at_dusk_only(int level, bool dusk)
    {
        TestEngine game = DowntownGame.Open(level);
        game.Frames(1);

        foreach (TrafficVehicle vehicle in Active(game))
        {
            MeshRenderer body = vehicle.GameObject.RequireComponent<MeshRenderer>();
            Assert.Equal(dusk, body.MaterialAt(TrafficVehicles.HeadLampSlot).Emissive);
            Assert.Equal(dusk, vehicle.tailLamps!.Emissive);
            Assert.True(vehicle.brakeLamps!.Emissive);
        }
    }


    internal static IReadOnlyList<TrafficVehicle> Active(TestEngine game)
    {
        var active = new List<TrafficVehicle>();
        foreach (TrafficVehicle vehicle in game.Engine.All<TrafficVehicle>())
        {
            if (vehicle.IsActiveAndEnabled)
                active.Add(vehicle);
        }
        return active;
    }

    private static float HalfLength(Component vehicle) => vehicle.GameObject.RequireComponent<BoxCollider>().Size.Z / 2f;

    private static Vector2 Ground(Vector3 position) => new(position.X, position.Z);

    internal static CarController ActiveCar(TestEngine game)
    {
        foreach (CarController car in game.Engine.All<CarController>())
        {
            if (car.IsActiveAndEnabled)
                return car;
        }
        throw new Xunit.Sdk.XunitException("No car is active.");
    }
}

/// <summary>
/// The level frame's allocation, measured with no other test running: on a loaded machine the runtime's background
/// compilation of the frame's methods can land in the measured frames.
/// </summary>
[Collection(WholeProcessCollection.Name)]
public sealed class LevelFrameAllocation : IDisposable
{
    public LevelFrameAllocation() => SharedFlags.ResetToProcessStart();

    public void Dispose() => SharedFlags.ResetToProcessStart();

    // A dusk level's frames while the traffic brakes and pulls away behind a breakdown and the standing limousine's
    // brake lamps go on and off: the lamps change slots, and nothing is allocated. (A frame in which the timer shows a
    // new second makes that number's string, by design, and is left out.)
    [Fact]
    public void A_level_frame_with_lamps_changing_allocates_nothing()
    {
        TestEngine game = DowntownGame.Open(16);
        game.Frames(1);
        CarController car = TrafficKindsTests.ActiveCar(game);
        car.GetComponent<CarControls>()!.Enabled = false;
        MeshRenderer limousine = car.Transform.Find("body")!.GameObject.RequireComponent<MeshRenderer>();
        Velmora.Platform.Ui.Label timer = Assert.Single(game.Engine.All<timecontrol>()).leveltime!;
        TrafficKindsTests.Active(game).First(v => v.GameObject.Name.EndsWith(".2", StringComparison.Ordinal)).GameObject.RequireComponent<BezierMover>().Enabled = false;
        IReadOnlyList<TrafficVehicle> vehicles = TrafficKindsTests.Active(game);
        var braking = new bool[vehicles.Count];
        int trafficChanges = 0, limousineChanges = 0;
        long allocated = 0;
        Material limousineLamps = limousine.MaterialAt(LimousineBody.BrakeLampSlot);
        void Run(int frames)
        {
            for (int frame = 0; frame < frames; frame++)
            {
                // Taps shorter than the wait before reverse engages: the car stands, braking on and off.
                car.Input = new CarInput(0f, frame / 10 % 2 == 0 ? 1f : 0f, 0f, Handbrake: false);
                string shown = timer.Text;
                long before = GC.GetAllocatedBytesForCurrentThread();
                game.Frames(1);
                long made = GC.GetAllocatedBytesForCurrentThread() - before;
                if (ReferenceEquals(shown, timer.Text))
                    allocated += made;
                for (int i = 0; i < vehicles.Count; i++)
                {
                    trafficChanges += vehicles[i].IsBraking != braking[i] ? 1 : 0;
                    braking[i] = vehicles[i].IsBraking;
                }
                limousineChanges += ReferenceEquals(limousine.MaterialAt(LimousineBody.BrakeLampSlot), limousineLamps) ? 0 : 1;
                limousineLamps = limousine.MaterialAt(LimousineBody.BrakeLampSlot);
            }
        }
        Run(20 * 60);
        trafficChanges = limousineChanges = 0;
        allocated = 0;

        Run(10 * 60);

        Assert.Equal(0, allocated);
        Assert.True(trafficChanges > 0, "some traffic lamps changed while measured");
        Assert.True(limousineChanges > 0, "the limousine's brake lamps changed while measured");
    }
}
