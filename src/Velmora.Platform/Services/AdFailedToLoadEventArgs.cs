namespace Velmora.Platform.Services;

/// <summary>Why a load failed.</summary>
public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    /// <summary>The service's reason, in words.</summary>
    public string Message { get; } = message;
}
