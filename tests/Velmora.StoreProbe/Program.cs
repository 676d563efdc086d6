using Microsoft.Extensions.Logging.Abstractions;
using Velmora.Platform.Storage;

namespace Velmora.StoreProbe;

/// <summary>
/// A child process for the crash test: opens the store in the folder given as the only argument, then sets keys
/// "probe-0", "probe-1", … without end, printing "set KEY VALUE" after each set has returned, until it is killed.
/// </summary>
public static class Program
{
    // Values spread over negative and positive numbers, so a test cannot pass on zeros.
    private static int ValueFor(int index) => index * 7919 - 1_000_000;

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Velmora.StoreProbe DATA-FOLDER");
            return 2;
        }
        using IIntStore store = IntStores.Open(args[0], NullLogger.Instance);
        if (!store.IsPersistent)
        {
            Console.Error.WriteLine($"The store in '{args[0]}' could not be opened on disk.");
            return 1;
        }
        for (int index = 0; ; index++)
        {
            string key = $"probe-{index}";
            int value = ValueFor(index);
            store.Set(key, value);
            Console.Out.WriteLine($"set {key} {value}");
        }
    }
}
