using System.Diagnostics;

namespace Velmora.Tests.Harness;

/// <summary>What a hostile disk may put where the game expects a file of its own.</summary>
public enum Hostile
{
    /// <summary>A named pipe: a plain open for reading waits for a writer that never comes.</summary>
    Pipe,

    /// <summary>A device node of the zero device, which reads for ever.</summary>
    Device,

    /// <summary>A folder.</summary>
    Folder,

    /// <summary>A symbolic link to the zero device.</summary>
    LinkToDevice,

    /// <summary>A symbolic link to a named pipe.</summary>
    LinkToPipe,

    /// <summary>A file one byte larger than its reader allows (sparse, so it costs no disk).</summary>
    Huge,
}

/// <summary>Puts a <see cref="Hostile"/> thing at a path.</summary>
public static class HostileFiles
{
    /// <summary>Makes <paramref name="hostile"/> at <paramref name="path"/>; <paramref name="largestBytes"/> is the reader's limit for <see cref="Hostile.Huge"/>.</summary>
    public static void Make(Hostile hostile, string path, long largestBytes)
    {
        switch (hostile)
        {
            case Hostile.Pipe:
                MakePipe(path);
                break;
            case Hostile.Device:
                // The zero device's own numbers; making a node takes the rights this machine's tests run with.
                if (Run("mknod", path, "c", "1", "5") != 0)
                    Assert.Skip("Device nodes cannot be made here.");
                break;
            case Hostile.Folder:
                Directory.CreateDirectory(path);
                break;
            case Hostile.LinkToDevice:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Hostile.LinkToPipe:
                MakePipe(path + ".pipe");
                File.CreateSymbolicLink(path, path + ".pipe");
                break;
            case Hostile.Huge:
                using (var file = new FileStream(path, FileMode.CreateNew))
                    file.SetLength(largestBytes + 1);
                break;
        }
    }

    /// <summary>Makes a named pipe at <paramref name="path"/>.</summary>
    public static void MakePipe(string path) => Assert.Equal(0, Run("mkfifo", path));

    /// <summary>
    /// Runs <paramref name="action"/> and fails the test if it has not returned after a minute: a guard against a read
    /// that waits on a pipe for ever, not a measure of speed.
    /// </summary>
    public static T WithoutHanging<T>(Func<T> action, string what)
    {
        Task<T> run = Task.Run(action);
        if (!run.Wait(TimeSpan.FromMinutes(1)))
            Assert.Fail($"{what} did not return: it waits on the file.");
        return run.Result;
    }

    private static int Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true };
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        using Process process = Process.Start(start)!;
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode;
    }
}
