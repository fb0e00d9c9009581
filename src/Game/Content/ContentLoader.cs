using System.Reflection;
using Silkfall.Engine.Rendering;

namespace Silkfall.Game.Content;

/// <summary>
/// Reads the text content compiled into the game (pixel art, shaders) by its path under Content/,
/// e.g. "Art/spider.txt". Sheets are parsed once per process: their textures are shared by every world.
/// </summary>
public static class ContentLoader
{
    private const string Prefix = "Silkfall.Content.";

    private static readonly Assembly Assembly = typeof(ContentLoader).Assembly;
    private static readonly Dictionary<string, PixelSheet> Sheets = new(StringComparer.Ordinal);

    public static bool Exists(string path) => Assembly.GetManifestResourceInfo(ResourceName(path)) != null;

    public static string ReadText(string path)
    {
        using var stream = Assembly.GetManifestResourceStream(ResourceName(path))
            ?? throw new FileNotFoundException($"No content '{path}' is compiled into the game.", path);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The pixel-art sheet at <paramref name="path"/>, parsed on first use.</summary>
    public static PixelSheet LoadSheet(string path)
    {
        lock (Sheets)
        {
            if (!Sheets.TryGetValue(path, out var sheet))
            {
                sheet = PixelArt.Parse(Path.ChangeExtension(path, null), ReadText(path));
                Sheets[path] = sheet;
            }

            return sheet;
        }
    }

    /// <summary>Every content path under <paramref name="folder"/> ("Art"), for tools and tests.</summary>
    public static List<string> List(string folder)
    {
        var prefix = ResourceName(folder.TrimEnd('/') + "/");
        var paths = new List<string>();
        foreach (var name in Assembly.GetManifestResourceNames())
        {
            if (name.StartsWith(prefix, StringComparison.Ordinal))
            {
                paths.Add(name[Prefix.Length..]);
            }
        }

        paths.Sort(StringComparer.Ordinal);
        return paths;
    }

    // The project names each resource after its path with forward slashes, whatever the build machine uses.
    private static string ResourceName(string path) => Prefix + path.Replace('\\', '/');
}
