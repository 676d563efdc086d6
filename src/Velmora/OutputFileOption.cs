using System.CommandLine.Parsing;
using Velmora.Platform.Storage;

namespace Velmora;

/// <summary>
/// An option naming a file the run writes (<c>--screenshot</c>, <c>--audio-capture</c>), checked before anything runs: a
/// name with the right extension in a folder that exists, where nothing but a regular file or a link stands (either is
/// replaced when the file is written, never written through). A bad path is refused at once, with status 2, rather
/// than after the run, and a pipe or a device there is never opened, so it cannot hang the game.
/// </summary>
/// <param name="Option">The option's name, as the messages show it.</param>
/// <param name="Extension">The extension the file must have, with its dot.</param>
/// <param name="Writes">What the option writes, as in "--screenshot writes PNG pictures".</param>
public sealed record OutputFileOption(string Option, string Extension, string Writes)
{
    /// <summary>The frame saved by <c>--screenshot</c>.</summary>
    public static readonly OutputFileOption Screenshot = new("--screenshot", ".png", "PNG pictures");

    /// <summary>The mixed sound written by <c>--audio-capture</c>.</summary>
    public static readonly OutputFileOption AudioCapture = new("--audio-capture", ".wav", "WAV files");

    /// <summary>Adds an error to <paramref name="result"/> when its path cannot take the file.</summary>
    public void Validate(OptionResult result)
    {
        if (result.Tokens.Count == 0)
            return;
        if (Problem(result.Tokens[0].Value) is string problem)
            result.AddError(problem);
    }

    /// <summary>What is wrong with <paramref name="path"/> as the option's file, or null when nothing is.</summary>
    public string? Problem(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
            return $"{Option} needs a file name.";
        if (Directory.Exists(path))
            return $"{Option} needs a file name, and '{path}' is a folder.";
        if (!string.Equals(Path.GetExtension(path), Extension, StringComparison.OrdinalIgnoreCase))
            return $"{Option} writes {Writes}; give a name ending in {Extension}, not '{path}'.";
        string fullPath = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(fullPath) ?? "";
        if (!Directory.Exists(folder))
            return $"{Option}: the folder '{folder}' does not exist.";
        try
        {
            FileKind kind = RegularFile.Inspect(fullPath, followLinks: false).Kind;
            if (kind is not (FileKind.Missing or FileKind.Regular or FileKind.SymbolicLink))
                return $"{Option}: '{path}' is not a regular file ({kind}); give the name of a new or a regular file.";
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            return $"{Option}: '{path}' cannot be looked at ({failure.Message}).";
        }
        return null;
    }
}
