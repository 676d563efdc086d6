using System.Numerics;
using System.Text.Unicode;
using Raylib_cs;
using Velmora.Platform.Raylib.Text;

namespace Velmora.Platform.Raylib.Interface;

/// <summary>The F3 overlay: frames per second and frame times, refreshed twice a second without allocating.</summary>
internal sealed unsafe class FrameOverlay(UiFont font) : IDisposable
{
    private const double RefreshSeconds = 0.5;

    private readonly byte[] _text = new byte[96];
    private double _sinceRefresh;
    private double _sumSeconds;
    private double _worstSeconds;
    private int _frames;

    /// <summary>Shown or not (F3 toggles it).</summary>
    public bool Visible { get; set; }

    /// <summary>Adds one frame's real time.</summary>
    public void Record(double frameSeconds)
    {
        _frames++;
        _sumSeconds += frameSeconds;
        _worstSeconds = Math.Max(_worstSeconds, frameSeconds);
        _sinceRefresh += frameSeconds;
        if (_sinceRefresh < RefreshSeconds)
            return;
        double average = _sumSeconds / _frames;
        // Utf8.TryWrite formats straight into the buffer: no string is made.
        Utf8.TryWrite(_text, $"{1.0 / average:0} fps   {average * 1000.0:0.0} ms   worst {_worstSeconds * 1000.0:0.0} ms", out int written);
        _text[Math.Min(written, _text.Length - 1)] = 0;
        _sinceRefresh = 0;
        _sumSeconds = 0;
        _worstSeconds = 0;
        _frames = 0;
    }

    public void Draw(CanvasViewport view)
    {
        if (!Visible || _text[0] == 0)
            return;
        float size = MathF.Max(14f, 20f * view.Scale);
        fixed (byte* text = _text)
        {
            Vector2 measured = font.Measure(text, size);
            // Under the HUD's top-left corner, not over it: the coin tally ends at 72 canvas units, 108 at the largest HUD.
            Vector2 corner = view.ToWindow(new Vector2(16f, 124f));
            Rl.DrawRectangleRec(new Rectangle(corner.X, corner.Y, measured.X + 16f, measured.Y + 8f), new Color(0, 0, 0, 170));
            font.Draw(text, new Vector2(corner.X + 8f, corner.Y + 4f), size, new Color(120, 255, 140, 255));
        }
    }

    public void Dispose() { }
}
