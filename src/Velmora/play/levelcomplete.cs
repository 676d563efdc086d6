using Velmora.State;
using Velmora.Platform.Animation;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;

namespace Velmora.Play;

/// <summary>
/// The drop-off point: when the player's car arrives it is held, the passenger gets out, and eight seconds of game
/// time later the level counts as completed.
/// </summary>
public sealed class levelcomplete : Component
{
    private const float CompletionDelaySeconds = 8f;

    /// <summary>The passenger figure that gets out of the car; activated on arrival.</summary>
    public GameObject? outpassenger;

    /// <summary>The player's car; held still on arrival.</summary>
    public GameObject? Car;

    /// <summary>The door that opens for the passenger; activated on arrival, and its animator enabled.</summary>
    public GameObject? door;

    /// <summary>The fixed camera that shows the drop-off.</summary>
    public GameObject? camera;

    /// <summary>The door in place before the arrival, which <see cref="door"/> replaces.</summary>
    public GameObject? istdoor;

    /// <summary>The object carrying the follow camera.</summary>
    public GameObject? rcccam;

    /// <summary>The animator of the passenger who gets out, with the trigger "out".</summary>
    public Animator? outanim;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerTag.IsOn(other))
            return;
        Required(door).SetActive(true);
        Required(istdoor).SetActive(false);
        Required(outpassenger).SetActive(true);
        Required(rcccam).SetActive(false);
        Required(camera).SetActive(true);
        Required(outanim).SetTrigger("out");
        Required(Car).RequireComponent<RigidBody>().IsKinematic = true;
        Required(door).RequireComponent<Animator>().Enabled = true;
        // The volume stays armed: a further entry of the car repeats all of this and schedules one more completion.
        Invoke(nameof(Lvlcom), CompletionDelaySeconds);
    }

    private void Lvlcom() => LevelSession.Of(Engine).CompletionFlag = 1;

}
