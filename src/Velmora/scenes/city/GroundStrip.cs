using System.Numerics;
using Velmora.Content.Layout;

namespace Velmora.Scenes.City;

/// <summary>A rectangle on the ground turned to face <see cref="Direction"/>: <see cref="Length"/> along it, <see cref="Width"/> across.</summary>
internal readonly record struct GroundStrip(Vector2 Centre, Vector2 Direction, float Length, float Width)
{
    public bool Contains(Vector2 point, float tolerance = 0.01f)
    {
        Vector2 offset = point - Centre;
        float along = Vector2.Dot(offset, Direction), across = Vector2.Dot(offset, StreetGraph.RightOf(Direction));
        return MathF.Abs(along) <= Length * 0.5f + tolerance && MathF.Abs(across) <= Width * 0.5f + tolerance;
    }
}
