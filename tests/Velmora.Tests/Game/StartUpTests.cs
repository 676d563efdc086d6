/*
 * Calls StartUp.Run inside the test process and then reads what the run left behind: the integer
 * store, the analytics lines, the settings file and the log. Because the game shares this process,
 * the constructor and Dispose both reset SharedFlags, so no run inherits flags from another. The
 * folder path is unique to each test but is not created up front; tests that seed data create it
 * first, and others rely on the run to create it or check that it did not.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Velmora.Platform.Storage;
using Velmora.State;

namespace Velmora.Tests.Game;

/// <summary>Whole headless runs of the game as the command line starts them, in a data folder of their own.</summary>
public sealed class StartUpTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "velmora-run-" + Guid.NewGuid().ToString("N"));

    public StartUpTests() => SharedFlags.ResetToProcessStart();

    public void Dispose()
    {
        SharedFlags.ResetToProcessStart();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// A null level starts without one, which opens the main menu; the frame count bounds the run.
    /// </summary>
    private int Run(int? level, int frames) =>
        StartUp.Run(new GameOptions(level, false, true, _folder, true, frames, null, null, false, false, 1));

    /// <summary>
    /// Each line is parsed as a JSON document of its own. A missing file throws, so even an empty
    /// result shows that the run created it.
    /// </summary>
    private string[] EventNames() =>
        File.ReadAllLines(Path.Combine(_folder, "analytics.jsonl"))
            .Select(line => System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()!)
            .ToArray();

    [Fact]
    public void An_undriven_level_11_fails_at_its_time_and_leaves_the_bank_and_marks_alone()
    {
        Directory.CreateDirectory(_folder);
        // The block closes the store before the run opens the same folder; the check afterwards
        // opens it afresh, so it sees only what was really stored.
        using (IIntStore before = IntStores.Open(_folder, NullLogger.Instance))
            before.Set(StoredKeys.CoinScore, 250);

        // Losing the level is still a normal run, so the status is 0. The 9000 frames must be
        // enough for the level to reach its time limit.
        Assert.Equal(0, Run(level: 11, frames: 9000));

        Assert.Equal(["LevelStart11", "LevelFail11"], EventNames());
        using IIntStore after = IntStores.Open(_folder, NullLogger.Instance);
        Assert.Equal(250, after.Get(StoredKeys.CoinScore));
        // Asking for a level on the command line also stores it as the current one, even though it
        // was lost.
        Assert.Equal(11, after.Get(StoredKeys.Level));
        Assert.False(after.Contains("level11"));
    }

    [Fact]
    public void Without_a_level_the_game_opens_on_the_main_menu_and_leaves_the_stored_level_alone()
    {
        Directory.CreateDirectory(_folder);
        using (IIntStore store = IntStores.Open(_folder, NullLogger.Instance))
            store.Set(StoredKeys.Level, 7);

        Assert.Equal(0, Run(level: null, frames: 5));

        Assert.Empty(EventNames());
        using IIntStore after = IntStores.Open(_folder, NullLogger.Instance);
        Assert.Equal(7, after.Get(StoredKeys.Level));
    }

    [Fact]
    public void A_layout_with_an_unknown_field_stops_the_start_with_status_3_naming_it_and_touches_no_data()
    {
        string layout = Path.Combine(Path.GetTempPath(), "velmora-layout-" + Guid.NewGuid().ToString("N") + ".toml");
        // Only the misspelt key differs from the shipped layout, so status 3 can be put down to
        // it. If the shipped text lost this exact line, the replacement would change nothing and
        // the test would fail.
        File.WriteAllText(layout, File.ReadAllText(Velmora.Content.Layout.CityPlan.ShippedPath).Replace("lane_width = 3.5", "lane_wdith = 3.5", StringComparison.Ordinal));
        var error = new StringWriter();
        TextWriter before = Console.Error;
        // Console.Error belongs to the whole process, so the finally block must put the old writer
        // back even when the run throws.
        Console.SetError(error);
        try
        {
            Assert.Equal(3, StartUp.Run(new GameOptions(1, false, true, _folder, true, 5, null, null, false, false, 1, LayoutPath: layout)));
        }
        finally
        {
            Console.SetError(before);
            File.Delete(layout);
        }

        Assert.Contains($"{layout}:", error.ToString());
        Assert.Contains("field 'city.lane_wdith': is not a field", error.ToString());
        Assert.False(Directory.Exists(_folder));
    }

    [Fact]
    public void The_car_option_is_stored_as_the_showroom_stores_it()
    {
        Assert.Equal(0, StartUp.Run(new GameOptions(3, false, true, _folder, true, 5, null, null, false, false, 1, Car: 1)));

        using IIntStore after = IntStores.Open(_folder, NullLogger.Instance);
        Assert.Equal(1, after.Get(StoredKeys.Car));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_still_plays_the_level()
    {
        Directory.CreateDirectory(_folder);
        // A regular file stands where a parent folder is needed, so the data folder cannot be
        // created whatever rights the user has.
        string blocker = Path.Combine(_folder, "a file");
        File.WriteAllText(blocker, "");
        var options = new GameOptions(2, false, true, Path.Combine(blocker, "data"), true, 5, null, null, false, false, 1);

        Assert.Equal(0, StartUp.Run(options));
    }

    [Fact]
    public void A_damaged_settings_file_beside_the_data_is_set_aside_at_start_and_the_run_goes_on_with_the_defaults()
    {
        Directory.CreateDirectory(_folder);
        // A key with nothing after its equals sign is not valid TOML, so the file fails to parse
        // as a whole.
        File.WriteAllText(Path.Combine(_folder, SettingsFile.FileName), "[audio]\nmaster = ");

        Assert.Equal(0, Run(level: null, frames: 5));

        // The first start after the damage writes a fresh file: the defaults, with the language taken from the system.
        string fresh = Path.Combine(_folder, SettingsFile.FileName);
        // The language depends on the machine, so it is copied from the file into the expected
        // value; the other settings must equal the defaults. The next check covers the language by
        // itself.
        Assert.Equal(PlayerSettings.Defaults with { Language = SettingsFile.Read(File.ReadAllText(fresh)).Language },
            SettingsFile.Read(File.ReadAllText(fresh)));
        Assert.NotNull(SettingsFile.Read(File.ReadAllText(fresh)).Language);
        Assert.Single(Directory.GetFiles(_folder, SettingsFile.FileName + ".damaged-*"));
        Assert.Contains("is damaged", File.ReadAllText(Path.Combine(_folder, "velmora.log")));
    }
}
