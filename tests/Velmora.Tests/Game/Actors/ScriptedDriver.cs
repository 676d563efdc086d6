using System.Numerics;
using Velmora.Platform.Physics;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Actors;

/// <summary>
/// Stands in for the player: moves the car by its transform, frame by frame, at a steady speed along a scripted
/// route, and waits where the level holds the car.
/// </summary>
internal sealed class ScriptedDriver(TestEngine game, RigidBody car, float metresPerSecond = 12f)
{
    private const int MaxFrames = 6000;

    /// <summary>Drives straight towards <paramref name="target"/> until it is reached or <paramref name="stopWhen"/> holds.</summary>
    public ScriptedDriver DriveTo(Vector3 target, Func<bool>? stopWhen = null) => DriveTo(() => target, stopWhen);

    /// <summary>Drives after a moving <paramref name="target"/> until <paramref name="stopWhen"/> holds.</summary>
    public ScriptedDriver Chase(Func<Vector3> target, Func<bool> stopWhen) => DriveTo(target, stopWhen);

    private ScriptedDriver DriveTo(Func<Vector3> targetNow, Func<bool>? stopWhen)
    {
        float stride = metresPerSecond / 60f;
        for (int frame = 0; frame < MaxFrames; frame++)
        {
            if (stopWhen?.Invoke() == true)
                return this;
            Vector3 target = targetNow();
            Vector3 at = car.Transform.Position;
            Vector3 towards = new Vector3(target.X, at.Y, target.Z) - at;
            float distance = towards.Length();
            if (distance <= stride && stopWhen is null)
            {
                game.MoveTo(car, at + towards);
                return this;
            }
            game.MoveTo(car, distance <= stride ? at + towards : at + towards / distance * stride);
        }
        throw new Xunit.Sdk.XunitException($"The car did not get where it was going within {MaxFrames} frames (it is at {car.Transform.Position}).");
    }

    /// <summary>Sits still, running frames, until <paramref name="condition"/> holds.</summary>
    public ScriptedDriver WaitUntil(Func<bool> condition, int maxFrames = MaxFrames)
    {
        game.FramesUntil(condition, maxFrames);
        return this;
    }
}
