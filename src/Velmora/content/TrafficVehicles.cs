using System.Numerics;
using Velmora.Platform.Rendering;

namespace Velmora.Content;

/// <summary>The kinds of vehicle in the city's traffic.</summary>
public enum VehicleKind
{
    /// <summary>An everyday four-door car, about 4.6 m.</summary>
    Saloon,

    /// <summary>A delivery van, about 5.2 m and tall.</summary>
    Van,

    /// <summary>A city bus, 12 m.</summary>
    Bus,

    /// <summary>A saloon in taxi yellow with a chequered band and a roof sign.</summary>
    Taxi,
}

/// <summary>
/// The looks and sizes of the traffic's vehicles: one body mesh per kind, shared by every vehicle of that kind, in four
/// material slots (the paint, the fixed parts in their own vertex colours, the head lamps and the tail lamps), so that
/// the vehicles of one kind draw as a few instanced batches whatever their paint.
/// </summary>
/// <remarks>
/// Forward is -Z; the origin is on the ground under the body's centre. Set-up code only: the meshes are built once per
/// call of <see cref="BuildBody"/>.
/// </remarks>
public static class TrafficVehicles
{
    /// <summary>Slot of the body's paint (white vertices: the material gives the colour).</summary>
    public const int PaintSlot = 0;

    /// <summary>Slot of glass, trim, bumpers, wheel arches, signs: each part in its own vertex colour.</summary>
    public const int FixedSlot = 1;

    /// <summary>Slot of the head lamps (and a bus's destination board or a taxi's roof sign), lit at dusk.</summary>
    public const int HeadLampSlot = 2;

    /// <summary>Slot of the tail lamps: lit at dusk, brighter while braking.</summary>
    public const int TailLampSlot = 3;

    /// <summary>Material slots of a body.</summary>
    public const int SlotCount = 4;

    /// <summary>Every kind.</summary>
    public static IReadOnlyList<VehicleKind> Kinds { get; } = [VehicleKind.Saloon, VehicleKind.Van, VehicleKind.Bus, VehicleKind.Taxi];

    /// <summary>
    /// Everyday body colours from the building palette and greys: never a signal colour, and never the taxi's yellow.
    /// </summary>
    public static IReadOnlyList<Rgba> Paints { get; } =
    [
        new(196, 199, 204), new(38, 52, 96), new(122, 32, 36), new(62, 64, 70),
        new(232, 230, 222), new(92, 108, 78), Rgba.FromHex(0xC7D3DD), Rgba.FromHex(0x9FB7A6),
        Rgba.FromHex(0xD9A38A), Rgba.FromHex(0xB8A1C9), new(28, 30, 34), new(150, 122, 92),
    ];

    /// <summary>Taxi yellow: deeper and warmer than the coins' signal yellow, and the taxi's band and sign tell it apart too.</summary>
    public static Rgba TaxiYellow { get; } = Rgba.FromHex(0xE0A526);

    private static readonly Rgba Glass = new(44, 58, 76);
    private static readonly Rgba Trim = new(30, 31, 34);
    private static readonly Rgba Bumper = new(52, 54, 58);
    private static readonly Rgba Chrome = new(188, 192, 198);
    private static readonly Rgba HeadLampGlass = new(246, 242, 224);
    private static readonly Rgba TailLampGlass = new(214, 40, 36);

    /// <summary>The size of a kind's body box (width, height, length), which its collider takes.</summary>
    public static Vector3 BodySize(VehicleKind kind) => kind switch
    {
        VehicleKind.Van => new Vector3(2.0f, 2.35f, 5.2f),
        VehicleKind.Bus => new Vector3(2.5f, 3.1f, 12f),
        // The taxi's roof sign stands over its box: a car running into the sign has hit the taxi already.
        _ => new Vector3(1.8f, 1.45f, 4.6f),
    };

    /// <summary>Wheel radius of a kind.</summary>
    public static float WheelRadius(VehicleKind kind) => kind switch
    {
        VehicleKind.Van => 0.36f,
        VehicleKind.Bus => 0.5f,
        _ => 0.32f,
    };

    /// <summary>Where a kind's wheels stand (their centres, in the body's space), two a side.</summary>
    public static Vector3[] WheelCentres(VehicleKind kind)
    {
        Vector3 size = BodySize(kind);
        float radius = WheelRadius(kind);
        float x = size.X / 2f - 0.16f;
        float front = kind switch
        {
            VehicleKind.Bus => -size.Z / 2f + 2.6f,
            VehicleKind.Van => -size.Z / 2f + 0.95f,
            _ => -size.Z / 2f + 0.95f,
        };
        float back = kind switch
        {
            VehicleKind.Bus => size.Z / 2f - 3.2f,
            VehicleKind.Van => size.Z / 2f - 1.05f,
            _ => size.Z / 2f - 0.9f,
        };
        return [new(-x, radius, front), new(x, radius, front), new(-x, radius, back), new(x, radius, back)];
    }

    /// <summary>
    /// The kind of vehicle <paramref name="index"/> of a level's traffic that is not its bus: saloons, taxis and vans
    /// take turns, saloons the most.
    /// </summary>
    public static VehicleKind KindFor(int index) => (index % 5) switch
    {
        1 => VehicleKind.Taxi,
        3 => VehicleKind.Van,
        _ => VehicleKind.Saloon,
    };

    /// <summary>The body mesh of <paramref name="kind"/>, in <see cref="SlotCount"/> slots.</summary>
    public static Mesh BuildBody(VehicleKind kind)
    {
        var builder = new MeshBuilder();
        Vector3 size = BodySize(kind);
        switch (kind)
        {
            case VehicleKind.Van:
                Van(builder, size);
                break;
            case VehicleKind.Bus:
                Bus(builder, size);
                break;
            default:
                Saloon(builder, size, taxi: kind == VehicleKind.Taxi);
                break;
        }
        Arches(builder, kind);
        return builder.Build(kind.ToString().ToLowerInvariant(), SlotCount);
    }

    /// <summary>A wheel of <paramref name="kind"/>: a dark tyre with a pale hub either side, in one slot, its axle along X.</summary>
    public static Mesh BuildWheel(VehicleKind kind)
    {
        float radius = WheelRadius(kind);
        float width = kind == VehicleKind.Bus ? 0.32f : 0.24f;
        Matrix4x4 axle = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        return new MeshBuilder()
            .AddCylinder(Vector3.Zero, radius, width, segments: 14, colour: new Rgba(26, 26, 28), transform: axle)
            .AddCylinder(Vector3.Zero, radius * 0.58f, width + 0.02f, segments: 10, colour: new Rgba(168, 172, 178), transform: axle)
            // A bar across the hub, so that the wheel is seen to turn.
            .AddBox(Vector3.Zero, new Vector3(width + 0.03f, radius * 0.9f, radius * 0.16f), colour: new Rgba(70, 72, 76))
            .Build(kind.ToString().ToLowerInvariant() + " wheel");
    }

    private static void Saloon(MeshBuilder b, Vector3 size, bool taxi)
    {
        float w = size.X, half = size.Z / 2f;
        // Lower body from the sills to the waist, then a narrower cabin under its roof.
        b.AddBox(new Vector3(0f, 0.64f, 0f), new Vector3(w, 0.44f, size.Z - 0.1f), PaintSlot);
        b.AddBox(new Vector3(0f, 0.9f, -half + 0.6f), new Vector3(w - 0.06f, 0.12f, 1.1f), PaintSlot);
        b.AddBox(new Vector3(0f, 1.4f, 0.2f), new Vector3(w - 0.24f, 0.06f, 1.9f), PaintSlot);
        b.AddWedge(new Vector3(0f, 1.12f, -0.95f), new Vector3(w - 0.26f, 0.5f, 0.6f), FixedSlot, Glass);
        b.AddWedge(new Vector3(0f, 1.12f, 1.35f), new Vector3(w - 0.26f, 0.5f, 0.5f), FixedSlot, Glass, Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(0f, 0f, 2.7f));
        b.AddBox(new Vector3(0f, 1.12f, 0.2f), new Vector3(w - 0.22f, 0.5f, 1.9f), FixedSlot, Glass);
        // Pillars between the side windows.
        b.AddBox(new Vector3(0f, 1.12f, 0.25f), new Vector3(w - 0.2f, 0.5f, 0.1f), PaintSlot);
        Bumpers(b, w, half, 0.48f);
        Lamps(b, w, half, 0.72f, 0.2f);
        if (!taxi)
            return;
        // The chequered band along both flanks and the roof sign: a taxi reads as one without its colour.
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 12; i++)
            {
                float z = -half + 0.55f + i * 0.3f;
                b.AddBox(new Vector3(side * (w / 2f + 0.005f), 0.74f + (i % 2) * 0.08f, z), new Vector3(0.02f, 0.08f, 0.15f), FixedSlot, Trim);
            }
        }
        b.AddBox(new Vector3(0f, 1.53f, 0.15f), new Vector3(0.7f, 0.2f, 0.28f), HeadLampSlot, new Rgba(250, 236, 180));
        b.AddBox(new Vector3(0f, 1.44f, 0.15f), new Vector3(0.76f, 0.04f, 0.32f), FixedSlot, Trim);
    }

    private static void Van(MeshBuilder b, Vector3 size)
    {
        float w = size.X, half = size.Z / 2f;
        b.AddBox(new Vector3(0f, 0.775f, 0f), new Vector3(w, 0.55f, size.Z - 0.1f), PaintSlot);
        // The box behind the cab, up to the roof, and the cab's bonnet and windscreen in front of it.
        b.AddBox(new Vector3(0f, 1.68f, 0.55f), new Vector3(w, 1.3f, size.Z - 1.2f), PaintSlot);
        b.AddWedge(new Vector3(0f, 1.55f, -half + 0.85f), new Vector3(w - 0.1f, 1.0f, 0.8f), FixedSlot, Glass);
        b.AddBox(new Vector3(0f, 1.3f, -half + 0.85f), new Vector3(w + 0.01f, 0.5f, 0.7f), FixedSlot, Glass);
        b.AddBox(new Vector3(0f, 1.2f, -half + 0.95f), new Vector3(w + 0.02f, 0.06f, 0.9f), FixedSlot, Trim);
        // Rear doors' seam and handles.
        b.AddBox(new Vector3(0f, 1.3f, half - 0.04f), new Vector3(0.03f, 1.6f, 0.04f), FixedSlot, Trim);
        b.AddBox(new Vector3(0f, 1.25f, half - 0.03f), new Vector3(0.3f, 0.05f, 0.04f), FixedSlot, Chrome);
        Bumpers(b, w, half, 0.5f);
        Lamps(b, w, half, 0.82f, 0.22f);
    }

    private static void Bus(MeshBuilder b, Vector3 size)
    {
        float w = size.X, half = size.Z / 2f, h = size.Y;
        b.AddBox(new Vector3(0f, (h + SillHeight(VehicleKind.Bus)) / 2f, 0f), new Vector3(w, h - SillHeight(VehicleKind.Bus), size.Z), PaintSlot);
        // A band of windows along both sides, the windscreen and the rear window, and a pale roof.
        b.AddBox(new Vector3(0f, 2.1f, 0.3f), new Vector3(w + 0.02f, 0.9f, size.Z - 2.2f), FixedSlot, Glass);
        b.AddBox(new Vector3(0f, 1.75f, -half - 0.005f), new Vector3(w - 0.2f, 1.7f, 0.02f), FixedSlot, Glass);
        b.AddBox(new Vector3(0f, 2.2f, half + 0.005f), new Vector3(w - 0.5f, 0.7f, 0.02f), FixedSlot, Glass);
        b.AddBox(new Vector3(0f, h + 0.02f, 0f), new Vector3(w - 0.2f, 0.05f, size.Z - 0.6f), FixedSlot, new Rgba(222, 224, 226));
        // Doors: the front one beside the driver and one in the middle, on the kerb side (+X).
        b.AddBox(new Vector3(w / 2f + 0.012f, 1.35f, -half + 1.4f), new Vector3(0.02f, 2.1f, 1.1f), FixedSlot, Glass.Shade(0.8f));
        b.AddBox(new Vector3(w / 2f + 0.012f, 1.35f, 0.6f), new Vector3(0.02f, 2.1f, 1.2f), FixedSlot, Glass.Shade(0.8f));
        // The destination board over the windscreen glows at dusk with the head lamps.
        b.AddBox(new Vector3(0f, h - 0.25f, -half - 0.01f), new Vector3(w - 0.7f, 0.3f, 0.03f), HeadLampSlot, new Rgba(255, 196, 80));
        Bumpers(b, w, half, 0.5f);
        Lamps(b, w, half, 0.75f, 0.25f);
    }

    // Front and back bumpers, dark, a little proud of the body at both ends.
    private static void Bumpers(MeshBuilder b, float w, float half, float y)
    {
        b.AddBox(new Vector3(0f, y, -half + 0.05f), new Vector3(w + 0.04f, 0.2f, 0.16f), FixedSlot, Bumper);
        b.AddBox(new Vector3(0f, y, half - 0.05f), new Vector3(w + 0.04f, 0.2f, 0.16f), FixedSlot, Bumper);
    }

    private static void Lamps(MeshBuilder b, float w, float half, float y, float height)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (w / 2f - 0.26f);
            b.AddBox(new Vector3(x, y, -half - 0.012f), new Vector3(0.34f, height * 0.7f, 0.04f), HeadLampSlot, HeadLampGlass);
            b.AddBox(new Vector3(x, y, half + 0.012f), new Vector3(0.3f, height, 0.04f), TailLampSlot, TailLampGlass);
        }
    }

    // Height of the body's lower edge along the flanks: the wheels show below it and in their arches above it.
    private static float SillHeight(VehicleKind kind) => kind switch
    {
        VehicleKind.Van => 0.5f,
        VehicleKind.Bus => 0.45f,
        _ => 0.42f,
    };

    // A dark wheel arch on the flank over each wheel, from the sill to a little over the tyre, so the wheels sit in
    // the body rather than beside it.
    private static void Arches(MeshBuilder b, VehicleKind kind)
    {
        Vector3 size = BodySize(kind);
        float radius = WheelRadius(kind), sill = SillHeight(kind), top = radius * 2f + 0.06f;
        Vector3[] wheels = WheelCentres(kind);
        for (int i = 0; i < wheels.Length; i++)
        {
            float side = MathF.Sign(wheels[i].X);
            b.AddBox(new Vector3(side * (size.X / 2f + 0.006f), (sill + top) / 2f, wheels[i].Z), new Vector3(0.02f, top - sill, radius * 2.3f), FixedSlot, Trim);
        }
    }
}
