using Velmora.Platform.Core;

namespace Velmora.Platform.Vehicles;

/// <summary>The vehicle package's follow camera: chases the car it is given.</summary>
/// <remarks>Main thread only. The followed car stays set until it is replaced; a destroyed car is simply not followed.</remarks>
public sealed class FollowCamera : Component
{
    /// <summary>The car being followed, or null for none.</summary>
    public Transform? Target { get; set; }
}
