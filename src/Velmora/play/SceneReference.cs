using Velmora.Platform.Core;

namespace Velmora.Play;

/// <summary>
/// Reads a reference that the scene was meant to set. The level's actors have no catch-all of their own: a missing
/// reference ends the operation at that step, and the engine logs this message naming the field.
/// </summary>
internal static class SceneReference
{
    public static T Of<T>(T? value, Component owner, string field) where T : class =>
        value ?? throw new InvalidOperationException($"{owner.GetType().Name} on '{owner.GameObject.Name}': '{field}' is not set in the scene.");
}
