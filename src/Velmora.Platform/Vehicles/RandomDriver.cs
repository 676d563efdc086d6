namespace Velmora.Platform.Vehicles;

/// <summary>
/// A seeded monkey at the wheel: holds a random mix of throttle, brake, steering and handbrake for a random while, then
/// picks another, and backs out with the wheel turned when the car has been stuck against something. The same seed
/// gives the same drive.
/// </summary>
/// <remarks>Plain state, stepped once per physics step; allocates nothing after construction.</remarks>
public sealed class RandomDriver(int seed)
{
    private readonly Random _random = new(seed);
    private CarInput _current;
    private float _secondsLeft;
    private float _stuckSeconds;

    /// <summary>The input for the next step of <paramref name="dt"/> seconds, for a car going <paramref name="speedKmh"/>.</summary>
    public CarInput Next(float speedKmh, float dt)
    {
        _stuckSeconds = speedKmh < 2f && _current.Throttle > 0f ? _stuckSeconds + dt : 0f;
        if (_stuckSeconds > 2f)
        {
            _stuckSeconds = 0f;
            _current = new CarInput(0f, 1f, _random.NextSingle() < 0.5f ? -1f : 1f, false);
            _secondsLeft = 3f;
        }
        _secondsLeft -= dt;
        if (_secondsLeft <= 0f)
        {
            _current = Pick();
            _secondsLeft = 0.6f + 2.4f * _random.NextSingle();
        }
        return _current;
    }

    private CarInput Pick()
    {
        float roll = _random.NextSingle();
        float steer = _random.NextSingle() < 0.35f ? (_random.NextSingle() < 0.5f ? -1f : 1f) : _random.NextSingle() * 2f - 1f;
        bool handbrake = _random.NextSingle() < 0.12f;
        if (roll < 0.15f)
            return new CarInput(0f, 1f, steer, handbrake);          // hard braking (and reverse once stopped)
        if (roll < 0.25f)
            return new CarInput(0f, 0f, steer, handbrake);          // coasting
        return new CarInput(roll < 0.45f ? 0.5f : 1f, 0f, steer, handbrake);
    }
}
