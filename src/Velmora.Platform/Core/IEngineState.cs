namespace Velmora.Platform.Core;

/// <summary>
/// State that belongs to one engine but is reached through static names (the game's shared flags, the vehicle
/// package's global settings): one instance per engine, found with <see cref="PerEngine{T}"/>.
/// </summary>
/// <remarks>Main thread of the owning engine only.</remarks>
public interface IEngineState
{
    /// <summary>Puts every value back to what a fresh engine starts with.</summary>
    void Reset();
}
