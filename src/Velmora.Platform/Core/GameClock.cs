namespace Velmora.Platform.Core;

/// <summary>Frame time, game time and the global time scale.</summary>
/// <remarks>Main thread only. Values change at the start of each frame.</remarks>
public sealed class GameClock
{
    /// <summary>The longest real frame that counts; a breakpoint or a window drag must not become a huge step.</summary>
    public const float MaxFrameSeconds = 0.1f;

    /// <summary>The physics step in game seconds.</summary>
    public const float FixedStepSeconds = 1f / 60f;

    private float _timeScale = 1f;

    /// <summary>Game seconds of the current frame: real time since the last frame, capped, times the time scale.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, capped, not scaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>The sum of all frame times so far.</summary>
    public double GameTime { get; private set; }

    /// <summary>Real seconds since the engine started (sum of capped real frame times).</summary>
    public double RealTime { get; private set; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The fixed physics step, <see cref="FixedStepSeconds"/>.</summary>
    public float FixedDeltaTime => FixedStepSeconds;

    /// <summary>The global time scale: 1 while playing, 0 while frozen. Negative values are refused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be 0 or more.");
            _timeScale = value;
        }
    }

    // A suspended frame moves no clock: whatever reads the frame time between frames sees nothing pass.
    internal void BeginSuspendedFrame()
    {
        UnscaledDeltaTime = 0;
        DeltaTime = 0;
    }

    internal void BeginFrame(double realSeconds)
    {
        float capped = (float)Math.Clamp(realSeconds, 0, MaxFrameSeconds);
        UnscaledDeltaTime = capped;
        DeltaTime = capped * _timeScale;
        GameTime += DeltaTime;
        RealTime += capped;
        FrameCount++;
    }
}
