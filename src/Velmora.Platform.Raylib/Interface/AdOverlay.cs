using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Ui;
using Velmora.Platform.Input;
using Velmora.Platform.Services;

namespace Velmora.Platform.Raylib.Interface;

/// <summary>
/// The house ads over the game: visible banners at their corners, scaled with the canvas, and the interstitial
/// covering the whole window with its countdown and close button. It also takes the pointer's presses on them.
/// </summary>
/// <remarks>Main thread. Drawn after the canvases, so an ad is always on top.</remarks>
internal sealed class AdOverlay(AdPainter painter)
{
    private static readonly Color Cover = new(30, 36, 48, 255);
    // The close button's caption as English writes it; the language shown has it in its table.
    private const string CloseCaption = "Close", CloseInCaption = "Close in {seconds}";

    private string _closeLabel = CloseCaption;
    private int _closeSeconds = -1, _closeLanguage = -1, _badgeLanguage = -1;
    private Localisation? _texts, _badgeTexts;

    private Rectangle _actionButton;

    /// <summary>
    /// Handles a press this frame: on the interstitial's close button once it is there, on its action button, or on a
    /// visible banner. A press taken here is hidden from the game, so nothing under the ad is clicked too.
    /// </summary>
    public void TakePress(HouseAds ads, InputState input, CanvasViewport view)
    {
        if (!input.PointerPressed)
            return;
        Vector2 window = view.ToWindow(input.Pointer);
        if (ads.Covering is InterstitialAd interstitial)
        {
            if (interstitial.CanClose && Rl.CheckCollisionPointRec(window, CloseButton(view)))
                interstitial.Close();
            else if (Rl.CheckCollisionPointRec(window, _actionButton))
                interstitial.Click();
            HidePointer(input);
            return;
        }
        IReadOnlyList<BannerView> banners = ads.Banners;
        for (int i = banners.Count - 1; i >= 0; i--)
        {
            if (banners[i].IsVisible && banners[i].CanvasRect.Contains(input.Pointer.X, input.Pointer.Y))
            {
                banners[i].Click();
                HidePointer(input);
                return;
            }
        }
    }

    /// <summary>Draws the visible banners, then the interstitial over everything when one is up.</summary>
    /// <remarks><paramref name="texts"/> gives the captions in the language shown; English without it.</remarks>
    public void Draw(HouseAds ads, CanvasViewport view, Localisation? texts = null)
    {
        _texts = texts;
        ShowBadgeInLanguage();
        IReadOnlyList<BannerView> banners = ads.Banners;
        for (int i = 0; i < banners.Count; i++)
        {
            BannerView banner = banners[i];
            if (banner.IsVisible && banner.Creative is HouseAdCreative creative)
                painter.DrawBanner(creative, banner.Size, WindowBox(banner.CanvasRect, view), view.Scale);
        }
        if (ads.Covering is InterstitialAd interstitial)
            DrawInterstitial(interstitial, view);
    }

    private void DrawInterstitial(InterstitialAd interstitial, CanvasViewport view)
    {
        Rl.DrawRectangle(0, 0, view.WindowWidth, view.WindowHeight, Cover);
        if (interstitial.Creative is HouseAdCreative creative)
            _actionButton = painter.DrawInterstitialCard(creative, view);
        Rectangle close = CloseButton(view);
        bool ready = interstitial.CanClose;
        Rl.DrawRectangleRounded(close, 0.5f, 10, ready ? new Color(242, 242, 242, 255) : new Color(70, 78, 94, 255));
        string label = CloseLabel(Math.Clamp(interstitial.SecondsUntilClose, 0, 99));
        float size = 22f * view.Scale;
        Vector2 measured = painter.Measure(label, size);
        painter.DrawText(label, new Vector2(close.X + (close.Width - measured.X) / 2f, close.Y + (close.Height - measured.Y) / 2f), size,
            ready ? Cover : new Color(200, 206, 218, 255));
    }

    // Looked up again only when the language changes.
    private void ShowBadgeInLanguage()
    {
        int language = _texts?.Version ?? 0;
        if (language == _badgeLanguage && ReferenceEquals(_texts, _badgeTexts))
            return;
        _badgeLanguage = language;
        _badgeTexts = _texts;
        painter.Badge = _texts?.FromEnglish(AdPainter.EnglishBadge) ?? AdPainter.EnglishBadge;
    }

    // Written again only when the count or the language changes.
    private string CloseLabel(int seconds)
    {
        int language = _texts?.Version ?? 0;
        if (seconds == _closeSeconds && language == _closeLanguage)
            return _closeLabel;
        _closeSeconds = seconds;
        _closeLanguage = language;
        _closeLabel = seconds == 0
            ? _texts?.FromEnglish(CloseCaption) ?? CloseCaption
            : _texts?.FromEnglish(CloseInCaption, [TextArg.Number("seconds", seconds)]) ?? "Close in " + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return _closeLabel;
    }

    private static Rectangle CloseButton(CanvasViewport view)
    {
        float scale = view.Scale;
        return new Rectangle(view.WindowWidth - 184f * scale, 20f * scale, 164f * scale, 48f * scale);
    }

    private static Rectangle WindowBox(AdRect rect, CanvasViewport view)
    {
        Vector2 corner = view.ToWindow(new Vector2(rect.X, rect.Y));
        return new Rectangle(corner.X, corner.Y, rect.Width * view.Scale, rect.Height * view.Scale);
    }

    // Far off the canvas: no widget lies under it, so the press reaches nothing of the game.
    private static void HidePointer(InputState input) => input.Pointer = new Vector2(-10000f, -10000f);
}
