/*
 * Checks simulated traffic lights by running a headless game for a set number of frames and asking
 * which aspect each approach is shown. Every test gets a fresh game from one builder, which sets
 * up two crossings and two lamp heads, both on the first crossing. The tests then advance time
 * only through frames at 60 to the second, so an elapsed time is a frame count. Aspects are read
 * from the lights component, and one test also compares them with the materials on the heads.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Play;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Play;

/// <summary>
/// The traffic lights keep their timed cycle: 8 s green, 3 s amber and 1.5 s red all round for one way, then the same for
/// the other, each crossing from its own offset; a pause holds them, and the lamp heads show what the cycle says.
/// </summary>
public sealed class TrafficLightPhaseTests
{
    private const int Node = 0;
    private const int OffsetNode = 1;
    /// <summary>
    /// Shifts the second crossing far enough to tell it apart: at 3.5 s the first is still green
    /// east-west, while this one is 8.5 s in and amber.
    /// </summary>
    private const float OffsetSeconds = 5f;
    private static readonly Vector2 East = new(1f, 0f);
    private static readonly Vector2 North = new(0f, -1f);

    // Half a frame either side of each change is far closer than any player or driver reads a light.
    [Theory]
    [InlineData(1.0, LightAspect.Green, LightAspect.Red)]
    [InlineData(7.9, LightAspect.Green, LightAspect.Red)]
    [InlineData(8.1, LightAspect.Amber, LightAspect.Red)]
    [InlineData(10.9, LightAspect.Amber, LightAspect.Red)]
    [InlineData(11.1, LightAspect.Red, LightAspect.Red)]     // red all round while the crossing clears
    [InlineData(12.4, LightAspect.Red, LightAspect.Red)]
    [InlineData(12.6, LightAspect.Red, LightAspect.Green)]
    [InlineData(20.4, LightAspect.Red, LightAspect.Green)]
    [InlineData(20.6, LightAspect.Red, LightAspect.Amber)]
    [InlineData(23.6, LightAspect.Red, LightAspect.Red)]
    [InlineData(25.1, LightAspect.Green, LightAspect.Red)]   // the next cycle begins as the first did
    [InlineData(256.0, LightAspect.Green, LightAspect.Red)]  // and the eleventh, without drifting
    public void The_lights_change_phase_on_time(double seconds, LightAspect eastWest, LightAspect northSouth)
    {
        (TestEngine game, TrafficLights lights, _) = Crossings();

        // Rounded, not truncated, since a product such as 7.9 * 60 may fall just under its whole
        // number; 7.9 s is 474 frames and 8.1 s is 486, either side of the change at 480.
        game.Frames((int)Math.Round(seconds * 60));

        // Opposite approaches belong to one way, so a direction and its negation must read the
        // same aspect.
        Assert.Equal(eastWest, lights.AspectAt(Node, East));
        Assert.Equal(eastWest, lights.AspectAt(Node, -East));
        Assert.Equal(northSouth, lights.AspectAt(Node, North));
        Assert.Equal(northSouth, lights.AspectAt(Node, -North));
    }

    [Theory]
    [InlineData(1.0, LightAspect.Green)]   // 6 s into its cycle
    [InlineData(3.5, LightAspect.Amber)]   // 8.5 s
    [InlineData(6.5, LightAspect.Red)]     // 11.5 s
    [InlineData(20.5, LightAspect.Green)]  // 25.5 s: its next cycle
    public void A_crossing_runs_its_cycle_from_its_own_offset(double seconds, LightAspect eastWest)
    {
        (TestEngine game, TrafficLights lights, _) = Crossings();

        game.Frames((int)Math.Round(seconds * 60));

        Assert.Equal(eastWest, lights.AspectAt(OffsetNode, East));
    }

    [Fact]
    public void A_pause_holds_every_light_and_the_cycle_goes_on_from_where_it_stood()
    {
        (TestEngine game, TrafficLights lights, _) = Crossings();
        game.Frames(7 * 60);
        game.Engine.Clock.TimeScale = 0f;

        // Longer than the 25 s cycle and not a multiple of it: had the clock run on, 37 s would be
        // 12 s into the next cycle, and red.
        game.Frames(30 * 60);
        Assert.Equal(LightAspect.Green, lights.AspectAt(Node, East));
        Assert.InRange(lights.Seconds, 6.95f, 7.05f);

        game.Engine.Clock.TimeScale = 1f;
        // 7 s before the pause plus 2 s after it makes 9 s, which is past the change to amber at 8
        // s.
        game.Frames(2 * 60);
        Assert.Equal(LightAspect.Amber, lights.AspectAt(Node, East));
    }

    [Fact]
    public void Each_lamp_head_lights_the_one_lamp_its_approach_is_shown()
    {
        (TestEngine game, TrafficLights lights, MeshRenderer[] heads) = Crossings();

        // Between them these times show both heads green, amber and red: east is green at 1 s and
        // amber at 9 s, north is green at 13 s and amber at 22 s, and at 12 s both are red.
        foreach (double seconds in new[] { 1.0, 9.0, 12.0, 13.0, 22.0 })
        {
            // The times count from the start, so each pass runs only the frames still missing; the
            // list must stay in ascending order.
            game.Frames((int)Math.Round(seconds * 60) - (int)game.Engine.Clock.FrameCount);
            AssertLit(lights, heads[0], lights.AspectAt(Node, East), seconds);
            AssertLit(lights, heads[1], lights.AspectAt(Node, North), seconds);
        }
    }

    private static void AssertLit(TrafficLights lights, MeshRenderer head, LightAspect aspect, double seconds)
    {
        string shown = $"{head.MaterialAt(0).Name}, {head.MaterialAt(1).Name}, {head.MaterialAt(2).Name}";
        // Slots run red, amber, green. Materials are compared by identity, so a head must carry
        // the lights' own instances, and checking all three slots also catches a second lamp left
        // lit.
        Assert.True(ReferenceEquals(aspect == LightAspect.Red ? lights.redLamp : lights.darkLamp, head.MaterialAt(0))
            && ReferenceEquals(aspect == LightAspect.Amber ? lights.amberLamp : lights.darkLamp, head.MaterialAt(1))
            && ReferenceEquals(aspect == LightAspect.Green ? lights.greenLamp : lights.darkLamp, head.MaterialAt(2)),
            $"at {seconds} s the head shows {aspect} with its lamps {shown}");
    }

    private static (TestEngine Game, TrafficLights Lights, MeshRenderer[] Heads) Crossings()
    {
        var game = new TestEngine();
        TrafficLights? lights = null;
        var heads = new MeshRenderer[2];
        game.Build(engine =>
        {
            // The materials are set before the heads are made, because Head copies darkLamp into
            // its slots.
            lights = engine.CreateObject("traffic lights").AddComponent<TrafficLights>();
            lights.redLamp = new Material(new Rgba(230, 60, 0), name: "red");
            lights.amberLamp = new Material(new Rgba(230, 160, 0), name: "amber");
            lights.greenLamp = new Material(new Rgba(0, 160, 110), name: "green");
            lights.darkLamp = new Material(new Rgba(20, 20, 20), name: "dark");
            lights.AddCrossing(Node, 0f);
            lights.AddCrossing(OffsetNode, OffsetSeconds);
            heads[0] = Head(engine, lights, East);
            heads[1] = Head(engine, lights, North);
        });
        return (game, lights!, heads);
    }

    private static MeshRenderer Head(Engine engine, TrafficLights lights, Vector2 approach)
    {
        MeshRenderer lamps = engine.CreateObject($"lamps {approach}").AddComponent<MeshRenderer>();
        // All slots start dark, so a lit lamp seen later was put there by the lights.
        lamps.Materials = [lights.darkLamp!, lights.darkLamp!, lights.darkLamp!];
        lights.AddHead(Node, approach, lamps);
        return lamps;
    }
}
