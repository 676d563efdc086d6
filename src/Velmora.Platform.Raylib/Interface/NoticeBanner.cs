using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Raylib.Services;
using Velmora.Platform.Core;
using Velmora.Platform.Raylib.Text;
using Velmora.Platform.Ui;

namespace Velmora.Platform.Raylib.Interface;

/// <summary>
/// Draws the desktop's current notice ("Copied to the clipboard") low in the middle of the canvas, between the places
/// of the on-screen steering (bottom left) and pedals (bottom right) and above a level's thank-you line, or wherever
/// <see cref="NoticePlacement"/> finds no button or banner under it.
/// </summary>
internal sealed unsafe class NoticeBanner(UiFont font, WindowDesktop desktop)
{
    // Canvas units: the widest a notice may be, so it never reaches the steering arrows or the pedals.
    private const float MostWidth = 580f;

    private readonly Utf8Text _text = new();
    private int _languageSeen = -1;

    public void Draw(Engine engine, CanvasViewport view)
    {
        desktop.TakeUnopenedAddresses();
        string? notice = desktop.Notice;
        if (notice is null)
            return;
        // The notices are written in English; the language shown has them in its table.
        Localisation texts = Localisation.Of(engine);
        if (_text.Version != desktop.NoticeVersion || _languageSeen != texts.Version)
        {
            _text.Set(texts.FromEnglish(notice), desktop.NoticeVersion);
            _languageSeen = texts.Version;
        }
        float size = 26f * view.Scale;
        fixed (byte* utf8 = _text.Bytes)
        {
            Vector2 measured = font.Measure(utf8, size);
            float padding = 18f * view.Scale;
            float room = MostWidth * view.Scale - 2f * padding;
            if (measured.X > room)
            {
                // A long notice is set smaller rather than run under the controls.
                size *= room / measured.X;
                measured = font.Measure(utf8, size);
            }
            float boxWidth = measured.X + padding * 2f, boxHeight = measured.Y + padding * 1.2f;
            // Wherever no button or banner is: a notice must never hide what the player may want to press next.
            UiRect place = NoticePlacement.Place(engine, boxWidth / view.Scale, boxHeight / view.Scale);
            Vector2 corner = view.ToWindow(new Vector2(place.X, place.Y));
            var box = new Rectangle(corner.X, corner.Y, boxWidth, boxHeight);
            Rl.DrawRectangleRounded(box, 0.4f, 12, new Color(20, 22, 28, 220));
            font.Draw(utf8, new Vector2(box.X + padding, box.Y + padding * 0.6f), size, new Color(255, 255, 255, 255));
        }
    }
}
