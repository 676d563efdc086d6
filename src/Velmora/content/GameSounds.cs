using Velmora.Platform.Audio;

namespace Velmora.Content;

/// <summary>The game's clips, synthesised at most once per process and shared by every scene.</summary>
/// <remarks>
/// Each clip is made on a worker thread the first time a sound device needs its samples, so a headless run makes
/// none. A window run calls <see cref="PrepareInBackground"/> at start-up: the music takes a good part of a second
/// to make, and no scene should wait for it. Clips are immutable, so any thread may read them.
/// </remarks>
public static class GameSounds
{
    public static SoundClip MenuMusic { get; } = Deferred("music-menu", SoundRecipes.MenuMusic);
    public static SoundClip DrivingMusic { get; } = Deferred("music-drive", SoundRecipes.DrivingMusic);
    public static SoundClip Coin { get; } = Deferred("coin", SoundRecipes.CoinChime);
    public static SoundClip Failure { get; } = Deferred("failure", SoundRecipes.FailureSting);
    public static SoundClip Completion { get; } = Deferred("completion", SoundRecipes.CompletionJingle);
    public static SoundClip Engine { get; } = Deferred("engine", SoundRecipes.EngineLoop);
    public static SoundClip TyreSqueal { get; } = Deferred("tyres", SoundRecipes.TyreSqueal);

    /// <summary>Every clip the game plays.</summary>
    public static IReadOnlyList<SoundClip> All { get; } = [MenuMusic, DrivingMusic, Coin, Failure, Completion, Engine, TyreSqueal];

    /// <summary>Starts making every clip on worker threads; a sound device that needs one before it is done waits for it.</summary>
    public static Task PrepareInBackground()
    {
        var making = new Task[All.Count];
        for (int i = 0; i < All.Count; i++)
            making[i] = All[i].Prepare();
        return Task.WhenAll(making);
    }

    private static SoundClip Deferred(string name, Func<SoundClip> recipe) =>
        SoundClip.Deferred(name, ClipSynth.SampleRate, () => recipe().Samples);
}
