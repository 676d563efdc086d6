using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Velmora.Tests.Platform.Storage;

/// <summary>Starts Velmora.StoreProbe (built beside the tests) as a child process in one of its modes.</summary>
public static class StoreProbeProcess
{
    public static Process Start(string mode, string dataFolder, bool redirectInput = false)
    {
        string probeDll = Path.Combine(AppContext.BaseDirectory, "Velmora.StoreProbe.dll");
        Assert.True(File.Exists(probeDll), $"The probe is missing at '{probeDll}'.");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = redirectInput,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(probeDll);
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(dataFolder);
        return Process.Start(start) ?? throw new InvalidOperationException("The probe did not start.");
    }

    /// <summary>The dotnet host that runs these tests, so a child gets the same runtime.</summary>
    public static string DotnetHost()
    {
        string? fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (fromSdk is not null && File.Exists(fromSdk))
            return fromSdk;
        if (Environment.ProcessPath is string self && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        // The runtime lives in <root>/shared/Microsoft.NETCore.App/<version>/, the host in <root>.
        string root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        string host = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(host) ? host : "dotnet";
    }

    /// <summary>SIGKILLs the probe and returns the whole lines it wrote; a line cut off by the kill is not among them.</summary>
    public static async Task<string[]> KillAndReadLines(Process probe, Task<string> output, CancellationToken cancel)
    {
        if (!probe.HasExited)
            probe.Kill();
        await probe.WaitForExitAsync(cancel);
        string text = await output;
        string[] lines = text.Split('\n');
        return lines[..^1];
    }
}
