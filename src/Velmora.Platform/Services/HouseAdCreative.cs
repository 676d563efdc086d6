namespace Velmora.Platform.Services;

/// <summary>
/// One house ad: what a banner or interstitial shows and the page a click opens. The game supplies its own
/// (<see cref="HouseAds.Creatives"/>); the service rotates through them as loads finish.
/// </summary>
/// <param name="Headline">The large line.</param>
/// <param name="Tagline">The smaller line under it.</param>
/// <param name="Action">The button's text ("Play now").</param>
/// <param name="Address">The https page a click opens.</param>
/// <param name="Accent">The ad's colour as 0xRRGGBB.</param>
public sealed record HouseAdCreative(string Headline, string Tagline, string Action, string Address, int Accent);
