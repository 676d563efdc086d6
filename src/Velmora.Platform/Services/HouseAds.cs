using Microsoft.Extensions.Logging;
using Velmora.Platform.Core;

namespace Velmora.Platform.Services;

/// <summary>
/// The desktop's advertising service, a local "house ads" one: initialise with an application identifier, create
/// banner views and interstitials, load them. Loads finish after the settings' delay and raise their events on worker
/// threads, as a phone's ad service does; the settings' fault makes them fail, never finish or finish late.
/// </summary>
/// <remarks>
/// Creating interstitials and loading are safe from any thread; initialising, creating banners, showing, hiding and
/// the host's calls (<see cref="AdvanceCover"/>, <see cref="Covering"/>) belong to the main thread.
/// </remarks>
public sealed class HouseAds
{
    private readonly IDesktop _desktop;
    private readonly ILogger _log;
    private readonly List<BannerView> _banners = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<HouseAd> _neverFinished = new();
    private int _inFlight;
    private int _creativeTurn = -1;
    private int _interstitialsCreated;
    private volatile IReadOnlyList<HouseAdCreative> _creatives = [];
    private Func<bool>? _isSettled;
    // Play time and the play time of the last interstitial shown, in ticks, so that any thread reads them whole.
    private long _playTicks;
    private long _lastInterstitialTicks = NoInterstitialYet;
    private const long NoInterstitialYet = long.MinValue;

    /// <summary>Builds the service; <paramref name="mainThread"/> is where pages open and the host's calls come from.</summary>
    public HouseAds(HouseAdsSettings settings, IDesktop desktop, MainThreadQueue mainThread, ILogger log)
    {
        Settings = settings;
        _desktop = desktop;
        MainThread = mainThread;
        _log = log;
    }

    /// <summary>The delays and the fault in force.</summary>
    public HouseAdsSettings Settings { get; }

    /// <summary>The house ads that loads hand out, in turn. Set by the host before the first load.</summary>
    public IReadOnlyList<HouseAdCreative> Creatives
    {
        get => _creatives;
        set => _creatives = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The application identifier of the latest initialisation, or null before the first.</summary>
    public string? ApplicationId { get; private set; }

    /// <summary>How many times the service was initialised.</summary>
    public int InitializeCount { get; private set; }

    /// <summary>
    /// The window in canvas units, which banners keep to: the 1280x720 canvas unless the window host says the window
    /// reaches past it (a 4:3 or an ultra-wide window). Main thread.
    /// </summary>
    public AdRect WindowArea { get; set; } = new(0f, 0f, 1280f, 720f);

    /// <summary>Every banner view created and not destroyed, in creation order. Main thread.</summary>
    public IReadOnlyList<BannerView> Banners => _banners;

    /// <summary>How many interstitials were created so far. Any thread.</summary>
    public int InterstitialsCreated => Volatile.Read(ref _interstitialsCreated);

    /// <summary>The interstitial covering the window, or null. While set, the engine's frames are suspended. Main thread.</summary>
    public InterstitialAd? Covering { get; private set; }

    internal MainThreadQueue MainThread { get; }

    /// <summary>Initialises the service for an application; a second call initialises it again. Main thread.</summary>
    /// <exception cref="ArgumentException"><paramref name="applicationId"/> does not have an application identifier's shape.</exception>
    public void Initialize(string applicationId)
    {
        MainThread.CheckMainThread("Initialising the ad service");
        if (!AdIdentifiers.IsApplicationId(applicationId))
            throw new ArgumentException($"'{applicationId}' is not an application identifier (expected {AdIdentifiers.PublisherPrefix}<16 digits>~<10 digits>).", nameof(applicationId));
        ApplicationId = applicationId;
        InitializeCount++;
    }

    /// <summary>Creates a hidden banner view. Main thread.</summary>
    public BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        MainThread.CheckMainThread("Creating a banner");
        var banner = new BannerView(this, adUnitId, size, position);
        _banners.Add(banner);
        return banner;
    }

    /// <summary>Creates an interstitial, not yet loaded. Any thread.</summary>
    public InterstitialAd CreateInterstitial(string adUnitId)
    {
        Interlocked.Increment(ref _interstitialsCreated);
        return new InterstitialAd(this, adUnitId);
    }

    /// <summary>Seconds of play so far: the sum of the frames the engine ran, not counting those an interstitial covered. Any thread.</summary>
    public double PlaySeconds => TimeSpan.FromTicks(Interlocked.Read(ref _playTicks)).TotalSeconds;

    /// <summary>
    /// True when the settings' cap lets an interstitial show now; while it does not, a loaded interstitial answers not
    /// ready. Any thread.
    /// </summary>
    public bool InterstitialsAllowed
    {
        get
        {
            if (Settings.InterstitialCap is not InterstitialCap cap)
                return true;
            long last = Interlocked.Read(ref _lastInterstitialTicks);
            double? lastShownAt = last == NoInterstitialYet ? null : TimeSpan.FromTicks(last).TotalSeconds;
            return cap.Allows(PlaySeconds, lastShownAt);
        }
    }

    /// <summary>Counts <paramref name="realSeconds"/> of play; the engine calls this each frame that runs. Main thread.</summary>
    public void AdvancePlay(double realSeconds)
    {
        if (realSeconds > 0)
            Interlocked.Add(ref _playTicks, TimeSpan.FromSeconds(realSeconds).Ticks);
    }

    /// <summary>Moves the covering interstitial's countdown on by <paramref name="realSeconds"/>. The engine calls this each suspended frame.</summary>
    public void AdvanceCover(double realSeconds) => Covering?.Advance(realSeconds);

    /// <summary>
    /// Waits until every load that will finish has finished and every event raised has been delivered, or
    /// <paramref name="timeout"/> has passed; loads that never finish are not waited for. For hosts and tests.
    /// </summary>
    /// <returns>True when nothing is in flight any more.</returns>
    public bool WaitUntilSettled(TimeSpan timeout) => IsSettled() || SpinWait.SpinUntil(_isSettled ??= IsSettled, timeout);

    private bool IsSettled() => Volatile.Read(ref _inFlight) == 0;

    internal void StartLoad(HouseAd ad)
    {
        TimeSpan? delay = Settings.EffectiveLoadDelay;
        if (delay is not TimeSpan wait)
        {
            _neverFinished.Enqueue(ad);
            return;
        }
        Complete(ad, wait);
    }

    /// <summary>
    /// Under <see cref="AdFault.Never"/>, lets every load held so far finish now, on worker threads, as if the
    /// network had come back late: for tests of what arrives after a screen has moved on.
    /// </summary>
    /// <returns>How many loads were let go.</returns>
    public int FinishHeldLoads()
    {
        int count = 0;
        while (_neverFinished.TryDequeue(out HouseAd? ad))
        {
            Complete(ad, TimeSpan.Zero);
            count++;
        }
        return count;
    }

    private void Complete(HouseAd ad, TimeSpan wait)
    {
        if (!AdIdentifiers.IsAdUnitId(ad.AdUnitId))
        {
            Schedule(wait, () => ad.FailLoad($"'{ad.AdUnitId}' is not an ad-unit identifier."));
            return;
        }
        if (Settings.Fault == AdFault.Fail)
            Schedule(wait, () => ad.FailLoad("No fill: the service was told to fail every load."));
        else
            Schedule(wait, () => ad.FinishLoad(NextCreative()));
    }

    internal void RaiseOnWorker(Action raise) => Schedule(TimeSpan.Zero, raise);

    internal void OpenPage(string address) => MainThread.Post(() => _desktop.OpenUrl(address));

    internal void Cover(InterstitialAd ad)
    {
        Covering = ad;
        Interlocked.Exchange(ref _lastInterstitialTicks, Interlocked.Read(ref _playTicks));
    }

    internal void Uncover(InterstitialAd ad)
    {
        if (ReferenceEquals(Covering, ad))
            Covering = null;
    }

    internal void Forget(BannerView banner) => _banners.Remove(banner);

    private HouseAdCreative? NextCreative()
    {
        IReadOnlyList<HouseAdCreative> creatives = _creatives;
        if (creatives.Count == 0)
            return null;
        int turn = Interlocked.Increment(ref _creativeTurn);
        return creatives[(int)((uint)turn % (uint)creatives.Count)];
    }

    // Each event is raised on a pool thread, never inline on the caller's, so a handler never runs on the main thread.
    private void Schedule(TimeSpan delay, Action work)
    {
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            try
            {
                if (delay > TimeSpan.Zero)
                    await Task.Delay(delay).ConfigureAwait(false);
                work();
            }
            catch (Exception failure)
            {
                _log.LogError(failure, "An ad event handler failed on the ad service's thread: {Message}", failure.Message);
            }
            finally
            {
                Interlocked.Decrement(ref _inFlight);
            }
        });
    }
}
