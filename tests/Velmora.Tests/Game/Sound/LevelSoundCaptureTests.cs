/*
 * Drives level 1 automatically, captures its sound to a WAV file and compares what is heard with
 * what the game did. Two tests share a drive with the music muted, in which a record per frame
 * ties game state to a sample position; they measure the engine's note and the coin chimes around
 * those positions. The last test runs the real game process with and without capture and checks
 * the file's length, loudness and effect on the outcome. Each test works in a temporary folder
 * that is deleted afterwards.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Velmora.Platform.Audio;
using Velmora.Platform.Vehicles;
using Velmora.Play;
using Velmora.Tests.Game.Autopilot;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Sound;

/// <summary>
/// Level 1 driven by the built-in driver with its sound captured, and the capture read back: what is heard follows
/// what the game does, frame by frame.
/// </summary>
public sealed partial class LevelSoundCaptureTests : IDisposable
{
    /// <summary>
    /// 735 samples in each of 60 frames make 44,100 samples a second.
    /// </summary>
    private const int SamplesPerFrame = 735;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "velmora-sound-" + Guid.NewGuid().ToString("N"));

    public LevelSoundCaptureTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// EndSample is the capture's length once the frame is done, so the sound of frame k begins at
    /// the EndSample of frame k - 1.
    /// </summary>
    private sealed record FrameSound(long EndSample, float Speed, int Gear, float EnginePitch, float SquealVolume, bool CoinStarted);

    // Drives level 1 with the music muted (so the engine and the chimes stand alone), noting what each frame left playing.
    private (CapturedSound Sound, List<FrameSound> Frames) DriveLevel1WithoutMusic()
    {
        string path = Path.Combine(_folder, "level1.wav");
        // Set by the callback while the run loads, so it is in place before the first frame is
        // recorded.
        AudioCapture? capture = null;
        var frames = new List<FrameSound>();
        AutoplayRun run = AutoplayRun.Load(1, 0, audioFor: silent => capture = new AudioCapture(silent, new WavCaptureFile(path, ClipSynth.SampleRate)));
        run.Game.Engine.Mix.Music = 0f;
        var coinsHeard = new HashSet<coinrotator>();
        run.RunToOutcome(r =>
        {
            bool coinStarted = false;
            foreach (coinrotator coin in r.Game.Engine.All<coinrotator>())
            {
                // Adding to the set succeeds only once per coin, so a chime that stays active over
                // many frames is marked only in its first.
                if (coin.coinsound is { ActiveSelf: true } && coinsHeard.Add(coin))
                    coinStarted = true;
            }
            // Without an active car the values fall to zero, and gear 0 keeps such frames out of
            // the engine measurements.
            CarController? car = r.ActiveCar();
            CarSounds? sounds = car?.GetComponent<CarSounds>();
            frames.Add(new FrameSound(capture!.SampleCount, car?.ForwardSpeed ?? 0f, car?.Gear ?? 0,
                sounds?.EngineSound?.Pitch ?? 0f, sounds?.SquealSound?.Volume ?? 0f, coinStarted));
        });
        // The capture must be closed before it is read, since the finished file appears only then.
        capture!.Dispose();
        return (CapturedSound.Read(path), frames);
    }

    [Fact]
    public void The_engine_note_is_heard_at_the_pitch_of_the_revs_and_rises_with_speed_in_a_gear()
    {
        (CapturedSound sound, List<FrameSound> frames) = DriveLevel1WithoutMusic();

        // Windows of about six frames in which the engine holds its pitch and the tyres are quiet.
        const int window = 4096;
        var heard = new List<(float Speed, double Frequency)>();
        // Starts at 1 because each window begins where the frame before it ended, and stops early
        // enough for six more frames to exist.
        for (int k = 1; k + 6 < frames.Count; k += 8)
        {
            FrameSound first = frames[k];
            bool steady = first.Gear == 1 && first.EnginePitch > 0f;
            // The pitch may drift by less than 2 percent over the seven frames, since a gliding
            // note has no single frequency to compare. First gear and near-silent tyres are
            // required throughout.
            for (int j = k; j <= k + 6 && steady; j++)
                steady = MathF.Abs(frames[j].EnginePitch - first.EnginePitch) < 0.02f * first.EnginePitch && frames[j].SquealVolume < 0.02f && frames[j].Gear == 1;
            if (!steady)
                continue;
            int from = (int)frames[k - 1].EndSample;
            double frequency = sound.StrongestFrequency(from, window, 30, 120);
            double expected = 50.0 * first.EnginePitch;   // the engine clip's firing note is 50 Hz at pitch 1
            // At pitch 1.2, for example, 60 Hz is expected and a reading within 2.4 Hz passes.
            Assert.True(Math.Abs(frequency - expected) < expected * 0.04,
                $"At {first.Speed * 3.6f:F0} km/h the engine's note is {frequency:F1} Hz; its pitch {first.EnginePitch:F2} asks for {expected:F1} Hz.");
            heard.Add((first.Speed, frequency));
        }

        Assert.True(heard.Count >= 8, $"Only {heard.Count} steady windows in first gear.");
        heard.Sort((a, b) => a.Speed.CompareTo(b.Speed));
        // Compares the slowest third with the fastest. With the minimum of eight windows that is
        // two against two, and the middle is left out.
        int third = heard.Count / 3;
        double slow = heard.Take(third).Average(w => w.Frequency);
        double fast = heard.Skip(heard.Count - third).Average(w => w.Frequency);
        Assert.True(fast > slow * 1.2, $"In first gear the note goes from {slow:F1} Hz when slow to {fast:F1} Hz when fast.");
    }

    [Fact]
    public void A_coins_chime_starts_within_one_frame_of_its_pick_up_and_nothing_clips()
    {
        (CapturedSound sound, List<FrameSound> frames) = DriveLevel1WithoutMusic();

        const int window = 512;
        const double chime = 987.77;   // the chime's first note
        int checkedCoins = 0;
        for (int k = 1; k < frames.Count; k++)
        {
            // Squealing tyres could mask or imitate the chime, so a coin counts only if they are
            // quiet at the pick-up and five frames later. The index is clamped for a coin near the
            // end of the run.
            if (!frames[k].CoinStarted || frames[Math.Min(k + 5, frames.Count - 1)].SquealVolume > 0.05f || frames[k].SquealVolume > 0.05f)
                continue;
            int pickUp = (int)frames[k - 1].EndSample;
            // The level of the chime's frequency four frames earlier serves as background, which
            // keeps engine overtones from counting as a chime.
            double before = sound.Strength(chime, pickUp - 4 * SamplesPerFrame, window);
            int? heardAt = null;
            // The search starts three frames before the pick-up, so a chime that came too early is
            // found and then rejected by the range check.
            for (int at = pickUp - 3 * SamplesPerFrame; at < pickUp + 4 * SamplesPerFrame; at += 32)
            {
                if (sound.Strength(chime, at, window) > Math.Max(0.02, before * 5))
                {
                    heardAt = at + window / 2;   // the middle of the window: where its weight lies
                    break;
                }
            }
            Assert.True(heardAt is not null, $"No chime near the pick-up of frame {k}.");
            // Allows about half a frame early, because a window can react before its middle
            // reaches the chime, and one frame late.
            Assert.InRange(heardAt!.Value - pickUp, -SamplesPerFrame / 2, SamplesPerFrame);
            checkedCoins++;
        }
        Assert.True(checkedCoins >= 3, $"Only {checkedCoins} coins were picked up with quiet tyres.");

        // Samples at either end of the 16-bit range would be a sign of clipping.
        Assert.DoesNotContain(sound.Raw, sample => sample is short.MaxValue or short.MinValue or -short.MaxValue);
        Assert.True(sound.Peak() <= OutputLimiter.Ceiling + 0.001f, $"The loudest sample is {sound.Peak():F3} of full scale.");
    }

    [Fact]
    public void A_headless_autoplay_of_level_1_captures_the_levels_game_time_heard_from_the_first_second_below_full_scale()
    {
        string path = Path.Combine(_folder, "run.wav");
        // The data folder comes last so that the second run can swap it for its own; sharing one
        // would let the first run's saved progress affect the second.
        string[] arguments = ["--headless", "--level", "1", "--autoplay", "--offline", "--data-dir", Path.Combine(_folder, "data")];

        (int exitCode, string output) = GameProcess.Run([.. arguments, "--audio-capture", path]);
        (int plainExit, string plainOutput) = GameProcess.Run([.. arguments[..^1], Path.Combine(_folder, "plain")]);

        Assert.Equal(0, exitCode);
        Match outcome = OutcomeLine().Match(output);
        Assert.True(outcome.Success, output);
        // The capture changes nothing of the game itself.
        Assert.Equal(0, plainExit);
        // The whole outcome line is compared, game time included.
        Assert.Equal(outcome.Value, OutcomeLine().Match(plainOutput).Value);
        double gameTime = double.Parse(outcome.Groups[1].Value, CultureInfo.InvariantCulture);
        CapturedSound sound = CapturedSound.Read(path);
        Assert.Equal(ClipSynth.SampleRate, sound.SampleRate);
        Assert.Equal(0, sound.Samples.Length % SamplesPerFrame);
        // The level's game time, the seconds before its clock starts and the 2 s the run goes on after the outcome.
        Assert.InRange(sound.Seconds, gameTime, gameTime + 8);
        // Only whole seconds are tested; a remainder at the end is too short for a full window.
        for (int second = 0; second + 1 <= sound.Seconds; second++)
            Assert.True(sound.Rms(second * sound.SampleRate, sound.SampleRate) > 0.01, $"Second {second} of the capture is silent.");
        Assert.InRange(sound.Peak(), 0.1f, OutputLimiter.Ceiling + 0.001f);
        // Subfolders are not counted, so the one file is the finished capture and no partial file
        // was left behind.
        Assert.Single(Directory.GetFiles(_folder));
    }

    /// <summary>
    /// Group 1 holds the seconds, written with a decimal point and therefore parsed with the
    /// invariant culture.
    /// </summary>
    [GeneratedRegex(@"level 1 completed: ([0-9.]+) s of game time")]
    private static partial Regex OutcomeLine();
}
