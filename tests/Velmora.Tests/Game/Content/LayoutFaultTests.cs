/*
 * Makes one small edit to a layout that loads, reads the result through CityPlan and inspects the
 * LayoutException that comes back. Two tables of edits feed the two theories: one breaks the
 * twenty-level text that LayoutFixture builds, the other changes a single line of the shipped
 * file. The remaining tests cover a level left out, a path with no file behind it, and both
 * layouts loading unedited, without which the refusals would prove little. CityPlan.Read is given
 * the text and a path to name in the message, while CityPlan.Load is given only a path.
 */
using Velmora.Content.Layout;

namespace Velmora.Tests.Game.Content;

/// <summary>Broken layout files: each is refused with one message naming the file, the line, the level and the field.</summary>
public sealed class LayoutFaultTests
{
    /// <summary>
    /// Only the first match of the text to replace is changed, and the fixture's levels differ in
    /// nothing but their number, so a fault meant for a later level needs text found there alone.
    /// The text for level 6's drop-off therefore runs on to the next header and its "number = 7".
    /// The marker is sought in the broken text and its first match counts: the duplicate street is
    /// marked by its "through" list because "North Street" also stands on an earlier line. An empty
    /// marker leaves the line unchecked, and a null level means the refusal must carry none.
    /// </summary>
    public static TheoryData<string, string, string, string, int?, string, string> BrokenLayouts => new()
    {
        // case, text to replace, its replacement, line marker (where the fault is), level, field, words of the message
        { "unknown city field", "lane_width = 3.5", "lane_widht = 3.5", "lane_widht", null, "city.lane_widht", "is not a field" },
        // Misspelt, so the field it was meant to be is missing too: the message names the misspelling.
        { "misspelt level field", "coins = 5\n", "coinz = 5\n", "coinz", 1, "levels.coinz", "is not a field" },
        { "unknown level field", "number = 4\n", "number = 4\ncolour = \"red\"\n", "colour", 4, "levels.colour", "is not a field" },
        // The first level's pick-up.
        { "unknown field in a place", "pickup = { from = \"B1\", to = \"C1\", at = 0.5 }", "pickup = { from = \"B1\", to = \"C1\", side = 1 }", "side = 1", 1, "levels.pickup.side", "is not a field" },
        { "a level given twice", "number = 9\n", "number = 8\n", "", 8, "levels.number", "given twice" },
        { "intersection off the map", "{ name = \"C3\", x = 200, z = 200 }", "{ name = \"C3\", x = 200, z = 5000 }", "z = 5000", null, "city.intersections", "off the map" },
        { "place off the map", "pickup = { from = \"B1\", to = \"C1\", at = 0.5 }", "pickup = { from = \"B1\", to = \"C3\", at = 0.5 }", "to = \"C3\", at = 0.5", 1, "levels.pickup", "off the map" },
        { "street to an unknown intersection", "through = [\"C1\", \"C2\", \"C3\"]", "through = [\"C1\", \"C2\", \"D3\"]", "\"D3\"", null, "city.streets.through", "'D3', which is not a known intersection" },
        { "duplicate intersection", "{ name = \"C3\", x = 200, z = 200 }", "{ name = \"B3\", x = 200, z = 200 }", "name = \"B3\", x = 200", null, "city.intersections.name", "'B3' names two intersections" },
        { "duplicate street", "{ name = \"South Street\"", "{ name = \"North Street\"", "through = [\"A3\", \"B3\", \"C3\"]", null, "city.streets.name", "'North Street' names two streets" },
        { "traffic path without waypoints", "traffic = [{ loop = [\"A2\", \"B2\", \"B1\", \"A1\"], cars = 3, speed = 6 }]\n\n[[levels]]\nnumber = 3",
          "traffic = [{ loop = [], cars = 3, speed = 6 }]\n\n[[levels]]\nnumber = 3", "loop = []", 2, "levels.traffic.loop", "has no waypoints" },
        { "traffic against a one-way street", "traffic = [{ loop = [\"A2\", \"B2\", \"B1\", \"A1\"], cars = 3, speed = 6 }]\n\n[[levels]]\nnumber = 5",
          "traffic = [{ loop = [\"A1\", \"B1\", \"B2\", \"A2\"], cars = 3, speed = 6 }]\n\n[[levels]]\nnumber = 5", "loop = [\"A1\", \"B1\", \"B2\"", 4, "levels.traffic.loop", "against a one-way street" },
        { "drop-off facing against a one-way street", "dropoff = { from = \"C3\", to = \"B3\", at = 0.5 }\ncoins = 5\nroad_works = [{ from = \"A3\", to = \"B3\" }]\ntraffic = [{ loop = [\"A2\", \"B2\", \"B1\", \"A1\"], cars = 3, speed = 6 }]\n\n[[levels]]\nnumber = 7",
          "dropoff = { from = \"C2\", to = \"B2\", at = 0.5 }\ncoins = 5\nroad_works = [{ from = \"A3\", to = \"B3\" }]\ntraffic = [{ loop = [\"A2\", \"B2\", \"B1\", \"A1\"], cars = 3, speed = 6 }]\n\n[[levels]]\nnumber = 7", "from = \"C2\", to = \"B2\"", 6, "levels.dropoff", "against a one-way street" },
        // Only C2 leads to C3 once South Street's east end is closed, and a car from C2 cannot turn back west there.
        { "a route that cannot reach its target", "road_works = [{ from = \"A3\", to = \"B3\" }]\ntraffic = [{ loop = [\"A2\", \"B2\", \"B1\", \"A1\"], cars = 3, speed = 6 }]\n\n[[levels]]\nnumber = 11",
          "road_works = [{ from = \"C2\", to = \"C3\" }]\ntraffic = [{ loop = [\"A2\", \"B2\", \"B1\", \"A1\"], cars = 3, speed = 6 }]\n\n[[levels]]\nnumber = 11", "", 10, "levels.dropoff", "cannot be reached from the pick-up" },
        { "road works on the level's own street", "road_works = [{ from = \"A3\", to = \"B3\" }]\ntraffic = [{ loop = [\"A2\", \"B2\", \"B1\", \"A1\"], cars = 3, speed = 6 }]\n\n[[levels]]\nnumber = 13",
          "road_works = [{ from = \"B1\", to = \"C1\" }]\ntraffic = [{ loop = [\"A2\", \"B2\", \"B1\", \"A1\"], cars = 3, speed = 6 }]\n\n[[levels]]\nnumber = 13", "", 12, "levels.pickup", "which the level's road works close" },
        { "a number where text belongs", "{ name = \"A1\", x = 0, z = 0 }", "{ name = 1, x = 0, z = 0 }", "name = 1,", null, "city.intersections.name", "must be text" },
        { "unknown landmark", "kind = \"park\" }", "kind = \"park\", landmark = \"opera\" }", "landmark = \"opera\"", null, "city.blocks.landmark", "'opera' is not a landmark" },
        { "a par time no level could be driven in", "number = 5\npar_time = 90\n", "number = 5\npar_time = 2\n", "", 5, "levels.par_time", "must be from 15 to 225 seconds, not 2" },
        { "a par time past every time limit", "number = 6\npar_time = 90\n", "number = 6\npar_time = 400\n", "", 6, "levels.par_time", "not 400" },
        { "a level without its par time", "number = 7\npar_time = 90\n", "number = 7\n", "", 7, "levels.par_time", "" },
        // A number that is no level's names no level in the message.
        { "a level numbered below 1", "number = 12\n", "number = -1\n", "", null, "levels.number", "must be from 1 to 20, not -1" },
        { "a syntax error", "coins = 5\n", "coins = = 5\n", "coins = = 5", null, "(syntax)", "" },
        { "a block over four cells", "{ between = [\"A1\", \"B2\"]", "{ between = [\"A1\", \"C3\"]", "between = [\"A1\", \"C3\"]", null, "city.blocks.between", "covers the intersection 'B2'" },
        { "a street that skips an intersection", "through = [\"A1\", \"A2\", \"A3\"]", "through = [\"A1\", \"A3\"]", "through = [\"A1\", \"A3\"]", null, "city.streets.through", "past 'A2', which lies between them" },
        { "crossings that leave no street between them", "{ name = \"C1\", x = 200, z = 0 }", "{ name = \"C1\", x = 118, z = 0 }", "North Street", null, "city.streets.through", "leaves 4 m between the crossings at 'B1' and 'C1'" },
        { "a block given twice", "{ between = [\"B2\", \"C3\"], kind = \"park\" },", "{ between = [\"B2\", \"C3\"], kind = \"park\" },\n  { between = [\"C3\", \"B2\"], kind = \"plaza\" },", "between = [\"C3\", \"B2\"]", null, "city.blocks.between", "overlaps the block between 'B2' and 'C3'" },
    };

    /// <summary>
    /// File, line, level and field are checked both as properties of the exception and in the
    /// opening of its message, so the two cannot disagree. The fault's name serves only to tell the
    /// rows apart when one fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenLayouts))]
    public void A_broken_layout_is_refused_naming_its_line_level_and_field(string fault, string find, string replacement, string lineMarker, int? level, string field, string words)
    {
        string sound = LayoutFixture.Text();
        // A row whose text is no longer in the fixture stops here with its name. Without this
        // check IndexOf would give -1 and the slice below would throw an error that says nothing
        // about the row.
        Assert.True(sound.Contains(find, StringComparison.Ordinal), $"the fixture holds the text that '{fault}' breaks");
        int index = sound.IndexOf(find, StringComparison.Ordinal);
        // The rest is taken from the end of the found text, so a replacement may be shorter,
        // longer or add lines. Added lines push later ones down, which is why line numbers are
        // worked out from the broken text and not from the sound one.
        string broken = sound[..index] + replacement + sound[(index + find.Length)..];

        // Assert.Throws accepts this exact exception type only, so a parser's or a collection's
        // own exception escaping from Read fails the test.
        LayoutException refusal = Assert.Throws<LayoutException>(() => CityPlan.Read(broken, LayoutFixture.Path));

        Assert.Equal(LayoutFixture.Path, refusal.FilePath);
        Assert.Equal(level, refusal.Level);
        Assert.Equal(field, refusal.Field);
        // Rows with empty words pass here whatever the problem says; for them the level and the
        // field carry the check.
        Assert.Contains(words, refusal.Problem);
        if (lineMarker.Length > 0)
            Assert.Equal(LayoutFixture.LineOf(broken, lineMarker), refusal.FileLine);
        // A refusal with no line of its own has a FileLine of zero or less, and its message then
        // goes straight from the path to the level or field.
        string where = refusal.FileLine > 0 ? $"{LayoutFixture.Path}:{refusal.FileLine}: " : $"{LayoutFixture.Path}: ";
        // For the misspelt lane width, which is on the fixture's second line and belongs to no
        // level, the message must start "fixture.toml:2: field 'city.lane_widht': ". A fault in
        // level 1 would have "level 1, " before the word "field".
        Assert.StartsWith(where + (level is int n ? $"level {n}, " : "") + $"field '{field}': ", refusal.Message);
    }

    // Edits of one line of the shipped file that once got past the checks and failed while the city was built, or
    // built a city the built-in driver could not play.
    public static TheoryData<string, string, string, string, string> ShippedFileEdits => new()
    {
        // the line's marker, the text it has, its replacement, the field, words of the message
        { "between = [\"A1\", \"B2\"]", "\"B2\"", "\"A8\"", "city.blocks.between", "'A1' and 'A8' lie in one row or column" },
        { "between = [\"H7\", \"I8\"]", "\"H7\"", "\"I7\"", "city.blocks.between", "'I7' and 'I8' lie in one row or column" },
        { "between = [\"D3\", \"E4\"]", "\"E4\"", "\"D5\"", "city.blocks.between", "'D3' and 'D5' lie in one row or column" },
        { "between = [\"H1\", \"I2\"]", "22]", "1e308]", "city.blocks.height", "must be at most 250 metres" },
        { "between = [\"G2\", \"H3\"]", "\"park\"", "\"river\"", "city.blocks.kind", "is not in the row of the other river blocks" },
        { "between = [\"H7\", \"I8\"]", "\"H7\"", "\"A3\"", "city.blocks.between", "the block between 'A3' and 'I8' covers" },
        { "between = [\"C7\", \"D8\"]", "\"C7\"", "\"A5\"", "city.blocks.between", "the block between 'A5' and 'D8' covers" },
        { "name = \"North Road\"", "\"D1\"", "\"F9\"", "city.streets.through", "runs from 'C1' to 'F9', which are not in one row or column" },
    };

    /// <summary>
    /// Each edit stays within one line, so the line count does not change and the index of the
    /// edited line also gives the line the refusal must name.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedFileEdits))]
    public void An_edit_of_the_shipped_file_that_the_city_cannot_be_built_or_played_from_is_refused_on_its_line(string marker, string find, string replacement, string field, string words)
    {
        string[] lines = File.ReadAllLines(CityPlan.ShippedPath);
        // The marker picks out the line by its first match, and the edit is then confined to that
        // line. This lets the text to replace be as short as "22]", which need not be unique in
        // the file.
        int index = Array.FindIndex(lines, line => line.Contains(marker, StringComparison.Ordinal));
        // The index is tested first because FindIndex gives -1 when no line matches, and indexing
        // with that would throw before the message could be shown. A failure here means the
        // shipped file has changed and the row must follow it.
        Assert.True(index >= 0 && lines[index].Contains(find, StringComparison.Ordinal), $"the shipped file has '{find}' on the line with '{marker}'");
        int at = lines[index].IndexOf(find, StringComparison.Ordinal);
        lines[index] = lines[index][..at] + replacement + lines[index][(at + find.Length)..];

        // The edited text is never written to disk; "edited.toml" is only the name passed along
        // with it.
        LayoutException refusal = Assert.Throws<LayoutException>(() => CityPlan.Read(string.Join('\n', lines), "edited.toml"));

        // The array counts from 0 and the refusal from 1.
        Assert.Equal(index + 1, refusal.FileLine);
        // The edits in this table touch only blocks and streets, which belong to the city and not
        // to a level.
        Assert.Null(refusal.Level);
        Assert.Equal(field, refusal.Field);
        Assert.Contains(words, refusal.Problem);
    }

    [Fact]
    public void A_layout_without_one_of_its_levels_is_refused_naming_the_level()
    {
        // The fixture skips level 7 and keeps the other nineteen, so the gap lies in the middle
        // and a check of the last number alone would not find it.
        LayoutException refusal = Assert.Throws<LayoutException>(() => CityPlan.Read(LayoutFixture.Text(without: 7), LayoutFixture.Path));

        Assert.Equal(7, refusal.Level);
        Assert.Equal("levels", refusal.Field);
        // The whole message is compared, not just its start. It has no line number after the path,
        // since a level that is absent has no line to point at.
        Assert.Equal($"{LayoutFixture.Path}: level 7, field 'levels': level 7 is missing (the file needs levels 1 to 20)", refusal.Message);
    }

    /// <summary>
    /// If the fixture itself were unsound, the tests that break it could be refused for the wrong
    /// reason; this one rules that out.
    /// </summary>
    [Fact]
    public void The_sound_fixture_and_the_shipped_layout_load()
    {
        CityPlan fixture = CityPlan.Read(LayoutFixture.Text(), LayoutFixture.Path);
        CityPlan shipped = CityPlan.Load(CityPlan.ShippedPath);

        Assert.Equal(20, fixture.Levels.Count);
        // Comparing the sequences checks order as well as presence: the shipped levels must come
        // out as 1, 2, 3 and so on to 20, with no gap or repeat.
        Assert.Equal(Enumerable.Range(1, 20), shipped.Levels.Select(level => level.Number));
    }

    [Fact]
    public void A_missing_file_is_refused_by_name()
    {
        // The fresh GUID keeps the name from matching a file left in the temporary folder by
        // something else.
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velmora-no-such-layout-" + Guid.NewGuid().ToString("N") + ".toml");

        // Load must turn the failed read into a LayoutException; a FileNotFoundException passing
        // through would fail here.
        LayoutException refusal = Assert.Throws<LayoutException>(() => CityPlan.Load(path));

        Assert.Equal(path, refusal.FilePath);
        Assert.Contains("cannot be read", refusal.Problem);
    }
}
