using Velmora.Platform.Animation;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;

namespace Velmora.Play;

/// <summary>
/// The pick-up point: when the player's car drives in, the car is put on the stop point and held while the passenger
/// walks up and boards; five seconds later the car is given back and the coins and the drop-off point come out.
/// </summary>
public sealed class passenegersitting : Component
{
    /// <summary>The player's car: snapped to the stop point, held, released.</summary>
    public GameObject? cars;

    /// <summary>The stop point whose world position and rotation the car takes.</summary>
    public GameObject? CarStop;

    /// <summary>The level's coin group, inactive until the car is released.</summary>
    public GameObject? coins;

    /// <summary>The level's drop-off point, inactive until the car is released.</summary>
    public GameObject? finishpoint;

    /// <summary>The walking passenger; carries a <see cref="BezierMover"/>.</summary>
    public GameObject? Passenger;

    /// <summary>The car's door; its animator stays disabled until the passenger boards.</summary>
    public GameObject? door;

    /// <summary>The object carrying the follow camera.</summary>
    public GameObject? rccam;

    /// <summary>The fixed camera that shows the boarding.</summary>
    public GameObject? cam;

    /// <summary>The passenger's animator, with the trigger "sit" and the boolean "sitcar".</summary>
    public Animator? anim;

    protected override void OnStart() => PassengerMover().Enabled = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerTag.IsOn(other))
            return;
        Required(rccam).SetActive(false);
        Required(cam).SetActive(true);
        Transform car = Required(cars).Transform;
        Transform stop = Required(CarStop).Transform;
        car.Position = stop.Position;
        car.Rotation = stop.Rotation;
        CarBody().IsKinematic = true;
        // With its volume off the point reports no further entries: the pick-up happens once per level.
        GameObject.RequireComponent<BoxCollider>().Enabled = false;
        Required(anim).SetTrigger("sit");
        Invoke(nameof(StartPassenger), 0.5f);
        Invoke(nameof(StopPassenger), 3f);
        Invoke(nameof(SitCar), 3f);
        Invoke(nameof(StartPlayer), 5f);
    }

    private void StartPassenger() => PassengerMover().Enabled = true;

    private void StopPassenger() => PassengerMover().Enabled = false;

    private void SitCar()
    {
        Required(door).RequireComponent<Animator>().Enabled = true;
        Required(anim).SetBool("sitcar", true);
    }

    private void StartPlayer()
    {
        CarBody().IsKinematic = false;
        Required(coins).SetActive(true);
        Required(finishpoint).SetActive(true);
        Invoke(nameof(StartCar), 2f);
    }

    private void StartCar()
    {
        Required(rccam).SetActive(true);
        Required(Passenger).SetActive(false);
    }

    private BezierMover PassengerMover() => Required(Passenger).RequireComponent<BezierMover>();

    private RigidBody CarBody() => Required(cars).RequireComponent<RigidBody>();

}
