using Silkfall.Engine.Storage;

namespace Silkfall.Engine.Tests.Storage;

/// <summary>
/// The entry point of this test assembly. The test runner never calls it; the kill-during-save test
/// starts the assembly with <see cref="Mode"/> to get a child process that saves as fast as it can.
/// </summary>
internal static class StorageWriterProgram
{
    public const string Mode = "storage-writer";

    /// <summary>Large enough that a save takes a while, so most kills land inside one.</summary>
    public const int PayloadLength = 400_000;

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != Mode)
        {
            return 2;
        }

        var prefs = new JsonFilePreferences(args[1]);
        var filler = new string('w', PayloadLength);
        for (var counter = prefs.GetInt("counter") + 1; ; counter++)
        {
            WriteVersion(prefs, counter, filler);
            prefs.Flush();
            Console.Out.WriteLine($"saved {counter}");
            Console.Out.Flush();
        }
    }

    /// <summary>Three values that belong together, so a reader can tell a whole save from a mixed one.</summary>
    public static void WriteVersion(IPreferences prefs, int counter, string filler)
    {
        prefs.SetInt("counter", counter);
        prefs.SetFloat("half", counter / 2f);
        prefs.SetString("payload", $"{counter}:{filler}");
    }
}
