using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Play;
using Velmora.Play.Guidance;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Vehicles;
using Velmora.Scenes;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Guidance;

/// <summary>A level scene opened as the game opens it, with short ways to its guidance and its car.</summary>
internal sealed class GuidanceScene
{
    private GuidanceScene(TestEngine game)
    {
        Game = game;
        Guide = Assert.Single(game.Engine.All<RouteGuide>());
        Controller = Assert.Single(game.Engine.All<gamemanager>());
        PickUp = Assert.Single(game.Engine.All<passenegersitting>());
        Map = Guide.map!;
    }

    public TestEngine Game { get; }
    public RouteGuide Guide { get; }
    public gamemanager Controller { get; }
    public passenegersitting PickUp { get; }
    public StreetMap Map { get; }
    public StreetGraph Graph => Map.City.Graph;
    public LevelPlan Level => Map.Level;
    public CarController Car => Guide.Car ?? throw new Xunit.Sdk.XunitException("No car is being guided.");

    /// <summary>Opens <paramref name="level"/> and runs until its car is guided.</summary>
    public static GuidanceScene Open(int level)
    {
        TestEngine game = DowntownGame.Open(level);
        game.Frames(3);
        return new GuidanceScene(game);
    }

    public T One<T>() where T : Component => Assert.Single(Game.Engine.All<T>());

    /// <summary>The ground point of a place on the graph, in its kerb lane.</summary>
    public Vector2 PointOf(StreetPosition position) => RouteGeometry.KerbLanePoint(Graph, position);

    /// <summary>Drives the car into the pick-up and waits until the passenger has boarded and the car is free.</summary>
    public void Board()
    {
        Game.PlaceInto(Car.Body, PickUp.GameObject);
        Game.FramesUntil(() => PickUp.finishpoint is { ActiveSelf: true } && !Car.IsHeld, maxFrames: 600);
        Game.Frames(1);
    }

    /// <summary>
    /// Puts the car, standing, in the kerb lane of <paramref name="way"/> facing along it, <paramref name="along"/>
    /// metres from its first intersection (halfway when not given).
    /// </summary>
    public void PutCarOn(DirectedStreet way, float? along = null)
    {
        var position = new StreetPosition(way, along ?? Graph.LengthOf(way) / 2f);
        Vector2 at = PointOf(position);
        Vector2 facing = Graph.DirectionOf(way);
        RigidBody body = Car.Body;
        body.Transform.SetPositionAndRotation(new Vector3(at.X, body.Transform.Position.Y, at.Y), EulerRotation.LookRotation(new Vector3(facing.X, 0f, facing.Y)));
        body.Velocity = Vector3.Zero;
    }

    /// <summary>A two-way, open segment that the current route does not use in either direction.</summary>
    public DirectedStreet WayOffTheRoute()
    {
        for (int i = 0; i < Graph.Segments.Count; i++)
        {
            StreetSegment segment = Graph.Segments[i];
            if (segment.OneWay || Level.ClosedSegments.Contains(i) || Guide.Ways.Any(way => way.Segment == i))
                continue;
            return new DirectedStreet(i, Forward: true);
        }
        throw new Xunit.Sdk.XunitException("Every segment lies on the route.");
    }
}
