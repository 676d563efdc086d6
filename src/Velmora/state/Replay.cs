using System.Numerics;

namespace Velmora.State;

/// <summary>
/// One physics step of a recorded drive: the car's input as the car received it (already at the recording's
/// resolution, so playing it again gives the car the very same values), the steering mode and the pointer then, and the
/// steering feel's two rates.
/// </summary>
public readonly record struct ReplayStep(byte Throttle, byte Brake, short Steer, bool Handbrake, byte SteeringMode,
    ushort PointerX, ushort PointerY, float TurnInFactor, float ReturnFactor)
{
    /// <summary>Steps of <see cref="Steer"/> from the middle to full lock.</summary>
    public const int SteerSteps = 8192;

    /// <summary>Steps of <see cref="Throttle"/> and <see cref="Brake"/> from none to full.</summary>
    public const int PedalSteps = 255;

    /// <summary>The throttle as the car takes it, 0 to 1.</summary>
    public float ThrottleValue => Throttle / (float)PedalSteps;

    /// <summary>The brake as the car takes it, 0 to 1.</summary>
    public float BrakeValue => Brake / (float)PedalSteps;

    /// <summary>The steering as the car takes it, -1 to 1.</summary>
    public float SteerValue => Steer / (float)SteerSteps;

    /// <summary>A pedal at the recording's resolution.</summary>
    public static byte PedalOf(float amount) => (byte)MathF.Round(Math.Clamp(float.IsNaN(amount) ? 0f : amount, 0f, 1f) * PedalSteps);

    /// <summary>A steering value at the recording's resolution.</summary>
    public static short SteerOf(float steer) => (short)MathF.Round(Math.Clamp(float.IsNaN(steer) ? 0f : steer, -1f, 1f) * SteerSteps);
}

/// <summary>Where the car stood, as a recording keeps it for the ghost: its position and its rotation.</summary>
public readonly record struct ReplayPose(Vector3 Position, Quaternion Rotation);

/// <summary>
/// A completed run of one level, enough to drive it again to the frame: what it was played with (version, layout,
/// level, car, paint, seed), every frame's game seconds, every physics step's input, a checksum of the car's pose
/// once a second, the car's poses ten times a second for the ghost, and how it ended.
/// </summary>
/// <param name="GameVersion">The game's version that made it.</param>
/// <param name="LayoutFingerprint">The layout's hash (<c>LayoutReader.FingerprintOf</c>) it was made in.</param>
/// <param name="Level">The level, 1 to 20.</param>
/// <param name="Car">The car, 0 or 1.</param>
/// <param name="Paint">The paint, 0 to 4.</param>
/// <param name="Seed">The run's seed.</param>
/// <param name="OutcomeFrame">The frame of the level (counted from 1, frames in which game time moved) that completed it.</param>
/// <param name="Milliseconds">Game milliseconds from the level's start to its completion.</param>
/// <param name="Coins">Coins collected.</param>
/// <param name="FinalPose">The car's pose when the level was completed, to the bit.</param>
/// <param name="FrameSeconds">Each frame's game seconds, from the level's first frame.</param>
/// <param name="Steps">Each physics step's input, from the level's first step.</param>
/// <param name="Checksums">The pose checksum at steps 0, 60, 120 and so on (one a second).</param>
/// <param name="Poses">The car's pose at steps 0, 6, 12 and so on (ten a second).</param>
public sealed record Replay(
    string GameVersion,
    ulong LayoutFingerprint,
    int Level,
    int Car,
    int Paint,
    int Seed,
    int OutcomeFrame,
    int Milliseconds,
    int Coins,
    ReplayPose FinalPose,
    float[] FrameSeconds,
    ReplayStep[] Steps,
    uint[] Checksums,
    ReplayPose[] Poses)
{
    /// <summary>Physics steps per pose checksum: one a second.</summary>
    public const int StepsPerChecksum = 60;

    /// <summary>Physics steps per kept pose: ten a second.</summary>
    public const int StepsPerPose = 6;

    /// <summary>The checksum of a pose: FNV-1a over the bits of its seven numbers, so any difference at all shows.</summary>
    public static uint ChecksumOf(in ReplayPose pose)
    {
        uint hash = 2166136261;
        Mix(ref hash, pose.Position.X);
        Mix(ref hash, pose.Position.Y);
        Mix(ref hash, pose.Position.Z);
        Mix(ref hash, pose.Rotation.X);
        Mix(ref hash, pose.Rotation.Y);
        Mix(ref hash, pose.Rotation.Z);
        Mix(ref hash, pose.Rotation.W);
        return hash;
    }

    /// <summary>True when both poses are the same to the bit.</summary>
    public static bool SameBits(in ReplayPose a, in ReplayPose b) =>
        Bits(a.Position.X) == Bits(b.Position.X) && Bits(a.Position.Y) == Bits(b.Position.Y) && Bits(a.Position.Z) == Bits(b.Position.Z)
        && Bits(a.Rotation.X) == Bits(b.Rotation.X) && Bits(a.Rotation.Y) == Bits(b.Rotation.Y) && Bits(a.Rotation.Z) == Bits(b.Rotation.Z)
        && Bits(a.Rotation.W) == Bits(b.Rotation.W);

    private static uint Bits(float value) => BitConverter.SingleToUInt32Bits(value);

    private static void Mix(ref uint hash, float value)
    {
        uint bits = Bits(value);
        for (int i = 0; i < 4; i++)
        {
            hash ^= (bits >> (i * 8)) & 0xFF;
            hash *= 16777619;
        }
    }
}
