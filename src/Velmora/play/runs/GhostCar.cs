using System.Numerics;
using Velmora.Platform.Core;
using Velmora.State;

namespace Velmora.Play.Runs;

/// <summary>
/// The ghost of the level's best run: a see-through copy of that run's limousine that goes where the car went, pose by
/// recorded pose, from the level's start. It has no body, no collider and no trigger, so it touches nothing and takes
/// no part in the rules; after the run's last pose it goes. The Access setting "Ghost of the best run" shows and hides it.
/// </summary>
/// <remarks>Main thread only; a frame costs one interpolation between two poses and allocates nothing.</remarks>
public sealed class GhostCar : Component
{
    /// <summary>The recorded poses, ten a second from the level's start.</summary>
    public ReplayPose[] poses = [];

    /// <summary>The run whose time since the start the ghost follows.</summary>
    public LevelRun? run;

    /// <summary>The ghost's look, moved with it; hidden when the setting is off or the run is over.</summary>
    public GameObject? body;

    /// <summary>The settings whose "Ghost of the best run" shows the ghost; shown always when null.</summary>
    public GameSettings? settings;

    /// <summary>True while the ghost is shown.</summary>
    public bool Shown => body is { ActiveSelf: true };

    protected override void OnLateUpdate() => Follow();

    /// <summary>Puts the ghost where the run was at this moment of the level, or hides it; what each frame does.</summary>
    internal void Follow()
    {
        if (body is null || run is null || poses.Length == 0)
            return;
        bool wanted = settings?.Current.Accessibility.GhostCar ?? true;
        double at = run.ElapsedSeconds * (60.0 / Replay.StepsPerPose);
        int index = (int)Math.Floor(at);
        bool inRun = index >= 0 && index < poses.Length - 1;
        if (body.ActiveSelf != (wanted && inRun))
            body.SetActive(wanted && inRun);
        if (!wanted || !inRun)
            return;
        float between = (float)(at - index);
        ref readonly ReplayPose from = ref poses[index];
        ref readonly ReplayPose to = ref poses[index + 1];
        Transform.Position = Vector3.Lerp(from.Position, to.Position, between);
        Transform.Rotation = Quaternion.Slerp(from.Rotation, to.Rotation, between);
    }
}
