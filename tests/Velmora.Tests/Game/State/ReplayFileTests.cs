/*
 * Writes a made-up replay to a temporary folder, reads it back and compares it field by field,
 * then spoils the file or its surroundings in one way at a time. Sample builds the replay for all
 * of these tests; Encode gives its bytes where a test has to damage them before they reach the
 * disk. Read needs the game version and layout fingerprint the caller runs with, and a mismatch in
 * either is a refusal just like damage. Every refusal must arrive as ReplayRefusedException, since
 * Assert.Throws accepts that exact type and no other.
 */
using System.Numerics;
using Velmora.State;
using Velmora.Tests.Platform.Storage;

namespace Velmora.Tests.Game.State;

/// <summary>The replay file: what is written comes back to the bit, and anything else is refused with one reason.</summary>
public sealed class ReplayFileTests : IDisposable
{
    private const string Version = "9.8.7";
    private const ulong Layout = 0x1234_5678_9ABC_DEF0;

    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // Values spread over each field's range, the odd float bits included, so a field packed wrongly shows.
    private static Replay Sample(int steps = 610)
    {
        // Two steps go to each frame, so the default 610 steps give 305 frames and an OutcomeFrame
        // of 302. A count below 6 would make OutcomeFrame negative.
        var frames = new float[steps / 2];
        for (int i = 0; i < frames.Length; i++)
            frames[i] = i % 7 == 0 ? 0.1f : 1f / 30f + i * 1e-7f;
        var inputs = new ReplayStep[steps];
        for (int i = 0; i < steps; i++)
        {
            // The steering term runs from -SteerSteps upward: i = 0 gives -SteerSteps, and the
            // modulus 2 * SteerSteps + 1 keeps the largest result at +SteerSteps. The two byte
            // fields run in opposite directions, so swapping them would be noticed.
            inputs[i] = new ReplayStep((byte)(i % 256), (byte)(255 - i % 256), (short)((i * 37 % (2 * ReplayStep.SteerSteps + 1)) - ReplayStep.SteerSteps),
                i % 3 == 0, (byte)(i % 3), (ushort)(i * 13 % 12800), (ushort)(i * 7 % 7200), 0.5f + i % 4 * 0.37f, 2f - i % 5 * 0.11f);
        }
        // Whole division plus one leaves at least one entry, even for a run shorter than a single
        // interval; the poses below are counted the same way.
        var checksums = new uint[steps / Replay.StepsPerChecksum + 1];
        for (int i = 0; i < checksums.Length; i++)
            checksums[i] = (uint)(i * 2654435761u);
        var poses = new ReplayPose[steps / Replay.StepsPerPose + 1];
        for (int i = 0; i < poses.Length; i++)
            poses[i] = new ReplayPose(new Vector3(-350f + i * 1.234f, 0.6f, 300f - i * 0.5f), Quaternion.CreateFromYawPitchRoll(i * 0.05f, 0.01f, -0.02f));
        // The last digits matter here: the final pose is compared bit for bit, unlike the poses in
        // the list, so any rounding on the way to disk fails the test.
        var final = new ReplayPose(new Vector3(12.345678f, 0.5100001f, -98.76543f), new Quaternion(0.0001f, 0.7071068f, -0.0002f, 0.7071067f));
        return new Replay(Version, Layout, Level: 7, Car: 1, Paint: 3, Seed: -42, OutcomeFrame: frames.Length - 3, Milliseconds: 61_234,
            Coins: 6, final, frames, inputs, checksums, poses);
    }

    [Fact]
    public void A_written_replay_reads_back_exactly_and_leaves_no_temporary_file()
    {
        Replay written = Sample();
        string path = ReplayFile.PathFor(_folder.Path, written.Level);

        ReplayFile.Write(path, written);
        Replay read = ReplayFile.Read(path, Version, Layout);

        Assert.Equal((written.GameVersion, written.LayoutFingerprint, written.Level, written.Car, written.Paint, written.Seed),
            (read.GameVersion, read.LayoutFingerprint, read.Level, read.Car, read.Paint, read.Seed));
        Assert.Equal((written.OutcomeFrame, written.Milliseconds, written.Coins), (read.OutcomeFrame, read.Milliseconds, read.Coins));
        Assert.True(Replay.SameBits(written.FinalPose, read.FinalPose));
        // Comparing the raw bits is stricter than comparing floats, which would take 0 and -0 for
        // equal.
        Assert.Equal(written.FrameSeconds.Select(BitConverter.SingleToUInt32Bits), read.FrameSeconds.Select(BitConverter.SingleToUInt32Bits));
        Assert.Equal(written.Steps, read.Steps);
        Assert.Equal(written.Checksums, read.Checksums);
        // The ghost's poses are kept to the millimetre and a 32767th of a turn.
        for (int i = 0; i < written.Poses.Length; i++)
        {
            Assert.True(Vector3.Distance(written.Poses[i].Position, read.Poses[i].Position) <= 0.001f);
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // dot product is the cosine of half the angle between them, so 0.99999 allows about
            // half a degree.
            Assert.True(MathF.Abs(Quaternion.Dot(written.Poses[i].Rotation, read.Poses[i].Rotation)) > 0.99999f);
        }
        // The folder must hold the replay and nothing else; a temporary file left beside it would
        // be a second entry.
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void A_second_write_replaces_the_first_whole()
    {
        string path = _folder.File("best.vreplay");
        // The longer replay goes first on purpose: if the second write left the old tail in place,
        // 1200 steps' worth of bytes would lie behind the 120.
        ReplayFile.Write(path, Sample(steps: 1200));
        ReplayFile.Write(path, Sample(steps: 120));

        Assert.Equal(120, ReplayFile.Read(path, Version, Layout).Steps.Length);
    }

    /// <summary>
    /// Pairs the name of a fault, which the switch in the test acts on, with words the refusal's
    /// reason must contain. A new row needs a matching case there, otherwise no file is made and
    /// the reason is that of a missing one.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "another version", "was made with Velmora 9.8.7; this is 1.0.0" },
        { "another layout", "another city layout" },
        { "a flipped byte", "damaged" },
        { "cut short", "cut short" },
        { "foreign", "is not a Velmora replay" },
        { "another format", "replay format 2" },
        { "empty", "is empty" },
        { "a folder", "is a folder" },
        { "missing", "does not exist" },
        { "far too large", "far larger than a replay ever is" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_replay_that_cannot_be_played_is_refused_with_its_reason(string fault, string words)
    {
        string path = _folder.File("run.vreplay");
        byte[] sound = ReplayFile.Encode(Sample());
        string version = Version;
        ulong layout = Layout;
        switch (fault)
        {
            // The file is sound in this case and the next; what changes is the version or layout
            // the reader asks for.
            case "another version": version = "1.0.0"; File.WriteAllBytes(path, sound); break;
            case "another layout": layout = 1; File.WriteAllBytes(path, sound); break;
            // Flips a single bit halfway through the file, which must be enough for the replay to
            // count as damaged.
            case "a flipped byte": sound[sound.Length / 2] ^= 0x10; File.WriteAllBytes(path, sound); break;
            case "cut short": File.WriteAllBytes(path, sound[..(sound.Length - 40)]); break;
            case "foreign": File.WriteAllText(path, "[city]\nlane_width = 3.5\n"); break;
            // The format follows the fourteen-byte mark.
            case "another format": sound[14] = 2; File.WriteAllBytes(path, sound); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "missing": break;
            // One byte over the limit is enough. The zeros hold no replay either, yet the reason
            // expected is the size.
            case "far too large": File.WriteAllBytes(path, new byte[ReplayFile.LargestFileBytes + 1]); break;
        }

        ReplayRefusedException refusal = Assert.Throws<ReplayRefusedException>(() => ReplayFile.Read(path, version, layout));

        Assert.Contains(words, refusal.Reason);
        Assert.DoesNotContain('\n', refusal.Message);
        // IsPlayable has to agree with Read on each fault and answer false where Read throws.
        Assert.False(ReplayFile.IsPlayable(path, version, layout));
    }

    [Fact]
    public async Task A_named_pipe_in_the_replays_place_is_refused_without_waiting_for_a_writer()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "named pipes are made with mkfifo on Linux");
        string path = _folder.File("pipe.vreplay");
        // The wait for mkfifo to exit makes sure the pipe exists before Read looks at the path;
        // otherwise the reason could be a missing file.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
            await mkfifo.WaitForExitAsync(TestContext.Current.CancellationToken);

        // Read blocks its caller, so it runs on a pool thread; that lets the wait below give up
        // after a minute instead of hanging the test run.
        Task<ReplayRefusedException> reading = Task.Run(() => Assert.Throws<ReplayRefusedException>(() => ReplayFile.Read(path, Version, Layout)),
            TestContext.Current.CancellationToken);

        // The guard stops a hang; it measures nothing.
        ReplayRefusedException refusal = await reading.WaitAsync(TimeSpan.FromMinutes(1), TestContext.Current.CancellationToken);
        Assert.Contains("named pipe", refusal.Reason);
    }
}
