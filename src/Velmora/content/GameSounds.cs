using Velmora.Platform.Audio;

namespace Velmora.Content;

/// <summary>The game's clips, synthesised once per process on first use and shared by every scene.</summary>
/// <remarks>
/// The music takes a good part of a second to make; <see cref="PrepareInBackground"/> makes them all on a worker
/// thread at start-up so that no scene waits for them. Clips are immutable, so any thread may read them.
/// </remarks>
public static class GameSounds
{
    private static readonly Lazy<SoundClip> MenuMusicClip = new(SoundRecipes.MenuMusic);
    private static readonly Lazy<SoundClip> DrivingMusicClip = new(SoundRecipes.DrivingMusic);
    private static readonly Lazy<SoundClip> CoinClip = new(SoundRecipes.CoinChime);
    private static readonly Lazy<SoundClip> FailureClip = new(SoundRecipes.FailureSting);
    private static readonly Lazy<SoundClip> CompletionClip = new(SoundRecipes.CompletionJingle);
    private static readonly Lazy<SoundClip> EngineClip = new(SoundRecipes.EngineLoop);
    private static readonly Lazy<SoundClip> SquealClip = new(SoundRecipes.TyreSqueal);

    public static SoundClip MenuMusic => MenuMusicClip.Value;
    public static SoundClip DrivingMusic => DrivingMusicClip.Value;
    public static SoundClip Coin => CoinClip.Value;
    public static SoundClip Failure => FailureClip.Value;
    public static SoundClip Completion => CompletionClip.Value;
    public static SoundClip Engine => EngineClip.Value;
    public static SoundClip TyreSqueal => SquealClip.Value;

    /// <summary>Starts making every clip on a worker thread; a scene that needs one before it is done waits for it.</summary>
    public static Task PrepareInBackground() => Task.Run(() =>
    {
        foreach (Lazy<SoundClip> clip in (ReadOnlySpan<Lazy<SoundClip>>)[MenuMusicClip, DrivingMusicClip, CoinClip, FailureClip, CompletionClip, EngineClip, SquealClip])
            _ = clip.Value;
    });
}
