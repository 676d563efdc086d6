using System.Numerics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Vehicles;

namespace Velmora.Content;

/// <summary>
/// The look of a limousine: a long hull with a bonnet, doors, a glass cabin under a vinyl roof, chrome, lamps and a
/// grille, in one mesh of 28 material slots. The paint goes on slots 0 (hull), 4 (doors) and 27 (bonnet and nose),
/// where the paint appliers put the chosen colour. <c>LimousineDresser</c> in the scenes puts it on a chassis.
/// </summary>
public static class LimousineBody
{
    /// <summary>Material slots of the body mesh.</summary>
    public const int SlotCount = 28;

    private const int HullSlot = 0;
    private const int GlassSlot = 1;
    private const int RoofSlot = 2;
    private const int TrimSlot = 3;
    private const int DoorSlot = 4;
    private const int ChromeSlot = 5;
    private const int HeadlampSlot = 6;
    private const int GrilleSlot = 7;
    private const int TailStripSlot = 8;
    private const int FrontSlot = 27;

    /// <summary>The five paints, by paint index: 0 white, 1 red, 2 black, 3 blue, 4 yellow.</summary>
    public static IReadOnlyList<Material> Paints { get; } =
    [
        new(new Rgba(236, 236, 232), name: "white paint"),
        new(new Rgba(178, 22, 30), name: "red paint"),
        new(new Rgba(22, 22, 26), name: "black paint"),
        new(new Rgba(28, 62, 170), name: "blue paint"),
        new(new Rgba(236, 192, 28), name: "yellow paint"),
    ];

    /// <summary>The two styles: the classic stretch has a cream roof and three doors a side, the executive a black roof and four.</summary>
    public enum Style
    {
        Classic,
        Executive,
    }

    /// <summary>A fresh material array for a body of <paramref name="style"/>, one per slot, painted white.</summary>
    public static Material[] Materials(Style style)
    {
        var materials = new Material[SlotCount];
        var spare = new Material(new Rgba(120, 120, 124), name: "spare trim");
        for (int i = 0; i < SlotCount; i++)
            materials[i] = spare;
        materials[HullSlot] = Paints[0];
        materials[DoorSlot] = Paints[0];
        materials[FrontSlot] = Paints[0];
        materials[GlassSlot] = new Material(new Rgba(34, 46, 62), name: "tinted glass");
        materials[RoofSlot] = style == Style.Classic
            ? new Material(new Rgba(222, 210, 186), name: "cream vinyl roof")
            : new Material(new Rgba(18, 18, 20), name: "black vinyl roof");
        materials[TrimSlot] = new Material(new Rgba(20, 20, 22), name: "black trim");
        materials[ChromeSlot] = new Material(new Rgba(205, 210, 216), name: "chrome");
        materials[HeadlampSlot] = new Material(new Rgba(255, 248, 220), emissive: true, name: "headlamp");
        materials[GrilleSlot] = new Material(new Rgba(60, 62, 66), name: "grille");
        materials[TailStripSlot] = new Material(new Rgba(120, 16, 16), name: "tail lamp glass");
        return materials;
    }

    /// <summary>The body mesh of <paramref name="style"/> sized for <paramref name="tuning"/>'s chassis, in <see cref="SlotCount"/> slots.</summary>
    public static Mesh BuildMesh(CarTuning tuning, Style style)
    {
        float half = tuning.BodyLengthMetres / 2f;
        // A touch narrower than the wheels' outer faces and riding high over them, so the wheels show turning and
        // steering from the road and from the chase camera.
        float width = MathF.Min(tuning.BodyWidthMetres, tuning.TrackWidthMetres + tuning.WheelWidthMetres * 0.4f);
        float bottom = -tuning.BodyHeightMetres / 2f + tuning.WheelRadiusMetres * 0.75f;
        // Profiles are drawn side-on (X along the car from nose to tail, Y up) and pushed out across the car's width;
        // turning them a quarter about Y lays the profile's X along the car's +Z (the tail).
        Matrix4x4 sideOn = Matrix4x4.CreateRotationY(-MathF.PI / 2f);
        var builder = new MeshBuilder();

        builder.AddExtrusion(
            [new(-half, bottom), new(half, bottom), new(half, -0.02f), new(half - 0.12f, 0.1f), new(-half + 0.25f, 0.1f), new(-half, -0.12f)],
            width, HullSlot, transform: sideOn);
        float cabinFront = -half + 1.45f, cabinBack = half - 0.85f;
        builder.AddExtrusion(
            [new(cabinFront, 0.1f), new(cabinBack, 0.1f), new(cabinBack - 0.45f, 0.6f), new(cabinFront + 0.65f, 0.6f)],
            width * 0.9f, GlassSlot, transform: sideOn);
        float roofFront = cabinFront + 0.7f, roofBack = cabinBack - 0.5f;
        builder.AddBox(new Vector3(0f, 0.62f, (roofFront + roofBack) / 2f), new Vector3(width * 0.91f, 0.05f, roofBack - roofFront), RoofSlot);

        AddPillars(builder, roofFront, roofBack, width, style);
        AddDoors(builder, cabinFront + 0.75f, cabinBack - 0.6f, width, style == Style.Classic ? 3 : 4);
        AddNose(builder, half, width, cabinFront);
        AddTail(builder, half, width);
        return builder.Build(tuning.Name + " body", SlotCount);
    }

    private static void AddPillars(MeshBuilder builder, float roofFront, float roofBack, float width, Style style)
    {
        int pillars = style == Style.Classic ? 2 : 3;
        for (int i = 1; i <= pillars; i++)
        {
            float z = roofFront + (roofBack - roofFront) * i / (pillars + 1);
            builder.AddBox(new Vector3(0f, 0.36f, z), new Vector3(width * 0.905f, 0.5f, 0.12f), TrimSlot);
        }
    }

    private static void AddDoors(MeshBuilder builder, float front, float back, float width, int doorsPerSide)
    {
        float length = (back - front) / doorsPerSide;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (width / 2f + 0.01f);
            for (int i = 0; i < doorsPerSide; i++)
            {
                float z = front + length * (i + 0.5f);
                builder.AddBox(new Vector3(x, -0.2f, z), new Vector3(0.02f, 0.48f, length - 0.06f), DoorSlot);
            }
            builder.AddBox(new Vector3(side * (width / 2f + 0.025f), 0.07f, 0f), new Vector3(0.02f, 0.035f, (back - front) + 2.4f), ChromeSlot);
        }
    }

    private static void AddNose(MeshBuilder builder, float half, float width, float cabinFront)
    {
        builder.AddBox(new Vector3(0f, 0.125f, (-half + 0.2f + cabinFront) / 2f), new Vector3(width * 0.96f, 0.05f, cabinFront + half - 0.25f), FrontSlot);
        builder.AddBox(new Vector3(0f, -0.33f, -half - 0.02f), new Vector3(width, 0.3f, 0.06f), FrontSlot);
        builder.AddBox(new Vector3(0f, -0.08f, -half - 0.03f), new Vector3(0.75f, 0.2f, 0.04f), GrilleSlot);
        for (int side = -1; side <= 1; side += 2)
            builder.AddBox(new Vector3(side * (width / 2f - 0.3f), -0.06f, -half - 0.03f), new Vector3(0.36f, 0.12f, 0.04f), HeadlampSlot);
        builder.AddBox(new Vector3(0f, -0.49f, -half - 0.05f), new Vector3(width * 0.98f, 0.06f, 0.06f), ChromeSlot);
    }

    private static void AddTail(MeshBuilder builder, float half, float width)
    {
        builder.AddBox(new Vector3(0f, -0.06f, half + 0.02f), new Vector3(width * 0.9f, 0.1f, 0.04f), TailStripSlot);
        builder.AddBox(new Vector3(0f, -0.49f, half + 0.05f), new Vector3(width * 0.98f, 0.06f, 0.06f), ChromeSlot);
    }
}
