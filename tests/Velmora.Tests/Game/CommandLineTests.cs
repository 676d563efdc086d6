/*
 * Checks how command-line arguments become GameOptions, an exit code and text on the two writers.
 * Most tests go through the Parse helper, which calls CommandLine.Parse in memory without starting
 * the game. A refused line gives null options, status 2 and a message on the error writer, while
 * help and version also give null options but with status 0 and text on the output writer. Two
 * tests call Program.Main instead, because they look at what a refused line leaves on disk.
 */
using Velmora.Scenes;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game;

public sealed class CommandLineTests
{
    /// <summary>
    /// Each call gets its own writers, so a test that parses twice never sees text from the earlier
    /// call.
    /// </summary>
    private static (GameOptions? Options, int ExitCode, string Output, string Error) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The real scene names are passed in, so the '--scene Uptown' case is refused against the
        // catalogue the game itself has.
        GameOptions? options = CommandLine.Parse(args, SceneCatalog.Names, output, error, out int exitCode);
        return (options, exitCode, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The first string of each row is the expected fragment and the rest become args. The rows
    /// cover both ends of a range (0 and 21 for levels 1 to 20), values that are not numbers,
    /// options that exclude each other, and an option standing where a value belongs. '-1' is still
    /// read as a number and fails on its range, while '--headless' after '--level' is refused as no
    /// number at all.
    /// </summary>
    [Theory]
    [InlineData("must be from 1 to 20, not 0", "--level", "0")]
    [InlineData("must be from 1 to 20, not 21", "--level", "21")]
    [InlineData("needs a whole number, not 'five'", "--level", "five")]
    [InlineData("must be 0 or more, not -1", "--frames", "-1")]
    [InlineData("needs a whole number, not '10x'", "--frames", "10x")]
    [InlineData("Unknown scene 'Uptown'", "--scene", "Uptown")]
    [InlineData("--level", "--level")]
    [InlineData("--level needs a whole number, not '--headless'", "--level", "--headless")]
    [InlineData("--warp", "--warp")]
    [InlineData("--car must be from 0 to 1, not 2", "--car", "2")]
    [InlineData("--autoplay takes nothing or 'keys', not 'pad'", "--autoplay", "pad")]
    [InlineData("--car needs a whole number, not 'red'", "--car", "red")]
    [InlineData("--data-dir needs a folder name, not the option '--headless'", "--data-dir", "--headless")]
    [InlineData("--screenshot needs a file name, not the option '--offline'", "--screenshot", "--offline")]
    [InlineData("needs a window; it cannot be used with --headless", "--screenshot", "shot.png", "--headless")]
    [InlineData("--quality must be low, medium, high or ultra, not 'custom'", "--quality", "custom")]
    [InlineData("--quality must be low, medium, high or ultra, not 'Low'", "--quality", "Low")]
    [InlineData("--quality needs low, medium, high or ultra, not the option '--bench'", "--quality", "--bench")]
    [InlineData("--scene needs a scene name, not the option '--bench-raw'", "--scene", "--bench-raw")]
    [InlineData("--layout needs a file name.", "--layout", "")]
    [InlineData("--layout needs a file name, not the option '--headless'", "--layout", "--headless")]
    [InlineData("--check-layout needs a file name.", "--check-layout", " ")]
    [InlineData("--check-layout names the layout it plays; it cannot be used with --layout", "--check-layout", "a.toml", "--layout", "b.toml")]
    [InlineData("'/tmp' is a folder", "--screenshot", "/tmp")]
    [InlineData("give a name ending in .png, not 'shot.jpg'", "--screenshot", "shot.jpg")]
    [InlineData("the folder '/no-such-velmora-folder' does not exist", "--screenshot", "/no-such-velmora-folder/shot.png")]
    [InlineData("--audio-capture needs a file name, not the option '--headless'", "--audio-capture", "--headless")]
    [InlineData("'/tmp' is a folder", "--audio-capture", "/tmp")]
    [InlineData("give a name ending in .wav, not 'take.mp3'", "--audio-capture", "take.mp3")]
    [InlineData("--audio-capture: the folder '/no-such-velmora-folder' does not exist", "--audio-capture", "/no-such-velmora-folder/take.wav")]
    [InlineData("--audio-capture records a run of the game", "--audio-capture", "take.wav", "--vehicle-report")]
    public void A_bad_option_or_value_gives_one_message_the_usage_and_status_2(string expectedFragment, params string[] args)
    {
        var (options, exitCode, _, error) = Parse(args);

        Assert.Null(options);
        Assert.Equal(2, exitCode);
        // Only the first line is searched, because the usage text that follows names options too
        // and could satisfy a fragment such as '--level' by itself.
        string firstLine = error.Split('\n')[0];
        Assert.StartsWith("velmora: ", firstLine);
        Assert.Contains(expectedFragment, firstLine);
        Assert.Contains("Usage:", error);
    }

    [Theory]
    [InlineData("--screenshot", ".png", Hostile.Pipe)]
    [InlineData("--screenshot", ".png", Hostile.Device)]
    [InlineData("--audio-capture", ".wav", Hostile.Pipe)]
    [InlineData("--audio-capture", ".wav", Hostile.Device)]
    public void A_pipe_or_a_device_where_an_output_file_goes_is_refused_before_the_run(string option, string extension, Hostile hostile)
    {
        // Elsewhere the case is reported as skipped rather than passed.
        Assert.SkipUnless(OperatingSystem.IsLinux(), "pipes and device nodes are made with mkfifo and mknod on Linux");
        string folder = Directory.CreateTempSubdirectory("velmora-output-").FullName;
        try
        {
            // The extension is one the option accepts, so the refusal can only come from the kind
            // of file and not from its name.
            string path = Path.Combine(folder, "out" + extension);
            HostileFiles.Make(hostile, path, largestBytes: 0);

            // Opening a pipe to write waits for a reader that never comes: it is only looked at, never opened.
            var (options, exitCode, _, error) = HostileFiles.WithoutHanging(() => Parse(option, path), option);

            Assert.Null(options);
            Assert.Equal(2, exitCode);
            Assert.Contains($"{option}: '{path}' is not a regular file", error.Split('\n')[0]);
        }
        finally
        {
            // Runs when an assertion fails too, so no pipe or device node stays behind in the
            // temporary folder.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("low", Velmora.State.GraphicsPreset.Low)]
    [InlineData("medium", Velmora.State.GraphicsPreset.Medium)]
    [InlineData("high", Velmora.State.GraphicsPreset.High)]
    [InlineData("ultra", Velmora.State.GraphicsPreset.Ultra)]
    public void Quality_names_a_preset_for_the_run(string name, Velmora.State.GraphicsPreset preset)
    {
        Assert.Equal(preset, Parse("--quality", name).Options!.Quality);
        // Without the option the value stays null, which keeps 'not asked for' apart from any real
        // preset.
        Assert.Null(Parse().Options!.Quality);
    }

    [Theory]
    [InlineData("de", "de")]
    [InlineData("pt-BR", "pt-BR")]
    [InlineData("xx", "xx")]   // not refused: the run shows English and its log says why
    public void Language_names_the_interface_s_language_for_the_run(string code, string expected)
    {
        Assert.Equal(expected, Parse("--language", code).Options!.Language);
        Assert.Null(Parse().Options!.Language);
        // An option in the value's place is a usage error, whereas an unknown code such as 'xx'
        // passes through unchanged.
        Assert.Equal(CommandLine.UsageError, Parse("--language", "--headless").ExitCode);
    }

    [Fact]
    public void Help_prints_the_usage_and_succeeds()
    {
        var (options, exitCode, output, error) = Parse("--help");

        Assert.Null(options);
        Assert.Equal(0, exitCode);
        Assert.Contains("--level", output);
        Assert.Contains("--headless", output);
        // Help that was asked for goes to the output writer alone; the usage after a bad option
        // goes to the error writer.
        Assert.Equal("", error);
    }

    [Fact]
    public void Version_prints_the_version_and_succeeds_without_starting_the_game()
    {
        var (options, exitCode, output, error) = Parse("--version");

        Assert.Null(options);
        Assert.Equal(0, exitCode);
        // The pattern is anchored only at the start, so '1.2.3' passes and so does '1.2.3-beta'.
        Assert.Matches(@"^\d+\.\d+\.\d+", output.Trim());
        Assert.Equal("", error);
    }

    [Fact]
    public void A_screenshot_path_in_an_existing_folder_is_taken()
    {
        // The upper-case ending shows that '.PNG' is accepted like '.png', and the last assertion
        // that the path keeps its case.
        string path = Path.Combine(Path.GetTempPath(), "velmora-shot.PNG");

        var (options, exitCode, _, error) = Parse("--screenshot", path, "--frames", "3");

        Assert.Equal(0, exitCode);
        Assert.Equal("", error);
        Assert.Equal(path, options!.ScreenshotPath);
    }

    [Fact]
    public void Good_options_arrive_as_given()
    {
        var (options, exitCode, _, _) = Parse("--level", "7", "--headless", "--frames", "120", "--data-dir", "/tmp/v", "--offline", "--seed", "9");

        Assert.Equal(0, exitCode);
        // Compares the whole options value in one go, so an argument that landed in the wrong
        // property, or changed one that was not given, fails here as well.
        Assert.Equal(new GameOptions(7, false, true, "/tmp/v", true, 120, null, null, false, false, 9), options);
    }

    /// <summary>
    /// '--autoplay' has an optional value: 'keys' is consumed when it comes next, and anything that
    /// is itself an option is left for the parser to read in its turn. Both orders with
    /// '--headless' are tried, so 'keys' is met in the middle of the line and at its end.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless" }, false, false, true)]
    [InlineData(new[] { "--autoplay" }, true, false, false)]
    [InlineData(new[] { "--autoplay", "--headless" }, true, false, true)]   // the next option is not taken as its value
    [InlineData(new[] { "--autoplay", "keys", "--headless" }, true, true, true)]
    [InlineData(new[] { "--headless", "--autoplay", "keys" }, true, true, true)]
    public void Autoplay_drives_with_keys_only_when_asked(string[] args, bool autoplay, bool keys, bool headless)
    {
        var (options, exitCode, _, error) = Parse(args);

        Assert.Equal(0, exitCode);
        Assert.Equal("", error);
        // The three flags are compared as one tuple, so a failure shows them all together.
        Assert.Equal((autoplay, keys, headless), (options!.Autoplay, options.AutoplayKeys, options.Headless));
    }

    [Fact]
    public void The_car_and_the_layout_arrive_as_given()
    {
        var (options, exitCode, _, _) = Parse("--car", "1", "--layout", "my-city.toml");

        Assert.Equal(0, exitCode);
        Assert.Equal(1, options!.Car);
        Assert.Equal("my-city.toml", options.LayoutPath);
    }

    [Fact]
    public void A_refused_command_line_writes_nothing_to_the_data_folder()
    {
        // The random name makes sure the folder cannot exist beforehand, so finding it afterwards
        // would mean that the refused run made it. The test never creates it and has nothing to
        // delete.
        string folder = Path.Combine(Path.GetTempPath(), "velmora-cli-" + Guid.NewGuid().ToString("N"));

        // The data folder is a good value and comes after the bad level, so the whole line must be
        // refused before anything is written there.
        int exitCode = Program.Main(["--level", "0", "--headless", "--data-dir", folder]);

        Assert.Equal(2, exitCode);
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void An_option_given_as_the_data_folder_makes_no_folder_of_that_name()
    {
        int exitCode = Program.Main(["--data-dir", "--headless", "--frames", "1"]);

        Assert.Equal(2, exitCode);
        // A relative path, looked up in the test's working directory, where a folder would appear
        // if '--headless' had been taken as the value.
        Assert.False(Directory.Exists("--headless"));
    }

    [Fact]
    public void The_settings_live_in_the_config_folder_unless_data_dir_keeps_everything_together()
    {
        GameOptions plain = Parse("--headless").Options!;
        GameOptions together = Parse("--headless", "--data-dir", "/tmp/v").Options!;

        Assert.Equal(GameOptions.DefaultSettingsDirectory, plain.SettingsFolder);
        // By default settings and data live in different folders; '--data-dir' moves the settings
        // into the folder it names.
        Assert.NotEqual(plain.DataDirectory, plain.SettingsFolder);
        Assert.Equal("/tmp/v", together.SettingsFolder);
    }
}
