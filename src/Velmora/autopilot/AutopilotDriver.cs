using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Play;
using Microsoft.Extensions.Logging;
using Velmora.Platform.Core;
using Velmora.Platform.Vehicles;

namespace Velmora.Autopilot;

/// <summary>
/// The built-in driver of <c>--autoplay</c>: drives the level's chosen car along the shortest legal route over the
/// street graph to the pick-up point, then to the drop-off point, in the kerb lane, where the coins lie. It slows for
/// turns, yields at crossings to the traffic, keeps its distance behind a car ahead, steers round what stands in its
/// way, stops in both volumes and never dawdles in a wrong-way stretch. Optionally ends the run once the level is over.
/// </summary>
/// <remarks>
/// It decides once per physics step, so it drives the same whatever the frame rate, and writes the car's input itself,
/// as the controls would; the car's own controls are switched off while it drives. Driving by keys only
/// (<see cref="AutopilotSettings.KeysOnly"/>) it instead presses the car's keys through those controls with
/// <see cref="KeyboardHands"/>, late and coarse as a person is. It reads nothing but the scene and
/// its street map, so the same options give the same drive. The route is searched from where the car is each time the
/// target changes; the level's actors are gathered when it starts and again only when their number changes, so a step
/// allocates nothing. Main thread only.
/// </remarks>
public sealed partial class AutopilotDriver : Component
{
    private LevelController? _controller;
    private StreetGraph? _graph;
    private LevelPlan? _level;
    private RoutePlanner? _planner;
    private CarController? _car;
    private float _outcomeSeconds;
    private double _startGameTime;
    private bool _outcomeSeen;
    private bool _quitAsked;
    // Further than a car goes in one physics step.
    private const float JumpMetres = 8f;
    private KeyboardHands? _hands;
    private Vector3 _lastCarPosition;

    /// <summary>How the run ends; set before the first frame.</summary>
    public AutopilotSettings Settings { get; set; } = new(QuitWhenLevelEnds: false);

    /// <summary>What the driver is heading for in the last physics step.</summary>
    public AutopilotGoal Goal { get; private set; }

    /// <summary>Puts a driver with <paramref name="settings"/> into the level scene being built in <paramref name="engine"/>.</summary>
    public static AutopilotDriver AddTo(Engine engine, AutopilotSettings settings)
    {
        AutopilotDriver pilot = engine.CreateObject("autopilot").AddComponent<AutopilotDriver>();
        pilot.Settings = settings;
        return pilot;
    }

    protected override void OnStart()
    {
        IReadOnlyList<LevelController> controllers = Engine.All<LevelController>();
        if (controllers.Count != 1)
        {
            Enabled = false;
            throw new InvalidOperationException($"The autopilot drives in the level scene, which has one level controller; this scene has {controllers.Count}.");
        }
        _controller = controllers[0];
        StreetMap map = StreetMap.In(Engine) ?? throw new InvalidOperationException("The autopilot drives in the level scene, which has a street map; this scene has none.");
        _graph = map.City.Graph;
        _level = map.Level;
        _planner = new RoutePlanner(_graph);
        _startGameTime = Time.GameTime;
        GatherActorsIfChanged();
    }

    protected override void OnFixedUpdate() => DriveOneStep();

    /// <summary>One physics step's decision: finds the car, picks the target and writes the car's input.</summary>
    internal void DriveOneStep()
    {
        CarController? car = ActiveCar();
        if (car is null)
        {
            Goal = AutopilotGoal.None;
            return;
        }
        TakeTheWheel(car);
        // Held at the pick-up or the drop-off: the level moves the car, and the driver waits with its hands off.
        if (car.IsHeld)
        {
            Goal = AutopilotGoal.None;
            car.Input = CarInput.None;
            // Hands off the keys too, on the beat of the tenths.
            _hands?.Step(CarInput.None, car);
            ForgetManoeuvres();
            return;
        }
        GatherActorsIfChanged();
        // Put back on the road by the level: the line and the manoeuvres start again from where the car now is.
        if (Vector3.DistanceSquared(car.Transform.Position, _lastCarPosition) > JumpMetres * JumpMetres)
        {
            ForgetManoeuvres();
            _hands?.LetGo();
        }
        _lastCarPosition = car.Transform.Position;
        CarInput wanted = Drive(car);
        if (_hands is not null)
            _hands.Step(in wanted, car);
        else
            car.Input = wanted;
    }

    protected override void OnUpdate()
    {
        if (!LevelHasEnded())
            return;
        if (!_outcomeSeen)
        {
            _outcomeSeen = true;
            bool completed = _controller!.levelcompletepanel is { ActiveInHierarchy: true };
            var outcome = new AutoplayOutcome(_level!.Number, completed, completed ? State.FailureReason.None : State.LevelSession.Of(Engine).Cause,
                Time.GameTime - _startGameTime, _controller.CoinsTaken, _level.Coins.Count, _level.RouteMetres);
            Log.LogInformation("Autoplay: {Outcome}, at frame {Frame}.", outcome.Line, Time.FrameCount);
            Settings.Finished?.Invoke(outcome);
        }
        // Game time stands still once the level is over, so the panel's time is counted in real frames.
        _outcomeSeconds += Time.UnscaledDeltaTime;
        if (Settings.QuitWhenLevelEnds && !_quitAsked && _outcomeSeconds >= Settings.OutcomeSecondsBeforeQuit)
        {
            _quitAsked = true;
            Engine.Desktop.Quit();
        }
    }

    private CarController? ActiveCar()
    {
        GameObject?[] cars = _controller!.cars;
        for (int i = 0; i < cars.Length; i++)
        {
            if (cars[i] is { ActiveInHierarchy: true } car)
                return car.GetComponent<CarController>();
        }
        return null;
    }

    private void TakeTheWheel(CarController car)
    {
        if (car == _car)
            return;
        _car = car;
        if (Settings.KeysOnly)
            TakeTheKeys(car);
        // Off, so that the keys cannot fight the driver and the on-screen pedals hide.
        else if (car.GetComponent<CarControls>() is { } controls)
            controls.Enabled = false;
        ForgetManoeuvres();
    }

    // A keyboard player drives through the car's own controls, with the keys they are bound to, and nothing else.
    private void TakeTheKeys(CarController car)
    {
        CarControls controls = car.GetComponent<CarControls>() ?? car.GameObject.AddComponent<CarControls>();
        controls.Car = car;
        controls.Enabled = true;
        _hands ??= new KeyboardHands();
        _hands.Bindings = controls.Keys;
        _hands.Feel = controls.Feel;
        _hands.LetGo();
        controls.InputSource = _hands.Keys;
    }

    private bool LevelHasEnded() =>
        _controller is not null
        && (_controller.levelcompletepanel is { ActiveInHierarchy: true } || _controller.failpanel is { ActiveInHierarchy: true });
}
