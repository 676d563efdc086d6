using System.Numerics;
using System.Text;
using Raylib_cs;
using Velmora.Platform.Raylib.Text;
using Velmora.Platform.Services;

namespace Velmora.Platform.Raylib.Interface;

/// <summary>
/// Paints house ads: a standard banner, a medium rectangle and the full-window interstitial card, each with the
/// ad's headline, tagline, action button and a small limousine in its accent colour.
/// </summary>
/// <remarks>Main thread. Texts are encoded once per distinct string and kept, so drawing allocates nothing after the first frame.</remarks>
internal sealed unsafe class AdPainter(UiFont font)
{
    private static readonly Color Card = new(250, 248, 242, 255);
    private static readonly Color Ink = new(30, 36, 48, 255);
    private static readonly Color Muted = new(84, 92, 108, 255);
    private static readonly Color BadgeBack = new(30, 36, 48, 200);

    private readonly Dictionary<string, byte[]> _encoded = new();

    /// <summary>Paints a banner of either size into <paramref name="box"/> (window pixels).</summary>
    public void DrawBanner(HouseAdCreative creative, AdSize size, Rectangle box, float scale)
    {
        Color accent = Accent(creative);
        Rl.DrawRectangleRec(box, Card);
        Rl.DrawRectangleLinesEx(box, MathF.Max(1f, 1.5f * scale), accent);
        if (size.Height >= AdSize.MediumRectangle.Height)
            DrawMediumRectangle(creative, box, scale, accent);
        else
            DrawStandardBanner(creative, box, scale, accent);
        DrawBadge(new Vector2(box.X + 4f * scale, box.Y + 4f * scale), scale);
    }

    /// <summary>Paints the interstitial card centred in the window, and returns where its action button went.</summary>
    public Rectangle DrawInterstitialCard(HouseAdCreative creative, CanvasViewport view)
    {
        float scale = view.Scale;
        Color accent = Accent(creative);
        Vector2 corner = view.ToWindow(new Vector2(190f, 90f));
        var card = new Rectangle(corner.X, corner.Y, 900f * scale, 540f * scale);
        Rl.DrawRectangleRounded(card, 0.05f, 12, Card);
        var art = new Rectangle(card.X, card.Y, card.Width, 250f * scale);
        Rl.DrawRectangleRounded(art, 0.08f, 12, accent);
        DrawLimousine(new Vector2(art.X + art.Width / 2f, art.Y + art.Height * 0.62f), 1.9f * scale, Ink);
        float room = card.Width - 96f * scale;
        DrawFitted(creative.Headline, new Vector2(card.X + 48f * scale, card.Y + 280f * scale), 56f * scale, Ink, room);
        DrawFitted(creative.Tagline, new Vector2(card.X + 48f * scale, card.Y + 352f * scale), 26f * scale, Muted, room);
        var button = new Rectangle(card.X + 48f * scale, card.Y + 430f * scale, 300f * scale, 72f * scale);
        DrawActionButton(creative.Action, button, 28f * scale, accent);
        DrawBadge(new Vector2(card.X + 12f * scale, card.Y + 12f * scale), scale * 1.4f);
        return button;
    }

    /// <summary>Draws <paramref name="text"/> with its top-left at <paramref name="at"/>.</summary>
    public void DrawText(string text, Vector2 at, float size, Color colour)
    {
        fixed (byte* utf8 = Encoded(text))
            font.Draw(utf8, at, size, colour);
    }

    /// <summary>
    /// Draws <paramref name="text"/> as <see cref="DrawText"/> does, set smaller where it would be wider than
    /// <paramref name="room"/>: an ad's lines are as long as their language makes them, and none may run off its ad.
    /// </summary>
    public void DrawFitted(string text, Vector2 at, float size, Color colour, float room)
    {
        float width = Measure(text, size).X;
        DrawText(text, at, width > room && width > 0f ? size * room / width : size, colour);
    }

    /// <summary>The drawn size of <paramref name="text"/>.</summary>
    public Vector2 Measure(string text, float size)
    {
        fixed (byte* utf8 = Encoded(text))
            return font.Measure(utf8, size);
    }

    private void DrawStandardBanner(HouseAdCreative creative, Rectangle box, float scale, Color accent)
    {
        var art = new Rectangle(box.X, box.Y, 70f * scale, box.Height);
        Rl.DrawRectangleRec(art, accent);
        DrawLimousine(new Vector2(art.X + art.Width / 2f, art.Y + box.Height * 0.62f), 0.42f * scale, Ink);
        float room = box.X + box.Width - (art.X + art.Width + 8f * scale) - 6f * scale;
        DrawFitted(creative.Headline, new Vector2(art.X + art.Width + 8f * scale, box.Y + 6f * scale), 17f * scale, Ink, room);
        DrawFitted(creative.Tagline, new Vector2(art.X + art.Width + 8f * scale, box.Y + 28f * scale), 11f * scale, Muted, room);
    }

    private void DrawMediumRectangle(HouseAdCreative creative, Rectangle box, float scale, Color accent)
    {
        var art = new Rectangle(box.X, box.Y, box.Width, 118f * scale);
        Rl.DrawRectangleRec(art, accent);
        DrawLimousine(new Vector2(art.X + art.Width / 2f, art.Y + art.Height * 0.62f), 0.95f * scale, Ink);
        float room = box.Width - 28f * scale;
        DrawFitted(creative.Headline, new Vector2(box.X + 14f * scale, box.Y + 128f * scale), 22f * scale, Ink, room);
        DrawFitted(creative.Tagline, new Vector2(box.X + 14f * scale, box.Y + 158f * scale), 13f * scale, Muted, room);
        var button = new Rectangle(box.X + 14f * scale, box.Y + 190f * scale, box.Width - 28f * scale, 44f * scale);
        DrawActionButton(creative.Action, button, 18f * scale, accent);
    }

    private void DrawActionButton(string action, Rectangle button, float size, Color accent)
    {
        Rl.DrawRectangleRounded(button, 0.35f, 10, accent);
        Vector2 measured = Measure(action, size);
        float room = button.Width - 16f;
        if (measured.X > room && measured.X > 0f)
        {
            size *= room / measured.X;
            measured = Measure(action, size);
        }
        DrawText(action, new Vector2(button.X + (button.Width - measured.X) / 2f, button.Y + (button.Height - measured.Y) / 2f), size, Ink);
    }

    /// <summary>The badge that marks an ad, as English writes it.</summary>
    public const string EnglishBadge = "Ad";

    /// <summary>The badge's text in the language shown.</summary>
    public string Badge { get; set; } = EnglishBadge;

    private void DrawBadge(Vector2 at, float scale)
    {
        float size = 10f * scale;
        Vector2 measured = Measure(Badge, size);
        Rl.DrawRectangleRounded(new Rectangle(at.X, at.Y, measured.X + 8f * scale, measured.Y + 2f * scale), 0.4f, 6, BadgeBack);
        DrawText(Badge, new Vector2(at.X + 4f * scale, at.Y + 1f * scale), size, new Color(255, 255, 255, 255));
    }

    // A stretched car in side view: long body, raised cabin with windows, three-part chrome line and two wheels.
    private static void DrawLimousine(Vector2 centre, float unit, Color ink)
    {
        float length = 120f * unit;
        float bodyHeight = 18f * unit;
        var body = new Rectangle(centre.X - length / 2f, centre.Y - bodyHeight, length, bodyHeight);
        Rl.DrawRectangleRounded(body, 0.5f, 8, ink);
        var cabin = new Rectangle(body.X + length * 0.18f, body.Y - 13f * unit, length * 0.62f, 14f * unit);
        Rl.DrawRectangleRounded(cabin, 0.45f, 8, ink);
        var glass = new Color(199, 211, 221, 255);
        for (int i = 0; i < 4; i++)
        {
            float x = cabin.X + 5f * unit + i * (cabin.Width - 10f * unit) / 4f;
            Rl.DrawRectangleRec(new Rectangle(x, cabin.Y + 3f * unit, (cabin.Width - 10f * unit) / 4f - 3f * unit, 7f * unit), glass);
        }
        Rl.DrawRectangleRec(new Rectangle(body.X + 6f * unit, body.Y + 7f * unit, length - 12f * unit, 1.5f * unit), glass);
        float wheel = 7f * unit;
        Rl.DrawCircleV(new Vector2(body.X + length * 0.16f, body.Y + bodyHeight), wheel, ink);
        Rl.DrawCircleV(new Vector2(body.X + length * 0.84f, body.Y + bodyHeight), wheel, ink);
        Rl.DrawCircleV(new Vector2(body.X + length * 0.16f, body.Y + bodyHeight), wheel * 0.45f, glass);
        Rl.DrawCircleV(new Vector2(body.X + length * 0.84f, body.Y + bodyHeight), wheel * 0.45f, glass);
    }

    private static Color Accent(HouseAdCreative creative) =>
        new((byte)(creative.Accent >> 16), (byte)(creative.Accent >> 8), (byte)creative.Accent, (byte)255);

    private byte[] Encoded(string text)
    {
        if (!_encoded.TryGetValue(text, out byte[]? bytes))
        {
            bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
            Encoding.UTF8.GetBytes(text, bytes);
            _encoded[text] = bytes;
        }
        return bytes;
    }
}
