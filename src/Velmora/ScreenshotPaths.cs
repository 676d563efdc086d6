using System.CommandLine.Parsing;

namespace Velmora;

/// <summary>
/// Checks a <c>--screenshot</c> path before anything runs: a PNG file name in a folder that exists, not a folder, so a
/// bad path is refused at once (status 2) instead of failing after the frames have run.
/// </summary>
public static class ScreenshotPaths
{
    /// <summary>Adds an error to <paramref name="result"/> when its path cannot take the screenshot.</summary>
    public static void Validate(OptionResult result)
    {
        if (result.Tokens.Count == 0)
            return;
        if (Problem(result.Tokens[0].Value) is string problem)
            result.AddError(problem);
    }

    /// <summary>What is wrong with <paramref name="path"/> as a screenshot file, or null when nothing is.</summary>
    public static string? Problem(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
            return "--screenshot needs a file name.";
        if (Directory.Exists(path))
            return $"--screenshot needs a file name, and '{path}' is a folder.";
        if (!string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase))
            return $"--screenshot writes PNG pictures; give a name ending in .png, not '{path}'.";
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? "";
        if (!Directory.Exists(folder))
            return $"--screenshot: the folder '{folder}' does not exist.";
        return null;
    }
}
