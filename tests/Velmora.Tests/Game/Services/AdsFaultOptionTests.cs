/*
 * Feeds argument lists to CommandLine.Parse and checks the ads fault that comes out, or the
 * refusal with its exit code and error text.
 */
using Velmora.Platform.Services;
using Velmora.Scenes;

namespace Velmora.Tests.Game.Services;

public sealed class AdsFaultOptionTests
{
    [Theory]
    [InlineData(AdFault.None)]
    [InlineData(AdFault.Fail, "--ads-fault", "fail")]
    [InlineData(AdFault.Never, "--ads-fault", "never")]
    [InlineData(AdFault.Slow, "--ads-fault", "slow", "--offline")]
    public void The_ads_fault_option_names_the_services_fault(AdFault expected, params string[] args)
    {
        // With no arguments the result is None. The last case puts another option after "slow",
        // which shows that the fault takes just one value.
        GameOptions? options = CommandLine.Parse(args, SceneCatalog.Names, TextWriter.Null, TextWriter.Null, out int exitCode);

        Assert.Equal(0, exitCode);
        Assert.Equal(expected, options!.AdsFault);
    }

    [Theory]
    [InlineData("sometimes")]
    [InlineData("None")]
    [InlineData("-x")]
    [InlineData("--offline")]
    public void Any_other_value_is_refused_with_the_usage_and_status_2(string value)
    {
        var error = new StringWriter();

        // "None" is refused although the enum has that member, and "--offline" is refused as a
        // value although it is an option by itself.
        GameOptions? options = CommandLine.Parse(["--ads-fault", value], SceneCatalog.Names, TextWriter.Null, error, out int exitCode);

        Assert.Null(options);
        Assert.Equal(2, exitCode);
        // The first line has to name an accepted value, so the reason comes before the usage text.
        Assert.Contains("fail", error.ToString().Split('\n')[0]);
        Assert.Contains("Usage:", error.ToString());
    }
}
