using Velmora.Content;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Play;

/// <summary>
/// A traffic vehicle's kind and its tail lamps: they show <see cref="tailLamps"/> while it drives on, and
/// <see cref="brakeLamps"/> while it slows down or stands held back for something ahead, as a driver keeps a foot on
/// the brake.
/// </summary>
/// <remarks>
/// Only a change writes the renderer's slot, and the lamps stay lit for at least <see cref="HoldSeconds"/> once on, so
/// they never flicker faster than a few times a second. Put it after the <see cref="TrafficDriver"/>, whose speed it
/// reads. Main thread only; allocates nothing per frame.
/// </remarks>
public sealed class TrafficVehicle : Component
{
    /// <summary>Seconds the brake lamps stay on at least, once lit.</summary>
    public const float HoldSeconds = 0.4f;

    // Slowing by more than this is braking, not a gentle roll-off.
    private const float BrakingMetresPerSecondSquared = 0.8f;

    /// <summary>What kind of vehicle it is.</summary>
    public VehicleKind kind;

    /// <summary>The body, whose <see cref="lampSlot"/> carries the tail lamps.</summary>
    public MeshRenderer? body;

    /// <summary>The material slot of the tail lamps.</summary>
    public int lampSlot = TrafficVehicles.TailLampSlot;

    /// <summary>The tail lamps while not braking (dark glass by day, a soft glow at dusk).</summary>
    public Material? tailLamps;

    /// <summary>The tail lamps while braking: a bright glow.</summary>
    public Material? brakeLamps;

    private TrafficDriver? _driver;
    private float _lastSpeed = float.NaN;
    private float _litSeconds;
    private bool _shown;

    /// <summary>True while the brake lamps are lit.</summary>
    public bool IsBraking { get; private set; }

    /// <summary>How many kinds of vehicle drive in <paramref name="engine"/>'s scene (those of the active level).</summary>
    public static int KindsIn(Engine engine)
    {
        IReadOnlyList<TrafficVehicle> vehicles = engine.All<TrafficVehicle>();
        int seen = 0;
        for (int i = 0; i < vehicles.Count; i++)
        {
            if (!vehicles[i].IsDestroyed && vehicles[i].GameObject.ActiveInHierarchy)
                seen |= 1 << (int)vehicles[i].kind;
        }
        return System.Numerics.BitOperations.PopCount((uint)seen);
    }

    protected override void OnStart() => _driver = GameObject.GetComponent<TrafficDriver>();

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f || _driver is null)
            return;
        float speed = _driver.Speed;
        bool slowing = !float.IsNaN(_lastSpeed) && (_lastSpeed - speed) / dt > BrakingMetresPerSecondSquared;
        bool held = speed < 0.1f && _driver.Waiting != TrafficWait.None;
        _lastSpeed = speed;
        if (slowing || held)
            _litSeconds = HoldSeconds;
        else
            _litSeconds -= dt;
        bool braking = _litSeconds > 0f;
        if (_shown && braking == IsBraking)
            return;
        IsBraking = braking;
        _shown = true;
        if (body is not null && (braking ? brakeLamps : tailLamps) is { } lamps && lampSlot < body.MaterialCount)
            body.SetMaterial(lampSlot, lamps);
    }
}
