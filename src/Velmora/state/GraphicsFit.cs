namespace Velmora.State;

/// <summary>
/// Fits the graphics to the machine on the first start: after the preset chosen for the GPU, it measures the frames
/// drawn and steps down one preset at a time while the median frame misses a display refresh of 60 Hz, never below
/// Low. Once a preset fits, or Low is reached, or the player chooses graphics themselves, it is done for good.
/// </summary>
/// <remarks>
/// Feed it every drawn frame's time with <see cref="Record"/>. The first <see cref="WarmUpFrames"/> frames after the
/// start and after each step are left out (the first scene is still being built and compiled then), and the next
/// <see cref="MeasuredFrames"/> are measured. Main thread only; allocates nothing after it is made.
/// </remarks>
public sealed class GraphicsFit
{
    /// <summary>The frame time a preset must keep to, at the median: one refresh of a 60 Hz display.</summary>
    public const double BudgetMilliseconds = 1000.0 / 60.0;

    /// <summary>Frames measured for each preset.</summary>
    public const int MeasuredFrames = 60;

    /// <summary>Frames left out before each measurement.</summary>
    public const int WarmUpFrames = 30;

    private readonly double[] _frames = new double[MeasuredFrames];
    private int _seen;

    /// <summary>Starts fitting from <paramref name="start"/>, the preset the first start chose for the GPU.</summary>
    public GraphicsFit(GraphicsPreset start) => Preset = start;

    /// <summary>The preset being measured, or the one the fit ended on.</summary>
    public GraphicsPreset Preset { get; private set; }

    /// <summary>The median frame of the last measurement, in milliseconds (NaN before the first).</summary>
    public double LastMedianMilliseconds { get; private set; } = double.NaN;

    /// <summary>True once the fit has ended: a preset fitted, Low was reached, or the player chose.</summary>
    public bool Done { get; private set; }

    /// <summary>
    /// The preset to step down to after <paramref name="current"/> measured a median frame of
    /// <paramref name="medianMilliseconds"/>, or null when it fits (or cannot go lower, or is the player's own mix).
    /// </summary>
    public static GraphicsPreset? StepDown(GraphicsPreset current, double medianMilliseconds)
    {
        if (current is GraphicsPreset.Low or GraphicsPreset.Custom || double.IsNaN(medianMilliseconds) || medianMilliseconds <= BudgetMilliseconds)
            return null;
        return GraphicsSettings.Cheaper(current);
    }

    /// <summary>
    /// Counts one drawn frame of <paramref name="frameMilliseconds"/>; returns the preset to switch to now when the
    /// frames measured say the current one is too slow, otherwise null.
    /// </summary>
    public GraphicsPreset? Record(double frameMilliseconds)
    {
        if (Done)
            return null;
        _seen++;
        if (_seen <= WarmUpFrames)
            return null;
        _frames[_seen - WarmUpFrames - 1] = frameMilliseconds;
        if (_seen < WarmUpFrames + MeasuredFrames)
            return null;
        _seen = 0;
        Array.Sort(_frames);
        double median = (_frames[MeasuredFrames / 2 - 1] + _frames[MeasuredFrames / 2]) / 2;
        LastMedianMilliseconds = median;
        if (StepDown(Preset, median) is not GraphicsPreset cheaper)
        {
            Done = true;
            return null;
        }
        Preset = cheaper;
        Done = cheaper == GraphicsPreset.Low;
        return cheaper;
    }

    /// <summary>Ends the fit for good: the player chose graphics themselves, and their choice stands.</summary>
    public void Stop() => Done = true;
}
