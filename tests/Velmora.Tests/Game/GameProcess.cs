using System.Diagnostics;
using Velmora.Tests.Platform.Storage;

namespace Velmora.Tests.Game;

/// <summary>Runs the game (Velmora.dll, built beside the tests) as a child process, as a player's command line would.</summary>
public static class GameProcess
{
    /// <summary>
    /// Runs the game with <paramref name="arguments"/> and returns its exit status and everything it wrote. Variables
    /// named in <paramref name="removeVariables"/> are taken out of its environment. A run that has not ended after
    /// two minutes is killed and fails the test: the guard stops a hang, it measures nothing.
    /// </summary>
    public static (int ExitCode, string Output) Run(string[] arguments, params string[] removeVariables)
    {
        var start = new ProcessStartInfo(StoreProbeProcess.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Velmora.dll"));
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        foreach (string variable in removeVariables)
            start.Environment.Remove(variable);
        using Process game = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
        Task<string> output = game.StandardOutput.ReadToEndAsync();
        Task<string> errors = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            game.Kill();
            Assert.Fail("The game did not end within two minutes.");
        }
        return (game.ExitCode, output.Result + errors.Result);
    }
}
