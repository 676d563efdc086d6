using System.Text.RegularExpressions;

namespace Velmora.Platform.Services;

/// <summary>
/// The shapes of the house-ads service's identifiers, and its published test identifiers. An application
/// identifier is the publisher prefix, a 16-digit publisher number, a tilde and a 10-digit application number
/// (<c>hse-pub-3141592653589793~2718281828</c>); an ad-unit identifier has a slash and a 10-digit unit number in place
/// of the tilde and the application number.
/// </summary>
public static partial class AdIdentifiers
{
    /// <summary>The prefix every publisher's identifiers begin with.</summary>
    public const string PublisherPrefix = "hse-pub-";

    /// <summary>The published test ad unit for banners: it always loads, and counts nothing.</summary>
    public const string TestBannerUnitId = "hse-pub-0000000000000000/1000000001";

    /// <summary>The published test ad unit for interstitials.</summary>
    public const string TestInterstitialUnitId = "hse-pub-0000000000000000/1000000002";

    /// <summary>True when <paramref name="id"/> has the shape of an application identifier.</summary>
    public static bool IsApplicationId(string? id) => id is not null && ApplicationIdShape().IsMatch(id);

    /// <summary>True when <paramref name="id"/> has the shape of an ad-unit identifier.</summary>
    public static bool IsAdUnitId(string? id) => id is not null && AdUnitIdShape().IsMatch(id);

    [GeneratedRegex(@"^hse-pub-[0-9]{16}~[0-9]{10}$", RegexOptions.CultureInvariant)]
    private static partial Regex ApplicationIdShape();

    [GeneratedRegex(@"^hse-pub-[0-9]{16}/[0-9]{10}$", RegexOptions.CultureInvariant)]
    private static partial Regex AdUnitIdShape();
}
