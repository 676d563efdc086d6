/*
 * Validates a parsed city layout in stages, where each stage relies on what the earlier ones
 * established. Check tests measures, names and street lists first, then builds the StreetGraph,
 * and only then runs the geometry checks, which look up streets and corners by name without
 * handling unknown ones. CheckStreets also produces a table of driving directions that the level
 * checks share: a missing pair means no street joins the two intersections, and false means the
 * street is one-way against that direction. Faults carries the file path and level number into
 * each exception, and the helpers throw, so the first problem ends the run. The graph returned at
 * the end is the one the levels are then planned over.
 */
namespace Velmora.Content.Layout;

/// <summary>
/// Checks that a layout hangs together before anything is built from it: names unique, every name referred to known,
/// every street running from an intersection to its neighbour in a row or a column, every block one cell between the
/// streets with room inside its kerbs, every place on a street and driven its legal way, every level present once,
/// measures in their ranges. Routes are checked when the levels are planned (<see cref="LevelPlanner"/>). What passes
/// is what the city's builders need: they never meet a fault of their own.
/// </summary>
public static class LayoutChecks
{
    /// <summary>How far from the city's centre, in metres along x or z, an intersection may lie.</summary>
    public const float MapHalfSizeMetres = 1000f;

    /// <summary>How far apart, in metres, two positions may be and still count as one row, column or corner.</summary>
    public const float AlignmentToleranceMetres = 0.5f;

    /// <summary>The least street a segment keeps between the crossings at its two ends, in metres.</summary>
    public const float LeastStretchMetres = 12f;

    /// <summary>The least room inside a block's sidewalks, in metres each way.</summary>
    public const float LeastBlockInsideMetres = 20f;

    /// <summary>The least room inside the sidewalks of a block with a landmark, in metres each way.</summary>
    public const float LeastLandmarkBlockInsideMetres = 40f;

    /// <summary>The tallest a block's buildings may be, in metres.</summary>
    public const float TallestBuildingMetres = 250f;

    /// <summary>The shortest and longest par time a level may have, in game seconds.</summary>
    public const float MinParSeconds = 15f, MaxParSeconds = 225f;

    /// <summary>Throws a <see cref="LayoutException"/> for the first fault of <paramref name="layout"/>; returns its street graph.</summary>
    public static StreetGraph Check(CityLayout layout)
    {
        // Starts without a level number, so faults in measures, streets and blocks are reported
        // against the file alone; CheckLevel gets a copy that carries its level.
        var faults = new Faults(layout.SourcePath);
        CheckMeasures(layout.City, faults);
        // The returned name set is what street and block references are tested against, so this
        // has to come before CheckStreets and CheckBlocks.
        var names = CheckIntersections(layout.Intersections, faults);
        var segments = CheckStreets(layout.Streets, names, faults);
        // Built only after CheckStreets has accepted the streets, so each street handed over has
        // two or more known intersections and no pair is joined twice.
        var graph = new StreetGraph(layout.City, layout.Intersections, layout.Streets);
        CheckStreetGeometry(layout.Streets, graph, faults);
        CheckBlocks(layout.Blocks, names, faults);
        // Must follow CheckBlocks: it turns corner names into graph nodes and reads their
        // positions, so unknown corners have to be ruled out already.
        CheckBlockGeometry(layout.Blocks, graph, faults);
        CheckLevelNumbers(layout.Levels, faults);
        // Levels come last because their places, road works and traffic are judged against the
        // finished table of street directions.
        foreach (LevelLayout level in layout.Levels)
            CheckLevel(level, segments, faults.In(level.Number));
        return graph;
    }

    // A street runs from each intersection to its neighbour along a row or a column, leaves room for a street between
    // the crossings, and meets another street only at an intersection.
    private static void CheckStreetGeometry(IReadOnlyList<StreetLayout> streets, StreetGraph graph, Faults faults)
    {
        // Graph segments carry a street name but no file line, so this map recovers the line for
        // messages. CheckStreets has already refused duplicate names, so no entry overwrites
        // another.
        var lineOf = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (StreetLayout street in streets)
            lineOf[street.Name] = street.Line;
        foreach (StreetSegment segment in graph.Segments)
        {
            GraphNode a = graph.Nodes[segment.A], b = graph.Nodes[segment.B];
            int line = lineOf[segment.Street];
            // Positions are ground coordinates in a Vector2, so its Y is the layout's z, not
            // height. Nearly equal x makes a column and nearly equal z a row: x values of 100 and
            // 100.3 share a column, while 100 and 100.5 do not, because the comparison is strict.
            bool column = MathF.Abs(a.Position.X - b.Position.X) < AlignmentToleranceMetres;
            bool row = MathF.Abs(a.Position.Y - b.Position.Y) < AlignmentToleranceMetres;
            if (!column && !row)
                throw faults.At(line, "city.streets.through", $"street '{segment.Street}' runs from '{a.Name}' to '{b.Name}', which are not in one row or column; a street runs from each intersection to its neighbour along a row or a column");
            // Compares the segment with the whole node list, including nodes of other streets, so
            // an intersection that the street skips over is found even when no street list
            // connects the two.
            foreach (GraphNode between in graph.Nodes)
            {
                if (between.Index != a.Index && between.Index != b.Index && LiesStrictlyBetween(between.Position, a.Position, b.Position, column))
                    throw faults.At(line, "city.streets.through", $"street '{segment.Street}' runs from '{a.Name}' to '{b.Name}' past '{between.Name}', which lies between them; list every intersection the street passes");
            }
            // What remains of the segment once the crossing area at each end is taken off. A 40 m
            // segment with clearances of 15 and 14 m leaves 11 m and is refused; exactly 12 m
            // passes. The result can be negative when the crossings overlap, so the message clamps
            // it to 0.
            float stretch = segment.Length - graph.Clearances[segment.A] - graph.Clearances[segment.B];
            if (stretch < LeastStretchMetres)
                throw faults.At(line, "city.streets.through", $"street '{segment.Street}' leaves {TomlFields.Invariant(MathF.Round(MathF.Max(stretch, 0f), 1))} m between the crossings at '{a.Name}' and '{b.Name}'; it needs at least {LeastStretchMetres} m");
        }
        for (int i = 0; i < graph.Segments.Count; i++)
        {
            // Running j only up to i tests each pair once and never a segment against itself. The
            // segment with the higher index is the one blamed, and its street's line is reported.
            for (int j = 0; j < i; j++)
            {
                if (Cross(graph, graph.Segments[i], graph.Segments[j]))
                {
                    StreetSegment later = graph.Segments[i], earlier = graph.Segments[j];
                    throw faults.At(lineOf[later.Street], "city.streets.through",
                        $"street '{later.Street}' between '{graph.Nodes[later.A].Name}' and '{graph.Nodes[later.B].Name}' crosses street '{earlier.Street}' where no intersection is");
                }
            }
        }
    }

    // Whether point lies on the line through a and b (a column when column, else a row), strictly between them.
    private static bool LiesStrictlyBetween(System.Numerics.Vector2 point, System.Numerics.Vector2 a, System.Numerics.Vector2 b, bool column)
    {
        // Splits the point into its distance off the line and its position along it. For a column
        // at x = 0 from z = 0 to 100, the point (0.3, 50) counts as between, but (0.3, 0.4) does
        // not, since it is within tolerance of the end. Taking the minimum and maximum makes the
        // order of a and b irrelevant.
        float across = column ? point.X - a.X : point.Y - a.Y;
        float along = column ? point.Y : point.X;
        float from = column ? MathF.Min(a.Y, b.Y) : MathF.Min(a.X, b.X);
        float to = column ? MathF.Max(a.Y, b.Y) : MathF.Max(a.X, b.X);
        return MathF.Abs(across) < AlignmentToleranceMetres && along > from + AlignmentToleranceMetres && along < to - AlignmentToleranceMetres;
    }

    // A segment along a row and one along a column that pass through each other away from their ends.
    private static bool Cross(StreetGraph graph, StreetSegment first, StreetSegment second)
    {
        (System.Numerics.Vector2 a, System.Numerics.Vector2 b) = (graph.Nodes[first.A].Position, graph.Nodes[first.B].Position);
        (System.Numerics.Vector2 c, System.Numerics.Vector2 d) = (graph.Nodes[second.A].Position, graph.Nodes[second.B].Position);
        bool firstIsColumn = MathF.Abs(a.X - b.X) < AlignmentToleranceMetres;
        bool secondIsColumn = MathF.Abs(c.X - d.X) < AlignmentToleranceMetres;
        // Two columns or two rows cannot cross at a point. Where parallel segments overlap with an
        // intersection of one inside the other, the between test in CheckStreetGeometry has
        // already thrown.
        if (firstIsColumn == secondIsColumn)
            return false;
        (System.Numerics.Vector2 columnA, System.Numerics.Vector2 columnB, System.Numerics.Vector2 rowA, System.Numerics.Vector2 rowB) =
            firstIsColumn ? (a, b, c, d) : (c, d, a, b);
        // The only possible crossing point takes its x from the column and its z from the row. A
        // column at x = 50 from z = 0 to 100 and a row at z = 40 from x = 0 to 80 meet at (50,
        // 40), inside both, so they cross. If the row began at x = 50, the point would be its end
        // and the result false, which lets streets meet at a shared intersection.
        float x = columnA.X, z = rowA.Y;
        return x > MathF.Min(rowA.X, rowB.X) + AlignmentToleranceMetres && x < MathF.Max(rowA.X, rowB.X) - AlignmentToleranceMetres
            && z > MathF.Min(columnA.Y, columnB.Y) + AlignmentToleranceMetres && z < MathF.Max(columnA.Y, columnB.Y) - AlignmentToleranceMetres;
    }

    // A block is one cell between the streets: no street or intersection inside it, room inside its kerbs and
    // sidewalks, no other block over it, and the river's blocks in one row.
    private static void CheckBlockGeometry(IReadOnlyList<BlockLayout> blocks, StreetGraph graph, Faults faults)
    {
        // Holds the rectangles of blocks already accepted, so a new block is compared only with
        // earlier ones and an overlap is reported on the later block's line.
        var cells = new List<(float MinX, float MinZ, float MaxX, float MaxZ, BlockLayout Block)>(blocks.Count);
        foreach (BlockLayout block in blocks)
        {
            System.Numerics.Vector2 a = graph.Nodes[graph.Node(block.CornerA)].Position, b = graph.Nodes[graph.Node(block.CornerB)].Position;
            // Corners sharing an x or a z would span a rectangle with no width or depth. Two
            // differently named intersections at nearly the same spot are caught here too.
            if (MathF.Abs(a.X - b.X) < AlignmentToleranceMetres || MathF.Abs(a.Y - b.Y) < AlignmentToleranceMetres)
                throw faults.At(block.Line, "city.blocks.between", $"'{block.CornerA}' and '{block.CornerB}' lie in one row or column; a block is named by two opposite corners of a cell between the streets");
            (float minX, float minZ, float maxX, float maxZ) = (MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
            foreach (GraphNode node in graph.Nodes)
            {
                System.Numerics.Vector2 p = node.Position;
                // Shrinking the rectangle by the tolerance leaves its border out, so the block's
                // own corners and other intersections along its edges are allowed.
                if (p.X > minX + AlignmentToleranceMetres && p.X < maxX - AlignmentToleranceMetres && p.Y > minZ + AlignmentToleranceMetres && p.Y < maxZ - AlignmentToleranceMetres)
                    throw faults.At(block.Line, "city.blocks.between", $"the block between '{block.CornerA}' and '{block.CornerB}' covers the intersection '{node.Name}'; a block fills one cell between the streets");
            }
            foreach (StreetSegment segment in graph.Segments)
            {
                // Catches a street that runs right across the block with both its ends on or
                // beyond the border, which the intersection test above cannot see.
                if (Covers(graph, segment, minX, minZ, maxX, maxZ))
                    throw faults.At(block.Line, "city.blocks.between", $"the block between '{block.CornerA}' and '{block.CornerB}' covers street '{segment.Street}' from '{graph.Nodes[segment.A].Name}' to '{graph.Nodes[segment.B].Name}'; a block fills one cell between the streets");
            }
            // One sidewalk on each of two opposite sides, hence twice the width; the same sum
            // serves both width and depth.
            float inside = graph.SidewalkWidth * 2f;
            // Block corners lie on street centre lines, so the road's half width on each side
            // comes off before the sidewalks. With corners 80 m apart, half widths of 7 m and
            // sidewalks of 3 m, 80 - 7 - 7 - 6 leaves 60 m, enough even for a landmark.
            float width = maxX - minX - graph.HalfWidthAlong(minX, minZ, maxZ, vertical: true) - graph.HalfWidthAlong(maxX, minZ, maxZ, vertical: true) - inside;
            float depth = maxZ - minZ - graph.HalfWidthAlong(minZ, minX, maxX, vertical: false) - graph.HalfWidthAlong(maxZ, minX, maxX, vertical: false) - inside;
            float least = block.Landmark is null ? LeastBlockInsideMetres : LeastLandmarkBlockInsideMetres;
            if (width < least || depth < least)
                throw faults.At(block.Line, "city.blocks.between", $"the block between '{block.CornerA}' and '{block.CornerB}' leaves {Metres(width)} by {Metres(depth)} m inside its kerbs and sidewalks; it needs at least {least} by {least}{(block.Landmark is null ? "" : " for a landmark")}");
            if (block.MaxHeight > TallestBuildingMetres)
                throw faults.At(block.Line, "city.blocks.height", $"must be at most {TallestBuildingMetres} metres, not {TomlFields.Invariant(block.MaxHeight)}");
            foreach ((float MinX, float MinZ, float MaxX, float MaxZ, BlockLayout Block) other in cells)
            {
                // The smaller maximum minus the larger minimum is the shared length on an axis,
                // and both axes must exceed the tolerance. Ranges 0 to 80 and 60 to 140 share 20
                // m; neighbours 0 to 80 and 80 to 160 share 0, so blocks may touch along an edge.
                if (MathF.Min(maxX, other.MaxX) - MathF.Max(minX, other.MinX) > AlignmentToleranceMetres && MathF.Min(maxZ, other.MaxZ) - MathF.Max(minZ, other.MinZ) > AlignmentToleranceMetres)
                    throw faults.At(block.Line, "city.blocks.between", $"the block between '{block.CornerA}' and '{block.CornerB}' overlaps the block between '{other.Block.CornerA}' and '{other.Block.CornerB}' on line {other.Block.Line}");
            }
            cells.Add((minX, minZ, maxX, maxZ, block));
        }
        // Waits until the loop is done, because which row counts as the river's depends on all the
        // river blocks together.
        CheckRiverRow(cells, faults);
    }

    // The river's row is the one most of its blocks lie in; the first block outside it is the fault.
    private static void CheckRiverRow(List<(float MinX, float MinZ, float MaxX, float MaxZ, BlockLayout Block)> cells, Faults faults)
    {
        var rivers = cells.FindAll(cell => cell.Block.Kind == BlockKind.River);
        // With no river block or just one there is no second row to disagree with.
        if (rivers.Count < 2)
            return;
        // Both the near and far edges must match, so a river block of a different depth is out of
        // the row even if it starts at the same z.
        bool SameRow((float MinX, float MinZ, float MaxX, float MaxZ, BlockLayout Block) a, (float MinX, float MinZ, float MaxX, float MaxZ, BlockLayout Block) b) =>
            MathF.Abs(a.MinZ - b.MinZ) < AlignmentToleranceMetres && MathF.Abs(a.MaxZ - b.MaxZ) < AlignmentToleranceMetres;
        var row = rivers[0];
        int most = 0;
        foreach (var candidate in rivers)
        {
            int count = rivers.FindAll(other => SameRow(candidate, other)).Count;
            // Each block counts itself, so the first candidate always replaces the starting
            // values. The strict comparison lets the earlier row win a tie: with one block in row
            // A and then two in row B, B wins and the A block is at fault; with one in each, the
            // second block is.
            if (count > most)
                (row, most) = (candidate, count);
        }
        foreach (var river in rivers)
        {
            if (!SameRow(river, row))
                throw faults.At(river.Block.Line, "city.blocks.kind", $"the river block between '{river.Block.CornerA}' and '{river.Block.CornerB}' is not in the row of the other river blocks (such as line {row.Block.Line}); the river runs east to west through one row");
        }
    }

    /// <summary>
    /// For messages only: negative room reads as 0 and the rest is rounded to one decimal, while
    /// the comparisons use the exact values.
    /// </summary>
    private static string Metres(float metres) => TomlFields.Invariant(MathF.Round(MathF.Max(metres, 0f), 1));

    // A segment of a row or column that runs through the open inside of the rectangle.
    private static bool Covers(StreetGraph graph, StreetSegment segment, float minX, float minZ, float maxX, float maxZ)
    {
        System.Numerics.Vector2 a = graph.Nodes[segment.A].Position, b = graph.Nodes[segment.B].Position;
        const float T = AlignmentToleranceMetres;
        // A segment that is not a column is taken for a row, which holds because
        // CheckStreetGeometry has refused slanted ones. For a block from 0 to 80 both ways, a
        // column at x = 40 from z = -50 to 130 shares 80 m with it and covers it; one at x = 0
        // runs along the edge and does not.
        bool column = MathF.Abs(a.X - b.X) < T;
        if (column)
            return a.X > minX + T && a.X < maxX - T && MathF.Min(maxZ, MathF.Max(a.Y, b.Y)) - MathF.Max(minZ, MathF.Min(a.Y, b.Y)) > T;
        return a.Y > minZ + T && a.Y < maxZ - T && MathF.Min(maxX, MathF.Max(a.X, b.X)) - MathF.Max(minX, MathF.Min(a.X, b.X)) > T;
    }

    private static void CheckMeasures(CityMeasures city, Faults faults)
    {
        if (city.LaneWidth is < 2.5f or > 5f)
            throw faults.At(0, "city.lane_width", "must be from 2.5 to 5 metres");
        if (city.SidewalkWidth is < 1f or > 8f)
            throw faults.At(0, "city.sidewalk_width", "must be from 1 to 8 metres");
    }

    private static HashSet<string> CheckIntersections(IReadOnlyList<IntersectionLayout> intersections, Faults faults)
    {
        // Ordinal comparison makes names case-sensitive, so "Main" and "main" are two
        // intersections, and references must match the spelling exactly.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (IntersectionLayout intersection in intersections)
        {
            if (string.IsNullOrWhiteSpace(intersection.Name))
                throw faults.At(intersection.Line, "city.intersections.name", "must not be empty");
            if (!names.Add(intersection.Name))
                throw faults.At(intersection.Line, "city.intersections.name", $"'{intersection.Name}' names two intersections");
            if (MathF.Abs(intersection.X) > MapHalfSizeMetres || MathF.Abs(intersection.Z) > MapHalfSizeMetres)
                throw faults.At(intersection.Line, "city.intersections", $"'{intersection.Name}' lies off the map (x and z must be within {MapHalfSizeMetres} m of the centre)");
        }
        // Repeated names have already thrown, so the size of the set equals the number of
        // intersections listed.
        if (names.Count < 4)
            throw faults.At(0, "city.intersections", "must list at least four intersections");
        return names;
    }

    // Returns, for each joined pair of intersections (in order of the street), whether it may be driven that way.
    private static Dictionary<(string, string), bool> CheckStreets(IReadOnlyList<StreetLayout> streets, HashSet<string> intersections, Faults faults)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        var ways = new Dictionary<(string, string), bool>();
        foreach (StreetLayout street in streets)
        {
            if (!names.Add(street.Name))
                throw faults.At(street.Line, "city.streets.name", $"'{street.Name}' names two streets");
            if (street.Through.Count < 2)
                throw faults.At(street.Line, "city.streets.through", $"street '{street.Name}' needs at least two intersections to run through");
            if (street.Lanes is < 1 or > 3)
                throw faults.At(street.Line, "city.streets.lanes", $"street '{street.Name}' must have 1 to 3 lanes each way, not {street.Lanes}");
            for (int i = 0; i < street.Through.Count; i++)
            {
                string name = street.Through[i];
                if (!intersections.Contains(name))
                    throw faults.At(street.Line, "city.streets.through", $"street '{street.Name}' runs to '{name}', which is not a known intersection");
                // The first intersection has no predecessor to pair with; its name has been
                // checked by now, and pairs begin with the second.
                if (i == 0)
                    continue;
                string previous = street.Through[i - 1];
                if (previous == name)
                    throw faults.At(street.Line, "city.streets.through", $"street '{street.Name}' names '{name}' twice in a row");
                // One lookup is enough because both directions are stored together. It also
                // refuses a street listed the other way round, and one that doubles back: A, B, A
                // fails at its second pair.
                if (ways.ContainsKey((previous, name)))
                    throw faults.At(street.Line, "city.streets.through", $"'{previous}' and '{name}' are joined by two streets");
                ways[(previous, name)] = true;
                // The reverse is stored even for a one-way street, as false, so that later checks
                // can tell a wrong-way drive from a missing street. One-way A, B gives (A, B) true
                // and (B, A) false.
                ways[(name, previous)] = !street.OneWay;
            }
        }
        return ways;
    }

    private static void CheckBlocks(IReadOnlyList<BlockLayout> blocks, HashSet<string> intersections, Faults faults)
    {
        foreach (BlockLayout block in blocks)
        {
            foreach (string corner in (ReadOnlySpan<string>)[block.CornerA, block.CornerB])
            {
                if (!intersections.Contains(corner))
                    throw faults.At(block.Line, "city.blocks.between", $"'{corner}' is not a known intersection");
            }
            // Compares names only; corners that differ in name but line up on the map are left to
            // CheckBlockGeometry.
            if (block.CornerA == block.CornerB)
                throw faults.At(block.Line, "city.blocks.between", "must name two different corners");
            // A block without a landmark skips this test. A given name must match one of the
            // listed names exactly, including case.
            if (block.Landmark is string landmark && !BlockLayout.LandmarkNames.Contains(landmark))
                throw faults.At(block.Line, "city.blocks.landmark", $"'{landmark}' is not a landmark the city has; use one of {string.Join(", ", BlockLayout.LandmarkNames.Select(n => $"'{n}'"))}");
        }
    }

    private static void CheckLevelNumbers(IReadOnlyList<LevelLayout> levels, Faults faults)
    {
        var seen = new HashSet<int>();
        foreach (LevelLayout level in levels)
        {
            if (!seen.Add(level.Number))
                throw faults.In(level.Number).At(level.Line, "levels.number", $"level {level.Number} is given twice");
        }
        for (int number = 1; number <= LayoutReader.LevelCount; number++)
        {
            if (!seen.Contains(number))
                throw faults.In(number).At(0, "levels", $"level {number} is missing (the file needs levels 1 to {LayoutReader.LevelCount})");
        }
    }

    /// <summary>
    /// Places are tested against the street table first, then against the closures, which must be
    /// complete before the places and traffic loops are compared with them. The par time test is a
    /// negated range, so NaN is refused along with values outside it.
    /// </summary>
    private static void CheckLevel(LevelLayout level, Dictionary<(string, string), bool> ways, Faults faults)
    {
        CheckPlace(level.Start, "levels.start", ways, faults);
        CheckPlace(level.PickUp, "levels.pickup", ways, faults);
        CheckPlace(level.DropOff, "levels.dropoff", ways, faults);
        if (level.Coins is < 1 or > 40)
            throw faults.At(level.Line, "levels.coins", $"must be from 1 to 40, not {level.Coins}");
        // Levels fail after at most 225 s of their time limit; a par beyond that could never be met.
        if (!(level.ParSeconds >= MinParSeconds && level.ParSeconds <= MaxParSeconds))
            throw faults.At(level.Line, "levels.par_time", $"must be from {MinParSeconds} to {MaxParSeconds} seconds, not {TomlFields.Invariant(level.ParSeconds)}");
        var closed = new HashSet<(string, string)>();
        foreach (StreetStretch works in level.RoadWorks)
        {
            // Only the existence of the street matters here, so road works may be named against
            // the direction of a one-way street.
            if (!ways.ContainsKey((works.From, works.To)))
                throw faults.At(works.Line, "levels.road_works", $"no street joins '{works.From}' and '{works.To}': the road works are off the map");
            // Both directions are closed, so the lookups below find the closure whichever way a
            // place faces or a loop travels.
            closed.Add((works.From, works.To));
            closed.Add((works.To, works.From));
        }
        foreach ((StreetPlace place, string field) in (ReadOnlySpan<(StreetPlace, string)>)[(level.Start, "levels.start"), (level.PickUp, "levels.pickup"), (level.DropOff, "levels.dropoff")])
        {
            if (closed.Contains((place.From, place.To)))
                throw faults.At(place.Line, field, $"lies on the street from '{place.From}' to '{place.To}', which the level's road works close");
        }
        if (level.Traffic.Count == 0)
            throw faults.At(level.Line, "levels.traffic", "must list at least one traffic loop");
        foreach (TrafficLoop loop in level.Traffic)
            CheckTraffic(loop, ways, closed, faults);
    }

    private static void CheckPlace(StreetPlace place, string field, Dictionary<(string, string), bool> ways, Faults faults)
    {
        // The two failures get separate messages: an absent pair means there is no such street,
        // while a pair stored as false means the place faces the wrong way on a one-way street.
        if (!ways.TryGetValue((place.From, place.To), out bool legal))
            throw faults.At(place.Line, field, $"no street joins '{place.From}' and '{place.To}': the place is off the map");
        if (!legal)
            throw faults.At(place.Line, field, $"faces from '{place.From}' to '{place.To}' against a one-way street");
    }

    private static void CheckTraffic(TrafficLoop loop, Dictionary<(string, string), bool> ways, HashSet<(string, string)> closed, Faults faults)
    {
        // Tested apart from the minimum of three so that an empty loop gets its own message.
        if (loop.Loop.Count == 0)
            throw faults.At(loop.Line, "levels.traffic.loop", "has no waypoints");
        if (loop.Loop.Count < 3)
            throw faults.At(loop.Line, "levels.traffic.loop", "must run through at least three intersections to close a loop");
        if (loop.Cars is < 1 or > 12)
            throw faults.At(loop.Line, "levels.traffic.cars", $"must be from 1 to 12, not {loop.Cars}");
        if (loop.Speed is < 2f or > 15f)
            throw faults.At(loop.Line, "levels.traffic.speed", "must be from 2 to 15 metres a second");
        for (int i = 0; i < loop.Loop.Count; i++)
        {
            string from = loop.Loop[i];
            // The remainder wraps the last intersection back to the first, so the closing leg is
            // checked like the others: in a loop of four, i = 3 pairs index 3 with index 0.
            string to = loop.Loop[(i + 1) % loop.Loop.Count];
            if (!ways.TryGetValue((from, to), out bool legal))
                throw faults.At(loop.Line, "levels.traffic.loop", $"no street joins '{from}' and '{to}'");
            if (!legal)
                throw faults.At(loop.Line, "levels.traffic.loop", $"runs from '{from}' to '{to}' against a one-way street");
            if (closed.Contains((from, to)))
                throw faults.At(loop.Line, "levels.traffic.loop", $"runs through the road works from '{from}' to '{to}'");
        }
    }

    /// <summary>Builds the messages of one file, in one level or outside the levels.</summary>
    private readonly struct Faults(string path, int? level = null)
    {
        /// <summary>
        /// Returns a new value for the same file and leaves this one unchanged, so one level's
        /// number cannot leak into the messages of another.
        /// </summary>
        public Faults In(int number) => new(path, number);

        /// <summary>
        /// Only builds the exception; the caller has to throw it. A null level leaves the level out
        /// of the message.
        /// </summary>
        public LayoutException At(int line, string field, string problem) => new(path, line, level, field, problem);
    }
}
