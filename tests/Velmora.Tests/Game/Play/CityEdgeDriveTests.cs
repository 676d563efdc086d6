using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Play;
using Velmora.Play.Guidance;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Vehicles;

namespace Velmora.Tests.Game.Play;

/// <summary>
/// Flat out in every direction from each level's start, the car stays in the city: its edge stops it, and a car that
/// gets out all the same is back on its route within a second.
/// </summary>
public sealed class CityEdgeDriveTests : IDisposable
{
    private const int Headings = 16;
    private const float SecondsEach = 60f;

    public CityEdgeDriveTests() => SharedFlags.ResetToProcessStart();

    public void Dispose() => SharedFlags.ResetToProcessStart();

    public static TheoryData<int> Levels() => new(Enumerable.Range(1, 20));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Full_throttle_in_sixteen_headings_from_the_start_never_leaves_the_city_for_a_second(int level)
    {
        var game = DowntownGame.Open(level);
        game.Frames(2);
        RouteGuide guide = Assert.Single(game.Engine.All<RouteGuide>());
        CarRecovery recovery = Assert.Single(game.Engine.All<CarRecovery>());
        CarController car = guide.Car!;
        StreetGraph graph = guide.map!.City.Graph;
        LevelPlan plan = guide.map.Level;
        // Only the edge is tried here: no traffic, stops, hazards or clock end the drive or hold the car.
        foreach (Component actor in game.Engine.All<TrafficHit>().Cast<Component>().Concat(game.Engine.All<BezierMover>())
                     .Concat(game.Engine.All<levalfail>()).Concat(game.Engine.All<wringway>()).Concat(game.Engine.All<passenegersitting>())
                     .Concat(game.Engine.All<timecontrol>()))
            actor.Enabled = false;
        Vector2 start = RouteGeometry.KerbLanePoint(graph, plan.Start);
        (Vector2 min, Vector2 max) = graph.Bounds();
        // The outer sidewalks end this far past the outermost crossings: a centre further out has left the streets.
        float edge = 7f + graph.SidewalkWidth + 1f;
        game.Engine.Input.SetKey(Key.Up, true);
        var escapes = new List<string>();
        for (int heading = 0; heading < Headings; heading++)
        {
            float radians = heading * MathF.Tau / Headings;
            car.Transform.SetPositionAndRotation(new Vector3(start.X, car.Tuning.RestBodyCentreHeight, start.Y), Quaternion.CreateFromAxisAngle(Axes.Up, radians));
            car.SettleOnNextStep();
            int outsideFrames = 0, longestOutside = 0;
            for (int frame = 0; frame < SecondsEach * 60; frame++)
            {
                game.Frames(1);
                Vector3 at = car.Transform.Position;
                bool outside = !float.IsFinite(at.X) || at.X < min.X - edge || at.X > max.X + edge || at.Z < min.Y - edge || at.Z > max.Y + edge || at.Y < -4f;
                outsideFrames = outside ? outsideFrames + 1 : 0;
                longestOutside = Math.Max(longestOutside, outsideFrames);
            }
            if (longestOutside >= 60)
                escapes.Add($"heading {heading * 360 / Headings}°: {longestOutside} frames outside");
        }
        game.Engine.Input.SetKey(Key.Up, false);
        Assert.True(escapes.Count == 0, $"level {level}: " + string.Join("; ", escapes) + $" ({recovery.Recoveries} recoveries)");
        Assert.False(game.Engine.All<gamemanager>()[0].IsOver, "the drive went on to the end");
    }
}
