/*
 * Drives GameSettings and SettingsFile against a real folder: settings are changed, the file is
 * opened again, and the values, the files left behind and the messages to the player are compared.
 * Open stands for a start of the game, so calling it twice in a test shows what survived on disk
 * rather than in memory. A file that can't be accepted is renamed with a .damaged- suffix and the
 * defaults take over; a place that can't be written keeps the change in memory. The notices list
 * is shared by all the opens of a test, so a count of one also proves that later opens and changes
 * stayed silent.
 */
using Velmora.Platform.Input;
using Velmora.Platform.Vehicles;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.State;

/// <summary><c>settings.toml</c>: every field round-trips, missing ones take defaults, and a damaged file is set aside.</summary>
public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test case its own folder, as xUnit builds a new instance per case, so
    /// cases can't see each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "velmora-settings-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingLogger _log = new();
    private readonly List<string> _notices = new();

    public SettingsFileTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Recursive, because tests leave settings, set-aside files and blockers behind in the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string FilePath => Path.Combine(_folder, SettingsFile.FileName);

    // Every field away from its default, so a field that is not written or not read shows.
    private static PlayerSettings AllChanged() => new(
        new AudioSettings(Master: 35, Music: 0, Effects: 64),
        new DisplaySettings(Fullscreen: true, WindowWidth: 1920, WindowHeight: 1080, VSync: false, FrameRateCap: 144,
            FieldOfView: 84, Camera: CameraDistance.Far, HudScale: 125,
            Graphics: new GraphicsSettings(GraphicsPreset.Custom, RenderScale: 65, ShadowMap: 1024, Msaa: 2, ViewDistance: 120, CityDetail.Medium),
            Minimap: MinimapOrientation.NorthUp),
        new ControlSettings(DrivingKeys.Defaults.With(DrivingControl.Throttle, 0, Key.P).With(DrivingControl.Handbrake, 1, Key.LeftShift)
                .With(DrivingControl.SteerLeft, 1, Key.None).With(DrivingControl.Recover, 0, Key.M).With(DrivingControl.Recover, 1, Key.R),
            StickDeadZone: 32, SteeringSensitivity: 150, SteeringReturn: 60, OnScreenControls: OnScreenControlsRule.Never)
        {
            Pad = DrivingPad.Defaults.With(DrivingControl.Handbrake, PadButton.X).With(DrivingControl.Throttle, PadButton.RightBumper)
                .With(DrivingControl.SteerLeft, PadButton.None).With(DrivingControl.Recover, PadButton.Back),
        },
        new AccessibilitySettings(ColourBlindPalette: true, ReducedCameraMotion: true, TextSize: 150, GhostCar: false),
        SpeedUnit.Mph);

    /// <summary>
    /// Each call builds a new GameSettings from the folder, while the log and the notices carry on
    /// from the call before.
    /// </summary>
    private GameSettings Open() => GameSettings.Open(_folder, _log, _notices.Add);

    [Fact]
    public void Every_field_comes_back_as_it_was_saved_and_no_temporary_file_is_left()
    {
        PlayerSettings changed = AllChanged();
        // Guards the sample itself: if it equalled the defaults, a file that was never written
        // would pass the comparison below.
        Assert.NotEqual(PlayerSettings.Defaults, changed);
        Open().Change(changed);

        Assert.Equal(changed, Open().Current);
        // Lists the whole folder, so a leftover temporary file or a set-aside copy would appear as
        // a second name.
        Assert.Equal([SettingsFile.FileName], Directory.GetFiles(_folder).Select(Path.GetFileName));
        Assert.Empty(_notices);
    }

    /// <summary>
    /// Built from the enum, so a button added later is tested without touching this list.
    /// PadButton.None is among the cases and must round-trip too.
    /// </summary>
    public static TheoryData<PadButton> EveryPadButton() => new(Enum.GetValues<PadButton>());

    [Theory]
    [MemberData(nameof(EveryPadButton))]
    public void Every_pad_button_is_written_by_its_printed_name_and_read_back(PadButton button)
    {
        PlayerSettings bound = PlayerSettings.Defaults with
        {
            Controls = PlayerSettings.Defaults.Controls with { Pad = DrivingPad.Defaults.With(DrivingControl.SteerRight, button) },
        };

        string text = SettingsFile.Write(bound);

        // Checks the text as well as the round trip: a writer and reader that shared the same
        // wrong name would still agree with each other.
        Assert.Contains($"steer_right = \"{PadButtonNames.Of(button)}\"", text);
        Assert.Equal(bound, SettingsFile.Read(text));
    }

    [Fact]
    public void Missing_fields_and_sections_take_their_defaults()
    {
        // Gives one volume, one control's keys and one pad button. The other fields of the same
        // sections are missing too, so defaults have to fill in field by field and not just
        // section by section.
        File.WriteAllText(FilePath, "[audio]\nmusic = 20\n\n[controls.keys]\nbrake = [\"N\", \"None\"]\n\n[controls.pad]\nbrake = \"LB\"\n");

        PlayerSettings read = Open().Current;

        Assert.Equal(PlayerSettings.Defaults with
        {
            Audio = new AudioSettings(Music: 20),
            Controls = new ControlSettings(DrivingKeys.Defaults.With(DrivingControl.Brake, 0, Key.N).With(DrivingControl.Brake, 1, Key.None))
            {
                Pad = DrivingPad.Defaults.With(DrivingControl.Brake, PadButton.LeftBumper),
            },
        }, read);
        // An incomplete file isn't a damaged one: it stays in place and the player hears nothing.
        Assert.True(File.Exists(FilePath));
        Assert.Empty(_notices);
    }

    [Fact]
    public void Without_a_file_the_defaults_are_used_and_nothing_is_written_until_a_setting_changes()
    {
        GameSettings settings = Open();
        Assert.Equal(PlayerSettings.Defaults, settings.Current);
        Assert.False(File.Exists(FilePath));

        // Changing to equal settings counts as no change: no file appears and Version stays at 0.
        settings.Change(PlayerSettings.Defaults);
        Assert.False(File.Exists(FilePath));
        Assert.Equal(0, settings.Version);
    }

    /// <summary>
    /// Several rows also hold a sound value, such as master = 10 before the line that is cut off.
    /// The test still expects plain defaults, so one bad line rejects the file as a whole and
    /// nothing is salvaged from it.
    /// </summary>
    [Theory]
    [InlineData("")]                                                  // emptied by a crash
    [InlineData("   \n")]
    [InlineData("[audio]\nmaster = 10\n[display]\nfield_of_vi")]      // cut off mid-line
    [InlineData("[audio\nmaster = 10\n")]                             // not TOML
    [InlineData("[audio]\nmaster = \"loud\"\n")]                      // a text where a number belongs
    [InlineData("[audio]\nmaster = 140\n")]                           // out of range
    [InlineData("[display]\nfield_of_view = 45\n")]
    [InlineData("[controls]\nstick_dead_zone = -1\n")]
    [InlineData("[display]\nhud_scale = 300\n")]
    [InlineData("[accessibility]\ntext_size = 90\n")]               // smaller than laid out
    [InlineData("[display]\nvsync = 1\n")]                            // a number where true or false belongs
    [InlineData("[display]\ncamera_distance = \"very far\"\n")]       // not one of the choices
    [InlineData("[units]\nspeed = \"knots\"\n")]
    [InlineData("[display]\nminimap = \"sideways\"\n")]
    [InlineData("[controls.keys]\nthrottle = [\"Up\"]\n")]            // one key of two
    [InlineData("[controls.keys]\nthrottle = [\"Up\", \"Q\"]\n")]     // a key the game does not read
    [InlineData("[controls.keys]\nthrottle = [\"Up\", \"7\"]\n")]     // a number is not a key name
    [InlineData("[controls.pad]\nhandbrake = \"Z\"\n")]               // a button the standard layout does not have
    [InlineData("[controls.pad]\nhandbrake = \"a\"\n")]               // names are as printed
    [InlineData("[controls.pad]\nhandbrake = \"DpadLeft\"\n")]
    [InlineData("[controls.pad]\nhandbrake = 1\n")]
    [InlineData("[controls.pad]\nhandbrake = [\"A\", \"B\"]\n")]      // one button per control
    [InlineData("[controls.pad]\nhorn = \"Y\"\n")]                    // not a driving control
    [InlineData("[audio]\nmastr = 10\n")]                             // a misspelt name
    [InlineData("[audio]\nmaster = 10\nmaster = 20\n")]               // given twice
    [InlineData("[[audio]]\nmaster = 10\n")]
    public void A_damaged_file_is_moved_aside_the_defaults_are_used_and_the_player_is_told_once(string text)
    {
        File.WriteAllText(FilePath, text);

        GameSettings settings = Open();

        Assert.Equal(PlayerSettings.Defaults, settings.Current);
        Assert.False(File.Exists(FilePath));
        // The pattern leaves the end of the name open; Assert.Single makes sure the file was set
        // aside once and returns its path.
        string aside = Assert.Single(Directory.GetFiles(_folder, SettingsFile.FileName + ".damaged-*"));
        // The player's text must survive unaltered in the set-aside file, so it can still be
        // repaired by hand.
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Single(_notices);
        Assert.True(_log.Contains("damaged"));

        // A change after that writes a good file again, and says nothing more.
        settings.Change(settings.Current with { SpeedUnit = SpeedUnit.Mph });
        Assert.Equal(SpeedUnit.Mph, Open().Current.SpeedUnit);
        Assert.Single(_notices);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_the_change_for_the_run_and_tells_once()
    {
        // A plain file takes the name of the settings folder, so nothing can be created beneath
        // it. This makes writing fail without relying on permissions.
        string blocked = Path.Combine(_folder, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        GameSettings settings = GameSettings.Open(blocked, _log, _notices.Add);

        settings.Change(settings.Current with { SpeedUnit = SpeedUnit.Mph });
        settings.Change(settings.Current with { SpeedUnit = SpeedUnit.Kmh });

        Assert.Equal(SpeedUnit.Kmh, settings.Current.SpeedUnit);
        // Both changes count although neither reached the disk, and the second failure brings no
        // second notice.
        Assert.Equal(2, settings.Version);
        Assert.Single(_notices);
    }

    [Fact]
    public void A_file_far_larger_than_settings_is_set_aside_even_where_it_would_read_as_settings()
    {
        // The long line is a TOML comment and master = 10 is within range, so the content would be
        // accepted if it were read. Getting the defaults back shows that size alone decides.
        File.WriteAllText(FilePath, "# " + new string('x', 70_000) + "\n[audio]\nmaster = 10\n");

        Assert.Equal(PlayerSettings.Defaults, Open().Current);
        Assert.False(File.Exists(FilePath));
        Assert.Single(_notices);
    }

    [Fact]
    public async Task A_pipe_in_place_of_the_file_is_set_aside_without_waiting_for_a_writer()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // The pipe has to exist before the settings are opened; without it the open would find no
        // file and give the defaults with no notice.
        using (System.Diagnostics.Process mkfifo = System.Diagnostics.Process.Start("mkfifo", FilePath))
            mkfifo.WaitForExit();

        // Reading a pipe with no writer never returns; the open must not try.
        Task<GameSettings> opening = Task.Run(Open, TestContext.Current.CancellationToken);
        // If the open hangs, the delay finishes first and the next assertion fails with a clear
        // message, where a plain await would hold up the whole run.
        Task first = await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken));
        Assert.True(first == opening, "Opening the settings waited on the pipe.");

        // Awaiting the finished task also rethrows an exception from the open, which WhenAny alone
        // would hide.
        Assert.Equal(PlayerSettings.Defaults, (await opening).Current);
        Assert.False(File.Exists(FilePath));
        Assert.Single(_notices);
    }

    [Fact]
    public void A_read_only_file_is_kept_as_it_is_and_the_change_holds_for_the_run()
    {
        // Mph differs from the default, so the saved text would visibly change if a later write
        // got through.
        Open().Change(PlayerSettings.Defaults with { SpeedUnit = SpeedUnit.Mph });
        string saved = File.ReadAllText(FilePath);
        File.SetAttributes(FilePath, FileAttributes.ReadOnly);
        GameSettings settings = Open();

        settings.Change(settings.Current with { Audio = new AudioSettings(Master: 20) });
        // Two changes against a file that refuses writing: the second value must hold in memory,
        // and the single notice shows that the second failure is not announced again.
        settings.Change(settings.Current with { Audio = new AudioSettings(Master: 30) });

        Assert.Equal(30, settings.Current.Audio.Master);
        Assert.Equal(saved, File.ReadAllText(FilePath));
        // A failed write must also clean up: neither a temporary file nor a set-aside copy may
        // remain.
        Assert.Equal([SettingsFile.FileName], Directory.GetFiles(_folder).Select(Path.GetFileName));
        Assert.Single(_notices);
        // Windows refuses to delete a read-only file, so the attribute is cleared before Dispose
        // removes the folder.
        File.SetAttributes(FilePath, FileAttributes.Normal);
    }
}
