namespace Velmora.Platform.Services;

/// <summary>Checks on web addresses before they reach the browser.</summary>
public static class WebAddress
{
    /// <summary>True only for an absolute https address with a host.</summary>
    public static bool IsHttps(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out Uri? uri)
        && uri.Scheme == Uri.UriSchemeHttps
        && !string.IsNullOrEmpty(uri.Host);
}
