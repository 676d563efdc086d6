namespace Velmora.Platform.Services;

/// <summary>
/// A banner of a fixed size at a fixed position, drawn over the game's interface while shown. Created hidden; a
/// load gives it its house ad.
/// </summary>
/// <remarks>
/// Show, hide and destroy are main-thread calls. A destroyed view stays hidden and ignores later shows, hides and
/// loads.
/// </remarks>
public sealed class BannerView : HouseAd
{
    internal BannerView(HouseAds service, string adUnitId, AdSize size, AdPosition position) : base(service, adUnitId)
    {
        Size = size;
        Position = position;
    }

    /// <summary>The banner's size in density-independent units.</summary>
    public AdSize Size { get; }

    /// <summary>Where the banner sits.</summary>
    public AdPosition Position { get; }

    /// <summary>True while shown with content to show.</summary>
    public bool IsVisible => IsShown && HasContent && !IsDestroyed;

    /// <summary>True after <see cref="Show"/>, until <see cref="Hide"/>.</summary>
    public bool IsShown { get; private set; }

    /// <summary>True once destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Where the banner sits, in units of the 1280x720 canvas, flush with the window's edges (<see cref="HouseAds.WindowArea"/>).</summary>
    public AdRect CanvasRect => AdRect.OnCanvas(Size, Position, Service.WindowArea);

    internal override bool AcceptsLoads => !IsDestroyed;

    /// <summary>Shows the banner (it appears once it has content). Main thread.</summary>
    public void Show()
    {
        Service.MainThread.CheckMainThread("Showing a banner");
        if (!IsDestroyed)
            IsShown = true;
    }

    /// <summary>Hides the banner. Main thread.</summary>
    public void Hide()
    {
        Service.MainThread.CheckMainThread("Hiding a banner");
        IsShown = false;
    }

    /// <summary>Removes the banner for good. Main thread.</summary>
    public void Destroy()
    {
        Service.MainThread.CheckMainThread("Destroying a banner");
        IsShown = false;
        IsDestroyed = true;
        Service.Forget(this);
    }
}
