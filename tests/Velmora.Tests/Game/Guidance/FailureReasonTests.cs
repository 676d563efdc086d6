/*
 * Checks that the failure panel names the hazard that ended the level. The tests open a level
 * through GuidanceScene, let Raise set off one hazard in the running scene, and step frames until
 * the controller's failpanel is active. They then read the text of the single FailureReasonLabel,
 * and the first test also checks the session's Cause and the analytics events. The flags outlive a
 * test, so they are reset both before and after it.
 */
using System.Numerics;
using Velmora.Play;
using Velmora.Play.Guidance;
using Velmora.Platform.Ui;
using Velmora.State;

namespace Velmora.Tests.Game.Guidance;

public sealed class FailureReasonTests : IDisposable
{
    public FailureReasonTests() => SharedFlags.ResetToProcessStart();

    public void Dispose() => SharedFlags.ResetToProcessStart();

    public enum Source { Traffic, FailureZone, WrongWay, Timer }

    [Theory]
    [InlineData(Source.Traffic, FailureReason.Traffic, "You crashed into traffic")]
    [InlineData(Source.FailureZone, FailureReason.Zone, "You drove into the road works")]
    [InlineData(Source.WrongWay, FailureReason.WrongWay, "Too long on the wrong way")]
    [InlineData(Source.Timer, FailureReason.Time, "Time ran out")]
    public void The_failure_panel_names_the_source_that_failed_the_level(Source source, FailureReason reason, string text)
    {
        GuidanceScene scene = GuidanceScene.Open(LevelWithEveryHazard());

        Raise(scene, source);
        scene.Game.FramesUntil(() => scene.Controller.failpanel is { ActiveSelf: true }, maxFrames: 120);
        scene.Game.Frames(1);

        Assert.Equal(reason, LevelSession.Of(scene.Game.Engine).Cause);
        Label shown = Assert.Single(scene.Game.Engine.All<FailureReasonLabel>()).reason!;
        Assert.True(shown.IsShown);
        Assert.Equal(text, shown.Text);
        // The flag itself behaves as before: raised once and handled by the controller.
        Assert.Equal(0, gamemanager.lvlfail);
        // The whole sequence is compared, so a second LevelFail or an unexpected extra event fails
        // the test as well.
        Assert.Equal(["LevelStart" + scene.Level.Number, "LevelFail" + scene.Level.Number],
            ((Velmora.Platform.Services.InMemoryAnalytics)scene.Game.Engine.Analytics).Events.Select(e => e.Name));
    }

    [Fact]
    public void A_later_failure_replaces_the_reason_of_an_earlier_one()
    {
        GuidanceScene scene = GuidanceScene.Open(1);
        // Planted by hand, with no crash behind it: if the first cause were kept, the label would
        // still blame traffic after the timer runs out.
        LevelSession.Of(scene.Game.Engine).Cause = FailureReason.Traffic;

        Raise(scene, Source.Timer);
        scene.Game.FramesUntil(() => scene.Controller.failpanel is { ActiveSelf: true }, maxFrames: 120);

        Assert.Equal("Time ran out", Assert.Single(scene.Game.Engine.All<FailureReasonLabel>()).reason!.Text);
    }

    /// <summary>
    /// Brings about one failure by touching the scene, not by setting the failure flag, so the
    /// game's own detection has to run in the frames that follow. Taking element [0] needs a level
    /// that has that hazard; the timer case needs none, which is why level 1 will do for it.
    /// </summary>
    private static void Raise(GuidanceScene scene, Source source)
    {
        switch (source)
        {
            case Source.Traffic:
                // Dropped onto a traffic car, as good as driving into it.
                TrafficHit traffic = scene.Game.Engine.All<TrafficHit>()[0];
                scene.Car.Body.Transform.Position = traffic.Transform.Position + new Vector3(0f, 0.6f, 0f);
                break;
            case Source.FailureZone:
                levalfail zone = scene.Game.Engine.All<levalfail>()[0];
                scene.Game.PlaceInto(scene.Car.Body, zone.GameObject);
                break;
            case Source.WrongWay:
                wringway wrongWay = scene.Game.Engine.All<wringway>()[0];
                // Setting the fields directly spares the test from driving the car along a
                // wrong-way stretch.
                wrongWay.timeoflevel = 0f;
                wrongWay.StopLevelTime = 1;
                break;
            case Source.Timer:
                scene.One<timecontrol>().timeofEach = 0f;
                break;
        }
    }

    /// <summary>
    /// Finds the lowest level from 1 to 20 whose plan has closed segments, wrong ways and traffic
    /// together, so one level serves every source. It throws when there is none, so a change to the
    /// city plan shows up as a clear message and not as an index error in Raise.
    /// </summary>
    private static int LevelWithEveryHazard()
    {
        var city = Velmora.Content.Layout.CityPlan.Shipped;
        for (int level = 1; level <= 20; level++)
        {
            var plan = city.Level(level);
            if (plan.ClosedSegments.Count > 0 && plan.WrongWays.Count > 0 && plan.Traffic.Count > 0)
                return level;
        }
        throw new Xunit.Sdk.XunitException("No level has road works, wrong-way stretches and traffic.");
    }
}
