using Microsoft.Extensions.Logging.Abstractions;
using Velmora.Platform.Storage;

namespace Velmora.StoreProbe;

/// <summary>
/// A child process for the store's crash and lock tests, in one of three modes:
/// <list type="bullet">
/// <item><c>sets DATA-FOLDER</c>: sets keys "probe-0", "probe-1", … without end, printing "set KEY VALUE" after each set
/// has returned, until it is killed.</item>
/// <item><c>bank DATA-FOLDER</c>: runs engine frames in which a level is won as the level controller wins it, the coin
/// bank first and the completion mark after (see <see cref="BankingLevel"/>), printing "won N" once the frame of win N
/// has ended, until it is killed.</item>
/// <item><c>hold DATA-FOLDER</c>: holds the data folder as a running game does, prints "held", and lets it go when its
/// standard input closes.</item>
/// </list>
/// </summary>
public static class Program
{
    // Values spread over negative and positive numbers, so a test cannot pass on zeros.
    private static int ValueFor(int index) => index * 7919 - 1_000_000;

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] is not ("sets" or "bank" or "hold"))
        {
            Console.Error.WriteLine("usage: Velmora.StoreProbe sets|bank|hold DATA-FOLDER");
            return 2;
        }
        return args[0] switch
        {
            "sets" => SetWithoutEnd(args[1]),
            "bank" => BankingLevel.WinWithoutEnd(args[1]),
            _ => Hold(args[1]),
        };
    }

    private static int SetWithoutEnd(string folder)
    {
        using IIntStore store = IntStores.Open(folder, NullLogger.Instance);
        if (!store.IsPersistent)
        {
            Console.Error.WriteLine($"The store in '{folder}' could not be opened on disk.");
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

    private static int Hold(string folder)
    {
        using DataFolderLock? held = DataFolderLock.TryTake(folder, out DataFolderLock.Outcome outcome, out string problem);
        if (held is null)
        {
            Console.Error.WriteLine($"{outcome}: {problem}");
            return 1;
        }
        Console.Out.WriteLine("held");
        Console.In.ReadToEnd();
        return 0;
    }
}
