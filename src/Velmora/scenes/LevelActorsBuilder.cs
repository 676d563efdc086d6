using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Play;
using Velmora.Play.Effects;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Velmora.State;

namespace Velmora.Scenes;

/// <summary>
/// Puts a level's actors into its group, where its plan over the street graph puts them: the pick-up point with its
/// passenger at the kerb, the coins along the route to the drop-off, the drop-off point, the road works (failure
/// zones), the wrong-way zones on the one-way streets beside the route, the traffic on its loops, and arrow markers
/// over both stops.
/// </summary>
/// <remarks>
/// The pick-up and drop-off hold one car each and do not read the choice, so they (and the doors they open) are pointed
/// at the car the controller will activate: the one stored under "Car" when the scene is built, which is the same
/// stored value the controller reads at its start.
/// </remarks>
public static partial class LevelActorsBuilder
{
    /// <summary>Builds the actors of <paramref name="plan"/> into its level's group, which the controller already holds.</summary>
    public static void Build(Engine engine, LevelController controller, StreetGraph graph, LevelPlan plan, SignalMaterials? signals = null)
    {
        int level = plan.Number;
        GameObject group = controller.LevelObjectsOf(level) ?? throw new InvalidOperationException($"Level {level} has no object group to put its actors in.");
        GameObject car = CarInUse(engine, controller);
        Canvas hud = engine.CreateCanvas($"Level {level} actors hud", sortOrder: 1);
        var actors = new LevelActors(engine, group, graph, signals ?? new SignalMaterials(SignalPalette.Standard)) { Dusk = plan.Layout.Dusk };

        GameObject coins = actors.Coins(plan.Coins);
        GameObject dropOff = actors.DropOff(Spot.Of(graph, plan.DropOff), car, controller.RccCamera);
        actors.PickUp(Spot.Of(graph, plan.PickUp), car, controller.RccCamera, coins, dropOff);
        for (int i = 0; i < plan.WrongWays.Count; i++)
            actors.WrongWay(plan.WrongWays[i], i, hud);
        foreach (int segment in plan.ClosedSegments)
            actors.RoadWorks(graph.Segments[segment]);
        // Before the traffic, whose crashes jolt the view.
        actors.Shake();
        actors.ChooseBusLoop(plan.Traffic);
        for (int i = 0; i < plan.Traffic.Count; i++)
            actors.Traffic(plan.Traffic[i], i);
        actors.SkidMarks(car);
    }

    /// <summary>The index of the car the controller activates for the stored choice: the stored one, else the first.</summary>
    public static int CarIndexInUse(Engine engine, int carCount)
    {
        int chosen = engine.Store.Get(StoredKeys.Car);
        // A car index outside the list activates no car; the actors then point at the first one.
        return chosen >= 0 && chosen < carCount ? chosen : 0;
    }

    private static GameObject CarInUse(Engine engine, LevelController controller)
    {
        int index = CarIndexInUse(engine, controller.cars.Length);
        return controller.cars[index] ?? throw new InvalidOperationException($"Car {index} of the controller is not set.");
    }

    /// <summary>A place on the road and the way it faces: metres ahead, to the right and up from it.</summary>
    internal readonly struct Spot(Vector3 origin, Quaternion facing)
    {
        public Vector3 Origin => origin;

        public Quaternion Facing => facing;

        public static Spot Of(StreetGraph graph, StreetPosition position) =>
            new(Ground(RouteGeometry.KerbLanePoint(graph, position)), FacingAlong(graph.DirectionOf(position.Way)));

        public Vector3 At(float ahead, float right, float up = 0f) =>
            origin + Vector3.Transform(new Vector3(right, up, -ahead), facing);
    }

    /// <summary>A ground point (x, z) at height <paramref name="up"/>.</summary>
    internal static Vector3 Ground(Vector2 point, float up = 0f) => new(point.X, up, point.Y);

    /// <summary>The rotation that faces ground direction <paramref name="direction"/>.</summary>
    internal static Quaternion FacingAlong(Vector2 direction) => EulerRotation.LookRotation(new Vector3(direction.X, 0f, direction.Y));
}
