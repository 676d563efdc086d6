using System.Globalization;

namespace Velmora.Platform.Rendering;

/// <summary>
/// The draw figures of a run's frames, for <c>--bench</c>: medians per frame of draw calls, triangles, and
/// renderers visible and culled, as JSON fields to add to the frame-time line.
/// </summary>
/// <remarks>
/// Leaves out the first <see cref="WarmUpFrames"/> frames, as the frame-time figures do. Recording allocates nothing
/// while the room reserved at construction lasts. One thread.
/// </remarks>
public sealed class DrawFigureLog
{
    private readonly List<FrameDrawFigures> _frames;
    private readonly List<double> _engineDrawMilliseconds = new();
    private readonly List<double> _rawDrawMilliseconds = new();
    private int _seen;
    private int _seenTimes;

    /// <summary>Prepares for about <paramref name="expectedFrames"/> frames, skipping <paramref name="warmUpFrames"/>.</summary>
    public DrawFigureLog(int expectedFrames, int warmUpFrames = 30)
    {
        WarmUpFrames = warmUpFrames;
        _frames = new List<FrameDrawFigures>(Math.Clamp(expectedFrames, 16, 1 << 20));
    }

    /// <summary>Frames at the start that are not counted.</summary>
    public int WarmUpFrames { get; }

    /// <summary>Frames counted so far.</summary>
    public int Count => _frames.Count;

    /// <summary>Records one drawn frame.</summary>
    public void Record(in FrameDrawFigures figures)
    {
        _seen++;
        if (_seen > WarmUpFrames)
            _frames.Add(figures);
    }

    /// <summary>
    /// Records how long the engine took to draw a frame and how long the same geometry took drawn raw (for
    /// --bench-raw); the first <see cref="WarmUpFrames"/> are skipped. Allocates nothing while the reserved room lasts.
    /// </summary>
    public void RecordTimes(double engineDrawMilliseconds, double rawDrawMilliseconds)
    {
        _seenTimes++;
        if (_seenTimes <= WarmUpFrames)
            return;
        if (_engineDrawMilliseconds.Capacity == 0)
        {
            _engineDrawMilliseconds.Capacity = _frames.Capacity;
            _rawDrawMilliseconds.Capacity = _frames.Capacity;
        }
        _engineDrawMilliseconds.Add(engineDrawMilliseconds);
        _rawDrawMilliseconds.Add(rawDrawMilliseconds);
    }

    /// <summary>The median of one figure over the counted frames (0 when none were).</summary>
    public int Median(Func<FrameDrawFigures, int> figure)
    {
        if (_frames.Count == 0)
            return 0;
        var values = new int[_frames.Count];
        for (int i = 0; i < values.Length; i++)
            values[i] = figure(_frames[i]);
        Array.Sort(values);
        return values[(values.Length - 1) / 2];
    }

    /// <summary>
    /// The fields <c>"draw_calls"</c>, <c>"triangles"</c>, <c>"visible"</c>, <c>"culled"</c> and <c>"cull_ms"</c>
    /// (picking and sorting what the camera sees), comma-separated, without braces.
    /// </summary>
    /// <remarks>
    /// When raw times were recorded, <c>"engine_draw_ms_median"</c>, <c>"raw_frame_ms_median"</c> and
    /// <c>"engine_raw_ratio"</c> (the first over the second) follow.
    /// </remarks>
    public string ToJsonFields()
    {
        string fields = string.Create(CultureInfo.InvariantCulture,
            $"\"draw_calls\":{Median(static f => f.DrawCalls)},\"triangles\":{Median(static f => f.Triangles)},\"visible\":{Median(static f => f.Visible)},\"culled\":{Median(static f => f.Culled)},\"cull_ms\":{Median(static f => f.CullMicroseconds) / 1000.0:0.###}");
        if (_rawDrawMilliseconds.Count == 0)
            return fields;
        double engine = Median(_engineDrawMilliseconds), raw = Median(_rawDrawMilliseconds);
        double ratio = raw > 0 ? engine / raw : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"{fields},\"engine_draw_ms_median\":{engine:0.###},\"raw_frame_ms_median\":{raw:0.###},\"engine_raw_ratio\":{ratio:0.###}");
    }

    private static double Median(List<double> values)
    {
        double[] sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) * 0.5;
    }

    /// <summary>
    /// <paramref name="json"/> (one JSON object) with <paramref name="fields"/> added before its closing brace.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="json"/> does not end with a closing brace.</exception>
    public static string AddFields(string json, string fields)
    {
        string trimmed = json.TrimEnd();
        if (!trimmed.EndsWith('}'))
            throw new ArgumentException($"Not a JSON object: '{json}'.", nameof(json));
        if (fields.Length == 0)
            return trimmed;
        string separator = trimmed.Length > 2 ? "," : string.Empty;
        return string.Concat(trimmed.AsSpan(0, trimmed.Length - 1), separator, fields, "}");
    }
}
