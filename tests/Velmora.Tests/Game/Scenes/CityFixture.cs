using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Platform.Physics;
using Velmora.Scenes.City;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Scenes;

/// <summary>The shipped city built once, by daylight, into a headless engine, for tests that only look at it.</summary>
public sealed class CityFixture
{
    public CityFixture()
    {
        Game = new TestEngine();
        Game.Build(engine => City = CityBuilder.Build(engine, CityPlan.Shipped, dusk: false));
    }

    public TestEngine Game { get; }

    internal CityContext City { get; private set; } = null!;

    /// <summary>The ground rectangle a static box collider covers (the city's colliders are all upright and unturned).</summary>
    internal static GroundRect FootprintOf(BoxCollider collider)
    {
        Vector3 centre = collider.Transform.Position + collider.Centre;
        Vector3 size = collider.Size;
        return GroundRect.AroundCentre(new Vector2(centre.X, centre.Z), size.X, size.Z);
    }

    /// <summary>The height of a collider's top.</summary>
    internal static float TopOf(BoxCollider collider) => collider.Transform.Position.Y + collider.Centre.Y + collider.Size.Y * 0.5f;
}
