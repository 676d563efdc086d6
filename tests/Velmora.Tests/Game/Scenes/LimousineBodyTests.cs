using System.Numerics;
using Velmora.Content;
using Velmora.Menus;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Vehicles;
using Velmora.Play;
using Velmora.Scenes;
using Velmora.State;

namespace Velmora.Tests.Game.Scenes;

/// <summary>
/// The two limousines: the chosen paint on their painted slots only, a body whose every part holds on to it, wheels in
/// their arches, and lamps that light at dusk and when braking.
/// </summary>
public sealed class LimousineBodyTests
{
    public LimousineBodyTests() => SharedFlags.ResetToProcessStart();

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 4)]
    public void The_chosen_car_shows_the_chosen_paint_on_slots_0_4_and_27(int car, int paint)
    {
        selectcar.SelectedColor = paint;
        var game = DowntownGame.Open(level: 1, car: car);
        game.Frames(3);

        gamemanager controller = Assert.Single(game.Engine.All<gamemanager>());
        MeshRenderer body = controller.cars[car]!.Transform.Find("body")!.GameObject.RequireComponent<MeshRenderer>();
        Material[] materials = body.Materials;

        Assert.True(materials.Length >= 28);
        Assert.Equal(materials.Length, body.Mesh!.SubMeshCount);
        for (int slot = 0; slot < materials.Length; slot++)
        {
            bool painted = slot is 0 or 4 or 27;
            Assert.Equal(painted, ReferenceEquals(materials[slot], LimousineBody.Paints[paint]));
        }
    }

    public static TheoryData<int> Styles => [0, 1];

    // Every part of the body touches the hull or a part that does: a bumper or a lamp left hanging in the air under or
    // off the car is a second group.
    [Theory]
    [MemberData(nameof(Styles))]
    public void No_part_of_the_body_floats(int car)
    {
        IReadOnlyList<Bounds> parts = LimousineBody.PartBounds(Limousines.All[car], StyleOf(car));

        var reached = new bool[parts.Count];
        var queue = new Queue<int>();
        reached[0] = true;
        queue.Enqueue(0);
        while (queue.Count > 0)
        {
            int part = queue.Dequeue();
            for (int other = 0; other < parts.Count; other++)
            {
                if (!reached[other] && Touch(parts[part], parts[other]))
                {
                    reached[other] = true;
                    queue.Enqueue(other);
                }
            }
        }

        for (int i = 0; i < parts.Count; i++)
            Assert.True(reached[i], $"part {i} ({parts[i].Min} to {parts[i].Max}) touches nothing of the body");
    }

    // Each wheel, where it stands with the car at rest, turns inside its arch: no face of the body passes through the
    // tyre, the body covers it from above, and its outer face does not stand out past the flank.
    [Theory]
    [MemberData(nameof(Styles))]
    public void The_wheels_turn_inside_their_arches(int car)
    {
        CarTuning tuning = Limousines.All[car];
        Mesh body = LimousineBody.BuildMesh(tuning, StyleOf(car));
        float radius = tuning.WheelRadiusMetres, halfWidth = tuning.WheelWidthMetres / 2f;

        for (int i = 0; i < WheelPositions.Count; i++)
        {
            Vector3 centre = tuning.MountPosition((WheelPosition)i) - Axes.Up * (tuning.SuspensionTravelMetres - tuning.RestCompressionMetres);
            bool covered = false;
            foreach (Vector3 point in SurfacePoints(body))
            {
                Vector3 offset = point - centre;
                float fromAxle = MathF.Sqrt(offset.Y * offset.Y + offset.Z * offset.Z);
                Assert.False(MathF.Abs(offset.X) < halfWidth && fromAxle < radius, $"the body at {point} cuts through wheel {(WheelPosition)i}");
                covered |= MathF.Abs(offset.X) < halfWidth && MathF.Abs(offset.Z) < radius * 0.5f && offset.Y > radius;
            }
            Assert.True(covered, $"wheel {(WheelPosition)i} has body over it");
            Assert.True(MathF.Abs(centre.X) + halfWidth <= tuning.BodyWidthMetres / 2f + 0.01f, $"wheel {(WheelPosition)i} stands out of the flank");
        }
    }

    // By day the lamps are dark glass; at dusk the head and tail lamps glow. The brake lamps glow while the brake is
    // pressed and go back when it is let go, and the paint slots keep the paint all along.
    [Theory]
    [InlineData(1, false)]
    [InlineData(16, true)]
    public void The_lamps_light_at_dusk_and_the_brake_lamps_while_braking(int level, bool dusk)
    {
        selectcar.SelectedColor = 3;
        var game = DowntownGame.Open(level: level, car: 0);
        game.Frames(2);
        gamemanager controller = Assert.Single(game.Engine.All<gamemanager>());
        CarController car = controller.cars[0]!.RequireComponent<CarController>();
        car.GetComponent<CarControls>()!.Enabled = false;
        MeshRenderer body = car.Transform.Find("body")!.GameObject.RequireComponent<MeshRenderer>();
        Material tail = dusk ? LimousineBody.Lamps.TailLit : LimousineBody.Lamps.TailDark;

        Assert.Same(dusk ? LimousineBody.Lamps.HeadLit : LimousineBody.Lamps.HeadDark, body.MaterialAt(LimousineBody.HeadlampSlot));
        Assert.Same(tail, body.MaterialAt(LimousineBody.TailLampSlot));

        car.Input = new CarInput(0f, 1f, 0f, Handbrake: false);
        game.Frames(5);
        Assert.Same(LimousineBody.Lamps.BrakeLit, body.MaterialAt(LimousineBody.BrakeLampSlot));

        car.Input = new CarInput(0f, 0f, 0f, Handbrake: false);
        game.Frames(5);
        Assert.Same(tail, body.MaterialAt(LimousineBody.BrakeLampSlot));
        Assert.Same(tail, body.MaterialAt(LimousineBody.TailLampSlot));
        Assert.Same(LimousineBody.Paints[3], body.MaterialAt(0));
        Assert.Same(LimousineBody.Paints[3], body.MaterialAt(27));
    }

    private static LimousineBody.Style StyleOf(int car) => car == 0 ? LimousineBody.Style.Classic : LimousineBody.Style.Executive;

    // Boxes that overlap or meet, to a millimetre.
    private static bool Touch(in Bounds a, in Bounds b)
    {
        const float Slack = 0.001f;
        return a.Min.X <= b.Max.X + Slack && b.Min.X <= a.Max.X + Slack
            && a.Min.Y <= b.Max.Y + Slack && b.Min.Y <= a.Max.Y + Slack
            && a.Min.Z <= b.Max.Z + Slack && b.Min.Z <= a.Max.Z + Slack;
    }

    // Points spread over every triangle of the mesh (its corners and a grid inside it).
    private static IEnumerable<Vector3> SurfacePoints(Mesh mesh)
    {
        const int Steps = 8;
        Vector3[] positions = mesh.Positions.ToArray();
        for (int slot = 0; slot < mesh.SubMeshCount; slot++)
        {
            int[] indices = mesh.SubMesh(slot).ToArray();
            for (int t = 0; t < indices.Length; t += 3)
            {
                Vector3 a = positions[indices[t]], b = positions[indices[t + 1]], c = positions[indices[t + 2]];
                for (int u = 0; u <= Steps; u++)
                {
                    for (int v = 0; u + v <= Steps; v++)
                        yield return a + (b - a) * (u / (float)Steps) + (c - a) * (v / (float)Steps);
                }
            }
        }
    }
}
