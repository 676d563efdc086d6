using System.Diagnostics;

namespace Velmora.Tests.Platform.Storage;

/// <summary>
/// A tiny tmpfs of its own, for faults a normal folder cannot show to a test running as root: a full disk, a folder
/// and file that nobody may write. Tests skip where mounting is not allowed.
/// </summary>
public sealed class ScratchMount : IDisposable
{
    private ScratchMount(string path) => Path = path;

    public string Path { get; }

    /// <summary>Mounts a tmpfs of <paramref name="kilobytes"/>, or skips the test when this machine does not allow it.</summary>
    public static ScratchMount Create(int kilobytes)
    {
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velmora-mount-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        if (!OperatingSystem.IsLinux() || Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0777", "tmpfs", path) != 0)
        {
            Directory.Delete(path);
            Assert.Skip("A tmpfs cannot be mounted here (it needs Linux and root).");
        }
        return new ScratchMount(path);
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Makes everything under the mount read-only, for root too.</summary>
    public void MakeReadOnly() => Assert.Equal(0, Run("mount", "-o", "remount,ro", Path));

    /// <summary>Fills the free space with one file, so the next write that needs room fails with "no space left".</summary>
    public string FillUp()
    {
        string filler = File("filler");
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true)
                stream.Write(block);
        }
        catch (IOException)
        {
            // The disk is full now.
        }
        return filler;
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A lazy unmount may leave the mount point busy for a moment; it is an empty folder under /tmp.
        }
    }

    private static int Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        try
        {
            using Process process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
