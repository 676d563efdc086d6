using System.Diagnostics;
using System.Globalization;

namespace Velmora.Platform.Hosting;

/// <summary>
/// Frame-time and allocation figures of a run, for <c>--bench</c>: the window and the headless host both record
/// each frame here, and the result is one JSON line.
/// </summary>
/// <remarks>
/// The first <see cref="WarmUpFrames"/> frames (loading, first uploads, JIT) are left out of the times and the
/// allocation figures. Recording allocates nothing while the room reserved at construction lasts. One thread.
/// </remarks>
public sealed class FrameStatistics
{
    private readonly List<double> _frameMilliseconds;
    private readonly List<long> _frameAllocatedBytes;
    private readonly double[] _warmUpMilliseconds;
    private readonly Stopwatch _wall = new();
    private long _allocatedAtWarmUpEnd;
    private long _allocatedAtLastFrame;
    // What the recording itself allocated (its lists growing past the room reserved), kept out of the figures.
    private long _ownAllocatedBytes;
    private double _startUpMilliseconds;
    private int _frames;

    /// <summary>Prepares for about <paramref name="expectedFrames"/> frames, skipping <paramref name="warmUpFrames"/>.</summary>
    public FrameStatistics(int expectedFrames, int warmUpFrames = 30)
    {
        WarmUpFrames = warmUpFrames;
        _warmUpMilliseconds = new double[Math.Max(warmUpFrames, 0)];
        int room = Math.Clamp(expectedFrames, 16, 1 << 20);
        _frameMilliseconds = new List<double>(room);
        _frameAllocatedBytes = new List<long>(room);
    }

    /// <summary>Frames at the start that count only towards <c>frames</c> and the wall time.</summary>
    public int WarmUpFrames { get; }

    /// <summary>Starts the wall clock; call before the first frame.</summary>
    public void Start()
    {
        _wall.Restart();
        _allocatedAtWarmUpEnd = GC.GetAllocatedBytesForCurrentThread();
        _allocatedAtLastFrame = _allocatedAtWarmUpEnd;
    }

    /// <summary>Records one frame that took <paramref name="seconds"/> of real time.</summary>
    public void Record(double seconds)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long allocatedThisFrame = allocated - _allocatedAtLastFrame;
        _allocatedAtLastFrame = allocated;
        _frames++;
        if (_frames == 1)
            _startUpMilliseconds = SinceProcessStart();
        if (_frames <= WarmUpFrames)
            _warmUpMilliseconds[_frames - 1] = seconds * 1000.0;
        if (_frames == WarmUpFrames)
            _allocatedAtWarmUpEnd = allocated;
        else if (_frames > WarmUpFrames)
        {
            _frameMilliseconds.Add(seconds * 1000.0);
            _frameAllocatedBytes.Add(allocatedThisFrame);
            long afterRecording = GC.GetAllocatedBytesForCurrentThread();
            _ownAllocatedBytes += afterRecording - allocated;
            _allocatedAtLastFrame = afterRecording;
        }
    }

    /// <summary>
    /// The run's figures as one JSON line: frames, median and 99th-percentile frame time, the median time of the
    /// warm-up frames (how far the first frames are from the steady speed), allocated bytes per measured
    /// frame (the average, and the median frame's, which one-off events do not move), time from process start to the
    /// end of the first frame, game and wall seconds.
    /// </summary>
    public string ToJson(double simSeconds)
    {
        long allocated = _allocatedAtLastFrame - _allocatedAtWarmUpEnd - _ownAllocatedBytes;
        int measured = _frameMilliseconds.Count;
        double[] sorted = _frameMilliseconds.ToArray();
        Array.Sort(sorted);
        long[] allocations = _frameAllocatedBytes.ToArray();
        Array.Sort(allocations);
        double median = Percentile(sorted, 0.5);
        double p99 = Percentile(sorted, 0.99);
        double perFrame = measured > 0 ? (double)allocated / measured : 0;
        double[] warmUp = _warmUpMilliseconds[..Math.Min(_frames, _warmUpMilliseconds.Length)];
        Array.Sort(warmUp);
        double warmUpMedian = Percentile(warmUp, 0.5);
        long steady = allocations.Length > 0 ? allocations[(allocations.Length - 1) / 2] : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"frames\":{_frames},\"frame_ms_median\":{median:0.###},\"frame_ms_p99\":{p99:0.###},\"warm_up_frame_ms_median\":{warmUpMedian:0.###},\"alloc_bytes_per_frame\":{perFrame:0.#},\"alloc_bytes_per_frame_steady\":{steady},\"startup_ms\":{_startUpMilliseconds:0},\"sim_seconds\":{simSeconds:0.###},\"wall_seconds\":{_wall.Elapsed.TotalSeconds:0.###}}}");
    }

    private static double SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        // Both in universal time: a local clock that changes its offset during start-up would count an hour too many.
        return (DateTime.UtcNow - process.StartTime.ToUniversalTime()).TotalMilliseconds;
    }

    private static double Percentile(double[] sorted, double fraction)
    {
        if (sorted.Length == 0)
            return 0;
        int index = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
