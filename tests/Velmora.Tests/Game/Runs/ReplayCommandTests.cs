/*
 * Runs the game through GameProcess with command-line switches and checks its exit status, its
 * printed text and the files it leaves on disk. The first test autoplays level 3 into a data
 * folder, hands the replay it finds there to --replay, then lists the same folder with --records,
 * so the autoplayed run has to come first. The other tests pass --replay a faulty or absent file,
 * or list a folder that holds no progress. xUnit makes a new instance for each test case, so each
 * case works under its own temporary folder.
 */
using System.Text.Json;
using Velmora.State;
using Velmora.Tests.Platform.Storage;

namespace Velmora.Tests.Game.Runs;

/// <summary>The game's own command line: an autoplayed level keeps its replay, which --replay plays again and --records lists.</summary>
public sealed class ReplayCommandTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void An_autoplayed_level_keeps_a_replay_that_plays_again_to_its_frame_and_is_listed_with_its_stars()
    {
        string data = Path.Combine(_folder.Path, "data");
        (int played, string playOutput) = GameProcess.Run(["--headless", "--offline", "--autoplay", "--level", "3", "--data-dir", data]);
        // The path is worked out from the data folder and the level, not read from the output, so
        // the file must lie exactly where ReplayFile looks for it.
        string replay = ReplayFile.PathFor(data, 3);
        Assert.True(played == 0 && File.Exists(replay), $"exit {played}: {playOutput}");

        (int replayed, string replayOutput) = GameProcess.Run(["--headless", "--offline", "--replay", replay, "--data-dir", Path.Combine(_folder.Path, "watch")]);
        (int listed, string records) = GameProcess.Run(["--records", "--data-dir", data]);

        Assert.Equal(0, replayed);
        Assert.Matches(@"replay: level 3 completed at frame \d+ as recorded, the final pose the same to the bit\.", replayOutput);
        Assert.Equal(0, listed);
        // Dropping empty entries removes the piece after the final newline, so one played level
        // must give exactly one line.
        string line = Assert.Single(records.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using JsonDocument record = JsonDocument.Parse(line);
        JsonElement fields = record.RootElement;
        Assert.Equal(3, fields.GetProperty("level").GetInt32());
        Assert.InRange(fields.GetProperty("stars").GetInt32(), 1, 3);
        Assert.InRange(fields.GetProperty("best_time_s").GetDouble(), 20.0, 225.0);
        Assert.Equal(6, fields.GetProperty("coins_total").GetInt32());
        Assert.InRange(fields.GetProperty("coins").GetInt32(), 0, 6);
        // Watching the replay stored nothing where it was watched from.
        Assert.False(File.Exists(Path.Combine(_folder.Path, "watch", "progress.db")));
    }

    [Theory]
    [InlineData("damaged", "is damaged or cut short (its checksum does not match)")]
    [InlineData("cut short", "is cut short")]
    [InlineData("foreign", "is not a Velmora replay")]
    [InlineData("missing", "does not exist")]
    public void A_replay_that_cannot_be_played_exits_2_with_one_line(string fault, string words)
    {
        // The fault "missing" matches none of the branches below, so nothing is written and the
        // path leads to no file.
        string path = _folder.File("run.vreplay");
        if (fault == "damaged")
        {
            var pose = new ReplayPose(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            // A one-step replay carrying the running game's version and the shipped layout's
            // fingerprint, so neither of these gives a reason to refuse it.
            byte[] sound = ReplayFile.Encode(new Replay(GameVersion.Text, Velmora.Content.Layout.CityPlan.Shipped.Layout.Fingerprint, 3, 0, 0, 1, 1, 1000, 0,
                pose, [1f / 60f], [new ReplayStep()], [0u], [pose]));
            // Flipping one bit leaves the length unchanged, so only the checksum can tell.
            sound[sound.Length / 2] ^= 0x40;
            File.WriteAllBytes(path, sound);
        }
        else if (fault == "cut short")
            File.WriteAllBytes(path, [.. "VELMORA-REPLAY"u8.ToArray(), 1, 0, 7, 7, 7]);
        else if (fault == "foreign")
            File.WriteAllText(path, "not a replay at all\n");

        (int status, string output) = GameProcess.Run(["--headless", "--offline", "--replay", path, "--data-dir", Path.Combine(_folder.Path, "data")]);

        Assert.Equal(2, status);
        string line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"velmora: The replay '{path}' cannot be played: it ", line);
        Assert.Contains(words, line);
    }

    [Fact]
    public void Records_of_a_data_folder_with_no_progress_are_none()
    {
        (int status, string output) = GameProcess.Run(["--records", "--data-dir", Path.Combine(_folder.Path, "empty")]);

        Assert.Equal(0, status);
        Assert.Equal("", output.Trim());
    }
}
