using System.CommandLine.Parsing;
using Velmora.Platform.Storage;

namespace Velmora;

/// <summary>
/// Checks an <c>--audio-capture</c> path before anything runs: a WAV file name in a folder that exists, where nothing
/// but a regular file or a link stands (a link is replaced when the capture closes, never written through), so a bad
/// path is refused at once (status 2) rather than after the run.
/// </summary>
public static class AudioCapturePaths
{
    /// <summary>Adds an error to <paramref name="result"/> when its path cannot take the capture.</summary>
    public static void Validate(OptionResult result)
    {
        if (result.Tokens.Count == 0)
            return;
        if (Problem(result.Tokens[0].Value) is string problem)
            result.AddError(problem);
    }

    /// <summary>What is wrong with <paramref name="path"/> as a capture file, or null when nothing is.</summary>
    public static string? Problem(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
            return "--audio-capture needs a file name.";
        if (Directory.Exists(path))
            return $"--audio-capture needs a file name, and '{path}' is a folder.";
        if (!string.Equals(Path.GetExtension(path), ".wav", StringComparison.OrdinalIgnoreCase))
            return $"--audio-capture writes WAV files; give a name ending in .wav, not '{path}'.";
        string fullPath = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(fullPath) ?? "";
        if (!Directory.Exists(folder))
            return $"--audio-capture: the folder '{folder}' does not exist.";
        try
        {
            FileKind kind = RegularFile.Inspect(fullPath, followLinks: false).Kind;
            if (kind is not (FileKind.Missing or FileKind.Regular or FileKind.SymbolicLink))
                return $"--audio-capture: '{path}' is not a regular file ({kind}); give the name of a new or a regular file.";
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            return $"--audio-capture: '{path}' cannot be looked at ({failure.Message}).";
        }
        return null;
    }
}
