/*
 * Checks how DrawFigureLog sums up draw figures as JSON fields, and how AddFields puts such fields
 * into an existing JSON object. Record and RecordTimes feed samples, the first warmUpFrames of
 * each are left out, and ToJsonFields writes the medians of the rest without braces.
 */
using Velmora.Platform.Rendering;

namespace Velmora.Tests.Platform.Rendering;

public sealed class DrawFigureLogTests
{
    [Fact]
    public void The_fields_are_medians_of_the_frames_after_the_warm_up()
    {
        var log = new DrawFigureLog(expectedFrames: 10, warmUpFrames: 2);
        // The warm-up frames (uploads, first culling) are far off and must not count.
        log.Record(new FrameDrawFigures(900, 90000, 900, 0, 9000));
        log.Record(new FrameDrawFigures(900, 90000, 900, 0, 9000));
        // Medians are taken per field: cull times of 310, 425 and 2250 give 425, written as 0.425
        // ms, where the mean would be 995.
        log.Record(new FrameDrawFigures(40, 4000, 30, 70, 310));
        log.Record(new FrameDrawFigures(60, 6000, 50, 50, 2250));
        log.Record(new FrameDrawFigures(50, 5000, 40, 60, 425));

        Assert.Equal(3, log.Count);
        Assert.Equal("\"draw_calls\":50,\"triangles\":5000,\"visible\":40,\"culled\":60,\"cull_ms\":0.425", log.ToJsonFields());
    }

    [Fact]
    public void Raw_times_add_the_medians_and_the_engine_over_raw_ratio()
    {
        var log = new DrawFigureLog(expectedFrames: 10, warmUpFrames: 1);
        log.Record(new FrameDrawFigures(10, 100, 5, 1));
        log.Record(new FrameDrawFigures(10, 100, 5, 1));
        // The warm-up applies to times as well: without the 90, the engine median of 12, 11 and 13
        // is 12, and 12 / 10 gives 1.2.
        log.RecordTimes(90.0, 1.0);
        log.RecordTimes(12.0, 10.0);
        log.RecordTimes(11.0, 10.0);
        log.RecordTimes(13.0, 10.0);

        Assert.EndsWith(",\"engine_draw_ms_median\":12,\"raw_frame_ms_median\":10,\"engine_raw_ratio\":1.2", log.ToJsonFields());
    }

    /// <summary>
    /// A trailing newline is dropped, an empty object gets no leading comma, and empty fields leave
    /// the object as it was.
    /// </summary>
    [Theory]
    [InlineData("{\"frames\":3}", "\"a\":1", "{\"frames\":3,\"a\":1}")]
    [InlineData("{\"frames\":3}\n", "\"a\":1", "{\"frames\":3,\"a\":1}")]
    [InlineData("{}", "\"a\":1", "{\"a\":1}")]
    [InlineData("{\"frames\":3}", "", "{\"frames\":3}")]
    public void Fields_go_inside_the_object(string json, string fields, string expected) =>
        Assert.Equal(expected, DrawFigureLog.AddFields(json, fields));

    [Fact]
    public void A_line_that_is_not_an_object_is_refused_rather_than_mangled() =>
        Assert.Throws<ArgumentException>(() => DrawFigureLog.AddFields("frames=3", "\"a\":1"));
}
