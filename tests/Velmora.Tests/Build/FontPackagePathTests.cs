/*
 * Asks MSBuild, in a child process, how it evaluates the Raylib project, so the check covers the
 * project file itself and not a copy of its path logic. Each case makes two calls: the first gets
 * the package root, the second lists the items with that root passed back in, with or without a
 * trailing separator. The project is found by walking up from the test's output folder, so the
 * tests need a checkout and the dotnet command.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Velmora.Tests.Build;

/// <summary>The font file is found in the NuGet package folder however that folder's path is written.</summary>
public sealed class FontPackagePathTests
{
    private static readonly string RaylibProject = Path.Combine(RepositoryRoot(), "src", "Velmora.Platform.Raylib", "Velmora.Platform.Raylib.csproj");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // NUGET_PACKAGES=/some/dir, as a fresh machine may have it
    public void The_font_item_points_at_the_package_file_with_or_without_a_trailing_slash(bool trailingSlash)
    {
        // The output's line end goes first, then any separator, so both cases start from the same
        // bare path.
        string root = Path.TrimEndingDirectorySeparator(MsBuild("-getProperty:NuGetPackageRoot").Trim());
        Assert.True(Directory.Exists(root), $"The package root '{root}' does not exist.");
        // Given on the command line, the property is global and overrides what the project's
        // imports would assign, so this exact spelling reaches the item's path.
        string given = trailingSlash ? root + Path.DirectorySeparatorChar : root;

        using JsonDocument items = JsonDocument.Parse(MsBuild("-getItem:None", $"-property:NuGetPackageRoot={given}"));

        string[] fonts = items.RootElement.GetProperty("Items").GetProperty("None").EnumerateArray()
            .Select(item => item.GetProperty("FullPath").GetString()!)
            .Where(path => path.EndsWith("Avalonia.Fonts.Inter.dll", StringComparison.Ordinal))
            .ToArray();
        // None can hold other files too; after the name filter, no match or a second one fails
        // here.
        string font = Assert.Single(fonts);
        Assert.True(File.Exists(font), $"The font item points at '{font}', which does not exist.");
    }

    private static string MsBuild(params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Passed as separate arguments, paths with spaces need no quoting.
        start.ArgumentList.Add("msbuild");
        start.ArgumentList.Add(RaylibProject);
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        string output = process.StandardOutput.ReadToEnd();
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"dotnet msbuild failed: {output}{error}");
        return output;
    }

    private static string RepositoryRoot()
    {
        // Parent is null at the drive's root, which ends the walk.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Velmora.slnx")))
                return folder.FullName;
        }
        throw new InvalidOperationException($"No Velmora.slnx above '{AppContext.BaseDirectory}'.");
    }
}
