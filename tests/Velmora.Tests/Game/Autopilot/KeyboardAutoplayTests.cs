/*
 * Plays whole levels through AutoplayRun with KeysOnly set and watches the car's input after each
 * frame. The callback gathers two things while the run goes on, the first input that was not fully
 * on or off and each change of a bound key, and the assertions judge them once the outcome panel
 * shows.
 */
using Velmora.Autopilot;
using Velmora.Platform.Input;
using Velmora.Platform.Vehicles;
using Velmora.Play;
using Velmora.State;

namespace Velmora.Tests.Game.Autopilot;

/// <summary>
/// The built-in driver as a keyboard player (<c>--autoplay keys</c>): only the bound keys, each held for whole tenths
/// of a second, and still every level of the set completed inside its limit.
/// </summary>
public sealed class KeyboardAutoplayTests : IDisposable
{
    /// <summary>
    /// A tenth of a second at 60 frames a second, the rate by which RunToOutcome also turns the
    /// time limit into frames.
    /// </summary>
    private static readonly int FramesPerTenth = 6;

    /// <summary>
    /// Static flags outlive a test, so they are reset before and after each case.
    /// </summary>
    public KeyboardAutoplayTests() => SharedFlags.ResetToProcessStart();

    public void Dispose() => SharedFlags.ResetToProcessStart();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(11)]
    [InlineData(16)]
    public void Driving_with_keys_only_completes_the_level_inside_its_limit(int level)
    {
        AutoplayRun run = AutoplayRun.Load(level, 0, new AutopilotSettings(QuitWhenLevelEnds: false, KeysOnly: true));
        var changes = new List<(int Frame, string Key)>();
        var wasDown = new Dictionary<Key, bool>();
        string? analogue = null;

        run.RunToOutcome(r =>
        {
            if (r.ActiveCar() is not { } car || car.GetComponent<CarControls>() is not { } controls)
                return;
            InputState keys = Assert.IsType<InputState>(controls.InputSource);
            Assert.NotSame(r.Game.Engine.Input, keys);
            Assert.False(keys.GamepadConnected);
            CarInput input = car.Input;
            // A held car is left out; otherwise each pedal must be exactly 0 or 1.
            if (!car.IsHeld && (input.Throttle is not (0f or 1f) || input.Brake is not (0f or 1f)))
                analogue ??= $"{input} at frame {r.Game.Engine.Clock.FrameCount}";
            foreach (DrivingControl control in Enum.GetValues<DrivingControl>())
            {
                Key key = controls.Keys.KeyFor(control, 0);
                bool down = keys.IsDown(key);
                // The first look at a key only stores its state, so a change needs an earlier
                // frame to compare with.
                if (wasDown.TryGetValue(key, out bool before) && before != down)
                    changes.Add(((int)r.Game.Engine.Clock.FrameCount, key.ToString()));
                wasDown[key] = down;
            }
        });

        Assert.True(run.Completed, run.Summary());
        Assert.Equal(1, run.Game.Store.Get(StoredKeys.LevelCompleted(level)));
        Assert.Null(analogue);
        // Also guards changes[0] below: a first change at frame 130 sets grid 4, which 136 fits
        // and 139 (remainder 1) does not.
        Assert.NotEmpty(changes);
        // Every press and release falls on the tenths' grid the first one set.
        int grid = changes[0].Frame % FramesPerTenth;
        (int Frame, string Key)[] offGrid = changes.Where(c => c.Frame % FramesPerTenth != grid).ToArray();
        Assert.True(offGrid.Length == 0, $"keys changed between tenths: {string.Join(", ", offGrid.Take(5))}");
    }
}
