using System.Numerics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Vehicles;

namespace Velmora.Content;

/// <summary>
/// The look of a limousine: a long hull cut by two wheel arches a side, a bonnet, doors, a glass cabin under a vinyl
/// roof, chrome bumpers, belt line, grille and handles, head, tail, brake and reversing lamps, in one mesh of 28
/// material slots; and its wheels, tyres with chrome rims. The paint goes on slots 0 (hull), 4 (doors) and 27
/// (bonnet and nose), where the paint appliers put the chosen colour. <c>LimousineDresser</c> in the scenes puts it on
/// a chassis.
/// </summary>
/// <remarks>
/// Every part of the body touches the hull or a part that does, so nothing floats: <see cref="PartBounds"/> lists the
/// parts' boxes for checking that. Set-up code only.
/// </remarks>
public static class LimousineBody
{
    /// <summary>Material slots of the body mesh.</summary>
    public const int SlotCount = 28;

    /// <summary>The slot of the head lamps.</summary>
    public const int HeadlampSlot = 6;

    /// <summary>The slot of the tail lamps' band across the back.</summary>
    public const int TailLampSlot = 8;

    /// <summary>The slot of the brake lamps.</summary>
    public const int BrakeLampSlot = 9;

    /// <summary>The slot of the reversing lamps.</summary>
    public const int ReverseLampSlot = 10;

    private const int HullSlot = 0;
    private const int GlassSlot = 1;
    private const int RoofSlot = 2;
    private const int TrimSlot = 3;
    private const int DoorSlot = 4;
    private const int ChromeSlot = 5;
    private const int GrilleSlot = 7;
    private const int FrontSlot = 27;

    // The hull's top edge (the waist), in the body's space, where the cabin and the bonnet stand.
    private const float WaistY = 0.1f;
    // Room between a tyre and its arch, and how far the arch's panel reaches either side of it.
    private const float ArchClearanceMetres = 0.07f;
    private const float ArchShoulderMetres = 0.12f;
    private const int ArchSegments = 8;

    /// <summary>The five paints, by paint index: 0 white, 1 red, 2 black, 3 blue, 4 yellow.</summary>
    public static IReadOnlyList<Material> Paints { get; } =
    [
        new(new Rgba(236, 236, 232), name: "white paint") { Specular = 0.45f },
        new(new Rgba(178, 22, 30), name: "red paint") { Specular = 0.45f },
        new(new Rgba(22, 22, 26), name: "black paint") { Specular = 0.5f },
        new(new Rgba(28, 62, 170), name: "blue paint") { Specular = 0.45f },
        new(new Rgba(236, 192, 28), name: "yellow paint") { Specular = 0.45f },
    ];

    /// <summary>The two styles: the classic stretch has a cream roof, whitewall tyres and three doors a side, the executive a black roof and four.</summary>
    public enum Style
    {
        Classic,
        Executive,
    }

    /// <summary>The lamps of a body, unlit and lit; the scenes choose which show.</summary>
    public static class Lamps
    {
        /// <summary>Head lamps by day: pale glass.</summary>
        public static Material HeadDark { get; } = new(new Rgba(226, 228, 222), name: "head lamp glass") { Specular = 0.8f };

        /// <summary>Head lamps switched on.</summary>
        public static Material HeadLit { get; } = new(new Rgba(255, 248, 222), emissive: true, name: "head lamps lit");

        /// <summary>Tail lamps off: dark red glass.</summary>
        public static Material TailDark { get; } = new(new Rgba(120, 18, 18), name: "tail lamp glass") { Specular = 0.6f };

        /// <summary>Tail lamps switched on: a soft red glow.</summary>
        public static Material TailLit { get; } = new(new Rgba(170, 24, 20), emissive: true, name: "tail lamps lit");

        /// <summary>Brake lamps while braking: a bright red glow.</summary>
        public static Material BrakeLit { get; } = new(new Rgba(255, 44, 32), emissive: true, name: "brake lamps lit");

        /// <summary>Reversing lamps off.</summary>
        public static Material ReverseDark { get; } = new(new Rgba(200, 200, 204), name: "reversing lamp glass") { Specular = 0.6f };

        /// <summary>Reversing lamps while reversing.</summary>
        public static Material ReverseLit { get; } = new(new Rgba(255, 252, 240), emissive: true, name: "reversing lamps lit");
    }

    /// <summary>
    /// A fresh material array for a body of <paramref name="style"/>, one per slot, painted white, with its lamps lit
    /// (head and tail) when <paramref name="lampsOn"/>.
    /// </summary>
    public static Material[] Materials(Style style, bool lampsOn = false)
    {
        var materials = new Material[SlotCount];
        var spare = new Material(new Rgba(120, 120, 124), name: "spare trim");
        for (int i = 0; i < SlotCount; i++)
            materials[i] = spare;
        materials[HullSlot] = Paints[0];
        materials[DoorSlot] = Paints[0];
        materials[FrontSlot] = Paints[0];
        materials[GlassSlot] = new Material(new Rgba(38, 52, 70), name: "tinted glass") { Specular = 0.9f };
        materials[RoofSlot] = style == Style.Classic
            ? new Material(new Rgba(222, 210, 186), name: "cream vinyl roof")
            : new Material(new Rgba(18, 18, 20), name: "black vinyl roof");
        materials[TrimSlot] = new Material(new Rgba(20, 20, 22), name: "black trim");
        materials[ChromeSlot] = new Material(new Rgba(214, 218, 224), name: "chrome") { Specular = 1f };
        materials[GrilleSlot] = new Material(new Rgba(60, 62, 66), name: "grille") { Specular = 0.5f };
        materials[HeadlampSlot] = lampsOn ? Lamps.HeadLit : Lamps.HeadDark;
        materials[TailLampSlot] = lampsOn ? Lamps.TailLit : Lamps.TailDark;
        materials[BrakeLampSlot] = lampsOn ? Lamps.TailLit : Lamps.TailDark;
        materials[ReverseLampSlot] = Lamps.ReverseDark;
        return materials;
    }

    /// <summary>The body mesh of <paramref name="style"/> sized for <paramref name="tuning"/>'s chassis, in <see cref="SlotCount"/> slots.</summary>
    public static Mesh BuildMesh(CarTuning tuning, Style style)
    {
        var parts = new Parts();
        Lay(parts, tuning, style);
        return parts.Builder.Build(tuning.Name + " body", SlotCount);
    }

    /// <summary>The box round each part of the body, in the body's space (origin at the chassis box's centre).</summary>
    public static IReadOnlyList<Bounds> PartBounds(CarTuning tuning, Style style)
    {
        var parts = new Parts();
        Lay(parts, tuning, style);
        return parts.Bounds;
    }

    /// <summary>
    /// A wheel of <paramref name="tuning"/>'s size, its axle along X: a tyre (slot 0), a chrome rim with five dark spokes
    /// either side (slots 1 and 2), and for the classic style a whitewall ring (slot 3).
    /// </summary>
    public static Mesh BuildWheel(CarTuning tuning, Style style)
    {
        float radius = tuning.WheelRadiusMetres, width = tuning.WheelWidthMetres;
        Matrix4x4 axle = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        var builder = new MeshBuilder();
        builder.AddCylinder(Vector3.Zero, radius, width, segments: 20, slot: 0, transform: axle);
        if (style == Style.Classic)
            builder.AddCylinder(Vector3.Zero, radius * 0.8f, width + 0.008f, segments: 20, slot: 3, transform: axle);
        builder.AddCylinder(Vector3.Zero, radius * 0.6f, width + 0.02f, segments: 16, slot: 1, transform: axle);
        builder.AddCylinder(Vector3.Zero, radius * 0.16f, width + 0.05f, segments: 10, slot: 1, transform: axle);
        for (int spoke = 0; spoke < 5; spoke++)
        {
            Matrix4x4 turn = Matrix4x4.CreateRotationX(spoke * MathF.Tau / 5f);
            builder.AddBox(new Vector3(0f, radius * 0.36f, 0f), new Vector3(width + 0.03f, radius * 0.34f, radius * 0.07f), slot: 2, transform: turn);
        }
        return builder.Build(tuning.Name + " wheel", 4);
    }

    /// <summary>The wheel's materials, by its slots.</summary>
    public static Material[] WheelMaterials() =>
    [
        new(new Rgba(24, 24, 26), name: "tyre"),
        new(new Rgba(214, 218, 224), name: "rim chrome") { Specular = 1f },
        new(new Rgba(46, 48, 52), name: "rim spokes"),
        new(new Rgba(236, 234, 226), name: "whitewall"),
    ];

    private static void Lay(Parts parts, CarTuning tuning, Style style)
    {
        float half = tuning.BodyLengthMetres / 2f;
        float width = tuning.BodyWidthMetres;
        // The wheels' centres at rest, and the hull's lower edge level with them: the tyres fill the arches cut into it.
        float wheelY = tuning.WheelRadiusMetres - tuning.RestBodyCentreHeight;
        float frontZ = tuning.AxleCentreOffsetMetres - tuning.WheelbaseMetres / 2f;
        float rearZ = tuning.AxleCentreOffsetMetres + tuning.WheelbaseMetres / 2f;
        float archRadius = tuning.WheelRadiusMetres + ArchClearanceMetres;
        float archHalf = archRadius + ArchShoulderMetres;
        float cabinFront = -half + 1.45f, cabinBack = half - 0.85f;

        AddHull(parts, half, width, wheelY, frontZ, rearZ, archRadius, archHalf);
        parts.Extrusion(
            [new(cabinFront, WaistY), new(cabinBack, WaistY), new(cabinBack - 0.45f, 0.6f), new(cabinFront + 0.65f, 0.6f)],
            width * 0.9f, GlassSlot);
        float roofFront = cabinFront + 0.7f, roofBack = cabinBack - 0.5f;
        parts.Box(new Vector3(0f, 0.62f, (roofFront + roofBack) / 2f), new Vector3(width * 0.91f, 0.05f, roofBack - roofFront), RoofSlot);
        AddPillars(parts, roofFront, roofBack, width, style);
        AddDoors(parts, frontZ + archHalf + 0.06f, rearZ - archHalf - 0.06f, width, wheelY, style == Style.Classic ? 3 : 4);
        AddTrim(parts, half, width, cabinFront, cabinBack);
        AddNose(parts, half, width, cabinFront, wheelY);
        AddTail(parts, half, width, cabinBack, wheelY);
    }

    // The hull from the wheels' centres up to the waist: a nose, an arch over each axle, the middle and the tail, and a
    // dark well inside each arch so that the eye sees the tyre against shadow, not through the car.
    private static void AddHull(Parts parts, float half, float width, float sill, float frontZ, float rearZ, float archRadius, float archHalf)
    {
        parts.Extrusion([new(-half, sill + 0.1f), new(frontZ - archHalf, sill), new(frontZ - archHalf, WaistY), new(-half + 0.2f, WaistY), new(-half, -0.02f)], width, HullSlot);
        AddArch(parts, frontZ, sill, archRadius, archHalf, width);
        parts.Extrusion([new(frontZ + archHalf, sill), new(rearZ - archHalf, sill), new(rearZ - archHalf, WaistY), new(frontZ + archHalf, WaistY)], width, HullSlot);
        AddArch(parts, rearZ, sill, archRadius, archHalf, width);
        parts.Extrusion([new(rearZ + archHalf, sill), new(half, sill + 0.1f), new(half, -0.02f), new(half - 0.12f, WaistY), new(rearZ + archHalf, WaistY)], width, HullSlot);
        float wellWidth = width - 0.56f;
        parts.Box(new Vector3(0f, sill + archRadius / 2f, frontZ), new Vector3(wellWidth, archRadius, archRadius * 2f), TrimSlot);
        parts.Box(new Vector3(0f, sill + archRadius / 2f, rearZ), new Vector3(wellWidth, archRadius, archRadius * 2f), TrimSlot);
    }

    // The hull over one axle with a round arch cut out of its lower edge: a fan of convex pieces between the arch's edge
    // and the panel's outline, each pushed out across the car.
    private static void AddArch(Parts parts, float centreZ, float bottom, float radius, float halfLength, float width)
    {
        Span<Vector2> piece = stackalloc Vector2[5];
        for (int k = 0; k < ArchSegments; k++)
        {
            float from = MathF.PI * k / ArchSegments, to = MathF.PI * (k + 1) / ArchSegments;
            Vector2 innerFrom = ArchPoint(centreZ, bottom, radius, from), innerTo = ArchPoint(centreZ, bottom, radius, to);
            Vector2 outerFrom = PanelPoint(centreZ, bottom, halfLength, from), outerTo = PanelPoint(centreZ, bottom, halfLength, to);
            int count = 0;
            // Counter-clockwise in the profile (X along the car, Y up): the angles run from the tail side over the top.
            piece[count++] = innerFrom;
            piece[count++] = outerFrom;
            if (Corner(centreZ, halfLength, outerFrom, outerTo) is Vector2 corner)
                piece[count++] = corner;
            piece[count++] = outerTo;
            piece[count++] = innerTo;
            parts.Extrusion(piece[..count], width, HullSlot);
        }
    }

    private static Vector2 ArchPoint(float centreZ, float bottom, float radius, float angle) =>
        new(centreZ + radius * MathF.Cos(angle), bottom + radius * MathF.Sin(angle));

    // Where a ray from the arch's centre at the angle leaves the panel (its two ends and the waist).
    private static Vector2 PanelPoint(float centreZ, float bottom, float halfLength, float angle)
    {
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        float height = WaistY - bottom;
        float reach = float.MaxValue;
        if (cos > 1e-5f || cos < -1e-5f)
            reach = halfLength / MathF.Abs(cos);
        if (sin > 1e-5f)
            reach = MathF.Min(reach, height / sin);
        return new Vector2(centreZ + reach * cos, bottom + reach * sin);
    }

    // The panel's top corner between two points on different edges of its outline, if there is one between them.
    private static Vector2? Corner(float centreZ, float halfLength, Vector2 from, Vector2 to)
    {
        bool fromOnEnd = MathF.Abs(MathF.Abs(from.X - centreZ) - halfLength) < 1e-4f;
        bool toOnEnd = MathF.Abs(MathF.Abs(to.X - centreZ) - halfLength) < 1e-4f;
        if (fromOnEnd == toOnEnd)
            return null;
        float endX = fromOnEnd ? from.X : to.X;
        return new Vector2(endX, WaistY);
    }

    private static void AddPillars(Parts parts, float roofFront, float roofBack, float width, Style style)
    {
        int pillars = style == Style.Classic ? 2 : 3;
        for (int i = 1; i <= pillars; i++)
        {
            float z = roofFront + (roofBack - roofFront) * i / (pillars + 1);
            parts.Box(new Vector3(0f, 0.36f, z), new Vector3(width * 0.905f, 0.5f, 0.12f), TrimSlot);
        }
    }

    // The doors between the arches, each with a chrome handle near its back edge.
    private static void AddDoors(Parts parts, float front, float back, float width, float sill, int doorsPerSide)
    {
        float length = (back - front) / doorsPerSide;
        float bottom = sill + 0.05f, top = WaistY - 0.02f;
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < doorsPerSide; i++)
            {
                float z = front + length * (i + 0.5f);
                parts.Box(new Vector3(side * (width / 2f + 0.01f), (bottom + top) / 2f, z), new Vector3(0.02f, top - bottom, length - 0.06f), DoorSlot);
                parts.Box(new Vector3(side * (width / 2f + 0.028f), top - 0.1f, z + length / 2f - 0.2f), new Vector3(0.02f, 0.035f, 0.16f), ChromeSlot);
            }
        }
    }

    // Chrome along the waist and under the side windows, mirrors by the windscreen, and a mascot on the bonnet.
    private static void AddTrim(Parts parts, float half, float width, float cabinFront, float cabinBack)
    {
        float glassSide = width * 0.45f;
        for (int side = -1; side <= 1; side += 2)
        {
            parts.Box(new Vector3(side * (width / 2f + 0.012f), WaistY - 0.035f, 0f), new Vector3(0.024f, 0.03f, 2f * half - 0.6f), ChromeSlot);
            parts.Box(new Vector3(side * (glassSide + 0.01f), WaistY + 0.015f, (cabinFront + cabinBack) / 2f), new Vector3(0.02f, 0.03f, cabinBack - cabinFront - 0.1f), ChromeSlot);
            parts.Box(new Vector3(side * (glassSide + 0.05f), WaistY + 0.12f, cabinFront + 0.75f), new Vector3(0.1f, 0.08f, 0.05f), TrimSlot);
        }
        parts.Box(new Vector3(0f, WaistY + 0.08f, -half + 0.4f), new Vector3(0.04f, 0.06f, 0.09f), ChromeSlot);
    }

    private static void AddNose(Parts parts, float half, float width, float cabinFront, float sill)
    {
        // The bonnet, in the nose's paint, over the hull from the grille to the windscreen.
        parts.Box(new Vector3(0f, WaistY + 0.025f, (-half + 0.2f + cabinFront) / 2f), new Vector3(width * 0.96f, 0.05f, cabinFront + half - 0.2f), FrontSlot);
        parts.Box(new Vector3(0f, -0.32f, -half - 0.01f), new Vector3(width * 0.9f, 0.14f, 0.02f), FrontSlot);
        // The grille in its chrome surround, the lamps either side in chrome bezels.
        parts.Box(new Vector3(0f, -0.12f, -half - 0.01f), new Vector3(0.86f, 0.26f, 0.02f), ChromeSlot);
        parts.Box(new Vector3(0f, -0.12f, -half - 0.03f), new Vector3(0.76f, 0.2f, 0.02f), GrilleSlot);
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (width / 2f - 0.3f);
            parts.Box(new Vector3(x, -0.1f, -half - 0.01f), new Vector3(0.42f, 0.19f, 0.02f), ChromeSlot);
            parts.Box(new Vector3(x, -0.1f, -half - 0.03f), new Vector3(0.36f, 0.14f, 0.02f), HeadlampSlot);
        }
        Bumper(parts, -half, -1f, width, sill);
    }

    private static void AddTail(Parts parts, float half, float width, float cabinBack, float sill)
    {
        // The boot lid, and the lamps across the back: the tail band in the middle, brake lamps at the corners, the
        // reversing lamps under them.
        parts.Box(new Vector3(0f, WaistY + 0.02f, (cabinBack + half - 0.12f) / 2f), new Vector3(width * 0.94f, 0.04f, half - 0.12f - cabinBack), HullSlot);
        parts.Box(new Vector3(0f, -0.09f, half + 0.015f), new Vector3(width * 0.5f, 0.1f, 0.03f), TailLampSlot);
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (width / 2f - 0.24f);
            parts.Box(new Vector3(x, -0.09f, half + 0.015f), new Vector3(0.34f, 0.18f, 0.03f), BrakeLampSlot);
            parts.Box(new Vector3(x, -0.24f, half + 0.015f), new Vector3(0.16f, 0.07f, 0.03f), ReverseLampSlot);
        }
        Bumper(parts, half, 1f, width, sill);
    }

    // A chrome bumper across one end, over the hull's lower edge and a little proud of it.
    private static void Bumper(Parts parts, float end, float outwards, float width, float sill)
    {
        parts.Box(new Vector3(0f, sill + 0.1f, end + outwards * 0.02f), new Vector3(width * 0.98f, 0.12f, 0.14f), ChromeSlot);
        parts.Box(new Vector3(0f, sill + 0.1f, end + outwards * 0.095f), new Vector3(width * 0.5f, 0.05f, 0.02f), TrimSlot);
    }

    // The builder and the box round every part laid into it.
    private sealed class Parts
    {
        // Profiles are drawn side-on (X along the car from nose to tail, Y up) and pushed out across the car's width;
        // turning them a quarter about Y lays the profile's X along the car's +Z (the tail).
        private static readonly Matrix4x4 SideOn = Matrix4x4.CreateRotationY(-MathF.PI / 2f);

        public MeshBuilder Builder { get; } = new();

        public List<Bounds> Bounds { get; } = new();

        public void Box(Vector3 centre, Vector3 size, int slot)
        {
            Builder.AddBox(centre, size, slot);
            Bounds.Add(new Bounds(centre - size / 2f, centre + size / 2f));
        }

        public void Extrusion(ReadOnlySpan<Vector2> outline, float width, int slot)
        {
            Builder.AddExtrusion(outline, width, slot, transform: SideOn);
            Span<Vector3> corners = stackalloc Vector3[outline.Length * 2];
            for (int i = 0; i < outline.Length; i++)
            {
                corners[2 * i] = Vector3.Transform(new Vector3(outline[i].X, outline[i].Y, width / 2f), SideOn);
                corners[2 * i + 1] = Vector3.Transform(new Vector3(outline[i].X, outline[i].Y, -width / 2f), SideOn);
            }
            Bounds.Add(Platform.Rendering.Bounds.Around(corners));
        }
    }
}
