/*
 * Checks that CameraShake turns the drawn camera for a limited time and then restores its rotation
 * exactly. The constructor builds a game with two equally tilted cameras and one shake component,
 * and xUnit makes a new instance for each test case, so no shake carries over. Tests call Shake
 * with a length in seconds and a size in degrees, step the game, and compare rotations by angle
 * while shaking and by equality afterwards. The follow-camera test builds its own game, because
 * there a component sets the aim.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Vehicles;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Rendering;

public sealed class CameraShakeTests
{
    /// <summary>
    /// Not the identity, so a shake that reset the rotation instead of restoring it would be
    /// caught.
    /// </summary>
    private static readonly Quaternion Tilted = Quaternion.CreateFromYawPitchRoll(0.4f, -0.3f, 0f);

    private readonly TestEngine _game = new();
    private readonly Camera _near;
    private readonly Camera _far;
    private readonly CameraShake _shake;

    public CameraShakeTests()
    {
        Camera near = null!, far = null!;
        CameraShake shake = null!;
        _game.Build(e =>
        {
            // The drawn camera is the one with the higher depth; the shake follows whichever that is.
            near = Fixed(e, "near", depth: 1f);
            far = Fixed(e, "far", depth: 0f);
            shake = e.CreateObject("camera shake").AddComponent<CameraShake>();
        });
        _near = near;
        _far = far;
        _shake = shake;
        _game.Frames(1);
    }

    private static Camera Fixed(Engine engine, string name, float depth)
    {
        GameObject holder = engine.CreateObject(name);
        holder.Transform.Rotation = Tilted;
        Camera camera = holder.AddComponent<Camera>();
        camera.Depth = depth;
        return camera;
    }

    /// <summary>
    /// Angle between two rotations, 2 · acos|dot|: at 2° off the dot is cos 1° ≈ 0.99985, and acos
    /// gives 1°, doubled to 2°. Abs is needed because q and -q are the same rotation, and Clamp
    /// because rounding can lift the dot above 1, where Acos gives NaN.
    /// </summary>
    private static float DegreesOff(Transform camera) =>
        MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(camera.Rotation, Tilted)), 0f, 1f)) * 2f * (180f / MathF.PI);

    [Fact]
    public void A_shake_turns_only_the_drawn_view_then_puts_it_back_exactly_where_it_was()
    {
        _shake.Shake(0.5f, 2f);
        // Keeps the peak over the frames, since the offset in a single frame may be close to zero.
        float most = 0f;
        for (int i = 0; i < 20; i++)
        {
            _game.Frames(1);
            most = MathF.Max(most, DegreesOff(_near.Transform));
            Assert.Equal(Tilted, _far.Transform.Rotation);
            Assert.Equal(Vector3.Zero, _near.Transform.Position);
        }
        Assert.InRange(most, 0.3f, 2f);

        // Another 0.5 s outlasts the whole shake, however long those 20 frames took.
        _game.Seconds(0.5);
        Assert.False(_shake.IsShaking);
        Assert.Equal(Tilted, _near.Transform.Rotation);
    }

    [Fact]
    public void A_shake_plays_out_while_the_game_is_frozen()
    {
        // A crash freezes the game in the same frame that asks for the jolt.
        _game.Engine.Clock.TimeScale = 0f;
        _shake.Shake(0.3f, 2f);
        _game.Frames(3);
        Assert.True(DegreesOff(_near.Transform) > 0.1f);
        // Scaled time stands still here, so the 0.3 s can run out only on unscaled time.
        _game.Seconds(0.4);
        Assert.False(_shake.IsShaking);
        Assert.Equal(Tilted, _near.Transform.Rotation);
    }

    [Fact]
    public void With_reduced_motion_no_shake_starts_and_one_under_way_stops_at_once()
    {
        _shake.ReducedMotion = true;
        _shake.Shake(0.5f, 2f);
        _game.Frames(5);
        Assert.False(_shake.IsShaking);
        Assert.Equal(Tilted, _near.Transform.Rotation);

        _shake.ReducedMotion = false;
        _shake.Shake(0.5f, 2f);
        _game.Frames(5);
        Assert.True(DegreesOff(_near.Transform) > 0f);
        _shake.ReducedMotion = true;
        _game.Frames(1);
        Assert.False(_shake.IsShaking);
        Assert.Equal(Tilted, _near.Transform.Rotation);
    }

    [Fact]
    public void When_the_drawn_camera_changes_mid_shake_the_old_one_is_put_back()
    {
        _shake.Shake(0.5f, 2f);
        _game.Frames(4);
        _near.GameObject.SetActive(false);
        _game.Frames(4);
        Assert.Equal(Tilted, _near.Transform.Rotation);
        Assert.True(DegreesOff(_far.Transform) > 0f);
        _game.Seconds(0.5);
        Assert.Equal(Tilted, _far.Transform.Rotation);
    }

    [Fact]
    public void A_follow_camera_keeps_its_own_aim_and_only_trembles_about_it()
    {
        var game = new TestEngine();
        FollowCamera follow = null!;
        CameraShake shake = null!;
        game.Build(e =>
        {
            GameObject car = e.CreateObject("car");
            car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, 0.7f);
            follow = e.CreateObject("follow camera").AddComponent<FollowCamera>();
            follow.Target = car.Transform;
            shake = e.CreateObject("camera shake").AddComponent<CameraShake>();
        });
        // Lets the follow camera settle behind the still car; an aim still drifting would fail the
        // last comparison.
        game.Frames(30);
        Quaternion aim = follow.Transform.Rotation;

        shake.Shake(0.3f, 2f);
        game.Frames(5);
        float off = MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(follow.Transform.Rotation, aim)), 0f, 1f)) * 2f * (180f / MathF.PI);
        Assert.InRange(off, 0.05f, 2f);
        game.Seconds(0.4);
        Assert.Equal(aim, follow.Transform.Rotation);
    }

    [Fact]
    public void A_weaker_shake_does_not_cut_a_stronger_one_short()
    {
        _shake.Shake(0.6f, 2f);
        _game.Frames(2);
        _shake.Shake(0.05f, 0.1f);
        // By now the 0.05 s shake would be over, while the 0.6 s one still has time left.
        _game.Seconds(0.2);
        Assert.True(_shake.IsShaking);
    }

    /// <summary>
    /// NaN needs its own case: it fails a comparison such as "below zero", so that check alone
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(0.5f, -1f)]
    [InlineData(0.5f, float.PositiveInfinity)]
    public void A_shake_of_negative_or_endless_size_is_refused(float seconds, float degrees)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _shake.Shake(seconds, degrees));
        Assert.False(_shake.IsShaking);
    }
}
