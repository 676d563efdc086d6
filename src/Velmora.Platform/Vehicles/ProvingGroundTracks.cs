using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;

namespace Velmora.Platform.Vehicles;

/// <summary>The test grounds of the proving ground, made of static box colliders.</summary>
public static class ProvingGroundTracks
{
    /// <summary>Height of a kerb: the step from the road onto a sidewalk.</summary>
    public const float KerbHeightMetres = 0.15f;

    /// <summary>Distance between two parallel streets of the test city, centre to centre.</summary>
    public const float CityBlockPitchMetres = 50f;

    /// <summary>Width of a street of the test city, kerb to kerb.</summary>
    public const float CityStreetWidthMetres = 14f;

    /// <summary>A flat slab whose top is at y = 0, <paramref name="lengthMetres"/> long along Z and centred on the origin.</summary>
    public static void FlatGround(Engine engine, float lengthMetres = 400f, float widthMetres = 400f) =>
        Box(engine, "flat ground", new Vector3(0f, -0.5f, 0f), new Vector3(widthMetres, 1f, lengthMetres));

    /// <summary>
    /// Flat ground with a raised sidewalk of kerb height across the road: its kerb edge lies at z =
    /// <paramref name="kerbZ"/> and it reaches 40 m further towards -Z.
    /// </summary>
    public static void KerbStep(Engine engine, float kerbZ)
    {
        FlatGround(engine);
        Box(engine, "sidewalk", new Vector3(0f, KerbHeightMetres / 2f, kerbZ - 20f), new Vector3(40f, KerbHeightMetres, 40f));
    }

    /// <summary>
    /// A slope rising towards -Z by <paramref name="grade"/> (0.1 is 10%) through the origin; returns its surface
    /// normal. The rotation that lays a car on it facing uphill is the slope's own, given in <paramref name="tilt"/>.
    /// </summary>
    public static Vector3 Slope(Engine engine, float grade, out Quaternion tilt)
    {
        tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan(grade));
        Vector3 normal = Vector3.Transform(Axes.Up, tilt);
        GameObject slope = Box(engine, "slope", -normal * 0.5f, new Vector3(60f, 1f, 120f)).GameObject;
        slope.Transform.Rotation = tilt;
        return normal;
    }

    /// <summary>
    /// A city of <paramref name="blocks"/> × <paramref name="blocks"/> blocks: streets on a grid at
    /// <see cref="CityBlockPitchMetres"/> starting at x = z = 0, each block a raised sidewalk with kerbs and a building on
    /// it, walls round the edge. Returns the crossings' centres, where a car can be put.
    /// </summary>
    public static Vector3[] City(Engine engine, int blocks)
    {
        float span = blocks * CityBlockPitchMetres;
        float blockSize = CityBlockPitchMetres - CityStreetWidthMetres;
        Box(engine, "city ground", new Vector3(span / 2f, -0.5f, span / 2f), new Vector3(span + 60f, 1f, span + 60f));
        for (int i = 0; i < blocks; i++)
        {
            for (int j = 0; j < blocks; j++)
            {
                float x = (i + 0.5f) * CityBlockPitchMetres, z = (j + 0.5f) * CityBlockPitchMetres;
                Box(engine, "sidewalk", new Vector3(x, KerbHeightMetres / 2f, z), new Vector3(blockSize, KerbHeightMetres, blockSize));
                float height = 8f + 6f * ((i * 7 + j * 3) % 5);
                Box(engine, "building", new Vector3(x, KerbHeightMetres + height / 2f, z), new Vector3(blockSize - 6f, height, blockSize - 6f));
            }
        }
        const float wallOffset = CityStreetWidthMetres / 2f + 1f;
        Box(engine, "wall", new Vector3(span / 2f, 2f, -wallOffset), new Vector3(span + 40f, 4f, 1f));
        Box(engine, "wall", new Vector3(span / 2f, 2f, span + wallOffset), new Vector3(span + 40f, 4f, 1f));
        Box(engine, "wall", new Vector3(-wallOffset, 2f, span / 2f), new Vector3(1f, 4f, span + 40f));
        Box(engine, "wall", new Vector3(span + wallOffset, 2f, span / 2f), new Vector3(1f, 4f, span + 40f));
        var crossings = new Vector3[(blocks + 1) * (blocks + 1)];
        for (int i = 0; i <= blocks; i++)
        {
            for (int j = 0; j <= blocks; j++)
                crossings[i * (blocks + 1) + j] = new Vector3(i * CityBlockPitchMetres, 0f, j * CityBlockPitchMetres);
        }
        return crossings;
    }

    /// <summary>A static solid box of <paramref name="size"/> centred on <paramref name="centre"/>.</summary>
    public static BoxCollider Box(Engine engine, string name, Vector3 centre, Vector3 size)
    {
        GameObject box = engine.CreateObject(name);
        box.Transform.Position = centre;
        BoxCollider collider = box.AddComponent<BoxCollider>();
        collider.Size = size;
        return collider;
    }
}
