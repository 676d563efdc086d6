namespace Velmora.Content.Layout;

/// <summary>
/// Checks that a layout hangs together before anything is built from it: names unique, every name referred to known,
/// every place on a street and driven its legal way, every level present once, measures in their ranges. Routes are
/// checked when the levels are planned (<see cref="LevelPlanner"/>).
/// </summary>
public static class LayoutChecks
{
    /// <summary>How far from the city's centre, in metres along x or z, an intersection may lie.</summary>
    public const float MapHalfSizeMetres = 1000f;

    /// <summary>The shortest and longest par time a level may have, in game seconds.</summary>
    public const float MinParSeconds = 15f, MaxParSeconds = 225f;

    /// <summary>Throws a <see cref="LayoutException"/> for the first fault of <paramref name="layout"/>.</summary>
    public static void Check(CityLayout layout)
    {
        var faults = new Faults(layout.SourcePath);
        CheckMeasures(layout.City, faults);
        var names = CheckIntersections(layout.Intersections, faults);
        var segments = CheckStreets(layout.Streets, names, faults);
        CheckBlocks(layout.Blocks, names, faults);
        CheckLevelNumbers(layout.Levels, faults);
        foreach (LevelLayout level in layout.Levels)
            CheckLevel(level, segments, faults.In(level.Number));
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
                if (i == 0)
                    continue;
                string previous = street.Through[i - 1];
                if (previous == name)
                    throw faults.At(street.Line, "city.streets.through", $"street '{street.Name}' names '{name}' twice in a row");
                if (ways.ContainsKey((previous, name)))
                    throw faults.At(street.Line, "city.streets.through", $"'{previous}' and '{name}' are joined by two streets");
                ways[(previous, name)] = true;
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
            if (block.CornerA == block.CornerB)
                throw faults.At(block.Line, "city.blocks.between", "must name two different corners");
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
            if (!ways.ContainsKey((works.From, works.To)))
                throw faults.At(works.Line, "levels.road_works", $"no street joins '{works.From}' and '{works.To}': the road works are off the map");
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
        if (!ways.TryGetValue((place.From, place.To), out bool legal))
            throw faults.At(place.Line, field, $"no street joins '{place.From}' and '{place.To}': the place is off the map");
        if (!legal)
            throw faults.At(place.Line, field, $"faces from '{place.From}' to '{place.To}' against a one-way street");
    }

    private static void CheckTraffic(TrafficLoop loop, Dictionary<(string, string), bool> ways, HashSet<(string, string)> closed, Faults faults)
    {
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
        public Faults In(int number) => new(path, number);

        public LayoutException At(int line, string field, string problem) => new(path, line, level, field, problem);
    }
}
