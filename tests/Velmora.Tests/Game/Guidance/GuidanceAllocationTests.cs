using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Play.Guidance;

namespace Velmora.Tests.Game.Guidance;

public sealed class GuidanceAllocationTests : IDisposable
{
    public GuidanceAllocationTests() => SharedFlags.ResetToProcessStart();

    public void Dispose() => SharedFlags.ResetToProcessStart();

    [Fact]
    public void A_guidance_frame_allocates_nothing_even_when_it_plans_again()
    {
        var rig = new Rig(GuidanceScene.Open(11));
        // Let every list grow to its size first.
        rig.Frames(60);
        int plans = rig.Scene.Guide.PlanCount;
        int distanceShown = rig.Minimap.distance!.TextVersion;

        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Frames(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // What was measured did plan, place chevrons and change the speed shown.
        Assert.Equal(plans + 60, rig.Scene.Guide.PlanCount);
        Assert.True(rig.Chevrons.ShownCount > 0);
        Assert.Equal(59, rig.Speedometer.ShownKmh);
        // The minimap turned, zoomed and changed its distance and unit while it was measured.
        Assert.True(rig.Minimap.distance.TextVersion > distanceShown + 10);
        Assert.True(rig.Minimap.ReachMetres > rig.Minimap.zoom.NearMetres);
    }

    private sealed class Rig(GuidanceScene scene)
    {
        private readonly DirectedStreet _onRoute = scene.Guide.Ways[0];
        private readonly DirectedStreet _offRoute = scene.WayOffTheRoute();
        private readonly ObjectiveLine _objective = scene.One<ObjectiveLine>();

        public GuidanceScene Scene { get; } = scene;
        public RouteChevrons Chevrons { get; } = scene.One<RouteChevrons>();
        public Speedometer Speedometer { get; } = scene.One<Speedometer>();
        public Minimap Minimap { get; } = scene.One<Minimap>();

        // Each frame the car jumps between a street on the route and one off it, a little faster each time; the minimap
        // switches between heading up and north up, and between metres and yards, every few frames.
        public void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                Scene.PutCarOn(i % 2 == 0 ? _offRoute : _onRoute);
                Scene.Car.Body.Velocity = new Vector3(i / 3.6f, 0f, 0f);
                Scene.Guide.Refresh();
                Chevrons.Place();
                Minimap.headingUp = i % 6 < 3;
                Minimap.miles = i % 10 < 5;
                Minimap.DrawMarks();
                Speedometer.Show();
                _objective.Show();
            }
        }
    }
}
