/*
 * Checks the ghost car by playing level 1 against a synthetic best run on disk. Each test writes
 * the replay into its own temporary folder, opens the level on that same folder, steps frames and
 * then inspects the ghost's state. The replay has to be written before the level opens, since the
 * folder is all that links the two. Shared flags are process-wide, so they are reset around each
 * test.
 */
using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Play.Runs;
using Velmora.State;
using Velmora.Tests.Platform.Storage;

namespace Velmora.Tests.Game.Runs;

/// <summary>The ghost of the best run: follows the kept poses, touches nothing, follows its setting, costs nothing per frame.</summary>
public sealed class GhostCarTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public GhostCarTests() => SharedFlags.ResetToProcessStart();

    public void Dispose()
    {
        SharedFlags.ResetToProcessStart();
        _folder.Dispose();
    }

    // A best run of level 1 that goes straight east at 10 m/s, kept where the level looks for it.
    private void KeepStraightRun(string? version = null)
    {
        // 301 poses 1 m apart span 300 m, which at 10 m/s is 30 s, the same length as the 1800
        // steps of 1/60 s below. Pose i is therefore due at i / 10 s; changing one count without
        // the other breaks that match.
        var poses = new ReplayPose[301];
        for (int i = 0; i < poses.Length; i++)
            poses[i] = new ReplayPose(new Vector3(i * 1f, 0.5f, 20f), Quaternion.Identity);
        var replay = new Replay(version ?? GameVersion.Text, CityPlan.Shipped.Layout.Fingerprint, 1, 1, 2, 1, 1800, 30_000, 5, poses[^1],
            Enumerable.Repeat(1f / 60f, 1800).ToArray(), new ReplayStep[1800], new uint[31], poses);
        ReplayFile.Write(ReplayFile.PathFor(_folder.Path, 1), replay);
    }

    /// <summary>
    /// Fails on no ghost as well as on several, so a test that expects none has to query the engine
    /// itself.
    /// </summary>
    private static GhostCar Ghost(Harness.TestEngine game) => Assert.Single(game.Engine.All<GhostCar>());

    [Fact]
    public void The_ghost_goes_where_the_best_run_went_and_has_nothing_that_touches_the_level()
    {
        KeepStraightRun();
        var game = RunFixture.Open(1, 0, _folder.Path, autoplay: false);
        GhostCar ghost = Ghost(game);

        game.Frames(2 * 60 - 1);   // two seconds of the level: the 20th pose, 20 m east

        Assert.True(ghost.Shown);
        // The car covers about 0.17 m per frame, so 0.2 m allows one frame of offset but not two.
        Assert.Equal(20f, ghost.Transform.Position.X, 0.2f);
        Assert.Equal(20f, ghost.Transform.Position.Z, 0.001f);
        foreach (Transform part in Parts(ghost.Transform))
        {
            Assert.Null(part.GameObject.GetComponent<RigidBody>());
            Assert.Null(part.GameObject.GetComponent<Collider>());
            Assert.NotEqual("Player", part.GameObject.Tag);
        }
        // Two seconds plus these thirty pass the 30 s recording.
        game.Frames(30 * 60);   // past the run's last pose
        Assert.False(ghost.Shown);
    }

    [Fact]
    public void The_access_setting_hides_the_ghost_at_once_and_shows_it_again()
    {
        KeepStraightRun();
        GameSettings settings = GameSettings.InMemory();
        var game = RunFixture.Open(1, 0, _folder.Path, autoplay: false, settings: settings);
        game.Frames(30);
        GhostCar ghost = Ghost(game);
        Assert.True(ghost.Shown);

        settings.Change(settings.Current with { Accessibility = settings.Current.Accessibility with { GhostCar = false } });
        game.Frames(1);
        Assert.False(ghost.Shown);

        settings.Change(settings.Current with { Accessibility = settings.Current.Accessibility with { GhostCar = true } });
        game.Frames(1);
        Assert.True(ghost.Shown);
    }

    [Fact]
    public void A_kept_run_of_another_version_shows_no_ghost_and_the_player_is_told()
    {
        // Only the version differs; the layout fingerprint is still the current one, so the notice
        // must come from the version.
        KeepStraightRun(version: "0.0.1-old");
        var game = RunFixture.Open(1, 0, _folder.Path, autoplay: false);

        Assert.Empty(game.Engine.All<GhostCar>());
        Assert.Contains("cannot be shown as a ghost: it was made with Velmora 0.0.1-old", game.Desktop.LastNotice);
    }

    [Fact]
    public void Following_the_run_allocates_nothing()
    {
        KeepStraightRun();
        var game = RunFixture.Open(1, 0, _folder.Path, autoplay: false);
        game.Frames(60);
        GhostCar ghost = Ghost(game);

        // One call ahead of the first reading keeps first-use allocations out of the count.
        ghost.Follow();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
            ghost.Follow();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static IEnumerable<Transform> Parts(Transform root)
    {
        // Yields the root too, so the caller's checks cover the ghost's own object and every
        // descendant.
        yield return root;
        foreach (Transform child in root.Children)
        {
            foreach (Transform part in Parts(child))
                yield return part;
        }
    }
}
