using Velmora.Platform.Audio;

namespace Velmora.Content;

/// <summary>The game's clips, synthesised once per process on first use and shared by every scene.</summary>
public static class GameSounds
{
    private static readonly Lazy<SoundClip> DrivingMusicClip = new(SoundRecipes.DrivingMusic);
    private static readonly Lazy<SoundClip> CoinClip = new(SoundRecipes.CoinChime);
    private static readonly Lazy<SoundClip> FailureClip = new(SoundRecipes.FailureSting);
    private static readonly Lazy<SoundClip> CompletionClip = new(SoundRecipes.CompletionJingle);
    private static readonly Lazy<SoundClip> EngineClip = new(SoundRecipes.EngineLoop);
    private static readonly Lazy<SoundClip> SquealClip = new(SoundRecipes.TyreSqueal);

    public static SoundClip DrivingMusic => DrivingMusicClip.Value;
    public static SoundClip Coin => CoinClip.Value;
    public static SoundClip Failure => FailureClip.Value;
    public static SoundClip Completion => CompletionClip.Value;
    public static SoundClip Engine => EngineClip.Value;
    public static SoundClip TyreSqueal => SquealClip.Value;
}
