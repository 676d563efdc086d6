namespace Velmora.Platform.Audio;

/// <summary>Which of the mix's volumes a sound source follows.</summary>
public enum SoundChannel
{
    /// <summary>Clicks, chimes, the engine and everything else that is not music.</summary>
    Effects,

    /// <summary>The music loops.</summary>
    Music,
}
