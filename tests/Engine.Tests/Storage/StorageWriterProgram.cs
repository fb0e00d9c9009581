using Silkfall.Engine.Core;
using Silkfall.Engine.Storage;

namespace Silkfall.Engine.Tests.Storage;

/// <summary>
/// The entry point of this test assembly. The test runner never calls it; the kill-during-save tests
/// start the assembly with <see cref="Mode"/> to get a child that saves as fast as it can, or with
/// <see cref="FrameMode"/> to get a child that runs world frames and changes values in each of them.
/// </summary>
internal static class StorageWriterProgram
{
    public const string Mode = "storage-writer";

    public const string FrameMode = "frame-writer";

    /// <summary>Sets of the counter in each frame: all but the last of a frame are overwritten before the save.</summary>
    public const int SetsPerFrame = 10;

    /// <summary>Large enough that a save takes a while, so most kills land inside one.</summary>
    public const int PayloadLength = 400_000;

    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            return 2;
        }

        return args[0] switch
        {
            Mode => FlushInALoop(args[1]),
            FrameMode => ChangeEveryFrame(args[1]),
            _ => 2,
        };
    }

    /// <summary>Three values that belong together, so a reader can tell a whole save from a mixed one.</summary>
    public static void WriteVersion(IPreferences prefs, int counter, string filler)
    {
        prefs.SetInt("counter", counter);
        prefs.SetFloat("half", counter / 2f);
        prefs.SetString("payload", $"{counter}:{filler}");
    }

    private static int FlushInALoop(string dataDirectory)
    {
        var prefs = new JsonFilePreferences(dataDirectory);
        var filler = new string('w', PayloadLength);
        for (var counter = prefs.GetInt("counter") + 1; ; counter++)
        {
            WriteVersion(prefs, counter, filler);
            prefs.Flush();
            Console.Out.WriteLine($"saved {counter}");
            Console.Out.Flush();
        }
    }

    /// <summary>Like the game: values change during the frame, and only the world's saver flushes.</summary>
    private static int ChangeEveryFrame(string dataDirectory)
    {
        var prefs = new JsonFilePreferences(dataDirectory);
        var clock = new ManualClock();
        var world = new World(new WorldOptions { Preferences = prefs, Clock = clock });
        var writer = world.CreateObject("Writer").AddComponent<FrameWriter>();
        writer.Filler = new string('w', PayloadLength);
        writer.Frame = prefs.GetInt("frame");
        while (true)
        {
            clock.Advance(1.0 / 60.0);
            world.RunFrame();
            Console.Out.WriteLine($"frame {writer.Frame} saves {world.Saves.SaveCount}");
            Console.Out.Flush();
        }
    }

    /// <summary>Numbers its frames and, in each, writes the frame's version of the values many times over.</summary>
    private sealed class FrameWriter : Component
    {
        public string Filler { get; set; } = "";

        public int Frame { get; set; }

        protected internal override void Update()
        {
            Frame++;
            var prefs = World.Preferences;
            for (var i = 1; i <= SetsPerFrame; i++)
            {
                // Mid-frame values: a save that caught one of these would be a save inside the frame.
                prefs.SetInt("frame", i == SetsPerFrame ? Frame : -i);
                World.Saves.MarkDirty();
            }

            WriteVersion(prefs, Frame, Filler);
            World.Saves.MarkDirty();
        }
    }
}
