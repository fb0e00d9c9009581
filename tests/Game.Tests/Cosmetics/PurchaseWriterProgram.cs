using Silkfall.Engine.Core;
using Silkfall.Engine.Storage;
using Silkfall.Game.Core;
using Silkfall.Game.Cosmetics;
using Silkfall.Game.Fireflies;

namespace Silkfall.Game.Tests.Cosmetics;

/// <summary>
/// The entry point of this test assembly. The test runner never calls it; the kill-during-purchase test starts
/// the assembly with <see cref="Mode"/> to get a child that buys web styles one after another as fast as it can.
/// </summary>
internal static class PurchaseWriterProgram
{
    public const string Mode = "purchase-writer";

    /// <summary>Styles on sale, every one at <see cref="Price"/>.</summary>
    public const int Items = 400;

    public const int Price = 3;

    /// <summary>Large enough that a save takes a while, so many kills land inside one.</summary>
    public const int PayloadLength = 400_000;

    public static string ItemName(int i) => $"Item{i:000}";

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != Mode)
        {
            return 2;
        }

        var prefs = new JsonFilePreferences(args[1]);
        var world = new World(new WorldOptions { Preferences = prefs, Clock = new ManualClock() });
        world.RunStartupHooks(GameStartup.Hooks);
        var webs = new WebSelection[Items];
        for (var i = 0; i < Items; i++)
        {
            webs[i] = new WebSelection(ItemName(i), i == 0 ? 0 : Price);
        }

        var selector = new Template<CharacterSelector>("Selector", root => root.AddComponent<CharacterSelector>().webs = webs).Instantiate(world);
        var wallet = FireflyWallet.Of(world);
        var items = selector.GetWebs();
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.IsUnlocked())
            {
                continue;
            }

            if (!wallet.TryPurchase(item.Get().price, item.userDataKey))
            {
                Console.Out.WriteLine($"refused {i}");
                break;
            }

            item.MarkBought();
            Console.Out.WriteLine($"bought {i}");
            Console.Out.Flush();
        }

        Console.Out.WriteLine("done");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }
}
