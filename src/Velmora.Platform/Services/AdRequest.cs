namespace Velmora.Platform.Services;

/// <summary>An ad request, built with <see cref="Builder"/>. The house service takes no options.</summary>
public sealed class AdRequest
{
    private AdRequest()
    {
    }

    /// <summary>Builds an <see cref="AdRequest"/>.</summary>
    public sealed class Builder
    {
        /// <summary>The request, with no test devices, keywords or extras.</summary>
        public AdRequest Build() => new();
    }
}
