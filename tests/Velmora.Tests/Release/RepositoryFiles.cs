using System.Xml.Linq;

namespace Velmora.Tests.Release;

/// <summary>Where the repository is, seen from the test binaries, and the version its build props give.</summary>
public static class RepositoryFiles
{
    public static string Root { get; } = FindRoot();

    /// <summary>The Version property of Directory.Build.props, read as the file has it.</summary>
    public static string ProjectVersion()
    {
        XDocument props = XDocument.Load(Path.Combine(Root, "Directory.Build.props"));
        string? version = props.Descendants("Version").Select(element => element.Value.Trim()).FirstOrDefault();
        return version ?? throw new InvalidOperationException("Directory.Build.props has no Version.");
    }

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Velmora.slnx")))
                return folder.FullName;
        }
        throw new InvalidOperationException($"No Velmora.slnx above '{AppContext.BaseDirectory}'.");
    }
}
