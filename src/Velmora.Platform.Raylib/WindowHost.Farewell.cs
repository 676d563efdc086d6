using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Velmora.Platform.Ui;

namespace Velmora.Platform.Raylib;

public sealed partial class WindowHost
{
    // Long enough to read two lines and note a file name; a player who has read it closes or presses a key sooner.
    private static readonly TimeSpan FarewellLongest = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Shows <paramref name="message"/> alone in the window until the player closes it or presses a key, or a minute
    /// has passed; a run with a frame count (a scripted one) shows it for one frame only. For the last words of a run
    /// that cannot go on, so it draws nothing of the scene. <paramref name="message"/> is English; with
    /// <paramref name="texts"/> it shows in their language.
    /// </summary>
    public unsafe void ShowFarewell(string message, Localisation? texts = null)
    {
        if (_disposed)
            return;
        string words = texts is { HasTexts: true } ? texts.FromEnglish(message) : message;
        byte[] text = Encoding.UTF8.GetBytes(words + "\0");
        var shown = Stopwatch.StartNew();
        bool scripted = _settings.Frames is not null;
        LeaveUnfinishedDrawing();
        fixed (byte* utf8 = text)
        {
            do
            {
                Rl.BeginDrawing();
                Rl.ClearBackground(new Color(24, 28, 38, 255));
                _font.Draw(utf8, new Vector2(48, 48), 26, Color.RayWhite);
                Rl.EndDrawing();
            }
            while (!scripted && !Rl.WindowShouldClose() && Rl.GetKeyPressed() == 0 && shown.Elapsed < FarewellLongest);
        }
    }

    // The fault may have come mid-frame, with the shadow map bound, a shader on or depth testing enabled: back to
    // plain drawing on the screen (each call is harmless when its mode was not on).
    private static void LeaveUnfinishedDrawing()
    {
        Rl.EndShaderMode();
        Rl.EndBlendMode();
        Rl.EndScissorMode();
        Rl.EndTextureMode();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
    }
}
