using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Vehicles;

namespace Velmora.Autopilot;

/// <summary>
/// The built-in driver's hands on a keyboard (<c>--autoplay keys</c>): turns what the driver wants of the car into the
/// car's bound keys, as a person at a keyboard would. A key is only ever held or not, for whole tenths of a second;
/// every 0.2 s the hands choose the next two tenths from what the driver wanted, and what the car did, 0.2 s before
/// (a person's reaction time). What a tenth cannot give exactly (a light touch of throttle) is carried over to the next,
/// so that over a few tenths the pedal keys give on average what was wanted. The steering keys are chosen as a player
/// who knows how their car's keys wind the steering in and let it go: each tenth the key (or none) that keeps the
/// wheels nearest the angle wanted, foreseen from the keys already pressed.
/// </summary>
/// <remarks>
/// The keys go into an input of their own (<see cref="Keys"/>) that the car's controls read instead of the player's
/// devices, so no pad, pointer or analogue value ever reaches the car. Allocates nothing per step. Main thread only.
/// </remarks>
public sealed class KeyboardHands
{
    /// <summary>The shortest hold of a key, and the unit of every hold.</summary>
    public const float SlotSeconds = 0.1f;

    /// <summary>How often the hands choose what to press next.</summary>
    public const float DecisionSeconds = 0.2f;

    /// <summary>How old what the hands decide from is.</summary>
    public const float ReactionSeconds = 0.2f;

    private const int SlotsPerDecision = 2;

    private static readonly int StepsPerSlot = (int)Math.Round(SlotSeconds / GameClock.FixedStepSeconds);
    private static readonly int StepsPerDecision = StepsPerSlot * SlotsPerDecision;
    private static readonly int StepsOfReaction = (int)Math.Round(ReactionSeconds / GameClock.FixedStepSeconds);

    private readonly Seen[] _seen = new Seen[StepsOfReaction];
    private readonly Press[] _plan = new Press[SlotsPerDecision];
    private int _step;
    private float _throttleOwed, _brakeOwed;
    private float _wound;
    private int _blindUntilStep;

    /// <summary>The keys held now, which the car's controls read.</summary>
    public InputState Keys { get; } = new();

    /// <summary>The keys these hands press: the player's bindings, first key of each control where it has one.</summary>
    public DrivingKeys Bindings { get; set; } = DrivingKeys.Defaults;

    /// <summary>
    /// How far, in degrees, a held steering key turns the front wheels at a speed in km/h; the hands press a key for the
    /// share of the time that gives the angle wanted: what the car's key steering reaches, as a player learns it.
    /// </summary>
    public Func<float, CarTuning, float> KeyReachDegrees { get; set; } = KeySteering.ReachDegrees;

    /// <summary>The steering feel of the controls the keys go to, which sets how fast a key winds the steering.</summary>
    public SteeringFeel Feel { get; set; } = SteeringFeel.Default;

    /// <summary>
    /// Forgets what was seen, as after the car was moved: for a reaction time from now the hands press nothing new, and
    /// what they hold is let go at the next tenth. The tenths keep their beat.
    /// </summary>
    public void LetGo()
    {
        Array.Clear(_seen);
        _blindUntilStep = _step + StepsOfReaction;
        _throttleOwed = _brakeOwed = 0f;
        _wound = 0f;
    }

    /// <summary>
    /// One physics step: notes what the driver wants of <paramref name="car"/> now, chooses the next presses when a
    /// decision is due, and holds the keys of the current tenth.
    /// </summary>
    public void Step(in CarInput wanted, CarController car)
    {
        int ring = _step % StepsOfReaction;
        if (_step % StepsPerDecision == 0)
        {
            // The oldest entry of the ring is what was seen a reaction time ago; at the start there is nothing yet.
            if (_step >= _blindUntilStep)
                Decide(in _seen[ring], car.Tuning);
            else
                Array.Clear(_plan);
        }
        _seen[ring] = new Seen(wanted.Clamped(), car.ForwardSpeed * 3.6f);
        Press press = _plan[_step % StepsPerDecision / StepsPerSlot];
        HoldKeys(press);
        _wound = KeySteering.Advance(_wound, press.Steer, (float)GameClock.FixedStepSeconds, car.Tuning, Feel);
        _step++;
    }

    private void Decide(in Seen seen, CarTuning tuning)
    {
        CarInput wanted = seen.Wanted;
        float wantedDegrees = wanted.Steer * SteeringGeometry.MaxAngleDegrees(seen.SpeedKmh, tuning);
        float reach = KeyReachDegrees(seen.SpeedKmh, tuning);
        float wound = _wound;
        for (int slot = 0; slot < SlotsPerDecision; slot++)
        {
            bool throttle = Due(ref _throttleOwed, wanted.Throttle);
            bool brake = Due(ref _brakeOwed, wanted.Brake);
            int steer = NearestSteer(ref wound, wantedDegrees, reach, tuning);
            _plan[slot] = new Press(throttle, brake, steer, wanted.Handbrake);
        }
    }

    // The steering key (-1, 0 or 1) whose tenth keeps the wheels on average nearest the angle wanted; letting go wins a
    // tie. Moves the foreseen winding on by that tenth.
    private int NearestSteer(ref float wound, float wantedDegrees, float reachDegrees, CarTuning tuning)
    {
        int best = 0;
        float bestMiss = float.MaxValue, bestEnd = wound;
        float dt = (float)GameClock.FixedStepSeconds;
        for (int candidate = 0; candidate < 3; candidate++)
        {
            int direction = candidate == 0 ? 0 : candidate == 1 ? -1 : 1;
            float w = wound, sum = 0f;
            for (int i = 0; i < StepsPerSlot; i++)
            {
                w = KeySteering.Advance(w, direction, dt, tuning, Feel);
                sum += w;
            }
            float miss = MathF.Abs(sum / StepsPerSlot * reachDegrees - wantedDegrees);
            if (miss < bestMiss - 1e-3f)
            {
                best = direction;
                bestMiss = miss;
                bestEnd = w;
            }
        }
        wound = bestEnd;
        return best;
    }

    // A pedal wanted at a share of full is held for that share of the tenths.
    private static bool Due(ref float owed, float share)
    {
        if (share <= 0f)
        {
            owed = 0f;
            return false;
        }
        owed += share;
        if (owed < 0.5f)
            return false;
        owed -= 1f;
        return true;
    }

    private void HoldKeys(Press press)
    {
        // Only held states matter to the controls; the edges of the last change are not kept.
        Keys.EndFrame();
        Hold(DrivingControl.Throttle, press.Throttle);
        Hold(DrivingControl.Brake, press.Brake);
        Hold(DrivingControl.SteerLeft, press.Steer < 0);
        Hold(DrivingControl.SteerRight, press.Steer > 0);
        Hold(DrivingControl.Handbrake, press.Handbrake);
    }

    private void Hold(DrivingControl control, bool down)
    {
        Key key = Bindings.KeyFor(control, 0);
        if (key == Key.None)
            key = Bindings.KeyFor(control, 1);
        if (key != Key.None)
            Keys.SetKey(key, down);
    }

    private readonly record struct Seen(CarInput Wanted, float SpeedKmh);

    private readonly record struct Press(bool Throttle, bool Brake, int Steer, bool Handbrake);
}
