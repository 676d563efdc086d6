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
        return StartUp.Run(options);
    }
}
