using System.Numerics;
using Velmora.State;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;

namespace Velmora.Play;

/// <summary>A coin on the road: spins, and tells the level it was collected when the player's car drives through.</summary>
public sealed class coinrotator : Component
{
    private const float SpinDegreesPerSecond = -100f;

    /// <summary>The coin's sound object: activated on collection, deactivated once the car has left.</summary>
    public GameObject? coinsound;

    /// <summary>The coin object, deactivated once the car has left.</summary>
    public GameObject? coin;

    private AxisSpin _spin = new(Axes.Up);

    protected override void OnUpdate() => _spin.Turn(Transform, SpinDegreesPerSecond * Time.DeltaTime);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerTag.IsOn(other))
            return;
        Required(coinsound).SetActive(true);
        LevelSession.Of(Engine).CoinFlag = 1;
        // Off and out of sight, so it cannot be collected twice; it still hears the car leave.
        GameObject.RequireComponent<BoxCollider>().Enabled = false;
        GameObject.RequireComponent<MeshRenderer>().Enabled = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!PlayerTag.IsOn(other))
            return;
        Required(coinsound).SetActive(false);
        Required(coin).SetActive(false);
    }

}
