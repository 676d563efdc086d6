using Velmora.Platform.Core;
using Velmora.Platform.Ui;

namespace Velmora.Play.Guidance;

/// <summary>
/// One line telling the player what to do next: "Pick up the passenger", then "Drive to the drop-off"; hidden while no
/// car drives and while the car is held at a stop, where the stop's own camera tells the story.
/// </summary>
public sealed class ObjectiveLine : Component
{
    /// <summary>The line while the car heads for the pick-up.</summary>
    public const string PickUpKey = "level.pick_up";

    /// <summary>The line once the passenger is in the car.</summary>
    public const string DropOffKey = "level.drop_off";

    /// <summary>The route guide, whose target decides the line.</summary>
    public RouteGuide? guide;

    /// <summary>The label showing the line.</summary>
    public Label? line;

    /// <summary>What is shown behind the line and hidden with it; optional.</summary>
    public GameObject? backdrop;

    protected override void OnLateUpdate() => Show();

    /// <summary>Shows the line of this frame's target.</summary>
    internal void Show()
    {
        RouteGuide route = Required(guide);
        GuideTarget target = route.Car is { IsHeld: true } ? GuideTarget.None : route.Target;
        backdrop?.SetActive(target != GuideTarget.None);
        string? key = target switch
        {
            GuideTarget.PickUp => PickUpKey,
            GuideTarget.DropOff => DropOffKey,
            _ => null,
        };
        Label shown = Required(line);
        if (key is null)
            shown.Text = string.Empty;
        else if (shown.TextKey != key)
            shown.Show(UiText.Keyed(key));
    }
}
