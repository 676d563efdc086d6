using System.Numerics;
using Velmora.Play.Guidance;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Velmora.Platform.Vehicles;

namespace Velmora.Play;

/// <summary>Why the car was put back on the road.</summary>
public enum RecoveryCause
{
    /// <summary>It has not been.</summary>
    None,

    /// <summary>It got past the city's edge, or fell below the streets.</summary>
    OutOfBounds,

    /// <summary>It lay on its side or its roof.</summary>
    Overturned,

    /// <summary>It stood still for a while although the driver was asking it to move.</summary>
    Stuck,

    /// <summary>The driver asked for it with the key (or pad button) of its own.</summary>
    Asked,
}

/// <summary>
/// Puts the player's car back on the road when it cannot go on: out of the city's bounds, lying on its side or roof
/// for a moment, or stuck for 5 s with a pedal held; and whenever the driver presses the key for it. The screen fades
/// out briefly, the car is set down at rest on the nearest point of its route's lane, facing the way that lane is
/// driven, and the screen fades in again.
/// </summary>
/// <remarks>
/// The scene gives the controller, the route guide, the fade and the city's bounds before the first frame. While the
/// car is held at a stop, or the level is over, it watches nothing. Allocates nothing per frame. Main thread only.
/// </remarks>
public sealed class CarRecovery : Component
{
    /// <summary>Seconds stuck, with a pedal held, before the car is put back.</summary>
    public const float StuckSeconds = 5f;

    /// <summary>Seconds on its side or roof before the car is put back.</summary>
    public const float OverturnedSeconds = 1f;

    /// <summary>Seconds the screen takes to go dark, after which the car is moved; and to come back.</summary>
    public const float FadeOutSeconds = 0.3f;

    /// <summary>Seconds the screen takes to come back once the car has been moved.</summary>
    public const float FadeInSeconds = 0.4f;

    // Below this the car counts as standing still; a pedal past this share counts as asking it to move.
    private const float StillMetresPerSecond = 0.5f;
    private const float PedalShare = 0.2f;
    // The car's up axis this low means it lies on its side or roof; this far below the streets it has fallen off.
    private const float UprightAtLeast = 0.3f;
    private const float FallenBelowMetres = -4f;

    /// <summary>The level controller, whose cars are watched.</summary>
    public gamemanager? controller;

    /// <summary>The route guide, whose route the car is put back on.</summary>
    public RouteGuide? guide;

    /// <summary>The full-window image that darkens while the car is moved (optional).</summary>
    public UiImage? fade;

    /// <summary>The city's bounds on the ground (x, z): a car whose centre leaves them is put back.</summary>
    public float minX = float.NegativeInfinity, minZ = float.NegativeInfinity, maxX = float.PositiveInfinity, maxZ = float.PositiveInfinity;

    private CarController? _car;
    private float _stuckSeconds;
    private float _overturnedSeconds;
    private float _fadeSeconds;
    private bool _fadingOut;
    private bool _fadingIn;

    /// <summary>How often the car has been put back in this level.</summary>
    public int Recoveries { get; private set; }

    /// <summary>Why the car was put back last.</summary>
    public RecoveryCause LastCause { get; private set; }

    /// <summary>True while the screen fades out before the car is moved.</summary>
    public bool IsRecovering => _fadingOut;

    protected override void OnStart() => ShowFade(0f);

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        AdvanceFade(dt);
        CarController? car = ActiveCar();
        if (car != _car)
            Forget(car);
        if (car is null || car.IsHeld || Required(controller).IsOver || _fadingOut)
        {
            _stuckSeconds = 0f;
            _overturnedSeconds = 0f;
            return;
        }
        RecoveryCause cause = Check(car, dt);
        if (cause != RecoveryCause.None)
            Begin(cause);
    }

    /// <summary>Starts putting the car back now, as the key does; nothing happens while it is already under way.</summary>
    public void Recover(RecoveryCause cause)
    {
        if (!_fadingOut && ActiveCar() is { IsHeld: false })
            Begin(cause);
    }

    private RecoveryCause Check(CarController car, float dt)
    {
        if (car.GetComponent<CarControls>() is { Enabled: true, RecoverAsked: true })
            return RecoveryCause.Asked;
        Vector3 at = car.Transform.Position;
        if (at.X < minX || at.X > maxX || at.Z < minZ || at.Z > maxZ || at.Y < FallenBelowMetres)
            return RecoveryCause.OutOfBounds;
        _overturnedSeconds = car.Transform.Up.Y < UprightAtLeast ? _overturnedSeconds + dt : 0f;
        if (_overturnedSeconds >= OverturnedSeconds)
            return RecoveryCause.Overturned;
        CarInput input = car.Input;
        bool pushing = input.Throttle > PedalShare || input.Brake > PedalShare;
        Vector3 velocity = car.Body.Velocity;
        bool still = new Vector2(velocity.X, velocity.Z).Length() < StillMetresPerSecond;
        _stuckSeconds = pushing && still ? _stuckSeconds + dt : 0f;
        return _stuckSeconds >= StuckSeconds ? RecoveryCause.Stuck : RecoveryCause.None;
    }

    private void Begin(RecoveryCause cause)
    {
        LastCause = cause;
        _fadingOut = true;
        _fadingIn = false;
        _fadeSeconds = 0f;
        _stuckSeconds = 0f;
        _overturnedSeconds = 0f;
    }

    private void AdvanceFade(float dt)
    {
        if (_fadingOut)
        {
            _fadeSeconds += dt;
            ShowFade(MathF.Min(_fadeSeconds / FadeOutSeconds, 1f));
            if (_fadeSeconds < FadeOutSeconds)
                return;
            _fadingOut = false;
            if (ActiveCar() is { IsHeld: false } car && !Required(controller).IsOver)
                PutBack(car);
            _fadingIn = true;
            _fadeSeconds = 0f;
            return;
        }
        if (!_fadingIn)
            return;
        _fadeSeconds += dt;
        ShowFade(1f - MathF.Min(_fadeSeconds / FadeInSeconds, 1f));
        if (_fadeSeconds >= FadeInSeconds)
            _fadingIn = false;
    }

    private void PutBack(CarController car)
    {
        (Vector2 point, Vector2 facing) = LanePoint(car);
        Vector3 ground = new(point.X, 0f, point.Y);
        car.Transform.SetPositionAndRotation(
            ground + Axes.Up * car.Tuning.RestBodyCentreHeight,
            EulerRotation.LookRotation(new Vector3(facing.X, 0f, facing.Y)));
        car.Body.Velocity = Vector3.Zero;
        car.Body.AngularVelocity = Vector3.Zero;
        car.SettleOnNextStep();
        if (car.GetComponent<CarControls>() is { } controls)
            controls.KeySteering.Reset();
        controller!.RccCamera?.GetComponent<FollowCamera>()?.JumpBehind();
        Recoveries++;
    }

    // The nearest point of the route's lane line, and the way it runs there; the level's start without a route.
    private (Vector2 Point, Vector2 Facing) LanePoint(CarController car)
    {
        Vector3 position = car.Transform.Position;
        var at = new Vector2(position.X, position.Z);
        if (guide is { HasRoute: true, Path.Count: >= 2 } routed)
        {
            IReadOnlyList<Vector2> path = routed.Path;
            (int piece, _, _) = Guidance.Polyline.Nearest(path, at);
            Vector2 a = path[piece], b = path[piece + 1];
            Vector2 along = b - a;
            float length = along.Length();
            if (length > 1e-3f)
            {
                Vector2 direction = along / length;
                float t = Math.Clamp(Vector2.Dot(at - a, direction), 0f, length);
                return (a + direction * t, direction);
            }
        }
        StreetMap? map = guide?.map;
        if (map?.level is { } level)
        {
            var graph = map.City.Graph;
            Vector2 start = Content.Layout.RouteGeometry.KerbLanePoint(graph, level.Start);
            return (start, graph.DirectionOf(level.Start.Way));
        }
        return (at, new Vector2(0f, -1f));
    }

    private void Forget(CarController? car)
    {
        _car = car;
        _stuckSeconds = 0f;
        _overturnedSeconds = 0f;
    }

    private void ShowFade(float darkness)
    {
        if (fade is null)
            return;
        fade.Colour = fade.Colour.WithAlpha((byte)MathF.Round(Math.Clamp(darkness, 0f, 1f) * 255f));
        fade.GameObject.SetActive(darkness > 0f);
    }

    private CarController? ActiveCar()
    {
        GameObject?[] cars = Required(controller).cars;
        for (int i = 0; i < cars.Length; i++)
        {
            if (cars[i] is { ActiveInHierarchy: true } car)
                return car.GetComponent<CarController>();
        }
        return null;
    }
}
