using System.Numerics;

namespace Velmora.Platform.Core;

/// <summary>The world's axes as this engine uses them: +Y up, -Z forward, +X right.</summary>
public static class Axes
{
    /// <summary>The world's up direction, (0, 1, 0).</summary>
    public static readonly Vector3 Up = new(0f, 1f, 0f);

    /// <summary>The direction an unrotated object faces, (0, 0, -1).</summary>
    public static readonly Vector3 Forward = new(0f, 0f, -1f);

    /// <summary>An unrotated object's right, (1, 0, 0).</summary>
    public static readonly Vector3 Right = new(1f, 0f, 0f);
}
