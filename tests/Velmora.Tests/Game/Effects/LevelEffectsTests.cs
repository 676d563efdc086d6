using System.Numerics;
using Velmora.Play;
using Velmora.State;
using Velmora.Play.Effects;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Vehicles;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Effects;

public sealed class LevelEffectsTests : IDisposable
{
    public LevelEffectsTests() => SharedFlags.ResetToProcessStart();

    public void Dispose() => SharedFlags.ResetToProcessStart();

    internal static (TestEngine Game, gamemanager Controller) Started(int level, int car = 0)
    {
        TestEngine game = DowntownGame.Open(level, car);
        game.Frames(2);
        return (game, Assert.Single(game.Engine.All<gamemanager>()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_reduced_camera_motion_setting_reaches_the_jolt_and_follows_a_change(bool reducedAtStart)
    {
        var game = new TestEngine();
        game.Store.Set(StoredKeys.Level, 1);
        var settings = GameSettings.InMemory(PlayerSettings.Defaults with { Accessibility = new AccessibilitySettings(ReducedCameraMotion: reducedAtStart) });
        game.Build(engine => Velmora.Scenes.DowntownScene.Build(engine, Velmora.Content.Layout.CityPlan.Shipped, settings));
        game.Frames(2);
        CameraShake shake = Assert.Single(game.Engine.All<CameraShake>());
        Assert.Equal(reducedAtStart, shake.ReducedMotion);

        settings.Change(settings.Current with { Accessibility = new AccessibilitySettings(ReducedCameraMotion: !reducedAtStart) });
        game.Frames(1);

        Assert.Equal(!reducedAtStart, shake.ReducedMotion);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(11, 1)]
    [InlineData(20, 0)]
    public void Each_level_has_its_effects_wired_to_the_car_in_use(int level, int car)
    {
        (TestEngine game, gamemanager controller) = Started(level, car);
        Engine engine = game.Engine;

        Assert.Equal(engine.All<coinrotator>().Count, engine.All<CoinSparkle>().Count);
        Assert.All(engine.All<CoinSparkle>(), glint => Assert.Same(glint.Transform.Parent!.GameObject.GetComponent<MeshRenderer>(), glint.coinBody));
        Assert.Equal(2, engine.All<StopRingPulse>().Count);
        Assert.All(engine.All<StopRingPulse>(), ring => Assert.False(ring.GameObject.RequireComponent<MeshRenderer>().IsStatic));
        SkidMarks marks = Assert.Single(engine.All<SkidMarks>());
        Assert.Same(controller.cars[car]!.GetComponent<CarController>(), marks.car);
        Assert.All(marks.marks, strip => Assert.False(strip.CastsShadows));
        CameraShake shake = Assert.Single(engine.All<CameraShake>());
        Assert.All(engine.All<TrafficHit>(), traffic => Assert.Same(shake, traffic.GameObject.GetComponent<HitJolt>()?.shake));
    }

    [Fact]
    public void Running_into_traffic_jolts_the_view_that_is_drawn_under_the_failure_panel()
    {
        (TestEngine game, gamemanager controller) = Started(1);
        CameraShake shake = Assert.Single(game.Engine.All<CameraShake>());
        Transform traffic = game.Engine.All<TrafficHit>()[0].Transform;
        traffic.GameObject.RequireComponent<BezierMover>().Enabled = false;
        Transform car = controller.cars[0]!.Transform;
        traffic.Position = car.Position + car.Forward * 3f;

        game.FramesUntil(() => controller.failpanel!.ActiveSelf, maxFrames: 60);
        Assert.True(controller.failpanel!.ActiveSelf);
        Assert.True(shake.IsShaking);
        // The overview frames the crash as it comes on; the jolt shakes it, then it settles on that framing.
        Quaternion jolted = controller.defaultcamera!.Transform.Rotation;
        game.Seconds(1.0);
        Assert.False(shake.IsShaking);
        Quaternion settled = controller.defaultcamera.Transform.Rotation;
        Assert.NotEqual(jolted, settled);
        game.Seconds(0.5);
        Assert.Equal(settled, controller.defaultcamera.Transform.Rotation);
    }
}

/// <summary>
/// The effects' frame allocation, measured with no other test running: on a loaded machine the runtime's background
/// compilation of the frame's methods can land in the measured frames.
/// </summary>
[Collection(WholeProcessCollection.Name)]
public sealed class LevelEffectsAllocation : IDisposable
{
    public LevelEffectsAllocation() => SharedFlags.ResetToProcessStart();

    public void Dispose() => SharedFlags.ResetToProcessStart();

    [Fact]
    public void A_level_frame_with_glints_pulses_skid_marks_and_a_jolt_allocates_nothing()
    {
        (TestEngine game, gamemanager controller) = LevelEffectsTests.Started(1);
        Engine engine = game.Engine;
        // The coins show as they do once the passenger is aboard.
        engine.All<coinrotator>()[0].Transform.Parent!.GameObject.SetActive(true);
        CarController car = controller.cars[0]!.RequireComponent<CarController>();
        // Driven by the test, as a scripted driver would, not by the keys.
        car.GameObject.RequireComponent<CarControls>().Enabled = false;
        SkidMarks marks = Assert.Single(engine.All<SkidMarks>());
        CameraShake shake = Assert.Single(engine.All<CameraShake>());
        // Round and round with the tail out, on the open road at the start.
        car.Input = new CarInput(1f, 0f, 0f, false);
        game.Seconds(2.0);
        car.Input = new CarInput(0.6f, 0f, 1f, true);
        game.Seconds(3.0);
        shake.Shake(10f, 1f);
        // The timer's label takes a new string as each second ticks by, as labels do when their value changes; the
        // clock is stopped here so that only the frames' steady work is measured.
        Assert.Single(engine.All<timecontrol>()).Enabled = false;
        game.Frames(60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Frames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // What was measured did show every effect.
        Assert.True(marks.ShownCount > 0);
        Assert.True(shake.IsShaking);
        Assert.Contains(engine.All<CoinSparkle>(), glint => glint.glint!.Enabled);
        Assert.False(controller.failpanel!.ActiveSelf);
    }
}
