/*
 * Parses the arguments, then lets the first match of help, version or icon export end the process
 * before the game host runs.
 */
using Silkfall.Desktop.Cli;
using Silkfall.Desktop.Drawing;
using Silkfall.Desktop.Hosting;
using Silkfall.Game.Core;

var parsed = CommandLine.Parse(args);
if (parsed.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

if (parsed.ShowVersion)
{
    Console.WriteLine($"silkfall {GameVersion.Full}");
    return 0;
}

if (parsed.ExportIcons != null)
{
    return GameIcon.Export(parsed.ExportIcons) ? 0 : 1;
}

// Exit code 2 keeps unusable arguments distinct from a failed icon export, which returns 1.
if (parsed.Options == null)
{
    Console.Error.WriteLine($"silkfall: {parsed.Error}");
    Console.Error.WriteLine("Run silkfall --help for the options.");
    return 2;
}

return GameHost.Run(parsed.Options);
