using System.Reflection;

namespace Velmora;

/// <summary>The game's version as the build stamped it, the one shown everywhere a version is shown.</summary>
public static class GameVersion
{
    /// <summary>The version text, such as "0.1.0".</summary>
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>The game's name with its version, for the window title and the log.</summary>
    public static string NameAndVersion => "Velmora " + Text;
}
