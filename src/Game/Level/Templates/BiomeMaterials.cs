using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Content;

namespace Silkfall.Game.Level.Templates;

/// <summary>
/// The materials of the sky and the backdrops, one set per world: the drifting backdrop's offset is a
/// property of its material, changed as the world runs, so two worlds never share it.
/// </summary>
public sealed class BiomeMaterials
{
    public const string CLOUD_SHADER = "cloud";
    public const string SCROLL_SHADER = "scroll";

    private BiomeMaterials(World world)
    {
        Register(world, CLOUD_SHADER, "Shaders/cloud.frag.glsl");
        Register(world, SCROLL_SHADER, "Shaders/scroll.frag.glsl");
        Cloud = new Material("Cloud", CLOUD_SHADER);
        SkyDrift = new Material("Sky drift", SCROLL_SHADER);
    }

    /// <summary>Every cloud piece: the wobble and the pixel shift are set per piece on its renderer.</summary>
    public Material Cloud { get; }

    /// <summary>The sky's distant haze, drifting slowly sideways.</summary>
    public Material SkyDrift { get; }

    public static BiomeMaterials Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var found = world.Services.Find<BiomeMaterials>();
        if (found == null)
        {
            found = new BiomeMaterials(world);
            world.Services.Set(found);
        }

        return found;
    }

    private static void Register(World world, string name, string path)
    {
        var key = ShaderSource.PathOf(name);
        if (!world.Resources.Contains(key))
        {
            world.Resources.Register(key, new ShaderSource(name, null, ContentLoader.ReadText(path)));
        }
    }
}
