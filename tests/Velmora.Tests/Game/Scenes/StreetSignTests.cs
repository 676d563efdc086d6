/*
 * Compares the signs found in an opened level with the street graph of the shipped city plan.
 * Signs are picked out by the names of their game objects, so renaming those in the builder breaks
 * these tests. Positions are flattened to the plan's two axes before they are measured against the
 * graph's nodes and directions.
 */
using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Tests.Game.Scenes;

/// <summary>The street signs of Downtown: names at the crossings, the one-way stretches marked at both ends.</summary>
public sealed class StreetSignTests : IDisposable
{
    public StreetSignTests() => SharedFlags.ResetToProcessStart();

    /// <summary>
    /// Opening a level can leave static flags changed, so they are put back for whichever test
    /// class runs next.
    /// </summary>
    public void Dispose() => SharedFlags.ResetToProcessStart();

    [Fact]
    public void Every_one_way_stretch_has_an_arrow_along_it_where_it_starts_and_a_no_entry_sign_at_its_far_end()
    {
        var game = DowntownGame.Open(1);
        game.Frames(1);
        StreetGraph graph = CityPlan.Shipped.Graph;
        List<GameObject> arrows = game.Engine.All<MeshRenderer>().Select(r => r.GameObject).Where(o => o.Name == "one way").ToList();
        List<GameObject> noEntries = game.Engine.All<MeshRenderer>().Select(r => r.GameObject).Where(o => o.Name == "no entry").ToList();
        List<StreetSegment> oneWays = graph.Segments.Where(s => s.OneWay).ToList();

        // The counts are compared first, because the nearest-sign search below would not notice a
        // surplus sign.
        Assert.Equal(oneWays.Count, arrows.Count);
        Assert.Equal(oneWays.Count, noEntries.Count);
        foreach (StreetSegment segment in oneWays)
        {
            // A one-way stretch is taken to run from node A to node B, so Forward is its permitted
            // direction, A its start and B its far end.
            var way = new DirectedStreet(segment.Index, Forward: true);
            Vector2 direction = graph.DirectionOf(way);
            Vector2 start = graph.Nodes[segment.A].Position, end = graph.Nodes[segment.B].Position;
            // The arrow nearest the stretch's start points along it and stands on its right, past the zebra.
            GameObject arrow = arrows.MinBy(a => Vector2.Distance(Flat(a.Transform.Position), start + direction * 12f))!;
            // For unit vectors a dot product above 0.99 allows about 8 degrees of error, so a sign
            // turned sideways or backwards fails.
            Assert.True(Vector2.Dot(Flat(arrow.Transform.Forward), direction) > 0.99f, $"the one-way sign of {segment.Street} from {graph.Nodes[segment.A].Name} points the wrong way");
            // The dot product with the right-hand direction is the distance to the right of the
            // centre line; more than half the street's width puts the post off the carriageway.
            Assert.True(Vector2.Dot(Flat(arrow.Transform.Position) - start, StreetGraph.RightOf(direction)) > segment.HalfWidth(graph.LaneWidth));
            // The point 12 units short of the end only serves to pick a candidate; the next check
            // makes sure that it really stands nearer the end than the start.
            GameObject noEntry = noEntries.MinBy(n => Vector2.Distance(Flat(n.Transform.Position), end - direction * 12f))!;
            Assert.True(Vector2.Distance(Flat(noEntry.Transform.Position), end) < Vector2.Distance(Flat(noEntry.Transform.Position), start));
            // On the right of a driver who would come in from the far end, against the stretch.
            Assert.True(Vector2.Dot(Flat(noEntry.Transform.Position) - end, StreetGraph.RightOf(-direction)) > segment.HalfWidth(graph.LaneWidth));
        }
    }

    [Fact]
    public void A_crossing_post_names_both_its_streets_in_letters_on_its_plates()
    {
        var game = DowntownGame.Open(1);
        game.Frames(1);
        StreetGraph graph = CityPlan.Shipped.Graph;
        GameObject post = game.Engine.All<MeshRenderer>().Select(r => r.GameObject).Single(o => o.Name == "street sign E5");
        // A street running straight through the crossing has a segment on either side, so Distinct
        // reduces it to one name. Both lists are sorted because the order of the plates on the
        // post does not matter.
        string[] streets = graph.Segments.Where(s => s.A == graph.Node("E5") || s.B == graph.Node("E5")).Select(s => s.Street).Distinct().Order().ToArray();
        string[] plates = post.Transform.Children.Select(c => c.GameObject.Name).Order().ToArray();

        Assert.Equal(streets.Select(s => $"{s} plate"), plates);
        foreach (Transform plate in post.Transform.Children)
        {
            TexturePattern pattern = Assert.IsAssignableFrom<TexturePattern>(plate.GameObject.GetComponent<MeshRenderer>()!.Material.Texture);
            Rgba[] pixels = pattern.Generate();
            // White letters on the green: about a third of the plate's inside, far more than its edge alone.
            int light = pixels.Count(p => p.R > 200 && p.G > 200);
            Assert.InRange(light / (float)pixels.Length, 0.15f, 0.5f);
        }
    }

    /// <summary>
    /// Drops the height: world X and Z become the X and Y of the city plan.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
