/*
 * Builds two kinds of trigger box under the level's group: one over a stretch of street driven
 * against its legal direction, one over a closed street. Both follow the same path: distances
 * along the street come from the graph, OnWay turns them into world points, Volume makes the box,
 * and the box is turned to the street before its component and visible marks are added. In the
 * meshes X runs across the street and Z along it, with negative Z ahead.
 */
using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Play;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Ui;
using static Velmora.Scenes.LevelActorsBuilder;

namespace Velmora.Scenes;

// The wrong-way zones beside the route and the road works that close streets.
internal sealed partial class LevelActors
{
    // Metres past a crossing's edge where road works begin: beyond the zebra crossing, so crossing by never counts.
    private const float RoadWorksInsetMetres = 3.5f;
    private const float WrongWayArrowSpacingMetres = 14f;

    /// <summary>
    /// The box is centred midway along the stretch at height 2 with a height of 4, so it reaches
    /// from the road surface to 4 m up. The index counts from zero and only numbers the names. The
    /// warning panel starts hidden on the shared canvas, and the zone's component receives both it
    /// and its count label.
    /// </summary>
    public void WrongWay(WrongWayStretch stretch, int index, Canvas hud)
    {
        DirectedStreet way = stretch.Legal;
        StreetSegment segment = graph.Segments[way.Segment];
        float width = 2f * segment.HalfWidth(graph.LaneWidth);
        float length = stretch.ToAlong - stretch.FromAlong;
        Quaternion legal = FacingAlong(graph.DirectionOf(way));
        GameObject zone = Volume($"wrong-way zone {index + 1}", group, OnWay(way, (stretch.FromAlong + stretch.ToAlong) / 2f, 0f, 2f), new Vector3(width, 4f, length));
        // Volume sets only a position, so this turn lays the box's Z length along the street. It
        // comes before the arrows are parented, since turning the zone later would swing them with
        // it.
        zone.Transform.Rotation = legal;
        wringway wrongWay = zone.AddComponent<wringway>();
        WrongWayArrows(zone, way, stretch, legal);

        Panel warning = hud.AddPanel($"wrong-way warning {index + 1}", new UiRect(440, 150, 400, 130), UiColour.FromHex(0x7A2E5C, 225), active: false);
        warning.Roundness = 0.2f;
        warning.AddLabel("wrong-way text", new UiRect(0, 6, 400, 56), UiText.Keyed("level.wrong_way"), 44f);
        // Inside the warning, so the count hides with it once the car is out of the zone.
        wrongWay.leveltime = warning.AddLabel("wrong-way seconds", new UiRect(0, 62, 400, 60), "10", 56f);
        wrongWay.wrongtext = warning.GameObject;
    }

    public void RoadWorks(StreetSegment segment)
    {
        var way = new DirectedStreet(segment.Index, Forward: true);
        // Both ends are distances from the start of the way, so the inset is added at one and
        // subtracted at the other.
        float from = graph.StartClearance(way) + RoadWorksInsetMetres;
        float to = graph.EndClearance(way) - RoadWorksInsetMetres;
        float width = 2f * segment.HalfWidth(graph.LaneWidth);
        Quaternion along = FacingAlong(graph.DirectionOf(way));
        GameObject zone = Volume($"road works on {segment.Street}", group, OnWay(way, (from + to) / 2f, 0f, 1.5f), new Vector3(width, 3f, to - from));
        zone.Transform.Rotation = along;
        zone.AddComponent<levalfail>();
        Mesh barrier = Barrier(width);
        SignalVisual("road works barrier", zone, barrier, signals.Failure, OnWay(way, from, 0f), along);
        SignalVisual("road works barrier", zone, barrier, signals.Failure, OnWay(way, to, 0f), along);
        Mesh cone = new MeshBuilder()
            .AddCylinder(new Vector3(0f, 0.35f, 0f), 0.22f, 0.7f, segments: 8, slot: SignalSlot)
            .AddCylinder(new Vector3(0f, 0.45f, 0f), 0.2f, 0.12f, segments: 8, slot: PlainSlot, colour: Rgba.White)
            .AddBox(new Vector3(0f, 0.02f, 0f), new Vector3(0.55f, 0.04f, 0.55f), slot: PlainSlot, colour: new Rgba(40, 40, 40))
            .Build("cone");
        // Cones stand in pairs, 1 m in from each edge. With from 10 and to 40 the pairs fall at
        // 16, 23 and 30; 37 is past the limit of 36.
        for (float at = from + 6f; at < to - 4f; at += 7f)
        {
            SignalVisual("cone", zone, cone, signals.Failure, OnWay(way, at, -width / 2f + 1f), along);
            SignalVisual("cone", zone, cone, signals.Failure, OnWay(way, at, width / 2f - 1f), along);
        }
        Mesh heap = new MeshBuilder()
            .AddWedge(new Vector3(0f, 0.6f, 0f), new Vector3(4f, 1.2f, 3f), colour: new Rgba(120, 96, 70))
            .AddBox(new Vector3(2.6f, 0.5f, 0f), new Vector3(1.4f, 1f, 2.4f), colour: new Rgba(230, 170, 40))
            .Build("works heap");
        Visual("works heap", zone, heap, OnWay(way, (from + to) / 2f, 0f), along);
    }

    // Arrows on the road pointing the street's way, so that a car coming in against it sees them point at it.
    private void WrongWayArrows(GameObject zone, DirectedStreet way, WrongWayStretch stretch, Quaternion legal)
    {
        Mesh arrow = new MeshBuilder()
            .AddBox(new Vector3(0f, 0.015f, 0.9f), new Vector3(0.5f, 0.03f, 2.2f))
            .AddWedge(new Vector3(0f, 0.015f, -0.8f), new Vector3(1.6f, 0.03f, 1.2f), transform: Matrix4x4.CreateRotationX(-MathF.PI / 2f))
            .Build("wrong-way arrow");
        int lanes = graph.Segments[way.Segment].Lanes;
        // A stretch from 0 to 40 gets rows at 5, 19 and 33, one arrow per lane; a stretch of 8 m
        // or less gets none.
        for (float at = stretch.FromAlong + 5f; at < stretch.ToAlong - 3f; at += WrongWayArrowSpacingMetres)
        {
            for (int lane = 0; lane < lanes; lane++)
                SignalVisual("wrong-way arrow", zone, arrow, signals.WrongWay, OnWay(way, at, graph.LaneOffset(way, lane)), legal);
        }
    }

    private Mesh Barrier(float width)
    {
        var builder = new MeshBuilder();
        const float StripeMetres = 0.8f;
        // Rounding up makes the barrier cover the full width: 7 m gives 9 stripes, 7.2 m in all,
        // starting at -3.6.
        int stripes = (int)MathF.Ceiling(width / StripeMetres);
        float start = -stripes * StripeMetres / 2f;
        for (int i = 0; i < stripes; i++)
        {
            // The stripes between the signal's are plain white.
            int slot = i % 2 == 0 ? SignalSlot : PlainSlot;
            builder.AddBox(new Vector3(start + (i + 0.5f) * StripeMetres, 1f, 0f), new Vector3(StripeMetres, 0.35f, 0.15f), slot: slot, colour: Rgba.White);
        }
        foreach (float x in (ReadOnlySpan<float>)[start + 0.2f, -start - 0.2f])
            builder.AddBox(new Vector3(x, 0.5f, 0f), new Vector3(0.12f, 1f, 0.6f), slot: PlainSlot, colour: new Rgba(70, 70, 70));
        return builder.Build("road works barrier");
    }
}
