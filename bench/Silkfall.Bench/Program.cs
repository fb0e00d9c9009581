namespace Silkfall.Bench;

/// <summary>Headless benchmarks: <c>dotnet run -c Release --project bench/Silkfall.Bench -- &lt;command&gt;</c>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var command = args.Length > 0 ? args[0] : "";
        switch (command)
        {
            case "physics":
                return PhysicsBench.Run(args.Length > 2 ? (int.Parse(args[1]), int.Parse(args[2])) : null);
            case "physics-ropes":
                return PhysicsRopeBench.Run();
            case "runs":
                return Runs.RunsCommand.Run(args[1..]);
            case "hash":
                return HashCommand.Run(args[1..]);
            case "replay":
                return ReplayCommand.Run(args[1..]);
            default:
                Console.Error.WriteLine("usage: Silkfall.Bench <command>");
                Console.Error.WriteLine("  physics [velocity position]  step a shaft of 300 boxes, 8 ropes and a spider; time and allocation per step");
                Console.Error.WriteLine("  " + Runs.RunsOptions.Usage + "  whole seeded runs played by the autoplay bot");
                Console.Error.WriteLine("  physics-ropes  how far web ropes stretch under the spider, by solver iterations");
                Console.Error.WriteLine("  " + HashCommand.Usage);
                Console.Error.WriteLine("  " + ReplayCommand.Usage);
                return 2;
        }
    }
}
