using Velmora.Platform.Core;

namespace Velmora.State;

/// <summary>
/// A screen or the level controller: its operations run their steps under a catch-all, so that an operation that fails
/// part-way simply stops at that step, what it did before stays done, and nothing is reported. The music and sound
/// switches are applied to its players the same way on every screen.
/// </summary>
/// <remarks>Main thread only.</remarks>
/// <typeparam name="TSelf">The screen's own type, handed to the steps.</typeparam>
public abstract class ScreenComponent<TSelf> : Component where TSelf : ScreenComponent<TSelf>
{
    /// <summary>
    /// Runs <paramref name="steps"/> on this screen until one fails. Pass a static lambda, so that running an
    /// operation this way allocates nothing.
    /// </summary>
    protected void UntilAStepFails(Action<TSelf> steps)
    {
        try
        {
            steps((TSelf)this);
        }
        catch (Exception)
        {
            // By design nothing is reported: the operation just stops at the failing step.
        }
    }

    /// <summary>
    /// Switches <paramref name="player"/> on for 1 and off for 0; any other value leaves it as the scene has it. A
    /// missing player fails the step.
    /// </summary>
    protected static void ApplySwitch(int switchValue, GameObject? player)
    {
        if (switchValue == 1)
            player!.SetActive(true);
        else if (switchValue == 0)
            player!.SetActive(false);
    }
}
