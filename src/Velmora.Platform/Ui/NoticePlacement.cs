using Velmora.Platform.Core;
using Velmora.Platform.Services;

namespace Velmora.Platform.Ui;

/// <summary>
/// Where the desktop's short notice ("Copied: …") goes so that it never covers a button or a banner: low in the middle
/// of the canvas when that is free, otherwise the free place nearest that height, in the middle or to either side.
/// </summary>
/// <remarks>Main thread only. Allocates nothing: it tries a fixed set of places against the shown buttons.</remarks>
public static class NoticePlacement
{
    /// <summary>The centre height a notice takes when nothing is in the way, between the on-screen controls.</summary>
    public const float PreferredCentreY = 560f;

    private const float Step = 8f;
    private const float Margin = 8f;
    private static readonly float[] CentresX = [Canvas.ReferenceWidth / 2f, Canvas.ReferenceWidth * 0.25f, Canvas.ReferenceWidth * 0.75f];

    /// <summary>The rectangle, in canvas units, for a notice of <paramref name="width"/> × <paramref name="height"/> canvas units.</summary>
    public static UiRect Place(Engine engine, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(engine);
        IReadOnlyList<Button> buttons = engine.All<Button>();
        IReadOnlyList<BannerView> banners = engine.Ads.Banners;
        float lowest = height / 2f + Margin, highest = Canvas.ReferenceHeight - height / 2f - Margin;
        // A side only takes a notice that fits in its half of the canvas.
        int columns = width <= Canvas.ReferenceWidth / 2f - 2f * Margin ? CentresX.Length : 1;
        // Outwards from the preferred height, a step up then a step down; at each height the middle, then the sides.
        for (int ring = 0; ; ring++)
        {
            float up = PreferredCentreY - ring * Step, down = PreferredCentreY + ring * Step;
            bool upInRange = up >= lowest && up <= highest, downInRange = ring > 0 && down >= lowest && down <= highest;
            if (!upInRange && !downInRange && up < lowest && down > highest)
                break;
            for (int column = 0; column < columns; column++)
            {
                if (upInRange && IsFree(UiRect.Centred(CentresX[column], up, width, height), buttons, banners))
                    return UiRect.Centred(CentresX[column], up, width, height);
                if (downInRange && IsFree(UiRect.Centred(CentresX[column], down, width, height), buttons, banners))
                    return UiRect.Centred(CentresX[column], down, width, height);
            }
        }
        return UiRect.Centred(Canvas.ReferenceWidth / 2f, PreferredCentreY, width, height);
    }

    private static bool IsFree(UiRect candidate, IReadOnlyList<Button> buttons, IReadOnlyList<BannerView> banners)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            Button button = buttons[i];
            if (!button.IsShown)
                continue;
            UiRect rect = button.CanvasRect;
            // A dialog's shield spans the whole canvas and shows nothing: it is not a button anyone reads.
            if (rect.Width >= Canvas.ReferenceWidth && rect.Height >= Canvas.ReferenceHeight)
                continue;
            if (Overlaps(candidate, rect.X, rect.Y, rect.Right, rect.Bottom))
                return false;
        }
        for (int i = 0; i < banners.Count; i++)
        {
            BannerView banner = banners[i];
            if (!banner.IsVisible)
                continue;
            AdRect rect = banner.CanvasRect;
            if (Overlaps(candidate, rect.X, rect.Y, rect.Right, rect.Bottom))
                return false;
        }
        return true;
    }

    private static bool Overlaps(UiRect a, float left, float top, float right, float bottom) =>
        a.X < right && left < a.Right && a.Y < bottom && top < a.Bottom;
}
