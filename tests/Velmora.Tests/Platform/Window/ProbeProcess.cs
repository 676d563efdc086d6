using System.Diagnostics;

namespace Velmora.Tests.Platform.Window;

/// <summary>Starts this test assembly again as a window probe (see <see cref="WindowProbe"/>) and waits for it.</summary>
internal static class ProbeProcess
{
    /// <summary>Runs the probe that <paramref name="variable"/> selects with <paramref name="value"/>; returns its exit code and output.</summary>
    public static (int ExitCode, string Errors) Run(string variable, string value)
    {
        string assembly = typeof(WindowProbe).Assembly.Location;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        start.Environment[variable] = value;
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("The window probe did not start.");
        Task<string> errors = process.StandardError.ReadToEndAsync();
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The window probe did not finish within 90 seconds.");
        }
        return (process.ExitCode, errors.Result + output.Result);
    }
}
