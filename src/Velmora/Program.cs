using Velmora.Scenes;

namespace Velmora;

/// <summary>The game's entry point: options, start-up, and the host that runs the frames.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        GameOptions? options = CommandLine.Parse(args, SceneCatalog.Names, Console.Out, Console.Error, out int exitCode);
        if (options is null)
            return exitCode;
        try
        {
            return StartUp.Run(options);
        }
        catch (Exception fault)
        {
            // The frames report their own faults with the window still up; this one came before or after them.
            string? report = CrashReport.Write(fault, options, DateTime.UtcNow, Console.Error);
            Console.Error.WriteLine($"velmora: stopped on a fault: {fault.Message}");
            if (report is not null)
                Console.Error.WriteLine($"velmora: a crash report is in {report}.");
            return CrashReport.ExitStatus;
        }
    }
}
