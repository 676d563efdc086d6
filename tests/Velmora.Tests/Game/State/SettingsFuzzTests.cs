/*
 * Takes one written settings file, changes it slightly in many seeded ways and opens each result
 * as a fresh folder. Whether the file is still in place afterwards tells the two permitted
 * outcomes apart: it was read, or it was set aside. The test holds each outcome to its own rules,
 * and AssertWithinLimits checks the numeric settings in both. Any exception from reading ends the
 * test, so no separate check for throwing is needed.
 */
using Velmora.State;
using Velmora.Tests.Game.Content;
using Velmora.Tests.Harness;
using Velmora.Tests.Platform.Storage;

namespace Velmora.Tests.Game.State;

/// <summary>
/// Seeded mutations of a written <c>settings.toml</c>: each is read as the game reads it at start-up, never throws,
/// and gives settings within their limits, either the file's own or, for a damaged file set aside once, the defaults.
/// </summary>
public sealed class SettingsFuzzTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The fixed seeds make a run repeatable, so a failing round comes back with the same mutation.
    /// </summary>
    [Theory]
    [InlineData(MutationKind.Number, 2321, 40)]
    [InlineData(MutationKind.Word, 2322, 40)]
    [InlineData(MutationKind.DeletedLine, 2323, 20)]
    [InlineData(MutationKind.DuplicatedLine, 2324, 20)]
    [InlineData(MutationKind.SwappedLines, 2325, 20)]
    public void A_mutated_settings_file_is_read_or_set_aside_and_never_throws(MutationKind kind, int seed, int rounds)
    {
        var random = new Random(seed);
        // Mph is not the default, so settings read from an unharmed file differ from the defaults
        // used after damage.
        string written = SettingsFile.Write(PlayerSettings.Defaults with { SpeedUnit = SpeedUnit.Mph });
        int setAside = 0;
        for (int round = 0; round < rounds; round++)
        {
            // Every round mutates the original text and not the last result, so faults don't pile
            // up and the description covers the whole difference.
            LayoutMutation mutation = LayoutMutations.Next(written, random, kind);
            // A folder per round keeps the count of set-aside files below to this round alone.
            string folder = Directory.CreateDirectory(_folder.File($"{kind}-{round}")).FullName;
            string path = Path.Combine(folder, SettingsFile.FileName);
            File.WriteAllText(path, mutation.Text);
            var notices = new List<string>();

            // This has to come before Open, which moves a damaged file away; afterwards there
            // would be no file left for this call to judge.
            PlayerSettings early = SettingsFile.ReadOrDefaults(path);
            GameSettings settings = GameSettings.Open(folder, new RecordingLogger(), notices.Add);

            Assert.Equal(early, settings.Current);
            AssertWithinLimits(settings.Current, mutation.Description);
            if (File.Exists(path))
            {
                Assert.True(notices.Count == 0, $"{mutation.Description}: read, yet the player was told '{string.Join(" ", notices)}'");
                // What was read is what the file says: written back, it reads the same again.
                Assert.Equal(settings.Current, SettingsFile.Read(SettingsFile.Write(settings.Current)));
            }
            else
            {
                Assert.Equal(PlayerSettings.Defaults, settings.Current);
                Assert.Equal("Your settings file was damaged; the default settings are used.", Assert.Single(notices));
                Assert.Single(Directory.GetFiles(folder, SettingsFile.FileName + ".damaged-*"));
                setAside++;
            }
        }
        // At least one round must have hit the damaged path, otherwise the checks in that branch
        // never ran. All of them may do so.
        Assert.InRange(setAside, 1, rounds);
    }

    private static void AssertWithinLimits(PlayerSettings settings, string description)
    {
        // Pairs each number with its limits and its name in the file, for the failure message.
        // Both ends of a limit are allowed. A new numeric setting needs a row here, or its range
        // goes unchecked.
        foreach ((int value, (int Least, int Most) limit, string name) in new[]
        {
            (settings.Audio.Master, PlayerSettings.Limits.Volume, "master"),
            (settings.Audio.Music, PlayerSettings.Limits.Volume, "music"),
            (settings.Audio.Effects, PlayerSettings.Limits.Volume, "effects"),
            (settings.Display.WindowWidth, PlayerSettings.Limits.WindowWidth, "window_width"),
            (settings.Display.WindowHeight, PlayerSettings.Limits.WindowHeight, "window_height"),
            (settings.Display.FrameRateCap, PlayerSettings.Limits.FrameRateCap, "frame_rate_cap"),
            (settings.Display.FieldOfView, PlayerSettings.Limits.FieldOfView, "field_of_view"),
            (settings.Display.HudScale, PlayerSettings.Limits.HudScale, "hud_scale"),
            (settings.Controls.StickDeadZone, PlayerSettings.Limits.StickDeadZone, "stick_dead_zone"),
            (settings.Controls.SteeringSensitivity, PlayerSettings.Limits.Steering, "steering_sensitivity"),
            (settings.Controls.SteeringReturn, PlayerSettings.Limits.Steering, "steering_return"),
            (settings.Accessibility.TextSize, PlayerSettings.Limits.TextSize, "text_size"),
        })
            Assert.True(value >= limit.Least && value <= limit.Most, $"{description}: {name} = {value} lies outside {limit.Least} to {limit.Most}");
    }
}
